using Kerbside.Engine.Core;
using Raylib_cs;

namespace Kerbside.Desktop;

/// <summary>Writes what the window shows to PNG files at absolute paths.</summary>
internal static class ScreenCapture
{
    /// <summary>
    /// An absolute .png path for a requested name (relative names go into the data folder's
    /// screenshots/), or null with the reason when the name cannot be a file's.
    /// </summary>
    public static string? Resolve(string name, string dataFolder, out string? problem)
    {
        problem = null;
        if (string.IsNullOrWhiteSpace(name)) name = DefaultName();
        if (name.Contains('\0', StringComparison.Ordinal))
        {
            problem = "a file name cannot hold a NUL character";
            return null;
        }
        try
        {
            string path = Path.IsPathRooted(name) ? name : Path.Combine(dataFolder, "screenshots", name);
            if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) path += ".png";
            return Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>A name from the number of frames drawn (no clock in names: runs stay reproducible).</summary>
    public static string DefaultName(long frame = 0) => $"kerbside-{frame:D6}.png";

    /// <summary>
    /// The F12 picture of a frame in the data folder's screenshots/: its frame's name, or that name with
    /// a number when a picture of an earlier run already has it. A picture is never written over.
    /// </summary>
    public static string NextFreeShot(string dataFolder, long frame)
    {
        string folder = Path.Combine(dataFolder, "screenshots");
        string stem = Path.GetFileNameWithoutExtension(DefaultName(frame));
        string path = Path.GetFullPath(Path.Combine(folder, stem + ".png"));
        for (int n = 2; File.Exists(path); n++)
            path = Path.GetFullPath(Path.Combine(folder, $"{stem}-{n}.png"));
        return path;
    }

    /// <summary>Saves the frame buffer being drawn (call after the frame is drawn, before it is shown); null or why not.</summary>
    public static string? SaveBackBuffer(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        try { return Export(img, path); }
        finally { Raylib.UnloadImage(img); }
    }

    /// <summary>Saves a render target (stored bottom row first); null or why not.</summary>
    public static string? SaveTarget(RenderTexture2D target, string path)
    {
        var img = Raylib.LoadImageFromTexture(target.Texture);
        try
        {
            Raylib.ImageFlipVertical(ref img);
            return Export(img, path);
        }
        finally { Raylib.UnloadImage(img); }
    }

    private static string? Export(Image img, string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"screenshot not saved to {path}: {e.Message}");
            return e.Message;
        }
        // The writer only says yes or no; the file being there and whole is the proof.
        bool ok = Raylib.ExportImage(img, path) && File.Exists(path);
        if (ok)
        {
            Log.Info($"screenshot saved to {path} ({img.Width}×{img.Height})");
            return null;
        }
        string why = System.Text.Encoding.UTF8.GetByteCount(Path.GetFileName(path)) > 255 ? "the file name is too long" : "the file could not be written";
        Log.Warn($"screenshot not saved to {path}: {why}");
        return why;
    }
}
