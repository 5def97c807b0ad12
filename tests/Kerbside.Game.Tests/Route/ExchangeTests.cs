/*
 * Seats riders, opens the doors before the bus reaches the stop and follows the exchange from its
 * start to its end. The exchange begins when a slow bus with open doors is in the zone, sets
 * loadingPassengers for its duration, and clears its counters when done. The last test leaves the
 * stop out and checks a single rider's wait for the bus to stand still.
 */
using System.Numerics;
using Kerbside.Engine.Input;
using Kerbside.Engine.UI;
using Kerbside.Game.Content;
using Kerbside.Game.Level;
using Kerbside.Game.Tests.Bus;
using Kerbside.Game.Tests.Level;
using Kerbside.Game.Traffic;

namespace Kerbside.Game.Tests.Route;

/// <summary>Who gets off and on at a stop, played with the doors opened before the bus pulls in.</summary>
public class ExchangeTests
{
    /// <summary>
    /// With fewer than two riders nobody leaves, with two or three exactly one does, and with seven
    /// between one and three. The seven-rider case runs with three seeds because the number is
    /// drawn within that range.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 1)]
    [InlineData(1, 0, 0, 1)]
    [InlineData(2, 1, 1, 1)]
    [InlineData(3, 1, 1, 1)]
    [InlineData(7, 1, 3, 1)]
    [InlineData(7, 1, 3, 2)]
    [InlineData(7, 1, 3, 3)]
    public void Riders_leave_from_the_front_of_the_list_in_a_number_set_by_how_many_ride(int aboard, int least, int most, int seed)
    {
        using var run = new LevelRun(seed: seed);
        run.Running();
        var riders = run.Seat(aboard);
        var stop = run.Stop(2);
        run.PlaceBefore(stop, 60f);
        run.ClickDoors();
        Assert.True(run.Bus().doorsOpen);

        // The door brake holds a bus with its doors open, so it is set down in the zone rather than driven there.
        run.PlaceBefore(stop, 0f);
        var gm = run.Manager;
        Assert.True(run.Until(() => gm.loadingPassengers, 2f), "doors open and slow: the exchange starts on entry");
        // Read while the exchange runs, since the counter is back at zero once it has ended.
        int leaving = gm.passengersToGetoff;
        Assert.InRange(leaving, least, most);
        for (int i = 0; i < aboard; i++)
            Assert.Equal(i < leaving, riders[i].GetBehaviour<AIPeople>()!.gettingOffTheBus);

        Assert.True(run.Until(() => !gm.loadingPassengers, 40f), "the exchange did not end");
        // Five passengers board at this stop. With seven aboard and two leaving, the list ends at
        // 7 - 2 + 5 = 10.
        Assert.Equal(aboard - leaving + 5, gm.passengers.Count);
        Assert.All(riders.Take(leaving), r => Assert.Null(r.Parent));
        Assert.Equal(5, gm.getPassengersOnBoard());
        // None of the four counters may keep a rest, or it would carry over into the next stop's
        // exchange. A zero sum stands for all of them, as they are counts.
        Assert.Equal(0, gm.passengersToGetoff + gm.gotOffPassengers + gm.passengersToLoad + gm.loadedPassengers);

        // Those who left are gone half a minute after stepping off.
        run.Seconds(31f);
        Assert.All(riders.Take(leaving), r => Assert.True(r.IsDestroyed));
    }

    [Fact]
    public void The_banner_says_passengers_are_loading_for_as_long_as_the_exchange_holds_the_bus()
    {
        using var run = new LevelRun();
        run.Running();
        // Looked up including inactive nodes so the banner is found in any state. It is shown and
        // hidden through Enabled on its image and text, and both must change together.
        var banner = run.Scene.FindIncludingInactive(UiPaths.Canvas + "/" + LoadingText.NodeName)!;
        var image = banner.GetBehaviour<Image>()!;
        var text = banner.Find(LoadingText.TextName)!.GetBehaviour<Text>()!;
        Assert.False(image.Enabled || text.Enabled);

        var stop = run.Stop(2);
        run.PlaceBefore(stop, 60f);
        run.ClickDoors();
        // Held by the door brake, the bus is set down in the zone rather than driven there.
        run.PlaceBefore(stop, 0f);
        var gm = run.Manager;
        Assert.True(run.Until(() => gm.loadingPassengers, 2f), "doors open and slow: the exchange starts on entry");
        run.Frames(1);
        Assert.True(image.Enabled && text.Enabled);
        Assert.Equal("Loading Passengers...", text.Content);

        Assert.True(run.Until(() => !gm.loadingPassengers, 40f), "the exchange did not end");
        run.Frames(1);
        Assert.False(image.Enabled || text.Enabled);
    }

    /// <summary>
    /// The limit between rolling and standing is a speed of 1. The rider is told to leave above it
    /// and must not move until the bus has dropped below it.
    /// </summary>
    [Fact]
    public void A_rider_chosen_to_leave_waits_while_the_bus_still_rolls()
    {
        using var run = new LevelRun();
        run.Running();
        var rider = run.Seat(2)[0].GetBehaviour<AIPeople>()!;
        run.Hold(Key.W);
        Assert.True(run.Until(() => run.Bus().currentSpeed > 8f, 5f));
        run.Let(Key.W);
        // The local position is relative to the parent, so the bus's own movement does not look
        // like a rider who has left the seat.
        var seat = rider.Node.LocalPosition;
        rider.startGettingOffTheBus();
        run.Frames(40);
        Assert.True(run.Bus().currentSpeed > 1f);
        Assert.Equal(seat, rider.Node.LocalPosition);

        run.Hold(Key.S);
        Assert.True(run.Until(() => run.Bus().currentSpeed < 1f, 10f));
        run.Seconds(1f);
        // Either sign is enough: the rider has passed a first waypoint, or is more than 0.5 away
        // from the seat.
        Assert.True(rider.waypointIndex > 0 || Vector3.Distance(seat, rider.Node.LocalPosition) > 0.5f, "once the bus stands the rider walks to the door");
    }
}
