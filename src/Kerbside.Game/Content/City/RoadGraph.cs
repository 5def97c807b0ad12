/*
 * Turns a CityMap into a checked street network and answers questions about it. FromMap picks the
 * crossings and streets from the grid, creates nodes and then edges, lets Classify decide what
 * each node is, and finally has FindBlocks trace the enclosed areas. Nodes and edges refer to each
 * other by their index in the Nodes and Edges lists, so those lists must keep their order once
 * filled. Most map mistakes are gathered and thrown together before any block is traced.
 * ResolveRun and BlockAt work on the finished graph.
 */
using System.Numerics;
using System.Text.RegularExpressions;

namespace Kerbside.Game.Content;

/// <summary>
/// The street network of a map in plan (x east, y = world z north): nodes at crossings and bends,
/// straight edges between them, the blocks the streets enclose, and straight runs named
/// "FROM>TO". Every node is a traffic waypoint; every edge is a two-way street.
/// </summary>
public sealed partial class RoadGraph
{
    /// <summary>
    /// Classify chooses by street count: three or more make a Junction, two in line a Through, two
    /// at an angle a Bend. Junction is the default value, so Kind means nothing until Classify has
    /// run.
    /// </summary>
    public enum NodeKind { Junction, Bend, Through }

    public sealed class Node
    {
        public required string Name { get; init; }
        public required Vector2 P { get; init; }
        /// <summary>
        /// Indices into RoadGraph.Edges, in the order AddEdge added them; each street is listed at
        /// both of its ends.
        /// </summary>
        public List<int> Edges { get; } = new();
        public NodeKind Kind { get; internal set; }
        public bool Signals { get; internal set; }
        /// <summary>Bend only: turn angle (radians), centre-line radius, tangent length, arc centre.</summary>
        public float Deflection { get; internal set; }
        public float Radius { get; internal set; }
        public float Tangent { get; internal set; }
        public Vector2 ArcCentre { get; internal set; }
        public override string ToString() => Name;
    }

    public sealed class Edge
    {
        public required int A { get; init; }
        public required int B { get; init; }
        /// <summary>
        /// Measured along the centre line from node to node, with no Trim taken off.
        /// </summary>
        public required float Length { get; init; }
        /// <summary>Unit direction from A to B.</summary>
        public required Vector2 Dir { get; init; }
        public required string Name { get; init; }
        public override string ToString() => Name;
    }

    /// <summary>A block: the ring of nodes around it, counter-clockwise seen from above.</summary>
    public sealed class Face
    {
        public required List<int> Ring { get; init; }
        /// <summary>
        /// The node positions in Ring order. They lie on street centre lines, so the polygon
        /// includes the near half of the roads around the block.
        /// </summary>
        public required Vector2[] Polygon { get; init; }
        public float Area { get; init; }
        public string Name { get; internal set; } = "";
    }

    /// <summary>A straight stretch of road from one node to another, possibly through crossings.</summary>
    public sealed class Run
    {
        public required string Label { get; init; }
        /// <summary>
        /// Node indices in driving order, both ends included.
        /// </summary>
        public required List<int> Nodes { get; init; }
        public required Vector2 Start { get; init; }
        public required Vector2 Dir { get; init; }
        public required float Length { get; init; }
        public Vector2 Right => RightOf(Dir);
        /// <summary>
        /// Distance along the run, then offset to its right: on a run heading north from (0, 0),
        /// PointAt(10, 2) is (2, 10). Neither value is limited, so a point may lie beyond the ends.
        /// </summary>
        public Vector2 PointAt(float at, float right = 0) => Start + Dir * at + Right * right;
    }

    public List<Node> Nodes { get; } = new();
    public List<Edge> Edges { get; } = new();
    public List<Face> Blocks { get; } = new();
    public CityMap.RoadSpec Road { get; }
    /// <summary>
    /// Node name to index in Nodes. FromMap fills both in the same step, which keeps them matched.
    /// </summary>
    private readonly Dictionary<string, int> _byName = new();

