/*
 * Drives the bus on flat ground and checks what the drivetrain makes of pedals, gear and steering:
 * torque, the brake latch, top speed, reversing, brake lamps and turn signals. The drive helper
 * prepares a running level with a full tank, and every test starts from it. Tests hold keys, wait
 * for a time or until a speed is reached, then read the WheelDrive state, a rear wheel's torques
 * or the distance travelled. Pedals ramp rather than switch, so the length of a key press decides
 * how far the pedal goes and whether the latch opens.
 */
using System.Numerics;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Engine.Input;
using Kerbside.Game.Level;
using Kerbside.Game.Tests.Level;

namespace Kerbside.Game.Tests.Bus;

public class DrivetrainTests
{
    /// <summary>The level on flat ground with a full tank (the dashboard burns fuel as the bus drives).</summary>
    private static LevelRun drive(Action<Kerbside.Engine.Storage.PrefsStore>? prefs = null)
    {
        // The fuel is written first and the test's own settings after it, so a test can override
        // the tank. The caller owns the returned run and disposes it.
        var run = new LevelRun(p =>
        {
            p.SetFloat("Fuel_CityBus", 1f);
            prefs?.Invoke(p);
        });
        run.OnFlatGround();
        run.Running();
        return run;
    }

    [Fact]
    public void Holding_the_gas_pulls_away_past_the_latch_and_triples_the_torque_only_at_full_gas()
    {
        using var run = drive();
        var bus = run.Bus();
        var wheel = run.RearWheel();
        Assert.True(bus.brakesOn);
        run.Hold(Key.W);

        var seen = new List<(float gas, float torque, float speed, bool latched)>();
        // Frames and physics steps do not run one to one, so the step count tells whether a frame
        // moved the drivetrain.
        int steps = run.Loop.Time.FixedStepCount;
        for (int i = 0; i < 150; i++)
        {
            // Read before the frame, because the torque set during the frame is compared with the
            // pedal as it stood when the frame began.
            float gas = run.Input().gasInputMobile;
            run.Frames(1);
            // Without a new physics step the torque is still that of an earlier pedal value, and
            // the sample would not match.
            if (run.Loop.Time.FixedStepCount == steps) continue;
            steps = run.Loop.Time.FixedStepCount;
            seen.Add((gas, wheel.motorTorque, bus.currentSpeed, bus.brakesOn));
        }

        // Up to nine tenths the brake latch set at the start holds the bus; past it the gas drives,
        // in proportion, until the pedal is down at exactly 1.0, and then with three times the torque.
        foreach (var (gas, torque, speed, latched) in seen)
        {
            if (gas <= 0.9f) Assert.True(latched);
            if (gas > 0.9f && gas < 1f) Assert.Equal(bus.maxTorque * gas, torque, 0.01f);
            // The tripled torque is only checked below 35, since the drive has to ease off
            // somewhere on the way to top speed.
            if (gas == 1f && speed < 35f) Assert.Equal(3 * bus.maxTorque, torque, 0.01f);
        }
        // The loop above checks nothing if no sample meets its conditions; this makes sure full
        // gas with triple torque did occur.
        Assert.Contains(seen, s => s.gas == 1f && s.torque == 3 * bus.maxTorque);
        Assert.False(bus.brakesOn);
        Assert.True(bus.currentSpeed > 5f);
    }

    [Theory]
    [InlineData(1, 90f)]
    [InlineData(2, 55.89f)]
    public void Full_gas_tops_out_at_the_top_speed_in_the_shown_unit(int display, float top)
    {
        // Display 2 shows the same speeds times 0.621: 90 becomes 55.89, and the 50 mark used
        // below becomes 31.05.
        using var run = drive(p => p.SetInt("SpeedDisplay", display));
        var bus = run.Bus();
        run.Hold(Key.W);
        float fastest = 0;
        // Stays at -1 if the mark is never reached, which then fails the range check at the end.
        float fiftyAt = -1;
        float start = run.Time;
        while (run.Time - start < 45f)
        {
            run.Frames(1);
            fastest = MathF.Max(fastest, bus.currentSpeed);
            if (fiftyAt < 0 && bus.currentSpeed >= (display == 1 ? 50f : 31.05f)) fiftyAt = run.Time - start;
        }
        Assert.Equal(top, bus.maxSpeed, 0.01f);
        // The top must be reached but may be overshot by 3 percent, so 90 allows up to 92.7. The
        // next check wants the speed still near the top when the 45 s are over.
        Assert.InRange(fastest, top, top * 1.03f);
        Assert.InRange(bus.currentSpeed, top * 0.97f, top * 1.03f);
        // A lively but believable bus: 50 km/h shown within ten seconds of flooring it.
        Assert.InRange(fiftyAt, 5f, 10f);
    }

