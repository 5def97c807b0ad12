using System.Numerics;
using Kerbside.Game.Content;
using Kerbside.Game.Content.Traffic;

namespace Kerbside.Game.Tests.Traffic;

/// <summary>One or two traffic cars on a bare street: speed, waypoints, obstacles and each other.</summary>
public class DriverTests
{
    [Fact]
    public void On_a_free_road_a_car_starts_from_rest_and_reaches_its_cruising_speed_at_ten_metres_a_second_squared()
    {
        using var street = new TrafficStreet(TrafficStreet.NorthRoad());
        var car = street.Car(CarModels.Saloon, new Vector3(2.5f, 0, 10), 0, towards: 2);
        street.Frames(1);
        float cruise = CarModels.Saloon.CruiseSpeed;
        Assert.Equal(cruise, car.realSpeedBackup);
        Assert.InRange(car.speed, 0f, 0.2f);
        street.Seconds(0.6f);
        Assert.InRange(car.speed, 5.6f, 6.4f);
        // Cruise ÷ 10 seconds after the start it is there, and it stays there.
        street.Seconds(cruise / 10f - 0.6f + 0.05f);
        Assert.InRange(car.speed, cruise - 0.05f, cruise + 0.5f);
        street.Seconds(2f);
        Assert.InRange(car.speed, cruise - 0.2f, cruise + 0.5f);
        Assert.True(car.Node.Position.Z > 30f, $"the car drove up the road: {car.Node.Position}");
        Assert.Equal(0f, car.Node.Position.Y);
    }

    [Fact]
    public void In_looping_mode_a_car_drives_the_waypoints_in_order_and_wraps_to_the_first()
    {
        // A square block 120 m a side, driven anticlockwise seen from above: N, W, S, E corners.
        var corners = new (Vector3, float)[] { (new(0, 0, 120), 270f), (new(-120, 0, 120), 180f), (new(-120, 0, 0), 90f), (new(0, 0, 0), 0f) };
        using var street = new TrafficStreet(corners);
        var car = street.Car(CarModels.Hatchback, new Vector3(0, 0, 20), 0, towards: 0);
        var seen = new List<int> { car.currentWayPoint };
        Assert.True(street.Until(() =>
        {
            if (car.currentWayPoint != seen[^1]) seen.Add(car.currentWayPoint);
            return seen.Count >= 6;
        }, 120f), $"waypoints reached: {string.Join(",", seen)} at {car.Node.Position}");
        Assert.Equal([0, 1, 2, 3, 0, 1], seen);
    }

    [Fact]
    public void An_obstacle_seven_metres_along_the_front_ray_stops_the_car_backs_it_up_for_two_seconds_and_pauses_it_five()
    {
        using var street = new TrafficStreet(TrafficStreet.NorthRoad());
        var car = street.Car(CarModels.Saloon, new Vector3(0, 0, 10), 0, towards: 2);
        // The front ray starts 5 m behind the car's nose: 7 m along it is 2 m ahead of the nose.
        float nose = 10 + CarModels.Saloon.Length / 2;
        street.Obstacle(new Vector3(0, 1, nose + 2 + 0.5f), new Vector3(3, 2, 1));
        street.Frames(3);
        float hit = street.Time;
        Assert.True(car.frontCollision);
        Assert.Equal(0f, car.speed);
        Assert.InRange(car.moveBackTime - hit, 1.9f, 2.05f);
        Assert.InRange(car.collisionTime - hit, 4.9f, 5.05f);

        // Backing up at 5 m/s; the deadlines are renewed while the obstacle is nearer than 8 m.
        float z0 = car.Node.Position.Z;
        street.Seconds(1f);
        Assert.InRange(z0 - car.Node.Position.Z, 4.9f, 5.1f);
        Assert.True(street.Until(() => car.moveBackTime <= street.Time, 3f));
        Assert.InRange(car.collisionTime - hit, 4.9f, 5.5f);
        float pausedAt = car.Node.Position.Z;
        street.Seconds(car.collisionTime - street.Time - 0.05f);
        Assert.Equal(pausedAt, car.Node.Position.Z, 3);
        street.Seconds(1f);
        Assert.True(car.Node.Position.Z > pausedAt + 0.5f, "after the pause it drives on");
    }

    [Fact]
    public void Of_two_cars_meeting_head_on_only_the_one_further_east_swerves_left_and_backs_up()
    {
        using var street = new TrafficStreet([(new Vector3(-200, 0, 0), 270f), (new Vector3(200, 0, 0), 90f)]);
        float length = CarModels.Hatchback.Length;
        // 8.5 m from each front ray's start to the other car: the gap is 8.5 − 5 between the noses.
        var west = street.Car(CarModels.Hatchback, new Vector3(0, 0, 0), 90f, towards: 1);
        var east = street.Car(CarModels.Hatchback, new Vector3(length + 3.5f, 0, 0), 270f, towards: 0);
        // The first physics steps put the new bodies where their cars stand.
        Assert.True(street.Until(() => west.frontCollision, 0.2f));
        float now = street.Time;
        Assert.True(west.frontCollision && east.frontCollision, $"{west.Node.Position} {east.Node.Position} {west.frontCollision} {east.frontCollision} {east.Node.Forward}");
        Assert.False(west.leftCollision || west.rightCollision || east.leftCollision || east.rightCollision);
        Assert.True(east.turnLeftTime > now && east.moveBackTime > now && east.collisionTime > now);
        Assert.Equal(0f, east.turnRightTime);
        Assert.Equal(0f, west.turnLeftTime);
        Assert.Equal(0f, west.moveBackTime);
        Assert.Equal(0f, west.collisionTime);
    }

    [Fact]
    public void A_car_that_sees_the_bus_just_ahead_stays_paused_until_five_seconds_after_it_last_saw_it()
    {
        using var street = new TrafficStreet(TrafficStreet.NorthRoad());
        var car = street.Car(CarModels.Hatchback, new Vector3(0, 0, 10), 0, towards: 2);
        var bus = street.Obstacle(new Vector3(0, 1.5f, 10 + CarModels.Hatchback.Length / 2 + 6), new Vector3(2.5f, 3, 2), Layers.PlayerBus, "PlayerBus");
        car.playerBus = bus;
        street.Seconds(1f);
        Assert.True(car.playerBusCollision);
        float z = car.Node.Position.Z;
        // The bus drives off; the car waits five seconds from the last step that saw it.
        bus.Position += new Vector3(0, 0, 300);
        street.Frames(2);
        float gone = street.Time;
        Assert.False(car.playerBusCollision);
        Assert.InRange(car.collisionTime - gone, 4.9f, 5.05f);
        street.Seconds(4.8f);
        Assert.Equal(z, car.Node.Position.Z, 3);
        street.Seconds(1f);
        Assert.True(car.Node.Position.Z > z + 0.3f);
    }
}