    private RoadGraph(CityMap.RoadSpec road) => Road = road;

    /// <summary>Plan right of a heading (x east, y north): heading north gives east.</summary>
    public static Vector2 RightOf(Vector2 dir) => new(dir.Y, -dir.X);

    /// <summary>Yaw in degrees of a plan heading, [0, 360): north 0, east 90.</summary>
    public static float YawOf(Vector2 dir)
    {
        // X goes first so that the angle starts at north and grows clockwise. West, (-1, 0), comes
        // out as -90 and is wrapped to 270.
        float y = MathF.Atan2(dir.X, dir.Y) * 180f / MathF.PI;
        return y < 0 ? y + 360f : y >= 360f ? y - 360f : y;
    }

    /// <summary>
    /// Inverse of YawOf, with a unit result: 90 degrees gives east, (1, 0).
    /// </summary>
    public static Vector2 HeadingOf(float yawDegrees)
    {
        float r = yawDegrees * MathF.PI / 180f;
        return new Vector2(MathF.Sin(r), MathF.Cos(r));
    }

    public int IndexOf(string name) => _byName.TryGetValue(name, out var i) ? i : -1;
    /// <summary>
    /// Throws for an unknown name, because IndexOf then gives -1; use IndexOf where a name may be
    /// missing.
    /// </summary>
    public Node this[string name] => Nodes[IndexOf(name)];
    /// <summary>
    /// The node must be one of the edge's two ends, since any other index simply returns A.
    /// </summary>
    public int Other(int edge, int node) => Edges[edge].A == node ? Edges[edge].B : Edges[edge].A;

    public int EdgeBetween(int a, int b)
    {
        foreach (var e in Nodes[a].Edges)
            if (Other(e, a) == b) return e;
        return -1;
    }

    public IEnumerable<int> Neighbours(int n) => Nodes[n].Edges.Select(e => Other(e, n));

    /// <summary>Unit direction of an edge leaving a node.</summary>
    public Vector2 DirFrom(int edge, int node) => Edges[edge].A == node ? Edges[edge].Dir : -Edges[edge].Dir;

    /// <summary>How far from a node an edge's straight strip begins: clear of the junction box or the bend's arc.</summary>
    public float Trim(int node) => Nodes[node].Kind switch
    {
        NodeKind.Junction => Road.HalfCorridor,
        NodeKind.Bend => Nodes[node].Tangent,
        _ => 0,
    };

    /// <summary>
    /// Capitals then digits, so a joined name splits only one way: "B3" is column "B" and row "3".
    /// </summary>
    [GeneratedRegex("^([A-Z]+)([0-9]+)$")]
    private static partial Regex NodeName();

