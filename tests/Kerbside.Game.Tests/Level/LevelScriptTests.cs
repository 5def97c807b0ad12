/*
 * Runs short scripts against a fresh level and lets their expect lines do the checking;
 * LevelRun.Script fails the test with the script's own error output. Both scripts load the scene
 * again first, so they begin inside the loading phase.
 */
namespace Kerbside.Game.Tests.Level;

/// <summary>The level played from automation scripts, as a player (or a bug report) would.</summary>
public class LevelScriptTests
{
    [Fact]
    public void Level_one_welcomes_the_driver_once_loading_is_over()
    {
        using var run = new LevelRun();
        // The store is cleared before the scene loads, so the level starts as for a new player.
        // The waits straddle the end of loading: at 0.5 s it is still on, at 0.5 + 0.6 = 1.1 s it
        // is over.
        run.Script("""
            pref clear
            scene Game
            wait 0.5
            expect GameManager.ins.gameState == Loading
            expect node:Canvas/LoadingWindow.active == true
            expect node:Canvas/Feedback.active == false
            wait 0.6
            expect GameManager.ins.gameState == Running
            expect node:Canvas/LoadingWindow.active == false
            expect node:Canvas/DistanceText.active == true
            expect text:Canvas/Feedback/Text == "Welcome aboard! Drive ahead and take those passengers. Tab or camera icon changes view."
            expect GameManager.ins.targetBusStopIndex == 2
            expect text:Canvas/TopPanel/LevelText == "L: 1"
            expect text:Canvas/TopPanel/Coins/TargetText == 50
            """);
    }

    [Fact]
    public void The_loading_screen_covers_the_pause_button_until_the_level_runs()
    {
        using var run = new LevelRun();
        // The same click is made twice: during loading it must open nothing, and once the level
        // runs it must pause it.
        run.Script("""
            scene Game
            frames 2
            click Canvas/TopPanel/PauseButton
            expect node:Canvas/PauseWindow.active == false
            until GameManager.ins.gameState == Running 3
            click Canvas/TopPanel/PauseButton
            expect GameManager.ins.gameState == Paused
            expect GameManager.ins.previousState == Running
            click Canvas/PauseWindow/Bg/CloseButton
            expect GameManager.ins.gameState == Running
            """);
    }
}
