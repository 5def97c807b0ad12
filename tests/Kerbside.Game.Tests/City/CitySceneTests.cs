/*
 * Builds the town through the game's own scene loading and probes it with rays, as the bus and the
 * camera would meet it. Every test calls BuildTown for a fresh loop and city, so changes such as
 * raising the boom do not reach another test. The checks go from the general scene rules to the
 * start of level one, the road surface beside each straight road, and the depot gate.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Game.Content;

namespace Kerbside.Game.Tests.City;

/// <summary>The shipped town built into a real scene, looked at the way the game looks at it.</summary>
public class CitySceneTests
{
    /// <summary>
    /// The city is caught from inside the scene's build callback, which has run by the time
    /// LoadSceneNow returns. The two frames let the new scene settle before anything is measured.
    /// </summary>
    private static (GameLoop loop, Content.City city) BuildTown()
    {
        var loop = new GameLoop();
        Content.City? city = null;
        loop.Scenes.Register("Town", s => city = CityBuilder.Build(s));
        loop.LoadSceneNow("Town");
        loop.RunFrames(2, new ManualClock(1f / 60f));
        return (loop, city!);
    }

    [Fact]
    public void The_built_town_passes_the_scene_checks()
    {
        var (loop, city) = BuildTown();
        var problems = CityChecks.CheckScene(loop.ActiveScene!, city);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void Level_one_starts_on_the_road_facing_stop_two()
    {
        var (loop, city) = BuildTown();
        var scene = loop.ActiveScene!;
        var spawn = scene.Find("TutorialSpawn")!;
        var stop = scene.Find("BusStop2")!;
        var ahead = stop.Position - spawn.Position;
        // A dot product above 0.99 allows about 8 degrees between the spawn's heading and the
        // stop.
        Assert.True(Vector3.Dot(Vector3.Normalize(ahead), spawn.Forward) > 0.99f, "stop 2 should lie straight ahead");
        Assert.InRange(ahead.Length(), 20, 300);
        // The bus drops onto asphalt: the ground is there and nothing solid stands in the lane.
        var world = PhysicsWorld.Of(scene);
        Assert.True(world.Raycast(spawn.Position + Vector3.UnitY * 2, -Vector3.UnitY, out var hit, 10, 1 << Layers.Ground, hitTriggers: false));
        Assert.InRange(hit.Point.Y, -0.01f, 0.01f);
        // Looks along the lane a metre above the ground, ending 2.6 m to the left of the stop so
        // that the line stays on the road and does not run to the stop itself.
        Assert.False(world.Linecast(spawn.Position + Vector3.UnitY, stop.Position - spawn.Right * 2.6f + Vector3.UnitY, 1 << Layers.Buildings, hitTriggers: false));
    }

    [Fact]
    public void A_bus_started_beside_any_straight_road_stands_on_the_carriageway()
    {
        var (loop, _) = BuildTown();
        var scene = loop.ActiveScene!;
        var world = PhysicsWorld.Of(scene);
        foreach (var road in scene.FindAllWithTag("StraightRoad"))
            foreach (var side in new[] { 1, -1 })
            {
                var at = road.Position + Vector3.UnitY * 2 + road.Right * 7 * side;
                // All layers count here, so anything solid lying over the road would be hit first
                // and show up as a height above 1 cm.
                Assert.True(world.Raycast(at, -Vector3.UnitY, out var hit, 5, LayerMask.Everything, hitTriggers: false), road.Name);
                Assert.True(hit.Point.Y < 0.01f, $"{road.Name}: side {side} lands on {hit.Node.Name}, not the road");
                // Room for the bus's width on both sides of its centre.
                foreach (var w in new[] { 1.25f, -1.25f })
                {
                    // With the bus's centre 7 m from the road's middle, its sides are tested at
                    // 5.75 m and 8.25 m.
                    Assert.True(world.Raycast(at + road.Right * w, -Vector3.UnitY, out var edge, 5, LayerMask.Everything, hitTriggers: false));
                    Assert.True(edge.Point.Y < 0.01f, $"{road.Name}: the bus's side at {w} m stands on {edge.Node.Name}");
                }
            }
    }

    [Fact]
    public void The_boom_closes_the_depot_gate_and_rises_clear_when_its_pivot_rolls_to_270()
    {
        var (loop, city) = BuildTown();
        var scene = loop.ActiveScene!;
        var world = PhysicsWorld.Of(scene);
        var lot = city.Layout.Lots.Single(l => l.Kind == CityLayout.LotKind.Depot);
        // Drive from the street up the driveway, a metre above the ground.
        var across = lot.Driveway.Side * MathF.Sign(Vector2.Dot(lot.Lot.Centre - lot.Driveway.Centre, lot.Driveway.Side));
        // Plan coordinates are two-dimensional, so their Y becomes the world's Z. The sign above
        // turns the driveway's side vector to point from the street into the lot.
        var towardsLot = new Vector3(across.X, 0, across.Y);
        var kerbSide = new Vector3(lot.Driveway.Centre.X, 1.15f, lot.Driveway.Centre.Y);
        // The ray starts 4 m on the street side and is 12 m long, so it crosses the gate and ends
        // 8 m beyond the driveway's centre.
        Assert.True(world.Raycast(kerbSide - towardsLot * 4, towardsLot, out var hit, 12, 1 << Layers.Obstacles), "the closed boom should bar the gate");
        Assert.Equal("Barrier", hit.Node.Name);

        // Only the roll is meant to change; the pivot's yaw is read back and kept so the boom
        // stays in line with its gate.
        city.BoomBarrier.Pivot.LocalEulerAngles = new Vector3(0, city.BoomBarrier.Pivot.LocalEulerAngles.Y, 270);
        // The frames must run before the second ray, so that the collider has followed its pivot.
        loop.RunFrames(2, new ManualClock(1f / 60f));
        Assert.False(world.Raycast(kerbSide - towardsLot * 4, towardsLot, 12, 1 << Layers.Obstacles), "the raised boom should leave the gate open");
        Assert.True(city.BoomBarrier.Collider.Bounds.Max.Y > city.BoomBarrier.Pivot.Position.Y + 8, "the boom should point up");
    }
}
