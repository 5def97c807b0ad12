/*
 * Covers stop visits that do not go straight from arrival to open doors: a long wait, a reset
 * falling due, a braked overspeed entry and a stop left unopened. The tests drive the real bus
 * with RouteDrive or held keys and watch currentBusStop, the feedback line and the doors button. A
 * stop must become current before the doors are clicked, so each drive is followed by a poll for
 * that.
 */
using System.Numerics;
using Kerbside.Engine.Input;
using Kerbside.Game.Tests.Bus;
using Kerbside.Game.Tests.Level;

namespace Kerbside.Game.Tests.Route;

/// <summary>What a player meets staying at a stop, braking into one, or leaving one behind.</summary>
public class StopStayTests
{
    /// <summary>
    /// There is no assertion here: the test fails only if running the script throws, so what is
    /// expected of the five minutes is for the script to state.
    /// </summary>
    [Fact]
    public void A_bus_left_waiting_five_minutes_with_the_doors_shut_still_finds_five_people_and_takes_them()
    {
        using var run = new LevelRun();
        run.Script(ScriptFiles.Read("stop-wait.kbs"));
    }

    [Fact]
    public void A_reset_that_falls_due_during_the_exchange_lets_it_finish()
    {
        using var run = new LevelRun();
        run.Running();
        var stop = run.Stop(2);
        // The reset comes due two seconds into the exchange, while passengers are still walking.
        stop.resetDelayMin = stop.resetDelayMax = 2f;
        run.PlaceBefore(stop, 50f);
        run.DriveInto(stop, 20f);
        Assert.True(run.Until(() => run.Manager.currentBusStop == stop, 1f));
        // Standing here longer than the two-second delay must not empty the stop: all five are
        // still waiting when the doors open.
        run.Seconds(3f);
        Assert.Equal(5, stop.passengers.Count);

        run.ClickDoors();
        Assert.True(run.Manager.loadingPassengers);
        Assert.True(run.Until(() => !run.Manager.loadingPassengers, 20f), $"the exchange never ended: {run.Manager.loadedPassengers} of 5 aboard");
        Assert.Equal(5, run.Manager.getPassengersOnBoard());
        // Five passengers at 10 coins each; a reset that cut the exchange short would leave the
        // sum lower.
        Assert.Equal(50, run.Manager.earnedCoins);
        // The reset ran once the exchange was over.
        run.Seconds(1.5f);
        Assert.False(stop.initialized);
        Assert.Empty(stop.passengers);
    }

    /// <summary>
    /// The speed to reach depends on the SpeedDisplay setting, so each row pairs a display value
    /// with its own speed.
    /// </summary>
    [Theory]
    [InlineData(1, 70f)]
    [InlineData(2, 44f)]
    public void A_bus_that_came_in_too_fast_and_braked_to_a_stop_in_the_zone_takes_the_stop(int display, float speed)
    {
        using var run = new LevelRun(p => p.SetInt("SpeedDisplay", display));
        run.Running();
        var stop = run.Stop(2);
        run.PlaceBefore(stop, 150f);
        var bus = run.Bus();
        Assert.True(run.Until(() =>
        {
            if (bus.currentSpeed < speed) run.Hold(Key.W); else run.Let(Key.W);
            // The warning is compared letter for letter, so the text here has to change together
            // with the game's.
            return run.Manager.feedbackText == "You are too fast. Slowndown to take passengers.";
        }, 40f), "no too-fast warning");
        run.Let(Key.W);
        // Entering too fast only warns; the stop must not have been taken yet, or the later check
        // would prove nothing.
        Assert.Null(run.Manager.currentBusStop);

        run.Hold(Key.S);
        Assert.True(run.Until(() => bus.currentSpeed < 0.5f, 15f), "the bus did not stop");
        run.Let(Key.S);
        var zone = stop.Zone();
        // Makes sure that the bus really came to rest within 20 m of the zone's middle, on either
        // side, before the stop is expected to accept it.
        Assert.InRange(Vector3.Dot(bus.Node.Position - zone.Position, zone.Forward), -20f, 20f);

        Assert.True(run.Until(() => run.Manager.currentBusStop == stop, 1f), "the stop was not taken");
        // The prompt gets up to six seconds to replace the warning on the feedback line.
        Assert.True(run.Until(() => run.Manager.feedbackText == "Open the doors", 6f), $"feedback '{run.Manager.feedbackText}'");
        Assert.True(run.DoorsFlashing());
        run.ClickDoors();
        Assert.True(run.Manager.loadingPassengers);
    }

    [Fact]
    public void The_doors_button_stops_flashing_once_a_stop_is_left_behind_unopened()
    {
        using var run = new LevelRun();
        run.Running();
        var stop = run.Stop(2);
        run.PlaceBefore(stop, 50f);
        run.DriveInto(stop, 20f);
        Assert.True(run.Until(() => run.Manager.currentBusStop == stop, 1f), "the stop was not taken");
        Assert.True(run.DoorsFlashing(), $"not flashing; feedback '{run.Manager.feedbackText}'");

        // Off down the street with the doors shut, until the stop lets the bus go.
        var bus = run.Bus();
        Assert.True(run.Until(() =>
        {
            if (bus.currentSpeed < 25f) run.Hold(Key.W); else run.Let(Key.W);
            // The bus drives on until the stop releases it, so the test does not depend on the
            // exact release distance.
            return run.Manager.currentBusStop == null;
        }, 20f), "the stop never let the bus go");
        run.Let(Key.W);
        // Two frames for the button and the feedback line to follow the release.
        run.Frames(2);
        Assert.False(run.DoorsFlashing());
        Assert.Equal("", run.Manager.feedbackText);
    }
}
