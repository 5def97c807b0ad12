/*
 * Plays the level's settings window through its real widgets, opened from the top panel, from the
 * pause window or by a direct call. Each test starts its own LevelRun, waits for the level to run
 * unless loading itself is the subject, then clicks, drags or presses keys and compares the window
 * with the stored prefs, the bus, the controls and the game state. Two rules run through the
 * tests: nothing is stored before Apply, and closing the window returns to whatever was going on
 * beneath it.
 */
using Kerbside.Engine.Input;
using Kerbside.Engine.UI;
using Kerbside.Game.Bus;
using Kerbside.Game.Level;
using Kerbside.Game.Tests.Level;

namespace Kerbside.Game.Tests.Windows;

public class SettingsWindowTests
{
    /// <summary>
    /// The prefs are filled through the run's constructor, so they are in place before the window
    /// is first opened. The values differ from those an unseeded run shows (1.2 against 1.0, 7
    /// against 10, 800 against 500), so a window that ignored the store would fail.
    /// </summary>
    private static LevelRun StoredSettings() => new(p =>
    {
        p.SetFloat(PrefsKeys.SteeringSensitivity, 1.2f);
        p.SetInt(PrefsKeys.TrafficDensity, 7);
        p.SetInt(PrefsKeys.DrawDistance, 800);
        p.SetInt(PrefsKeys.SpeedDisplay, 2);
        p.SetInt(PrefsKeys.SteeringControlType, 1);
        p.SetInt(PrefsKeys.Shadows, 1);
    });

    /// <summary>
    /// The toggle path is relative to SettingsWindow, and a wrong path fails on the null node
    /// instead of reading as off.
    /// </summary>
    private static bool IsOn(LevelRun run, string toggle) => run.Ui("SettingsWindow/" + toggle)!.GetBehaviour<Toggle>()!.IsOn;

    [Fact]
    public void Opened_from_the_top_panel_it_shows_the_stored_settings_and_the_level_runs_on()
    {
        using var run = StoredSettings();
        run.Script("""
            until GameManager.ins.gameState == Running 3
            click Canvas/TopPanel/SettingsButton
            expect node:Canvas/SettingsWindow.active == true
            expect GameManager.ins.gameState == Running
            expect text:Canvas/SettingsWindow/SteeringSensitivitySlider/ValueText == "1.2"
            expect text:Canvas/SettingsWindow/TrafficDensitySlider/ValueText == "7"
            expect text:Canvas/SettingsWindow/DrawDistanceSlider/ValueText == "800"
            """);
        // Speed display 2 reads as mph, control type 1 as buttons and shadows 1 as on; the other
        // toggle of each pair must be off.
        Assert.Equal([true, false, true, false, true],
            new[] { "SpeedDisplayToggleGroup/mphToggle", "SpeedDisplayToggleGroup/kmhToggle", "ControlTypeToggleGroup/ButtonToggle",
                    "ControlTypeToggleGroup/SteeringWheelToggle", "ShadowsToggle" }.Select(t => IsOn(run, t)));
        // The clock has to advance with the window open, since unlike the pause window this one
        // leaves time running.
        float before = run.Time;
        run.Frames(30);
        Assert.True(run.Time > before);
        // The label is rounded to one decimal, so the slider itself is checked to four.
        Assert.Equal(1.2f, run.Ui("SettingsWindow/SteeringSensitivitySlider")!.GetBehaviour<Slider>()!.Value, 4);
    }

