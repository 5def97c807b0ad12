using System.Globalization;
using Kerbside.Engine.Core;
using Kerbside.Engine.Storage;

namespace Kerbside.Game.Level;

/// <summary>
/// The accessibility settings, each stored under its own key and read into the choices its row
/// offers (a value outside them reads as the default, with a warning). Read where they act, every
/// time, so a change applies at once.
/// </summary>
public static class AccessPrefs
{
    public const string Subtitles = "Subtitles", SoundCaptions = "SoundCaptions", SubtitleSize = "SubtitleSize";
    public const string SubtitleBackground = "SubtitleBackground", Announcements = "Announcements", Palette = "ColourPalette";
    public const string LargeText = "LargeText", PedalToggle = "PedalToggle", OneHanded = "OneHanded", ReducedMotion = "ReducedMotion";

    public enum ColourPalette { Standard = 0, Protanopia = 1, Deuteranopia = 2, Tritanopia = 3 }
    public enum Hands { Both = 0, LeftHand = 1, MouseOnly = 2 }

    /// <summary>Each key's default and how many choices it has (0..count-1).</summary>
    public static (int defaultValue, int count) Choices(string key) => key switch
    {
        Subtitles => (1, 2),
        SoundCaptions => (0, 2),
        SubtitleSize => (0, 3),
        SubtitleBackground => (1, 2),
        Announcements => (1, 2),
        Palette => (0, 4),
        LargeText => (0, 2),
        PedalToggle => (0, 2),
        OneHanded => (0, 3),
        ReducedMotion => (0, 2),
        _ => throw new ArgumentException($"no accessibility setting '{key}'", nameof(key)),
    };

    public static int Get(PrefsStore prefs, string key)
    {
        var (d, n) = Choices(key);
        int stored = prefs.GetInt(key, d);
        if (stored >= 0 && stored < n) return stored;
        Log.Warn($"stored {key} {stored.ToString(CultureInfo.InvariantCulture)} is not one of its {n.ToString(CultureInfo.InvariantCulture)} choices; using {d.ToString(CultureInfo.InvariantCulture)}");
        return d;
    }

    public static bool On(PrefsStore prefs, string key) => Get(prefs, key) == 1;

    /// <summary>Subtitle text size in layout units by the "SubtitleSize" choice.</summary>
    public static int SubtitleFontSize(PrefsStore prefs) => Get(prefs, SubtitleSize) switch { 1 => 44, 2 => 56, _ => 34 };
}
