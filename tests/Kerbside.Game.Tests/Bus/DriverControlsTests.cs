/*
 * Tests the path from keys, mouse and on-screen controls to the values in InputManager that drive
 * the bus: gas, brake, steering and gear. Each test starts its own level, waits out the loading
 * second with Running, feeds input and lets time pass before it reads a value, because the
 * controls ramp over frames. The timings asserted here therefore pin down the ramp rates, and
 * changing a rate means changing these ranges. The horn and the key help are checked in the same
 * way through their on-screen nodes.
 */
using System.Numerics;
using Kerbside.Engine.Input;
using Kerbside.Engine.UI;
using Kerbside.Game.Bus;
using Kerbside.Game.Tests.Level;

namespace Kerbside.Game.Tests.Bus;

public class DriverControlsTests
{
    public static TheoryData<Key, float, float, string> Pedals => new()
    {
        // key, seconds to full, seconds back to rest, which input
        { Key.W, 1f, 1.25f, "gas" },
        { Key.Up, 1f, 1.25f, "gas" },
        { Key.S, 1f, 0.5f, "brake" },
        { Key.Down, 1f, 0.5f, "brake" },
    };

    [Theory]
    [MemberData(nameof(Pedals))]
    public void Keys_hold_the_pedals_which_ramp_up_and_back(Key key, float rise, float fall, string pedal)
    {
        using var run = new LevelRun();
        run.Running();
        // A local function rather than a variable, so that each assertion reads the pedal's
        // current value.
        float value() => pedal == "gas" ? run.Input().gasInputMobile : run.Input().brakeInputMobile;

        run.Hold(key);
        run.Seconds(rise / 2);
        // At one second to full, half a second gives about 0.5. The range leaves room for a frame
        // more or less.
        Assert.InRange(value(), 0.45f, 0.55f);
        // The extra 0.02 seconds covers rounding to whole frames. The exact comparison with 1 also
        // shows that the ramp stops there.
        run.Seconds(rise / 2 + 0.02f);
        Assert.Equal(1f, value());

        run.Let(key);
        // Just before the end a little must remain. Gas falls by 0.8 a second, so after 1.2
        // seconds 0.04 is left; brake falls by 2 a second, so after 0.45 seconds 0.1 is left.
        run.Seconds(fall - 0.05f);
        Assert.InRange(value(), 0.001f, 0.2f);
        run.Seconds(0.07f);
        Assert.Equal(0f, value());
    }

    [Theory]
    [InlineData("AccelerationControlPanel/GasPedal", "gas")]
    [InlineData("AccelerationControlPanel/BrakePedal", "brake")]
    public void The_mouse_holds_the_pedals_and_the_pad_sinks_with_its_travel(string path, string pedal)
    {
        using var run = new LevelRun();
        run.Running();
        float value() => pedal == "gas" ? run.Input().gasInputMobile : run.Input().brakeInputMobile;
        var node = run.Ui(path)!;
        // The real mouse: moved over the pad, left button down.
        run.Loop.Input.FeedMousePosition(EventSystem.CenterOf(node));
        // One frame passes with the pointer over the pad before the button goes down, so the press
        // lands on the pedal.
        run.Frames(1);
        run.Loop.Input.FeedMouseButton(0, true);
        run.Seconds(1.05f);
        Assert.Equal(1f, value());
        Assert.True(node.LocalScale.Y < 0.95f);
        run.Loop.Input.FeedMouseButton(0, false);
        // Long enough for the slower of the two pedals: gas needs 1.25 seconds to return, brake
        // 0.5.
        run.Seconds(1.3f);
        Assert.Equal(0f, value());
        Assert.Equal(1f, node.LocalScale.Y, 0.001f);
    }

    [Fact]
    public void The_gas_key_drives_through_the_pedal_only_never_the_vertical_axis_as_well()
    {
        using var run = new LevelRun();
        run.Running();
        run.Hold(Key.W);
        run.Seconds(0.5f);
        Assert.True(run.Input().gasInputMobile > 0.4f);
        // If the key also fed the Vertical axis, one press would reach the game by two routes. The
        // smoothed and the raw reading are both checked.
        Assert.Equal(0f, run.Loop.Input.GetAxis("Vertical"));
        Assert.Equal(0f, run.Loop.Input.GetAxisRaw("Vertical"));
    }

