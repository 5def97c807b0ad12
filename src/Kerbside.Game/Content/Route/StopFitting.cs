using Kerbside.Engine.Core;
using Kerbside.Game.Route;

namespace Kerbside.Game.Content.Route;

/// <summary>Puts the stop behaviour on each stop the city left for it, and the spawn markers under it.</summary>
public static class StopFitting
{
    /// <summary>The stop's name from the map, or "Stop N" (counted from 1) where the map gives none.</summary>
    public static string NameOf(City city, int index)
    {
        var stops = city.Layout.Map.stops;
        string name = index >= 0 && index < stops.Count ? stops[index].name.Trim() : "";
        return name.Length > 0 ? name : "Stop " + (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Fits every stop of <paramref name="city"/>; call before the level's manager wakes, which counts the stops.</summary>
    public static void Fit(City city, IReadOnlyList<Prefab> passengerTemplates)
    {
        foreach (var stop in city.Stops)
        {
            foreach (var point in stop.SpawnPoints)
                if (point.GetBehaviour<PassengerSpawnPoint>() == null) point.AddBehaviour<PassengerSpawnPoint>();
            if (stop.StopNode.GetBehaviour<BusStop>() == null)
                stop.StopNode.AddBehaviour(new BusStop { passengerPrefabs = passengerTemplates.ToArray(), stopName = NameOf(city, stop.Index), announcement = Sounds.AnnouncementVoices.ForStop(NameOf(city, stop.Index)) });
        }
    }
}
