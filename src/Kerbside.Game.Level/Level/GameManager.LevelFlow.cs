using System.Collections;
using Kerbside.Engine.Core;
using Kerbside.Game.Core;

namespace Kerbside.Game.Level;

// Completion and failure of a level, and leaving or reloading it.
public partial class GameManager
{
    /// <summary>Called by name 2 s after the level entered its completed animation.</summary>
    public void OnLevelCompletedAnimation()
    {
        // A run that failed first stays failed.
        if (isFailureState(outcomeState)) return;
        gameState = GameState.LevelCompleted;
    }

    /// <summary>Each frame of <see cref="GameState.LevelCompleted"/>: the ads step and the completed window, once.</summary>
    public void OnLevelCompleted()
    {
        if (isOpen(levelEndWindow)) return;
        // One save for the whole result: a crash halfway must not keep the secret and lose the coins.
        using (Loop.Prefs.Batch())
        {
            LevelEvents.Of(Scene).raiseCompleting(currentLevelIndex);
            showLevelCompletedWindow();
        }
    }

    /// <summary>The failure routine: 4 s after an empty tank or a pedestrian hit, the level is failed.</summary>
    public IEnumerator LevelFailedAnimationCoroutine()
    {
        levelFailedAnimation = true;
        yield return Wait.Seconds(4f);
        setLevelFailed();
    }

    /// <summary>The level is lost, unless it was won first.</summary>
    public void setLevelFailed()
    {
        if (isWonState(outcomeState)) return;
        gameState = GameState.LevelFailed;
    }

    /// <summary>Reloads the level scene; the level index stays.</summary>
    public void restartLevel() => Loop.Scenes.LoadScene(Scene.BuildIndex);

    /// <summary>The next level becomes the one to play: the chapters' key, or the tour's own; a random mission draws again.</summary>
    public void setNextLevel()
    {
        if (progress.kind is not (LevelProgress.Kind.Chapter or LevelProgress.Kind.Tour)) return;
        currentLevelIndex = Saturating.Add(currentLevelIndex, 1);
        Loop.Prefs.SetInt(progress.levelKey, currentLevelIndex);
        Loop.Prefs.Save();
    }

    /// <summary>The same scene one level higher, also beyond the highest level the chapters offer; a tour's last level leads back to its map.</summary>
    public void loadNextLevel()
    {
        if (!progress.hasNextLevel(currentLevelIndex))
        {
            loadBusSelect();
            return;
        }
        setNextLevel();
        Loop.Scenes.LoadScene(Scene.BuildIndex);
    }

    /// <summary>
    /// Back to the screen the run was picked on (the chapters, or a tour's map); ignored while the
    /// completion plays, and a completed level counts as passed.
    /// </summary>
    public void loadBusSelect()
    {
        if (gameState == GameState.LevelCompletedAnimation) return;
        string menu = progress.menuScene;
        if (!Loop.Scenes.IsRegistered(menu))
        {
            // Without the menu there is nowhere to go back to, and a completed level must not
            // count once more on every press.
            Log.Warn($"there is no scene '{menu}' to go back to; the level stays");
            return;
        }
        if (gameState == GameState.LevelCompleted) setNextLevel();
        Loop.Scenes.LoadScene(menu);
    }
}
