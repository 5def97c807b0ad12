/*
 * Checks the signal heads' phase cycle, lamps and lamp lights in a small town level. Each test
 * adds its heads through the fixture callback, lets the level run and reads the lamps back through
 * SignalRig or directly from the materials and Light behaviours. The eight phases last 5, 1, 1, 1,
 * 5, 1, 1 and 1 seconds, 16 in all, and both directions step through the same phases with their
 * greens 8 s apart. Timetable turns frame-by-frame readings into timed runs for the tests that
 * check durations.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Game.Tests.Level;
using Kerbside.Game.Traffic;

namespace Kerbside.Game.Tests.Traffic;

public class TrafficLightsTests
{
    /// <summary>
    /// The extra callback runs after the town is built, so heads are added to a scene that already
    /// has its town and bus.
    /// </summary>
    internal static LevelRun Town(Action<Scene> extra) => new(fixture: s => { SmallTown.Build(s, "CityBus"); extra(s); });

    /// <summary>
    /// Red with yellow has to be tested first, or it would be reported as plain red. No lamp at all
    /// gives "dark".
    /// </summary>
    private static string Show((bool red, bool yellow, bool green) l) =>
        l.red && l.yellow ? "red+yellow" : l.red ? "red" : l.yellow ? "yellow" : l.green ? "green" : "dark";

    /// <summary>What a head shows, frame by frame, folded into (state, seconds) runs.</summary>
    private static List<(string show, float seconds)> Timetable(LevelRun run, TrafficLightsEU head, float seconds, Action? eachFrame = null)
    {
        // A run is added only when the next state begins, so the state still showing at the end is
        // left out. A sample that never changes returns an empty list.
        var runs = new List<(string, float)>();
        string? last = null;
        float since = run.Time;
        // The cast rounds down, so the sample can be up to one frame shorter than asked.
        int frames = (int)(seconds / LevelRun.FrameTime);
        for (int i = 0; i < frames; i++)
        {
            run.Frames(1);
            eachFrame?.Invoke();
            var s = Show(SignalRig.Lamps(head));
            if (s != last)
            {
                // The first reading has no predecessor and only starts the clock, so the first run
                // is timed from the end of the first frame.
                if (last != null) runs.Add((last, run.Time - since));
                last = s;
                since = run.Time;
            }
        }
        return runs;
    }

    /// <summary>
    /// Direction 1 starts in the middle of its red, hence 7 s first and 9 s later. Direction 2
    /// turns yellow at 5 s and red at 6 s, while direction 1 leaves red at 7 s, so both are red for
    /// one second between greens. The longer list adds up to 32 s, and the 34 s sample lets its
    /// last entry finish.
    /// </summary>
    [Theory]
    [InlineData(Crossway_Direction.DIRECTION1, "red:7 red+yellow:1 green:5 yellow:1 red:9 red+yellow:1 green:5 yellow:1")]
    [InlineData(Crossway_Direction.DIRECTION2, "green:5 yellow:1 red:9 red+yellow:1 green:5 yellow:1 red:9 red+yellow:1")]
    public void Both_directions_run_the_default_timetable(Crossway_Direction direction, string expected)
    {
        TrafficLightsEU head = null!, other = null!;
        using var run = Town(s =>
        {
            head = SignalRig.Head(s, "Head", new Vector3(0, 0, 0), direction);
            other = SignalRig.Head(s, "Crossing", new Vector3(40, 0, 0), direction == Crossway_Direction.DIRECTION1 ? Crossway_Direction.DIRECTION2 : Crossway_Direction.DIRECTION1);
        });
        var runs = Timetable(run, head, 34f, () =>
        {
            // Whenever one direction may go, the other shows red.
            var a = SignalRig.Lamps(head);
            var b = SignalRig.Lamps(other);
            // Yellow alone still counts as permission to go, red with yellow does not. The other
            // head must then show pure red, not red with yellow.
            if (a.green || (a.yellow && !a.red)) Assert.True(b.red && !b.yellow && !b.green, "the crossing direction is red");
            if (b.green || (b.yellow && !b.red)) Assert.True(a.red && !a.yellow && !a.green, "the crossing direction is red");
        });
        // "red+yellow:1" becomes ("red+yellow", 1). The invariant culture keeps the parsing
        // independent of the machine's regional settings.
        var want = expected.Split(' ').Select(p => p.Split(':')).Select(p => (p[0], float.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture))).ToList();
        // The first run starts with the first frame; the last is cut off by the end of the sample.
        for (int i = 0; i < want.Count; i++)
        {
            // Only the expected entries are compared; a further run at the end of the sample is
            // ignored.
            Assert.Equal(want[i].Item1, runs[i].show);
            Assert.InRange(runs[i].seconds, want[i].Item2 - 0.05f, want[i].Item2 + 0.05f);
        }
    }

    [Fact]
    public void Red_with_yellow_is_not_red_and_a_full_cycle_takes_sixteen_seconds()
    {
        TrafficLightsEU head = null!;
        using var run = Town(s => head = SignalRig.Head(s, "Head", Vector3.Zero, Crossway_Direction.DIRECTION1));
        // Phase 3 is red with yellow for direction 1 and begins 7 s after the start, inside the 10
        // s limit.
        Assert.True(run.Until(() => head.traffic_lights_mode == 3, 10));
        Assert.Equal((true, true, false), SignalRig.Lamps(head));
        Assert.False(head.isRed);
        Assert.False(head.lightStatusRed());
        // The red time reads zero as soon as the head leaves plain red, although its red lamp is
        // still lit.
        Assert.Equal(0f, head.redLightTime);
        Assert.Equal(1, head.getCrosswayDirection());
        Assert.True(run.Until(() => head.traffic_lights_mode == 6, 10));
        Assert.True(head.isRed);
        float start = run.Time;
        // The head is still in phase 6 here, so waiting for 6 directly would return at once.
        // Waiting for phase 5 first forces a whole cycle.
        Assert.True(run.Until(() => head.traffic_lights_mode == 5, 20));
        Assert.True(run.Until(() => head.traffic_lights_mode == 6, 20));
        Assert.InRange(run.Time - start, 15.95f, 16.05f);
        // Red without a break: phases 6, 7, 0, 1, 2.
        Assert.True(run.Until(() => head.traffic_lights_mode == 3, 20));
        Assert.False(head.isRed);
    }

    [Fact]
    public void The_lit_lamp_glows_and_its_light_is_on()
    {
        TrafficLightsEU head = null!;
        using var run = Town(s => head = SignalRig.Head(s, "Head", Vector3.Zero, Crossway_Direction.DIRECTION2, h => h.real_lights_range = 14));
        run.Frames(2);
        var m = head.traffic_light_renderer!.SharedMaterials;
        // Direction 2 starts on green, so slot 4 glows and the green light is on, while slot 2
        // keeps the dark colour.
        Assert.True(m[4].IsKeywordEnabled(Material.EmissionKeyword));
        Assert.False(m[2].IsKeywordEnabled(Material.EmissionKeyword));
        Assert.Equal(TrafficLamps.DarkColor, m[2].Color);
        Assert.True(head.lightsource_green1!.Enabled);
        Assert.False(head.lightsource_red1!.Enabled);
        // The range is applied to a light that is switched off too, so it is right when the lamp
        // comes on.
        Assert.Equal(14f, head.lightsource_red1.Range);
        Assert.Equal(2, head.getCrosswayDirection());
    }

    [Fact]
    public void Out_of_order_blinks_yellow_two_thirds_of_a_second_on_and_off_and_is_never_red()
    {
        TrafficLightsEU head = null!;
        using var run = Town(s => head = SignalRig.Head(s, "Head", Vector3.Zero, Crossway_Direction.DIRECTION1, h => h.traffic_light_out_of_order_mode = true));
        // The callback checks isRed on every frame, not just at the changes.
        var runs = Timetable(run, head, 6f, () => Assert.False(head.isRed));
        Assert.Equal("dark", runs[0].show);
        foreach (var (show, seconds) in runs.Skip(1))
        {
            Assert.Contains(show, new[] { "dark", "yellow" });
            // The margin is wide enough for a change that can only land on a whole frame.
            Assert.InRange(seconds, 2 / 3f - 0.04f, 2 / 3f + 0.04f);
        }
        // Six seconds hold nine stretches of two thirds of a second; the last is cut off and not
        // recorded, which leaves eight.
        Assert.True(runs.Count >= 8);
    }

    [Fact]
    public void A_switched_off_signal_stays_dark()
    {
        TrafficLightsEU head = null!;
        using var run = Town(s => head = SignalRig.Head(s, "Head", Vector3.Zero, Crossway_Direction.DIRECTION1, h => h.traffic_light_active = false));
        // Longer than the 16 s cycle, so a head that was still stepping would have left the dark
        // phase.
        run.Seconds(20);
        Assert.Equal(TrafficLightTable.DarkPhase, head.traffic_lights_mode);
        Assert.Equal((false, false, false), SignalRig.Lamps(head));
        Assert.False(head.isRed);
        Assert.False(head.lightsource_red1!.Enabled);
    }

    [Fact]
    public void Without_real_lights_the_lamp_lights_go_and_the_lamps_still_show()
    {
        TrafficLightsEU head = null!;
        using var run = Town(s => head = SignalRig.Head(s, "Head", Vector3.Zero, Crossway_Direction.DIRECTION1, h => h.use_real_lights = false));
        run.Frames(2);
        // Only the Light behaviour is removed; its node stays in the tree, and the lamp materials
        // carry on showing the phase.
        Assert.Null(head.Node.Find("LightRed1")!.GetBehaviour<Light>());
        Assert.Equal((true, false, false), SignalRig.Lamps(head));
        Assert.True(head.isRed);
    }

    [Fact]
    public void A_double_head_drives_both_sets_of_lamp_lights()
    {
        TrafficLightsEU head = null!;
        using var run = Town(s => head = SignalRig.Head(s, "Head", Vector3.Zero, Crossway_Direction.DIRECTION2, h =>
        {
            h.traffic_light_type_single = false;
            h.cast_shadows = false;
        }, secondSet: true));
        // By now direction 2 shows green, and both sets must agree on it.
        run.Frames(2);
        Assert.True(head.lightsource_green2!.Enabled);
        Assert.False(head.lightsource_red2!.Enabled);
        Assert.Equal(LightShadows.None, head.lightsource_green2.Shadows);
        // Green lasts 5 s from the start, so phase 1, yellow for this direction, arrives within
        // the 7 s limit.
        Assert.True(run.Until(() => head.traffic_lights_mode == 1, 7));
        Assert.True(head.lightsource_yellow1!.Enabled && head.lightsource_yellow2!.Enabled);
        Assert.False(head.lightsource_green2.Enabled);
    }

    /// <summary>
    /// The slots are counted from the end of the material list: green is count - 3, red count - 2
    /// and yellow count - 1. With 6 materials that gives 3, 4 and 5.
    /// </summary>
    [Theory]
    [InlineData(6, 4, 5, 3)]
    [InlineData(7, 5, 6, 4)]
    public void A_US_head_takes_its_lamp_slots_from_its_material_count(int materials, int red, int yellow, int green)
    {
        TrafficLightsUS us = null!;
        TrafficLightsEU eu = null!;
        using var run = Town(s =>
        {
            // A head of the other type in the same direction serves as the reference, so the test
            // needs no timetable of its own.
            eu = SignalRig.Head(s, "Kerb", Vector3.Zero, Crossway_Direction.DIRECTION1);
            var node = s.CreateNode("UsHead");
            node.AddBehaviour<MeshRenderer>().Materials = Enumerable.Range(0, materials).Select(i => new Material(TrafficLamps.DarkColor, "Slot" + i)).ToArray();
            // The lights start switched off, so one found on later was switched on by the head.
            foreach (var lamp in new[] { "LightRed1", "LightYellow1", "LightGreen1" }) s.CreateNode(lamp, node).AddBehaviour<Light>().Enabled = false;
            // Added last, when the renderer's materials and the lamp nodes it depends on exist.
            us = (TrafficLightsUS)node.AddBehaviour(new TrafficLightsUS { crossway_direction = Crossway_Direction.DIRECTION1 });
        });
        Assert.Equal((red, yellow, green), (us.lightindex_red, us.lightindex_yellow, us.lightindex_green));
        var m = us.traffic_light_renderer!.SharedMaterials;
        // Compares the two heads every 10 frames, 120 times in all, to catch a drift as well as a
        // wrong start.
        for (int f = 0; f < 20 * 60; f += 10)
        {
            run.Frames(10);
            Assert.Equal(eu.traffic_lights_mode, us.traffic_lights_mode);
            // The lit slots are read from the material colours, using the expected slot numbers
            // and not the head's own.
            Assert.Equal(SignalRig.Lamps(eu), (m[red].Color == TrafficLamps.LitColor, m[yellow].Color == TrafficLamps.LitColor, m[green].Color == TrafficLamps.LitColor));
            Assert.Equal(SignalRig.Lamps(eu).red, us.lightsource_red1!.Enabled);
        }
    }
}
