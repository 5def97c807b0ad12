using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Game.Content;
using Kerbside.Game.Content.Traffic;
using Kerbside.Game.Traffic;
using Kerbside.Game.Traffic.TrafficCars;

namespace Kerbside.Game.Tests.Traffic;

/// <summary>
/// A bare street for one or two traffic cars: the population's node with its waypoints (trigger
/// boxes on the waypoints' layer) and no templates, so the test places its own cars. Played on a
/// manual clock at 60 frames a second.
/// </summary>
internal sealed class TrafficStreet : IDisposable
{
    public const float FrameTime = 1f / 60f;

    public TrafficStreet(IEnumerable<(Vector3 position, float yaw)> waypoints, bool randomWaypoints = false, int seed = 1)
    {
        Rng.Seed(seed);
        Loop = new GameLoop();
        Loop.Scenes.Register("Street", scene =>
        {
            var traffic = scene.CreateNode("Traffic");
            var root = scene.CreateNode(CityBlockManager.WaypointsName, traffic);
            int i = 0;
            foreach (var (p, yaw) in waypoints)
            {
                var w = scene.CreateNode("W" + i++, root);
                w.Position = p;
                w.EulerAngles = new Vector3(0, yaw, 0);
                w.Layer = Layers.Waypoints;
                w.AddBehaviour(new BoxCollider { Size = new Vector3(2), IsTrigger = true });
            }
            Manager = (CityBlockManager)traffic.AddBehaviour(new CityBlockManager
            {
                leftLaneDist = 2.5f, rightLaneDist = 6.5f, AI_randomWaypoints = randomWaypoints, scaleByTrafficDensity = false,
            });
        });
        Loop.LoadSceneNow("Street");
        Frames(1);
    }

    public GameLoop Loop { get; }
    public Scene Scene => Loop.ActiveScene!;
    public CityBlockManager Manager { get; private set; } = null!;
    public float Time => Loop.Time.Time;

    /// <summary>A car of the model at a pose, already handed the street's waypoints and heading for <paramref name="towards"/>.</summary>
    public AIMove_2 Car(CarModel model, Vector3 position, float yaw, int towards = 0)
    {
        // Posed before it joins the scene, so its body starts where the car stands.
        var node = CarBuilder.Build(model, paint: 0);
        node.Position = position;
        node.EulerAngles = new Vector3(0, yaw, 0);
        Scene.Add(node);
        var driver = node.GetBehaviour<AIMove_2>()!;
        driver.wayPoints = Manager.waypoints;
        driver.currentWayPoint = towards;
        driver.nextWayPoints = [towards, towards];
        return driver;
    }

    /// <summary>A static block on the obstacles' layer.</summary>
    public SceneNode Obstacle(Vector3 centre, Vector3 size, int layer = Layers.Obstacles, string tag = "Untagged")
    {
        var n = Scene.CreateNode("Obstacle");
        n.Position = centre;
        n.Layer = layer;
        n.Tag = tag;
        n.AddBehaviour(new BoxCollider { Size = size });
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

    /// <summary>Waypoints every <paramref name="spacing"/> metres up the z axis, facing north.</summary>
    public static IEnumerable<(Vector3, float)> NorthRoad(int count = 12, float spacing = 120f) =>
        Enumerable.Range(0, count).Select(i => (new Vector3(0, 0, i * spacing), 0f));

    public void Dispose() => Loop.Shutdown();
}