    [Fact]
    public void Apply_stores_the_settings_and_changes_the_bus_and_the_controls_at_once()
    {
        using var run = new LevelRun();
        // Drags are in pixels: at the reference size one pixel is one layout unit.
        run.Loop.Screen.Width = 1920;
        run.Loop.Screen.Height = 1080;
        // From the defaults, 190 px to the right must add 0.5 to the sensitivity, 95 px to the
        // left take 5 off the density, and 38 px to the right add 90 to the draw distance.
        run.Script("""
            until GameManager.ins.gameState == Running 3
            click Canvas/TopPanel/SettingsButton
            expect text:Canvas/SettingsWindow/SteeringSensitivitySlider/ValueText == "1.0"
            expect text:Canvas/SettingsWindow/TrafficDensitySlider/ValueText == "10"
            expect text:Canvas/SettingsWindow/DrawDistanceSlider/ValueText == "500"
            drag Canvas/SettingsWindow/SteeringSensitivitySlider 190 0 0.2
            drag Canvas/SettingsWindow/TrafficDensitySlider -95 0 0.2
            drag Canvas/SettingsWindow/DrawDistanceSlider 38 0 0.2
            expect text:Canvas/SettingsWindow/DrawDistanceSlider/ValueText == "590"
            expect text:Canvas/SettingsWindow/SteeringSensitivitySlider/ValueText == "1.5"
            expect text:Canvas/SettingsWindow/TrafficDensitySlider/ValueText == "5"
            click Canvas/SettingsWindow/SpeedDisplayToggleGroup/mphToggle
            click Canvas/SettingsWindow/ControlTypeToggleGroup/ButtonToggle
            """);
        // Only the mph and button toggles were clicked, so their partners must have been switched
        // off by the groups.
        Assert.False(IsOn(run, "SpeedDisplayToggleGroup/kmhToggle"));
        Assert.False(IsOn(run, "ControlTypeToggleGroup/SteeringWheelToggle"));
        // The missing key proves that a click changes the window alone and that storing waits for
        // Apply.
        Assert.False(run.Prefs.HasKey(PrefsKeys.SpeedDisplay));
        Assert.True(IsOn(run, "SpeedDisplayToggleGroup/kmhToggle") == false && IsOn(run, "SpeedDisplayToggleGroup/mphToggle"));
        // Counted just before Apply, so that saves made while the level started do not enter the
        // difference.
        int saves = run.Prefs.SaveCount;
        run.Script("""
            click Canvas/SettingsWindow/ApplyButton
            expect node:Canvas/SettingsWindow.active == false
            expect pref:SteeringSensitivity == 1.5
            expect pref:SteeringControlType == 1
            expect pref:TrafficDensity == 5
            expect pref:DrawDistance == 590
            expect pref:SpeedDisplay == 2
            expect WheelDrive:speedDisplay == 2
            expect InputManager:controlType == 1
            expect InputManager:steeringSensitivity == 1.5
            expect node:Canvas/SteeringControlPanel/SteeringWheel.active == false
            expect node:Canvas/SteeringControlPanel/SteerLeftButton.active == true
            expect GameManager.ins.gameState == Running
            expect GameManager.ins.Loop.Time.TimeScale == 1
            """);
        // Apply is one save of all its settings.
        Assert.Equal(1, run.Prefs.SaveCount - saves);
        // The touch wheel is hidden in button mode, yet it must take the new sensitivity too,
        // ready for a later switch back.
        var wheel = run.Ui("SteeringControlPanel/SteeringWheel")!.GetBehaviour<SteeringWheelTouch>()!;
        Assert.Equal(1.5f, wheel.steeringSensitivity);
    }

    [Fact]
    public void Cancel_and_the_back_key_store_nothing_and_leave_the_controls_alone()
    {
        using var run = new LevelRun();
        // Long enough for loading to end: the last test of this class sees Loading after two
        // frames and Running after a further 1.1 s.
        run.Seconds(1.1f);
        var written = new List<string>();
        // Subscribed after the start, so the list holds only keys written from here on.
        run.Prefs.Written += written.Add;

        // Both ways of closing share one run. The second pass therefore also shows that the first
        // left the window closed and usable, which is why each pass ends with the window shut.
        foreach (var close in new Action[] { () => run.Click("SettingsWindow/CancelButton"), () => run.Key(Key.Escape) })
        {
            run.Click("TopPanel/SettingsButton");
            run.Script("""
                drag Canvas/SettingsWindow/DrawDistanceSlider 190 0 0.2
                click Canvas/SettingsWindow/SpeedDisplayToggleGroup/mphToggle
                """);
            close();
            Assert.False(run.Ui("SettingsWindow")!.ActiveSelf);
            Assert.Empty(written);
            // The mph toggle was clicked, but the bus keeps 1, the value for km/h.
            Assert.Equal(1, run.Scene.FindObjectOfType<WheelDrive>()!.speedDisplay);
            Assert.Equal(GameState.Running, run.Manager.gameState);
            // Opening again shows the stored values, not the ones moved and cancelled.
            run.Click("TopPanel/SettingsButton");
            Assert.Equal("500", run.Ui("SettingsWindow/DrawDistanceSlider/ValueText")!.GetBehaviour<Text>()!.Content);
            Assert.True(run.Ui("SettingsWindow/SpeedDisplayToggleGroup/kmhToggle")!.GetBehaviour<Toggle>()!.IsOn);
            run.Click("SettingsWindow/CancelButton");
        }
    }

