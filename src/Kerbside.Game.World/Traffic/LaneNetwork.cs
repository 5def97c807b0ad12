using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Game.Traffic.TrafficCars;

namespace Kerbside.Game.Traffic;

/// <summary>
/// The town's lanes as the traffic drives them: every street carries its lanes each way from one
/// node's box to the next, and inside a junction or bend short turn paths join the end of a lane to
/// the start of the lanes it may lead to (straight on from either lane, left from the inner lane,
/// right from the outer one). Turn paths that cross or merge are foes: a car enters a junction only
/// while no foe of its path is taken. The lanes also hold their cars in order, for the following.
/// Plan coordinates: x east, y = world z north.
/// </summary>
public sealed class LaneNetwork
{
    /// <summary>A node of the street plan: its place, how far from it the lanes stop, and whether it is a junction.</summary>
    public readonly record struct StreetNode(Vector2 P, float Trim, bool Junction);

    /// <summary>A two-way street between two nodes.</summary>
    public readonly record struct Street(int A, int B);

    public enum Turn { Straight, Left, Right }

    public sealed class Lane
    {
        public int Index;
        public Vector2[] Points = [];
        public float[] At = [];
        public float Length;
        /// <summary>Turn paths: the node they cross; street lanes: -1.</summary>
        public int Node = -1;
        /// <summary>Street lanes: the node they lead to.</summary>
        public int EndNode = -1;
        public Turn Turn;
        /// <summary>Lane 0 is the inner lane, next to the centre line.</summary>
        public int Slot;
        public int[] Next = [];
        /// <summary>The lane beside this one the same way (inner, outer), or -1.</summary>
        public int Inner = -1, Outer = -1;
        /// <summary>Turn paths this one crosses or merges with.</summary>
        public int[] Foes = [];
        /// <summary>Turn paths: the street lane they start from.</summary>
        public int From = -1;
        /// <summary>Street lanes: the signal head their stop line answers to, if any.</summary>
        public TrafficLightsEU? Signal;
        /// <summary>Street lanes that end at a junction box, where cars ask to enter.</summary>
        public bool EndsAtJunction;
        /// <summary>Fastest a car takes this path (turns and bends).</summary>
        public float SpeedLimit = float.MaxValue;
        public bool IsTurnPath => Node >= 0;

        /// <summary>The cars on this lane, nearest the start first.</summary>
        public readonly List<AIMove_2> cars = new(8);
        /// <summary>Cars that hold this turn path (entered or allowed to enter, not yet out).</summary>
        public int holders;

        public Vector2 Start => Points[0];
        public Vector2 End => Points[^1];

        public Vector2 PointAt(float s, out Vector2 heading)
        {
            int i = Segment(s);
            var a = Points[i];
            var d = Points[i + 1] - a;
            float len = At[i + 1] - At[i];
            heading = len > 1e-6f ? d / len : Vector2.UnitY;
            return a + heading * Math.Clamp(s - At[i], 0, len);
        }

        private int Segment(float s)
        {
            if (Points.Length == 2 || s <= At[1]) return 0;
            int lo = 1, hi = Points.Length - 2;
            while (lo < hi)
            {
                int mid = (lo + hi + 1) / 2;
                if (At[mid] <= s) lo = mid;
                else hi = mid - 1;
            }
            return lo;
        }

        /// <summary>Adds a car at its place in the order.</summary>
        public void Enter(AIMove_2 car, float s)
        {
            int i = cars.Count;
            while (i > 0 && cars[i - 1].laneS > s) i--;
            cars.Insert(i, car);
        }

        public void Leave(AIMove_2 car) => cars.Remove(car);

        public override string ToString() => IsTurnPath ? $"turn {Index} at node {Node} ({Turn})" : $"lane {Index} slot {Slot} to node {EndNode}";
    }

    /// <summary>A box in plan: centre, unit long axis, half sizes.</summary>
    public readonly record struct Box(Vector2 Centre, Vector2 Axis, float HalfLength, float HalfWidth);

    /// <summary>The bus as the cars see it, worked out once a physics step by the first car that asks.</summary>
    public sealed class BusView
    {
        public SceneNode? node;
        public float time = -1f;
        public readonly List<(SceneNode node, BoxCollider box)> parts = new(4);
        public readonly List<Box> boxes = new(4);
        public Vector3 velocity;
        public Vector2 forward;
    }

    public readonly BusView bus = new();

    public readonly Lane[] Lanes;
    /// <summary>Street lanes only, for placing cars.</summary>
    public readonly int[] StreetLanes;
    public readonly StreetNode[] Nodes;

