using System.Globalization;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Engine.Storage;

namespace Kerbside.Game.Level;

/// <summary>
/// The stored volumes, in percent, each read into 0..100 (a hand-edited value is brought into range
/// with a warning), and whether the mix goes quiet while the window has lost focus. Applied to the
/// loop's mixer at start and whenever the sound settings change.
/// </summary>
public static class SoundPrefs
{
    public const string Master = "VolumeMaster";
    public const string MuteWhenUnfocused = "MuteWhenUnfocused";
    public const int DefaultVolume = 100;

    /// <summary>The stored key of each group's volume.</summary>
    public static string Key(SoundKind kind) => "Volume" + kind.ToString();

    /// <summary>The groups in the order the sound settings list them.</summary>
    public static IReadOnlyList<SoundKind> Kinds { get; } = [SoundKind.Engine, SoundKind.Effects, SoundKind.Voices, SoundKind.Traffic, SoundKind.Menus];

    public static int Volume(PrefsStore prefs, string key)
    {
        int stored = prefs.GetInt(key, DefaultVolume);
        int value = Math.Clamp(stored, 0, 100);
        if (value != stored)
            Log.Warn($"stored {key} {stored.ToString(CultureInfo.InvariantCulture)} is outside 0..100; using {value.ToString(CultureInfo.InvariantCulture)}");
        return value;
    }

    public static bool Mutes(PrefsStore prefs)
    {
        int stored = prefs.GetInt(MuteWhenUnfocused, 1);
        if (stored is 0 or 1) return stored == 1;
        Log.Warn($"stored {MuteWhenUnfocused} {stored.ToString(CultureInfo.InvariantCulture)} is neither 0 nor 1; muting");
        return true;
    }

    public static void Apply(Mixer mixer, PrefsStore prefs)
    {
        mixer.MasterVolume = Volume(prefs, Master) / 100f;
        foreach (var kind in Kinds) mixer.SetGroupVolume((int)kind, Volume(prefs, Key(kind)) / 100f);
        mixer.MuteWhenUnfocused = Mutes(prefs);
    }
}
