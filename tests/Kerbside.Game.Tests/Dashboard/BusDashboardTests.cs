/*
 * Plays a whole level without the city and checks the dashboard fitted to the real bus. Level()
 * writes the player's preferences, builds the level, sets it running and waits until the dashboard
 * has settled. Tests then tap keys or click buttons through the LevelRun, let frames pass and
 * compare the dashboard's texts, panels, lamps and sounds with the bus and its controls. Each run
 * is disposed at the end of its test.
 */
using Kerbside.Engine.Input;
using Kerbside.Engine.UI;
using Kerbside.Game.Bus;
using Kerbside.Game.Content.Buses;
using Kerbside.Game.Content.Dashboard;
using Kerbside.Game.Dashboard;
using Kerbside.Game.Tests.Bus;
using Kerbside.Game.Tests.Equipment;
using Kerbside.Game.Tests.Level;

namespace Kerbside.Game.Tests.Dashboard;

/// <summary>The bus's own dashboard in a running level without the city: what the driver reads and what its keys do.</summary>
public class BusDashboardTests
{
    /// <summary>
    /// The choice and purchase of the bus are stored under its index but its fuel under its
    /// template name, so both must come from the same entry. Fuel is a share of the tank, with 1
    /// for full.
    /// </summary>
    internal static LevelRun Level(int bus = 0, float fuel = 1f, int speedDisplay = 1)
    {
        var name = BusTemplates.All[bus].Name;
        var run = new LevelRun(p =>
        {
            p.SetInt("SelectedVehicle", bus);
            p.SetInt("VehiclePurchased_" + bus, 1);
            p.SetFloat("Fuel_" + name, fuel);
            p.SetInt("SpeedDisplay", speedDisplay);
        }, fixture: s => Content.LevelScene.Build(s, city: false));
        run.OnFlatGround().Running();
        // The dashboard settles for its first six running steps before it reads its keys.
        run.Until(() => run.Bus().automotiveGUI!.waitInit == 0, 2f);
        // One more frame after the countdown reaches 0, so that a test's first key meets a
        // dashboard already reading its keys.
        run.Frames(1);
        return run;
    }

    private static AutomotiveGUI dash(LevelRun run) => run.Bus().automotiveGUI!;

    [Fact]
    public void At_rest_the_dashboard_reads_zero_north_idle_and_the_lever_s_gear()
    {
        using var run = Level();
        // Shows the data console first; the four seconds then give the gauges time to settle
        // before they are read.
        run.Tap(Key.V);
        run.Seconds(4f);
        var gui = dash(run);
        // The bus at rest measures a few thousandths of speed either way: never "-0".
        Assert.Equal("0", gui.speedTxt!.Content.Trim());
        Assert.Equal("000", gui.headingTxt!.Content);
        Assert.Equal("0.0", gui.forwardCarGTxt!.Content.Trim());
        Assert.Equal("0.0", gui.horizontalCarGTxt!.Content.Trim());
        // A diesel idles at about 600 revolutions.
        Assert.InRange(gui.engine, 550f, 650f);
        // The letter follows the lever here, so it reads D although the bus stands still. A
        // dashboard on a bare node shows N at rest.
        Assert.Equal("D", gui.gearTxt!.Content);
        Assert.True(gui.EngineAS!.IsPlaying);
    }

    [Fact]
    public void The_gear_letter_and_the_gear_button_always_agree_whichever_key_moves_them()
    {
        using var run = Level();
        var gui = dash(run);
        var button = run.Ui("AccelerationControlPanel/GearButton")!;
        var lever = button.GetBehaviour<Gear>()!;
        // The gear is held in several places: the dashboard's letter, the button's behaviour, the
        // input state and the two button pictures. Two frames let a change reach them before they
        // are compared.
        void agree(string letter, int gear)
        {
            run.Frames(2);
            Assert.Equal(letter, gui.gearTxt!.Content);
            Assert.Equal(gear, lever.gear);
            Assert.Equal(gear, run.Input().gear);
            Assert.Equal(gear == 1, button.Find("GearForward")!.ActiveSelf);
            Assert.Equal(gear == -1, button.Find("GearReverse")!.ActiveSelf);
        }
        agree("D", 1);
        run.Tap(Key.PageDown);
        agree("R", -1);
        // A second PageDown in reverse must leave R alone: the page keys each choose a direction,
        // while G and the button flip it.
        run.Tap(Key.PageDown);
        agree("R", -1);
        run.Tap(Key.PageUp);
        agree("D", 1);
        run.Tap(Key.G);
        agree("R", -1);
        run.Click("AccelerationControlPanel/GearButton");
        agree("D", 1);
        // Still so a second later: nothing the motion does changes the letter back.
        run.Seconds(1f);
        agree("D", 1);
    }

