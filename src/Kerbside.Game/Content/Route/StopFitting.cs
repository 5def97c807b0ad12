using Kerbside.Engine.Core;
using Kerbside.Game.Route;

namespace Kerbside.Game.Content.Route;

/// <summary>Puts the stop behaviour on each stop the city left for it, and the spawn markers under it.</summary>
public static class StopFitting
{
    /// <summary>Fits every stop of <paramref name="city"/>; call before the level's manager wakes, which counts the stops.</summary>
    public static void Fit(City city, IReadOnlyList<Prefab> passengerTemplates)
    {
        foreach (var stop in city.Stops)
        {
            foreach (var point in stop.SpawnPoints)
                if (point.GetBehaviour<PassengerSpawnPoint>() == null) point.AddBehaviour<PassengerSpawnPoint>();
            if (stop.StopNode.GetBehaviour<BusStop>() == null)
                stop.StopNode.AddBehaviour(new BusStop { passengerPrefabs = passengerTemplates.ToArray() });
        }
    }
}
