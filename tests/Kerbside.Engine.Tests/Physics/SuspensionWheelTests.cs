/*
 * Checks the suspension wheels by driving a simulated 12 t bus over flat or tilted ground and
 * comparing its motion with figures worked out by hand. A test gets a fresh world and bus from
 * Rig, sets torque, brake and steering through the bus's Drive, advances time with Frames or
 * Seconds, then reads the body and the wheels. The inputs stay on the wheels until they are next
 * set, so one call can cover seconds of simulation. A frame is a sixtieth of a second, and several
 * tests let the bus settle first so that its small drop at the start does not colour the result.
 */
using System.Numerics;
using Kerbside.Engine.Tests.Core;
using static Kerbside.Engine.Tests.Physics.PhysicsScenes;

namespace Kerbside.Engine.Tests.Physics;

public class SuspensionWheelTests
{
    /// <summary>
    /// The scene callback fills in the bus while the world is being constructed, so the null
    /// placeholder is gone by the time the pair is returned.
    /// </summary>
    private static (TestWorld w, TestBus bus) Rig(float gradePercent = 0)
    {
        TestBus bus = null!;
        var w = new TestWorld(s =>
        {
            var g = Ground(s, size: 2000f);
            // The negative angle about X lifts the ground toward +Z, so the bus faces uphill. A
            // grade of 8 gives atan(0.08), about 4.6 degrees.
            if (gradePercent != 0)
                g.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.Atan(gradePercent / 100f));
            bus = TestBus.Build(s, new Vector3(0, 0.02f, 0));
        });
        return (w, bus);
    }

    /// <summary>Full throttle (the drivetrain's launch torque per rear wheel) until the bus is at <paramref name="speed"/>.</summary>
    private static void RunUpTo(TestWorld w, TestBus bus, float speed)
    {
        bus.Drive(1350);
        // The cap of 3000 frames, 50 s, ends the loop if the bus never gets there; the assertion
        // then reports the speed it did reach.
        for (int i = 0; i < 3000 && bus.ForwardSpeed < speed; i++) w.Frames(1);
        Assert.True(bus.ForwardSpeed >= speed, $"only reached {bus.ForwardSpeed} m/s");
    }

    [Fact]
    public void A_parked_bus_settles_level_on_its_springs_and_does_not_creep()
    {
        var (w, bus) = Rig();
        w.Seconds(2f);
        var settled = bus.Node.Position;
        w.Seconds(10f);
        var drift = bus.Node.Position - settled;
        Assert.True(new Vector2(drift.X, drift.Z).Length() < 1e-3f, $"crept {drift}");
        Assert.True(bus.Speed < 1e-3f, $"still moving at {bus.Speed}");
        Assert.True(bus.Node.Up.Y > 0.9999f, $"leaning {bus.Node.Up}");
        // The springs carry the weight at their targets: the chassis stands where it was built.
        Assert.InRange(bus.Node.Position.Y, -0.02f, 0.02f);
        Assert.Equal(12000f, bus.All.Sum(x => x.sprungMass), 1);
        // Loaded with passengers, the springs carry the new weight.
        bus.Body.Mass = 15000f;
        // Read as N/m, the six spring rates add up to 636000, so 3 t more would sag a plain spring
        // by about 4.6 cm. The 2 cm range below therefore fails unless the support follows the
        // sprung mass.
        w.Seconds(2f);
        Assert.Equal(15000f, bus.All.Sum(x => x.sprungMass), 1);
        Assert.InRange(bus.Node.Position.Y, -0.02f, 0.02f);
        // With the centre of mass 0.39 m behind the origin, the rear axle bears 3.79 / 5.9 of the
        // weight, about 64%. Shared by four wheels that is roughly 0.9 of a front wheel's load.
        Assert.True(bus.Rear[0].sprungMass > bus.Front[0].sprungMass * 0.8f, "rear axle carries the engine");
        foreach (var wheel in bus.All)
        {
            Assert.True(wheel.isGrounded);
            Assert.True(wheel.GetGroundHit(out var hit));
            Assert.Equal("Ground", hit.collider.Node.Name);
            Assert.True(Vector3.Distance(hit.normal, Vector3.UnitY) < 1e-3f);
            Assert.InRange(hit.force, wheel.sprungMass * 9.81f * 0.9f, wheel.sprungMass * 9.81f * 1.1f);
            wheel.GetWorldPose(out var pos, out _);
            Assert.InRange(pos.Y, TestBus.WheelRadius - 0.02f, TestBus.WheelRadius + 0.02f);
        }
    }

    [Theory]
    [InlineData(1350f, 1)]
    [InlineData(-1350f, -1)]
    public void Motor_torque_pulls_away_and_the_wheels_roll_at_ground_speed(float torque, int direction)
    {
        var (w, bus) = Rig();
        w.Seconds(1f);
        bus.Drive(torque);
        w.Seconds(8f);
        // Multiplying by the direction makes speed positive in both cases, so forward and reverse
        // share one range.
        float v = bus.ForwardSpeed * direction;
        // About 0.8 m/s² for 12 t on four driven wheels of 0.48 m.
        Assert.InRange(v, 5f, 8f);
        Assert.True(bus.Rear[0].GetGroundHit(out var hit));
        Assert.True(hit.forwardSlip * direction < 0, $"a driven tyre slips backwards: {hit.forwardSlip}");
        Assert.True(MathF.Abs(bus.Node.Position.X) < 0.05f, $"wandered to {bus.Node.Position}");

        bus.Drive(0);
        w.Seconds(1f);
        float rolling = bus.ForwardSpeed / (2 * MathF.PI * TestBus.WheelRadius) * 60f;
        // The tolerance is 1% of the rolling rpm, taken as an absolute value because rpm is
        // negative in reverse.
        foreach (var wheel in bus.All) Assert.Equal(rolling, wheel.rpm, MathF.Abs(rolling) * 0.01f);
        // Rolling resistance and nothing else slows a coasting bus.
        Assert.InRange(v - bus.ForwardSpeed * direction, 0.02f, 0.3f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(8f)]
    [InlineData(12f)]
    public void Brake_torque_stops_the_bus_and_holds_it(float gradePercent)
    {
        var (w, bus) = Rig(gradePercent);
        // On the flat it stops from 8 m/s; on a grade it is parked there.
        if (gradePercent == 0)
        {
            w.Seconds(1f);
            RunUpTo(w, bus, 8f);
        }
        bus.Drive(0, 50000);
        w.Seconds(6f);
        Assert.True(bus.Speed < 0.01f, $"still at {bus.Speed} m/s");
        // Exact zero is meant here: the brake must lock the wheels, not leave them turning slowly.
        Assert.All(bus.Rear, x => Assert.Equal(0f, x.rpm));
        var held = bus.Node.Position;
        w.Seconds(20f);
        Assert.True(Vector3.Distance(bus.Node.Position, held) < 2e-3f, $"crept {bus.Node.Position - held}");
        if (gradePercent == 0) return;
        // Released on the grade, it rolls back down.
        bus.Drive(0);
        w.Seconds(2f);
        // Downhill is backwards for this bus. Even the 8% grade pulls at about 0.78 m/s², which
        // allows some 1.5 m/s in two seconds.
        Assert.True(bus.ForwardSpeed < -0.5f, $"rolling at {bus.ForwardSpeed}");
    }

    [Fact]
    public void A_hard_stop_from_speed_out_of_a_bend_keeps_the_bus_pointing_ahead()
    {
        var (w, bus) = Rig();
        // The drivetrain's sub-steps: five below 10 m/s, one above.
        bus.Rear[0].ConfigureVehicleSubsteps(10f, 5, 1);
        w.Seconds(1f);
        bus.Drive(4000);
        // RunUpTo would put the torque back to 1350, so the run-up is repeated here with 4000
        // still applied.
        for (int i = 0; i < 3000 && bus.ForwardSpeed < 20f; i++) w.Frames(1);
        bus.Drive(0, 0, 4f);
        w.Seconds(1f);
        float heading = bus.YawDegrees;
        // Leaving out the steer argument straightens the front wheels as the rear brakes come on,
        // so any later turn comes from the braking itself.
        bus.Drive(0, 50000);
        w.Seconds(9f);
        Assert.True(bus.Speed < 0.01f, $"still at {bus.Speed}");
        Assert.True(MathF.Abs(bus.YawDegrees - heading) < 5f, $"turned from {heading} to {bus.YawDegrees}");
        Assert.True(bus.Node.Up.Y > 0.999f);
    }

    [Theory]
    [InlineData(8.3f, 12f)]
    [InlineData(5f, 45f)]
    [InlineData(5f, -45f)]
    public void Steering_turns_the_bus_toward_the_steer_angle(float speed, float steer)
    {
        var (w, bus) = Rig();
        w.Seconds(1f);
        RunUpTo(w, bus, speed);
        for (int i = 0; i < 300; i++)
        {
            // Throttle is switched on only below the wanted speed, because cornering keeps slowing
            // the bus and the radius check needs a steady turn.
            bus.Drive(bus.ForwardSpeed < speed ? 3000 : 0, 0, steer);
            w.Frames(1);
        }
        float yawRate = bus.Body.AngularVelocity.Y;
        Assert.Equal(MathF.Sign(steer), MathF.Sign(yawRate));
        // Close to the geometric radius (wheelbase / tan(steer)), a little wider as the tyres slip.
        float geometric = 5.9f / MathF.Tan(MathF.Abs(steer) * MathF.PI / 180f);
        float radius = bus.Speed / MathF.Abs(yawRate);
        Assert.InRange(radius, geometric * 0.95f, geometric * 1.5f);
        Assert.True(bus.Node.Up.Y > 0.99f, $"leaning {bus.Node.Up}");
    }

    [Theory]
    [InlineData(8f)]
    [InlineData(11f)]
    public void Full_lock_at_town_speed_never_tips_the_bus(float speed)
    {
        var (w, bus) = Rig();
        w.Seconds(1f);
        RunUpTo(w, bus, speed);
        float lowest = 1f;
        for (int i = 0; i < 300; i++)
        {
            bus.Drive(0, 0, 45f);
            w.Frames(1);
            // The worst frame counts, not the last, since the bus could lean and recover within
            // the loop. A limit of 0.97 is a lean of about 14 degrees.
            lowest = MathF.Min(lowest, bus.Node.Up.Y);
        }
        Assert.True(lowest > 0.97f, $"leaned to {lowest}");
        Assert.True(bus.All.Count(x => x.isGrounded) == 6, "a wheel lifted");
        Assert.True(bus.Body.AngularVelocity.Y > 0.2f, "it should still be turning");
    }

    [Fact]
    public void A_wheel_in_the_air_hangs_at_full_travel_and_spins_freely()
    {
        var (w, bus) = Rig();
        bus.Node.Position = new Vector3(0, 5, 0);
        // Without gravity the bus stays up at 5 m, out of the wheels' reach of the ground, for the
        // whole test.
        bus.Body.UseGravity = false;
        w.Frames(3);
        var wheel = bus.Rear[0];
        Assert.False(wheel.isGrounded);
        Assert.False(wheel.GetGroundHit(out _));
        wheel.GetWorldPose(out var pos, out _);
        Assert.Equal(wheel.Node.Position.Y - wheel.suspensionDistance, pos.Y, 3);
        wheel.motorTorque = 100f;
        w.Seconds(1f);
        Assert.True(wheel.rpm > 10f, $"rpm {wheel.rpm}");
        wheel.motorTorque = 0;
        wheel.brakeTorque = 1000f;
        w.Seconds(0.5f);
        // The brake has to stop the wheel at exactly zero and not drive it past into reverse.
        Assert.Equal(0f, wheel.rpm);
    }

    [Fact]
    public void On_a_kinematic_body_the_wheels_stand_on_the_ground_and_roll_with_it()
    {
        var (w, bus) = Rig();
        bus.Body.IsKinematic = true;
        w.Frames(3);
        Assert.All(bus.All, x => Assert.True(x.isGrounded));
        bus.Rear[0].GetWorldPose(out var pos, out _);
        Assert.InRange(pos.Y, TestBus.WheelRadius - 0.03f, TestBus.WheelRadius + 0.03f);
        // Carried forward at 2 m/s by the game.
        for (int i = 0; i < 60; i++) { bus.Node.Position += new Vector3(0, 0, 2f / 60f); w.Frames(1); }
        float rolling = 2f / (2 * MathF.PI * TestBus.WheelRadius) * 60f;
        // At 2 m/s the wheel should turn at about 39.8 rpm. The wide range, about 20 to 64, asks
        // only that it roll forward at roughly ground speed.
        Assert.InRange(bus.Rear[0].rpm, rolling * 0.5f, rolling * 1.6f);
    }
}