    /// <summary>Sideways acceleration a car keeps to in turns, m/s².</summary>
    public const float TurnGrip = 2.5f;
    /// <summary>Turn paths closer than this anywhere are foes: two bodies side by side with a little room.</summary>
    public const float FoeDistance = 3.2f;

    private LaneNetwork(List<Lane> lanes, StreetNode[] nodes)
    {
        Lanes = lanes.ToArray();
        Nodes = nodes;
        StreetLanes = Lanes.Where(l => !l.IsTurnPath).Select(l => l.Index).ToArray();
    }

    /// <summary>
    /// Lays out the lanes of a street plan. <paramref name="laneOffsets"/> are the lane centres' distances
    /// right of the centre line, inner lane first.
    /// </summary>
    public static LaneNetwork FromStreets(IReadOnlyList<StreetNode> nodes, IReadOnlyList<Street> streets, IReadOnlyList<float> laneOffsets)
    {
        if (laneOffsets.Count == 0) throw new ArgumentException("a street needs at least one lane", nameof(laneOffsets));
        var lanes = new List<Lane>();
        // Per node: the street lanes arriving and leaving, by street.
        var arriving = new List<(int street, Vector2 dir, int[] lanes)>[nodes.Count];
        var leaving = new List<(int street, Vector2 dir, int[] lanes)>[nodes.Count];
        for (int n = 0; n < nodes.Count; n++) { arriving[n] = new(); leaving[n] = new(); }
        for (int si = 0; si < streets.Count; si++)
        {
            var st = streets[si];
            foreach (var (from, to) in new[] { (st.A, st.B), (st.B, st.A) })
            {
                var a = nodes[from].P;
                var b = nodes[to].P;
                var dir = Vector2.Normalize(b - a);
                var right = RightOf(dir);
                var ids = new int[laneOffsets.Count];
                for (int k = 0; k < laneOffsets.Count; k++)
                {
                    var lane = new Lane
                    {
                        Index = lanes.Count, Slot = k, EndNode = to, EndsAtJunction = nodes[to].Junction,
                        Points = [a + dir * nodes[from].Trim + right * laneOffsets[k], b - dir * nodes[to].Trim + right * laneOffsets[k]],
                    };
                    Measure(lane);
                    lanes.Add(lane);
                    ids[k] = lane.Index;
                }
                for (int k = 0; k < ids.Length; k++)
                {
                    lanes[ids[k]].Inner = k > 0 ? ids[k - 1] : -1;
                    lanes[ids[k]].Outer = k + 1 < ids.Length ? ids[k + 1] : -1;
                }
                arriving[to].Add((si, dir, ids));
                leaving[from].Add((si, dir, ids));
            }
        }

        int last = laneOffsets.Count - 1;
        for (int n = 0; n < nodes.Count; n++)
        {
            var paths = new List<(Lane path, int from)>();
            foreach (var (inStreet, inDir, inLanes) in arriving[n])
            {
                foreach (var (outStreet, outDir, outLanes) in leaving[n])
                {
                    if (outStreet == inStreet) continue;
                    float cross = inDir.X * outDir.Y - inDir.Y * outDir.X;
                    var turn = Vector2.Dot(inDir, outDir) > 0.7f ? Turn.Straight : cross > 0 ? Turn.Left : Turn.Right;
                    for (int k = 0; k < inLanes.Length; k++)
                    {
                        int to;
                        if (!nodes[n].Junction || turn == Turn.Straight) to = k;
                        else if (turn == Turn.Left) { if (k != 0) continue; to = 0; }
                        else { if (k != last) continue; to = last; }
                        var from = lanes[inLanes[k]];
                        var path = new Lane { Index = lanes.Count, Node = n, Turn = turn, Slot = to, From = inLanes[k], Points = TurnPoints(from.End, inDir, lanes[outLanes[to]].Start, outDir) };
                        Measure(path);
                        path.Next = [outLanes[to]];
                        path.SpeedLimit = SpeedFor(path);
                        lanes.Add(path);
                        from.Next = [.. from.Next, path.Index];
                        paths.Add((path, from.Index));
                    }
                }
            }
            for (int i = 0; i < paths.Count; i++)
            {
                var foes = new List<int>();
                for (int j = 0; j < paths.Count; j++)
                    if (i != j && paths[i].from != paths[j].from && Closest(paths[i].path, paths[j].path) < FoeDistance) foes.Add(paths[j].path.Index);
                paths[i].path.Foes = foes.ToArray();
            }
        }
        return new LaneNetwork(lanes, nodes.ToArray());
    }