    /// <summary>Builds the network; every problem found is listed in one message.</summary>
    public static RoadGraph FromMap(CityMap map)
    {
        var g = new RoadGraph(map.road);
        var problems = new List<string>();
        // Sorted by coordinate, so entries next to each other in the list are neighbours in plan,
        // which the Grid calls below rely on.
        var cols = map.grid.columns.OrderBy(c => c.Value).ToList();
        var rows = map.grid.rows.OrderBy(r => r.Value).ToList();
        // Thrown at once instead of being gathered, as nothing after it makes sense without a
        // grid.
        if (cols.Count < 2 || rows.Count < 2) throw new MapFormatException($"{map.name}: the grid needs at least two columns and two rows");
        var omit = new HashSet<string>(map.grid.omit);
        foreach (var o in omit)
            if (!IsGridName(map, o)) problems.Add($"omit: '{o}' is not a grid crossing");

        var present = new HashSet<string>();
        foreach (var c in cols)
            foreach (var r in rows)
                if (!omit.Contains(c.Key + r.Key)) present.Add(c.Key + r.Key);

        var gaps = new HashSet<string>();
        foreach (var gap in map.grid.gaps)
        {
            var (a, b, ok) = SplitPair(gap, '-');
            if (!ok || !present.Contains(a) || !present.Contains(b)) { problems.Add($"gaps: '{gap}' does not name two crossings"); continue; }
            gaps.Add(Key(a, b));
        }

        var pairs = new List<(string a, string b)>();
        var usedGaps = new HashSet<string>();
        // Adds the street between two neighbouring crossings unless one is omitted or a gap
        // removes it. An omitted crossing leaves a break: no street reaches across it. Gaps that
        // took effect go into usedGaps, so that the next pass can report the ones that matched no
        // street.
        void Grid(string a, string b)
        {
            if (!present.Contains(a) || !present.Contains(b)) return;
            if (gaps.Contains(Key(a, b))) { usedGaps.Add(Key(a, b)); return; }
            pairs.Add((a, b));
        }
        // Each pair runs west to east or south to north, which fixes A, B and the name of a grid
        // street; a link keeps the order it is written in.
        foreach (var r in rows)
            for (int i = 0; i + 1 < cols.Count; i++) Grid(cols[i].Key + r.Key, cols[i + 1].Key + r.Key);
        foreach (var c in cols)
            for (int i = 0; i + 1 < rows.Count; i++) Grid(c.Key + rows[i].Key, c.Key + rows[i + 1].Key);
        foreach (var gap in map.grid.gaps)
        {
            var (a, b, ok) = SplitPair(gap, '-');
            if (ok && present.Contains(a) && present.Contains(b) && !usedGaps.Contains(Key(a, b)))
                problems.Add($"gaps: '{gap}' is not a street between neighbouring crossings");
        }
        foreach (var link in map.grid.links)
        {
            var (a, b, ok) = SplitPair(link, '-');
            if (!ok || !present.Contains(a) || !present.Contains(b)) { problems.Add($"links: '{link}' does not name two crossings"); continue; }
            // Links may join crossings that are not neighbours, diagonals included. The test
            // ignores direction, so "A1-B2" and "B2-A1" are the same street.
            if (pairs.Any(p => Key(p.a, p.b) == Key(a, b))) { problems.Add($"links: '{link}' is already a street"); continue; }
            pairs.Add((a, b));
        }

        // Crossings without any street are simply not part of the town.
        var used = new HashSet<string>(pairs.SelectMany(p => new[] { p.a, p.b }));
        foreach (var c in cols)
            foreach (var r in rows)
            {
                string n = c.Key + r.Key;
                if (!used.Contains(n)) continue;
                g._byName[n] = g.Nodes.Count;
                g.Nodes.Add(new Node { Name = n, P = new Vector2(c.Value, r.Value) });
            }
        // Edges come after all nodes because AddEdge reads both positions for length and
        // direction.
        foreach (var (a, b) in pairs) g.AddEdge(g.IndexOf(a), g.IndexOf(b));

        foreach (var s in map.signals)
        {
            int i = g.IndexOf(s);
            if (i < 0) problems.Add($"signals: '{s}' is not a crossing of the map");
            else g.Nodes[i].Signals = true;
        }

        // Needs every edge in place, as it judges a node by its streets. FindBlocks waits until
        // the problems are thrown, so it never walks a network with dead ends.
        g.Classify(map.bendRadius, problems);
        if (problems.Count > 0) throw new MapFormatException($"{map.name}: " + string.Join("; ", problems));
        g.FindBlocks();
        return g;
    }

    private static bool IsGridName(CityMap map, string n)
    {
        var m = NodeName().Match(n);
        return m.Success && map.grid.columns.ContainsKey(m.Groups[1].Value) && map.grid.rows.ContainsKey(m.Groups[2].Value);
    }

