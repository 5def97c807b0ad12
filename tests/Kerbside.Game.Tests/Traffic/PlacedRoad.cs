using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Game.Content;
using Kerbside.Game.Content.Traffic;
using Kerbside.Game.Traffic.PlacedCars;

namespace Kerbside.Game.Tests.Traffic;

/// <summary>
/// A bare road for placed cars: a "StraightRoad" marker on the road, a stand-in bus (a kinematic box
/// tagged "PlayerBus") that the test moves by hand, and a route of waypoints the test lays out.
/// Played on a manual clock at 60 frames a second.
/// </summary>
internal sealed class PlacedRoad : IDisposable
{
    public const float FrameTime = 1f / 60f;
    public static readonly CityMap.PlacedTrafficSpec Lanes = new();

    public PlacedRoad(IEnumerable<(Vector3 position, float yaw, string? tag)> route, Vector3 bus, int seed = 1)
    {
        Rng.Seed(seed);
        Loop = new GameLoop();
        Loop.Scenes.Register("Road", scene =>
        {
            scene.CreateNode("StraightRoad").Tag = Tags.StraightRoad;
            var root = scene.CreateNode("Route");
            var wps = new List<SceneNode>();
            int i = 0;
            foreach (var (p, yaw, tag) in route)
            {
                var w = scene.CreateNode("WP" + i++, root);
                w.Position = p;
                w.EulerAngles = new Vector3(0, yaw, 0);
                if (tag != null) w.Tag = tag;
                wps.Add(w);
            }
            Route = wps.ToArray();
            Bus = scene.CreateNode("Bus");
            Bus.Position = bus;
            Bus.Tag = Tags.PlayerBus;
            Bus.Layer = Layers.PlayerBus;
            Bus.AddBehaviour(new PhysicsBody { IsKinematic = true, UseGravity = false });
            Bus.AddBehaviour(new BoxCollider { Center = new Vector3(0, 1.6f, 0), Size = new Vector3(2.5f, 3.2f, 12f) });
        });
        Loop.LoadSceneNow("Road");
        Frames(1);
    }

    public GameLoop Loop { get; }
    public Scene Scene => Loop.ActiveScene!;
    public SceneNode[] Route { get; private set; } = [];
    public SceneNode Bus { get; private set; } = null!;
    public float Time => Loop.Time.Time;

    /// <summary>A placed car on the route as the level would put it: hidden, waiting for its start.</summary>
    public AIMove Car(bool reverse = false, CarModel? model = null)
    {
        var node = PlacedTrafficBuilder.Car(model ?? CarModels.Saloon, Route, reverse, Lanes);
        Scene.Add(node);
        var car = node.GetBehaviour<AIMove>()!;
        car.playerBus = Bus;
        return car;
    }

    /// <summary>A car already driving: shown on the road at a pose, heading for waypoint <paramref name="towards"/>.</summary>
    public AIMove Driving(Vector3 position, float yaw, int towards, bool reverse = false, float cruise = 15f)
    {
        var car = Car(reverse);
        Frames(1);
        car.placed = car.started = true;
        car.wayPointStartTime = 0f;
        car.realSpeed = cruise;
        car.currentWayPoint = towards;
        // Far from any lane choice for now: the inner lane, decided.
        car.busLaneTime = 0f;
        car.nextBusLaneTime = Time + 1000f;
        car.Node.SetPositionAndRotation(position, Euler.FromEuler(0, yaw, 0));
        return car;
    }

    /// <summary>A static thing tagged as a car (so the sensors see it), with its collider on its own node.</summary>
    public SceneNode Blocker(Vector3 centre, Vector3 size)
    {
        var n = Scene.CreateNode("Blocker");
        n.Position = centre;
        n.Tag = Tags.AICar;
        n.Layer = Layers.Vehicles;
        n.AddBehaviour(new BoxCollider { Center = new Vector3(0, size.Y / 2, 0), Size = size });
        return n;
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Loop.RunFrame(FrameTime);
    }

    public void Seconds(float seconds)
    {
        double end = Loop.Time.TimeAsDouble + seconds - 1e-6;
        int guard = (int)(seconds / FrameTime) + 10;
        while (Loop.Time.TimeAsDouble < end && guard-- > 0) Loop.RunFrame(FrameTime);
    }

    public bool Until(Func<bool> condition, float limitSeconds)
    {
        int frames = (int)(limitSeconds / FrameTime);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Loop.RunFrame(FrameTime);
        }
        return condition();
    }

    /// <summary>Waypoints every <paramref name="spacing"/> metres up the z axis, facing north; <paramref name="tags"/> by index.</summary>
    public static IEnumerable<(Vector3, float, string?)> NorthRoad(int count = 12, float spacing = 120f, Dictionary<int, string>? tags = null) =>
        Enumerable.Range(0, count).Select(i => (new Vector3(0, 0, i * spacing), 0f, tags != null && tags.TryGetValue(i, out var t) ? t : null));

    public void Dispose() => Loop.Shutdown();
}
