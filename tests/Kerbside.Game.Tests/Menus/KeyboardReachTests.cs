/*
 * Opens each screen by the route a player takes and proves that its controls can be focused
 * without the mouse. Open turns a screen name from Screens into a MenuRun in the right state, and
 * the reach test then compares the MenuNavigator's Candidates with what Tab and the arrows get to.
 * The other tests follow single cases through the keys: a slider, a purchase, locked items with
 * their reason line, and an ad lying over the results. A navigator is held for a whole test only
 * where the scene stays the same.
 */
using Kerbside.Engine.Input;
using Kerbside.Engine.UI;
using Kerbside.Game.Content.Menus;
using Kerbside.Game.Level;
using Kerbside.Game.Menus;

namespace Kerbside.Game.Tests.Menus;

/// <summary>Every control of every screen is reached with the keys alone, by Tab and by the arrows; dialogs and locks by keys.</summary>
public class KeyboardReachTests
{
    /// <summary>
    /// Each name needs its case in Open. A name without one would fall through both switches there
    /// and leave a plain running level.
    /// </summary>
    public static readonly TheoryData<string> Screens = new()
    {
        "main menu", "controls", "chapters", "level panel", "garage", "showroom", "map", "pause", "settings", "level end",
        "display and sound", "accessibility",
    };

    /// <summary>Opens a screen as a player gets there, with some progress so locks and prices show.</summary>
    internal static MenuRun Open(string screen)
    {
        // The progress is chosen to give a mix: 300 coins pay for Bus1 at 200 but not for Bus2 at
        // 1500, and some levels are open while others stay locked.
        Action<Kerbside.Engine.Storage.PrefsStore> prefs = p =>
        {
            p.SetInt(PrefsKeys.TotalCoins, 300);
            p.SetInt(PrefsKeys.LevelUnlocked(2), 1);
            p.SetInt(PrefsKeys.MapLevelUnlocked(3), 1);
        };
        MenuRun run;
        // Menu screens return from inside this switch; pause, settings and level end drop out of
        // it, as they need a running level first.
        switch (screen)
        {
            case "main menu": return new MenuRun(SceneNames.MainMenu, prefs);
            case "controls":
                run = new MenuRun(SceneNames.MainMenu, prefs);
                run.Click("Canvas/Buttons/" + MainMenuScene.ControlsButton);
                return run;
            case "display and sound":
            case "accessibility":
                run = new MenuRun(SceneNames.MainMenu, prefs);
                run.Click("Canvas/Buttons/" + MainMenuScene.OptionsButton);
                if (screen == "accessibility")
                    run.Click("Canvas/" + OptionsScreen.WindowName + "/Bg/" + Content.Ui.Windows.OptionsWindowBuilder.AccessibilityButton);
                return run;
            case "chapters": return new MenuRun(SceneNames.BusSelect, prefs);
            case "level panel":
                run = new MenuRun(SceneNames.BusSelect, prefs);
                run.Click("Canvas/ChapterPanel/Chapter1");
                return run;
            case "garage": return new MenuRun(SceneNames.VehicleMenu, prefs);
            case "showroom": return new MenuRun(SceneNames.VehicleSelect, prefs);
            case "map": return new MenuRun(SceneNames.LevelSelect, prefs);
        }
        run = new MenuRun(SceneNames.Game, prefs, smallTown: true);
        Assert.True(run.Until(() => GameManager.ins?.gameState == GameState.Running, 3));
        switch (screen)
        {
            case "pause": run.Key(Key.Escape); break;
            case "settings":
                run.Key(Key.Escape);
                run.Click("Canvas/PauseWindow/Bg/SettingsButton");
                break;
            case "level end":
                GameManager.ins!.completeLevel();
                // The window opens some time after the level completes, so it is waited for, up to
                // 4 s.
                Assert.True(run.Until(() => run.Active("Canvas/LevelEndWindow"), 4));
                break;
        }
        // A window sets its focus in its first frame, so one more frame makes sure that the caller
        // finds it there.
        run.Frames(1);
        return run;
    }

