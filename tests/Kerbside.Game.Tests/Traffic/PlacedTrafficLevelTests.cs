using System.Numerics;
using Kerbside.Engine.Physics;
using Kerbside.Game.Content;
using Kerbside.Game.Tests.Level;
using Kerbside.Game.Traffic;
using Kerbside.Game.Traffic.PlacedCars;
using Xunit.Abstractions;

namespace Kerbside.Game.Tests.Traffic;

/// <summary>The town's placed cars in the level, beside the population's.</summary>
public class PlacedTrafficLevelTests(ITestOutputHelper output)
{
    [Fact]
    public void The_level_puts_the_maps_placed_cars_hidden_on_their_routes_with_waiting_points_before_the_signals()
    {
        using var run = new LevelRun(seed: 3, placedCars: true);
        var cars = run.Scene.FindObjectsOfType<AIMove>();
        Assert.Equal(11, cars.Count);
        Assert.Equal(3, cars.Count(c => c.reverse));
        run.Frames(1);
        Assert.All(cars, c =>
        {
            Assert.True(c.placed);
            Assert.True(c.meshDisabled);
            Assert.Equal(AIMove.HiddenHeight, c.Node.Position.Y);
        });

        // From every waiting point, in its own direction, the car's light probe meets a stop zone facing it.
        var world = PhysicsWorld.Of(run.Scene);
        var hits = new List<RaycastHit>();
        int forward = 0, backward = 0;
        foreach (var route in cars.Select(c => c.wayPoints).Distinct())
            foreach (var wp in route)
            {
                bool fwd = wp.Tag == Tags.WaitTrafficLight;
                if (!fwd && wp.Tag != Tags.WaitTrafficLightReverse) continue;
                if (fwd) forward++;
                else backward++;
                var dir = fwd ? wp.Forward : -wp.Forward;
                var side = fwd ? wp.Right : -wp.Right;
                foreach (float lane in new[] { PlacedRoad.Lanes.innerLane, PlacedRoad.Lanes.outerLane })
                {
                    var from = wp.Position + side * lane + dir * 2f + new Vector3(0, 1.2f, 0);
                    world.RaycastAll(from, dir, hits, 20f);
                    Assert.Contains(hits, h => h.Node.Tag == Tags.LightViolation && Vector3.Dot(h.Node.Find(LightViolation.FrontName)!.Forward, dir) < -0.9f);
                }
            }
        Assert.True(forward > 0 && backward > 0, $"waiting points: {forward} forwards, {backward} backwards");
    }

    /// <summary>Ten minutes when KERBSIDE_LONG_RUNS=1 (the figure in the notes), two in the everyday run.</summary>
    [Fact]
    public void With_both_drivers_no_placed_car_pops_into_view_near_the_bus_and_none_leaves_its_route()
    {
        float minutes = Environment.GetEnvironmentVariable("KERBSIDE_LONG_RUNS") == "1" ? 10f : 2f;
        var map = CityMap.LoadEmbedded();
        float offRoute = map.road.HalfCorridor + 3f;
        using var run = new LevelRun(seed: 5, traffic: true, placedCars: true);
        var population = CityBlockManager.ins!;
        population.numVehicles = 40;
        population.scaleByTrafficDensity = false;
        const float dt = 1f / 60f;
        run.Loop.RunFrame(dt);
        var cars = run.Scene.FindObjectsOfType<AIMove>();
        var bus = run.Manager.bus!.Node;
        var shown = new bool[cars.Count];
        int appearances = 0, waits = 0, redStops = 0, drivingChecks = 0;
        float nearest = float.MaxValue;
        var waiting = new bool[cars.Count];
        for (int frame = 0; frame < minutes * 60 * 60; frame++)
        {
            run.Loop.RunFrame(dt);
            float now = run.Time;
            for (int i = 0; i < cars.Count; i++)
            {
                var car = cars[i];
                var p = car.Node.Position;
                float d = Vector3.Distance(p, bus.Position);
                bool visible = !car.meshDisabled;
                if (visible && !shown[i])
                {
                    appearances++;
                    nearest = MathF.Min(nearest, d);
                    Assert.True(d > AIMove.AppearDistance, $"{car.Node.Name} came into view {d:F0} m from the bus at {p} after {now:F0} s");
                }
                shown[i] = visible;
                if (!visible) continue;
                Assert.True(MathF.Abs(p.Y) < 0.01f, $"{car.Node.Name} is shown off the road at {p} after {now:F0} s");
                if (frame % 6 != 0) continue;
                drivingChecks++;
                float off = DistanceToRoute(car.wayPoints, p);
                Assert.True(off <= offRoute, $"{car.Node.Name} left its route: {off:F1} m from it at {p} after {now:F0} s (to waypoint {car.currentWayPoint}, lane target {car.rightLane})");
                bool w = car.moveTime > now;
                if (w && !waiting[i]) waits++;
                waiting[i] = w;
                if (car.bStop && car.collision && car.aiCol is { frontCollision: false, leftCollision: false, rightCollision: false }) redStops++;
            }
        }
        output.WriteLine($"{minutes} min: {appearances} appearances (nearest {nearest:F0} m from the bus), {waits} waits at waiting points, {redStops} checks of a car held by a red light, crashes {run.Manager.crashCount}");
        foreach (var c in cars)
            output.WriteLine($"  {c.Node.Name}: started {c.started}, shown {!c.meshDisabled}, {Vector3.Distance(c.Node.Position, bus.Position):F0} m from the bus, waypoint {c.currentWayPoint}");
        Assert.True(appearances > 0, "no placed car ever came into view");
        Assert.True(waits > 0, "no placed car ever waited at a waiting point");
        Assert.True(drivingChecks > 0);
        Assert.Equal(0, run.Manager.crashCount);
    }

    private static float DistanceToRoute(Kerbside.Engine.Core.SceneNode[] route, Vector3 p)
    {
        var q = new Vector2(p.X, p.Z);
        float best = float.MaxValue;
        for (int i = 0; i < route.Length; i++)
        {
            var a = new Vector2(route[i].Position.X, route[i].Position.Z);
            var b = new Vector2(route[(i + 1) % route.Length].Position.X, route[(i + 1) % route.Length].Position.Z);
            var ab = b - a;
            float t = ab.LengthSquared() < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(q - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(q, a + ab * t));
        }
        return best;
    }
}