    [Fact]
    public void V_and_C_show_and_hide_the_data_console_and_the_compass()
    {
        using var run = Level();
        var gui = dash(run);
        var console = gui.dataConsoleGUI!;
        var compass = gui.compassGUI!;
        Assert.Equal(DashboardPanels.DataConsoleName, console.Name);
        Assert.False(console.ActiveSelf);
        Assert.False(compass.ActiveSelf);

        run.Tap(Key.V);
        Assert.True(console.ActiveInHierarchy);
        Assert.Equal("DataConsole ON", gui.consoleMsg!.msgTxt!.Content);
        run.Tap(Key.C);
        Assert.True(compass.ActiveInHierarchy);
        Assert.Equal("Compass ON", gui.consoleMsg.msgTxt.Content);

        // Driving, the console counts the trip and the compass shows the bus's heading.
        run.Hold(Key.W);
        // W stays down for six seconds to build up a trip beyond 10. The expected text is then
        // formatted from the live value, since the exact distance does not matter here.
        run.Seconds(6f);
        Assert.True(gui.trip > 10f);
        Assert.Equal(GaugeMath.Format(gui.trip, "0"), gui.tripTxt!.Content.Trim());
        Assert.Same(console, gui.tripTxt.Node.Parent);
        Assert.Equal(gui.headingTxt!.Content, compass.Find("HeadingText")!.GetBehaviour<Text>()!.Content);
        run.Let(Key.W);

        run.Tap(Key.V);
        Assert.False(console.ActiveSelf);
        Assert.Equal("DataConsole OFF", gui.consoleMsg.msgTxt.Content);
        run.Tap(Key.C);
        Assert.False(compass.ActiveSelf);
        Assert.Equal("Compass OFF", gui.consoleMsg.msgTxt.Content);
    }

    [Fact]
    public void F_lights_the_lamp_and_switches_the_backlight_of_every_panel_shown_or_not()
    {
        using var run = Level();
        var gui = dash(run);
        // Hidden panels must be included, as the data console and the compass start switched off
        // and a plain search could pass them over.
        var faces = run.Bus().Node.GetBehavioursInChildren<ColorImg>(includeInactive: true);
        // Assert.All passes on an empty list, so this count keeps the colour checks from
        // succeeding with nothing found.
        Assert.True(faces.Count >= 6);
        Assert.All(faces, c => Assert.Equal(0, c.indexColor));
        run.Tap(Key.F);
        run.Frames(2);
        Assert.True(gui.lampLight!.ActiveSelf);
        Assert.All(faces, c => Assert.Equal(1, c.indexColor));
        // A panel shown after the switch wakes in the night colour.
        run.Tap(Key.V);
        var consoleBg = gui.dataConsoleGUI!.GetBehaviour<Image>()!;
        Assert.Equal(gui.dataConsoleGUI.GetBehaviour<ColorImg>()!.colors[1], consoleBg.Color);
        run.Tap(Key.F);
        run.Frames(2);
        Assert.All(faces, c => Assert.Equal(0, c.indexColor));
    }