    private static MenuNavigator navigator(MenuRun run) => run.Scene.FindObjectOfType<MenuNavigator>()!;

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_control_is_reached_by_tab_and_by_the_arrows_and_the_focus_shows_at_once(string screen)
    {
        using var run = Open(screen);
        var nav = navigator(run);
        // Copied to a list, so that later key presses cannot change what the two passes are
        // measured against.
        var all = nav.Candidates.ToList();
        Assert.NotEmpty(all);
        Assert.NotNull(nav.focused);
        Assert.True(nav.focused!.Node.Find(MenuNavigator.RingName)!.ActiveSelf, "the ring does not show on the first frame");

        var byTab = new HashSet<Selectable>();
        // Records the focus before each press, so with three controls A, B and C it notes all
        // three and the third Tab only wraps round. There is no press to spare: a control visited
        // twice means another one is missed.
        for (int i = 0; i < all.Count; i++)
        {
            byTab.Add(nav.focused!);
            run.Key(Key.Tab);
        }
        // Comparing the paths of the missing controls with an empty list makes a failure name
        // them.
        Assert.Empty(all.Except(byTab).Select(c => c.Node.Path));

        // The arrows, from every control reached so far: all of them in the end.
        var reached = new HashSet<Selectable> { all[0] };
        var queue = new Queue<Selectable>(reached);
        while (queue.Count > 0)
        {
            var from = queue.Dequeue();
            foreach (var key in new[] { Key.Up, Key.Down, Key.Left, Key.Right })
            {
                // The previous arrow may have moved the focus, so it is put back before each of
                // the four. On a slider Left and Right change the value and keep the focus, which
                // adds nothing new to the search.
                nav.setFocus(from);
                run.Key(key);
                var to = nav.focused;
                if (to != null && reached.Add(to)) queue.Enqueue(to);
            }
        }
        Assert.Empty(all.Except(reached).Select(c => c.Node.Path));
    }

    [Fact]
    public void A_focused_slider_moves_with_left_and_right()
    {
        using var run = Open("settings");
        var nav = navigator(run);
        var slider = run.Node("Canvas/SettingsWindow/DrawDistanceSlider").GetBehaviour<Slider>()!;
        Assert.Contains(slider, nav.Candidates);
        nav.setFocus(slider);
        float before = slider.Value;
        run.Key(Key.Right);
        Assert.True(slider.Value > before);
        Assert.Same(slider, nav.focused);
        Assert.Equal(slider.Value.ToString(System.Globalization.CultureInfo.InvariantCulture), run.Text("Canvas/SettingsWindow/DrawDistanceSlider/ValueText"));
        // One Left only undoes the Right above; the second takes the value below where it began.
        // The slider must therefore start away from both ends of its range.
        run.Key(Key.Left);
        run.Key(Key.Left);
        Assert.True(slider.Value < before);
        // Up and Down leave it.
        run.Key(Key.Down);
        Assert.NotSame(slider, nav.focused);
    }

    [Fact]
    public void A_purchase_goes_through_with_arrows_and_two_presses_of_enter()
    {
        using var run = new MenuRun(SceneNames.VehicleMenu, p => p.SetInt(PrefsKeys.TotalCoins, 500));
        var nav = navigator(run);
        Assert.Equal("Bus0", nav.focused!.Node.Name);
        run.Key(Key.Right);
        Assert.Equal("Bus1", nav.focused!.Node.Name);
        run.Key(Key.Return);
        Assert.True(run.Active("Canvas/Panel/ConfirmationDialog"));
        // A purchase opens its dialog on "Yes", unlike the quit dialog, which opens on "No"; that
        // is why two presses of Enter are enough.
        Assert.Equal("YesButton", nav.focused!.Node.Name);
        run.Key(Key.Return);
        Assert.False(run.Active("Canvas/Panel/ConfirmationDialog"));
        Assert.Equal(1, run.Prefs.GetInt(PrefsKeys.VehiclePurchased(1)));
        // 500 coins less the 200 for Bus1.
        Assert.Equal(300, run.Prefs.GetInt(PrefsKeys.TotalCoins));
        // Back on the screen the focus starts again from its first control.
        Assert.NotNull(nav.focused);
    }

