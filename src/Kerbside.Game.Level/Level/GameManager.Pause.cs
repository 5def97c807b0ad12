/*
 * Swaps gameState for Paused and freezes game time, keeping the covered state in previousState
 * until closing restores it.
 */
namespace Kerbside.Game.Level;

// The pause window: stops game time until it is closed.
public partial class GameManager
{
    public void showPauseWindow()
    {
        // A second call while open would save Paused as previousState, and closing would then
        // restore Paused.
        if (pauseWindow == null || pauseWindow.ActiveSelf) return;
        previousState = gameState;
        gameState = GameState.Paused;
        pauseWindow.SetActive(true);
        bus?.OnGamePaused();
        Loop.Time.TimeScale = 0f;
    }

    /// <summary>
    /// Call only while the window is open: previousState replaces gameState either way.
    /// </summary>
    public void closePauseWindow()
    {
        if (pauseWindow == null) return;
        gameState = previousState;
        pauseWindow.SetActive(false);
        Loop.Time.TimeScale = 1f;
        bus?.OnGameResumed();
    }
}
