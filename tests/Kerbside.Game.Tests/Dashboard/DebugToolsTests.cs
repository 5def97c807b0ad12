/*
 * Checks the developer keys by adding the tools to a running bus level and pressing real key
 * combinations. The level comes from BusDashboardTests.Level, and the results are read from the
 * loop's target frame rate, the dashboard's message text, the click sound and the active scene.
 * The frame rate order and the screenshot name are plain static functions and are checked without
 * a level.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.Input;
using Kerbside.Game.Content;
using Kerbside.Game.Dashboard;
using Kerbside.Game.Tests.Bus;
using Kerbside.Game.Tests.Level;

namespace Kerbside.Game.Tests.Dashboard;

/// <summary>The developer keys of a game started with --debug, played in a running level.</summary>
public class DebugToolsTests
{
    [Theory]
    [InlineData(60, 120)]
    [InlineData(120, -1)]
    [InlineData(-1, 15)]
    [InlineData(15, 30)]
    [InlineData(30, 60)]
    [InlineData(45, 45)]
    [InlineData(0, 0)]
    public void The_frame_rate_steps_round_its_five_rates_and_leaves_any_other(int from, int to) =>
        Assert.Equal(to, DebugTools.NextFrameRate(from));

    /// <summary>
    /// Delete must be down before the key and stay down past it. Let go earlier, the key would act
    /// alone, and M alone toggles the map. The last frame lets the release be seen.
    /// </summary>
    private static void Chord(LevelRun run, Key key)
    {
        run.Hold(Key.Delete);
        run.Tap(key);
        run.Let(Key.Delete);
        run.Frames(1);
    }

    [Fact]
    public void Delete_M_steps_the_frame_rate_with_a_click_and_a_notice_and_leaves_the_map_alone()
    {
        using var run = BusDashboardTests.Level();
        DeveloperTools.AddTo(run.Scene);
        run.Frames(1);
        Assert.Equal(60, run.Loop.TargetFrameRate);
        var gui = run.Bus().automotiveGUI!;
        var console = gui.consoleMsg!.msgTxt!;
        var click = SndPlayer.current!.som!;
        bool map = gui.mapGUI!.ActiveSelf;

        Chord(run, Key.M);
        Assert.Equal(120, run.Loop.TargetFrameRate);
        Assert.Equal("FPS = 120", console.Content);
        Assert.Equal(map, gui.mapGUI.ActiveSelf);

        // A rate that is not one of the five stays, but the click and the notice still come.
        run.Loop.TargetFrameRate = 45;
        // The second lets the earlier click die away, so that a one-shot playing afterwards must
        // be a new one.
        run.Seconds(1f);
        Assert.Equal(0, click.ActiveOneShots);
        // The keys are held by hand instead of through Chord, whose further frames could let the
        // click end before it is checked.
        run.Hold(Key.Delete);
        run.Hold(Key.M);
        run.Frames(1);
        Assert.True(click.ActiveOneShots > 0);
        run.Let(Key.M);
        run.Let(Key.Delete);
        run.Frames(1);
        Assert.Equal(45, run.Loop.TargetFrameRate);
        Assert.Equal("FPS = 45", console.Content);
        // The notice goes after five seconds.
        run.Seconds(5.1f);
        Assert.Equal("", console.Content);

        // M alone is the map's key; N with Delete shows the frame rate untimed.
        run.Tap(Key.M);
        Assert.Equal(45, run.Loop.TargetFrameRate);
        Assert.NotEqual(map, gui.mapGUI.ActiveSelf);
        Chord(run, Key.N);
        Assert.Equal("Current FPS = 60.0", console.Content);
        // Six seconds exceed the five after which a timed notice goes, so the text still standing
        // shows that this one has no timer.
        run.Seconds(6f);
        Assert.Equal("Current FPS = 60.0", console.Content);
    }

    [Fact]
    public void F1_alone_shows_the_keys_and_F7_starts_over_at_the_first_scene_with_the_tools_still_there()
    {
        using var run = BusDashboardTests.Level();
        // Attach works on the scene manager and AddTo on the scene already loaded. F7 loads
        // another scene, and the last assertion needs the tools to turn up there too.
        DeveloperTools.Attach(run.Loop.Scenes);
        DeveloperTools.AddTo(run.Scene);
        run.Frames(1);
        var help = run.Ui(UiPaths.KeysHelp)!;
        bool shown = help.ActiveSelf;
        run.Tap(Key.F1);
        Assert.NotEqual(shown, help.ActiveSelf);
        Assert.False(App.QuitRequested);

        var loaded = new List<string>();
        // Subscribing only now keeps the level's own load off the list, so the first entry is the
        // scene that F7 asked for.
        run.Loop.Scenes.SceneLoaded += s => loaded.Add(s.Name);
        run.Tap(Key.F7);
        Assert.Equal(GameScenes.FirstScene, loaded[0]);
        run.Frames(2);
        Assert.NotNull(run.Scene.FindObjectOfType<DebugTools>());
    }

    [Fact]
    public void A_screenshot_is_named_by_the_local_time_to_the_millisecond_on_a_24_hour_clock()
    {
        Assert.Equal("Screenshot_20261224-134501-007.png", DebugTools.ScreenshotName(new DateTime(2026, 12, 24, 13, 45, 1, 7)));
        // Headless nothing is drawn: the request is turned down, the game goes on.
        Assert.False(App.CanTakeScreenshots);
        Assert.False(App.RequestScreenshot("x.png", 2));
    }
}
