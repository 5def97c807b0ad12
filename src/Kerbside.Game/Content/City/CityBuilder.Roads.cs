/*
 * Lays the town's ground-level surfaces: streets, junctions and bends from the road graph, then
 * the block plots with their park and plaza details. BuildRoads and BuildBlocks are the entry
 * points, and both draw on the shared BuildContext. Visible geometry is only appended to the mesh
 * builders handed out by ctx.At and ctx.Detail, so both must run before Build emits those chunks.
 * Colliders, by contrast, become scene nodes at once. Plan coordinates are Vector2, whose Y
 * becomes world Z, and offsets across a road are measured from its centre line, with the sign
 * choosing the side.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Rendering;

namespace Kerbside.Game.Content;

public static partial class CityBuilder
{
    /// <summary>
    /// Paint lies 0.03 above the asphalt, which is drawn at height 0, so the two surfaces are not
    /// coplanar and do not flicker against each other.
    /// </summary>
    private const float MarkY = 0.03f;
    private const float KerbWidth = 0.25f;
    private const float LineWidth = 0.15f;

    /// <summary>
    /// Edges give the straight strips and nodes give the pieces that join them. A node that is
    /// neither a junction nor a bend gets no surface of its own here.
    /// </summary>
    private static void BuildRoads(BuildContext ctx)
    {
        var g = ctx.Graph;
        // Holds only the collider boxes; the visible road goes into the merged chunks instead.
        var parent = ctx.Scene.CreateNode("Roads", ctx.Colliders);
        for (int e = 0; e < g.Edges.Count; e++) BuildStreet(ctx, parent, e);
        for (int n = 0; n < g.Nodes.Count; n++)
        {
            if (g.Nodes[n].Kind == RoadGraph.NodeKind.Junction) BuildJunction(ctx, parent, n);
            else if (g.Nodes[n].Kind == RoadGraph.NodeKind.Bend) BuildBend(ctx, parent, n);
        }
    }

    /// <summary>
    /// Works in distance along the edge, measured from node A, which the local function P turns
    /// into a plan point. Side 1 is the right-hand side looking from A to B, and -1 the left.
    /// </summary>
    private static void BuildStreet(BuildContext ctx, SceneNode parent, int e)
    {
        var g = ctx.Graph;
        var edge = g.Edges[e];
        var pa = g.Nodes[edge.A].P;
        // Each end is cut back to leave room for the node's own piece. With length 100 and trims
        // of 10 and 12, the strip runs from 10 to 88.
        float s0 = g.Trim(edge.A), s1 = edge.Length - g.Trim(edge.B);
        // When the two trims use up the whole edge, the node pieces cover it and there is no strip
        // to draw.
        if (s1 <= s0) return;
        var dir = edge.Dir;
        var right = RoadGraph.RightOf(dir);
        var mid = pa + dir * ((s0 + s1) / 2);
        // The whole street goes into the one builder picked by its midpoint, so it is not split
        // where it crosses a chunk border.
        var b = ctx.At(mid);
        float hc = ctx.Road.HalfCarriageway, pw = ctx.Road.pavementWidth, h = ctx.Road.kerbHeight;
        Vector2 P(float s) => pa + dir * s;
        var line = new[] { P(s0), P(s1) };

        Quads.Ribbon(b, line, -hc, hc, 0, Palette.Asphalt);
        foreach (int side in new[] { 1, -1 })
        {
            // The walk below moves forward only, so the cuts must be sorted by where they start. A
            // side without driveways gets an empty list.
            var cuts = ctx.Layout.Driveways.TryGetValue((e, side), out var list) ? list.OrderBy(c => c.from).ToList() : new();
            float at = s0;
            // The extra (s1, s1) cut has no width; it makes the loop lay the last stretch of
            // pavement. With s0 = 10, s1 = 90 and one cut (30, 36), the loop lays pavement 10 to
            // 30, driveway 30 to 36, then pavement 36 to 90.
            foreach (var (from, to) in cuts.Append((s1, s1)))
            {
                float end = Math.Clamp(from, s0, s1);
                // The 0.01 margin drops slivers left by rounding or by cuts that touch.
                if (end > at + 0.01f) Pavement(ctx, parent, b, new[] { P(at), P(end) }, side, Palette.Pavement, $"Pavement_{edge.Name}");
                float dEnd = Math.Clamp(to, s0, s1);
                if (dEnd > end + 0.01f) Pavement(ctx, parent, b, new[] { P(end), P(dEnd) }, side, Palette.Driveway, $"Driveway_{edge.Name}", kerb: false);
                // Max stops the position from moving back when a cut ends inside an earlier,
                // longer one.
                at = Math.Max(at, dEnd);
            }
        }

        // Centre lines, lane dividers, stop lines at junctions.
        b = ctx.Detail(mid);
        // Centre lines and lane dashes stop 1.2 short of the strip's end at a junction, but run
        // right up to a bend so that they join the bend's own lines.
        float m0 = s0 + (g.Nodes[edge.A].Kind == RoadGraph.NodeKind.Junction ? 1.2f : 0);
        float m1 = s1 - (g.Nodes[edge.B].Kind == RoadGraph.NodeKind.Junction ? 1.2f : 0);
        // Half the central gap, so lanes are counted outwards from here on both sides. With gap =
        // 1, the right centre line covers offsets 0.65 to 0.8 and the left one mirrors it.
        float gap = ctx.Road.centreGap / 2;
        var mline = new[] { P(m0), P(m1) };
        Quads.Ribbon(b, mline, gap - 0.2f - LineWidth, gap - 0.2f, MarkY, Palette.CentreLine);
        Quads.Ribbon(b, mline, -gap + 0.2f, -gap + 0.2f + LineWidth, MarkY, Palette.CentreLine);
        // Starts at 1 because the inner edge of the first lane is marked by the centre line, and
        // stops before lanesEachWay because the outermost lane ends at the kerb. A single lane
        // each way gets no dividers.
        for (int lane = 1; lane < ctx.Road.lanesEachWay; lane++)
        {
            float off = gap + lane * ctx.Road.laneWidth;
            // Dashes are 3 long with gaps of 6, and a dash that would reach m1 is left out. From
            // m0 = 10 to m1 = 40 they start at 13, 22 and 31.
            for (float s = m0 + 3; s + 3 < m1; s += 9)
                foreach (int side in new[] { 1, -1 })
                    Quads.Ribbon(b, new[] { P(s), P(s + 3) }, side * off - LineWidth / 2, side * off + LineWidth / 2, MarkY, Palette.Paint);
        }
        // The stop line covers only the half used by traffic heading for B, which is the
        // right-hand side. It lies beyond s1, on the junction's surface rather than on this strip.
        if (g.Nodes[edge.B].Kind == RoadGraph.NodeKind.Junction)
            Quads.Ribbon(b, new[] { P(s1 + 0.1f), P(s1 + 0.6f) }, gap, hc - 0.2f, MarkY, Palette.Paint);
        // Traffic heading for A drives on the other half, so the offsets are negative here.
        if (g.Nodes[edge.A].Kind == RoadGraph.NodeKind.Junction)
            Quads.Ribbon(b, new[] { P(s0 - 0.6f), P(s0 - 0.1f) }, -hc + 0.2f, -gap, MarkY, Palette.Paint);
    }

    /// <summary>A kerb stone and pavement along a line on one side, with its collider.</summary>
    private static void Pavement(BuildContext ctx, SceneNode parent, MeshBuilder b, Vector2[] line, int side, Color top, string name, bool kerb = true)
    {
        // The slab and its boxes share the height h, whether or not there is a kerb, so a driveway
        // is level with the pavement beside it.
        float hc = ctx.Road.HalfCarriageway, pw = ctx.Road.pavementWidth, h = ctx.Road.kerbHeight;
        // For side -1 the offsets are negative and their order flips, hence the Min and Max below.
        // With hc = 7 and pw = 3 they are -7, -7.25 and -10, and the kerb is drawn from -7.25 to
        // -7.
        float k0 = side * hc, k1 = side * (hc + KerbWidth), p1 = side * (hc + pw);
        if (kerb) Quads.RaisedRibbon(b, line, Math.Min(k0, k1), Math.Max(k0, k1), h, Palette.Kerb, Palette.Kerb);
        // Without a kerb stone the slab starts at the carriageway's edge, so no strip of KerbWidth
        // is left open.
        float a = kerb ? k1 : k0;
        Quads.RaisedRibbon(b, line, Math.Min(a, p1), Math.Max(a, p1), h, top, Palette.PavementSide);
        for (int i = 0; i + 1 < line.Length; i++)
        {
            var d = line[i + 1] - line[i];
            float len = d.Length();
            // Skipping very short pieces also keeps the division by len below away from zero.
            if (len < 0.05f) continue;
            var dir = d / len;
            var c = (line[i] + line[i + 1]) / 2 + RoadGraph.RightOf(dir) * side * (hc + pw / 2);
            // One box per segment spans kerb and slab together. The extra 0.05 of length makes
            // neighbouring boxes overlap a little, so no seam opens between them.
            Box(ctx, parent, name, new Vector3(c.X, h / 2, c.Y), new Vector3(pw, h, len + 0.05f), RoadGraph.YawOf(dir), Layers.Ground);
        }
    }

    /// <summary>
    /// Assumes streets that meet along the plan axes: a square of carriageway in the middle, one
    /// piece on each of its four sides and a pavement square at each corner, out to HalfCorridor.
    /// </summary>
    private static void BuildJunction(BuildContext ctx, SceneNode parent, int n)
    {
        var g = ctx.Graph;
        var node = g.Nodes[n];
        var c = node.P;
        var b = ctx.At(c);
        float hc = ctx.Road.HalfCarriageway, box = ctx.Road.HalfCorridor, h = ctx.Road.kerbHeight;
        Quads.Flat(b, c + new Vector2(-hc, -hc), c + new Vector2(-hc, hc), c + new Vector2(hc, hc), c + new Vector2(hc, -hc), 0, Palette.AsphaltJunction);
        var arms = node.Edges.Select(e => g.DirFrom(e, n)).ToList();
        foreach (var d in new[] { Vector2.UnitX, -Vector2.UnitX, Vector2.UnitY, -Vector2.UnitY })
        {
            var side = RoadGraph.RightOf(d);
            // The directions are compared with a tolerance of about 8 degrees. A street further
            // off its axis would not count as an arm, and pavement would be laid across it.
            bool arm = arms.Any(a => Vector2.Dot(a, d) > 0.99f);
            if (arm)
            {
                Quads.Ribbon(b, new[] { c + d * hc, c + d * box }, -hc, hc, 0, Palette.AsphaltJunction);
                // Zebra stripes run with the traffic, side by side across the street.
                for (float o = -hc + 0.6f; o + 0.6f <= hc - 0.3f; o += 1.2f)
                    Quads.Ribbon(ctx.Detail(c), new[] { c + d * (hc + 0.6f), c + d * (box - 0.6f) }, o, o + 0.6f, MarkY, Palette.Paint);
            }
            else
            {
                // No street here: the pavement runs on across the mouth of the junction.
                var kerbRect = new PlanRect(c + d * (hc + KerbWidth / 2), side, hc, KerbWidth / 2);
                // Starts where the kerb rectangle ends. With hc = 7 and box = 10, the kerb covers
                // 7 to 7.25 from the centre, and this slab is centred on 8.625 with a half width
                // of 1.375, so it covers 7.25 to 10.
                var paveRect = new PlanRect(c + d * ((hc + KerbWidth + box) / 2), side, hc, (box - hc - KerbWidth) / 2);
                Quads.Block(b, kerbRect, 0, h, Palette.Kerb, Palette.Kerb);
                Quads.Block(b, paveRect, 0, h, Palette.PavementSide, Palette.Pavement);
                var cc = c + d * ((hc + box) / 2);
                Box(ctx, parent, "Pavement_" + node.Name, new Vector3(cc.X, h / 2, cc.Y), new Vector3(box - hc, h, 2 * hc), RoadGraph.YawOf(d), Layers.Ground);
            }
        }
        foreach (var (sx, sz) in new[] { (1, 1), (1, -1), (-1, 1), (-1, -1) })
        {
            var cc = c + new Vector2(sx, sz) * ((hc + box) / 2);
            // The corner square fills the space between carriageway edge and corridor edge on both
            // axes: with hc = 7 and box = 10 it is 3 wide and centred 8.5 out.
            float w = box - hc;
            var r = new PlanRect(cc, Vector2.UnitY, w / 2, w / 2);
            Quads.Block(b, r, 0, h, Palette.PavementSide, Palette.Pavement);
            Box(ctx, parent, "Pavement_" + node.Name, new Vector3(cc.X, h / 2, cc.Y), new Vector3(w, h, w), 0, Layers.Ground);
        }
    }

    /// <summary>Points of a bend's centre line from one tangent point to the other.</summary>
    private static List<Vector2> BendLine(RoadGraph g, int n)
    {
        // Reads the node's first two edges, so it needs a node with at least two; the line runs
        // from the first street to the second.
        var node = g.Nodes[n];
        var d1 = g.DirFrom(node.Edges[0], n);
        var d2 = g.DirFrom(node.Edges[1], n);
        var t1 = node.P + d1 * node.Tangent;
        var t2 = node.P + d2 * node.Tangent;
        float a1 = MathF.Atan2(t1.Y - node.ArcCentre.Y, t1.X - node.ArcCentre.X);
        float a2 = MathF.Atan2(t2.Y - node.ArcCentre.Y, t2.X - node.ArcCentre.X);
        // Brought into the range of -180 to 180 degrees, so the arc takes the short way round.
        // From 170 to -170 degrees the raw difference is -340, which becomes 20.
        float sweep = a2 - a1;
        while (sweep > MathF.PI) sweep -= MathF.Tau;
        while (sweep < -MathF.PI) sweep += MathF.Tau;
        // At most 5 degrees per step and never fewer than two steps. A sweep of 42 degrees gives 9
        // steps, hence 10 arc points and 12 points with both lead-ins.
        int steps = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(sweep) / (5 * MathF.PI / 180)));
        // A short lead-in along each street, so the arc's ends meet the straight strips square.
        var pts = new List<Vector2> { t1 + d1 * 0.3f };
        for (int i = 0; i <= steps; i++)
        {
            float a = a1 + sweep * i / steps;
            pts.Add(node.ArcCentre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * node.Radius);
        }
        pts.Add(t2 + d2 * 0.3f);
        return pts;
    }

    /// <summary>
    /// Uses the same offsets from the centre line as BuildStreet, so lanes, lines and pavements
    /// carry on through the bend; change them in both places together.
    /// </summary>
    private static void BuildBend(BuildContext ctx, SceneNode parent, int n)
    {
        var line = BendLine(ctx.Graph, n);
        var b = ctx.At(ctx.Graph.Nodes[n].P);
        float hc = ctx.Road.HalfCarriageway;
        Quads.Ribbon(b, line, -hc, hc, 0, Palette.Asphalt);
        foreach (int side in new[] { 1, -1 }) Pavement(ctx, parent, b, line.ToArray(), side, Palette.Pavement, "Pavement_" + ctx.Graph.Nodes[n].Name);
        float gap = ctx.Road.centreGap / 2;
        b = ctx.Detail(ctx.Graph.Nodes[n].P);
        Quads.Ribbon(b, line, gap - 0.2f - LineWidth, gap - 0.2f, MarkY, Palette.CentreLine);
        Quads.Ribbon(b, line, -gap + 0.2f, -gap + 0.2f + LineWidth, MarkY, Palette.CentreLine);
        for (int lane = 1; lane < ctx.Road.lanesEachWay; lane++)
        {
            float off = gap + lane * ctx.Road.laneWidth;
            // Painting every second segment makes the dashes, so their length follows the arc's
            // step rather than the 3 and 6 of a straight street.
            for (int i = 0; i + 1 < line.Count; i += 2)
                foreach (int side in new[] { 1, -1 })
                    Quads.Ribbon(b, new[] { line[i], line[i + 1] }, side * off - LineWidth / 2, side * off + LineWidth / 2, MarkY, Palette.Paint);
        }
    }

    // ---------- block plots ----------

    private static void BuildBlocks(BuildContext ctx)
    {
        var walls = ctx.Scene.CreateNode("Blocks", ctx.Root);
        var plots = ctx.Scene.CreateNode("Plots", ctx.Colliders);
        float h = ctx.Road.kerbHeight;
        foreach (var block in ctx.Layout.Blocks)
        {
            // The mean of the corners serves only to pick the chunk for the whole block.
            var centre = block.Plot.Aggregate(Vector2.Zero, (a, p) => a + p) / block.Plot.Length;
            var b = ctx.At(centre);
            var colour = block.Kind switch
            {
                CityLayout.BlockKind.Park => Palette.ParkGrass,
                CityLayout.BlockKind.Plaza => Palette.Plaza,
                _ when block.Downtown > 0.3f => Palette.Plot,
                _ => Palette.Lawn,
            };
            b.AddExtrusion(block.Plot, 0, h, Palette.PavementSide, colour, caps: true);

            // A separate mesh that is never drawn, only handed to the collider, so its colour does
            // not matter. Its base is 0.5 lower and its extrusion 0.5 taller than the visible
            // slab's, which leaves the top at h.
            var mb = new MeshBuilder();
            mb.AddExtrusion(block.Plot, -0.5f, h + 0.5f, Color.White, caps: true);
            var m = mb.Build();
            var pn = ctx.Scene.CreateNode("Plot_" + block.Name, plots);
            pn.Layer = Layers.Ground;
            pn.AddBehaviour<MeshCollider>().SetMesh(m.Positions, m.Indices);

            if (block.Kind == CityLayout.BlockKind.Park) ParkDetails(ctx, block, b, plots);
            if (block.Kind == CityLayout.BlockKind.Plaza) PlazaDetails(block, b);

            // The walls that keep the traffic's route choice from cutting across the block.
            var bn = ctx.Scene.CreateNode(block.Name, walls);
            foreach (var (w, i) in block.Walls.Select((w, i) => (w, i)))
                BoxOn(w, ctx, bn, "BlockCollider", -1, 6, Layers.Blocks, trigger: true, tag: Tags.BlockCollider);
        }
    }

    private static void ParkDetails(BuildContext ctx, CityLayout.BlockSpot block, MeshBuilder b, SceneNode colliders)
    {
        var poly = block.BuildArea;
        var centre = poly.Aggregate(Vector2.Zero, (a, p) => a + p) / poly.Length;
        // Just above the grass, whose top is at the kerb height, so the paths stay visible.
        float y = ctx.Road.kerbHeight + 0.05f;
        for (int i = 0; i < poly.Length; i++)
        {
            // One path runs from the middle of each side to the centre. Lerp with -0.05 starts it
            // slightly outside the side, by 5 percent of the distance to the centre.
            var mid = (poly[i] + poly[(i + 1) % poly.Length]) / 2;
            var pts = new[] { Vector2.Lerp(mid, centre, -0.05f), centre };
            Quads.Ribbon(b, pts, -2.2f, 2.2f, y, Palette.Path);
        }
        // A round path about the fountain, and a pond where there is room.
        var ring = new List<Vector2>();
        // Point 24 falls on point 0 again, which closes the ring. The extra 0.002 of height below
        // keeps the ring from flickering against the paths it crosses.
        for (int k = 0; k <= 24; k++) { float a = k * MathF.Tau / 24; ring.Add(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 13); }
        Quads.Ribbon(b, ring, -2.5f, 2.5f, y + 0.002f, Palette.Path);
        // The sign depends on the polygon's winding, so the test below relies on BuildArea being
        // wound the way that gives a positive area.
        float area = Geometry2D.SignedArea(poly);
        if (area > 20000)
        {
            var pond = centre + new Vector2(0, -45);
            var shape = new List<Vector2>();
            for (int k = 0; k < 20; k++) { float a = -k * MathF.Tau / 20; shape.Add(pond + new Vector2(MathF.Cos(a) * 22, MathF.Sin(a) * 12)); }
            b.AddExtrusion(shape, y - 0.1f, 0.12f, Palette.PavementSide, Palette.Water);
            // A knee-high stone edge all round: the bus stops at it instead of driving across the water.
            for (int k = 0; k < 20; k++)
            {
                // Same angles as the water's outline, so each stone follows one side of it, on an
                // ellipse larger by the stone's width.
                float a0 = -k * MathF.Tau / 20, a1 = -(k + 1) * MathF.Tau / 20;
                var p0 = pond + new Vector2(MathF.Cos(a0) * (22 + PondEdgeWidth), MathF.Sin(a0) * (12 + PondEdgeWidth));
                var p1 = pond + new Vector2(MathF.Cos(a1) * (22 + PondEdgeWidth), MathF.Sin(a1) * (12 + PondEdgeWidth));
                var edge = PlanRect.Between(p0, p1, PondEdgeWidth / 2);
                // Lengthened by half its width at both ends, so neighbouring stones overlap at the
                // corners instead of leaving wedge-shaped gaps.
                edge = edge with { HalfLength = edge.HalfLength + PondEdgeWidth / 2 };
                Quads.Block(b, edge, y - 0.05f, y + PondEdgeHeight, Palette.PavementSide, Palette.Kerb);
                BoxOn(edge, ctx, colliders, PondEdgeName, 0, y + PondEdgeHeight, Layers.Buildings);
            }
        }
    }

    /// <summary>The node name of the pond's edge stones, which a stuck bus's hint names.</summary>
    public const string PondEdgeName = "PondEdge";
    private const float PondEdgeWidth = 0.35f, PondEdgeHeight = 0.55f;

    /// <summary>
    /// Lays a chequerboard of 10 by 10 squares, 12 apart, reaching 41 from the centre. The middle
    /// three by three cells stay empty, which leaves 20 squares. Their height is fixed at 0.2 and
    /// has to stay above the plot's top at kerbHeight.
    /// </summary>
    private static void PlazaDetails(CityLayout.BlockSpot block, MeshBuilder b)
    {
        var poly = block.BuildArea;
        var centre = poly.Aggregate(Vector2.Zero, (a, p) => a + p) / poly.Length;
        // Stone squares in a lighter tone.
        for (int i = -3; i <= 3; i++)
            for (int j = -3; j <= 3; j++)
                if ((i + j) % 2 == 0 && (Math.Abs(i) > 1 || Math.Abs(j) > 1))
                    Quads.FlatRect(b, new PlanRect(centre + new Vector2(i, j) * 12, Vector2.UnitY, 5, 5), 0.2f, Quads.Shade(Palette.Plaza, 1.1f));
    }
}
