using System.Diagnostics;

namespace Kerbside.Engine.Core;

public enum OsKind { Linux, Windows, MacOS, Other }

/// <summary>Application services: quit, open a link, the operating system, settings the window host reads.</summary>
public static class App
{
    // Per thread: game tests run loops side by side, and one game's quit must not end another's run.
    [ThreadStatic] private static bool _quitRequested;
    [ThreadStatic] private static int _exitCode;
    public static bool QuitRequested { get => _quitRequested; private set => _quitRequested = value; }
    public static int ExitCode { get => _exitCode; private set => _exitCode = value; }
    /// <summary>The <see cref="GameLoop.TargetFrameRate"/> of this thread's loop (-1 without one).</summary>
    public static int TargetFrameRate
    {
        get => GameLoop.Current?.TargetFrameRate ?? -1;
        set { if (GameLoop.Current is { } loop) loop.TargetFrameRate = value; }
    }
    public static bool KeepScreenAwake { get; set; }
    /// <summary>Set by the host: true in the headless host, where nothing is drawn.</summary>
    public static bool IsHeadless { get; set; }
    /// <summary>Where the host writes screenshots and the data folder (set by the host).</summary>
    public static string DataFolder { get; set; } = Storage.PrefsPaths.DefaultFolder();
    /// <summary>The last URL asked to open, whether or not a browser was found.</summary>
    public static string? LastOpenedUrl { get; private set; }
    /// <summary>The mouse cursor is hidden and held in the window (the window host applies it).</summary>
    public static bool CursorLocked { get; set; }
    /// <summary>Set by a host that draws: it takes the screenshots asked for with <see cref="RequestScreenshot"/>.</summary>
    public static bool CanTakeScreenshots { get; set; }

    private static (string name, int scale)? _screenshot;

    /// <summary>
    /// Asks the host to save what it draws at the end of this frame, at <paramref name="scale"/> times the
    /// window's size, as <paramref name="name"/> in its screenshots folder. False where nothing is drawn.
    /// </summary>
    public static bool RequestScreenshot(string name, int scale = 1)
    {
        if (!CanTakeScreenshots) return false;
        _screenshot = (name, Math.Clamp(scale, 1, 4));
        return true;
    }

    /// <summary>The host takes the screenshot asked for this frame, if any.</summary>
    public static bool TakeScreenshotRequest(out string name, out int scale)
    {
        (name, scale) = _screenshot ?? ("", 1);
        bool asked = _screenshot != null;
        _screenshot = null;
        return asked;
    }

    public static OsKind Os =>
        OperatingSystem.IsLinux() ? OsKind.Linux :
        OperatingSystem.IsWindows() ? OsKind.Windows :
        OperatingSystem.IsMacOS() ? OsKind.MacOS : OsKind.Other;

    public static void Quit(int exitCode = 0)
    {
        QuitRequested = true;
        ExitCode = exitCode;
    }

    internal static void ResetQuit() { QuitRequested = false; ExitCode = 0; }

    /// <summary>Takes back a quit the game asked for (a harness that plays on, such as the monkey run).</summary>
    public static void CancelQuit() => ResetQuit();

    /// <summary>
    /// Opens an http(s) link in the user's browser. The link is handed over as one argument, never
    /// through a shell; anything that is not a plain web address is refused.
    /// </summary>
    public static bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Log.Warn($"not opening '{url}': only http and https links are opened");
            return false;
        }
        LastOpenedUrl = uri.AbsoluteUri;
        if (IsHeadless) return true;
        try
        {
            var psi = Os switch
            {
                OsKind.Windows => new ProcessStartInfo("explorer.exe"),
                OsKind.MacOS => new ProcessStartInfo("open"),
                _ => new ProcessStartInfo("xdg-open"),
            };
            psi.UseShellExecute = false;
            psi.ArgumentList.Add(uri.AbsoluteUri);
            using var p = Process.Start(psi);
            return p != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warn($"could not open {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
    }
}