    [Fact]
    public void Each_lamp_and_gauge_has_its_own_icon()
    {
        using var run = Level();
        var panel = dash(run).carPanel!;
        // Paths are relative to the dashboard panel, and a missing node, image or sprite throws
        // and so fails the test. The fuel gauge and the fuel lamp share one icon, whereas the
        // temperature gauge and its lamp have different ones.
        SpriteIcon icon(string path) => panel.Find(path)!.GetBehaviour<Image>()!.Sprite!.Icon;
        Assert.Equal(SpriteIcon.Thermometer, icon("Temperature/Icon"));
        Assert.Equal(SpriteIcon.Fuel, icon("Fuel/Icon"));
        Assert.Equal(SpriteIcon.Light, icon("Lamps/LampLight"));
        Assert.Equal(SpriteIcon.Coolant, icon("Lamps/TemperatureLight"));
        Assert.Equal(SpriteIcon.Fuel, icon("Lamps/FuelLight"));
        Assert.Equal(SpriteIcon.TurnSignalLeft, icon("Lamps/TurnLeftLight"));
        Assert.Equal(SpriteIcon.TurnSignalRight, icon("Lamps/TurnRightLight"));
    }

    [Fact]
    public void Below_one_per_cent_of_fuel_the_rev_counter_still_reads_while_the_bus_drives()
    {
        // 0.008 is 0.8 % of a tank: nearly empty, yet enough to drive on.
        using var run = Level(fuel: 0.008f);
        var gui = dash(run);
        run.Hold(Key.W);
        run.Seconds(5f);
        // Fuel must be left after the drive, or the checks on the revs would be about an empty
        // tank instead of a low one.
        Assert.True(gui.fuelTarget > 0f);
        Assert.True(run.Bus().currentSpeed > 10f);
        Assert.True(gui.engine > 600f, $"revs {gui.engine} with the bus at {run.Bus().currentSpeed}");
        Assert.True(gui.EngineAS!.IsPlaying);
    }

    /// <summary>Whether the dashboard is ticking (its master sound player loops the ticking clip).</summary>
    private static bool ticking() => SndPlayer.current?.som is { IsPlaying: true, Clip: not null };

    [Theory]
    [InlineData('L', 'R')]
    [InlineData('R', 'L')]
    public void Switching_straight_from_one_signal_to_the_other_keeps_arrow_ticking_and_lamps_together(char first, char second)
    {
        using var run = Level();
        var gui = dash(run);
        string button(char side) => side == 'L' ? "SteeringControlPanel/LeftSignalButton" : "SteeringControlPanel/RightSignalButton";
        run.Click(button(first));
        // Lets the first signal run for more than one blink interval, so the switch hits a signal
        // in full swing rather than one just starting.
        run.Seconds(0.6f);
        run.Click(button(second));

        // Expected nodes and lamp names follow the second button pressed, so one body serves both
        // directions.
        var arrowOn = second == 'L' ? gui.turnLeftLight! : gui.turnRightLight!;
        var arrowOff = second == 'L' ? gui.turnRightLight! : gui.turnLeftLight!;
        string lampOn = second == 'L' ? "Left" : "Right", lampOff = second == 'L' ? "Right" : "Left";
        int blinks = 0;
        // The dashboard arrow must stay lit on each frame while the lamp on the bus blinks, so the
        // lamp is followed by its changes and the arrow by its state.
        bool was = SignalTests.Lamp(run, lampOn);
        for (int i = 0; i < 90; i++)
        {
            run.Frames(1);
            Assert.True(arrowOn.ActiveSelf, $"frame {i}: the new side's arrow went dark");
            Assert.False(arrowOff.ActiveSelf);
            Assert.True(ticking(), $"frame {i}: the ticking stopped");
            // The old side's lamp may still be lit during the first second after the switch (up to
            // frame 60); after that it must be dark.
            Assert.False(SignalTests.Lamp(run, lampOff) && i > 60);
            bool now = SignalTests.Lamp(run, lampOn);
            // Going on and going off each count as one change: 1.5 s at 0.35 s apiece gives about
            // 4.3, and the range of 3 to 6 leaves room on either side.
            if (now != was) blinks++;
            was = now;
        }
        // The bus's lamp of the new side blinks about every 0.35 s over the 1.5 s.
        Assert.InRange(blinks, 3, 6);
    }
}
