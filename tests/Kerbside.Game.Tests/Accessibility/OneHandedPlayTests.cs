/*
 * Plays simulated levels and menus with fed keys and clicks and checks that the accessibility
 * preferences change what the game does. A test starts a run, sometimes with preferences stored
 * first, brings the level to its running state, gives input and lets frames or seconds pass, since
 * pedals, cruise and menus answer only as the loop advances. It then reads the result from the
 * behaviours or from the stored bindings. The last test needs no level and reads a bare preference
 * store.
 */
using Kerbside.Engine.Input;
using Kerbside.Engine.Storage;
using Kerbside.Game.Bus;
using Kerbside.Game.Cameras;
using Kerbside.Game.Content;
using Kerbside.Game.Level;
using Kerbside.Game.Menus;
using Kerbside.Game.Tests.Bus;
using Kerbside.Game.Tests.Level;

namespace Kerbside.Game.Tests.Accessibility;

/// <summary>Playing without holding keys, with one hand, and without the view moving on its own.</summary>
public class OneHandedPlayTests
{
    private static GasPedal gas(LevelRun run) => run.Ui(UiPaths.GasPedalPath)!.GetBehaviour<GasPedal>()!;
    // The mouse pressed and let go over a control, a frame apart.
    private static void click(LevelRun run, string path)
    {
        // The centre comes from the control's current layout, so the click does not depend on
        // fixed pixels. The pointer gets a frame of its own before the press, and press and
        // release fall in different frames.
        var rect = run.Ui(path)!.GetBehaviour<Engine.UI.RectTransform>()!.ScreenRect;
        run.Loop.Input.FeedMousePosition(rect.Center);
        run.Frames(1);
        run.Loop.Input.FeedMouseButton(0, true);
        run.Frames(1);
        run.Loop.Input.FeedMouseButton(0, false);
        run.Frames(1);
    }

    private static BrakePedal brake(LevelRun run) => run.Ui(UiPaths.BrakePedalPath)!.GetBehaviour<BrakePedal>()!;

    [Fact]
    public void With_toggling_pedals_a_tap_holds_the_gas_and_a_brake_tap_lifts_it()
    {
        using var run = new LevelRun(p => p.SetInt(AccessPrefs.PedalToggle, 1));
        run.Running();
        run.Tap(Key.W);
        // A second with no key down is what tells a toggled pedal from one that is only pressed by
        // the tap.
        run.Seconds(1f);
        Assert.True(gas(run).accel, "the gas let go without a key held");
        // One tap of S does two things, lifting the gas and setting the brake; the next tap only
        // has the brake to release.
        run.Tap(Key.S);
        Assert.False(gas(run).accel);
        Assert.True(brake(run).brake);
        run.Tap(Key.S);
        Assert.False(brake(run).brake);
    }

    [Fact]
    public void With_toggling_pedals_a_click_on_the_screen_pedal_holds_it_until_the_next_click()
    {
        using var run = new LevelRun(p => p.SetInt(AccessPrefs.OneHanded, (int)AccessPrefs.Hands.MouseOnly));
        run.Prefs.SetInt(AccessPrefs.PedalToggle, 1);
        run.Running();
        click(run, UiPaths.GasPedalPath);
        // The mouse button is already up here, so only the toggle can keep the pedal down.
        run.Seconds(1f);
        Assert.True(gas(run).accel, "the pedal came up when the button was let go");
        click(run, UiPaths.GasPedalPath);
        Assert.False(gas(run).accel);
    }

    [Fact]
    public void Cruise_hold_keeps_the_speed_without_a_key_and_the_brake_lets_it_go()
    {
        // Flat ground keeps slopes from changing the speed, so a steady reading comes from the
        // cruise hold.
        using var run = new LevelRun().OnFlatGround();
        run.Running();
        run.Hold(Key.W);
        // The wait ends as soon as the speed passes 30 and fails after 20 seconds.
        Assert.True(run.Until(() => run.Bus().currentSpeed > 30f, 20f), "the bus did not reach 30 km/h");
        run.Tap(Key.L);
        run.Let(Key.W);
        // Read after W is let go, so the band below is centred on the speed the bus had with no
        // key held. With 31 held, 27 to 35 passes.
        float held = run.Bus().currentSpeed;
        run.Seconds(6f);
        Assert.InRange(run.Bus().currentSpeed, held - 4f, held + 4f);
        run.Hold(Key.S);
        run.Seconds(1f);
        run.Let(Key.S);
        var cruise = run.Scene.FindObjectOfType<CruiseHold>()!;
        // S is up again by now, so this also shows that lifting the brake does not bring the
        // cruise back.
        Assert.False(cruise.engaged);
        // Five below the held speed lies outside the band of four allowed above, so ordinary
        // cruise drift cannot pass for braking.
        Assert.True(run.Bus().currentSpeed < held - 5f);
    }

