/*
 * Plays tours from the map into a level and back, and checks that progress is stored under the
 * right town's keys. mapRun opens the map with both towns swapped for the small one, and win ends
 * a level without driving it. The tests then compare the tour, chapter and map keys, since the
 * three kinds of progress share the same levels but must not write to each other. Random mission
 * and free driving are told apart by the kind in GameManager's progress.
 */
using Kerbside.Engine.Input;
using Kerbside.Game.Content.Menus;
using Kerbside.Game.Level;
using Kerbside.Game.Menus;
using Kerbside.Game.Tests.Level;
using static Kerbside.Game.Level.GameManager;

namespace Kerbside.Game.Tests.Menus;

/// <summary>The city tours played from the map screen: each town's levels open one by one, the random mission, free driving.</summary>
public class TourTests
{
    private static MenuRun mapRun(Action<Kerbside.Engine.Storage.PrefsStore>? prefs = null)
    {
        // The map is already open when the towns are registered. That is early enough, as a town
        // is built only when a level is started.
        var run = new MenuRun(SceneNames.LevelSelect, prefs);
        // Both towns as the small town: the flow, not the streets, is under test.
        foreach (var town in new[] { SceneNames.Level1, SceneNames.Level2 })
            run.Loop.Scenes.Register(town, s =>
            {
                SmallTown.Build(s, MenuRun.TownBuses);
                LevelMenus.Fit(s, s.FindIncludingInactive("Canvas")!);
            });
        return run;
    }

    /// <summary>
    /// Completes the level by calling the manager, so no stop is served. It must be running first,
    /// and the window opens some time after completion, so both are waited for with a limit in game
    /// seconds.
    /// </summary>
    private static void win(MenuRun run)
    {
        Assert.True(run.Until(() => GameManager.ins?.gameState == GameState.Running, 3), "the level did not start");
        var gm = GameManager.ins!;
        Assert.True(gm.completeLevel());
        Assert.True(run.Until(() => run.Active("Canvas/LevelEndWindow"), 4), "the level-end window did not open");
    }

    /// <summary>
    /// Tests whether the lock node exists, not whether it is active: an open level has no lock node
    /// at all, and a hidden one would still count as locked.
    /// </summary>
    private static bool locked(MenuRun run, string map, int level) => run.Scene.FindIncludingInactive($"Canvas/{map}/Locks/Lock{level}") != null;

    [Theory]
    [InlineData(MapScene.Map1Name, 1)]
    [InlineData(MapScene.Map2Name, 2)]
    public void A_tour_win_opens_the_next_level_of_that_town_only_and_back_leads_to_the_map(string map, int town)
    {
        // The 4 stands in the chapters' key and must be unchanged after the tour.
        using var run = mapRun(p => p.SetInt(PrefsKeys.CurrentLevelIndex, 4));
        string other = town == 1 ? MapScene.Map2Name : MapScene.Map1Name;
        Assert.True(locked(run, map, 2));
        run.Click($"Canvas/{map}/Levels/Level1");
        Assert.Equal(town == 1 ? SceneNames.Level1 : SceneNames.Level2, run.SceneName);
        Assert.Equal(LevelProgress.Kind.Tour, GameManager.ins!.progress.kind);
        win(run);

        Assert.Equal(1, run.Prefs.GetInt(PrefsKeys.TourLevelUnlocked(town, 2)));
        Assert.Equal(3, run.Prefs.GetInt(PrefsKeys.TourLevelStars(town, 1)));
        // 3 - town names the other town: 1 gives 2 and 2 gives 1.
        Assert.False(run.Prefs.HasKey(PrefsKeys.TourLevelUnlocked(3 - town, 2)));
        // The chapters' keys are theirs alone.
        Assert.False(run.Prefs.HasKey(PrefsKeys.LevelUnlocked(2)));
        Assert.False(run.Prefs.HasKey(PrefsKeys.LevelStars(1)));
        Assert.Equal(4, run.Prefs.GetInt(PrefsKeys.CurrentLevelIndex));

        run.Click("Canvas/LevelEndWindow/Bg/BackButton");
        Assert.Equal(SceneNames.LevelSelect, run.SceneName);
        run.Frames(1);
        // One win moves the border by one level: 2 is open, 3 still locked, and the other town has
        // not moved.
        Assert.False(locked(run, map, 2));
        Assert.True(locked(run, map, 3));
        Assert.True(locked(run, other, 2));
        // Each star has an image node that is switched on when earned, so counting the active ones
        // gives the stars shown.
        Assert.Equal(3, run.Scene.FindIncludingInactive($"Canvas/{map}/Levels/Level1/Stars")!.Children.Count(s => s.Find(LevelButton.StarImageName)!.ActiveSelf));
    }

