/*
 * Feeds made-up gamepad states into a running level and checks what reaches the bus, the level's
 * buttons and the pause screen. Each test opens its own LevelRun, starts it, hands a state to the
 * loop's input and then advances frames, since a fed state shows up in the driving input only
 * after the loop has run. A fed state stays in force until the next one replaces it, so letting go
 * of a button or trigger means feeding a neutral pad.
 */
using System.Numerics;
using Kerbside.Engine.Input;
using Kerbside.Game.Bus;
using Kerbside.Game.Level;
using Kerbside.Game.Tests.Level;

namespace Kerbside.Game.Tests.Bus;

public class PadDrivingTests
{
    /// <summary>
    /// Builds a connected pad. The constructor takes the brake trigger before the gas trigger, so
    /// the two are swapped here; default(GamepadState) leaves the connected flag false and serves
    /// as an unplugged pad.
    /// </summary>
    private static GamepadState pad(float steer = 0, float gas = 0, float brake = 0, GamepadButton buttons = GamepadButton.None) =>
        new(true, new Vector2(steer, 0), Vector2.Zero, brake, gas, buttons);

    [Fact]
    public void The_triggers_work_the_pedals_through_their_dead_zone_and_the_keyboard_adds_to_them()
    {
        using var run = new LevelRun();
        run.Running();
        run.Loop.Input.FeedGamepad(pad(gas: 0.04f));
        run.Frames(2);
        Assert.Equal(0f, run.Input().gasInputMobile);
        // The expected half pedal comes from a 0.05 dead zone with the rest stretched to full
        // range: (0.525 - 0.05) / 0.95 = 0.5. The earlier 0.04 lies inside that zone and gives 0.
        run.Loop.Input.FeedGamepad(pad(gas: 0.525f, brake: 1f));
        run.Frames(2);
        Assert.Equal(0.5f, run.Input().gasInputMobile, 3);
        Assert.Equal(1f, run.Input().brakeInputMobile, 3);

        // The W key at the same time: the pedal gives the larger of its ramp and the trigger.
        run.Loop.Input.FeedGamepad(pad(gas: 0.3f));
        run.Hold(Key.W);
        run.Seconds(1.05f);
        Assert.Equal(1f, run.Input().gasInputMobile);
        run.Let(Key.W);
    }

    [Fact]
    public void A_pad_button_bound_to_a_steer_action_steers_as_its_key_does_and_lets_the_wheels_come_back()
    {
        using var run = new LevelRun(p => p.SetString("Binding_SteerLeft_2", "pad:DpadLeft"));
        run.Running();
        run.Loop.Input.FeedGamepad(pad(buttons: GamepadButton.DpadLeft));
        run.Seconds(0.5f);
        float byButton = run.Input().keySteering;
        Assert.True(byButton < -0.3f, $"the wheels turned {byButton:F2} with the button held");
        run.Loop.Input.FeedGamepad(pad());
        // The wheels must be centred again before the key's turn, or the second measurement would
        // start from the button's leftover angle.
        run.Seconds(1.2f);
        Assert.Equal(0f, run.Input().keySteering, 2);

        // The key bound to the same action turns them as far in the same time.
        run.Hold(Key.A);
        run.Seconds(0.5f);
        run.Let(Key.A);
        Assert.Equal(byButton, run.Input().keySteering, 2);
    }

    [Fact]
    public void The_stick_steers_through_the_stored_dead_zone_and_curve()
    {
        using var run = new LevelRun(p =>
        {
            p.SetFloat("PadSteer_DeadZone", 0.2f);
            p.SetFloat("PadSteer_Curve", 2f);
        });
        run.Running();
        run.Loop.Input.FeedGamepad(pad(steer: 0.15f));
        run.Frames(2);
        Assert.Equal(0f, run.Loop.Input.GetAxis("Horizontal"));
        // Worked through: (0.6 - 0.2) / 0.8 = 0.5, squared by the curve to 0.25, with the stick's
        // sign put back.
        run.Loop.Input.FeedGamepad(pad(steer: -0.6f));
        run.Frames(2);
        Assert.Equal(-0.25f, run.Loop.Input.GetAxis("Horizontal"), 3);
    }

    [Theory]
    [InlineData(GamepadButton.South, "doors")]
    [InlineData(GamepadButton.North, "gear")]
    [InlineData(GamepadButton.LeftShoulder, "left signal")]
    [InlineData(GamepadButton.RightStick, "hazard")]
    [InlineData(GamepadButton.Start, "pause")]
    public void Pad_buttons_work_the_level_s_buttons(GamepadButton button, string what)
    {
        using var run = new LevelRun();
        run.Running();
        var gm = run.Manager;
        run.Loop.Input.FeedGamepad(pad(buttons: button));
        run.Frames(1);
        // Releasing after a single frame makes this one press, so a toggle such as the doors or
        // the gear changes once.
        run.Loop.Input.FeedGamepad(pad());
        run.Frames(1);
        switch (what)
        {
            case "doors": Assert.True(run.Bus().doorsOpen); break;
            case "gear": Assert.Equal(-1, run.Input().gear); break;
            case "left signal": Assert.True(gm.leftSignal); break;
            case "hazard": Assert.True(gm.flasher); break;
            case "pause": Assert.Equal(GameState.Paused, gm.gameState); break;
        }
    }

    [Fact]
    public void Pulling_out_the_pad_in_use_pauses_the_level_and_a_pad_never_used_does_not()
    {
        using var run = new LevelRun();
        run.Loop.Input.FeedGamepad(pad());
        run.Running();
        // Connected but never touched: the player drives with the keyboard.
        run.Loop.Input.FeedGamepad(default);
        run.Frames(2);
        Assert.Equal(GameState.Running, run.Manager.gameState);

        run.Loop.Input.FeedGamepad(pad());
        run.Frames(1);
        // Pressing the trigger is what marks the pad as in use; the same unplugging above, after a
        // neutral state, left the level running.
        run.Loop.Input.FeedGamepad(pad(gas: 0.8f));
        run.Frames(5);
        run.Loop.Input.FeedGamepad(default);
        run.Frames(2);
        Assert.Equal(GameState.Paused, run.Manager.gameState);
        Assert.True(run.Ui("PauseWindow")!.ActiveSelf);
        Assert.Equal(PadDriving.DisconnectedMessage, run.Ui("Feedback/Text")!.GetBehaviour<Kerbside.Engine.UI.Text>()!.Content);
        Assert.Equal(0f, run.Input().gasInputMobile);
    }
}
