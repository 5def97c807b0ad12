using System.Numerics;
using Kerbside.Game.Traffic.TrafficCars;
using Kerbside.Engine.Core;
using Kerbside.Game.Level;

namespace Kerbside.Game.Traffic;

/// <summary>
/// Keeps the town's lane traffic where the player is: the cars start on the streets around the bus,
/// out of the camera's sight, and a car that falls far behind (or has stood stuck for long, out of
/// sight) is taken off and put back on a street near the bus where the camera does not look.
/// </summary>
public sealed class TrafficAroundBus : Behaviour
{
    /// <summary>Cars live within this distance of the bus.</summary>
    public float keepRadius = 380f;
    /// <summary>Beyond this a car is taken back near the bus.</summary>
    public float retireRadius = 430f;
    /// <summary>Cars come back no nearer than this (and never in the camera's view).</summary>
    public float returnNearest = 140f;
    /// <summary>A car that has stood this long for no signal is taken away, when nobody sees it.</summary>
    public float stuckSeconds = 90f;
    /// <summary>A car that has waited this long for a bus that cannot move is taken away, when nobody sees it.</summary>
    public float standoffSeconds = 30f;
    /// <summary>Cars looked at per physics step.</summary>
    public int checksPerStep = 6;
    /// <summary>Cars taken back so far (for the audit).</summary>
    public int returned;

    /// <summary>Metres before a junction's line where no car is put.</summary>
    public const float ClearOfLine = 35f;

    private int _next;
    private CityBlockManager? _city;
    private SceneNode? _camera;

    protected override void Awake() => _city = GetBehaviour<CityBlockManager>();

    /// <summary>The number of cars the level's streets around the bus are laid out for.</summary>
    public const int LevelCars = 140;

    /// <summary>
    /// More cars spread a little wider, so twice the cars make the streets round the bus busier, not
    /// jammed: the circle grows with the fourth root of the count.
    /// </summary>
    public void fitTo(int cars)
    {
        float grow = MathF.Pow(MathF.Max(1, cars) / (float)LevelCars, 0.25f);
        keepRadius = Math.Clamp(380f * grow, 300f, 600f);
        retireRadius = keepRadius + 50f;
    }

    private SceneNode? bus => IGameManager.ins?.bus?.Node;

    /// <summary>Where a car starts: a free spot on a street near the bus, out of the camera's sight.</summary>
    public void placeAtStart(AIMove_2 car)
    {
        var net = _city?.lanes;
        if (net == null) return;
        var centre = bus?.Position ?? Vector3.Zero;
        if (!place(car, net, centre, CityBlockManager.ClearOfBus, keepRadius, sightCheck: true, rolling: 0f))
            place(car, net, centre, 0f, float.MaxValue, sightCheck: false, rolling: 0f);
    }

    /// <summary>The route cars start somewhere on their routes, clear of the bus and out of the camera's sight.</summary>
    protected override void Start()
    {
        var net = _city?.lanes;
        if (net == null || _city == null) return;
        foreach (var car in _city.routeCars) placeOnRoute(car, net);
    }

    public void placeOnRoute(AIMove_2 car, LaneNetwork net)
    {
        var legs = new List<int>();
        var r = car.route;
        for (int k = 0; k < r.Length; k++)
        {
            var a = net.Nodes[r[k]].P;
            var b = net.Nodes[r[(k + 1) % r.Length]].P;
            var dir = Vector2.Normalize(b - a);
            foreach (int i in net.StreetLanes)
            {
                var l = net.Lanes[i];
                if (Vector2.Dot(Vector2.Normalize(l.End - l.Start), dir) < 0.99f) continue;
                // On the leg: both ends on the line from a to b, between them.
                var side = LaneNetwork.RightOf(dir);
                float s0 = Vector2.Dot(l.Start - a, dir), s1 = Vector2.Dot(l.End - a, dir), len = Vector2.Distance(a, b);
                if (MathF.Abs(Vector2.Dot(l.Start - a, side)) > 10f || s0 < 0f || s1 > len) continue;
                legs.Add(i);
                _legTarget[i] = (k + 1) % r.Length;
            }
        }
        var b0 = bus;
        for (int attempt = 0; attempt < 60 && legs.Count > 0; attempt++)
        {
            int li = legs[Rng.Range(0, legs.Count)];
            var l = net.Lanes[li];
            float margin = car.halfLength + 1f;
            float end = l.Length - margin - (l.EndsAtJunction ? ClearOfLine : 0f);
            if (end < margin + 4f) continue;
            float s = Rng.Range(margin, end);
            var p = l.PointAt(s, out _);
            if (!isFree(l, s, car)) continue;
            if (_city!.inSightOfBus(new Vector3(p.X, 0, p.Y), b0, _camera ??= Scene.FindWithTag(Content.Tags.MainCamera))) continue;
            car.routeAt = _legTarget[li];
            car.placeOnLane(net, li, s);
            _legTarget.Clear();
            return;
        }
        _legTarget.Clear();
    }

