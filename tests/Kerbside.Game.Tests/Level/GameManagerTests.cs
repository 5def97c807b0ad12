using Kerbside.Game.Level;
using static Kerbside.Game.Level.GameManager;

namespace Kerbside.Game.Tests.Level;

public class GameManagerTests
{
    [Fact]
    public void Level_one_loads_for_one_second_then_runs_with_the_welcome_message()
    {
        using var run = new LevelRun();
        run.Frames(1);
        Assert.Equal(GameState.Loading, run.Manager.gameState);
        Assert.True(run.Ui("LoadingWindow")!.ActiveSelf);
        Assert.False(run.Ui("DistanceText")!.ActiveSelf);

        run.Seconds(0.9f);
        Assert.Equal(GameState.Loading, run.Manager.gameState);
        run.Seconds(0.2f);
        Assert.Equal(GameState.Running, run.Manager.gameState);
        Assert.False(run.Ui("LoadingWindow")!.ActiveSelf);
        Assert.True(run.Ui("DistanceText")!.ActiveSelf);
        Assert.Equal("Welcome aboard! Drive ahead and take those passengers. Click camera icon to change view.", run.Manager.feedbackText);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void A_stored_level_below_one_plays_level_one(int stored)
    {
        using var run = new LevelRun(p => p.SetInt(PrefsKeys.CurrentLevelIndex, stored));
        run.Frames(1);
        Assert.Equal(1, run.Manager.currentLevelIndex);
        Assert.Equal(50, run.Manager.targetCoins);
        Assert.Equal(2, run.Manager.targetBusStopIndex);
    }
}
