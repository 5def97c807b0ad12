using Kerbside.Engine.Core;
using Raylib_cs;

namespace Kerbside.Desktop;

/// <summary>Writes what the window shows to PNG files at absolute paths.</summary>
internal static class ScreenCapture
{
    /// <summary>An absolute .png path for a requested name (relative names go into the data folder's screenshots/).</summary>
    public static string Resolve(string name, string dataFolder)
    {
        if (string.IsNullOrWhiteSpace(name)) name = DefaultName();
        string path = Path.IsPathRooted(name) ? name : Path.Combine(dataFolder, "screenshots", name);
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) path += ".png";
        return Path.GetFullPath(path);
    }

    /// <summary>A name from the number of frames drawn (no clock in names: runs stay reproducible).</summary>
    public static string DefaultName(long frame = 0) => $"kerbside-{frame:D6}.png";

    /// <summary>Saves the frame buffer being drawn (call after the frame is drawn, before it is shown).</summary>
    public static bool SaveBackBuffer(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        try { return Export(img, path); }
        finally { Raylib.UnloadImage(img); }
    }

    /// <summary>Saves a render target (stored bottom row first).</summary>
    public static bool SaveTarget(RenderTexture2D target, string path)
    {
        var img = Raylib.LoadImageFromTexture(target.Texture);
        try
        {
            Raylib.ImageFlipVertical(ref img);
            return Export(img, path);
        }
        finally { Raylib.UnloadImage(img); }
    }

    private static bool Export(Image img, string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"screenshot not saved: {e.Message}");
            return false;
        }
        bool ok = Raylib.ExportImage(img, path);
        if (ok) Log.Info($"screenshot saved to {path} ({img.Width}×{img.Height})");
        else Log.Warn($"screenshot not saved to {path}");
        return ok;
    }
}
