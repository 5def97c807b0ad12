/*
 * Presses the three signal buttons of a running level and checks that the manager, the bus, the
 * dashboard, the lamps and the button pulses tell the same story. press() maps a letter to a
 * button, Lamp() reads a lamp on the bus and pulse() fetches a button's Flasher. Blinking is
 * tested by counting lamp changes over a fixed number of frames, and self-cancelling by steering
 * with the keys. Lamp() also serves other equipment tests.
 */
using Kerbside.Engine.Input;
using Kerbside.Game.Bus;
using Kerbside.Game.Tests.Bus;
using Kerbside.Game.Tests.Level;

namespace Kerbside.Game.Tests.Equipment;

/// <summary>The signal and hazard buttons of the running level: their blink modes, the lamps on the bus, the buttons' pulses.</summary>
public class SignalTests
{
    private const string Left = "SteeringControlPanel/LeftSignalButton";
    private const string Right = "SteeringControlPanel/RightSignalButton";
    private const string Hazard = "AccelerationControlPanel/FlasherButton";

    private static LevelRun running()
    {
        var run = new LevelRun();
        run.OnFlatGround().Running();
        return run;
    }

    private static Flasher pulse(LevelRun run, string button) => run.Ui(button)!.GetBehaviour<Flasher>()!;

    /// <summary>Whether the bus's turn lamp of a side is lit.</summary>
    internal static bool Lamp(LevelRun run, string side)
    {
        // A side's node can be active under a group that is switched off, so the lamp counts as
        // lit only if the group is active as well.
        var signals = run.Bus().lightsRoot!.Find("SignalLights")!;
        return signals.ActiveInHierarchy && signals.Find(side)!.ActiveSelf;
    }

