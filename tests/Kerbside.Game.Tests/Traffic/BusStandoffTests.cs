/*
 * Plays two deadlocks between a car and a bus that never moves, on the grid streets of LaneTown,
 * and checks that the car is the one to give way. A test puts cars on lanes with town.Car, lets
 * them drive, sets a bus-sized box across their way and makes it known to them through playerBus.
 * town.Until then steps the simulation frame by frame until the car has got out or the time limit
 * is reached.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Game.Content;
using Kerbside.Game.Content.Traffic;
using Kerbside.Game.Traffic;

namespace Kerbside.Game.Tests.Traffic;

/// <summary>A car waiting for a bus that cannot move (boxed in, standing across the car's way) gives way itself.</summary>
public class BusStandoffTests
{
    [Fact]
    public void A_car_turning_across_a_boxed_in_bus_gives_up_its_turn_and_drives_on_by_another_path()
    {
        using var town = new LaneTown();
        int inner = town.Lane(3, LaneTown.Centre, 0);
        var lane = town.Lanes.Lanes[inner];
        int left = lane.Next.First(n => town.Lanes.Lanes[n].Turn == LaneNetwork.Turn.Left);
        var car = town.Car(CarModels.Estate, inner, lane.Length - 30f);
        car.laneNext = left;
        // Coming up behind it to the line: it cannot back out of the box.
        var behind = town.Car(CarModels.Hatchback, inner, lane.Length - 90f);
        Assert.True(town.Until(() => car.lane == left && car.laneS > 6f, 20f), "the car never turned into the junction");

        // The bus stands across the turn just ahead of it and does not move.
        var path = town.Lanes.Lanes[left];
        // The 7 m are the gap along the path from the car's nose to the bus's near side; the 1.3 m
        // are about half the bus's 2.55 m width, so this point is the bus's centre.
        var at = path.PointAt(car.laneS + car.halfLength + 7f + 1.3f, out var h);
        var bus = SignalRig.BusFront(town.Scene, new Vector3(at.X, 0, at.Y), MathF.Atan2(h.X, h.Y) * Euler.Rad2Deg + 90f, "Bus");
        bus.GetBehaviour<BoxCollider>()!.Size = new Vector3(2.55f, 3f, 12f);
        car.playerBus = behind.playerBus = bus;
        // Matches the collider in plan: half of 12 m by half of 2.55 m, with the long axis at
        // right angles to the path, as the bus's yaw is.
        var busBody = new PlanRect(at, new Vector2(h.Y, -h.X), 6f, 1.275f);

        bool touched = false;
        // Until calls the condition before every step, so even a touch lasting one frame stays
        // recorded.
        bool resolved = town.Until(() =>
        {
            touched |= Geometry2D.Overlap(LaneTown.Body(car), busBody, -0.05f) || LaneTown.Overlap(car, behind);
            return !town.Lanes.Lanes[car.lane].IsTurnPath && Vector2.Distance(LaneTown.Plan(car.Node), at) > 25f;
        }, 60f);
        Assert.True(resolved, $"the car still waits for the bus: lane {town.Lanes.Lanes[car.lane]}, {car.laneS:F1} m, {car.busStandoff:F0} s");
        // path.Next[0] is where the left turn leads; ending there would mean the car had completed
        // it.
        Assert.NotEqual(path.Next[0], car.lane);
        Assert.False(touched, "the car touched the bus or the car behind it");
    }

    [Fact]
    public void A_car_with_a_standing_bus_across_its_lane_backs_off_and_stays_back_while_the_bus_stands()
    {
        using var town = new LaneTown();
        int outer = town.Lane(3, LaneTown.Centre, 1), inner = town.Lane(3, LaneTown.Centre, 0);
        var car = town.Car(CarModels.Estate, outer, 60f);
        var l = town.Lanes.Lanes[outer];
        var at = l.PointAt(100f, out var h);
        // Across both lanes, so going round is no way out.
        var bus = SignalRig.BusFront(town.Scene, new Vector3(at.X, 0, at.Y) + new Vector3(h.Y, 0, -h.X) * 2f, MathF.Atan2(h.X, h.Y) * Euler.Rad2Deg + 90f, "Bus");
        bus.GetBehaviour<BoxCollider>()!.Size = new Vector3(2.55f, 3f, 12f);
        car.playerBus = bus;
        Assert.True(town.Until(() => car.playerBusCollision && car.speed < 0.05f, 20f), "the car did not stop for the bus");
        float stopped = car.laneS;
        // laneS grows in the driving direction, so reversing makes it fall below stopped.
        Assert.True(town.Until(() => stopped - car.laneS > 5f, 30f), $"the car did not back off: {stopped - car.laneS:F1} m");
        town.Seconds(10f);
        Assert.True(stopped - car.laneS > 5f, "the car rolled back up to the bus");
        Assert.Contains(car.lane, new[] { outer, inner });
    }
}