    private static (string, string, bool) SplitPair(string s, char sep)
    {
        var parts = s.Split(sep);
        // Spaces around the names are trimmed, so "A1 - B2" works, while "A1-B2-C3" has three
        // parts and fails.
        return parts.Length == 2 && parts[0].Length > 0 && parts[1].Length > 0 ? (parts[0].Trim(), parts[1].Trim(), true) : ("", "", false);
    }

    /// <summary>
    /// Puts the names in ordinal order, so both directions of a street give one key: "B1" with "A1"
    /// is "A1|B1".
    /// </summary>
    private static string Key(string a, string b) => string.CompareOrdinal(a, b) < 0 ? a + "|" + b : b + "|" + a;

    private void AddEdge(int a, int b)
    {
        var d = Nodes[b].P - Nodes[a].P;
        int e = Edges.Count;
        Edges.Add(new Edge { A = a, B = b, Length = d.Length(), Dir = Vector2.Normalize(d), Name = Nodes[a].Name + "-" + Nodes[b].Name });
        Nodes[a].Edges.Add(e);
        Nodes[b].Edges.Add(e);
    }

    private void Classify(float bendRadius, List<string> problems)
    {
        foreach (var (n, i) in Nodes.Select((n, i) => (n, i)))
        {
            int deg = n.Edges.Count;
            if (deg == 1) { problems.Add($"{n.Name} is a dead end (one street only)"); continue; }
            if (deg >= 3)
            {
                n.Kind = NodeKind.Junction;
                var dirs = n.Edges.Select(e => DirFrom(e, i)).ToList();
                // Both components being non-zero means the street runs diagonally.
                if (dirs.Any(d => MathF.Abs(d.X) > 1e-4f && MathF.Abs(d.Y) > 1e-4f))
                    problems.Add($"{n.Name}: a junction's streets must run east–west or north–south");
                continue;
            }
            var d1 = DirFrom(n.Edges[0], i);
            var d2 = DirFrom(n.Edges[1], i);
            float cos = Vector2.Dot(d1, d2);
            // Within about 0.8 degrees of straight. Settling this first also keeps d1 + d2 below
            // from being zero, which could not be normalized.
            if (cos < -0.9999f) { n.Kind = NodeKind.Through; continue; }
            n.Kind = NodeKind.Bend;
            // d1 and d2 both leave the node; the road turns by pi minus the angle between them.
            float between = MathF.Acos(Math.Clamp(cos, -1f, 1f));
            float deflection = MathF.PI - between;
            n.Deflection = deflection;
            n.Radius = bendRadius;
            // The distance from the node to where the arc meets each street. For a right-angle
            // turn the deflection is 90 degrees and the tangent equals the radius.
            n.Tangent = bendRadius * MathF.Tan(deflection / 2);
            var bis = Vector2.Normalize(d1 + d2);
            // The bisector of the two streets points to the inside of the turn, where the arc's
            // centre lies.
            n.ArcCentre = n.P + bis * (bendRadius / MathF.Cos(deflection / 2));
            // Cars steer at the node itself, which lies outside the curve by this much.
            float cornerOffset = bendRadius * (1 / MathF.Cos(deflection / 2) - 1);
            // For a right-angle turn the offset is about 0.41 times the radius, so radius 8 gives
            // 3.3 and passes while radius 10 gives 4.1 and is reported.
            if (cornerOffset > 3.5f)
                problems.Add($"{n.Name}: a bend of {deflection * 180 / MathF.PI:F0}° with radius {bendRadius} puts its corner {cornerOffset:F1} m off the road (traffic aims at the corner)");
            if (bendRadius - Road.HalfCorridor < 1)
                problems.Add($"{n.Name}: bend radius {bendRadius} is tighter than the road is wide");
            float shortest = n.Edges.Min(e => Edges[e].Length);
            // With at most a third used at either end, a street between two bends keeps at least a
            // third of its length straight.
            if (n.Tangent > shortest / 3)
                problems.Add($"{n.Name}: the bend needs {n.Tangent:F0} m of its streets, more than a third of the shortest");
        }
    }

