using System.Numerics;
using Kerbside.Engine.Input;
using Kerbside.Engine.Physics;
using Kerbside.Game.Route;
using Kerbside.Game.Tests.Bus;
using Kerbside.Game.Tests.Level;

namespace Kerbside.Game.Tests.Route;

/// <summary>Driving the level's bus to its stops, as a player would, on the real level scene.</summary>
internal static class RouteDrive
{
    public static BusStop Stop(this LevelRun run, int index) =>
        run.Scene.Find("BusStop" + index)?.Find("Stop")?.GetBehaviour<BusStop>()
        ?? throw new InvalidOperationException($"the level has no stop {index}");

    public static Kerbside.Engine.Core.SceneNode Zone(this BusStop stop) =>
        stop.Node.Find("Trigger") ?? throw new InvalidOperationException($"{stop.anchor.Name} has no zone");

    /// <summary>Puts the bus at rest on the road, <paramref name="metres"/> before the middle of the stop's zone and facing it.</summary>
    public static void PlaceBefore(this LevelRun run, BusStop stop, float metres)
    {
        var zone = stop.Zone();
        var along = Vector3.Normalize(new Vector3(zone.Forward.X, 0, zone.Forward.Z));
        var at = zone.Position - along * metres;
        var bus = run.Bus();
        bus.Node.SetPositionAndRotation(new Vector3(at.X, bus.Node.Position.Y + 0.05f, at.Z), Kerbside.Engine.Core.Euler.LookRotation(along, Vector3.UnitY));
        var body = bus.GetBehaviour<PhysicsBody>()!;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        run.Frames(3);
    }

    /// <summary>Gas up to <paramref name="kmh"/>, hold it, and brake to a stop with the middle of the bus in the zone.</summary>
    public static void DriveInto(this LevelRun run, BusStop stop, float kmh)
    {
        var zone = stop.Zone();
        var bus = run.Bus();
        float remaining() => Vector3.Dot(zone.Position - bus.Node.Position, zone.Forward);
        float brakeAt = kmh * kmh / 400f + 1f;
        Assert.True(run.Until(() =>
        {
            bool gas = bus.currentSpeed < kmh;
            if (gas) run.Hold(Key.W); else run.Let(Key.W);
            // An exchange that starts on entry holds the bus where it is.
            return remaining() < brakeAt || run.Manager.loadingPassengers;
        }, 60f), $"the bus did not reach {stop.anchor.Name}");
        run.Let(Key.W);
        run.Hold(Key.S);
        Assert.True(run.Until(() => bus.currentSpeed < 0.5f, 20f), "the bus did not stop");
        run.Let(Key.S);
    }

    /// <summary>Keeps the gas on through the zone without stopping.</summary>
    public static void DriveThrough(this LevelRun run, BusStop stop, float kmh)
    {
        var zone = stop.Zone();
        var bus = run.Bus();
        Assert.True(run.Until(() =>
        {
            if (bus.currentSpeed < kmh) run.Hold(Key.W); else run.Let(Key.W);
            return Vector3.Dot(bus.Node.Position - zone.Position, zone.Forward) > 10f;
        }, 60f), $"the bus did not pass {stop.anchor.Name}");
        run.Let(Key.W);
    }

    public static void ClickDoors(this LevelRun run) => run.Click("AccelerationControlPanel/DoorsButton");

    public static bool DoorsFlashing(this LevelRun run) => run.Ui("AccelerationControlPanel/DoorsButton/ButtonFlash")!.ActiveSelf;
}

internal static class Riders
{
    /// <summary>Puts <paramref name="count"/> passengers aboard as earlier stops would have left them: parented to the bus, listed, still.</summary>
    public static List<Kerbside.Engine.Core.SceneNode> Seat(this LevelRun run, int count)
    {
        var template = run.Stop(2).passengerPrefabs[0];
        var bus = run.Bus();
        var seated = new List<Kerbside.Engine.Core.SceneNode>();
        for (int i = 0; i < count; i++)
        {
            var at = bus.Node.TransformPoint(new Vector3(0, bus.passengerY, -3f + i * 0.6f));
            var rider = run.Scene.Instantiate(template, at, bus.Node.Rotation);
            foreach (var c in rider.GetBehaviours<Collider>()) c.Enabled = false;
            rider.GetBehaviour<PhysicsBody>()!.IsKinematic = true;
            rider.SetParent(bus.Node, worldPositionStays: true);
            rider.GetBehaviour<Kerbside.Game.Traffic.AIPeople>()!.isOnBoard = true;
            run.Manager.passengers.Add(rider);
            seated.Add(rider);
        }
        return seated;
    }
}
