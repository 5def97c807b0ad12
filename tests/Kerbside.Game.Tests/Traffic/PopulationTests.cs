/*
 * Checks what CityBlockManager creates when a level starts: the number of cars, their kinds and
 * their distance from the bus, and that without waypoints it logs a message and creates none. Each
 * test starts a LevelRun and runs two frames before it looks at the manager's list of cars.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Game.Content.Traffic;
using Kerbside.Game.Level;
using Kerbside.Game.Tests.Level;
using Kerbside.Game.Traffic;

namespace Kerbside.Game.Tests.Traffic;

/// <summary>The level's traffic: how many cars, of which kinds, and where they start.</summary>
public class PopulationTests
{
    /// <summary>
    /// A stored density of 10 stands for the plain number, so 5 gives 70 of the 140 cars, 20 gives
    /// 280 and 0 gives none.
    /// </summary>
    [Theory]
    [InlineData(10, 1f)]
    [InlineData(5, 0.5f)]
    [InlineData(0, 0f)]
    [InlineData(20, 2f)]
    public void The_level_makes_its_number_of_cars_scaled_by_the_stored_traffic_density(int density, float factor)
    {
        using var run = new LevelRun(p => p.SetInt(PrefsKeys.TrafficDensity, density), traffic: true);
        run.Frames(2);
        var city = CityBlockManager.ins!;
        Assert.True(city.waypoints.Length > 50);
        Assert.Equal(140, city.numVehicles);
        Assert.Equal((int)MathF.Round(city.numVehicles * factor), city.cars.Count);
        Assert.Equal(city.cars.Count, run.Scene.FindAllWithTag(CarBuilder.CarTag).Count);
        if (density != 10) return;

        // Every kind drives in the town, and none starts on the bus or where its camera can see it appear.
        var kinds = city.cars.Select(c => c.Node.Name).ToHashSet();
        foreach (var m in CarModels.All) Assert.Contains(m.Name, kinds);
        var bus = run.Manager.bus!.Node;
        var camera = run.Scene.FindWithTag("MainCamera")!;
        foreach (var car in city.cars)
        {
            // Heights are levelled first, so that only distance along the ground counts.
            Assert.True(Vector3.Distance(car.Node.Position with { Y = 0 }, bus.Position with { Y = 0 }) >= CityBlockManager.ClearOfBus, $"{car.Node.Name} at {car.Node.Position}");
            Assert.False(city.inSightOfBus(car.Node.Position, bus, camera), $"{car.Node.Name} starts in view at {car.Node.Position}");
        }
    }

    [Fact]
    public void A_level_without_a_waypoints_node_says_so_and_makes_no_cars()
    {
        // Other tests log from other threads meanwhile: a queue takes their lines safely.
        var lines = new ConcurrentQueue<string>();
        void Listen(string line) => lines.Enqueue(line);
        // Subscribed before the level is built, so that lines written during loading are caught
        // too.
        Log.LineWritten += Listen;
        try
        {
            using var run = new LevelRun(fixture: s =>
            {
                SmallTown.Build(s, "Bus");
                s.CreateNode("Traffic").AddBehaviour(new CityBlockManager { aiVehiclePrefabs = [CarTemplates.Of(CarModels.Saloon)], numVehicles = 5 });
            });
            run.Frames(2);
            Assert.Empty(CityBlockManager.ins!.cars);
            Assert.Empty(run.Scene.FindAllWithTag(CarBuilder.CarTag));
        }
        finally
        {
            // The event is static and would outlive the test, so the listener is removed even when
            // a check fails.
            Log.LineWritten -= Listen;
        }
        // The queue may also hold lines from other tests, so this looks for the message among them
        // instead of comparing the whole log.
        Assert.Contains(lines, l => l.Contains(CityBlockManager.NoWaypointsMessage));
    }
}
