/*
 * Measures how a held steering key turns the front wheels at a given speed, and how they
 * straighten once it is released. Each test starts from atSpeed, then goes on calling keep inside
 * the condition given to Until, so that the gas is corrected while time runs. Those conditions
 * return false on purpose: Until then plays its full time and serves as a sampling loop. Steer
 * angles are negative to the left and positive to the right.
 */
using System.Numerics;
using Kerbside.Engine.Input;
using Kerbside.Game.Content;
using Kerbside.Game.Level;
using Kerbside.Game.Tests.Level;

namespace Kerbside.Game.Tests.Bus;

/// <summary>Steering with the keys: less lock and a slower turn at speed, straight again soon after, and the on-screen wheel shows it.</summary>
public class KeySteeringTests
{
    /// <summary>
    /// Gives back a level with the bus within 1 of the wanted speed, or fails after 20 seconds. The
    /// caller disposes the level, and W may still be held.
    /// </summary>
    private static LevelRun atSpeed(float shown)
    {
        var run = new LevelRun(p => p.SetFloat(PrefsKeys.Fuel("CityBus"), 1f));
        run.OnFlatGround().Running();
        var bus = run.Bus();
        // Waiting until the clock passes 4 seconds gives a slow target, reached early, time to
        // settle as well.
        Assert.True(run.Until(() => { keep(run, shown); return bus.currentSpeed >= shown - 1f && run.Time > 4f; }, 20f));
        return run;
    }

    /// <summary>
    /// Only switches the gas key and never brakes, so it must be called again and again: one call
    /// leaves W held or released.
    /// </summary>
    private static void keep(LevelRun run, float shown) { if (run.Bus().currentSpeed < shown) run.Hold(Key.W); else run.Let(Key.W); }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void Let_go_at_40_the_wheels_come_back_to_straight_within_a_second_without_passing_it(float hold)
    {
        using var run = atSpeed(40f);
        var bus = run.Bus();
        var front = bus.m_Wheels[0];
        var widget = run.Ui(UiPaths.SteeringWheelPath)!;
        run.Hold(Key.A);
        float turned = 0f, widgetTurned = 0f;
        // The lowest steer angle is the furthest left. Euler angles run from 0 to 360, so a
        // reading of 350 is taken as -10; otherwise a small clockwise turn would look like a large
        // anticlockwise one.
        run.Until(() => { keep(run, 40f); turned = MathF.Min(turned, front.steerAngle); widgetTurned = MathF.Max(widgetTurned, widget.LocalEulerAngles.Z is var z && z > 180f ? z - 360f : z); return false; }, hold);
        run.Let(Key.A);
        Assert.True(turned < 0f, "the key did not turn the wheels left");
        // The wheel on screen turned with the key (anticlockwise on screen is left).
        Assert.True(widgetTurned > 0.1f, $"the on-screen wheel stayed at {widgetTurned:F2}");

        // NaN stands for not straight yet. If the wheels never straighten, NaN <= 1 is false and
        // the test fails, as it should.
        float released = run.Time, straightAt = float.NaN, past = 0f;
        run.Until(() =>
        {
            keep(run, 40f);
            // Stays 0 unless the wheels swing through the centre to the right after the left turn.
            past = MathF.Max(past, front.steerAngle);
            if (float.IsNaN(straightAt) && front.steerAngle == 0f) straightAt = run.Time - released;
            return false;
        }, 1.5f);
        run.Let(Key.W);
        Assert.True(straightAt <= 1f, $"the wheels were straight only after {straightAt:F2} s");
        Assert.Equal(0f, past);
        Assert.Equal(0f, widget.LocalEulerAngles.Z, 0.01f);
    }

    [Fact]
    public void The_faster_the_bus_the_less_and_the_slower_a_held_key_turns_the_wheels()
    {
        // Every measurement runs in a level of its own, so no steering or speed is left over from
        // the one before.
        float angleAfter(float shown, float seconds)
        {
            using var run = atSpeed(shown);
            run.Hold(Key.D);
            run.Until(() => { keep(run, shown); return false; }, seconds);
            return run.Bus().m_Wheels[0].steerAngle;
        }
        // The short press compares how fast the wheels turn, the two-second press how far they go.
        // If 0.3 seconds gave 10 degrees at the low speed, the high speed would have to stay under
        // 7.
        float slowQuick = angleAfter(10f, 0.3f), fastQuick = angleAfter(60f, 0.3f);
        float slowFull = angleAfter(10f, 2f), fastFull = angleAfter(60f, 2f);
        Assert.True(fastQuick < slowQuick * 0.7f, $"0.3 s of the key: {slowQuick:F1}° at 10, {fastQuick:F1}° at 60");
        Assert.True(slowFull > 40f, $"at a crawl the key reaches the lock: {slowFull:F1}°");
        Assert.True(fastFull < slowFull / 2f, $"held: {slowFull:F1}° at 10, {fastFull:F1}° at 60");
    }

    [Fact]
    public void A_pad_button_bound_to_steering_steers_like_a_key()
    {
        using var run = atSpeed(20f);
        var input = run.Input();
        // Slot 1 is the action's second binding. It is changed in the running level and has to
        // work without a reload.
        input.bindings[Kerbside.Game.Bus.DriverAction.SteerLeft, 1] = InputBinding.Of(GamepadButton.DpadLeft);
        var front = run.Bus().m_Wheels[0];
        run.Loop.Input.FeedGamepad(new GamepadState(true, Vector2.Zero, Vector2.Zero, 0, 0, GamepadButton.DpadLeft));
        run.Until(() => { keep(run, 20f); return false; }, 0.4f);
        Assert.True(front.steerAngle < -5f, $"the button turned the wheels to {front.steerAngle:F1}°");
        // The pad keeps its last fed state, so the button must be released by feeding one without
        // it.
        run.Loop.Input.FeedGamepad(new GamepadState(true, Vector2.Zero, Vector2.Zero, 0, 0, GamepadButton.None));
        run.Until(() => { keep(run, 20f); return false; }, 1f);
        run.Let(Key.W);
        Assert.Equal(0f, front.steerAngle);
    }
}