    /// <summary>Resolves "FROM>TO" to a straight run along streets; throws naming the element.</summary>
    public Run ResolveRun(string runText, string element)
    {
        var (a, b, ok) = SplitPair(runText, '>');
        if (!ok) throw new MapFormatException($"{element}: '{runText}' is not of the form FROM>TO");
        int from = IndexOf(a), to = IndexOf(b);
        if (from < 0) throw new MapFormatException($"{element}: '{a}' is not a crossing of the map");
        if (to < 0) throw new MapFormatException($"{element}: '{b}' is not a crossing of the map");
        if (from == to) throw new MapFormatException($"{element}: '{runText}' starts and ends at the same crossing");
        var dir = Vector2.Normalize(Nodes[to].P - Nodes[from].P);
        var nodes = new List<int> { from };
        int cur = from;
        // Each step takes the street that points along dir and so moves closer to the target. A
        // missing street or a step past the target throws, which ends the loop. With A1, B1 and C1
        // in line, "A1>C1" visits all three.
        while (cur != to)
        {
            int next = -1;
            foreach (var e in Nodes[cur].Edges)
                if (Vector2.Dot(DirFrom(e, cur), dir) > 0.9999f) { next = Other(e, cur); break; }
            if (next < 0) throw new MapFormatException($"{element}: no straight street leads from {Nodes[cur].Name} towards {b}");
            if (Vector2.Dot(Nodes[to].P - Nodes[next].P, dir) < -0.01f) throw new MapFormatException($"{element}: the street from {Nodes[cur].Name} passes {b}");
            nodes.Add(next);
            cur = next;
        }
        return new Run { Label = runText, Nodes = nodes, Start = Nodes[from].P, Dir = dir, Length = Vector2.Distance(Nodes[from].P, Nodes[to].P) };
    }

    private void FindBlocks()
    {
        // Neighbours of each node sorted counter-clockwise; walking each directed edge with the
        // block on its left traces every block once, plus the outside once (negative area).
        var sorted = new List<int>[Nodes.Count];
        // Atan2 gives angles that grow counter-clockwise from west, so each list goes once round
        // its node.
        for (int i = 0; i < Nodes.Count; i++)
            sorted[i] = Neighbours(i).OrderBy(j => MathF.Atan2(Nodes[j].P.Y - Nodes[i].P.Y, Nodes[j].P.X - Nodes[i].P.X)).ToList();
        var seen = new HashSet<(int, int)>();
        foreach (var e in Edges)
            foreach (var (u0, v0) in new[] { (e.A, e.B), (e.B, e.A) })
            {
                if (seen.Contains((u0, v0))) continue;
                var ring = new List<int>();
                int u = u0, v = v0;
                // Add returns false once the walk is back on its first directed edge, which both
                // closes the ring and marks its edges as done.
                while (seen.Add((u, v)))
                {
                    ring.Add(u);
                    var around = sorted[v];
                    int k = around.IndexOf(u);
                    // The entry before u is the next street clockwise from the way back, the
                    // sharpest left turn. Arriving eastwards at a four-way crossing, the way back
                    // is west and the walk goes on north.
                    int w = around[(k - 1 + around.Count) % around.Count];
                    u = v; v = w;
                }
                var poly = ring.Select(i => Nodes[i].P).ToArray();
                float area = Geometry2D.SignedArea(poly);
                // Outside rings run clockwise and have negative area, so this drops them together
                // with slivers of up to 1 square unit. Four crossings in a square give two rings,
                // of which one is kept.
                if (area > 1) Blocks.Add(new Face { Ring = ring, Polygon = poly, Area = area });
            }
    }

    /// <summary>The block whose area holds the point, or null (outside the town or on a street).</summary>
    public Face? BlockAt(Vector2 p) => Blocks.FirstOrDefault(b => Geometry2D.Contains(b.Polygon, p));
}
