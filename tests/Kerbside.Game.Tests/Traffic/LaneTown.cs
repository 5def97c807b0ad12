using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Game.Content;
using Kerbside.Game.Content.Traffic;
using Kerbside.Game.Traffic;
using Kerbside.Game.Traffic.TrafficCars;

namespace Kerbside.Game.Tests.Traffic;

/// <summary>
/// Nine crossings 300 m apart on a square grid, two lanes each way: bends at the corners, T-junctions
/// at the sides and a crossroads in the middle (node 4, at the origin). The population's node holds
/// the lanes; the test puts its own cars on them. No bus. Played at 60 frames a second.
/// </summary>
internal sealed class LaneTown : IDisposable
{
    public const float FrameTime = 1f / 60f;
    public const float Spacing = 300f;
    public const int Centre = 4;
    /// <summary>Where the lanes stop short of a junction's centre: the stop line.</summary>
    public const float JunctionTrim = 12.5f;

    public LaneTown(int seed = 1, Action<Scene, LaneNetwork>? fixture = null)
    {
        Rng.Seed(seed);
        Loop = new GameLoop();
        Loop.Scenes.Register("LaneTown", scene =>
        {
            var nodes = new List<LaneNetwork.StreetNode>();
            for (int j = 0; j < 3; j++)
                for (int i = 0; i < 3; i++)
                {
                    bool corner = i != 1 && j != 1;
                    nodes.Add(new LaneNetwork.StreetNode(new Vector2((i - 1) * Spacing, (j - 1) * Spacing), corner ? 35f : JunctionTrim, !corner));
                }
            var streets = new List<LaneNetwork.Street>();
            for (int j = 0; j < 3; j++)
                for (int i = 0; i < 3; i++)
                {
                    if (i < 2) streets.Add(new LaneNetwork.Street(j * 3 + i, j * 3 + i + 1));
                    if (j < 2) streets.Add(new LaneNetwork.Street(j * 3 + i, (j + 1) * 3 + i));
                }
            Lanes = LaneNetwork.FromStreets(nodes, streets, [2.5f, 6.5f]);
            var traffic = scene.CreateNode("Traffic");
            scene.CreateNode(CityBlockManager.WaypointsName, traffic);
            Manager = (CityBlockManager)traffic.AddBehaviour(new CityBlockManager { lanes = Lanes, scaleByTrafficDensity = false });
            fixture?.Invoke(scene, Lanes);
        });
        Loop.LoadSceneNow("LaneTown");
    }

    public GameLoop Loop { get; }
    public Scene Scene => Loop.ActiveScene!;
    public LaneNetwork Lanes { get; private set; } = null!;
    public CityBlockManager Manager { get; private set; } = null!;
    public float Time => Loop.Time.Time;

    /// <summary>The street lane from node <paramref name="from"/> to node <paramref name="to"/>, inner (slot 0) or outer (slot 1).</summary>
    public int Lane(int from, int to, int slot)
    {
        var a = Lanes.Nodes[from].P;
        var b = Lanes.Nodes[to].P;
        var dir = Vector2.Normalize(b - a);
        foreach (var i in Lanes.StreetLanes)
        {
            var l = Lanes.Lanes[i];
            if (l.EndNode != to || l.Slot != slot) continue;
            if (Vector2.Dot(Vector2.Normalize(l.End - l.Start), dir) > 0.99f && Vector2.Distance(l.Start, a) < 50f) return i;
        }
        throw new ArgumentException($"no lane from {from} to {to}");
    }

    /// <summary>A car of the model on lane <paramref name="lane"/>, <paramref name="s"/> metres along it.</summary>
    public AIMove_2 Car(CarModel model, int lane, float s)
    {
        var node = CarBuilder.Build(model, paint: 0);
        Scene.Add(node);
        var driver = node.GetBehaviour<AIMove_2>()!;
        driver.placeOnLane(Lanes, lane, s);
        if (node.GetBehaviour<AICarManager>() is { } voice && model.IsSpecial) Manager.specialCars.Add(voice);
        return driver;
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Loop.RunFrame(FrameTime);
    }

    public void Seconds(float seconds) => Frames((int)MathF.Round(seconds / FrameTime));

    /// <summary>Runs until the condition holds or the time is up; true if it held.</summary>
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

    public static Vector2 Plan(SceneNode n) => new(n.Position.X, n.Position.Z);

    /// <summary>Whether two cars' bodies overlap in plan.</summary>
    public static bool Overlap(AIMove_2 a, AIMove_2 b)
    {
        var ra = Body(a);
        var rb = Body(b);
        return Vector2.DistanceSquared(ra.Centre, rb.Centre) < 100f && Geometry2D.Overlap(ra, rb, -0.05f);
    }

    public static PlanRect Body(AIMove_2 car)
    {
        var f = new Vector2(car.Node.Forward.X, car.Node.Forward.Z);
        var size = car.GetBehaviour<Kerbside.Engine.Physics.BoxCollider>()!.Size;
        return new PlanRect(Plan(car.Node), Vector2.Normalize(f), size.Z / 2, size.X / 2);
    }

    public void Dispose() => Loop.Shutdown();
}
