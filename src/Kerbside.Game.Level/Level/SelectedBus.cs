using Kerbside.Engine.Core;
using Kerbside.Engine.Storage;

namespace Kerbside.Game.Level;

/// <summary>
/// The stored "SelectedVehicle", read the same way by the garage and the level: an index outside the
/// bus list, or of a bus the player does not own, falls back to the first owned bus. The fallback is
/// written back with one log line, so a broken store is mended once and not reported on every start.
/// </summary>
public static class SelectedBus
{
    public static bool IsOwned(PrefsStore prefs, int index) =>
        index == 0 || prefs.GetInt(PrefsKeys.VehiclePurchased(index), 0) == 1;

    /// <summary>The bus to drive among <paramref name="busCount"/> buses.</summary>
    public static int Read(PrefsStore prefs, int busCount)
    {
        int stored = prefs.GetInt(PrefsKeys.SelectedVehicle, PrefsKeys.DefaultSelectedVehicle);
        if (stored >= 0 && stored < busCount && IsOwned(prefs, stored)) return stored;
        int fallback = 0;
        for (int i = 0; i < busCount; i++)
            if (IsOwned(prefs, i)) { fallback = i; break; }
        string why = stored < 0 || stored >= busCount ? $"is not one of the {busCount} buses" : "is a bus the player does not own";
        Log.Warn($"stored {PrefsKeys.SelectedVehicle} {stored} {why}; driving bus {fallback}");
        prefs.SetInt(PrefsKeys.SelectedVehicle, fallback);
        prefs.Save();
        return fallback;
    }

    /// <summary>The player picked a bus: kept at once, so a restart finds it selected.</summary>
    public static void Store(PrefsStore prefs, int index)
    {
        if (prefs.GetInt(PrefsKeys.SelectedVehicle, PrefsKeys.DefaultSelectedVehicle) == index && prefs.HasKey(PrefsKeys.SelectedVehicle)) return;
        prefs.SetInt(PrefsKeys.SelectedVehicle, index);
        prefs.Save();
    }
}