    [Fact]
    public void Next_level_on_a_tour_plays_the_next_level_of_that_town_and_the_last_one_leads_back_to_the_map()
    {
        // Starts one level before the last, so a single win leads to the last one and both
        // outcomes of the Next button are seen in one run.
        using var run = mapRun(p => p.SetInt(PrefsKeys.TourLevelUnlocked(2, LevelProgress.TourLevels - 1), 1));
        run.Click($"Canvas/{MapScene.Map2Name}/Levels/Level{LevelProgress.TourLevels - 1}");
        win(run);
        Assert.True(run.Active("Canvas/LevelEndWindow/Bg/NextLevelButton"));
        run.Click("Canvas/LevelEndWindow/Bg/NextLevelButton");
        Assert.Equal(SceneNames.Level2, run.SceneName);
        run.Frames(1);
        // The index proves that the next level was loaded; the scene name is the same for both.
        Assert.Equal(LevelProgress.TourLevels, GameManager.ins!.currentLevelIndex);
        win(run);
        // The town's last level: nothing further to offer but the map.
        Assert.False(run.Active("Canvas/LevelEndWindow/Bg/NextLevelButton"));
        run.Key(Key.Escape);
        Assert.Equal(SceneNames.LevelSelect, run.SceneName);
    }

    [Fact]
    public void The_random_mission_opens_with_the_tenth_kerbside_level_and_keeps_no_tour_level()
    {
        // Only the level is seeded, not the flag that the notice was shown, so the notice opens.
        // It is closed first below, because Click fails when another node is on top.
        using var run = mapRun(p => p.SetInt(PrefsKeys.MapLevelUnlocked(LevelSelectManager.RandomMissionLevel), 1));
        Assert.True(run.Active("Canvas/" + MapScene.RandomMissionButtonName));
        Assert.False(run.Active("Canvas/RandomMissionHint"));
        run.Click("Canvas/" + MapScene.NoticeName + "/Bg/OkButton");
        run.Click("Canvas/" + MapScene.RandomMissionButtonName);
        Assert.Equal(SceneNames.Level1, run.SceneName);
        run.Frames(1);
        var gm = GameManager.ins!;
        Assert.Equal(LevelProgress.Kind.RandomMission, gm.progress.kind);
        // The level is drawn from a range, so the test keeps the index it got and uses it for the
        // star check after the win.
        Assert.InRange(gm.currentLevelIndex, LevelProgress.RandomMissionFirstLevel, LevelProgress.RandomMissionLastLevel);
        int level = gm.currentLevelIndex;
        // Opening the map stores some unlocks itself, so only keys that appear after this snapshot
        // count against the mission. Both spellings of the prefixes are checked, as StartsWith
        // tells capitals apart.
        var before = run.Prefs.Keys.ToHashSet();
        win(run);
        Assert.DoesNotContain(run.Prefs.Keys, k => !before.Contains(k) && (k.StartsWith("levelUnlocked") || k.StartsWith("LevelUnlocked") || k.StartsWith("levelStars") || k.StartsWith("LevelStars")));
        Assert.False(run.Prefs.HasKey(PrefsKeys.LevelStars(level)));
        run.Click("Canvas/LevelEndWindow/Bg/BackButton");
        Assert.Equal(SceneNames.LevelSelect, run.SceneName);
    }

    [Fact]
    public void The_random_mission_cannot_be_started_before_its_level_is_reached()
    {
        using var run = mapRun();
        // Its place says how it opens.
        Assert.False(run.Active("Canvas/" + MapScene.RandomMissionButtonName));
        Assert.Equal(LevelSelectManager.RandomMissionLocked, run.Text("Canvas/RandomMissionHint"));
        // The button is hidden and cannot be clicked, so the method is called directly to show
        // that it refuses by itself.
        run.Scene.FindObjectOfType<LevelSelectManager>()!.loadRandomMission();
        run.Frames(2);
        Assert.Equal(SceneNames.LevelSelect, run.SceneName);
    }

    [Fact]
    public void Free_driving_has_no_target_never_ends_by_coins_and_its_pause_window_leads_back_to_the_map()
    {
        using var run = mapRun();
        run.Click("Canvas/" + MapScene.FreeDrivingButtonName);
        Assert.Equal(SceneNames.Level1, run.SceneName);
        Assert.True(run.Until(() => GameManager.ins?.gameState == GameState.Running, 3));
        var gm = GameManager.ins!;
        Assert.Equal(LevelProgress.Kind.FreeDriving, gm.progress.kind);
        Assert.Null(gm.getTargetBusStop());
        Assert.Equal(FreeDrivingMessage, gm.feedbackText);
        Assert.Equal("-", run.Text("Canvas/TopPanel/Coins/TargetText"));

        // Fifty fares, a forced completion and a move to the next stop are the ways a normal level
        // would advance or end; none may give a target or finish the drive.
        for (int i = 0; i < 50; i++) gm.addCoins(gm.passengerFee);
        Assert.False(gm.completeLevel());
        gm.nextBusStop();
        Assert.Null(gm.getTargetBusStop());
        // An end could be delayed, as the level-end window is, so frames are run before the state
        // is checked.
        run.Frames(200);
        Assert.Equal(GameState.Running, gm.gameState);
        Assert.False(run.Active("Canvas/LevelEndWindow"));

        // Escape pauses and does not leave: the way back to the map is the pause window's button.
        run.Key(Key.Escape);
        Assert.Equal(GameState.Paused, gm.gameState);
        run.Click("Canvas/PauseWindow/Bg/SelectBusButton");
        Assert.Equal(SceneNames.LevelSelect, run.SceneName);
    }
}
