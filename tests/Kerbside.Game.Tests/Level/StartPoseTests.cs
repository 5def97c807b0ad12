/*
 * Starts levels with chosen prefs and random seeds, then compares the spawned bus and the first
 * target stop with markers in the scene. Level one is held against the TutorialSpawn node, later
 * levels against the nearest node tagged StraightRoad. Most cases run in the small fixture town,
 * where the names passed to SmallTown.Build are also those by which SpawnedBus finds the bus; one
 * runs in the default city scene. The last theory covers how the stored vehicle index picks the
 * bus and is corrected in the prefs.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Game.Level;

namespace Kerbside.Game.Tests.Level;

/// <summary>Where the bus starts, in a small town of three straight roads and five stops.</summary>
public class StartPoseTests
{
    /// <summary>
    /// Single throws unless exactly one scene root bears one of the names, so each lookup also
    /// checks that one bus was spawned, at the root.
    /// </summary>
    private static SceneNode SpawnedBus(LevelRun run, params string[] names) =>
        run.Scene.Roots.Single(r => names.Contains(r.Name));

    [Fact]
    public void Level_one_starts_at_the_tutorial_spawn_heading_for_stop_two()
    {
        using var run = new LevelRun(fixture: s => SmallTown.Build(s, "Bus"));
        var bus = SpawnedBus(run, "Bus");
        var spawn = run.Scene.Find("TutorialSpawn")!;
        Assert.Equal(SmallTown.Tutorial, bus.Position);
        // The dot product of two unit quaternions is the cosine of half the angle between them, so
        // 0.9999 allows about 1.6 degrees.
        Assert.True(Quaternion.Dot(spawn.Rotation, bus.Rotation) > 0.9999f);
        Assert.Equal(2, run.Manager.targetBusStopIndex);
        Assert.Same(run.Scene.Find("BusStop2"), run.Manager.targetBusStop);
    }

    [Fact]
    public void Later_levels_start_beside_a_straight_road_facing_either_way()
    {
        var sides = new HashSet<int>();
        var targets = new HashSet<int>();
        // One run shows only one side and one target, so the two sets gather the outcomes over the
        // seeds and are judged after the loop.
        for (int seed = 1; seed <= 24; seed++)
        {
            using var run = new LevelRun(p => p.SetInt(PrefsKeys.CurrentLevelIndex, 6), seed, s => SmallTown.Build(s, "Bus"));
            var bus = SpawnedBus(run, "Bus");
            // The bus stands 7 aside and 2 up, about 7.3 from its own road's position, so this
            // finds the right road while no other road's position is nearer.
            var road = run.Scene.FindAllWithTag("StraightRoad").MinBy(r => Vector3.Distance(r.Position, bus.Position))!;
            var lift = new Vector3(0, 2, 0);
            var right = road.Right;
            bool sameWay = Vector3.Dot(bus.Forward, road.Forward) > 0.999f;
            bool otherWay = Vector3.Dot(bus.Forward, road.Forward) < -0.999f;
            Assert.True(sameWay || otherWay, $"seed {seed}: the bus faces {bus.Forward}, the road {road.Forward}");
            // The side follows the heading: with the road at the origin and its Right along +X, a
            // bus facing the road's way stands at (7, 2, 0), one facing against it at (-7, 2, 0).
            // Both are 7 to the bus's own right.
            var expected = road.Position + lift + (sameWay ? 7f : -7f) * right;
            Assert.True(Vector3.Distance(expected, bus.Position) < 1e-3f, $"seed {seed}: bus at {bus.Position}, expected {expected}");
            Assert.True(Math.Abs(Vector3.Dot(bus.Up, Vector3.UnitY) - 1) < 1e-4f, "the bus stands upright");
            sides.Add(sameWay ? 1 : -1);

            int target = run.Manager.targetBusStopIndex;
            Assert.InRange(target, 0, 4);
            Assert.Same(run.Scene.Find("BusStop" + target), run.Manager.targetBusStop);
            targets.Add(target);
        }
        Assert.Equal(2, sides.Count);
        Assert.True(targets.Count > 2, "the first stop is drawn at random");
    }

    [Fact]
    public void In_the_city_level_one_starts_at_its_tutorial_spawn_and_later_levels_beside_its_roads()
    {
        using (var run = new LevelRun())
        {
            var spawn = run.Scene.Find("TutorialSpawn")!;
            Assert.True(Vector3.Distance(spawn.Position, run.Manager.bus!.Node.Position) < 1e-3f);
            Assert.Same(run.Scene.Find("BusStop2"), run.Manager.targetBusStop);
        }
        for (int seed = 1; seed <= 3; seed++)
        {
            using var run = new LevelRun(p => p.SetInt(PrefsKeys.CurrentLevelIndex, 5), seed);
            var bus = run.Manager.bus!.Node.Position;
            var roads = run.Scene.FindAllWithTag("StraightRoad");
            Assert.NotEmpty(roads);
            // Either side of any road will do here, as the heading is not looked at.
            Assert.Contains(roads, r =>
                Vector3.Distance(r.Position + new Vector3(0, 2, 0) + 7f * r.Right, bus) < 1e-3f ||
                Vector3.Distance(r.Position + new Vector3(0, 2, 0) - 7f * r.Right, bus) < 1e-3f);
            Assert.NotNull(run.Manager.targetBusStop);
        }
    }

    /// <summary>
    /// With City and Midi in the list the valid indexes are 0 and 1. Index 2 is the first one past
    /// the end, and owning Midi does not help it.
    /// </summary>
    [Theory]
    [InlineData(1, true, "Midi")]
    [InlineData(1, false, "City")]
    [InlineData(0, false, "City")]
    [InlineData(2, true, "City")]
    [InlineData(-1, false, "City")]
    [InlineData(99, false, "City")]
    public void A_stored_bus_outside_the_list_or_not_owned_drives_bus_zero(int stored, bool midiOwned, string expected)
    {
        using var run = new LevelRun(p =>
        {
            p.SetInt(PrefsKeys.SelectedVehicle, stored);
            if (midiOwned) p.SetInt(PrefsKeys.VehiclePurchased(1), 1);
        }, fixture: s => SmallTown.Build(s, "City", "Midi"));
        Assert.Equal(expected, SpawnedBus(run, "City", "Midi").Name);
        // The fallback is written back, so it is mended once.
        Assert.Equal(expected == "Midi" ? 1 : 0, run.Prefs.GetInt(PrefsKeys.SelectedVehicle));
        // After the loading time the level must also run with the bus it fell back to.
        run.Seconds(1.1f);
        Assert.Equal(GameState.Running, run.Manager.gameState);
    }
}