    [Fact]
    public void Braked_below_five_the_bus_is_held_until_the_gas_is_floored_again()
    {
        using var run = drive();
        var bus = run.Bus();
        run.Hold(Key.W);
        Assert.True(run.Until(() => bus.currentSpeed > 30f, 15f));
        run.Let(Key.W);
        run.Hold(Key.S);
        Assert.True(run.Until(() => bus.currentSpeed < 0.5f, 15f));
        run.Let(Key.S);
        // A second to settle on the springs and tyres before the resting place is noted, so that
        // movement is not taken for creeping.
        run.Seconds(1f);
        var parked = bus.Node.Position;
        run.Seconds(3f);
        Assert.True(bus.brakesOn);
        Assert.True(run.Travelled(parked) < 0.05f, $"crept {run.Travelled(parked)} m");

        // A tap of the gas does not release it; holding the pedal down does.
        run.Hold(Key.W);
        // Half a second brings the pedal to about 0.5, short of the 0.9 at which the latch lets
        // go.
        run.Seconds(0.5f);
        run.Let(Key.W);
        run.Seconds(1f);
        Assert.True(run.Travelled(parked) < 0.1f);
        run.Hold(Key.W);
        // The first second goes on the pedal's ramp, so about two remain for moving the metre
        // asked for.
        run.Seconds(3f);
        Assert.False(bus.brakesOn);
        Assert.True(run.Travelled(parked) > 1f);
    }

    [Fact]
    public void Reverse_brakes_a_rolling_bus_then_backs_away_with_the_beeper()
    {
        using var run = drive();
        var bus = run.Bus();
        var sounds = SoundManager.ins!;
        // Beeps are counted by the rise in active one-shots, so the clip is a short 0.1 s tone
        // that can end before the next begins. The shift sounds are cleared because they could add
        // one-shots of their own.
        var beep = ClipSynth.Named(ClipSynth.Tone(Waveform.Sine, 1000, 0.1f), "beep");
        sounds.reverseGearSound = beep;
        sounds.reverseGearShiftSound = null;
        sounds.forwardGearShiftSound = null;

        run.Hold(Key.W);
        Assert.True(run.Until(() => bus.currentSpeed > 25f, 15f));
        run.Let(Key.W);
        run.Frames(30);
        // Reverse at speed with the gas up: the drivetrain brakes fully and keeps the old gear.
        run.Tap(Key.G);
        run.Seconds(0.1f);
        // The lever and the engaged gear are separate: gear already says -1 while previousGear
        // stays 1 until the bus has slowed.
        Assert.Equal(-1, run.Input().gear);
        Assert.Equal(1, bus.previousGear);
        Assert.Equal(bus.brakeTorque, run.RearWheel().brakeTorque);
        Assert.True(run.Until(() => bus.currentSpeed < 0.2f, 10f));

        // Flooring the gas in reverse: the gear is taken once the bus rolls, backwards.
        int beeps = 0, lastShots = 0;
        var player = sounds.audioSource!;
        run.Hold(Key.W);
        float start = run.Time;
        while (run.Time - start < 3.7f)
        {
            run.Frames(1);
            // A rise since the last frame marks a new beep; a beep that goes on sounding leaves
            // the number unchanged and is not counted twice.
            if (player.ActiveOneShots > lastShots) beeps++;
            lastShots = player.ActiveOneShots;
        }
        Assert.Equal(-1, bus.previousGear);
        var velocity = bus.GetBehaviour<Kerbside.Engine.Physics.PhysicsBody>()!.Velocity;
        // A negative dot product with the forward direction means moving backwards, here at more
        // than 0.5 m/s.
        Assert.True(Vector3.Dot(velocity, bus.Node.Forward) < -0.5f);
        Assert.True(beeps >= 3, $"{beeps} beeps");

        run.Let(Key.W);
        run.Tap(Key.G);
        run.Seconds(0.3f);
        Assert.False(bus.bReverseGear);
        int after = 0;
        // Starting from the present number keeps a beep that is still sounding from being counted
        // as a new one.
        lastShots = player.ActiveOneShots;
        for (int i = 0; i < 150; i++)
        {
            run.Frames(1);
            if (player.ActiveOneShots > lastShots) after++;
            lastShots = player.ActiveOneShots;
        }
        Assert.Equal(0, after);
    }

