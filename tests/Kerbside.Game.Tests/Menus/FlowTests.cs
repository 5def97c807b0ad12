/*
 * Walks the menus from the splash scene into a level and back, once by clicks and once by keys,
 * and checks where the focus lies on the way. Two tests put a Watched service into the splash
 * scene's AdsInitializer to control when the ad service reports that it has started. The walks
 * share toChapters for the way past the splash scene and look up the MenuNavigator of the current
 * scene for the focus.
 */
using Kerbside.Engine.Input;
using Kerbside.Game.Ads;
using Kerbside.Game.Content;
using Kerbside.Game.Content.Menus;
using Kerbside.Game.Level;
using Kerbside.Game.Menus;

namespace Kerbside.Game.Tests.Menus;

/// <summary>A fresh start from the first scene into a level and back, with the mouse alone and with the keys alone.</summary>
public class FlowTests
{
    /// <summary>
    /// Gives the splash scene 2 s to move on, then steps one more frame so that the chapter screen
    /// has run before the caller clicks or presses anything.
    /// </summary>
    private static void toChapters(MenuRun run)
    {
        Assert.True(run.Until(() => run.SceneName == SceneNames.BusSelect, 2), "the first scene did not move on");
        run.Frames(1);
    }

    /// <summary>Our service, telling which thread its start reported on.</summary>
    private sealed class Watched(IAdService inner) : IAdService
    {
        public int reportedOn = -1;
        /// <summary>
        /// The test sets release to let the start report through; the wrapper sets reported once
        /// onComplete has returned.
        /// </summary>
        public readonly ManualResetEventSlim reported = new(), release = new();
        public bool IsInitialized => inner.IsInitialized;
        /// <summary>
        /// Hands the inner service a callback that blocks on whatever thread the service reports
        /// from. The wait ends after 10 s, so a test that fails before setting release does not
        /// hold that thread for good.
        /// </summary>
        public void Initialize(Action<InitializationStatus> onComplete) => inner.Initialize(status =>
        {
            // The report waits until the test has seen the first screen stay.
            release.Wait(TimeSpan.FromSeconds(10));
            reportedOn = Environment.CurrentManagedThreadId;
            onComplete(status);
            reported.Set();
        });
        /// <summary>
        /// From here on the calls go straight to the inner service, so only the timing of the start
        /// report differs from the real one.
        /// </summary>
        public bool WaitUntilStarted(TimeSpan limit) => inner.WaitUntilStarted(limit);
        public void RunOnMainThread(Action action) => inner.RunOnMainThread(action);
        public void Pump() => inner.Pump();
        public IInterstitialAd CreateInterstitial(string unitId, Kerbside.Engine.Core.Scene host) => inner.CreateInterstitial(unitId, host);
        public IBannerView CreateBanner(string unitId, AdSize size, AdPosition position, Kerbside.Engine.Core.Scene host) => inner.CreateBanner(unitId, size, position, host);
    }

    [Fact]
    public void The_first_scene_hands_over_on_its_second_frame_waiting_there_for_the_ad_service_which_reports_from_a_thread_of_its_own()
    {
        Assert.Equal(SceneNames.Splash, GameScenes.FirstScene);
        var service = new Watched(new LocalAdService(null, AdContent.Creatives(), AdsSettings.AllUnits));
        // The first frame is held back so that the service can be swapped before the initializer
        // has run a frame.
        using var run = new MenuRun(SceneNames.Splash, smallTown: true, firstFrame: false);
        var initializer = run.Scene.FindObjectOfType<AdsInitializer>()!;
        initializer.service = service;
        // The report is held back past the first frame, as on a busy machine.
        run.Frames(1);
        Assert.Equal(SceneNames.Splash, run.SceneName);
        Assert.False(initializer.initialized);
        // Released before the second frame, the report can arrive while that frame waits for it,
        // so one frame is enough to see both the start and the scene change.
        service.release.Set();
        run.Frames(1);
        Assert.True(initializer.initialized);
        // The test steps the frames itself, so its own thread is the game's main thread, and the
        // report must have come from another.
        Assert.NotEqual(Environment.CurrentManagedThreadId, service.reportedOn);
        Assert.Equal(SceneNames.BusSelect, run.SceneName);
    }

    [Fact]
    public void A_service_that_does_not_answer_costs_the_first_scene_a_bounded_wait_not_its_frame()
    {
        var service = new Watched(new LocalAdService(null, AdContent.Creatives(), AdsSettings.AllUnits));
        using var run = new MenuRun(SceneNames.Splash, smallTown: true, firstFrame: false);
        var initializer = run.Scene.FindObjectOfType<AdsInitializer>()!;
        initializer.service = service;
        // Release is not set yet, so no answer can come within the 0.05 s; the scene must change
        // in its second frame all the same, with initialized still false.
        initializer.answerWaitSeconds = 0.05f;
        run.Frames(2);
        Assert.False(initializer.initialized);
        Assert.Equal(SceneNames.BusSelect, run.SceneName);
        // Its start goes on and reports later.
        service.release.Set();
        // This wait is in real time, as the report comes from another thread and not from a frame.
        Assert.True(service.reported.Wait(TimeSpan.FromSeconds(10)), "the service never reported");
        Assert.True(service.IsInitialized);
    }

