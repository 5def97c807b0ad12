/*
 * Checks what restart and the back key do to the loaded scene and the saved level index. Each test
 * sets the index first, lets 1.1 s pass so that loading ends, then clicks through the pause window
 * or puts the manager straight into a completion state. Back should advance the index from
 * LevelCompleted when there is a bus menu to go to.
 */
using Kerbside.Engine.Input;
using Kerbside.Game.Level;

namespace Kerbside.Game.Tests.Level;

public class SceneChangeTests
{
    [Fact]
    public void Restart_from_the_pause_window_reloads_the_same_level_running_at_full_speed()
    {
        using var run = new LevelRun(p => p.SetInt(PrefsKeys.CurrentLevelIndex, 4));
        run.Seconds(1.1f);
        var first = run.Manager;
        run.Click("TopPanel/PauseButton");
        run.Click("PauseWindow/Bg/RestartButton");
        run.Frames(1);

        // The reload builds a new manager, so a reference taken before it, like first, is stale.
        Assert.NotSame(first, run.Manager);
        Assert.Equal(GameState.Loading, run.Manager.gameState);
        Assert.Equal(4, run.Manager.currentLevelIndex);
        // The pause had set the scale to 0; left there, the new level would never finish loading.
        Assert.Equal(1f, run.Loop.Time.TimeScale);
        run.Seconds(1.1f);
        Assert.Equal(GameState.Running, run.Manager.gameState);
    }

    [Fact]
    public void Back_is_ignored_while_the_completion_plays_and_counts_the_level_once_completed()
    {
        using var run = new LevelRun(p => p.SetInt(PrefsKeys.CurrentLevelIndex, 3));
        // An empty scene under this name is enough to give back a destination.
        run.Loop.Scenes.Register("BusSelect", _ => { });
        run.Seconds(1.1f);
        // The earnings reached the target at a stop: the completion plays for 2 s.
        run.Manager.gameState = GameState.LevelCompletedAnimation;
        run.Manager.Invoke(nameof(GameManager.OnLevelCompletedAnimation), 2f);
        run.Key(Key.Escape);
        Assert.Equal(GameState.LevelCompletedAnimation, run.Manager.gameState);
        Assert.Equal(3, run.Prefs.GetInt(PrefsKeys.CurrentLevelIndex));

        run.Seconds(2f);
        Assert.Equal(GameState.LevelCompleted, run.Manager.gameState);
        // Read after the completion has played, so that a rise in the count comes from the back
        // key.
        int saves = run.Prefs.SaveCount;
        run.Key(Key.Escape);
        Assert.Equal(4, run.Prefs.GetInt(PrefsKeys.CurrentLevelIndex));
        Assert.True(run.Prefs.SaveCount > saves);
        Assert.Equal("BusSelect", run.Loop.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Without_a_bus_menu_back_keeps_the_completed_level_where_it_is()
    {
        using var run = new LevelRun(p => p.SetInt(PrefsKeys.CurrentLevelIndex, 3), menus: false);
        run.Seconds(1.1f);
        run.Manager.gameState = GameState.LevelCompleted;
        run.Key(Key.Escape);
        // The second press would show an index that creeps up with each one.
        run.Key(Key.Escape);
        Assert.Equal(3, run.Prefs.GetInt(PrefsKeys.CurrentLevelIndex));
        Assert.Equal(3, run.Manager.currentLevelIndex);
        Assert.Equal("Game", run.Loop.Scenes.ActiveSceneName);
    }
}