    [Fact]
    public void Brake_lamps_and_the_cab_wheel_follow_the_drive_and_boarding_holds_the_bus()
    {
        using var run = drive();
        var bus = run.Bus();
        var lamps = bus.lightsRoot!.Find("BrakeLights")!;
        run.Hold(Key.W);
        Assert.True(run.Until(() => bus.currentSpeed > 20f, 10f));
        Assert.False(lamps.ActiveSelf);

        // Steering shows on the cab's wheel: six times the wheels' angle.
        run.Hold(Key.D);
        run.Seconds(0.3f);
        float angle = run.Bus().m_Wheels[0].steerAngle;
        Assert.True(angle > 5f);
        float yaw = bus.steeringWheel!.LocalEulerAngles.Y;
        // An angle of 10 degrees at the road wheels must read as 60 on the cab wheel. The product
        // is wrapped because the angle read back from the node is wrapped as well.
        Assert.Equal(Euler.Wrap(6f * angle), yaw, 0.5f);
        run.Let(Key.D);

        run.Let(Key.W);
        run.Hold(Key.S);
        run.Seconds(0.3f);
        Assert.True(lamps.ActiveSelf);
        run.Let(Key.S);
        // The brake is up again by now, so the bus loses its last speed without the pedal.
        Assert.True(run.Until(() => bus.currentSpeed < 0.5f, 20f));

        // While passengers board, full gas moves nothing.
        run.Manager.loadingPassengers = true;
        var parked = bus.Node.Position;
        run.Hold(Key.W);
        run.Seconds(3f);
        Assert.True(run.Travelled(parked) < 0.05f);
        Assert.Equal(bus.brakeTorque, run.RearWheel().brakeTorque);
        Assert.Equal(0f, run.RearWheel().motorTorque);
        run.Manager.loadingPassengers = false;
        run.Seconds(2f);
        Assert.True(run.Travelled(parked) > 0.5f);
    }

    [Fact]
    public void A_signal_cancels_itself_when_the_wheels_straighten_after_a_turn_but_the_hazard_stays()
    {
        using var run = drive();
        var bus = run.Bus();
        run.Hold(Key.W);
        // Gets the bus rolling first, so the signal is tried in a real turn.
        run.Seconds(2f);
        run.Let(Key.W);

        run.Pointer().Click(run.Ui("SteeringControlPanel/LeftSignalButton")!);
        run.Frames(1);
        Assert.True(bus.leftSignal);
        run.Hold(Key.A);
        run.Seconds(0.6f);
        // The turn arms the cancelling while the signal goes on; straightening the wheels then
        // clears signal and flag, on the bus and on the manager alike.
        Assert.True(bus.autoCloseSignals);
        Assert.True(bus.leftSignal);
        run.Let(Key.A);
        run.Seconds(1f);
        Assert.False(bus.leftSignal);
        Assert.False(run.Manager.leftSignal);
        Assert.False(bus.autoCloseSignals);

        run.Pointer().Click(run.Ui("AccelerationControlPanel/FlasherButton")!);
        run.Frames(1);
        Assert.True(bus.flasher);
        // The same 0.6 s turn and one second of straightening that ended the signal must leave the
        // hazard lights on.
        run.Hold(Key.D);
        run.Seconds(0.6f);
        run.Let(Key.D);
        run.Seconds(1f);
        Assert.True(bus.flasher);
        Assert.True(run.Manager.flasher);
    }
}
