/*
 * Sets a win against a loss in the same run and checks that whichever comes first stands. The
 * first test plays level 1 through a text script up to the open doors, then empties the tank while
 * passengers are still boarding. The second skips the driving and calls the manager's methods
 * directly, winning first and then reporting failures.
 */
using Kerbside.Game.Level;

namespace Kerbside.Game.Tests.Level;

/// <summary>A run is won or lost, never both: the first outcome holds.</summary>
public class OutcomeTests
{
    // Level 1 up the street to stop 2 and the doors open, as the committed level 1 script plays it.
    private const string ToTheExchange = """
        pref clear
        pref int CurrentLevelIndex 1
        pref float Fuel_CityBus 1
        scene Game
        until GameManager.ins.gameState == Running 3
        until GameManager.ins.busStops.2.initialized == true 2
        key down W
        until GameManager.ins.busStops.2.dist < 75 30
        key up W
        until text:Canvas/Feedback/Text == "Open the doors" 40
        key down S
        until WheelDrive:currentSpeed < 0.5 15
        key up S
        click Canvas/AccelerationControlPanel/DoorsButton
        expect GameManager.ins.loadingPassengers == true
        """;

    [Fact]
    public void A_tank_that_runs_dry_during_the_last_fares_fails_the_level_and_the_fares_do_not_win_it()
    {
        using var run = new LevelRun();
        // The tank is emptied with four passengers loaded but boarding still under way, so
        // earnedCoins goes on to 50 in a run already lost. The state must still go from
        // LevelFailedAnimation to LevelFailed, and the last three-second wait gives a late win
        // time to show itself. The played, unlocked and coin prefs must stay unset.
        run.Script(ToTheExchange + """

            until GameManager.ins.loadedPassengers == 4 20
            set AutomotiveGUI:fuelTarget 0
            until GameManager.ins.gameState == LevelFailedAnimation 1
            until GameManager.ins.loadingPassengers == false 20
            expect GameManager.ins.earnedCoins == 50
            expect GameManager.ins.gameState == LevelFailedAnimation
            wait 4.2
            expect GameManager.ins.gameState == LevelFailed
            expect GameManager.ins.failReason == 4
            expect text:Canvas/LevelEndWindow/Bg/Text == "Game Over"
            expect text:Canvas/LevelEndWindow/Bg/SubText == "Out of Fuel"
            expect node:Canvas/LevelEndWindow/Bg/NextLevelButton.active == false
            wait 3
            expect GameManager.ins.gameState == LevelFailed
            expect text:Canvas/LevelEndWindow/Bg/Text == "Game Over"
            expect pref:LevelPlayed_L1 == null
            expect pref:LevelUnlocked_L2 == null
            expect pref:TotalCoins == null
            expect pref:Fuel_CityBus == 1
            """);
    }

    [Fact]
    public void A_won_level_stays_won_when_a_failure_is_reported_while_it_completes()
    {
        using var run = new LevelRun(p => p.SetFloat(PrefsKeys.Fuel("CityBus"), 1f));
        Assert.True(run.Until(() => run.Manager.gameState == GameState.Running, 3f));
        var gm = run.Manager;
        gm.earnedCoins = gm.targetCoins;
        Assert.True(gm.completeLevel());
        // Both calls arrive while the state is LevelCompletedAnimation; neither may change it or
        // leave a reason behind, so failReason still reads 0 at the end.
        gm.OnOutOfFuel();
        gm.setLevelFailed();
        Assert.Equal(GameState.LevelCompletedAnimation, gm.gameState);
        // A repeated win is refused as well, even though the earnings still meet the target.
        Assert.False(gm.completeLevel());
        Assert.True(run.Until(() => run.Ui("LevelEndWindow")!.ActiveSelf, 3f));
        Assert.Equal(GameState.LevelCompleted, gm.gameState);
        Assert.Equal(0, gm.failReason);
        Assert.Equal(1, run.Prefs.GetInt(PrefsKeys.LevelPlayed(1)));
    }
}
