using System.Globalization;
using Kerbside.Engine.Core;
using Kerbside.Engine.Storage;

namespace Kerbside.Game.Level;

/// <summary>
/// The stored window: size, mode, vsync, frame-rate cap and UI scale, each read into the range the
/// display settings offer (a value out of range falls back with a warning). Handed to the window
/// host as one request at start, when the player has stored one, and on every change.
/// </summary>
public static class DisplayPrefs
{
    public const string Width = "WindowWidth", Height = "WindowHeight", Mode = "WindowMode";
    public const string Vsync = "Vsync", FrameRateCap = "FrameRateCap", UiScale = "UiScale";
    public const int MinWidth = 800, MinHeight = 600, MaxSize = 16384;
    public const int DefaultWidth = 1280, DefaultHeight = 720;

    /// <summary>Caps the settings offer; 0 is no cap.</summary>
    public static IReadOnlyList<int> Caps { get; } = [30, 60, 120, 144, 0];
    /// <summary>UI scales the settings offer, in percent.</summary>
    public static IReadOnlyList<int> Scales { get; } = [75, 100, 125, 150, 175, 200];

    private static readonly (int w, int h)[] sizes =
    [
        (800, 600), (1024, 768), (1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1080),
        (2560, 1440), (3440, 1440), (3840, 2160),
    ];

    /// <summary>The window sizes that fit a monitor of this size (all up to 1920×1080 when it is not known).</summary>
    public static IReadOnlyList<(int w, int h)> SizesFor(int monitorWidth, int monitorHeight)
    {
        int mw = monitorWidth > 0 ? monitorWidth : 1920, mh = monitorHeight > 0 ? monitorHeight : 1080;
        var fit = new List<(int, int)>();
        foreach (var s in sizes)
            if (s.w <= mw && s.h <= mh) fit.Add(s);
        if (fit.Count == 0) fit.Add(sizes[0]);
        return fit;
    }

    /// <summary>Whether the way to the target is drawn on the maps: "ShowRoute", on unless set to 0.</summary>
    public const string ShowRoute = "ShowRoute";
    public static bool RouteShown(PrefsStore prefs) => prefs.GetInt(ShowRoute, 1) != 0;

    /// <summary>True once the player has chosen a window in the settings.</summary>
    public static bool Stored(PrefsStore prefs) => prefs.HasKey(Mode);

    public static DisplayRequest Read(PrefsStore prefs)
    {
        int w = clamped(prefs, Width, DefaultWidth, MinWidth, MaxSize);
        int h = clamped(prefs, Height, DefaultHeight, MinHeight, MaxSize);
        var mode = (WindowMode)oneOf(prefs, Mode, 0, [0, 1, 2]);
        bool vsync = oneOf(prefs, Vsync, 1, [0, 1]) == 1;
        int cap = oneOf(prefs, FrameRateCap, 0, Caps);
        int scale = oneOf(prefs, UiScale, 100, Scales);
        return new DisplayRequest(w, h, mode, vsync, cap, scale / 100f);
    }

    public static void Write(PrefsStore prefs, DisplayRequest r)
    {
        prefs.SetInt(Width, r.Width);
        prefs.SetInt(Height, r.Height);
        prefs.SetInt(Mode, (int)r.Mode);
        prefs.SetInt(Vsync, r.Vsync ? 1 : 0);
        prefs.SetInt(FrameRateCap, r.FrameRateCap);
        prefs.SetInt(UiScale, (int)MathF.Round(r.UiScale * 100));
        prefs.Save();
    }

    /// <summary>At start: hands the stored window to the host, if the player ever chose one.</summary>
    public static void ApplyStored(ScreenInfo screen, PrefsStore prefs)
    {
        if (Stored(prefs)) screen.Request(Read(prefs));
    }

    private static int clamped(PrefsStore prefs, string key, int defaultValue, int min, int max)
    {
        int stored = prefs.GetInt(key, defaultValue);
        int value = Math.Clamp(stored, min, max);
        return mended(key, stored, value);
    }

    private static int oneOf(PrefsStore prefs, string key, int defaultValue, IReadOnlyList<int> allowed)
    {
        int stored = prefs.GetInt(key, defaultValue);
        return mended(key, stored, allowed.Contains(stored) ? stored : defaultValue);
    }

    private static int mended(string key, int stored, int value)
    {
        if (stored != value)
            Log.Warn($"stored {key} {stored.ToString(CultureInfo.InvariantCulture)} is outside what the display settings offer; using {value.ToString(CultureInfo.InvariantCulture)}");
        return value;
    }
}
