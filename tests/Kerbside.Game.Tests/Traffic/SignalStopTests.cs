using System.Numerics;
using Kerbside.Engine.Physics;
using Kerbside.Game.Content;
using Kerbside.Game.Content.Traffic;
using Kerbside.Game.Traffic;

namespace Kerbside.Game.Tests.Traffic;

/// <summary>A car coming down a street to a signal: it waits at red and drives on at green.</summary>
public class SignalStopTests
{
    /// <summary>A southbound street with a signal at z = 0 whose stop zone (z 0 to 5) spans both southbound lanes.</summary>
    private static (TrafficStreet street, TrafficLightsEU head) Street(int directionTime)
    {
        var street = new TrafficStreet(Enumerable.Range(-3, 8).Select(i => (new Vector3(0, 0, -120f * i), 180f)));
        var head = SignalRig.Head(street.Scene, "Signal", new Vector3(-4.5f, 0, 0), Crossway_Direction.DIRECTION1, h => h.direction_time = directionTime);
        var zone = head.Node.Find("StopZone")!;
        zone.Layer = Layers.SignalZones;
        zone.GetBehaviour<BoxCollider>()!.Size = new Vector3(12, 5, 5);
        street.Frames(2);
        return (street, head);
    }

    [Fact]
    public void A_car_waits_before_a_red_light_and_drives_on_when_it_turns_green()
    {
        var (street, head) = Street(directionTime: 12);
        using var _ = street;
        Assert.True(street.Until(() => head.isRed, 40f));
        var car = street.Car(CarModels.Saloon, new Vector3(-2.5f, 0, 55), 180f, towards: 4);
        float nose() => car.Node.Position.Z - CarModels.Saloon.Length / 2;

        float slowest = float.MaxValue;
        Assert.True(street.Until(() =>
        {
            Assert.True(nose() > 5f, $"the car ran the red light: nose at z {nose()}");
            if (car.trafficLightCollision) slowest = MathF.Min(slowest, car.speed);
            return !head.isRed;
        }, 30f));
        Assert.True(slowest < 0.3f, $"the car never came to a halt: {slowest}");
        float waitedAt = nose();
        Assert.InRange(waitedAt, 5f, 35f);

        // Green: the next physics step sees it and the car moves off, through the junction.
        Assert.True(street.Until(() => nose() < -10f, 15f), $"the car still waits at z {nose()}");
        Assert.False(car.trafficLightCollision);
    }

    [Fact]
    public void A_green_light_about_to_change_holds_the_light_counter_at_twenty_eight_seconds()
    {
        var (street, head) = Street(directionTime: 3);
        using var _ = street;
        // The car stands in front of the zone; the light's clock tells it how long the green lasts.
        var car = street.Car(CarModels.Saloon, new Vector3(-2.5f, 0, 20), 180f, towards: 4);
        car.realSpeedBackup = car.speed = 0f;
        street.Frames(1);
        car.realSpeed = car.realSpeedBackup = 0f;
        Assert.True(street.Until(() => !head.isRed && head.traffic_lights_counter > 2.5f, 40f));
        street.Frames(2);
        Assert.InRange(car.trafficLightsCounter, head.traffic_lights_counter - 0.1f, head.traffic_lights_counter + 0.1f);
        Assert.True(street.Until(() => !head.isRed && head.traffic_lights_counter is > 0f and <= 2f, 40f));
        street.Frames(2);
        Assert.InRange(car.trafficLightsCounter, 27.9f, 28f);
    }
}