    [Fact]
    public void The_left_hand_preset_from_the_accessibility_page_puts_the_doors_on_T()
    {
        using var run = new LevelRun();
        run.Running();
        run.Tap(Key.P);
        run.Click("PauseWindow/Bg/OptionsButton");
        run.Click(OptionsScreen.WindowName + "/Bg/" + Content.Ui.Windows.OptionsWindowBuilder.AccessibilityButton);
        Assert.True(run.Ui(AccessibilityScreen.WindowName)!.ActiveSelf);
        // One step up from the starting preset gives the left hand, as the stored value checked
        // next shows.
        run.Click(AccessibilityScreen.WindowName + "/Bg/" + Content.Ui.Windows.OptionsWindowBuilder.StepName(AccessPrefs.OneHanded, 1));
        Assert.Equal((int)AccessPrefs.Hands.LeftHand, run.Prefs.GetInt(AccessPrefs.OneHanded));
        Assert.Equal("key:T", run.Prefs.GetString("Binding_Doors_1"));
        Assert.Contains("T doors", run.Ui(AccessibilityScreen.WindowName + "/Bg/Status")!.GetBehaviour<Engine.UI.Text>()!.Content);
        // Escape closes the page, then the display page, then the pause window resumes on P... here on B.
        run.Tap(Key.Escape);
        run.Tap(Key.Escape);
        Assert.True(run.Ui("PauseWindow")!.ActiveSelf);
        run.Tap(Key.B);
        Assert.Equal(GameState.Running, run.Manager.gameState);
        // The stored string was checked above; this shows that the running game obeys it. It has
        // to come after the resume.
        run.Tap(Key.T);
        Assert.True(run.Bus().doorsOpen);
    }

    [Fact]
    public void Trying_a_hand_preset_and_going_back_gives_the_player_s_own_bindings_back()
    {
        // The doors start on J, a key the preset does not use, so getting J back proves that the
        // player's own choice was kept.
        using var run = new Menus.MenuRun(SceneNames.MainMenu, p => p.SetString("Binding_Doors_1", "key:J"));
        run.Click("Canvas/Buttons/" + Content.Menus.MainMenuScene.OptionsButton);
        run.Click("Canvas/" + OptionsScreen.WindowName + "/Bg/" + Content.Ui.Windows.OptionsWindowBuilder.AccessibilityButton);
        string more = "Canvas/" + AccessibilityScreen.WindowName + "/Bg/" + Content.Ui.Windows.OptionsWindowBuilder.StepName(AccessPrefs.OneHanded, 1);
        // The same button walks through the presets: left hand (doors on T), mouse only (J again),
        // then both hands (still J).
        run.Click(more);
        Assert.Equal("key:T", run.Prefs.GetString("Binding_Doors_1"));
        run.Click(more); // mouse only: the player's keys again, the pedals toggle
        Assert.Equal("key:J", run.Prefs.GetString("Binding_Doors_1"));
        Assert.Equal(1, run.Prefs.GetInt(AccessPrefs.PedalToggle));
        run.Click(more); // both hands
        Assert.Equal("key:J", run.Prefs.GetString("Binding_Doors_1"));
        // Pause was not stored by this test, so here the ordinary key has to come back rather than
        // a chosen one.
        Assert.Equal("key:P", run.Prefs.GetString("Binding_Pause_1"));
    }

    [Fact]
    public void Reduced_motion_takes_the_shake_out_of_a_knock()
    {
        using var run = new LevelRun(p => p.SetInt(AccessPrefs.ReducedMotion, 1));
        run.Running();
        var camera = run.Scene.FindWithTag(Tags.MainCamera)!.GetBehaviour<DriftCamera>()!;
        camera.jolt(1f, 1f);
        Assert.False(camera.jolting);
        run.Prefs.SetInt(AccessPrefs.ReducedMotion, 0);
        run.Seconds(0.6f);
        // The same jolt on the same camera now shakes it, which proves that the first one was
        // stopped by the setting and not by a knock too weak to count.
        camera.jolt(1f, 1f);
        Assert.True(camera.jolting);
    }

    [Fact]
    public void Nothing_in_the_level_flashes_faster_than_three_times_a_second()
    {
        using var run = new LevelRun();
        run.Running();
        // A pulse of speed s runs 0 → 1 → 0 in 2 / s seconds.
        var lamps = run.Scene.FindObjectsOfType<global::Kerbside.Game.Dashboard.FlashImg>(includeInactive: true).Select(f => (f.Node.Path, f.speed))
            .Concat(run.Scene.FindObjectsOfType<Flasher>(includeInactive: true).Select(f => (f.Node.Path, f.speed))).ToList();
        // With an empty list the loop below would pass without checking anything. Inactive lamps
        // are counted too, since they may light later.
        Assert.True(lamps.Count >= 4, "the level's flashing lamps and buttons were not found");
        // Speed 6 gives 6 / 2 = 3 pulses a second and just passes; speed 7 gives 3.5 and fails.
        foreach (var (path, speed) in lamps)
            Assert.True(speed / 2f <= 3f, $"{path} pulses {speed / 2f:F1} times a second");
    }

    /// <summary>
    /// The first three rows lie outside their setting's range, above or below, and fall back to
    /// that setting's own default, which is 1 for subtitles. The last row is in range and comes
    /// back unchanged.
    /// </summary>
    [Theory]
    [InlineData(AccessPrefs.Subtitles, 5, 1)]
    [InlineData(AccessPrefs.Palette, 9, 0)]
    [InlineData(AccessPrefs.OneHanded, -1, 0)]
    [InlineData(AccessPrefs.SubtitleSize, 2, 2)]
    public void A_stored_accessibility_setting_out_of_range_reads_as_its_default(string key, int stored, int read)
    {
        var prefs = new PrefsStore();
        prefs.SetInt(key, stored);
        Assert.Equal(read, AccessPrefs.Get(prefs, key));
    }
}
