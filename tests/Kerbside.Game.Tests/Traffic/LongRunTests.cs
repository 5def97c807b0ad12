using System.Numerics;
using Kerbside.Game.Content;
using Kerbside.Game.Tests.Level;
using Kerbside.Game.Traffic;
using Kerbside.Game.Traffic.TrafficCars;

namespace Kerbside.Game.Tests.Traffic;

/// <summary>Ten minutes of the town's traffic with the bus parked at its start.</summary>
public class LongRunTests
{
    [Theory]
    [InlineData(7)]
    // A car and an ambulance touching at the E6 T-junction swerved each other into the block.
    [InlineData(11)]
    [InlineData(5)]
    public void In_ten_minutes_no_car_leaves_the_streets_and_none_stands_still_half_a_minute_without_a_reason(int seed)
    {
        var map = CityMap.LoadEmbedded();
        var graph = RoadGraph.FromMap(map);
        // The street's corridor (carriageway and pavements) and a little more: a car swerving round
        // another at a corner may put a wheel on the verge, but one out in a block has left the streets.
        float offRoad = map.road.HalfCorridor + 3f;
        using var run = new LevelRun(seed: seed, traffic: true);
        var city = CityBlockManager.ins!;
        city.numVehicles = 40;
        city.scaleByTrafficDensity = false;
        // The game's own frame rate: cars take their waypoints within 200 × the frame time.
        const float dt = 1f / 60f;
        run.Loop.RunFrame(dt);
        var cars = city.cars;
        Assert.Equal(40, cars.Count);

        var anchor = cars.Select(c => c.Node.Position).ToArray();
        var since = new float[cars.Count];
        var waits = new Dictionary<string, int>();
        int redStops = 0, queued = 0;
        float worst = 0;
        for (int frame = 0; frame < 600 * 60; frame++)
        {
            run.Loop.RunFrame(dt);
            if (frame % 30 != 0) continue;
            float now = run.Time;
            for (int i = 0; i < cars.Count; i++)
            {
                var car = cars[i];
                var p = car.Node.Position;
                Assert.True(MathF.Abs(p.Y) < 0.01f, $"{car.Node.Name} {i} is off the ground at {p} after {now:F0} s");
                float d = DistanceToStreets(graph, new Vector2(p.X, p.Z));
                worst = MathF.Max(worst, d);
                Assert.True(d <= offRoad, $"{car.Node.Name} {i} left the streets: {d:F1} m from the nearest centre line at {p} after {now:F0} s" +
                    $" (heading {car.Node.EulerAngles.Y:F0}, {Towards(car)}, lane target {car.rightLane}," +
                    $" swerving {car.turnLeftTime > now || car.turnRightTime > now}, backing {car.moveBackTime > now}, flags {car.frontCollision}{car.leftCollision}{car.rightCollision}{car.playerBusCollision})");
                if (Vector3.Distance(p, anchor[i]) > 2f) { anchor[i] = p; since[i] = now; continue; }
                bool reason = car.trafficLightCollision || car.playerBusCollision || car.frontCollision || car.leftCollision || car.rightCollision;
                if (car.trafficLightCollision) redStops++;
                if (car.frontCollision) queued++;
                if (reason) { since[i] = now; continue; }
                Assert.True(now - since[i] <= 30f, $"{car.Node.Name} {i} has stood at {p} for {now - since[i]:F0} s with nothing ahead (waypoint {car.currentWayPoint})");
            }
        }
        // The run saw the traffic do what it does: wait at red lights and behind each other.
        Assert.True(redStops > 0, "no car ever waited at a red light");
        Assert.True(queued > 0, "no car ever waited behind another");
    }

    private static string Towards(AIMove_2 car) => car.lanes != null
        ? $"on lane {car.lane} at {car.laneS:F1} m"
        : $"to {car.wayPoints[car.currentWayPoint].Name} at {car.wayPoints[car.currentWayPoint].Position}";

    private static float DistanceToStreets(RoadGraph g, Vector2 p)
    {
        float best = float.MaxValue;
        foreach (var e in g.Edges)
        {
            var a = g.Nodes[e.A].P;
            var ab = g.Nodes[e.B].P - a;
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
        }
        return best;
    }
}
