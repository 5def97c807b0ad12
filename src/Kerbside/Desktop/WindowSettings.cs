using System.Text.Json;
using Kerbside.Engine.Core;

namespace Kerbside.Desktop;

/// <summary>
/// The window's size, mode and vsync, kept in "window.json" in the data folder. The command line
/// wins over the file; the file remembers the last windowed size and whether the game was fullscreen.
/// </summary>
internal sealed class WindowSettings
{
    public const string FileName = "window.json";
    public const int MinWidth = 320, MinHeight = 200, MaxSize = 16384;

    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public bool Fullscreen { get; set; }
    public bool Vsync { get; set; } = true;

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true, PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    /// <summary>Reads the file (a missing one gives defaults; a broken one is set aside with a message), then applies the command line.</summary>
    public static WindowSettings Load(string folder, HostOptions o)
    {
        var s = new WindowSettings();
        string path = Path.Combine(folder, FileName);
        // A script plays in the same window whatever the player left: its drags are in pixels.
        if (o.RunScript == null && File.Exists(path))
        {
            try
            {
                var read = JsonSerializer.Deserialize<WindowSettings>(File.ReadAllText(path), Json);
                if (read != null) s = read;
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
            {
                Log.Warn($"{path} could not be read ({e.Message}); using the default window");
                TrySetAside(path);
            }
        }
        if (o.Width is { } w) s.Width = w;
        if (o.Height is { } h) s.Height = h;
        if (o.Fullscreen is { } f) s.Fullscreen = f;
        s.Width = Math.Clamp(s.Width, MinWidth, MaxSize);
        s.Height = Math.Clamp(s.Height, MinHeight, MaxSize);
        return s;
    }

    /// <summary>This size brought within a screen of <paramref name="screenWidth"/>×<paramref name="screenHeight"/>.</summary>
    public (int width, int height) FitTo(int screenWidth, int screenHeight) =>
        (Math.Clamp(Width, MinWidth, Math.Max(MinWidth, screenWidth)), Math.Clamp(Height, MinHeight, Math.Max(MinHeight, screenHeight)));

    public void Save(string folder)
    {
        string path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            string tmp = path + ".tmp";
            File.WriteAllText(tmp, JsonSerializer.Serialize(this, Json));
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"could not save {path}: {e.Message}");
        }
    }

    private static void TrySetAside(string path)
    {
        try { File.Move(path, path + ".corrupt", overwrite: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warn($"could not set {path} aside: {e.Message}"); }
    }
}
