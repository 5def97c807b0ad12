/*
 * Checks what pausing does to the game state, the pause window and game time. One test sends the
 * loop's application pause signal, first during loading and then while running; the other clicks
 * the canvas buttons. A pause keeps the state it interrupted in previousState and sets the time
 * scale to 0, and closing the window restores both.
 */
using Kerbside.Engine.Input;
using Kerbside.Game.Level;

namespace Kerbside.Game.Tests.Level;

public class PauseTests
{
    [Fact]
    public void Losing_the_window_pauses_the_level_except_while_it_loads()
    {
        using var run = new LevelRun();
        // One frame starts the scene but leaves it in Loading, which lasts about a second, so the
        // signals below arrive too early to pause.
        run.Frames(1);
        run.Loop.ApplicationPause(true);
        run.Loop.ApplicationPause(false);
        Assert.False(run.Ui("PauseWindow")!.ActiveSelf);
        Assert.Equal(GameState.Loading, run.Manager.gameState);

        // Loading still ends on time: the pause rule held nothing back.
        run.Seconds(1.1f);
        Assert.Equal(GameState.Running, run.Manager.gameState);

        run.Loop.ApplicationPause(true);
        Assert.True(run.Ui("PauseWindow")!.ActiveSelf);
        Assert.Equal(GameState.Paused, run.Manager.gameState);
        Assert.Equal(GameState.Running, run.Manager.previousState);
        Assert.Equal(0f, run.Loop.Time.TimeScale);

        // Regaining the window while paused changes nothing; game time stands still.
        float frozen = run.Time;
        run.Loop.ApplicationPause(false);
        run.Frames(30);
        Assert.Equal(frozen, run.Time);
        // previousState must not have been overwritten with Paused, since it records what the
        // level was doing before the pause.
        Assert.Equal(GameState.Running, run.Manager.previousState);

        // The back key closes the pause window and the level runs on.
        run.Key(Key.Escape);
        Assert.False(run.Ui("PauseWindow")!.ActiveSelf);
        Assert.Equal(GameState.Running, run.Manager.gameState);
        Assert.Equal(1f, run.Loop.Time.TimeScale);
        run.Frames(10);
        Assert.True(run.Time > frozen);
    }

    [Fact]
    public void The_pause_button_opens_the_window_and_resume_closes_it()
    {
        using var run = new LevelRun();
        run.Seconds(1.1f);
        run.Click("TopPanel/PauseButton");
        Assert.True(run.Ui("PauseWindow")!.ActiveSelf);
        Assert.Equal(GameState.Paused, run.Manager.gameState);
        run.Click("PauseWindow/Bg/CloseButton");
        Assert.False(run.Ui("PauseWindow")!.ActiveSelf);
        Assert.Equal(GameState.Running, run.Manager.gameState);
    }
}
