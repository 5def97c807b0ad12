/*
 * Measures driving by playing a level and comparing readings with numeric ranges, so a change to
 * the tuning of a bus can move a result out of its range. The braking test uses stop, which starts
 * a new level for each pedal position. The others hold keys, or take the pedals over with
 * pedalsByHand and then set the mobile inputs again before each frame.
 */
using System.Numerics;
using Kerbside.Engine.Input;
using Kerbside.Engine.Physics;
using Kerbside.Game.Bus;
using Kerbside.Game.Cameras;
using Kerbside.Game.Tests.Dashboard;
using Kerbside.Game.Tests.Level;

namespace Kerbside.Game.Tests.Bus;

/// <summary>How the buses drive: a progressive brake, kinds that differ, an articulated joint with a stop, the cab head.</summary>
public class BusFeelTests
{
    private static float speed(LevelRun run) => run.Bus().GetBehaviour<PhysicsBody>()!.Velocity.Length();

    /// <summary>The pedals handed to the test: gas and brake held where the test puts them.</summary>
    private static InputManager pedalsByHand(LevelRun run)
    {
        run.Scene.FindObjectOfType<GasPedal>()!.Enabled = false;
        run.Scene.FindObjectOfType<BrakePedal>()!.Enabled = false;
        return run.Input();
    }

    /// <summary>From 50 km/h with the gas off and the brake held at <paramref name="pedal"/>: the brake's own mean
    /// deceleration (beyond the drivetrain's coasting drag of a quarter of the speed per second) and whether a braked wheel locked.</summary>
    private static (float brake, float mean, bool locked) stop(float pedal)
    {
        using var run = BusDashboardTests.Level();
        var input = pedalsByHand(run);
        // The gas is set inside the condition, so it is renewed at each check until the bus
        // reaches 50 km/h, about 13.9 m/s.
        Assert.True(run.Until(() => { input.gasInputMobile = 1; return speed(run) >= 50f / 3.6f; }, 20f));
        var from = run.Bus().Node.Position;
        float v0 = speed(run), t = 0;
        bool locked = false;
        while (speed(run) > 0.05f && t < 15f)
        {
            input.gasInputMobile = 0;
            input.brakeInputMobile = pedal;
            run.Frames(1);
            t += LevelRun.FrameTime;
            // A rear wheel counts as locked when its rim moves at less than half the road speed:
            // at 10 m/s, below 5 m/s. Under 2 m/s nothing is judged, so the last moments before
            // rest cannot count as a lock.
            if (speed(run) > 2f)
                foreach (var w in run.Bus().m_Wheels)
                    if (w.Node.LocalPosition.Z < 0 && MathF.Abs(w.angularVelocity) * w.radius < 0.5f * speed(run)) locked = true;
        }
        float metres = run.Travelled(from);
        // A drag of a quarter of the speed per second, summed over the stop, takes away a quarter
        // of the distance in m/s. From 13.9 m/s over 15 m in 2.2 s, drag accounts for 3.75 m/s, so
        // the brake's share is 10.15 / 2.2 = 4.6 m/s² and the mean is 6.3 m/s².
        return ((v0 - 0.25f * metres) / t, v0 / t, locked);
    }

    [Fact]
    public void The_service_brake_is_progressive_and_holds_its_grip_to_full_pedal()
    {
        var quarter = stop(0.25f);
        var half = stop(0.5f);
        var forty = stop(0.4f);
        var full = stop(1f);
        Assert.InRange(quarter.brake, 0.8f, 1.8f);
        Assert.InRange(half.brake, 1.8f, 3f);
        Assert.InRange(full.brake, 3.8f, 5.5f);
        // A full stop from 50 km/h, the drag included, decelerates at 6 to 7 m/s².
        Assert.InRange(full.mean, 5.7f, 7f);
        Assert.False(forty.locked);
        Assert.False(half.locked);
        Assert.False(full.locked);
    }