    private static bool close(Kerbside.Engine.Core.Color a, Kerbside.Engine.Core.Color b) =>
        MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B) + MathF.Abs(a.A - b.A) < 1e-4f;

    /// <summary>
    /// L and R pick the signals; any other letter presses the hazard button.
    /// </summary>
    private static void press(LevelRun run, char button) =>
        run.Click(button switch { 'L' => Left, 'R' => Right, _ => Hazard });

    [Theory]
    [InlineData("L", "left")]
    [InlineData("LL", "none")]
    [InlineData("R", "right")]
    [InlineData("LR", "right")]
    [InlineData("RL", "left")]
    [InlineData("H", "hazard")]
    [InlineData("HH", "none")]
    [InlineData("LH", "hazard")]
    [InlineData("HL", "left")]
    [InlineData("HR", "right")]
    [InlineData("HLL", "none")]
    public void The_buttons_lead_from_mode_to_mode_and_only_the_chosen_mode_pulses(string presses, string mode)
    {
        using var run = running();
        // The letters are pressed in order with no frames between them. For HLL the hazard comes
        // on, the first L replaces it with the left signal, and the second L switches that off;
        // the hazard does not return, so the mode is none.
        foreach (char c in presses) press(run, c);
        run.Frames(3);

        var gm = run.Manager;
        Assert.Equal(mode == "left", gm.leftSignal);
        Assert.Equal(mode == "right", gm.rightSignal);
        Assert.Equal(mode == "hazard", gm.flasher);
        // The mode is held separately by the manager, the bus and the dashboard, so each copy is
        // compared.
        Assert.Equal(mode == "hazard", run.Bus().flasher);
        var dash = run.Bus().automotiveGUI!;
        Assert.Equal(mode == "left", dash.turnLeftIsOn);
        Assert.Equal(mode == "right", dash.turnRightIsOn);
        Assert.Equal(mode == "hazard", dash.flasherIsOn);

        // During the hazard all three buttons pulse; otherwise only the chosen signal's.
        Assert.Equal(mode is "left" or "hazard", pulse(run, Left).isFlashing);
        Assert.Equal(mode is "right" or "hazard", pulse(run, Right).isFlashing);
        Assert.Equal(mode == "hazard", pulse(run, Hazard).isFlashing);
    }

    [Fact]
    public void A_signal_blinks_its_lamp_about_every_third_of_a_second_and_the_lamp_is_dark_after_the_button_fades()
    {
        using var run = running();
        press(run, 'L');
        int changes = 0;
        bool was = Lamp(run, "Left");
        for (int i = 0; i < 120; i++)
        {
            run.Frames(1);
            Assert.False(Lamp(run, "Right"));
            if (Lamp(run, "Left") != was) { changes++; was = !was; }
        }
        // 2 s at one change per 0.35 s.
        Assert.True(changes is 5 or 6, $"{changes} changes");

        var icon = run.Ui(Left + "/Icon")!.GetBehaviour<Kerbside.Engine.UI.Image>()!;
        var flasher = pulse(run, Left);
        press(run, 'L');
        // No frame has run since the press, so the lamp must go dark within the click itself,
        // although the button's icon is still on its way back to normalColor.
        Assert.False(Lamp(run, "Left"));
        Assert.False(flasher.isFlashing);
        Assert.NotEqual(flasher.normalColor, icon.Color);
        Assert.True(run.Until(() => close(icon.Color, flasher.normalColor), 8f), "the button fades back");
        // The fade is over by now; one second more would show a lamp that the button's return to
        // rest had switched on again.
        run.Seconds(1f);
        Assert.False(Lamp(run, "Left"));
    }

    [Fact]
    public void Switching_sides_darkens_the_first_lamp_at_once_and_the_hazard_blinks_both_lamps_in_step()
    {
        using var run = running();
        press(run, 'L');
        Assert.True(run.Until(() => Lamp(run, "Left"), 1f));
        press(run, 'R');
        Assert.False(Lamp(run, "Left"));
        Assert.True(run.Until(() => Lamp(run, "Right"), 1f));

        press(run, 'H');
        int changes = 0;
        bool was = Lamp(run, "Right");
        // The hazard takes over while the right lamp is lit. Both lamps must match from the first
        // frame on, so the hazard cannot simply let the right side carry on with its old rhythm.
        for (int i = 0; i < 120; i++)
        {
            run.Frames(1);
            Assert.Equal(Lamp(run, "Left"), Lamp(run, "Right"));
            if (Lamp(run, "Right") != was) { changes++; was = !was; }
        }
        Assert.InRange(changes, 5, 6);
    }

    [Fact]
    public void A_signal_cancels_itself_when_a_turn_is_straightened_but_the_hazard_stays()
    {
        using var run = running();
        press(run, 'L');
        run.Hold(Key.A);
        Assert.True(run.Until(() => run.Bus().autoCloseSignals, 3f), "a turn past 20 degrees arms the cancel");
        // Arming alone must not cancel: the signal stays on until the wheels come back.
        Assert.True(run.Manager.leftSignal);
        run.Let(Key.A);
        Assert.True(run.Until(() => !run.Manager.leftSignal, 3f), "the signal cancels once the wheels are straight");
        Assert.False(run.Bus().leftSignal);
        Assert.False(pulse(run, Left).isFlashing);
        // Longer than one 0.35 s blink step, so a blink left running has had time to switch the
        // lamp.
        run.Seconds(0.5f);
        Assert.False(Lamp(run, "Left"));

        press(run, 'H');
        // The same kind of turn as above, held and then straightened for 1.5 s each, now with the
        // hazard on.
        run.Hold(Key.D);
        run.Seconds(1.5f);
        run.Let(Key.D);
        run.Seconds(1.5f);
        Assert.True(run.Manager.flasher);
        Assert.True(pulse(run, Hazard).isFlashing);
    }

    [Fact]
    public void The_right_signal_cancels_itself_after_a_right_turn_too()
    {
        // The right side has its own cancel call on the manager; a mix-up would leave it blinking.
        using var run = running();
        press(run, 'R');
        run.Hold(Key.D);
        Assert.True(run.Until(() => run.Bus().autoCloseSignals, 3f), "a turn past 20 degrees arms the cancel");
        run.Let(Key.D);
        Assert.True(run.Until(() => !run.Manager.rightSignal, 3f), "the signal cancels once the wheels are straight");
        Assert.False(run.Bus().rightSignal);
        // The dashboard keeps its own flag, so the cancel has to reach it as well as the manager
        // and the bus.
        Assert.False(run.Bus().automotiveGUI!.turnRightIsOn);
        Assert.False(pulse(run, Right).isFlashing);
        run.Seconds(0.5f);
        Assert.False(Lamp(run, "Right"));
    }

    [Fact]
    public void The_dashboard_ticks_while_a_blink_mode_runs()
    {
        using var run = running();
        var dash = run.Bus().automotiveGUI!;
        press(run, 'R');
        run.Frames(2);
        Assert.True(dash.turnRightIsOn);
        // Assert.True fails on null, so the player and its sound must exist here. After the signal
        // is off, a missing player is accepted as silence through the fallback to false.
        Assert.True(Kerbside.Game.Dashboard.SndPlayer.current?.som?.IsPlaying);
        press(run, 'R');
        run.Frames(2);
        Assert.False(dash.turnRightIsOn);
        Assert.False(Kerbside.Game.Dashboard.SndPlayer.current?.som?.IsPlaying ?? false);
    }
}
