/*
 * Presses Escape in each state of a level and checks the game state, the open window and the
 * active scene. In a running level it toggles the pause, during loading it is ignored, and on a
 * failed level it leaves for the bus menu. The tests share the small town fixture and step the
 * time themselves to choose the state in which the key arrives.
 */
using Kerbside.Engine.Input;
using Kerbside.Game.Level;
using Kerbside.Game.Menus;
using Kerbside.Game.Tests.Level;

namespace Kerbside.Game.Tests.Menus;

/// <summary>Escape in a level: one key never throws a run away.</summary>
public class LevelBackKeyTests
{
    /// <summary>
    /// The level index goes into the prefs at the start, and the failed-level test reads the same
    /// key again at the end.
    /// </summary>
    private static LevelRun town(int level = 2) => new(p => p.SetInt(PrefsKeys.CurrentLevelIndex, level), fixture: s => SmallTown.Build(s, "CityBus"));

    [Fact]
    public void In_a_running_level_escape_opens_the_pause_window_and_escape_again_resumes()
    {
        using var run = town();
        // 1.1 s takes the level from Loading to Running.
        run.Seconds(1.1f);
        Assert.Equal(GameState.Running, run.Manager.gameState);
        run.Key(Key.Escape);
        Assert.Equal(GameState.Paused, run.Manager.gameState);
        Assert.True(run.Ui("PauseWindow")!.ActiveSelf);
        Assert.Equal(0f, run.Loop.Time.TimeScale);
        Assert.Equal(SceneNames.Game, run.Loop.Scenes.ActiveSceneName);
        run.Key(Key.Escape);
        Assert.Equal(GameState.Running, run.Manager.gameState);
        Assert.False(run.Ui("PauseWindow")!.ActiveSelf);
    }

    [Fact]
    public void While_the_level_loads_escape_does_nothing()
    {
        using var run = town();
        // Two frames are far less than the loading time, so the key arrives while the level is
        // still in Loading.
        run.Frames(2);
        run.Key(Key.Escape);
        Assert.Equal(GameState.Loading, run.Manager.gameState);
        Assert.False(run.Ui("PauseWindow")!.ActiveSelf);
    }

    [Fact]
    public void On_a_failed_level_escape_is_the_level_end_windows_back_to_the_bus_menu()
    {
        using var run = town();
        run.Seconds(1.1f);
        run.Manager.gameState = GameState.LevelFailed;
        run.Frames(2);
        Assert.True(run.Ui("LevelEndWindow")!.ActiveSelf);
        run.Key(Key.Escape);
        Assert.Equal(SceneNames.BusSelect, run.Loop.Scenes.ActiveSceneName);
        // A failed level is not passed.
        Assert.Equal(2, run.Prefs.GetInt(PrefsKeys.CurrentLevelIndex));
    }

    [Fact]
    public void The_pause_windows_select_bus_leads_to_the_bus_menu_with_the_clock_running()
    {
        using var run = town();
        run.Seconds(1.1f);
        run.Key(Key.Escape);
        run.Click("PauseWindow/Bg/SelectBusButton");
        Assert.Equal(SceneNames.BusSelect, run.Loop.Scenes.ActiveSceneName);
        run.Frames(1);
        // Pausing had set the time scale to 0, so a 1 here shows that leaving through the pause
        // window restored it.
        Assert.Equal(1f, run.Loop.Time.TimeScale);
    }
}
