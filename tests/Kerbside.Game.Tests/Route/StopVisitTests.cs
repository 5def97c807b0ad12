/*
 * Plays whole stop visits in a simulated level and checks the manager's counters, prompts and game
 * state after each stage. The first test follows one visit at stop two through to the level-end
 * window; the second raises the coin target so that the run outlives that stop, then drives on to
 * stop three, where riders also leave. The order of steps matters: the bus has to stand in the
 * zone before the doors are clicked, and loadingPassengers has to drop to false before the result
 * of an exchange is read.
 */
using Kerbside.Game.Tests.Bus;
using Kerbside.Game.Tests.Level;
using Kerbside.Game.Traffic;
using Kerbside.Game.Level;

namespace Kerbside.Game.Tests.Route;

/// <summary>A stop visited from the first sight of its passengers to the bus driving on.</summary>
public class StopVisitTests
{
    [Fact]
    public void Level_one_takes_five_passengers_at_stop_two_and_is_won()
    {
        using var run = new LevelRun();
        run.Running();
        var stop = run.Stop(2);
        Assert.Equal(2, run.Manager.getTargetBusStopIndex());
        run.Frames(30);
        Assert.Equal(5, stop.passengers.Count);
        Assert.False(stop.Zone().ActiveSelf, "the zone waits until the bus is within 150 m");

        run.DriveInto(stop, 35f);
        Assert.True(run.Until(() => run.Manager.currentBusStop == stop, 1f), "the bus standing in the zone makes the stop current");
        Assert.Equal("Open the doors", run.Manager.feedbackText);
        Assert.True(run.DoorsFlashing());
        Assert.False(run.Manager.loadingPassengers);

        // Copied before the doors open, so that index i means the same person in started, paid and
        // the parent check, whatever boarding does to the stop's own list.
        var waiting = stop.passengers.Select(p => p.GetBehaviour<AIPeople>()!).ToList();
        run.ClickDoors();
        float opened = run.Time;
        Assert.True(run.Bus().doorsOpen);
        Assert.True(run.Manager.loadingPassengers);
        Assert.Equal(5, run.Manager.passengersToLoad);
        Assert.Equal(0, run.Manager.passengersToGetoff);

        // Each walker's start, and the coins of the run as soon as it is aboard.
        var started = new float?[5];
        var paid = new int?[5];
        int coinsBefore = run.Manager.earnedCoins;
        // The predicate doubles as a sampler: the null checks keep the first moment a walker is
        // seen moving and the first coin total seen once it hangs under the bus node. Two
        // boardings between two checks would record the same total and break the 10 to 50 series
        // below.
        Assert.True(run.Until(() =>
        {
            for (int i = 0; i < 5; i++)
            {
                if (started[i] == null && waiting[i].walkingToBus) started[i] = run.Time - opened;
                if (paid[i] == null && waiting[i].Node.Parent == run.Bus().Node) paid[i] = run.Manager.earnedCoins;
            }
            return !run.Manager.loadingPassengers;
        }, 30f), "the exchange did not end");

        // The first walker starts 1 s after the doors open and the others follow 0.8 s apart, so
        // the fifth starts at 1.0 + 4 × 0.8 = 4.2 s.
        float[] expected = [1.0f, 1.8f, 2.6f, 3.4f, 4.2f];
        for (int i = 0; i < 5; i++) Assert.InRange(started[i]!.Value, expected[i] - 0.04f, expected[i] + 0.04f);
        // They reach the door in whatever order their walks take; each arrival adds one fare.
        Assert.Equal([10, 20, 30, 40, 50], paid.Select(c => c!.Value - coinsBefore).Order());
        Assert.Equal(50, run.Manager.earnedCoins);
        Assert.Equal(5, run.Manager.getPassengersOnBoard());
        Assert.All(waiting, p => Assert.Equal(run.Bus().Node, p.Node.Parent));
        Assert.Equal("Close the doors", run.Manager.feedbackText);
        Assert.True(run.DoorsFlashing());
        // The target moves on and the current stop is cleared when the exchange ends, while the
        // doors are still open; departure is not needed for it.
        Assert.Equal(3, run.Manager.getTargetBusStopIndex());
        Assert.Equal(run.Scene.Find("BusStop3"), run.Manager.getTargetBusStop());
        Assert.Null(run.Manager.currentBusStop);
        Assert.Equal(0, stop.passengerCount);
        Assert.True(stop.passengersLoaded);

        Assert.Equal(GameState.LevelCompletedAnimation, run.Manager.gameState);
        // The two waits bracket the change: still animating after about 1.9 s, finished by about
        // 2.1 s.
        run.Seconds(1.9f);
        Assert.Equal(GameState.LevelCompletedAnimation, run.Manager.gameState);
        run.Seconds(0.2f);
        Assert.True(run.Manager.gameState == GameState.LevelCompleted, $"state {run.Manager.gameState}");
        run.Frames(2);
        Assert.True(run.Ui("LevelEndWindow")!.ActiveSelf);
        Assert.Equal("Level Completed", text(run, "LevelEndWindow/Bg/Text"));
    }

