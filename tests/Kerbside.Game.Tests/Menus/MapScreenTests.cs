/*
 * Opens the map screen headless through MenuRun and checks its random mission button, its level
 * buttons and its way out. Each test seeds a store, lets the scene's first frame run, then drives
 * the screen by click, key or a direct call on LevelSelectManager. Results are read from three
 * places: which nodes are active, which scene is loaded, and what was written to the store.
 */
using Kerbside.Engine.Input;
using Kerbside.Game.Content.Menus;
using Kerbside.Game.Level;
using Kerbside.Game.Menus;

namespace Kerbside.Game.Tests.Menus;

/// <summary>The map screen of the city tours ("LevelSelect").</summary>
public class MapScreenTests
{
    private const string Notice = "Canvas/" + MapScene.NoticeName;

    [Fact]
    public void The_random_mission_stays_hidden_until_the_tenth_map_level_is_open()
    {
        // The store starts empty, so the two unlocked levels read below were written by opening
        // the screen.
        using var run = new MenuRun(SceneNames.LevelSelect);
        Assert.Equal(1, run.Prefs.GetInt(PrefsKeys.MapLevelUnlocked(0)));
        Assert.Equal(1, run.Prefs.GetInt(PrefsKeys.MapLevelUnlocked(1)));
        Assert.False(run.Active("Canvas/" + MapScene.RandomMissionButtonName));
        Assert.False(run.Active(Notice));
        Assert.False(run.Prefs.HasKey(PrefsKeys.RandomMissionActivated));
    }

    [Fact]
    public void With_the_tenth_level_open_the_random_mission_shows_and_its_notice_only_the_first_time()
    {
        // Level 10 alone is seeded, with 2 to 9 left unset: the button depends on that one key.
        using (var first = new MenuRun(SceneNames.LevelSelect, p => p.SetInt(PrefsKeys.MapLevelUnlocked(10), 1)))
        {
            Assert.True(first.Active("Canvas/" + MapScene.RandomMissionButtonName));
            Assert.True(first.Active(Notice));
            Assert.Equal(LevelSelectManager.SpareDriverNotice, first.Text(Notice + "/Bg/Text"));
            Assert.Equal(1, first.Prefs.GetInt(PrefsKeys.RandomMissionActivated));
            // Escape closes the notice before it leaves the screen.
            first.Key(Key.Escape);
            Assert.False(first.Active(Notice));
            Assert.Equal(SceneNames.LevelSelect, first.SceneName);
        }
        // This store is seeded by hand with the flag the first run was seen to write, which is
        // what keeps the notice shut.
        using var again = new MenuRun(SceneNames.LevelSelect, p =>
        {
            p.SetInt(PrefsKeys.MapLevelUnlocked(10), 1);
            p.SetInt(PrefsKeys.RandomMissionActivated, 1);
        });
        Assert.True(again.Active("Canvas/" + MapScene.RandomMissionButtonName));
        Assert.False(again.Active(Notice));
    }

    [Fact]
    public void A_locked_map_level_does_nothing_and_an_open_one_stores_the_maps_keys_and_loads_its_town()
    {
        // The 7 is a marker: it must come through the tour's start unchanged.
        using var run = new MenuRun(SceneNames.LevelSelect, p => p.SetInt(PrefsKeys.CurrentLevelIndex, 7));
        // Called on the manager directly, so the refusal is proved to lie in the method and not
        // just in the button.
        run.Scene.FindObjectOfType<LevelSelectManager>()!.loadMap2Level(4);
        run.Frames(1);
        Assert.Equal(SceneNames.LevelSelect, run.SceneName);
        Assert.False(run.Prefs.HasKey(PrefsKeys.CurrentLevel));

        run.Click("Canvas/" + MapScene.Map2Name + "/Levels/Level1");
        Assert.Equal(SceneNames.Level2, run.SceneName);
        Assert.Equal(1, run.Prefs.GetInt(PrefsKeys.CurrentLevel));
        Assert.Equal(0, run.Prefs.GetInt(PrefsKeys.RandomMission));
        Assert.Equal(0, run.Prefs.GetInt(PrefsKeys.FreeDriving));
        // The tour plays the map's own key; the chapters' level stays theirs.
        Assert.Equal(7, run.Prefs.GetInt(PrefsKeys.CurrentLevelIndex));
    }

    [Fact]
    public void Escape_goes_back_to_the_showroom()
    {
        using var run = new MenuRun(SceneNames.LevelSelect);
        run.Key(Key.Escape);
        Assert.Equal(SceneNames.VehicleSelect, run.SceneName);
    }
}
