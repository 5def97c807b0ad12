/*
 * Leaves the chapter screen idle until a demo level starts, lets the autopilot drive it, ends the
 * level and then returns with a key press. The player's store is captured before the demo as
 * `store`, while run.Loop.Prefs is read anew and gives the demo's own store as long as the demo
 * lasts. The player's store must come through unwritten, and the screen must show the same open
 * panel as before.
 */
using Kerbside.Engine.Input;
using Kerbside.Game.Bus;
using Kerbside.Game.Level;
using Kerbside.Game.Menus;

namespace Kerbside.Game.Tests.Menus;

public class AttractModeTests
{
    [Fact]
    public void Idle_on_the_chapters_plays_a_demo_that_writes_nothing_and_a_key_brings_the_screen_back_as_it_was()
    {
        using var run = new MenuRun(SceneNames.BusSelect, p => p.SetInt("TotalCoins", 120));
        run.Click("Canvas/ChapterPanel/Chapter1");
        Assert.True(run.Active("Canvas/LevelPanel"));
        var store = run.Prefs;
        // The snapshot compares the values at the end; the Written handler below also catches a
        // key that is changed and put back in between. It counts only writes made while the game
        // scene is up.
        var before = store.Keys.ToDictionary(k => k, k => store.GetRaw(k));
        var writtenInDemo = new List<string>();
        store.Written += k => { if (run.SceneName == SceneNames.Game) writtenInDemo.Add(k); };

        // Input keeps the screen: 25 s, a key, 25 s more is still no demo.
        run.Frames((int)(25 / MenuRun.FrameTime));
        run.Key(Key.LeftShift);
        run.Frames((int)(25 / MenuRun.FrameTime));
        Assert.Equal(SceneNames.BusSelect, run.SceneName);

        // The key press restarted the count 25 s ago, so the demo is due in about 5 s; the 10 s
        // limit leaves room.
        Assert.True(run.Until(() => run.SceneName == SceneNames.Game, 10f), "no demo after 30 s idle");
        Assert.True(run.Until(() => GameManager.ins?.gameState == GameState.Running, 20f));
        Assert.True(run.Active(DemoRun.CaptionName + "/Text"));
        Assert.Equal(DemoRun.Caption, run.Text(DemoRun.CaptionName + "/Text"));
        Assert.True(AutopilotMode.Of(run.Loop).engaged);
        run.Frames((int)(8 / MenuRun.FrameTime));
        Assert.True(GameManager.ins!.bus!.currentSpeed > 5f, "the autopilot does not drive the demo");
        // The demo's level ends and settles its coins, stars and unlocks: into the demo's store only.
        int demoCoins = run.Loop.Prefs.GetInt("TotalCoins");
        GameManager.ins.gameState = GameState.LevelCompleted;
        // Either sign of settling is enough: a changed coin balance or stars stored for level one.
        Assert.True(run.Until(() => run.Loop.Prefs.GetInt("TotalCoins") != demoCoins || run.Loop.Prefs.HasKey("LevelStars_L1"), 10f), "the demo's level did not settle");

        run.Key(Key.Space);
        Assert.True(run.Until(() => run.SceneName == SceneNames.BusSelect, 5f), "a key did not end the demo");
        run.Frames(2);
        Assert.False(AutopilotMode.Of(run.Loop).engaged);
        Assert.Empty(writtenInDemo);
        Assert.Equal(before, store.Keys.ToDictionary(k => k, k => store.GetRaw(k)));
        Assert.Equal(120, store.GetInt("TotalCoins"));
        // The screen as it was: chapter 1's level panel open.
        Assert.True(run.Active("Canvas/LevelPanel"));
        Assert.Equal("Chapter1", LevelManager.ins!.shownChapter!.Node.Name);
    }
}
