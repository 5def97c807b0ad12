/*
 * Checks how the ten-stop route advances and how a stop reacts to the distance of the bus on the
 * real level. Stops are driven by distance alone here: the RouteDrive helpers set the bus down
 * before or beyond a zone, and a short stretch of simulated time lets the stop respond before it
 * is inspected. The last test asks the game manager's sight check about nodes created for the
 * purpose.
 */
using System.Numerics;
using Kerbside.Engine.Physics;
using Kerbside.Game.Tests.Bus;
using Kerbside.Game.Tests.Level;

namespace Kerbside.Game.Tests.Route;

/// <summary>The cyclic route and a target stop coming alive as the bus nears it.</summary>
public class RouteTests
{
    /// <summary>
    /// With ten stops the index goes from 9 back to 0; the other rows step by one.
    /// </summary>
    [Theory]
    [InlineData(2, 3)]
    [InlineData(9, 0)]
    [InlineData(0, 1)]
    public void The_route_moves_on_one_stop_and_wraps_after_the_last(int from, int to)
    {
        using var run = new LevelRun();
        run.Running();
        var gm = run.Manager;
        Assert.Equal(10, gm.busStops.Length);
        gm.setTargetBusStopIndex(from);
        // Setting the index does not move the target node, which is still stop 2; nextBusStop is
        // what brings the two together.
        Assert.Equal(run.Scene.Find("BusStop2"), gm.getTargetBusStop());
        gm.nextBusStop();
        Assert.Equal(to, gm.getTargetBusStopIndex());
        Assert.Equal("BusStop" + to, gm.getTargetBusStopName());
        Assert.Equal(run.Scene.Find("BusStop" + to), gm.getTargetBusStop());
    }

    [Fact]
    public void The_target_stop_fills_within_250_m_arms_within_150_m_and_empties_beyond_250_m()
    {
        using var run = new LevelRun();
        run.Running();
        var stop = run.Stop(2);
        var other = run.Stop(3);

        // The distances fall on either side of the two limits: 300 is outside both, 200 fills the
        // stop but leaves the zone off, 100 switches the zone on.
        run.PlaceBefore(stop, 300f);
        run.Seconds(1f);
        Assert.Empty(stop.passengers);
        Assert.False(stop.initialized);

        run.PlaceBefore(stop, 200f);
        run.Seconds(1f);
        // A copy, because the stop empties its own list later and these people must still be at
        // hand to check that they were destroyed.
        var waiting = stop.passengers.ToList();
        Assert.Equal(5, waiting.Count);
        Assert.All(waiting, p => Assert.Equal(stop.Node, p.Parent));
        Assert.False(stop.Zone().ActiveSelf);

        run.PlaceBefore(stop, 100f);
        run.Seconds(1f);
        Assert.True(stop.Zone().ActiveSelf);

        // Only the target comes alive, whatever the distance.
        run.PlaceBefore(other, 60f);
        run.Seconds(1f);
        Assert.Empty(other.passengers);
        Assert.False(other.Zone().ActiveSelf);

        run.PlaceBefore(stop, 320f);
        run.Seconds(1f);
        Assert.Empty(stop.passengers);
        Assert.All(waiting, p => Assert.True(p.IsDestroyed));
        Assert.Equal(0, stop.passengerCount);
    }

    [Fact]
    public void On_later_levels_a_stop_has_one_waiting_fewer_than_its_places_at_most()
    {
        // Gathers the count from each seed; six runs must show at least two different values, or
        // the number would not be drawn at all.
        var counts = new HashSet<int>();
        for (int seed = 1; seed <= 6; seed++)
        {
            using var run = new LevelRun(p => p.SetInt(Kerbside.Game.Level.PrefsKeys.CurrentLevelIndex, 3), seed);
            run.Running();
            var stop = run.Stop(run.Manager.getTargetBusStopIndex());
            run.PlaceBefore(stop, 100f);
            run.Seconds(1f);
            int places = stop.Node.Find("SpawnPoints")!.ChildCount;
            // With six places, for example, one to five people may wait: never none and never a
            // full stop.
            Assert.InRange(stop.passengerCount, 1, places - 1);
            Assert.Equal(stop.passengerCount, stop.passengers.Count);
            counts.Add(stop.passengerCount);
        }
        Assert.True(counts.Count > 1, "the number waiting is drawn");
    }

    [Fact]
    public void Driving_30_m_away_from_the_current_stop_lets_it_go_and_clears_the_prompt()
    {
        using var run = new LevelRun();
        run.Running();
        var stop = run.Stop(2);
        run.PlaceBefore(stop, 50f);
        run.DriveInto(stop, 20f);
        Assert.True(run.Until(() => run.Manager.currentBusStop == stop, 1f));
        Assert.Equal("Open the doors", run.Manager.feedbackText);

        // A negative distance puts the bus past the zone. At 28 m beyond it the stop is still
        // held, at 34 m it has been let go, which brackets the 30 m limit.
        run.PlaceBefore(stop, -28f);
        run.Frames(5);
        Assert.Equal(stop, run.Manager.currentBusStop);
        run.PlaceBefore(stop, -34f);
        run.Frames(5);
        Assert.Null(run.Manager.currentBusStop);
        Assert.Equal("", run.Manager.feedbackText);
    }

    /// <summary>
    /// The rows are a node ahead, one behind, and one ahead with a wall halfway; a wallAt of 0
    /// means no wall is built.
    /// </summary>
    [Theory]
    [InlineData(20f, 0f, true)]
    [InlineData(-20f, 0f, false)]
    [InlineData(20f, 10f, false)]
    public void A_node_is_visible_to_the_bus_when_ahead_and_in_clear_sight(float ahead, float wallAt, bool visible)
    {
        using var run = new LevelRun();
        run.Running();
        var bus = run.Bus().Node;
        var node = run.Scene.CreateNode("Watcher");
        node.SetPositionAndRotation(bus.Position + bus.Forward * ahead + new Vector3(0, 1, 0), bus.Rotation);
        if (wallAt > 0)
        {
            var wall = run.Scene.CreateNode("Wall");
            // Centred 2 m up and 6 m tall, the wall spans the height of the sight line to the
            // node, which sits 1 m above the bus position.
            wall.SetPositionAndRotation(bus.Position + bus.Forward * wallAt + new Vector3(0, 2, 0), bus.Rotation);
            wall.AddBehaviour(new BoxCollider { Size = new Vector3(10, 6, 0.5f) });
        }
        run.Frames(2);
        Assert.Equal(visible, run.Manager.isVisibleToBus(node));
    }
}
