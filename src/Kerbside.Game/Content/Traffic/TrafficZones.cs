using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Rendering;
using Kerbside.Game.Traffic;

namespace Kerbside.Game.Content.Traffic;

/// <summary>
/// The speed-limit and traffic-sign zones of the map: a trigger across the lanes of one way of a
/// street, and the sign on a post at the kerb beside it.
/// </summary>
public static class TrafficZones
{
    public const string SpeedLimitPrefix = "SpeedLimit", TrafficSignPrefix = "TrafficSign";
    /// <summary>Metres along the street the zone covers.</summary>
    public const float ZoneLength = 6f;

    private static readonly Lazy<Mesh> LimitSign = new(() => Sign(new Color(0.95f, 0.95f, 0.95f), new Color(0.85f, 0.1f, 0.08f), "SpeedLimitSign"));
    private static readonly Lazy<Mesh> NoticeSign = new(() => Sign(new Color(0.1f, 0.3f, 0.8f), new Color(0.95f, 0.95f, 0.95f), "TrafficSign"));

    /// <summary>Where a zone goes: its street run and how far along it.</summary>
    public sealed record Place(string Name, RoadGraph.Run Run, float At, CityMap.SpeedLimitSpec? Limit, CityMap.TrafficSignSpec? Sign);

    /// <summary>The zones of the map, checked: a bad one stops with the element named.</summary>
    public static List<Place> Places(CityLayout layout)
    {
        var map = layout.Map;
        var places = new List<Place>();
        for (int i = 0; i < map.speedLimits.Count; i++)
        {
            var entry = map.speedLimits[i];
            string el = $"speedLimits[{i}]";
            if (entry.maxSpeed <= 0) throw new MapFormatException($"{el}: maxSpeed must be above 0, not {entry.maxSpeed}");
            places.Add(new Place(SpeedLimitPrefix + i, RunOf(layout, entry, el), entry.at, entry, null));
        }
        for (int i = 0; i < map.trafficSigns.Count; i++)
        {
            var entry = map.trafficSigns[i];
            string el = $"trafficSigns[{i}]";
            if (string.IsNullOrWhiteSpace(entry.msg)) throw new MapFormatException($"{el}: a traffic sign needs its msg");
            places.Add(new Place(TrafficSignPrefix + i, RunOf(layout, entry, el), entry.at, null, entry));
        }
        return places;
    }

    private static RoadGraph.Run RunOf(CityLayout layout, CityMap.RunPlace entry, string el)
    {
        var run = layout.Graph.ResolveRun(entry.on, el);
        if (entry.at < 0 || entry.at > run.Length) throw new MapFormatException($"{el}: at {entry.at} m lies outside {run.Label} ({run.Length:F0} m long)");
        return run;
    }

    public static void Build(City city)
    {
        var scene = city.Root.Scene!;
        var parent = scene.CreateNode("TrafficZones", city.Root);
        foreach (var p in Places(city.Layout))
        {
            var zone = Zone(city, parent, p.Name, p.Run, p.At, p.Limit != null ? LimitSign.Value : NoticeSign.Value);
            if (p.Limit != null) zone.AddBehaviour(new SpeedLimitManager { maxSpeed = p.Limit.maxSpeed });
            else zone.AddBehaviour(new TrafficSignViolationManager { msg = p.Sign!.msg });
        }
    }

    private static SceneNode Zone(City city, SceneNode parent, string name, RoadGraph.Run run, float at, Mesh sign)
    {
        var road = city.Layout.Map.road;
        float half = road.HalfCarriageway;
        var scene = parent.Scene!;
        float yaw = RoadGraph.YawOf(run.Dir);

        var zone = scene.CreateNode(name, parent);
        zone.Layer = Layers.Zones;
        zone.Position = Quads.At(run.PointAt(at, (half + road.centreGap / 2) / 2), 0);
        zone.Rotation = Euler.FromEuler(0, yaw, 0);
        var box = zone.AddBehaviour<BoxCollider>();
        box.Center = new Vector3(0, 2.5f, 0);
        box.Size = new Vector3(half - road.centreGap / 2, 5, ZoneLength);
        box.IsTrigger = true;

        // The sign faces the traffic coming up to it.
        var post = scene.CreateNode("Sign", zone);
        post.Position = Quads.At(run.PointAt(at, half + 0.8f), road.kerbHeight);
        post.Rotation = Euler.FromEuler(0, yaw + 180f, 0);
        var r = post.AddBehaviour<MeshRenderer>();
        r.Mesh = sign;
        r.Material = new Material(Color.White, name + "Sign");
        r.CastShadows = false;
        return zone;
    }

    /// <summary>A round sign on a post, its face toward +Z: a disc with a ring round it.</summary>
    private static Mesh Sign(Color face, Color ring, string name)
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0, 1.25f, 0), new Vector3(0.08f, 2.5f, 0.08f), SignalMeshes.Metal);
        var standUp = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        b.PushTransform(new Vector3(0, 2.5f, 0.06f), standUp);
        b.AddCylinder(Vector3.Zero, 0.4f, 0.03f, ring, 20);
        b.PopTransform();
        b.PushTransform(new Vector3(0, 2.5f, 0.08f), standUp);
        b.AddCylinder(Vector3.Zero, 0.3f, 0.02f, face, 20);
        b.PopTransform();
        return b.Build(name);
    }
}