    [Theory]
    [InlineData(SceneNames.VehicleMenu, "Canvas/Panel/Buses/Bus2", "Not enough coins: 1,200 more")]
    [InlineData(SceneNames.BusSelect, "Canvas/ChapterPanel/Chapter2", "Finish level 15 first")]
    [InlineData(SceneNames.LevelSelect, "Canvas/Map2/Levels/Level4", "Finish level 3 of Harbourside first")]
    public void A_locked_or_unaffordable_item_takes_the_focus_and_says_why(string scene, string path, string why)
    {
        using var run = new MenuRun(scene, p => p.SetInt(PrefsKeys.TotalCoins, 300));
        var nav = navigator(run);
        var item = run.Node(path).GetBehaviour<Selectable>()!;
        Assert.Contains(item, nav.Candidates);
        // The line must be hidden at first, or its showing later would not prove that the focus on
        // the item brought it up.
        Assert.False(run.Active("Canvas/" + MenuKit.ReasonLineName), $"a reason shows with {nav.focused?.Node.Path} focused");
        // Stops after 40 presses, so an item that Tab never reaches fails the next assertion.
        for (int i = 0; i < 40 && nav.focused != item; i++) run.Key(Key.Tab);
        Assert.Same(item, nav.focused);
        Assert.True(run.Active("Canvas/" + MenuKit.ReasonLineName));
        Assert.Equal(why, run.Text("Canvas/" + MenuKit.ReasonLineName + "/Text"));
        // Pressing it does nothing but keep saying so.
        string before = run.SceneName;
        run.Key(Key.Return);
        run.Frames(1);
        Assert.Equal(before, run.SceneName);
        Assert.Equal(why, run.Text("Canvas/" + MenuKit.ReasonLineName + "/Text"));
        // An open control says nothing.
        nav.setFocus(nav.Candidates.First(c => c.Node.GetBehaviour<LockReason>() is not { reason.Length: > 0 }));
        Assert.False(run.Active("Canvas/" + MenuKit.ReasonLineName));
    }

    [Fact]
    public void Enter_under_the_full_screen_ad_closes_the_ad_and_keeps_the_results()
    {
        using var run = new MenuRun(Kerbside.Game.Content.GameScenes.FirstScene, smallTown: true, warmAds: true);
        Assert.True(run.Until(() => run.SceneName == SceneNames.BusSelect, 2));
        // Plays level 3 as far as Running, marks it completed and waits 3 s for the results and
        // the ad over them.
        run.Script("""
            pref int CurrentLevelIndex 3
            scene Game
            until GameManager.ins.gameState == Running 3
            set GameManager.ins.gameState LevelCompleted
            wait 3
            """);
        // A missing canvas gives null here, which fails the assertion just as an inactive one
        // does.
        Assert.True(run.Scene.Find(AdViews.InterstitialCanvas)?.ActiveInHierarchy, "no ad over the results");
        run.Script("""
            key tap Return
            frames 2
            """);
        // Had Enter reached the results under the ad, a level could have begun loading or the
        // index moved on from 3.
        Assert.NotEqual(GameState.Loading, GameManager.ins!.gameState);
        Assert.Equal(3, GameManager.ins.currentLevelIndex);
        Assert.True(run.Active("Canvas/LevelEndWindow"));
        Assert.Null(run.Scene.Find(AdViews.InterstitialCanvas));
    }
}
