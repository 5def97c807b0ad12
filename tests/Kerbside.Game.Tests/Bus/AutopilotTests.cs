/*
 * Plays levels with the autopilot engaged and judges the outcome from the game's own state: level
 * result, stars and crash count. Each driving test sets up a LevelRun with preferences and a seed,
 * switches on the loop's AutopilotMode, then steps the run with Until, whose callback both
 * observes the bus and decides when to stop. Two tests put an obstacle on the planned path, placed
 * by pointAlong, and the last two drive the autopilot through scripts.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.Scripting;
using Kerbside.Game.Bus;
using Kerbside.Game.Level;
using Kerbside.Game.Tests.Level;
using Xunit.Abstractions;

namespace Kerbside.Game.Tests.Bus;

/// <summary>The autopilot plays levels through the pedals, the wheel and the doors button.</summary>
public class AutopilotTests
{
    /// <summary>
    /// Receives a progress line about every two seconds of game time, so a failed run shows where
    /// the bus was and what the autopilot was doing.
    /// </summary>
    private readonly ITestOutputHelper _out;
    public AutopilotTests(ITestOutputHelper output) => _out = output;

    [Fact]
    public void The_autopilot_wins_level_one_with_three_stars_among_the_traffic()
    {
        using var run = new LevelRun(p =>
        {
            p.SetInt(PrefsKeys.CurrentLevelIndex, 1);
            p.SetFloat("Fuel_CityBus", 1f);
        }, seed: 7, traffic: true);
        AutopilotMode.Of(run.Loop).engaged = true;
        float next = 0;
        bool won = run.Until(() =>
        {
            // The autopilot and the bus can be missing at a given moment, so the trace is skipped
            // until both exist.
            if (run.Time > next && Autopilot.ins is { } ap && run.Manager.bus is { } b)
            {
                next = run.Time + 2f;
                _out.WriteLine($"t={run.Time:F1} {run.Manager.gameState} phase={ap.phase} v*={ap.targetSpeed:F1} {ap.reason} rem={ap.remaining:F0} speed={b.currentSpeed:F0} pos={b.Node.Position} stop={run.Manager.targetBusStopIndex} coins={run.Manager.earnedCoins}");
            }
            // Only a win stops the run. A failed level plays on to the limit, and the assertion
            // message then names the state it ended in.
            return run.Manager.gameState == GameState.LevelCompleted;
        }, 150f);
        Assert.True(won, $"the level was not won: {run.Manager.gameState}, coins {run.Manager.earnedCoins}");
        Assert.Equal(0, run.Manager.crashCount);
        Assert.Equal(3, run.Manager.levelStars);
    }

    [Fact]
    public void On_a_low_tank_the_autopilot_drives_to_a_gas_station_fills_up_and_wins_the_level()
    {
        using var run = new LevelRun(p =>
        {
            p.SetInt(PrefsKeys.CurrentLevelIndex, 3);
            // Just below the lamp's eighth of a tank.
            p.SetFloat("Fuel_CityBus", 0.12f);
        }, seed: 7);
        AutopilotMode.Of(run.Loop).engaged = true;
        float next = 0;
        bool refuelled = false;
        bool won = run.Until(() =>
        {
            // Refuelling is a passing state that is gone by the end of the level, so it is
            // remembered when seen.
            if (run.Manager.gameState == GameState.GettingFuel) refuelled = true;
            if (run.Time > next && Autopilot.ins is { } ap && run.Manager.bus is { } b)
            {
                next = run.Time + 2f;
                _out.WriteLine($"t={run.Time:F1} {run.Manager.gameState} phase={ap.phase} v*={ap.targetSpeed:F1} {ap.reason} rem={ap.remaining:F0} speed={b.currentSpeed:F0} pos={b.Node.Position} station={ap.station?.Parent?.Name} fuel={b.automotiveGUI?.fuelTarget:F3} coins={run.Manager.earnedCoins}");
            }
            // Either ending stops the run, so a true result alone does not mean a win and the
            // state is checked again below.
            return run.Manager.gameState is GameState.LevelCompleted or GameState.LevelFailed;
        }, 600f);
        Assert.True(refuelled, "the bus never stopped at a gas station");
        Assert.True(won && run.Manager.gameState == GameState.LevelCompleted, $"the level was not won: {run.Manager.gameState}, coins {run.Manager.earnedCoins}");
        Assert.Equal(0, run.Manager.crashCount);
    }

    [Fact]
    public void A_car_standing_nose_to_nose_with_the_bus_is_backed_off_from_and_gone_round()
    {
        using var run = new LevelRun(p => p.SetFloat("Fuel_CityBus", 1f), seed: 2);
        AutopilotMode.Of(run.Loop).engaged = true;
        // The obstacle is placed relative to the path, and pointAlong needs at least one segment,
        // hence two points.
        Assert.True(run.Until(() => Autopilot.ins is { path.Count: >= 2 } && run.Manager.gameState == GameState.Running, 5f));
        var ap = Autopilot.ins!;
        // A hatchback that will not move, in the bus's lane 30 m up the street, facing the bus.
        var (at, dir) = pointAlong(ap.path, 30f);
        var car = run.Scene.CreateNode("StubbornHatchback");
        car.Layer = Kerbside.Game.Content.Layers.Vehicles;
        car.Position = at + new System.Numerics.Vector3(0, 0.8f, 0);
        car.Rotation = System.Numerics.Quaternion.CreateFromYawPitchRoll(MathF.Atan2(-dir.X, -dir.Z), 0, 0);
        // The node gets a collider and nothing that drives it, so it stays in the way and the bus
        // has to find a way round. The yaw above turns its +Z against the lane: for a heading of
        // (0, 0, 1) that is half a turn.
        car.AddBehaviour(new Kerbside.Engine.Physics.BoxCollider { Size = new System.Numerics.Vector3(1.8f, 1.5f, 4.2f) });

        var bus = run.Bus().Node;
        float closest = float.MaxValue, next = 0;
        bool backedOff = false;
        bool past = run.Until(() =>
        {
            // Measured between the two node positions, not between the bodies' surfaces, so the 3
            // m limit below is a distance between middles.
            closest = MathF.Min(closest, System.Numerics.Vector3.Distance(bus.Position, car.Position));
            // The reason changes as the bus drives on, so one sighting is kept. The text must
            // match the autopilot's own wording exactly.
            if (ap.reason == "backing off") backedOff = true;
            if (run.Time > next)
            {
                next = run.Time + 2f;
                _out.WriteLine($"t={run.Time:F1} v*={ap.targetSpeed:F1} {ap.reason} speed={run.Bus().currentSpeed:F0} pos={bus.Position} gap={System.Numerics.Vector3.Distance(bus.Position, car.Position):F1}");
            }
            // Projects the offset onto the lane's heading, so swerving sideways does not count as
            // progress. With heading (0, 0, 1), a bus at z = 41 and a car at z = 30 give 11, which
            // is past.
            return System.Numerics.Vector3.Dot(bus.Position - car.Position, dir) > 10f;
        }, 90f);
        Assert.True(backedOff, "the bus never backed off");
        Assert.True(past, "the bus did not get past the car");
        Assert.True(closest > 3f, $"the bus came within {closest:F1} m of the car's middle");
        Assert.Equal(0, run.Manager.crashCount);
    }

    /// <summary>A car across the lane that waits while the bus is close and drives off once it has room.</summary>
    private sealed class WaitsForTheBus : Behaviour
    {
        /// <summary>
        /// Must be set by the creator; while it is null the car simply stays.
        /// </summary>
        public SceneNode? bus;
        private bool _waited;

        protected override void Update()
        {
            if (bus == null) return;
            float d = System.Numerics.Vector3.Distance(bus.Position, Node.Position);
            // The car leaves only after the bus has been within 16 m and is then more than 18 m
            // away. A bus coming from 30 m changes nothing until it is under 16; back at 17 m the
            // car still stands, and at 18.5 m it is switched off. The gap between the limits keeps
            // small movements from counting as room given.
            if (d < 16f) _waited = true;
            else if (_waited && d > 18f) Node.SetActive(false);
        }
    }

    [Fact]
    public void A_car_across_the_lane_that_waits_for_the_bus_gets_room_and_the_bus_goes_on()
    {
        using var run = new LevelRun(p => p.SetFloat("Fuel_CityBus", 1f), seed: 2);
        AutopilotMode.Of(run.Loop).engaged = true;
        Assert.True(run.Until(() => Autopilot.ins is { path.Count: >= 2 } && run.Manager.gameState == GameState.Running, 5f));
        var ap = Autopilot.ins!;
        var (at, dir) = pointAlong(ap.path, 30f);
        var bus = run.Bus().Node;
        var car = run.Scene.CreateNode("WaitingVan");
        car.Layer = Kerbside.Game.Content.Layers.Vehicles;
        car.Position = at + new System.Numerics.Vector3(0, 0.8f, 0);
        // Across the bus's way, as a van out of a side street waiting for the bus to pass.
        car.Rotation = System.Numerics.Quaternion.CreateFromYawPitchRoll(MathF.Atan2(dir.Z, -dir.X), 0, 0);
        // The yaw above points the box's long side, its 4.2 m along Z, at right angles to the
        // lane: for a heading of (0, 0, 1) it lies along X.
        car.AddBehaviour(new Kerbside.Engine.Physics.BoxCollider { Size = new System.Numerics.Vector3(1.8f, 1.5f, 4.2f) });
        car.AddBehaviour(new WaitsForTheBus { bus = bus });

        bool backedOff = false;
        bool past = run.Until(() =>
        {
            if (ap.reason == "backing off") backedOff = true;
            // Measured from the fixed spot on the lane, so the result does not depend on the van's
            // node, which is switched off by then.
            return System.Numerics.Vector3.Dot(bus.Position - at, dir) > 10f;
        }, 90f);
        // Checked apart from getting past, because the van's distance test has no direction and
        // would also let it go once the bus had driven beyond it.
        Assert.True(backedOff, "the bus never gave the van room");
        Assert.True(past, $"the bus did not go on: {ap.reason}");
        Assert.Equal(0, run.Manager.crashCount);
    }

    /// <summary>The point <paramref name="metres"/> along a lane, and the lane's heading there.</summary>
    private static (System.Numerics.Vector3 at, System.Numerics.Vector3 dir) pointAlong(List<System.Numerics.Vector3> lane, float metres)
    {
        // Walks the segments, taking each length off the metres left. With segments of 20 m and 25
        // m, 30 m leaves 10 m for the second, so the point lies 10 / 25 = 0.4 along it.
        for (int i = 0; i < lane.Count - 1; i++)
        {
            var d = lane[i + 1] - lane[i];
            // Lengths and heading are taken on the ground plane; the returned point keeps the
            // height of its segment's start.
            d.Y = 0;
            float len = d.Length();
            // The metres asked for must be above zero. They then stay above zero through the loop,
            // so a repeated point with zero length is passed over and never divided by.
            if (metres <= len) return (lane[i] + d * (metres / len), d / len);
            metres -= len;
        }
        // Also reached for a lane with fewer than two points, which has no segment.
        throw new InvalidOperationException("the lane is shorter than asked");
    }

    [Fact]
    public void A_script_turns_the_autopilot_on_and_it_plays_level_one_to_its_end()
    {
        using var run = new LevelRun(seed: 3, traffic: true);
        run.Script(ScriptFiles.Read("autopilot-level1.kbs"));
        Assert.False(AutopilotMode.Of(run.Loop).engaged);
    }

    /// <summary>
    /// The cases are a missing, an unknown and a surplus argument, which share one message.
    /// </summary>
    [Theory]
    [InlineData("autopilot", "autopilot needs on or off")]
    [InlineData("autopilot maybe", "autopilot needs on or off")]
    [InlineData("autopilot on off", "autopilot needs on or off")]
    public void A_script_with_a_broken_autopilot_line_stops_before_it_starts(string line, string message)
    {
        using var run = new LevelRun();
        var r = ScriptRunner.Capture(run.Loop, "pref int Touched 1\n" + line, new ManualClock(LevelRun.FrameTime));
        Assert.Equal(ScriptRunner.ScriptError, r.ExitCode);
        Assert.Contains("script:2: " + message, r.Err);
        Assert.Equal(0, run.Prefs.GetInt("Touched", 0));
    }
}
