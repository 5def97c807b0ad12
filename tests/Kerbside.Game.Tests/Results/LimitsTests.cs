/*
 * Seeds totals and level numbers right at the edges of int, then plays a win, a fine and a step to
 * the next level over them. Each test waits for GameState.Running before it acts, then reads the
 * stored value back to see that it stopped at the edge.
 */
using Kerbside.Game.Level;
using Kerbside.Game.Tests.Level;
using static Kerbside.Game.Tests.Results.LevelEnd;

namespace Kerbside.Game.Tests.Results;

/// <summary>Coins and level numbers at the ends of an integer stop there instead of wrapping.</summary>
public class LimitsTests
{
    [Fact]
    public void A_win_on_a_total_near_the_limit_keeps_the_total_at_the_limit()
    {
        // Only 10 coins fit below the limit, and the win brings more than that. Plain int addition
        // would turn the total negative.
        using var run = new LevelRun(p => p.SetInt(PrefsKeys.TotalCoins, int.MaxValue - 10));
        Assert.True(run.Until(() => run.Manager.gameState == GameState.Running, 3f));
        for (int i = 0; i < 5; i++) run.Manager.addCoins(run.Manager.passengerFee);
        Assert.True(run.Manager.completeLevel());
        Assert.True(run.Until(() => run.Ui("LevelEndWindow")!.ActiveSelf, 3f));
        Assert.Equal(int.MaxValue, run.Prefs.GetInt(PrefsKeys.TotalCoins));
        // The window's total counts up from 0 a tenth at a time and ends on the limit.
        Assert.True(run.Until(() => Text(run, "LevelEndWindow/Bg/Coins/Text") == "2147483647", 15f), Text(run, "LevelEndWindow/Bg/Coins/Text"));
    }

    /// <summary>
    /// The fine is 100 but only 50 fit above int.MinValue. Wrapping would give a huge positive
    /// total, so the result must stay at int.MinValue.
    /// </summary>
    [Fact]
    public void A_police_fine_on_the_most_negative_total_does_not_wrap_to_riches()
    {
        using var run = new LevelRun(p => p.SetInt(PrefsKeys.TotalCoins, int.MinValue + 50));
        Assert.True(run.Until(() => run.Manager.gameState == GameState.Running, 3f));
        run.Manager.failReason = 3;
        run.Manager.setLevelFailed();
        run.Frames(2);
        Assert.Equal(int.MinValue, run.Prefs.GetInt(PrefsKeys.TotalCoins));
    }

    /// <summary>
    /// Adding one to int.MaxValue would wrap to a negative level. The unlock key and the next level
    /// both stay on the same number, so the last level follows itself.
    /// </summary>
    [Fact]
    public void The_next_level_after_the_last_number_is_the_last_number()
    {
        using var run = new LevelRun(p => p.SetInt(PrefsKeys.CurrentLevelIndex, int.MaxValue));
        Assert.True(run.Until(() => run.Manager.gameState == GameState.Running, 3f));
        Assert.Equal("L: 2147483647", Text(run, "TopPanel/LevelText"));
        Complete(run);
        Assert.Equal(1, run.Prefs.GetInt(PrefsKeys.LevelUnlocked(int.MaxValue)));
        run.Click("LevelEndWindow/Bg/NextLevelButton");
        run.Frames(1);
        Assert.Equal(int.MaxValue, run.Prefs.GetInt(PrefsKeys.CurrentLevelIndex));
        Assert.Equal(int.MaxValue, run.Manager.currentLevelIndex);
    }
}
