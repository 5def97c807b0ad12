/*
 * Runs levels and menus with the game's own ad service and checks which ad appears, when it goes
 * and where it lies. The level tests build a small town with an ads manager on a service that has
 * already started, set the level to completed, and look for the ad canvases in the scene and the
 * counter in the preferences. The screen tests load whole scenes at several sizes and compare the
 * banner's rectangle with the controls. The last test calls the placement search directly, without
 * a scene.
 */
using Kerbside.Engine.Input;
using Kerbside.Engine.UI;
using Kerbside.Game.Ads;
using Kerbside.Game.Content;
using Kerbside.Game.Content.Menus;
using Kerbside.Game.Level;
using Kerbside.Game.Menus;
using Kerbside.Game.Tests.Level;
using Kerbside.Game.Tests.Menus;

namespace Kerbside.Game.Tests.Ads;

/// <summary>Our own ads in a level: the cadence at completion, failed loads, banners that replace each other and cover no control.</summary>
public class AdsTests
{
    /// <summary>
    /// Waits until the service has started, so that a test never races its start-up. After ten
    /// seconds without a start it fails here, rather than later as a missing ad.
    /// </summary>
    private static LocalAdService startedService()
    {
        var service = new LocalAdService(new AdViews(), AdContent.Creatives(), AdsSettings.AllUnits);
        service.Initialize(_ => { });
        Assert.True(service.Starting!.Wait(TimeSpan.FromSeconds(10)), "the ad service did not start");
        return service;
    }

    /// <summary>The small town with the level's ads on a service of the test's own.</summary>
    private static LevelRun level(int levelIndex, LocalAdService service, string? interstitialUnit = null, int adsCounter = 0) =>
        new(p =>
        {
            // Level and counter are stored through the run's preference callback, so a test can
            // begin at any point of the ad cadence.
            p.SetInt(PrefsKeys.CurrentLevelIndex, levelIndex);
            p.SetInt(PrefsKeys.AdsCounter, adsCounter);
        }, fixture: s =>
        {
            SmallTown.Build(s, "CityBus");
            // The service and unit are set in the initializer, before the behaviour joins the
            // node. A null unit means the normal interstitial; a test passes an unknown name to
            // make the load fail.
            s.CreateNode("AdsManager").AddBehaviour(new AdsManager { service = service, interstitialUnit = interstitialUnit ?? AdsSettings.InterstitialUnit });
        });

    /// <summary>
    /// Sets the completed state directly instead of driving the route, then gives the level two
    /// frames to react, so callers can check at once.
    /// </summary>
    private static void complete(LevelRun run)
    {
        run.Seconds(1.1f);
        run.Manager.gameState = GameState.LevelCompleted;
        run.Frames(2);
    }

    /// <summary>
    /// The card counts as shown while its canvas exists, so closing it has to remove the canvas.
    /// </summary>
    private static bool cardShown(LevelRun run) => run.Scene.Find(AdViews.InterstitialCanvas) != null;
    /// <summary>
    /// Counts active root canvases only, so a hidden or replaced banner does not add to the number.
    /// </summary>
    private static int banners(LevelRun run) => run.Scene.Roots.Count(n => n.Name == AdViews.BannerCanvas && n.ActiveInHierarchy);

    [Theory]
    [InlineData(0, 1)] // a first run
    [InlineData(1, 2)] // level one again: still a banner, the count goes on
    public void Completing_level_one_requests_a_banner_and_no_interstitial(int storedCounter, int counterAfter)
    {
        using var run = level(1, startedService(), adsCounter: storedCounter);
        complete(run);
        Assert.False(cardShown(run));
        Assert.Equal(1, banners(run));
        Assert.Equal(counterAfter, run.Prefs.GetInt(PrefsKeys.AdsCounter));
        Assert.True(run.Ui("LevelEndWindow")!.ActiveSelf);
    }

    [Fact]
    public void The_level_end_banner_keeps_off_the_top_panels_coins_and_dims_under_the_window()
    {
        using var run = level(1, startedService());
        complete(run);
        run.Frames(20);
        var strip = run.Scene.Find(AdViews.BannerCanvas + "/" + AdViews.StripName)!;
        var banner = strip.GetBehaviour<RectTransform>()!.ScreenRect;
        var coins = run.Ui("TopPanel/Coins")!.GetBehaviour<RectTransform>()!.ScreenRect;
        // The rectangles overlap only if they cross on both axes. The comparisons are strict, so a
        // banner that just touches the coins passes.
        Assert.False(banner.X < coins.XMax && banner.XMax > coins.X && banner.Y < coins.YMax && banner.YMax > coins.Y, $"the banner {banner} covers the coins {coins}");
        // The level-end window's veil dims the level; the banner, drawn over it, dims itself.
        Assert.Equal(BannerStrip.DimmedTint, strip.GetBehaviour<Image>()!.Tint);
    }

    // From level two on every completion shows the interstitial, whatever the stored count.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Completing_level_two_with_a_loaded_interstitial_shows_it_and_resets_the_counter(int storedCounter)
    {
        using var run = level(2, startedService(), adsCounter: storedCounter);
        run.Frames(1);
        // Checked before completion, so a failed load shows up here and not as a missing card.
        Assert.True(AdsManager.ins!.interstitial!.IsLoaded());
        complete(run);
        Assert.True(cardShown(run));
        Assert.Equal(0, banners(run));
        // Stored counts 0 and 1 both end at 0, unlike level one, where the count goes up.
        Assert.Equal(0, run.Prefs.GetInt(PrefsKeys.AdsCounter));
    }

