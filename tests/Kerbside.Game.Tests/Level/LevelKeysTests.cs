/*
 * Drives the level by key presses and checks which window or game state answers them. A test opens
 * windows through the manager or a key, steps frames so that input and layout catch up, then reads
 * the scene nodes, the manager's state and the stored preferences. Later steps build on earlier
 * ones: a window has to be closed before the level's own keys work again.
 */
using Kerbside.Engine.Input;
using Kerbside.Game.Tests.Bus;
using Kerbside.Game.Level;

namespace Kerbside.Game.Tests.Level;

/// <summary>The level's own keys: doors, pause, and Enter for the window on top.</summary>
public class LevelKeysTests
{
    /// <summary>
    /// Hands the whole playthrough to a script file; a step that fails there ends the script with
    /// an error code, which LevelRun.Script turns into a failed assertion.
    /// </summary>
    [Fact]
    public void Level_one_is_won_and_the_next_started_with_the_keyboard_alone()
    {
        using var run = new LevelRun();
        run.Script(ScriptFiles.Read("level1-keys.kbs"));
    }

    [Theory]
    [InlineData("message")]
    [InlineData("confirmation")]
    [InlineData("settings")]
    [InlineData("pause")]
    public void Enter_presses_the_default_button_of_the_window_on_top(string window)
    {
        // Starts from a stored value of 1, so the settings case can tell a saved change to 2 from
        // a setting left alone.
        using var run = new LevelRun(p => p.SetInt("SpeedDisplay", 1));
        run.Running();
        var gm = run.Manager;
        bool yes = false, no = false;
        switch (window)
        {
            case "message": gm.showMessageDialog("Hello"); break;
            case "confirmation": gm.showConfirmationDialog("Sure?", () => yes = true, () => no = true); break;
            // Settings is opened over the pause window, so one Enter has to apply the change,
            // close both windows and set the level running again.
            case "settings":
                gm.showPauseWindow();
                gm.showSettingsWindow();
                run.Ui("SettingsWindow/SpeedDisplayToggleGroup/mphToggle")!.GetBehaviour<Kerbside.Engine.UI.Toggle>()!.IsOn = true;
                break;
            case "pause": gm.showPauseWindow(); break;
        }
        run.Frames(1);

        // Alt+Enter is the window's fullscreen key, not the dialog's.
        run.Hold(Key.LeftAlt);
        // Presses and releases Return over two frames while Alt stays down, so the game sees the
        // pair together; Alt is let go only afterwards, and the plain Return below starts clean.
        run.Key(Key.Return);
        run.Let(Key.LeftAlt);
        run.Frames(1);
        Assert.True(anyOpen(run), "Alt+Enter closed a window");

        run.Key(Key.Return);
        switch (window)
        {
            case "message": Assert.False(run.Ui("MessageDialog")!.ActiveSelf); break;
            // The callbacks set these locals, so this shows that Enter ran the yes action and did
            // not also run the no action.
            case "confirmation": Assert.True(yes && !no); break;
            case "settings":
                // The fallback of 1 makes a missing key fail just as an unsaved one would.
                Assert.Equal(2, run.Prefs.GetInt("SpeedDisplay", 1));
                Assert.False(run.Ui("SettingsWindow")!.ActiveSelf);
                Assert.False(run.Ui("PauseWindow")!.ActiveSelf);
                Assert.Equal(GameState.Running, gm.gameState);
                break;
            case "pause":
                Assert.False(run.Ui("PauseWindow")!.ActiveSelf);
                Assert.Equal(GameState.Running, gm.gameState);
                break;
        }
    }

    [Fact]
    public void The_doors_key_waits_while_a_window_is_open_and_the_pause_key_leaves_the_settings_alone()
    {
        using var run = new LevelRun();
        run.Running();
        var gm = run.Manager;
        gm.showPauseWindow();
        gm.showSettingsWindow();
        run.Frames(1);
        run.Key(Key.O);
        run.Key(Key.P);
        // Both keys were pressed with settings over pause. Doors still closed, both windows still
        // open and the game still paused show that neither key got through.
        Assert.False(run.Bus().doorsOpen);
        Assert.True(run.Ui("SettingsWindow")!.ActiveSelf);
        Assert.True(run.Ui("PauseWindow")!.ActiveSelf);
        Assert.Equal(GameState.Paused, gm.gameState);

        // Enter closes both windows, which frees the doors key: the next O opens the doors and the
        // one after closes them.
        run.Key(Key.Return);
        Assert.Equal(GameState.Running, gm.gameState);
        run.Key(Key.O);
        Assert.True(run.Bus().doorsOpen);
        Assert.True(run.Ui("AccelerationControlPanel/DoorsButton/DoorsOpened")!.ActiveSelf);
        run.Key(Key.O);
        Assert.False(run.Bus().doorsOpen);
    }

    [Theory]
    [MemberData(nameof(LevelCanvasTests.Screens), MemberType = typeof(LevelCanvasTests))]
    public void The_keys_help_lists_the_doors_and_pause_keys_and_fits_the_screen(int width, int height)
    {
        using var run = new LevelRun();
        run.Loop.Screen.Width = width;
        run.Loop.Screen.Height = height;
        run.Running();
        run.Tap(Key.F1);
        var help = run.Ui("KeysHelp")!;
        Assert.True(help.ActiveSelf);
        var texts = new List<string>();
        // Gathers the full content of each text, and the checks below look for an entry equal to
        // the key's name, so a longer label that merely contains the letter O does not count.
        help.Walk(n => { if (n.GetBehaviour<Kerbside.Engine.UI.Text>() is { } t) texts.Add(t.Content); });
        Assert.Contains("O", texts);
        Assert.Contains("P", texts);
        Assert.Contains("Enter", texts);
        var rect = help.GetBehaviour<Kerbside.Engine.UI.RectTransform>()!.ScreenRect;
        Assert.True(rect.Y >= 0 && rect.YMax <= height && rect.X >= 0 && rect.XMax <= width, $"the help {rect} leaves the {width}x{height} screen");
    }

    private static bool anyOpen(LevelRun run) =>
        new[] { "MessageDialog", "ConfirmationDialog", "SettingsWindow", "PauseWindow" }.Any(w => run.Ui(w)!.ActiveSelf);
}
