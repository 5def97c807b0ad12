/*
 * Checks the cars that follow a fixed list of waypoints: when they are shown or hidden by their
 * distance from the bus, and how they wait, get unstuck, overtake and obey a signal head.
 * PlacedRoad supplies the road, the bus and the clock; road.Car gives a car still waiting for its
 * first start, road.Driving one already under way at a chosen place and heading. Tests set up a
 * situation by placing the bus or writing the car's public fields, several of which, such as
 * moveTime and busLaneTime, are deadlines compared with road.Time. The last test needs no road and
 * checks that route building rejects bad corners.
 */
using System.Numerics;
using Kerbside.Game.Content;
using Kerbside.Game.Traffic;
using Kerbside.Game.Traffic.PlacedCars;

namespace Kerbside.Game.Tests.Traffic;

/// <summary>Placed cars on a bare road: appearing out of the bus's sight, waiting points, getting unstuck, overtaking.</summary>
public class PlacedCarTests
{
    [Fact]
    public void A_car_is_never_shown_for_the_first_time_within_350_m_of_the_bus()
    {
        using var road = new PlacedRoad(PlacedRoad.NorthRoad(), bus: new Vector3(0, 0, 600));
        var car = road.Car();
        road.Frames(1);
        Assert.True(car.placed);
        Assert.True(car.meshDisabled);
        // A waiting car is parked at HiddenHeight as well as having its meshes off, so both are
        // checked here and again after the wait.
        Assert.Equal(AIMove.HiddenHeight, car.Node.Position.Y);

        // The bus parks 100 m from where the car waits: long past the latest first start (60 s).
        var spot = car.Node.Position;
        road.Bus.Position = new Vector3(spot.X + 100f, 0, spot.Z);
        road.Seconds(90f);
        Assert.False(car.started);
        Assert.True(car.meshDisabled);
        Assert.Equal(AIMove.HiddenHeight, car.Node.Position.Y);
        // While the bus is near, the start time keeps being put off to about a second from now.
        // That is why the car can appear within the 3 s allowed once the bus has gone.
        Assert.InRange(car.wayPointStartTime - road.Time, 0f, 1.05f);

        // Once the bus is 500 m off, the car starts within a second or so, on the road.
        road.Bus.Position = new Vector3(spot.X + 500f, 0, spot.Z);
        Assert.True(road.Until(() => !car.meshDisabled, 3f), "the car appears once the bus is far enough");
        Assert.True(car.started);
        Assert.True(Vector3.Distance(car.Node.Position, road.Bus.Position) > AIMove.AppearDistance);
        Assert.Equal(0f, car.Node.Position.Y, 3);
    }

    [Fact]
    public void A_car_1600_m_from_the_bus_is_hidden_and_does_not_move()
    {
        using var road = new PlacedRoad(PlacedRoad.NorthRoad(), bus: new Vector3(500, 0, 600));
        var car = road.Car();
        // The limit leaves 10 s beyond the latest first start at 60 s.
        Assert.True(road.Until(() => car.started && !car.meshDisabled, 70f), "the car starts while the bus is 500 m off");
        road.Seconds(2f);
        var p = car.Node.Position;
        road.Bus.Position = new Vector3(p.X + 1600f, 0, p.Z);
        Assert.True(road.Until(() => car.meshDisabled, 3f), "the car is hidden when the bus is 1600 m away");
        var parked = car.Node.Position;
        Assert.Equal(AIMove.HiddenHeight, parked.Y);
        road.Seconds(30f);
        Assert.True(car.meshDisabled);
        // Exact equality, because a hidden car stands still and does not drive on unseen.
        Assert.Equal(parked, car.Node.Position);
        Assert.All(car.meshRenderers, r => Assert.False(r.Enabled));
    }