    [Fact]
    public void Completing_level_three_when_the_interstitial_failed_to_load_shows_nothing_and_resets_the_counter()
    {
        using var run = level(3, startedService(), interstitialUnit: "no-such-unit");
        run.Frames(1);
        Assert.False(AdsManager.ins!.interstitial!.IsLoaded());
        // The error names the unit, which shows that the load failed for the planted reason and
        // was not merely still under way.
        Assert.Contains("no-such-unit", AdsManager.ins.lastError);
        complete(run);
        Assert.False(cardShown(run));
        Assert.Equal(0, banners(run));
        Assert.Equal(0, run.Prefs.GetInt(PrefsKeys.AdsCounter));
        // The level never waits for an ad: the completed window is up.
        Assert.True(run.Ui("LevelEndWindow")!.ActiveSelf);
    }

    [Fact]
    public void A_second_banner_request_replaces_the_first_banner()
    {
        using var run = level(1, startedService());
        run.Frames(1);
        var ads = AdsManager.ins!;
        ads.RequestBanner();
        run.Frames(1);
        // Kept before the second request, because the manager's field points to the new banner
        // afterwards.
        var first = ads.bannerView!;
        Assert.True(first.IsShowing);
        ads.RequestBanner();
        run.Frames(2);
        Assert.True(first.IsDestroyed);
        Assert.False(first.IsShowing);
        Assert.True(ads.bannerView!.IsShowing);
        Assert.Equal(1, banners(run));
    }

    [Fact]
    public void The_interstitial_card_closes_on_escape_and_the_escape_goes_no_further()
    {
        using var run = level(2, startedService(), adsCounter: 1);
        complete(run);
        Assert.True(cardShown(run));
        run.Key(Key.Escape);
        Assert.False(cardShown(run));
        // The level-end window under the card is still there, and the level with it.
        Assert.True(run.Ui("LevelEndWindow")!.ActiveSelf);
        Assert.Equal(SceneNames.Game, run.Loop.Scenes.ActiveSceneName);
        Assert.Equal(GameState.LevelCompleted, run.Manager.gameState);
        // Showing the ad uses it up, so the manager no longer holds a loaded one.
        Assert.False(AdsManager.ins!.interstitial!.IsLoaded());
    }

    [Fact]
    public void The_interstitial_cards_close_button_closes_it_and_it_is_shown_once()
    {
        using var run = level(2, startedService(), adsCounter: 1);
        complete(run);
        var close = run.Scene.Find(AdViews.InterstitialCanvas + "/" + AdViews.CardName + "/Bg/CloseButton")!;
        // A null result would mean that nothing took the click.
        Assert.NotNull(EventSystem.For(run.Scene).Click(close));
        run.Frames(1);
        Assert.False(cardShown(run));
        // Asks again after the ad is spent; the card must stay away.
        AdsManager.ins!.showInterstitial();
        run.Frames(1);
        Assert.False(cardShown(run));
    }

    public static TheoryData<string, int, int> Screens() => new()
    {
        { SceneNames.Game, 1280, 720 },
        { SceneNames.Game, 1920, 1080 },
        { SceneNames.Game, 1024, 768 },
        { SceneNames.VehicleMenu, 1280, 720 },
        { SceneNames.VehicleMenu, 1920, 1080 },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void A_banner_covers_no_control(string scene, int width, int height)
    {
        // No frame runs yet, so the level scene can be registered and the screen sized before
        // anything is loaded or laid out.
        using var run = new MenuRun(SceneNames.Splash, firstFrame: false, warmAds: true);
        run.Loop.Scenes.Register(LevelScene.Name, s => LevelScene.Build(s, city: false));
        run.Loop.Screen.Width = width;
        run.Loop.Screen.Height = height;
        run.Loop.LoadSceneNow(scene);
        run.Frames(80);
        // In a level the banner has to be asked for, as no completion happens here; the vehicle
        // menu must bring up its own.
        if (scene == SceneNames.Game) AdsManager.ins!.RequestBanner();
        run.Frames(20);
        var strip = run.Scene.Find(AdViews.BannerCanvas + "/" + AdViews.StripName);
        Assert.NotNull(strip);
        var banner = strip!.GetBehaviour<RectTransform>()!.ScreenRect;
        // An empty or collapsed rectangle would overlap nothing and pass the loop below without
        // proof.
        Assert.True(banner.Width > 100);
        foreach (var control in run.Scene.FindObjectsOfType<Selectable>())
        {
            // A control that cannot be used at the moment may be covered.
            if (!control.IsInteractive) continue;
            var r = control.Node.GetBehaviour<RectTransform>()!.ScreenRect;
            bool overlaps = banner.X < r.XMax && banner.XMax > r.X && banner.Y < r.YMax && banner.YMax > r.Y;
            Assert.False(overlaps, $"the banner {banner} covers {control.Node.Path} {r}");
        }
    }

    [Fact]
    public void Placement_gives_up_rather_than_cover_a_control()
    {
        // The wall fills the screen, so no spot is left and the result is null. With only the top
        // 80 pixels taken, the banner moves down to 86 or lower, keeping a gap of 6, and stays
        // centred: (1280 - 600) / 2 = 340.
        var screen = new System.Numerics.Vector2(1280, 720);
        var wall = new[] { new Rect(0, 0, 1280, 720) };
        Assert.Null(BannerPlacement.Find(screen, new System.Numerics.Vector2(600, 70), AdPosition.Top, wall));
        var top = new[] { new Rect(0, 0, 1280, 80) };
        var spot = BannerPlacement.Find(screen, new System.Numerics.Vector2(600, 70), AdPosition.Top, top);
        Assert.NotNull(spot);
        Assert.True(spot!.Value.Y >= 80 + 6);
        Assert.Equal(340, spot.Value.X);
    }
}