    public static Vector2 RightOf(Vector2 dir) => new(dir.Y, -dir.X);

    private static void Measure(Lane lane)
    {
        lane.At = new float[lane.Points.Length];
        for (int i = 1; i < lane.Points.Length; i++) lane.At[i] = lane.At[i - 1] + Vector2.Distance(lane.Points[i - 1], lane.Points[i]);
        lane.Length = lane.At[^1];
    }

    /// <summary>A straight line, or a curve close to a circular arc tangent to both lanes.</summary>
    private static Vector2[] TurnPoints(Vector2 p0, Vector2 d0, Vector2 p1, Vector2 d1)
    {
        if (Vector2.Dot(d0, d1) > 0.999f) return [p0, p1];
        // Where the two lanes' lines meet.
        float den = d0.X * d1.Y - d0.Y * d1.X;
        var q = p1 - p0;
        float t0 = (q.X * d1.Y - q.Y * d1.X) / den;
        float t1 = -(q.X * d0.Y - q.Y * d0.X) / den;
        float angle = MathF.Acos(Math.Clamp(Vector2.Dot(d0, d1), -1f, 1f));
        float k = 4f / 3f * MathF.Tan(angle / 4) / MathF.Max(1e-3f, MathF.Tan(angle / 2));
        var c0 = p0 + d0 * (MathF.Abs(t0) * k);
        var c1 = p1 - d1 * (MathF.Abs(t1) * k);
        const int n = 12;
        var pts = new Vector2[n + 1];
        for (int i = 0; i <= n; i++)
        {
            float t = i / (float)n, u = 1 - t;
            pts[i] = u * u * u * p0 + 3 * u * u * t * c0 + 3 * u * t * t * c1 + t * t * t * p1;
        }
        return pts;
    }

    private static float SpeedFor(Lane path)
    {
        if (path.Points.Length < 3) return float.MaxValue;
        float tightest = float.MaxValue;
        for (int i = 1; i + 1 < path.Points.Length; i++)
        {
            var a = Vector2.Normalize(path.Points[i] - path.Points[i - 1]);
            var b = Vector2.Normalize(path.Points[i + 1] - path.Points[i]);
            float turn = MathF.Acos(Math.Clamp(Vector2.Dot(a, b), -1f, 1f));
            float seg = (path.At[i + 1] - path.At[i - 1]) / 2;
            if (turn > 1e-4f) tightest = MathF.Min(tightest, seg / turn);
        }
        return tightest == float.MaxValue ? float.MaxValue : MathF.Sqrt(TurnGrip * tightest);
    }

    private static float Closest(Lane a, Lane b)
    {
        float best = float.MaxValue;
        for (float s = 0; s <= a.Length + 0.01f; s += 1f)
        {
            var p = a.PointAt(s, out _);
            for (float t = 0; t <= b.Length + 0.01f; t += 1f)
                best = MathF.Min(best, Vector2.DistanceSquared(p, b.PointAt(t, out _)));
        }
        return MathF.Sqrt(best);
    }

    /// <summary>Hands a signal head the street lanes that come up to <paramref name="node"/> from the side of <paramref name="arm"/>.</summary>
    public void AttachSignal(int node, Vector2 arm, TrafficLightsEU signal)
    {
        foreach (var l in Lanes)
        {
            if (l.IsTurnPath || l.EndNode != node) continue;
            var dir = Vector2.Normalize(l.End - l.Start);
            if (Vector2.Dot(dir, -arm) > 0.9f) l.Signal = signal;
        }
    }

    /// <summary>Whether a car may take turn path <paramref name="path"/> now: no foe of it is held.</summary>
    public bool PathIsFree(int path)
    {
        foreach (var f in Lanes[path].Foes)
            if (Lanes[f].holders > 0) return false;
        return true;
    }

    /// <summary>The nearest point on a street lane heading within 60° of <paramref name="heading"/>.</summary>
    public (int lane, float s, float distance) Nearest(Vector2 p, Vector2 heading)
    {
        int best = -1;
        float bestS = 0, bestD = float.MaxValue;
        foreach (int i in StreetLanes)
        {
            var l = Lanes[i];
            var d = (l.End - l.Start) / MathF.Max(1e-6f, l.Length);
            if (Vector2.Dot(d, heading) < 0.5f) continue;
            float s = Math.Clamp(Vector2.Dot(p - l.Start, d), 0, l.Length);
            float dist = Vector2.Distance(p, l.Start + d * s);
            if (dist < bestD) { bestD = dist; best = i; bestS = s; }
        }
        return (best, bestS, bestD);
    }
}
