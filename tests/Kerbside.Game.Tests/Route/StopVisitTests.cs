using Kerbside.Game.Tests.Bus;
using Kerbside.Game.Tests.Level;
using Kerbside.Game.Traffic;
using static Kerbside.Game.Level.GameManager;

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
        Assert.True(run.Until(() =>
        {
            for (int i = 0; i < 5; i++)
            {
                if (started[i] == null && waiting[i].walkingToBus) started[i] = run.Time - opened;
                if (paid[i] == null && waiting[i].Node.Parent == run.Bus().Node) paid[i] = run.Manager.earnedCoins;
            }
            return !run.Manager.loadingPassengers;
        }, 30f), "the exchange did not end");

        float[] expected = [1.0f, 1.8f, 2.6f, 3.4f, 4.2f];
        for (int i = 0; i < 5; i++) Assert.InRange(started[i]!.Value, expected[i] - 0.04f, expected[i] + 0.04f);
        // They reach the door in whatever order their walks take; each arrival adds one fare.
        Assert.Equal([10, 20, 30, 40, 50], paid.Select(c => c!.Value - coinsBefore).Order());
        Assert.Equal(50, run.Manager.earnedCoins);
        Assert.Equal(5, run.Manager.getPassengersOnBoard());
        Assert.All(waiting, p => Assert.Equal(run.Bus().Node, p.Node.Parent));
        Assert.Equal("Close the doors", run.Manager.feedbackText);
        Assert.True(run.DoorsFlashing());
        Assert.Equal(3, run.Manager.getTargetBusStopIndex());
        Assert.Equal(run.Scene.Find("BusStop3"), run.Manager.getTargetBusStop());
        Assert.Null(run.Manager.currentBusStop);
        Assert.Equal(0, stop.passengerCount);
        Assert.True(stop.passengersLoaded);

        Assert.Equal(GameState.LevelCompletedAnimation, run.Manager.gameState);
        run.Seconds(1.9f);
        Assert.Equal(GameState.LevelCompletedAnimation, run.Manager.gameState);
        run.Seconds(0.2f);
        Assert.True(run.Manager.gameState == GameState.LevelCompleted, $"state {run.Manager.gameState}");
        run.Frames(2);
        Assert.True(run.Ui("LevelEndWindow")!.ActiveSelf);
        Assert.Equal("Level Completed", text(run, "LevelEndWindow/Bg/Text"));
    }

    private static string text(LevelRun run, string path) => run.Ui(path)!.GetBehaviour<Kerbside.Engine.UI.Text>()!.Content;
}