    [Fact]
    public void Applying_settings_opened_from_the_pause_window_closes_both_and_resumes()
    {
        // Pausing sets the time scale to 0, and the settings window opens on top with the pause
        // window still active beneath it. Apply has to take down both and restore the scale to 1;
        // closing only its own window would leave the level frozen.
        using var run = new LevelRun();
        run.Script($"""
            until GameManager.ins.gameState == Running 3
            click Canvas/TopPanel/PauseButton
            click Canvas/PauseWindow/Bg/SettingsButton
            expect node:Canvas/SettingsWindow.active == true
            expect node:Canvas/PauseWindow.active == true
            expect GameManager.ins.gameState == Paused
            expect GameManager.ins.Loop.Time.TimeScale == 0
            click Canvas/SettingsWindow/ApplyButton
            expect node:Canvas/SettingsWindow.active == false
            expect node:Canvas/PauseWindow.active == false
            expect GameManager.ins.gameState == Running
            expect GameManager.ins.Loop.Time.TimeScale == 1
            """);
    }

    [Theory]
    [InlineData("cancel")]
    [InlineData("escape")]
    public void Cancel_or_escape_in_settings_opened_from_the_pause_window_goes_back_to_the_pause_window(string how)
    {
        using var run = new LevelRun();
        run.Seconds(1.1f);
        // With no window open, Escape pauses the level.
        run.Key(Key.Escape);
        Assert.True(run.Ui("PauseWindow")!.ActiveSelf);
        run.Click("PauseWindow/Bg/SettingsButton");
        if (how == "cancel") run.Click("SettingsWindow/CancelButton");
        else run.Key(Key.Escape);
        // One press closes one window: settings go, while the pause window, the Paused state and
        // the zero time scale stay until the next Escape.
        Assert.False(run.Ui("SettingsWindow")!.ActiveSelf);
        Assert.True(run.Ui("PauseWindow")!.ActiveSelf);
        Assert.Equal(GameState.Paused, run.Manager.gameState);
        Assert.Equal(0f, run.Loop.Time.TimeScale);
        // And Escape once more resumes.
        run.Key(Key.Escape);
        Assert.False(run.Ui("PauseWindow")!.ActiveSelf);
        Assert.Equal(GameState.Running, run.Manager.gameState);
    }

    [Fact]
    public void Settings_opened_without_a_pause_leave_the_level_in_the_state_it_has_reached()
    {
        using var run = new LevelRun();
        run.Seconds(1.1f);
        // Opened from the top panel, so there is no pause for closing to undo.
        run.Click("TopPanel/SettingsButton");
        // The level runs under the window and reaches its target meanwhile.
        run.Manager.gameState = GameState.LevelCompletedAnimation;
        run.Click("SettingsWindow/ApplyButton");
        // Closing must not force the state back to Running, or the level's ending would be cut
        // off.
        Assert.Equal(GameState.LevelCompletedAnimation, run.Manager.gameState);
        Assert.Equal(1f, run.Loop.Time.TimeScale);

        // Opened while loading (the pause field still holds its initial value), closing keeps loading going.
        using var early = new LevelRun();
        // Two frames leave the level in Loading, so the window is opened by a direct call.
        early.Frames(2);
        early.Manager.showSettingsWindow();
        early.Click("SettingsWindow/CancelButton");
        Assert.Equal(GameState.Loading, early.Manager.gameState);
        // Loading must still finish by itself after the window has closed.
        early.Seconds(1.1f);
        Assert.Equal(GameState.Running, early.Manager.gameState);
    }
}