    [Fact]
    public void G_moves_the_lever_to_reverse_and_back_with_the_icons()
    {
        using var run = new LevelRun();
        run.Running();
        // Gear is 1 for forward and -1 for reverse.
        Assert.Equal(1, run.Input().gear);
        Assert.True(run.Ui("AccelerationControlPanel/GearButton/GearForward")!.ActiveSelf);

        run.Tap(Key.G);
        Assert.Equal(-1, run.Input().gear);
        Assert.False(run.Ui("AccelerationControlPanel/GearButton/GearForward")!.ActiveSelf);
        Assert.True(run.Ui("AccelerationControlPanel/GearButton/GearReverse")!.ActiveSelf);

        // The way back uses a click on the lever, so that the key and the pointer are shown to
        // switch the same state.
        run.Pointer().Click(run.Ui("AccelerationControlPanel/GearButton")!);
        run.Frames(1);
        Assert.Equal(1, run.Input().gear);
        Assert.True(run.Ui("AccelerationControlPanel/GearButton/GearForward")!.ActiveSelf);
    }

    [Fact]
    public void The_mouse_turns_the_wheel_by_circling_it_and_a_released_wheel_returns_to_centre()
    {
        using var run = new LevelRun();
        run.Running();
        var wheel = run.Ui("SteeringControlPanel/SteeringWheel")!;
        var touch = wheel.GetBehaviour<SteeringWheelTouch>()!;
        var rect = wheel.GetBehaviour<RectTransform>()!;
        var centre = EventSystem.CenterOf(wheel);
        // A radius of 0.45 of the width keeps the pointer near the rim, well outside the dead zone
        // round the centre.
        float r = rect.ScreenRect.Width * 0.45f;
        Vector2 at(float degreesClockwiseFromTop)
        {
            float a = degreesClockwiseFromTop * MathF.PI / 180f;
            // Screen Y grows downwards, hence the minus: 0 degrees is straight above the centre,
            // and 90 degrees is to its right.
            return centre + new Vector2(MathF.Sin(a), -MathF.Cos(a)) * r;
        }

        var pointer = run.Pointer();
        pointer.PointerDown(at(0));
        // The pointer circles in steps of 10 degrees with a frame after each, so the wheel follows
        // a path rather than one jump of 90 degrees.
        for (int deg = 10; deg <= 90; deg += 10)
        {
            pointer.PointerMove(at(deg));
            run.Frames(1);
        }
        Assert.True(touch.wheelBeingHeld);
        Assert.InRange(touch.wheelAngle, 89f, 91f);
        // Steering is the wheel's angle divided by its lock of 215 degrees, so 90 degrees gives
        // about 0.419.
        Assert.InRange(run.Input().steeringInputMobile, 90f / 215f - 0.01f, 90f / 215f + 0.01f);

        // Inside the dead zone round the centre nothing turns.
        pointer.PointerMove(centre + new Vector2(5, 12));
        run.Frames(1);
        Assert.InRange(touch.wheelAngle, 89f, 91f);

        pointer.PointerUp(centre + new Vector2(5, 12));
        run.Seconds(0.2f);
        // The wheel eases back: between 70 and 89 degrees must be gone after 0.2 seconds. By 0.3
        // seconds it rests at exactly 0, without swinging past.
        Assert.InRange(touch.wheelAngle, 1f, 20f);
        run.Seconds(0.1f);
        Assert.Equal(0f, touch.wheelAngle);
        Assert.Equal(0f, run.Input().steeringInputMobile);
    }

    /// <summary>
    /// The rows fit a lock of 215 × (2 - sensitivity): 0.5 gives 215 × 1.5 = 322.5. A higher
    /// sensitivity means less turning for full steering.
    /// </summary>
    [Theory]
    [InlineData(1f, 215f)]
    [InlineData(0.5f, 322.5f)]
    [InlineData(1.5f, 107.5f)]
    public void The_wheel_s_lock_follows_the_stored_sensitivity_and_a_turn_to_it_is_full_steering(float sensitivity, float lockDegrees)
    {
        using var run = new LevelRun(p => p.SetFloat(InputManager.SteeringSensitivityKey, sensitivity));
        run.Running();
        var touch = run.Ui("SteeringControlPanel/SteeringWheel")!.GetBehaviour<SteeringWheelTouch>()!;
        Assert.Equal(lockDegrees, touch.maximumSteeringAngle, 0.01f);

        // Held at its lock, the wheel steers fully; the next frames read it.
        touch.wheelBeingHeld = true;
        touch.wheelAngle = lockDegrees;
        run.Frames(2);
        Assert.Equal(1f, run.Input().steeringInputMobile, 0.001f);
    }