    [Theory]
    [InlineData(false, "WaitTrafficLight", true)]
    [InlineData(true, "WaitTrafficLight", false)]
    [InlineData(true, "WaitTrafficLightReverse", true)]
    [InlineData(false, "WaitTrafficLightReverse", false)]
    public void A_car_waits_only_at_the_waiting_point_of_its_own_direction(bool reverse, string tag, bool waits)
    {
        using var road = new PlacedRoad(PlacedRoad.NorthRoad(tags: new() { [5] = tag }), bus: new Vector3(300, 0, 600));
        // The two cases come up to waypoint 5 from opposite sides, each keeping right for its
        // heading: X is positive going north and negative going south.
        var car = reverse
            ? road.Driving(new Vector3(-2.5f, 0, 640), 180f, towards: 5, reverse: true)
            : road.Driving(new Vector3(2.5f, 0, 560), 0f, towards: 5);
        // A green light seen with 10 s on its counter.
        car.trafficLightsCounter = 10f;
        // Reaching waypoint 5 shows as the target moving on, to 6 when driving forwards and to 4
        // in reverse.
        Assert.True(road.Until(() => car.currentWayPoint != 5, 10f), "the car reaches the waypoint");
        Assert.Equal(reverse ? 4 : 6, car.currentWayPoint);
        float reached = road.Time;
        if (!waits)
        {
            road.Seconds(3f);
            Assert.True(Vector3.Distance(car.Node.Position, road.Route[5].Position) > 20f, "it drives straight on");
            return;
        }
        // The wait is as long as the light's counter: moveTime becomes the arrival time plus 10 s,
        // and the counter is used up and returns to 0. The 0.05 s either way allows for frame
        // steps.
        Assert.InRange(car.moveTime - reached, 9.95f, 10.05f);
        Assert.Equal(0f, car.trafficLightsCounter);
        // Three seconds let the car come to rest before its place is noted. 3 + 6.5 = 9.5 s is
        // still inside the 10 s wait, and 2 s more make 11.5 s, which is past it.
        road.Seconds(3f);
        var held = car.Node.Position;
        road.Seconds(6.5f);
        Assert.Equal(held, car.Node.Position);
        road.Seconds(2f);
        Assert.True(Vector3.Distance(held, car.Node.Position) > 1f, "after 10 s it drives on");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_car_stuck_for_30_s_jumps_on_before_its_next_waypoint_unless_the_bus_is_near_it(bool busNearNext)
    {
        // Waypoint 4, the one the car would jump towards, is at 480 m. The first bus stands 60 m
        // to its side, the second about 380 m away from it.
        var bus = busNearNext ? new Vector3(60, 0, 480) : new Vector3(300, 0, 250);
        using var road = new PlacedRoad(PlacedRoad.NorthRoad(), bus);
        var car = road.Driving(new Vector3(2.5f, 0, 240), 0f, towards: 3);
        // Across both lanes: no lane change gets round it.
        road.Blocker(new Vector3(0, 0, 275), new Vector3(24, 2, 2));
        road.Seconds(5f);
        Assert.True(car.Node.Position.Z < 275f, "the car stops short of the block");
        if (busNearNext)
        {
            // Makes 50 s in all, well past the 30 s after which the car in the other case may
            // jump.
            road.Seconds(45f);
            Assert.True(car.Node.Position.Z < 275f, "it stays: the bus is near where it would jump");
            Assert.Equal(3, car.currentWayPoint);
            return;
        }
        Assert.True(road.Until(() => car.Node.Position.Z > 300f, 45f), $"the car jumps on (stuck {car.collisionTime:F1} s at {car.Node.Position})");
        // The jump also advances the target from 3 to 4, so the car does not turn back for the
        // waypoint it skipped.
        Assert.Equal(4, car.currentWayPoint);
        // 30 to 60 m before waypoint 4 (at 480 m), on its own road.
        Assert.InRange(car.Node.Position.Z, 419f, 451f);
        // The car lands on the line of the waypoints at X = 0, not in the lane at X = 2.5 it was
        // driving in.
        Assert.InRange(car.Node.Position.X, -0.5f, 0.5f);
    }

    [Fact]
    public void A_slower_car_ahead_makes_the_follower_take_the_inner_lane_and_the_leader_the_outer_lane()
    {
        using var road = new PlacedRoad(PlacedRoad.NorthRoad(), bus: new Vector3(300, 0, 300));
        // Both start in the outer lane at X = 6.5, 50 m apart. At cruising speed the follower
        // gains 25 - 12 = 13 m every second, so it closes up in about 4 s, well within the 20 s
        // limit.
        var leader = road.Driving(new Vector3(6.5f, 0, 250), 0f, towards: 3, cruise: 12f);
        var follower = road.Driving(new Vector3(6.5f, 0, 200), 0f, towards: 3, cruise: 25f);
        foreach (var c in new[] { leader, follower })
        {
            // A busLaneTime ahead of the clock keeps a car in the outer lane. With 100 s on it,
            // the deadline cannot simply run out during the test, so the follower's lapse below
            // comes from its lane change.
            c.busLaneTime = road.Time + 100f;
            c.laneChangeTime = 0f;
        }
        Assert.True(road.Until(() => follower.leftLaneTime > road.Time, 20f), "the follower comes up behind the leader");
        Assert.True(follower.busLaneTime <= road.Time, "the follower goes to the inner lane");
        Assert.True(leader.busLaneTime > road.Time, "the leader keeps to the outer lane");
        Assert.True(leader.rightLaneTime > road.Time);
        Assert.True(road.Until(() => follower.Node.Position.Z > leader.Node.Position.Z + 10f, 30f), "the follower gets past");
        // 4.5 is midway between the inner lane at 2.5 and the outer lane at 6.5.
        Assert.True(follower.Node.Position.X < 4.5f, $"it passed on the inner lane: {follower.Node.Position}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_car_alone_drives_its_route_in_its_own_direction_without_braking_for_itself(bool reverse)
    {
        using var road = new PlacedRoad(PlacedRoad.NorthRoad(), bus: new Vector3(300, 0, 600));
        var car = reverse
            ? road.Driving(new Vector3(-2.5f, 0, 700), 180f, towards: 5, reverse: true)
            : road.Driving(new Vector3(2.5f, 0, 500), 0f, towards: 5);
        var seen = new List<int> { car.currentWayPoint };
        bool braked = false;
        Assert.True(road.Until(() =>
        {
            if (car.currentWayPoint != seen[^1]) seen.Add(car.currentWayPoint);
            // Gathered throughout the drive, since these flags can clear again before the run
            // ends.
            braked |= car.collision || car.bStop;
            return seen.Count >= 4;
        }, 60f), $"waypoints reached: {string.Join(",", seen)}");
        Assert.Equal(reverse ? [5, 4, 3, 2] : [5, 6, 7, 8], seen);
        Assert.False(braked, "its own body never stopped it");
        // Keeping right, whichever way it drives.
        Assert.InRange(car.Node.Position.X * (reverse ? -1 : 1), 1f, 7f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_signal_head_holds_a_placed_car_on_red_and_lets_it_go_otherwise(bool red)
    {
        using var road = new PlacedRoad(PlacedRoad.NorthRoad(), bus: new Vector3(300, 0, 600));
        var car = road.Driving(new Vector3(2.5f, 0, 500), 0f, towards: 5);
        // Starts at the opposite of the expected value, so the check passes only if
        // checkRedLightAI really writes the flag.
        car.bStop = !red;
        var head = road.Scene.CreateNode("Head").AddBehaviour<TrafficLightsEU>();
        head.isRed = red;
        // Called directly, with no frame run since isRed was set, so the head's own cycle cannot
        // change the light first.
        head.checkRedLightAI(car.Node);
        Assert.Equal(red, car.bStop);
    }

    [Fact]
    public void A_placed_car_stops_short_of_a_red_lights_stop_zone_and_drives_on_when_it_goes()
    {
        using var road = new PlacedRoad(PlacedRoad.NorthRoad(), bus: new Vector3(300, 0, 600));
        // A head for the northbound lanes: red for its first 7 s (phases 0 to 2), then red-and-yellow and green.
        var headNode = road.Scene.CreateNode("Head");
        headNode.Position = new Vector3(10, 0, 600);
        var head = headNode.AddBehaviour<TrafficLightsEU>();
        var zone = road.Scene.CreateNode("StopZone", headNode);
        // With the 8 by 5 by 5 m box below, the zone spans X 0.5 to 8.5, covering the northbound
        // lanes at 2.5 and 6.5, and Z 582.5 to 587.5.
        zone.Position = new Vector3(4.5f, 2.5f, 585);
        zone.Tag = Tags.LightViolation;
        zone.Layer = Layers.SignalZones;
        zone.AddBehaviour(new Kerbside.Engine.Physics.BoxCollider { Size = new Vector3(8, 5, 5), IsTrigger = true });
        var front = road.Scene.CreateNode(LightViolation.FrontName, zone);
        // Yaw 180 turns the zone's front against cars driving north at yaw 0.
        front.EulerAngles = new Vector3(0, 180, 0);
        var car = road.Driving(new Vector3(2.5f, 0, 530), 0f, towards: 5);
        // Five seconds are enough to drive up and stop, yet still inside the 7 s of red.
        road.Seconds(5f);
        Assert.True(head.isRed);
        Assert.True(car.bStop && car.collision, "the red light holds the car");
        Assert.Equal(0f, car.speed);
        // The zone begins at 582.5 m, so a centre at 579.5 m or less is at least 3 m short of it.
        // The lower bound shows that the car did drive up from 530 m and was not held where it
        // started.
        Assert.InRange(car.Node.Position.Z, 540f, 582f - 2.5f);
        Assert.True(road.Until(() => !head.isRed, 5f));
        Assert.True(road.Until(() => car.Node.Position.Z > 600f, 15f), $"the car drives on once the light changes (at {car.Node.Position})");
    }

    [Fact]
    public void A_route_through_a_missing_crossing_or_off_the_streets_is_refused_by_name()
    {
        var layout = CityLayout.From(CityMap.LoadEmbedded());
        var placed = new CityMap.PlacedTrafficSpec();
        // The label passed as the last argument must come back in the message, together with the
        // corner that is not on the map.
        var missing = Assert.Throws<MapFormatException>(() => Content.Traffic.PlacedTrafficBuilder.RoutePoints(layout, placed,
            new CityMap.PlacedRoute { corners = ["C3", "Z9"] }, "placedTraffic.routes[0] (Bad)"));
        Assert.Contains("placedTraffic.routes[0] (Bad)", missing.Message);
        Assert.Contains("Z9", missing.Message);
        // Here the lookup of the corners succeeds and the pair itself is refused, because no
        // straight street joins them.
        var crooked = Assert.Throws<MapFormatException>(() => Content.Traffic.PlacedTrafficBuilder.RoutePoints(layout, placed,
            new CityMap.PlacedRoute { corners = ["C3", "D4"] }, "placedTraffic.routes[1] (Crooked)"));
        Assert.Contains("no straight street", crooked.Message);
    }
}
