using Kerbside.Game.Level;
using Kerbside.Game.Menus;

namespace Kerbside.Game.Tests.Menus;

/// <summary>The tours' two level scenes: each its own town, played like the level scene.</summary>
public class LevelScenesTests
{
    [Theory]
    [InlineData(SceneNames.Level1, 10)]
    [InlineData(SceneNames.Level2, 8)]
    public void A_tour_level_starts_on_its_own_town_and_runs(string scene, int stops)
    {
        using var run = new MenuRun(scene, p => p.SetInt(PrefsKeys.CurrentLevelIndex, 1));
        Assert.True(run.Until(() => GameManager.ins?.gameState == GameState.Running, 3));
        var gm = GameManager.ins!;
        Assert.Equal(stops, gm.busStops.Length);
        Assert.Equal(2, gm.targetBusStopIndex);
        Assert.NotNull(gm.bus);
        // Level 1 starts at the town's tutorial spawn, with stop 2 ahead.
        var spawn = run.Scene.Find("TutorialSpawn")!;
        Assert.True(System.Numerics.Vector3.Distance(spawn.Position, gm.bus!.Node.Position) < 3f);
        Assert.NotNull(AdsManagerOf(run));
    }

    private static Kerbside.Game.Ads.AdsManager? AdsManagerOf(MenuRun run) => run.Scene.FindObjectOfType<Kerbside.Game.Ads.AdsManager>();
}
