using System.Globalization;
using Kerbside.Engine.Core;
using Kerbside.Engine.Storage;

namespace Kerbside.Game.Level;

/// <summary>
/// The player's stored settings, each read into the range its control offers: a hand-edited or
/// broken store must not hand a control a value it cannot show or steer with. A value brought into
/// range is logged once per read with its key; the store itself is left as it is until the player
/// applies settings again.
/// </summary>
public static class StoredSettings
{
    // The settings window's slider ranges. Sensitivity stays below 2, where the touch wheel's turn
    // range would vanish.
    public const float SensitivityMin = 0.5f, SensitivityMax = 1.5f;
    public const int TrafficDensityMin = 0, TrafficDensityMax = 20;
    public const int DrawDistanceMin = 100, DrawDistanceMax = 1000;

    /// <summary>"SteeringSensitivity" in [0.5, 1.5]; not a number reads as the default 1.</summary>
    public static float SteeringSensitivity(PrefsStore prefs)
    {
        float stored = prefs.GetFloat(PrefsKeys.SteeringSensitivity, PrefsKeys.DefaultSteeringSensitivity);
        float value = float.IsNaN(stored) ? PrefsKeys.DefaultSteeringSensitivity : Math.Clamp(stored, SensitivityMin, SensitivityMax);
        return mended(PrefsKeys.SteeringSensitivity, stored, value);
    }

    /// <summary>"SteeringControlType": 1 buttons or 2 wheel; anything else the wheel.</summary>
    public static int SteeringControlType(PrefsStore prefs) =>
        oneOf(prefs, PrefsKeys.SteeringControlType, PrefsKeys.DefaultSteeringControlType, 1, 2);

    /// <summary>"SteeringControl" of the settings screen: 0 tilt, 1 buttons, 2 wheel; anything else the wheel.</summary>
    public static int SteeringControl(PrefsStore prefs) =>
        oneOf(prefs, PrefsKeys.SteeringControl, PrefsKeys.DefaultSteeringControl, 0, 2);

    /// <summary>"SpeedDisplay": 1 km/h or 2 mph; anything else km/h.</summary>
    public static int SpeedDisplay(PrefsStore prefs) =>
        oneOf(prefs, PrefsKeys.SpeedDisplay, PrefsKeys.DefaultSpeedDisplay, 1, 2);

    /// <summary>"TrafficDensity" in [0, 20].</summary>
    public static int TrafficDensity(PrefsStore prefs, int defaultValue = PrefsKeys.DefaultTrafficDensity) =>
        clamped(prefs, PrefsKeys.TrafficDensity, defaultValue, TrafficDensityMin, TrafficDensityMax);

    /// <summary>"DrawDistance" in [100, 1000].</summary>
    public static int DrawDistance(PrefsStore prefs) =>
        clamped(prefs, PrefsKeys.DrawDistance, PrefsKeys.DefaultDrawDistance, DrawDistanceMin, DrawDistanceMax);

    /// <summary>"Shadows": 0 off or 1 on; anything else off.</summary>
    public static int Shadows(PrefsStore prefs) => oneOf(prefs, PrefsKeys.Shadows, 0, 0, 1);

    // A choice among a few values: one outside them is not a choice the control can show.
    private static int oneOf(PrefsStore prefs, string key, int defaultValue, int min, int max)
    {
        int stored = prefs.GetInt(key, defaultValue);
        return mended(key, stored, stored < min || stored > max ? defaultValue : stored);
    }

    // A slider's value: the nearest end of its range.
    private static int clamped(PrefsStore prefs, string key, int defaultValue, int min, int max)
    {
        int stored = prefs.GetInt(key, defaultValue);
        return mended(key, stored, Math.Clamp(stored, min, max));
    }

    private static T mended<T>(string key, T stored, T value) where T : IFormattable, IEquatable<T>
    {
        if (!stored.Equals(value))
            Log.Warn($"stored {key} {stored.ToString(null, CultureInfo.InvariantCulture)} is outside what its control offers; using {value.ToString(null, CultureInfo.InvariantCulture)}");
        return value;
    }
}