    [Fact]
    public void At_the_next_stop_some_riders_leave_others_board_and_the_busy_bus_starts_murmuring()
    {
        using var run = new LevelRun();
        run.Running();
        var gm = run.Manager;
        // A target out of reach keeps the level going after the first stop.
        gm.targetCoins = 10_000;
        var ambiance = run.Scene.Find("BusAmbiance")!.GetBehaviour<Kerbside.Game.Bus.BusAmbiance>()!;

        var first = run.Stop(2);
        run.PlaceBefore(first, 60f);
        run.DriveInto(first, 25f);
        run.ClickDoors();
        Assert.True(run.Until(() => !gm.loadingPassengers, 20f));
        Assert.Equal(5, gm.getPassengersOnBoard());
        Assert.False(ambiance.audioSource!.IsPlaying, "five aboard is not yet a busy bus");
        run.ClickDoors();
        Assert.False(run.Bus().doorsOpen);

        var next = run.Stop(3);
        Assert.Equal(3, gm.getTargetBusStopIndex());
        run.PlaceBefore(next, 60f);
        run.Seconds(1f);
        // Read before the bus arrives, because boarding brings this count down to zero.
        int waiting = next.passengerCount;
        Assert.Equal(5, waiting);
        run.DriveInto(next, 25f);
        // The riders in list order before anyone leaves. Those who get off come from the front, so
        // the first `leaving` entries are the ones that must be gone afterwards.
        var riders = gm.passengers.ToList();
        run.ClickDoors();
        Assert.True(gm.loadingPassengers);
        int leaving = gm.passengersToGetoff;
        Assert.InRange(leaving, 1, 2);
        Assert.True(run.Until(() => !gm.loadingPassengers, 30f));

        // The two numbers differ on purpose: getPassengersOnBoard keeps counting those who have
        // left, while the list holds the people still inside. With two leaving, the first is 5 + 5
        // = 10 and the second 5 - 2 + 5 = 8.
        Assert.Equal(5 + waiting, gm.getPassengersOnBoard());
        Assert.Equal(5 - leaving + waiting, gm.passengers.Count);
        Assert.All(riders.Take(leaving), r => Assert.DoesNotContain(r, gm.passengers));
        Assert.True(ambiance.audioSource.IsPlaying);
        Assert.Equal(ambiance.defaultAmbiance, ambiance.audioSource.Clip);
        Assert.Equal(4, gm.getTargetBusStopIndex());
        Assert.Equal(GameState.Running, gm.gameState);
    }

    private static string text(LevelRun run, string path) => run.Ui(path)!.GetBehaviour<Kerbside.Engine.UI.Text>()!.Content;
}
