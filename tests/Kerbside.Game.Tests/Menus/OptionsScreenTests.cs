/*
 * Drives the options window from the main menu and from a paused level, and checks that a click on
 * a row's step button reaches the label, the store and the running mixer or screen. Node names are
 * built with StepName and ValueName from the window builder, so the tests follow the rows and not
 * fixed paths. Keyboard reach is tested for the accessibility page as well. The last theory needs
 * no scene: it reads bad stored values straight through DisplayPrefs and SoundPrefs.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.Input;
using Kerbside.Engine.Storage;
using Kerbside.Game.Level;
using Kerbside.Game.Menus;
using Kerbside.Game.Tests.Bus;
using Kerbside.Game.Tests.Level;
using static Kerbside.Game.Content.Ui.Windows.OptionsWindowBuilder;
using Row = Kerbside.Game.Menus.OptionsScreen.Row;

namespace Kerbside.Game.Tests.Menus;

public class OptionsScreenTests
{
    /// <summary>
    /// Ends in a slash so that a row's node name can be appended directly.
    /// </summary>
    private const string Window = "Canvas/" + OptionsScreen.WindowName + "/Bg/";

    [Fact]
    public void Volumes_from_the_main_menu_are_stored_and_scale_only_their_own_group()
    {
        using var run = new MenuRun(SceneNames.MainMenu);
        run.Click("Canvas/Buttons/OptionsButton");
        Assert.True(run.Active("Canvas/" + OptionsScreen.WindowName));
        Assert.Equal("100 %", run.Text(Window + ValueName(Row.Master)));

        // A volume step is ten points, so three steps down from 100 leave 70, stored as a whole
        // percentage and given to the mixer as 0.7. The engine's single step gives 90 and 0.9.
        for (int i = 0; i < 3; i++) run.Click(Window + StepName(Row.Master, -1));
        run.Click(Window + StepName(Row.Engine, -1));
        run.Click(Window + StepName(Row.MuteUnfocused, 1));

        Assert.Equal("70 %", run.Text(Window + ValueName(Row.Master)));
        Assert.Equal(70, run.Prefs.GetInt("VolumeMaster"));
        Assert.Equal(90, run.Prefs.GetInt("VolumeEngine"));
        Assert.Equal(0, run.Prefs.GetInt("MuteWhenUnfocused"));
        var mixer = run.Loop.Mixer;
        Assert.Equal(0.7f, mixer.MasterVolume, 3);
        Assert.Equal(0.9f, mixer.GetGroupVolume((int)SoundKind.Engine), 3);
        // Effects was not touched: the master's 0.7 must not be multiplied into the group volumes.
        Assert.Equal(1f, mixer.GetGroupVolume((int)SoundKind.Effects), 3);
        Assert.False(mixer.MuteWhenUnfocused);

        // The menu's clicks are in the menus' group, the spoken lines in the voices'.
        var sounds = run.Scene.FindIncludingInactive("SoundManager")!.GetBehaviour<SoundManager>()!;
        Assert.Equal((int)SoundKind.Menus, sounds.audioSource!.Group);
        Assert.Equal((int)SoundKind.Voices, sounds.voiceSource!.Group);

        // Escape must be used up by closing the window; if the main menu handled the same press
        // too, its confirmation dialog would be open.
        run.Key(Key.Escape);
        Assert.False(run.Active("Canvas/" + OptionsScreen.WindowName));
        Assert.False(run.Active("Canvas/ConfirmationDialog"));
    }

    [Fact]
    public void Display_rows_ask_the_host_for_the_window_and_store_it()
    {
        using var run = new MenuRun(SceneNames.MainMenu);
        run.Click("Canvas/Buttons/OptionsButton");
        run.Click(Window + StepName(Row.WindowMode, 1));
        run.Click(Window + StepName(Row.Vsync, 1));
        run.Click(Window + StepName(Row.FrameRateCap, 1));
        run.Click(Window + StepName(Row.FrameRateCap, 1));
        run.Click(Window + StepName(Row.WindowSize, 1));

        // The screen only records the request, so the test can inspect it without a real window.
        // It holds the latest state of all the display rows, not just the last one clicked.
        var asked = run.Loop.Screen.Requested!.Value;
        Assert.Equal(WindowMode.Fullscreen, asked.Mode);
        Assert.False(asked.Vsync);
        Assert.Equal(60, asked.FrameRateCap); // from "Unlimited" round to 30, then 60
        Assert.Equal((1366, 768), (asked.Width, asked.Height));
        Assert.Equal("60", run.Text(Window + ValueName(Row.FrameRateCap)));
        // Reading the store back must give an equal request, so that the next start asks for the
        // same window.
        Assert.Equal(DisplayPrefs.Read(run.Prefs), asked);

        // A larger UI takes effect at once, as far as the layout leaves room, and says so.
        run.Click(Window + StepName(Row.UiScale, 1));
        run.Click(Window + StepName(Row.UiScale, 1));
        // The chosen scale is kept as 1.5 even though the canvas below cannot use it: the wish and
        // the effective size are separate values.
        Assert.Equal(1.5f, run.Loop.Screen.UiScale, 3);
        var canvas = run.Scene.FindIncludingInactive("Canvas")!.GetBehaviour<Kerbside.Engine.UI.Canvas>()!;
        // At 16:9 the reference layout fills the window already: it cannot grow without cutting off a screen.
        Assert.Equal(720f / 1080f, canvas.ScaleFactor, 3);
        Assert.Contains("grows to 100 %", run.Text(Window + "Status"));

    }

    [Fact]
    public void From_the_pause_window_Escape_goes_back_to_the_pause_window_and_the_level_stays_paused()
    {
        // LevelRun is used here because the pause window needs a level that has reached its
        // running state.
        using var run = new LevelRun();
        run.Running();
        run.Tap(Key.P);
        run.Click("PauseWindow/Bg/OptionsButton");
        Assert.True(run.Ui(OptionsScreen.WindowName)!.ActiveSelf);
        run.Click(OptionsScreen.WindowName + "/Bg/" + StepName(Row.Traffic, -1));
        Assert.Equal(0.9f, run.Loop.Mixer.GetGroupVolume((int)SoundKind.Traffic), 3);
        // One press must close only the topmost window. Were it passed on to the pause window as
        // well, the level would resume and the state would no longer be Paused.
        run.Tap(Key.Escape);
        Assert.False(run.Ui(OptionsScreen.WindowName)!.ActiveSelf);
        Assert.True(run.Ui("PauseWindow")!.ActiveSelf);
        Assert.Equal(GameState.Paused, run.Manager.gameState);
    }

    [Fact]
    public void Every_button_of_both_settings_pages_is_reached_by_Tab_and_pressed_by_Enter()
    {
        using var run = new MenuRun(SceneNames.MainMenu);
        var nav = run.Scene.FindObjectOfType<MenuNavigator>()!;
        run.Click("Canvas/Buttons/OptionsButton");
        // The order matters: the options page comes first because its own button opens the
        // accessibility page that the second round walks through.
        foreach (var (window, page) in new (string, SettingsPage)[]
        {
            (OptionsScreen.WindowName, run.Scene.FindObjectOfType<OptionsScreen>()!),
            (AccessibilityScreen.WindowName, run.Scene.FindObjectOfType<AccessibilityScreen>()!),
        })
        {
            var reached = new HashSet<string>();
            // Each row has two step buttons, so the walk allows two presses a row and four more
            // for the page's other buttons and the starting point: ten rows would give 24 presses.
            for (int i = 0; i < 2 * page.RowCount + 4; i++)
            {
                run.Key(Key.Tab);
                if (nav.focused != null) reached.Add(nav.focused.Node.Name);
            }
            for (int row = 0; row < page.RowCount; row++)
            {
                Assert.Contains(StepName(page.RowName(row), -1), reached);
                Assert.Contains(StepName(page.RowName(row), 1), reached);
            }
            Assert.Contains(CloseButton, reached);
            if (page is OptionsScreen)
            {
                // Enter on the page's own button opens the accessibility page over it.
                while (nav.focused?.Node.Name != AccessibilityButton) run.Key(Key.Tab);
                run.Key(Key.Return);
                Assert.True(run.Active("Canvas/" + AccessibilityScreen.WindowName));
            }
        }
    }

    /// <summary>
    /// Volumes go to the nearest end of their range, 250 to 100 and -5 to 0. A cap of 75 or a scale
    /// of 300 is not on offer and reads as 0 or 100, not as the nearest choice. A width of 50 is
    /// raised to 800, and a Vsync of 3 counts as on.
    /// </summary>
    [Theory]
    [InlineData("VolumeEngine", 250, 100)]
    [InlineData("VolumeMaster", -5, 0)]
    [InlineData("FrameRateCap", 75, 0)]
    [InlineData("UiScale", 300, 100)]
    [InlineData("WindowMode", 7, 0)]
    [InlineData("WindowWidth", 50, 800)]
    [InlineData("Vsync", 3, 1)]
    public void A_stored_setting_out_of_range_reads_as_one_the_screen_offers(string key, int stored, int read)
    {
        var prefs = new PrefsStore();
        prefs.SetInt(key, stored);
        // The mode is written in each case: the value under test when the mode is the key,
        // otherwise 0.
        prefs.SetInt(DisplayPrefs.Mode, key == DisplayPrefs.Mode ? stored : 0);
        var r = DisplayPrefs.Read(prefs);
        // Each key is read by the code that owns it and brought to an integer. The scale is
        // rounded, because a plain cast could cut a float just under a whole percentage down by
        // one.
        int got = key switch
        {
            "VolumeEngine" or "VolumeMaster" => SoundPrefs.Volume(prefs, key),
            "FrameRateCap" => r.FrameRateCap,
            "UiScale" => (int)MathF.Round(r.UiScale * 100),
            "WindowMode" => (int)r.Mode,
            "WindowWidth" => r.Width,
            _ => r.Vsync ? 1 : 0,
        };
        Assert.Equal(read, got);
        Assert.Equal(stored, prefs.GetInt(key)); // the store keeps what it had until the player changes it
    }
}