    [Fact]
    public void The_midibus_pulls_away_quickest_and_the_articulated_bus_slowest()
    {
        var times = new float[4];
        for (int bus = 0; bus < 4; bus++)
        {
            using var run = BusDashboardTests.Level(bus);
            run.Hold(Key.W);
            float start = run.Time;
            Assert.True(run.Until(() => run.Bus().currentSpeed >= 50f, 15f));
            times[bus] = run.Time - start;
        }
        // City bus, midibus, coach, articulated bus.
        Assert.True(times[1] < times[0] && times[0] < times[2] && times[2] < times[3], string.Join(", ", times));
        Assert.All(times, t => Assert.InRange(t, 5f, 11f));
    }

    [Theory]
    [InlineData(1, 90f)]
    [InlineData(2, 55.89f)]
    public void At_top_speed_the_rev_counter_reads_a_diesel_s_revolutions_under_the_red_line(int display, float top)
    {
        using var run = BusDashboardTests.Level(speedDisplay: display);
        run.Hold(Key.W);
        run.Seconds(30f);
        var gui = run.Bus().automotiveGUI!;
        // The expected speed is in the unit of the chosen display: 55.89 is 90 × 0.621, the same
        // road speed in miles per hour.
        Assert.InRange(run.Bus().currentSpeed, top * 0.97f, top * 1.03f);
        Assert.InRange(gui.engine, 2000f, 2500f);
        Assert.False(gui.temperatureIsOn);
    }

    [Fact]
    public void Reversing_with_a_little_steering_folds_the_articulated_bus_only_to_its_joint_s_stop()
    {
        using var run = BusDashboardTests.Level(3);
        var front = run.Bus().Node.GetBehaviour<ArticulatedBus>()!;
        var joint = front.rearBody!.GetBehaviour<ArticulatedJoint>()!;
        run.Tap(Key.G);
        var input = pedalsByHand(run);
        float worst = 0;
        for (int i = 0; i < 60 * 10; i++)
        {
            input.gasInputMobile = 1;
            input.brakeInputMobile = 0;
            input.steeringInputMobile = 0.3f;
            run.Frames(1);
            // The angle comes from the dot product of the two forward directions. Rounding can
            // push that product just past 1, where Acos would give NaN, hence the clamp.
            float between = MathF.Acos(Math.Clamp(Vector3.Dot(front.rearBody.Forward, front.Node.Forward), -1f, 1f)) * 180f / MathF.PI;
            worst = MathF.Max(worst, between);
        }
        Assert.True(run.Bus().currentSpeed > 3f);
        // Folded up to the joint's stop at about 50°, never through the front section.
        Assert.Equal(50f, joint.foldLimit);
        // The lower bound proves that the bus really folded as far as the stop; the upper one
        // allows half a degree of overshoot.
        Assert.InRange(worst, 45f, 50.5f);
        Assert.InRange(MathF.Abs(joint.foldAngle), 45f, 50.5f);
        Assert.True(Vector3.Distance(front.rearBody.Position, front.rearBodyPosition!.Position) < 0.05f);
    }

    [Fact]
    public void Entering_the_cab_at_full_lock_the_driver_looks_ahead_not_down_at_the_bus()
    {
        using var run = BusDashboardTests.Level();
        var head = run.Bus().Node.Find("CamRig/CamDriverPosition")!;
        var rest = head.GetBehaviour<RotateCamera>()!.defaultRotX;
        run.Hold(Key.D);
        run.Seconds(1f);
        run.Tap(Key.Tab);
        run.Tap(Key.Tab);
        Assert.Equal(3, run.Manager.activeCamIndex);
        run.Seconds(1f);
        var e = head.LocalEulerAngles;
        // Euler angles above 180 are turned into negative ones, so 355 reads as -5 and can be
        // compared with a range around zero.
        float pitch = e.X > 180 ? e.X - 360 : e.X, yaw = e.Y > 180 ? e.Y - 360 : e.Y;
        Assert.Equal(rest, pitch, 0.5f);
        // The head may turn a little to the side of the curve, while its pitch stays at the rest
        // value and its roll at zero.
        Assert.InRange(yaw, 1f, 22f);
        Assert.Equal(0f, e.Z > 180 ? e.Z - 360 : e.Z, 0.5f);
    }
}
