using Kerbside.Engine.UI;
using Kerbside.Game.Level;
using Kerbside.Game.Tests.Level;

namespace Kerbside.Game.Tests.Results;

/// <summary>Ways into the level-end window and what it shows, shared by the result tests.</summary>
internal static class LevelEnd
{
    /// <summary>The target was reached at a stop: the completion plays 2 s, then the window opens on the next frame.</summary>
    public static void Complete(LevelRun run)
    {
        run.Manager.gameState = GameState.LevelCompletedAnimation;
        run.Manager.Invoke(nameof(GameManager.OnLevelCompletedAnimation), 2f);
        Assert.True(run.Until(() => run.Ui("LevelEndWindow")!.ActiveSelf, 3f), "the level-end window did not open");
    }

    /// <summary>Long enough for every counter of the window to reach its end.</summary>
    public static void LetCountersFinish(LevelRun run) => run.Seconds(3f);

    public static string Text(LevelRun run, string pathUnderCanvas) =>
        run.Ui(pathUnderCanvas)?.GetBehaviour<Text>()?.Content ?? throw new InvalidOperationException($"no text Canvas/{pathUnderCanvas}");

    public static bool Shown(LevelRun run, string pathUnderCanvas) => run.Ui(pathUnderCanvas)!.ActiveInHierarchy;

    /// <summary>Stars drawn in a panel: a star counts when it is opaque and its empty outline is hidden.</summary>
    public static int StarsDrawn(LevelRun run, string starsPath)
    {
        int drawn = 0;
        for (int k = 1; k <= 3; k++)
        {
            var star = run.Ui($"{starsPath}/{k}")!;
            bool full = star.GetBehaviour<Image>()!.Color.A == 1f;
            Assert.Equal(full, !star.Find("Image")!.ActiveSelf);
            if (full) drawn++;
        }
        return drawn;
    }
}
