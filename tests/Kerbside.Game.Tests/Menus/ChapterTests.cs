/*
 * Opens the chapter and level screen with chosen unlock and star preferences, presses its buttons,
 * and reads the result from node visibility, texts and the store. Unlocks and stars are keyed by a
 * level number that runs on through the chapters, fifteen to a chapter, while the buttons are
 * numbered from 1 within the panel. A chapter is open when its first level is unlocked. Pressing
 * an open level stores its number and then loads the level scene, and Escape steps back one layer
 * at a time.
 */
using Kerbside.Engine.Input;
using Kerbside.Game.Level;
using Kerbside.Game.Menus;

namespace Kerbside.Game.Tests.Menus;

/// <summary>The chapter and level screen ("BusSelect") played with the mouse and the keys.</summary>
public class ChapterTests
{
    private const string Levels = "Canvas/LevelPanel/LevelButtons/";

    /// <summary>
    /// Here k is the place in the panel, not the level number: with chapter 2 open, button 1 stands
    /// for level 16.
    /// </summary>
    private static string button(int k) => Levels + LevelManager.LevelButtonPrefix + k;

    [Fact]
    public void On_a_first_run_chapter_one_is_open_with_level_one_open_and_the_rest_locked()
    {
        using var run = new MenuRun(SceneNames.BusSelect);
        // Nothing was seeded, so the screen itself must have stored level 1 as unlocked.
        Assert.Equal(1, run.Prefs.GetInt(PrefsKeys.LevelUnlocked(1)));
        Assert.False(run.Active("Canvas/ChapterPanel/Chapter1/DisabledImage"));
        Assert.True(run.Active("Canvas/ChapterPanel/Chapter2/DisabledImage"));
        Assert.False(run.Active("Canvas/LevelPanel"));

        run.Click("Canvas/ChapterPanel/Chapter1");
        Assert.True(run.Active("Canvas/LevelPanel"));
        Assert.Equal("1", run.Text(button(1) + "/Text"));
        Assert.False(run.Active(button(1) + "/LockedImage"));
        // An open level shows its star row even with no stars earned; a locked one hides the whole
        // row.
        Assert.True(run.Active(button(1) + "/Stars"));
        for (int k = 2; k <= 15; k++)
        {
            Assert.True(run.Active(button(k) + "/LockedImage"), $"level {k} is not locked");
            Assert.False(run.Active(button(k) + "/Stars"));
        }
    }

    [Fact]
    public void After_completing_a_level_the_next_opens_and_the_completed_one_shows_its_stars()
    {
        using var run = new MenuRun(SceneNames.BusSelect, p =>
        {
            // Level 1 needs no seed because the screen unlocks it. Level 4 is left out and so
            // stays locked.
            p.SetInt(PrefsKeys.LevelUnlocked(2), 1);
            p.SetInt(PrefsKeys.LevelUnlocked(3), 1);
            p.SetInt(PrefsKeys.LevelStars(1), 3);
            p.SetInt(PrefsKeys.LevelStars(2), 2);
        });
        run.Click("Canvas/ChapterPanel/Chapter1");
        Assert.False(run.Active(button(3) + "/LockedImage"));
        Assert.True(run.Active(button(4) + "/LockedImage"));
        // Reads the three star images from left to right, so two stored stars give true, true,
        // false.
        bool[] star(int k) => [.. Enumerable.Range(1, 3).Select(s => run.Active($"{button(k)}/Stars/{s}/Image"))];
        Assert.Equal([true, true, true], star(1));
        Assert.Equal([true, true, false], star(2));
        Assert.Equal([false, false, false], star(3));
    }

    [Fact]
    public void A_chapter_whose_first_level_is_locked_ignores_presses_even_with_later_levels_open_and_plays_nothing()
    {
        // Level 17 is the second of chapter 2. Its first, level 16, stays locked, and that alone
        // keeps the chapter shut.
        using var run = new MenuRun(SceneNames.BusSelect, p => p.SetInt(PrefsKeys.LevelUnlocked(17), 1));
        Assert.True(run.Active("Canvas/ChapterPanel/Chapter2/DisabledImage"));
        run.Frames(30);
        int sounds = run.OneShots();
        run.Click("Canvas/ChapterPanel/Chapter2");
        Assert.False(run.Active("Canvas/LevelPanel"));
        Assert.Equal(sounds, run.OneShots());
    }

    [Fact]
    public void A_locked_level_ignores_presses_and_plays_nothing_while_an_open_one_stores_itself_and_loads_its_scene()
    {
        using var run = new MenuRun(SceneNames.BusSelect, smallTown: true);
        run.Click("Canvas/ChapterPanel/Chapter1");
        run.Frames(30);
        // The baseline is taken after the chapter press and thirty more frames, so nothing but the
        // press on button 5 lies between the two counts.
        int sounds = run.OneShots();
        run.Click(button(5));
        Assert.Equal(sounds, run.OneShots());
        Assert.Equal(SceneNames.BusSelect, run.SceneName);
        // HasKey shows that nothing was written at all, which a read of the number could not tell
        // from a default.
        Assert.False(run.Prefs.HasKey(PrefsKeys.CurrentLevelIndex));

        run.Click(button(1));
        Assert.Equal(SceneNames.Game, run.SceneName);
        Assert.Equal(1, run.Prefs.GetInt(PrefsKeys.CurrentLevelIndex));
    }

    [Fact]
    public void The_second_chapter_numbers_its_buttons_from_its_own_first_level()
    {
        using var run = new MenuRun(SceneNames.BusSelect, p => p.SetInt(PrefsKeys.LevelUnlocked(16), 1));
        run.Click("Canvas/ChapterPanel/Chapter2");
        // The label is the button's place plus the fifteen levels of chapter 1: 15 + 1 = 16 and 15
        // + 15 = 30.
        Assert.Equal("16", run.Text(button(1) + "/Text"));
        Assert.Equal("30", run.Text(button(15) + "/Text"));
        Assert.False(run.Active(button(1) + "/LockedImage"));
        Assert.Equal("Chapter 2: Rush hour", run.Text("Canvas/LevelPanel/Title"));
    }

    [Fact]
    public void Escape_closes_the_level_panel_first_and_then_goes_to_the_garage()
    {
        using var run = new MenuRun(SceneNames.BusSelect);
        run.Click("Canvas/ChapterPanel/Chapter1");
        run.Key(Key.Escape);
        Assert.False(run.Active("Canvas/LevelPanel"));
        // The Escape that closes the panel must not leave the scene as well.
        Assert.Equal(SceneNames.BusSelect, run.SceneName);
        run.Key(Key.Escape);
        Assert.Equal(SceneNames.VehicleMenu, run.SceneName);
    }
}