    [Fact]
    public void With_the_mouse_alone_the_first_scene_leads_into_a_level_and_back_through_the_menus()
    {
        using var run = new MenuRun(GameScenes.FirstScene, smallTown: true, warmAds: true);
        toChapters(run);
        run.Click("Canvas/ChapterPanel/Chapter1");
        run.Click("Canvas/LevelPanel/LevelButtons/LevelButton_1");
        Assert.Equal(SceneNames.Game, run.SceneName);
        Assert.True(run.Until(() => GameManager.ins?.gameState == GameState.Running, 3));

        run.Click("Canvas/TopPanel/PauseButton");
        run.Click("Canvas/PauseWindow/Bg/SelectBusButton");
        Assert.Equal(SceneNames.BusSelect, run.SceneName);
        // Pausing sets the time scale to 0; left like that, it would freeze the menus and the next
        // level.
        Assert.Equal(1f, run.Loop.Time.TimeScale);
        run.Frames(1);
        // Closing the chapter panel leads back to the garage, whose drive button starts a level
        // again.
        run.Click("Canvas/ChapterPanel/CloseButton");
        Assert.Equal(SceneNames.VehicleMenu, run.SceneName);
        run.Frames(1);
        run.Click("Canvas/Panel/Actions/DriveButton");
        Assert.Equal(SceneNames.Game, run.SceneName);
        run.Frames(1);
        // GameManager.ins must now be the new level's manager, which begins in Loading and not in
        // the state the paused one was left in.
        Assert.Equal(GameState.Loading, GameManager.ins!.gameState);
    }

    [Fact]
    public void With_the_keys_alone_the_first_scene_leads_into_a_level_and_back_through_the_menus()
    {
        using var run = new MenuRun(GameScenes.FirstScene, smallTown: true, warmAds: true);
        toChapters(run);

        // The focus shows from the screen's first frame, on the first chapter; Enter opens it.
        Assert.Equal("Chapter1", focused(run));
        Assert.True(run.Active("Canvas/ChapterPanel/Chapter1/" + MenuNavigator.RingName));
        run.Key(Key.Return);
        Assert.True(run.Active("Canvas/LevelPanel"));
        // The panel's first frame puts the focus on its first level.
        Assert.Equal("LevelButton_1", focused(run));
        run.Key(Key.Return);
        Assert.Equal(SceneNames.Game, run.SceneName);
        Assert.True(run.Until(() => GameManager.ins?.gameState == GameState.Running, 3));

        // A running level keeps its arrows for driving: no focus until a window opens.
        run.Key(Key.Down);
        // Down moves no focus here, as nothing is focused while the level runs.
        Assert.Null(navigator(run).focused);
        run.Key(Key.Escape);
        Assert.Equal(GameState.Paused, GameManager.ins!.gameState);
        Assert.True(run.Active("Canvas/PauseWindow"));
        // The pause window opens with its resume button focused; the arrows reach "Select Bus".
        Assert.Equal("CloseButton", focused(run));
        // The limit lets a button that cannot be reached fail the next assertion instead of
        // looping forever, and the test need not know how many presses the layout takes. The Tab
        // loop further down works the same way.
        for (int i = 0; i < 6 && focused(run) != "SelectBusButton"; i++) run.Key(Key.Down);
        Assert.Equal("SelectBusButton", focused(run));
        run.Key(Key.Return);
        Assert.Equal(SceneNames.BusSelect, run.SceneName);

        run.Key(Key.Escape);
        Assert.Equal(SceneNames.VehicleMenu, run.SceneName);
        for (int i = 0; i < 12 && focused(run) != "DriveButton"; i++) run.Key(Key.Tab);
        Assert.Equal("DriveButton", focused(run));
        run.Key(Key.Return);
        Assert.Equal(SceneNames.Game, run.SceneName);
    }

    [Fact]
    public void The_focus_stays_inside_an_open_dialog()
    {
        using var run = new MenuRun(SceneNames.VehicleMenu);
        run.Key(Key.Escape);
        var nav = navigator(run);
        // The candidates' order is the Tab order, and the focus begins on the first: No, then Yes,
        // then round to No again.
        Assert.Equal(["NoButton", "YesButton"], nav.Candidates.Select(c => c.Node.Name));
        // Quitting asks with the focus on "No": one stray Enter keeps playing.
        Assert.Equal("NoButton", focused(run));
        run.Key(Key.Tab);
        Assert.Equal("YesButton", focused(run));
        run.Key(Key.Tab);
        Assert.Equal("NoButton", focused(run));
        run.Key(Key.Return);
        Assert.False(run.Active("Canvas/Panel/ConfirmationDialog"));
        Assert.Equal(SceneNames.VehicleMenu, run.SceneName);
    }

    [Fact]
    public void The_mouse_takes_the_focus_ring_away()
    {
        using var run = new MenuRun(SceneNames.MainMenu);
        Assert.Equal("PlayButton", focused(run));
        Assert.True(run.Active("Canvas/Buttons/PlayButton/" + MenuNavigator.RingName));
        // Two positions on separate frames make a movement of 20 by 10, and it is movement that
        // hides the ring and clears the focus.
        run.Loop.Input.FeedMousePosition(new System.Numerics.Vector2(10, 10));
        run.Frames(1);
        run.Loop.Input.FeedMousePosition(new System.Numerics.Vector2(30, 20));
        run.Frames(1);
        Assert.Null(navigator(run).focused);
        Assert.False(run.Active("Canvas/Buttons/PlayButton/" + MenuNavigator.RingName));
    }

    private static MenuNavigator navigator(MenuRun run) => run.Scene.FindObjectOfType<MenuNavigator>()!;

    /// <summary>
    /// Looks the navigator up anew on each call, since a scene change brings another one; null
    /// means that nothing is focused.
    /// </summary>
    private static string? focused(MenuRun run) => navigator(run).focused?.Node.Name;
}