    [Fact]
    public void Outside_a_running_level_steering_stays_put_while_the_pedals_and_the_wheel_on_screen_go_on()
    {
        using var run = new LevelRun();
        run.Running();
        var touch = run.Ui("SteeringControlPanel/SteeringWheel")!.GetBehaviour<SteeringWheelTouch>()!;
        run.Manager.gameState = Kerbside.Game.Level.GameState.LevelFailedAnimation;
        // The wheel is not held, so it starts to return at once. Were it still read, 100 degrees
        // would steer by about 0.47, so the 0 asserted below shows that steering is ignored in
        // this state.
        touch.wheelAngle = 100f;
        run.Hold(Key.W);
        run.Seconds(0.1f);
        Assert.InRange(touch.wheelAngle, 50f, 70f);
        Assert.Equal(0f, run.Input().steeringInputMobile);

        run.Seconds(0.4f);
        Assert.Equal(0f, touch.wheelAngle);
        // W has now been held for 0.1 + 0.4 seconds, half of the one-second ramp, so the pedal
        // works on after the level has failed.
        Assert.InRange(run.Input().gasInputMobile, 0.45f, 0.55f);
    }

    [Fact]
    public void Steer_buttons_replace_the_wheel_when_stored_and_steer_at_the_sensitivity()
    {
        // The stored 1 selects the buttons. It must be set before the level is built, which then
        // hides the wheel.
        using var run = new LevelRun(p => p.SetInt(InputManager.SteeringControlTypeKey, 1));
        run.Running();
        Assert.False(run.Ui("SteeringControlPanel/SteeringWheel")!.ActiveSelf);
        var left = run.Ui("SteeringControlPanel/SteerLeftButton")!;
        Assert.True(left.ActiveSelf);

        run.Pointer().Press(left);
        run.Seconds(0.5f);
        // The button steers by 1 a second here, so half a second gives about -0.5, with left
        // negative.
        Assert.InRange(run.Input().steeringInputMobile, -0.52f, -0.48f);
        run.Pointer().Release();
        run.Seconds(1f);
        // The range ends at 0, so the steering may stop slightly short of the centre but must not
        // cross to the right.
        Assert.InRange(run.Input().steeringInputMobile, -0.05f, 0f);
    }

    [Fact]
    public void Space_sounds_the_horn_while_held_and_it_fades_out_in_a_quarter_second()
    {
        using var run = new LevelRun();
        run.Running();
        var source = run.Ui("AccelerationControlPanel/HornButton")!.GetBehaviour<Kerbside.Engine.Audio.SoundSource>()!;
        Assert.False(source.IsPlaying);
        run.Hold(Key.Space);
        run.Seconds(0.5f);
        Assert.True(source.IsPlaying);
        Assert.Equal(1f, source.Volume);
        run.Let(Key.Space);
        run.Seconds(0.15f);
        // 0.15 of the 0.25 seconds have passed, so an even fade would leave a volume of about 0.4.
        // After 0.3 seconds it must be silent.
        Assert.InRange(source.Volume, 0.1f, 0.6f);
        run.Seconds(0.15f);
        Assert.Equal(0f, source.Volume);
    }

    [Fact]
    public void F1_shows_the_keys_and_hides_them_again()
    {
        using var run = new LevelRun();
        run.Running();
        var help = run.Ui("KeysHelp")!;
        Assert.False(help.ActiveSelf);
        run.Tap(Key.F1);
        Assert.True(help.ActiveSelf);
        // Inactive texts are included, so a hidden row counts as listed. Extra rows do no harm, as
        // only the named keys are looked for.
        var shown = help.Find("Rows")!.GetBehavioursInChildren<Text>(includeInactive: true).Select(t => t.Content).ToList();
        foreach (var key in new[] { "W / Up", "S / Down", "A D / Left Right", "G", "Space", "Tab", "Escape", "F1" }) Assert.Contains(key, shown);
        run.Tap(Key.F1);
        Assert.False(help.ActiveSelf);
    }
}
