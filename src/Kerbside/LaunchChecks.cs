using System.Globalization;

namespace Kerbside;

/// <summary>
/// The command line's values, each taken only when the game runs as asked with it; otherwise one
/// line that says what is accepted. Every check returns null when the value is fine (and hands it on).
/// </summary>
internal static class LaunchChecks
{
    public const int BadCommandLine = 2;

    // The engine runs at most five 0.02 s physics steps a frame and drops the rest, so a longer frame
    // would not run as given; a frame below a millisecond makes a wait of seconds take millions of frames.
    public const float MinFrameTime = 0.001f, MaxFrameTime = 0.1f;
    public const string MinFrameTimeText = "0.001", MaxFrameTimeText = "0.1";
    public const int MinWindowSize = 320, MaxWindowSize = 16384;
    public const float MaxBenchSeconds = 86400f;

    public static string? Seed(string? text, Action<int> take)
    {
        if (text == null) return null;
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v))
            return $"--seed takes a whole number from {int.MinValue} to {int.MaxValue}, got '{text}'";
        take(v);
        return null;
    }

    public static string? Prefs(string? text, Action<string> take)
    {
        if (text == null) return null;
        if (string.IsNullOrWhiteSpace(text)) return "--prefs takes a folder for prefs.json and the log, got an empty name";
        if (text.Contains('\0', StringComparison.Ordinal)) return "--prefs takes a folder name, got one with a NUL character";
        if (File.Exists(text)) return $"--prefs takes a folder, but '{text}' is a file";
        take(text);
        return null;
    }

    public static string? Frames(string? text, Action<int> take)
    {
        if (text == null) return null;
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int v))
            return $"--frames takes a whole number of frames from 0 to {int.MaxValue}, got '{text}'";
        take(v);
        return null;
    }

    public static string? FrameTime(string? text, Action<float> take)
    {
        if (text == null) return null;
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !(v >= MinFrameTime && v <= MaxFrameTime))
            return $"--frame-time takes seconds from {MinFrameTimeText} to {MaxFrameTimeText}, got '{text}'";
        take(v);
        return null;
    }

    /// <summary>The script must be a file that is there ('-' is standard input).</summary>
    public static string? Script(string? path)
    {
        if (path == null || path == "-") return null;
        if (path.Length == 0) return "--run takes a script file or '-', got an empty name";
        if (path.Contains('\0', StringComparison.Ordinal)) return "--run takes a script file name, got one with a NUL character";
        if (Directory.Exists(path)) return $"--run takes a script file, but '{path}' is a folder";
        if (!File.Exists(path)) return $"--run: there is no script '{path}'";
        return null;
    }

    public static string? WindowSize(string option, string? text, Action<int> take)
    {
        if (text == null) return null;
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int v) || v < MinWindowSize || v > MaxWindowSize)
            return $"{option} takes pixels from {MinWindowSize} up to the screen's size, got '{text}'";
        take(v);
        return null;
    }

    public static string? Fullscreen(string? text, Action<bool> take)
    {
        if (text == null) return null;
        if (string.Equals(text, "true", StringComparison.OrdinalIgnoreCase)) take(true);
        else if (string.Equals(text, "false", StringComparison.OrdinalIgnoreCase)) take(false);
        else return $"--fullscreen takes true or false, got '{text}'";
        return null;
    }

    public static string? BenchSeconds(string? text, Action<float> take)
    {
        if (text == null) return null;
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !(v > 0 && v <= MaxBenchSeconds))
            return $"--bench-seconds takes seconds above 0 and up to {MaxBenchSeconds.ToString(CultureInfo.InvariantCulture)}, got '{text}'";
        take(v);
        return null;
    }

    /// <summary>The monkey run's length: game seconds above 0, up to a day.</summary>
    public static string? MonkeySeconds(string? text, Action<double> take)
    {
        if (text == null) return null;
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) || !(v > 0 && v <= 86400))
            return $"--monkey takes game seconds above 0 and up to 86400, got '{text}'";
        take(v);
        return null;
    }

    /// <summary>The monkey plays headless and alone: a window or a script would be ignored or leave it an empty scene.</summary>
    public static string? Monkey(HostOptions o)
    {
        bool monkey = o.MonkeySeconds != null || o.MonkeyReplay != null;
        string name = o.MonkeyReplay != null ? "--monkey-replay" : "--monkey";
        if (!monkey) return null;
        if (o.MonkeySeconds != null && o.MonkeyReplay != null) return "--monkey and --monkey-replay cannot be used together: one runs, the other replays";
        if (!o.Headless) return $"{name} runs only with --headless";
        if (o.RunScript != null) return $"{name} and --run cannot be used together: the monkey plays on its own";
        return null;
    }

    /// <summary>
    /// A window needs a display that answers: DISPLAY unset (and no Wayland), or naming no X server,
    /// is one line before any window is tried, since the window library would end the process on it.
    /// </summary>
    public static string? Display(string? display, string? wayland, Func<string, (bool ok, string? why)> canOpen)
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (string.IsNullOrEmpty(display))
            return string.IsNullOrEmpty(wayland) ? "no display to open a window on (DISPLAY is not set); use --headless or xvfb-run" : null;
        var (ok, why) = canOpen(display);
        return ok ? null : $"no display to open a window on: DISPLAY '{display}' cannot be opened ({why}); use --headless or xvfb-run";
    }

    /// <summary>A parse error of the command line as one line, with where to look.</summary>
    public static string ParseError(string message)
    {
        string line = message.ReplaceLineEndings(" ").Trim();
        return $"{line} (--help lists the options)";
    }
}
