using Kerbside.Game.Traffic;

namespace Kerbside.Game.Content.Aircraft;

/// <summary>Puts the level's sky traffic on the town: the controller on the spawn points' node, with the templates.</summary>
public static class AircraftFitting
{
    public static AirplaneController Fit(City city)
    {
        var holder = city.AircraftSpawnPoints.Count > 0 ? city.AircraftSpawnPoints[0].Parent! : city.TrafficManager;
        return (AirplaneController)holder.AddBehaviour(new AirplaneController
        {
            airplanePrefabs = AircraftTemplates.All.ToArray(),
            spawnPoints = city.AircraftSpawnPoints.ToArray(),
        });
    }
}
