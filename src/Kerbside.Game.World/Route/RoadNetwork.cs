using System.Numerics;

namespace Kerbside.Game.Route;

/// <summary>
/// The town's streets as the autopilot plans on them, in plan (x east, y = world z north): crossings
/// and bends as points, two-way streets between them. A plan is the right-hand lane's centre line
/// from the bus to a point on a street, never turning back along the street it came by.
/// </summary>
public sealed class RoadNetwork
{
    public Vector2[] points = [];
    public int[][] neighbours = [];
    /// <summary>Offset of the lane the bus keeps, to the right of the street's centre line.</summary>
    public float laneOffset = 6.5f;

    public RoadNetwork() { }

    public RoadNetwork(Vector2[] points, int[][] neighbours, float laneOffset)
    {
        this.points = points;
        this.neighbours = neighbours;
        this.laneOffset = laneOffset;
    }

    /// <summary>The street nearest a point: its two ends (A→B) and how far along it the point lies.</summary>
    public (int a, int b, float along, float off) nearestStreet(Vector2 p)
    {
        float best = float.MaxValue;
        (int, int, float, float) found = (-1, -1, 0, 0);
        for (int a = 0; a < points.Length; a++)
            foreach (int b in neighbours[a])
            {
                if (b < a) continue;
                var d = points[b] - points[a];
                float len = d.Length();
                if (len < 1e-4f) continue;
                var u = d / len;
                float t = Math.Clamp(Vector2.Dot(p - points[a], u), 0, len);
                float dist = Vector2.Distance(points[a] + u * t, p);
                if (dist < best) { best = dist; found = (a, b, t, dist); }
            }
        return found;
    }

    /// <summary>
    /// The lane from <paramref name="from"/> (heading <paramref name="heading"/>) to <paramref name="goal"/>,
    /// reached driving along <paramref name="goalDir"/>: street crossings first, then the lane line with its
    /// corners mitred. Empty when the town offers no way.
    /// </summary>
    public List<Vector2> plan(Vector2 from, Vector2 heading, Vector2 goal, Vector2 goalDir)
    {
        var centre = planCentre(from, heading, goal, goalDir);
        return centre.Count < 2 ? centre : offsetLane(centre, laneOffset);
    }

    /// <summary>The centre-line points of the way: the bus's foot on its street, the crossings, the goal's foot.</summary>
    public List<Vector2> planCentre(Vector2 from, Vector2 heading, Vector2 goal, Vector2 goalDir)
    {
        var result = new List<Vector2>();
        if (points.Length < 2) return result;
        var (sa, sb, sAlong, _) = nearestStreet(from);
        var (ga, gb, gAlong, _) = nearestStreet(goal);
        if (sa < 0 || ga < 0) return result;

        // Which way along each street: the bus's heading, the stop's driving direction.
        var sDir = Vector2.Normalize(points[sb] - points[sa]);
        int sNext = Vector2.Dot(sDir, heading) >= 0 ? sb : sa;
        int sPrev = sNext == sb ? sa : sb;
        var gDir = Vector2.Normalize(points[gb] - points[ga]);
        int gEntry = Vector2.Dot(gDir, goalDir) >= 0 ? ga : gb;
        int gExit = gEntry == ga ? gb : ga;
        var startFoot = points[sa] + sDir * sAlong;
        var goalFoot = points[ga] + gDir * gAlong;

        result.Add(startFoot);
        // Already on the goal's street, going its way, with the goal ahead: straight there.
        if (sPrev == gEntry && sNext == gExit &&
            Vector2.Dot(goalFoot - startFoot, points[gExit] - points[gEntry]) > 0)
        {
            result.Add(goalFoot);
            return result;
        }

        var way = search(sPrev, sNext, gEntry, gExit);
        if (way == null) return new List<Vector2>();
        foreach (var n in way) result.Add(points[n]);
        result.Add(goalFoot);
        return result;
    }

    // Dijkstra over (came from, at) pairs, so that no step turns back along the street just driven.
    private List<int>? search(int prev, int start, int entry, int exit)
    {
        var dist = new Dictionary<(int, int), float>();
        var back = new Dictionary<(int, int), (int, int)>();
        var queue = new PriorityQueue<(int from, int at), float>();
        var first = (prev, start);
        dist[first] = 0;
        queue.Enqueue(first, 0);
        while (queue.TryDequeue(out var s, out float d))
        {
            if (d > dist[s]) continue;
            if (s.at == exit && s.from == entry)
            {
                var way = new List<int>();
                for (var k = s; ; k = back[k])
                {
                    way.Add(k.at);
                    if (k == first) break;
                }
                way.Reverse();
                // The goal lies on the last street: end at its entry; the goal's foot follows.
                way.RemoveAt(way.Count - 1);
                return way;
            }
            foreach (int n in neighbours[s.at])
            {
                if (n == s.from && neighbours[s.at].Length > 1) continue;
                var t = (s.at, n);
                float nd = d + Vector2.Distance(points[s.at], points[n]);
                if (dist.TryGetValue(t, out float old) && old <= nd) continue;
                dist[t] = nd;
                back[t] = s;
                queue.Enqueue(t, nd);
            }
        }
        return null;
    }

    /// <summary>The line <paramref name="offset"/> to the right of a centre line, corners mitred (capped for hairpins).</summary>
    public static List<Vector2> offsetLane(List<Vector2> centre, float offset)
    {
        var lane = new List<Vector2>(centre.Count);
        for (int i = 0; i < centre.Count; i++)
        {
            var dirIn = i > 0 ? dirOf(centre[i - 1], centre[i]) : dirOf(centre[i], centre[i + 1]);
            var dirOut = i < centre.Count - 1 ? dirOf(centre[i], centre[i + 1]) : dirIn;
            var rIn = rightOf(dirIn);
            var rOut = rightOf(dirOut);
            var sum = rIn + rOut;
            if (sum.LengthSquared() < 1e-6f) { lane.Add(centre[i] + rIn * offset); continue; }
            var m = Vector2.Normalize(sum);
            float cos = MathF.Max(Vector2.Dot(m, rIn), 0.5f);
            lane.Add(centre[i] + m * (offset / cos));
        }
        return lane;
    }

    private static Vector2 dirOf(Vector2 a, Vector2 b)
    {
        var d = b - a;
        return d.LengthSquared() < 1e-8f ? Vector2.UnitY : Vector2.Normalize(d);
    }

    /// <summary>Plan right of a heading (x east, y north): heading north gives east.</summary>
    public static Vector2 rightOf(Vector2 dir) => new(dir.Y, -dir.X);
}
