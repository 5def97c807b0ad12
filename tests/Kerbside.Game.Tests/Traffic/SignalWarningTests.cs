/*
 * Listens to the log while signals, stop zones and a barrier are built and run. The shipped town
 * must log no complaint about them; scenes built by hand with a part left out must log one line
 * naming the node, while the rest keeps working. Each test hooks its own handler to the static
 * Log.LineWritten before the scene is built and unhooks it in a finally block. A handler hears
 * whatever is logged meanwhile, so the class joins a collection, whose tests xUnit does not run in
 * parallel with each other.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Game.Tests.Level;
using Kerbside.Game.Content;
using Kerbside.Game.Traffic;

namespace Kerbside.Game.Tests.Traffic;

/// <summary>What the signals write to the log, and that the shipped town makes them write nothing.</summary>
[Collection(SharedLog.Name)]
public class SignalWarningTests
{
    [Fact]
    public void Every_junction_works_both_directions_with_twins_US_heads_at_G8_and_E4_out_of_order()
    {
        var lines = new List<string>();
        // Adding and searching take the same lock, so a line from another thread cannot change the
        // list during a search.
        void Hear(string l) { lock (lines) lines.Add(l); }
        Log.LineWritten += Hear;
        LevelRun run;
        try { run = new LevelRun(); }
        finally { Log.LineWritten -= Hear; }
        using var _ = run;
        lock (lines) Assert.DoesNotContain(lines, l => l.Contains("signal head") || l.Contains("stop zone") || l.Contains("barrier"));

        var heads = run.Scene.FindObjectsOfType<TrafficLightsEU>().ToList();
        var us = run.Scene.FindObjectsOfType<TrafficLightsUS>().ToList();
        var byJunction = heads.GroupBy(h => h.Node.Parent!.Name).ToList();
        Assert.Equal(14, byJunction.Count);
        foreach (var j in byJunction)
        {
            // Both crossing directions, and arms across the junction from each other show the same.
            Assert.Contains(j, h => h.crossway_direction == Crossway_Direction.DIRECTION1);
            Assert.Contains(j, h => h.crossway_direction == Crossway_Direction.DIRECTION2);
            foreach (var h in j)
            {
                var arm = h.Node.Name[^1];
                Assert.Equal(arm is 'N' or 'S' ? Crossway_Direction.DIRECTION1 : Crossway_Direction.DIRECTION2, h.crossway_direction);
                Assert.Equal(j.Key == "Junction_E4", h.traffic_light_out_of_order_mode);
                var zone = h.Node.Find("StopZone")!;
                Assert.Equal(Tags.LightViolation, zone.Tag);
                Assert.NotNull(zone.GetBehaviour<LightViolation>());
                Assert.NotNull(zone.Find(LightViolation.FrontName));
                // G8 alone has single heads; at the other junctions the second green light must be
                // present too.
                Assert.Equal(j.Key != "Junction_G8", !h.traffic_light_type_single);
                if (!h.traffic_light_type_single) Assert.NotNull(h.lightsource_green2);
            }
        }
        Assert.Equal(byJunction.Single(j => j.Key == "Junction_G8").Count(), us.Count);
        Assert.All(us, u => Assert.Equal("Junction_G8", u.Node.Parent!.Name));
        Assert.All(us, u => Assert.Equal((4, 5, 3), (u.lightindex_red, u.lightindex_yellow, u.lightindex_green)));
        Assert.NotNull(run.Scene.FindObjectsOfType<AutoBarrier>().SingleOrDefault());
        Assert.Contains(run.Scene.FindObjectsOfType<SpeedLimitManager>(), z => z.maxSpeed == 30);
        Assert.Contains(run.Scene.FindObjectsOfType<TrafficSignViolationManager>(), z => z.msg == "No U-turn");

        // The US heads stay in step with the kerb heads of their direction; E4 only ever blinks yellow.
        var e4 = byJunction.Single(j => j.Key == "Junction_E4").First();
        var g8 = byJunction.Single(j => j.Key == "Junction_G8").ToList();
        for (int f = 0; f < 20 * 60; f += 15)
        {
            run.Frames(15);
            foreach (var u in us)
            {
                // The first kerb head of the same direction is enough, as heads of one direction
                // are meant to show the same mode.
                var twin = g8.First(h => h.crossway_direction == u.crossway_direction);
                Assert.Equal(twin.traffic_lights_mode, u.traffic_lights_mode);
            }
            Assert.InRange(e4.traffic_lights_mode, 8, 9);
            Assert.False(e4.isRed);
        }
        var lit = us[0].traffic_light_renderer!.SharedMaterials;
        // Exactly one of the three lamp slots may glow after the last sample; two or none would
        // fail.
        Assert.Equal(1, new[] { 3, 4, 5 }.Count(i => lit[i].IsKeywordEnabled(Material.EmissionKeyword)));
    }

    [Fact]
    public void A_head_without_lamps_warns_once_by_name_and_keeps_its_timetable()
    {
        var lines = new List<string>();
        void Hear(string l) { lock (lines) lines.Add(l); }
        Log.LineWritten += Hear;
        try
        {
            TrafficLightsEU bare = null!, good = null!;
            using var run = TrafficLightsTests.Town(s =>
            {
                // Both heads get the same direction, so the good one is the timetable the bare one
                // is measured against.
                bare = SignalRig.Head(s, "BareHead", Vector3.Zero, Crossway_Direction.DIRECTION1, lamps: false);
                good = SignalRig.Head(s, "GoodHead", new Vector3(30, 0, 0), Crossway_Direction.DIRECTION1);
            });
            run.Seconds(9);
            Assert.Equal(good.traffic_lights_mode, bare.traffic_lights_mode);
            Assert.Equal(good.isRed, bare.isRed);
            List<string> mine;
            // ToList runs the filter while the lock is held; a lazy query would read the list
            // after its release.
            lock (lines) mine = lines.Where(l => l.Contains("BareHead")).ToList();
            // A single line after 9 s of frames shows that the missing lamps are not reported
            // again on each update.
            Assert.Single(mine);
            Assert.Contains("LightRed1", mine[0]);
            lock (lines) Assert.DoesNotContain(lines, l => l.Contains("GoodHead"));
        }
        finally { Log.LineWritten -= Hear; }
    }

    [Fact]
    public void A_barrier_without_its_arm_collider_warns_by_name_and_still_swings()
    {
        var lines = new List<string>();
        void Hear(string l) { lock (lines) lines.Add(l); }
        Log.LineWritten += Hear;
        try
        {
            var (run, barrier) = AutoBarrierTests.Gate(collider: false);
            using var _ = run;
            // Reaching RestingOpen shows that the swing does not depend on the collider.
            Assert.True(run.Until(() => barrier.dir == AutoBarrier.RestingOpen, 10));
            // The node path and the missing part must stand in the same line, and only once.
            lock (lines) Assert.Single(lines, l => l.Contains("BarrierPivot/Barrier") && l.Contains("box collider"));
        }
        finally { Log.LineWritten -= Hear; }
    }

    [Fact]
    public void A_stop_zone_without_its_front_warns_by_name_and_the_others_still_fine()
    {
        var lines = new List<string>();
        void Hear(string l) { lock (lines) lines.Add(l); }
        Log.LineWritten += Hear;
        try
        {
            TrafficLightsEU blind = null!, good = null!;
            SceneNode bus = null!;
            using var run = new LevelRun(fixture: s =>
            {
                SmallTown.Build(s, "CityBus");
                // Both heads have the same direction and turn red together, so waiting on the good
                // one below covers the blind one.
                blind = SignalRig.Head(s, "BlindHead", Vector3.Zero, Crossway_Direction.DIRECTION1, front: false);
                good = SignalRig.Head(s, "GoodHead", new Vector3(60, 0, 0), Crossway_Direction.DIRECTION1);
                bus = SignalRig.BusFront(s, new Vector3(0, 0, 30), 180);
                // A zone with no head above it.
                var lone = s.CreateNode("LoneSign");
                var zone = s.CreateNode("StopZone", lone);
                // This zone gets its front, which leaves the missing head as the thing to warn
                // about.
                s.CreateNode(LightViolation.FrontName, zone);
                zone.AddBehaviour<LightViolation>();
            });
            // Red is free for its first 2 s, so from 2.5 s on a crossing can be fined.
            Assert.True(run.Until(() => good.redLightTime >= 2.5f, 10));
            // The bus crosses the blind signal first, then the good one, in about 40 steps of 0.4
            // m each, from z 12 down to -4.
            foreach (var x in new[] { 0f, 60f })
                for (float z = 12; z > -4; z -= 0.4f) { bus.Position = new Vector3(x, 1.7f, z); run.Frames(1); }
            // One fine of 150, not 300; the check times below show that it came from the good
            // head.
            Assert.Equal(150, run.Manager.ticket);
            Assert.True(good.redLightCheckTime > 0);
            Assert.Equal(0f, blind.redLightCheckTime);
            lock (lines) Assert.Single(lines, l => l.Contains("BlindHead/StopZone") && l.Contains("Front"));
            lock (lines) Assert.Single(lines, l => l.Contains("LoneSign/StopZone") && l.Contains(nameof(TrafficLightsEU)));
            lock (lines) Assert.DoesNotContain(lines, l => l.Contains("GoodHead"));
        }
        finally { Log.LineWritten -= Hear; }
    }
}
