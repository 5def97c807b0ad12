using System.Globalization;
using Kerbside.Engine.Core;
using Kerbside.Engine.Storage;

namespace Kerbside.Game.Level;

/// <summary>
/// A bus's stored tank, read so that a level never starts with a tank that cannot move the bus:
/// an empty, negative or unreadable level (NaN, infinity below zero) is read as the half tank a
/// bus gets before it has ever finished a level; more than full, or infinity, as a full tank.
/// </summary>
public static class StoredFuel
{
    /// <summary>The tank of the bus node <paramref name="busNodeName"/>, mended when out of (0, 1].</summary>
    public static float Read(PrefsStore prefs, string busNodeName)
    {
        string key = PrefsKeys.Fuel(busNodeName);
        float stored = prefs.GetFloat(key, PrefsKeys.DefaultFuel);
        float mended = Mend(stored);
        if (!mended.Equals(stored))
            Log.Warn($"stored {key} {stored.ToString(CultureInfo.InvariantCulture)} is not a tank level in (0, 1]; the bus starts with {mended.ToString(CultureInfo.InvariantCulture)}");
        return mended;
    }

    /// <summary>Values in (0, 1] stay; above 1 is a full tank; everything else the default half tank.</summary>
    public static float Mend(float stored) =>
        stored > 0f && stored <= 1f ? stored
        : stored > 1f ? 1f
        : PrefsKeys.DefaultFuel;
}
