/*
 * Checks the level's route cars against the geometry of the embedded city map, first where they
 * stand after one frame, then where and how fast they drive over minutes of simulated time. Each
 * test builds its own RoadGraph from that map, because a car's route is a list of node indices
 * that has to be looked up in a graph. DistanceToRoute turns such a route and a position into
 * metres, and both tests set their limit on that.
 */
using System.Numerics;
using Kerbside.Game.Content;
using Kerbside.Game.Tests.Level;
using Kerbside.Game.Traffic;
using Kerbside.Game.Traffic.TrafficCars;
using Xunit.Abstractions;

namespace Kerbside.Game.Tests.Traffic;

/// <summary>The town's route cars in the level: lane drivers that take the turns of the map's routes.</summary>
public class PlacedTrafficLevelTests(ITestOutputHelper output)
{
    [Fact]
    public void The_level_puts_the_maps_route_cars_on_lanes_of_their_routes_clear_of_the_bus()
    {
        using var run = new LevelRun(seed: 3, placedCars: true);
        run.Frames(1);
        var cars = CityBlockManager.ins!.routeCars;
        Assert.Equal(11, cars.Count);
        var map = CityMap.LoadEmbedded();
        var graph = RoadGraph.FromMap(map);
        // Corner names become node indices here so that they compare with a car's route.
        // SequenceEqual compares from the first element, so a reversed route counts only if it
        // also starts at the ring's last corner.
        var ring = map.placedTraffic.routes[0].corners.Select(graph.IndexOf).ToArray();
        // The ring's backwards cars drive its corners in the other order.
        Assert.Equal(3, cars.Count(c => c.route.SequenceEqual(ring.Reverse())));
        var bus = run.Manager.bus!.Node.Position;
        Assert.All(cars, c =>
        {
            Assert.NotNull(c.lanes);
            Assert.False(c.lanes!.Lanes[c.lane].IsTurnPath);
            Assert.True(DistanceToRoute(graph, c.route, c.Node.Position) < 8f, $"{c.Node.Name} starts off its route at {c.Node.Position}");
            Assert.True(Vector3.Distance(c.Node.Position, bus) > CityBlockManager.ClearOfBus, $"{c.Node.Name} starts by the bus at {c.Node.Position}");
        });
    }

    /// <summary>Ten minutes when KERBSIDE_LONG_RUNS=1 (the figure in the notes), two in the everyday run.</summary>
    [Fact]
    public void Route_cars_keep_to_their_routes_at_the_towns_speed_among_the_other_traffic()
    {
        float minutes = Environment.GetEnvironmentVariable("KERBSIDE_LONG_RUNS") == "1" ? 10f : 2f;
        var map = CityMap.LoadEmbedded();
        var graph = RoadGraph.FromMap(map);
        // Distances are taken to the line between nodes, so a car may be half a carriageway from
        // it and still be on the road; the extra metre is slack.
        float offRoute = map.road.HalfCarriageway + 1f;
        using var run = new LevelRun(seed: 5, traffic: true, placedCars: true);
        var population = CityBlockManager.ins!;
        population.numVehicles = 40;
        population.scaleByTrafficDensity = false;
        const float dt = 1f / 60f;
        run.Loop.RunFrame(dt);
        var cars = population.routeCars;
        var last = cars.Select(c => c.Node.Position).ToArray();
        var corners = new int[cars.Count];
        float fastest = 0;
        for (int frame = 1; frame <= minutes * 60 * 60; frame++)
        {
            run.Loop.RunFrame(dt);
            // One sample every 30 frames is one per half second of game time.
            if (frame % 30 != 0) continue;
            for (int i = 0; i < cars.Count; i++)
            {
                var car = cars[i];
                var p = car.Node.Position;
                float off = DistanceToRoute(graph, car.route, p);
                Assert.True(off <= offRoute, $"{car.Node.Name} left its route: {off:F1} m from it at {p} after {run.Time:F0} s (lane {car.lane})");
                // Average speed over the sample: 5 m in 0.5 s gives 10 m/s. It is the straight
                // line between two samples, so a turn reads slightly low.
                fastest = MathF.Max(fastest, Vector3.Distance(p, last[i]) / (30 * dt));
                last[i] = p;
                if (car.routeAt != corners[i]) corners[i] = car.routeAt;
            }
        }
        output.WriteLine($"{minutes} min: fastest route car {fastest * 3.6f:F0} km/h, crashes {run.Manager.crashCount}");
        // The lower bound applies to the fastest car only, so it shows that traffic moved, not
        // that each car did.
        Assert.InRange(fastest, 5f, AIMove_2.TownSpeed + 0.1f);
        Assert.Equal(0, run.Manager.crashCount);
    }

    private static float DistanceToRoute(RoadGraph g, int[] route, Vector3 p)
    {
        var q = new Vector2(p.X, p.Z);
        float best = float.MaxValue;
        // The route is a closed loop: with four corners, i = 3 pairs the last with the first. An
        // empty route returns float.MaxValue, which fails any upper limit.
        for (int i = 0; i < route.Length; i++)
        {
            var a = g.Nodes[route[i]].P;
            var b = g.Nodes[route[(i + 1) % route.Length]].P;
            var ab = b - a;
            // Clamping keeps the nearest point on the leg: for a leg from (0,0) to (100,0) and q =
            // (120,5), t falls from 1.2 to 1 and the distance is about 20.6. A leg of no length
            // uses its start, as 0/0 would give NaN and MathF.Min would carry it into the result.
            float t = ab.LengthSquared() < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(q - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(q, a + ab * t));
        }
        return best;
    }
}
