using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Game.Bus;
using Kerbside.Game.Level;

namespace Kerbside.Game.Route;

/// <summary>
/// The way to the current target drawn on the mini map and the dashboard's map: a ribbon high over
/// the streets that only the map cameras see. The target is a gas station while the fuel lamp is lit,
/// else the running quest's marker, else the route's stop. The way comes from the planner the
/// autopilot drives by, and while the autopilot drives it is the autopilot's own plan. Planned again
/// when the target changes or the bus leaves the line; "ShowRoute" 0 hides it.
/// </summary>
public sealed class RouteLine : Behaviour
{
    /// <summary>Above the roofs and below the dashboard map's camera, which looks down from 120 m over the bus.</summary>
    public const float Height = 100f;
    public const float Width = 6f;

    public RoadNetwork? network;
    public Autopilot? autopilot;
    public MeshRenderer? line;
    public float updateInterval = 0.5f;
    /// <summary>Further than this from the line, the bus has taken another way: plan again.</summary>
    public float offRouteDistance = 20f;

    /// <summary>The drawn way, world positions on the ground plane, from the bus to the target.</summary>
    public readonly List<Vector3> points = new();
    /// <summary>The node the way leads to, or none.</summary>
    public SceneNode? target;
    /// <summary>Ways planned since the start.</summary>
    public int plans;

    private float _next;
    private readonly Mesh _mesh = new("RouteLine");
    private bool _fromAutopilot;

    protected override void Start()
    {
        line ??= GetBehaviour<MeshRenderer>();
        if (line != null) line.Mesh = _mesh;
        show(false);
    }

    protected override void Update()
    {
        if (Time.Time < _next) return;
        _next = Time.Time + updateInterval;
        var gm = IGameManager.ins;
        var bus = gm?.bus?.Node;
        if (gm == null || bus == null || !DisplayPrefs.RouteShown(Loop.Prefs) || gm.gameState is not
            (GameState.Running or GameState.GettingFuel or GameState.Paused))
        {
            show(false);
            return;
        }
        if (autopilot is { engaged: true } ap && ap.path.Count >= 2)
        {
            followAutopilot(ap);
            return;
        }
        var now = CurrentTarget(gm);
        var pos = bus.Position;
        if (now != target || _fromAutopilot || points.Count < 2 || distanceToLine(pos, out _) > offRouteDistance)
        {
            target = now;
            plan(bus);
        }
        else trimPassed(pos);
    }

    /// <summary>Where the player is sent now: a gas station on a low tank, the quest's marker, else the target stop.</summary>
    public static SceneNode? CurrentTarget(IGameManager gm)
    {
        var quests = QuestManager.ins;
        // The quests' guidance finds the nearest station each step while the lamp is lit; the arrow and the line agree.
        if (gm.busLowFuel() && quests?.closestGasStation is { IsDestroyed: false } station) return station.Node;
        if (quests is { questActive: true, currentQuestMarker: { } marker }) return marker.Node;
        return gm.getTargetBusStop();
    }

    private void plan(SceneNode bus)
    {
        _fromAutopilot = false;
        points.Clear();
        plans++;
        if (network == null || target == null) { show(false); return; }
        var pos = bus.Position;
        var fwd = flat(bus.Forward);
        var goal = new Vector2(target.Position.X, target.Position.Z);
        // A stop is reached driving its way; a station or a marker from wherever the way comes.
        var goalDir = target.Name.StartsWith("BusStop", StringComparison.Ordinal) ? flat(target.Forward) : Vector2.Normalize(goal - new Vector2(pos.X, pos.Z) + new Vector2(1e-3f, 0));
        var lane = network.plan(new Vector2(pos.X, pos.Z), fwd, goal, goalDir);
        foreach (var p in lane) points.Add(new Vector3(p.X, 0, p.Y));
        if (points.Count >= 2) points[0] = new Vector3(pos.X, 0, pos.Z);
        rebuild();
    }

    private void followAutopilot(Autopilot ap)
    {
        int from = Math.Clamp(ap.progress, 0, ap.path.Count - 1);
        bool same = _fromAutopilot && points.Count == ap.path.Count - from && points.Count > 0 &&
            points[^1].X == ap.path[^1].X && points[^1].Z == ap.path[^1].Z;
        if (same) return;
        _fromAutopilot = true;
        target = ap.plannedStop;
        points.Clear();
        for (int i = from; i < ap.path.Count; i++) points.Add(new Vector3(ap.path[i].X, 0, ap.path[i].Z));
        rebuild();
    }

    // The part behind the bus goes, so the line starts where the bus is.
    private void trimPassed(Vector3 pos)
    {
        distanceToLine(pos, out int segment);
        if (segment <= 0) return;
        points.RemoveRange(0, segment);
        points[0] = new Vector3(pos.X, 0, pos.Z);
        rebuild();
    }

    private float distanceToLine(Vector3 pos, out int segment)
    {
        segment = 0;
        float best = float.PositiveInfinity;
        var p = new Vector2(pos.X, pos.Z);
        for (int i = 0; i + 1 < points.Count; i++)
        {
            var a = new Vector2(points[i].X, points[i].Z);
            var b = new Vector2(points[i + 1].X, points[i + 1].Z);
            var ab = b - a;
            float t = ab.LengthSquared() > 1e-6f ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1) : 0;
            float d = Vector2.Distance(a + ab * t, p);
            if (d < best) { best = d; segment = i; }
        }
        return best;
    }

    private void rebuild()
    {
        if (points.Count < 2) { show(false); return; }
        int quads = points.Count - 1;
        var pos = new Vector3[quads * 4];
        var idx = new int[quads * 12];
        var up = Vector3.UnitY;
        for (int i = 0; i < quads; i++)
        {
            var a = points[i] with { Y = Height };
            var b = points[i + 1] with { Y = Height };
            var along = b - a;
            // Each piece runs on a little past its end, so bends show no gap.
            var dir = along.LengthSquared() > 1e-6f ? Vector3.Normalize(along) : Vector3.UnitZ;
            var side = Vector3.Cross(up, dir) * (Width / 2);
            var ext = dir * (Width / 2);
            int v = i * 4;
            pos[v] = a - side - ext; pos[v + 1] = a + side - ext; pos[v + 2] = b + side + ext; pos[v + 3] = b - side + ext;
            // Both windings: the maps look down, whichever way the ribbon turns.
            int k = i * 12;
            idx[k] = v; idx[k + 1] = v + 1; idx[k + 2] = v + 2; idx[k + 3] = v; idx[k + 4] = v + 2; idx[k + 5] = v + 3;
            idx[k + 6] = v; idx[k + 7] = v + 2; idx[k + 8] = v + 1; idx[k + 9] = v; idx[k + 10] = v + 3; idx[k + 11] = v + 2;
        }
        var normals = new Vector3[pos.Length];
        Array.Fill(normals, up);
        _mesh.SetData(pos, idx, normals);
        show(true);
    }

    private void show(bool shown)
    {
        if (line != null) line.Enabled = shown;
    }

    private static Vector2 flat(Vector3 v)
    {
        var f = new Vector2(v.X, v.Z);
        return f.LengthSquared() > 1e-8f ? Vector2.Normalize(f) : Vector2.UnitY;
    }
}
