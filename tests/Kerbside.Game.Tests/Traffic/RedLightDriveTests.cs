/*
 * Covers the red light ticket in the full level, from the fine to the money and the messages on
 * screen. One test drives the bus with scripted keys through the red and on to the level end
 * window; the other calls redLightViolation directly and times how its message and the low fuel
 * hint take turns in feedbackText.
 */
using Kerbside.Game.Level;
using Kerbside.Game.Tests.Level;
using Kerbside.Game.Traffic;

namespace Kerbside.Game.Tests.Traffic;

/// <summary>Level 1 in the real city, driven with the keys: up the street through a red light at C7 to stop 2.</summary>
public class RedLightDriveTests
{
    [Fact]
    public void Running_the_red_at_C7_costs_a_ticket_that_the_level_end_window_deducts()
    {
        using var run = new LevelRun();
        // Clearing the preferences first makes the coin total at the end come from this run alone.
        // The bus is placed only once the level is Running.
        run.Script("""
            pref clear
            pref int CurrentLevelIndex 1
            pref int SelectedVehicle 0
            pref float Fuel_CityBus 1
            scene Game
            until GameManager.ins.gameState == Running 3
            # 29 m before the stop line of the signal at C7, heading for it.
            place CityBus City/TutorialSpawn 0 0 60
            """);
        // Looked up after the script, since the script is what loads the Game scene that holds
        // this head.
        var head = run.Scene.Find("City/Signals/Junction_C7/TrafficLight_C7_S")!.GetBehaviour<TrafficLightsEU>()!;
        // Wait at the line's distance until the light has just turned red: it stays red for 9 s.
        Assert.True(run.Until(() => head.traffic_lights_mode == 6, 20));
        // The ticket must still be 150 after the stop, so the run is fined just once. The window
        // then adds up as 50 earned + 150 bonus - 150 ticket = 50 coins.
        run.Script("""
            key down W
            until GameManager.ins.ticket == 150 12
            expect text:Canvas/Feedback/Text == "Red light violation. Ticket: $150"
            until GameManager.ins.busStops.2.dist < 50 30
            key up W
            until text:Canvas/Feedback/Text == "Open the doors" 40
            key down S
            until WheelDrive:currentSpeed < 0.5 15
            key up S
            click Canvas/AccelerationControlPanel/DoorsButton
            until GameManager.ins.loadingPassengers == false 20
            expect GameManager.ins.ticket == 150
            until node:Canvas/LevelEndWindow.active == true 3
            wait 3
            expect text:Canvas/LevelEndWindow/Bg/EarnSummary/EarnedText == 50
            expect text:Canvas/LevelEndWindow/Bg/EarnSummary/DrivingBonusText == 150
            expect text:Canvas/LevelEndWindow/Bg/EarnSummary/DamageCostText == -150
            expect text:Canvas/LevelEndWindow/Bg/Coins/Text == 50
            expect pref:TotalCoins == 50
            """);
        // The check time stays 0 on a head that has fined nobody, so this ties the ticket to the
        // C7 signal.
        Assert.True(head.redLightCheckTime > 0);
    }

    [Fact]
    public void The_ticket_message_holds_off_the_low_fuel_hint_for_eleven_seconds()
    {
        using var run = new LevelRun(p =>
        {
            p.SetInt(PrefsKeys.CurrentLevelIndex, 3);
            p.SetFloat(PrefsKeys.Fuel("CityBus"), 0.1f);
        });
        const string lowFuel = "Fuel is low. Find a gas station.";
        // The hint has to be showing before the ticket, or its return at the end would prove
        // nothing. On failure the text shown last is reported.
        Assert.True(run.Until(() => run.Manager.feedbackText == lowFuel, 5), run.Manager.feedbackText);
        run.Manager.redLightViolation();
        // No frame runs between the call and this reading, so both delays below count from the
        // violation itself.
        float at = run.Time;
        run.Frames(1);
        Assert.Equal(GameManager.RedLightViolationMessage, run.Manager.feedbackText);
        Assert.True(run.Until(() => run.Manager.feedbackText != GameManager.RedLightViolationMessage, 12));
        Assert.InRange(run.Time - at, 9.95f, 10.1f);
        // Closed after 10 s; the standing hint comes back once the 11 s are over.
        Assert.True(run.Until(() => run.Manager.feedbackText == lowFuel, 2));
        // Between about 10 s and 11 s neither text shows: the message has closed but the hint is
        // still held back.
        Assert.InRange(run.Time - at, 10.95f, 11.1f);
    }
}
