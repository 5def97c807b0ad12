using Kerbside.Game.Traffic;

namespace Kerbside.Game.Content.Traffic;

/// <summary>Puts the level's traffic on the town: the population on the traffic node, with the car templates and the map's settings.</summary>
public static class TrafficBuilder
{
    public static CityBlockManager Build(City city)
    {
        var traffic = city.Layout.Map.traffic;
        var manager = (CityBlockManager)city.TrafficManager.AddBehaviour(new CityBlockManager
        {
            lanes = LaneBuilder.Build(city),
            aiVehiclePrefabs = CarTemplates.Traffic.ToArray(),
            numVehicles = traffic.numVehicles,
            wideTurnOffset = traffic.wideTurnOffset,
            leftLaneDist = city.LeftLaneDist,
            rightLaneDist = city.RightLaneDist,
        });
        city.TrafficManager.AddBehaviour(new TrafficAroundBus());
        return manager;
    }
}