    private readonly Dictionary<int, int> _legTarget = new();

    protected override void FixedUpdate()
    {
        var city = _city;
        var net = city?.lanes;
        var b = bus;
        if (net == null || city == null || b == null || city.cars.Count == 0) return;
        _camera ??= Scene.FindWithTag(Content.Tags.MainCamera);
        var centre = b.Position;
        for (int k = 0; k < checksPerStep; k++)
        {
            _next = (_next + 1) % city.cars.Count;
            var car = city.cars[_next];
            if (car.lanes == null || !car.Node.ActiveInHierarchy) continue;
            if (car.GetBehaviour<AICarManager>() is { crashAnimation: true }) continue;
            float d = flat(car.Node.Position - centre);
            bool far = d > retireRadius;
            bool stuck = car.standingTime > stuckSeconds && d > returnNearest && !city.inSightOfBus(car.Node.Position, b, _camera);
            // A stand-off with the bus that giving way did not end: nobody sees it go.
            stuck |= car.busStandoff > standoffSeconds && !city.inSightOfBus(car.Node.Position, b, _camera);
            if (!far && !stuck) continue;
            if (place(car, net, centre, returnNearest, keepRadius, sightCheck: true, rolling: MathF.Min(8f, car.realSpeedBackup))) returned++;
        }
    }

    private static float flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    /// <summary>Puts the car on a free stretch of a street lane between <paramref name="nearest"/> and <paramref name="farthest"/> from <paramref name="centre"/>.</summary>
    public bool place(AIMove_2 car, LaneNetwork net, Vector3 centre, float nearest, float farthest, bool sightCheck, float rolling)
    {
        var c = new Vector2(centre.X, centre.Z);
        var b = bus;
        for (int attempt = 0; attempt < 40; attempt++)
        {
            int li = net.StreetLanes[Rng.Range(0, net.StreetLanes.Length)];
            var l = net.Lanes[li];
            float margin = car.halfLength + 1f;
            // Not just before a stop line: a car put there rolling could not stop for the light.
            float end = l.Length - margin - (l.EndsAtJunction ? ClearOfLine : 0f);
            if (end < margin + 4f) continue;
            float s = Rng.Range(margin, end);
            var p = l.PointAt(s, out _);
            float d = Vector2.Distance(p, c);
            if (d < nearest || d > farthest) continue;
            if (!isFree(l, s, car)) continue;
            if (sightCheck && _city != null && _city.inSightOfBus(new Vector3(p.X, 0, p.Y), b, _camera ??= Scene.FindWithTag(Content.Tags.MainCamera))) continue;
            car.placeOnLane(net, li, s, rolling);
            return true;
        }
        return false;
    }

    private static bool isFree(LaneNetwork.Lane l, float s, AIMove_2 car)
    {
        foreach (var o in l.cars)
        {
            if (o == car) continue;
            // Well clear of a car coming up behind, which must not have to brake hard.
            float d = o.laneS - s;
            if (MathF.Abs(d) < o.halfLength + car.halfLength + (d < 0 ? 25f : 8f)) return false;
        }
        return true;
    }
}
