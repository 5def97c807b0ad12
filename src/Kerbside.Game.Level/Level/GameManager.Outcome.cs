namespace Kerbside.Game.Level;

// Won or lost, never both: the first outcome of a run holds and a later one is ignored.
public partial class GameManager
{
    /// <summary>True once the run is won or lost (also while the pause window covers that state).</summary>
    public bool levelOutcomeDecided =>
        isOutcomeState(gameState) || (gameState == GameState.Paused && isOutcomeState(previousState));

    /// <summary>
    /// The earnings reached the target (end of an exchange, a paid quest): the completion plays for 2 s,
    /// then the level is completed. False, and nothing happens, when the run is already won or lost.
    /// </summary>
    public bool completeLevel()
    {
        // Free driving is never won by coins.
        if (levelOutcomeDecided || !progress.hasTarget) return false;
        gameState = GameState.LevelCompletedAnimation;
        Invoke(nameof(OnLevelCompletedAnimation), 2f);
        return true;
    }

    private static bool isOutcomeState(GameState state) => state is
        GameState.LevelCompletedAnimation or GameState.LevelCompleted or
        GameState.LevelFailedAnimation or GameState.LevelFailed or
        GameState.StartPoliceCrashAnimation or GameState.PoliceCrashAnimation;

    private static bool isFailureState(GameState state) => state is
        GameState.LevelFailedAnimation or GameState.LevelFailed or
        GameState.StartPoliceCrashAnimation or GameState.PoliceCrashAnimation;

    private static bool isWonState(GameState state) => state is GameState.LevelCompletedAnimation or GameState.LevelCompleted;

    /// <summary>The state that counts for the outcome: under the pause window, the one it covers.</summary>
    private GameState outcomeState => gameState == GameState.Paused ? previousState : gameState;
}
