using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;

namespace Kerbside.Game.Content;

/// <summary>
/// Static town geometry sorted into square chunks so each chunk is a few merged meshes (under
/// 65k vertices each) that the renderer can cull as a whole. Parts go to the chunk of the point
/// given with them.
/// </summary>
public sealed class ChunkedGeometry
{
    private readonly Dictionary<(int, int), MeshBuilder> _chunks = new();
    private readonly Dictionary<(int, int), MeshBuilder> _details = new();
    public float ChunkSize { get; }

    public ChunkedGeometry(float chunkSize) => ChunkSize = chunkSize;

    private (int, int) Key(Vector2 plan) => ((int)MathF.Floor(plan.X / ChunkSize), (int)MathF.Floor(plan.Y / ChunkSize));

    /// <summary>The chunk for the town's bulk: streets, plots, house bodies. Seen from any distance.</summary>
    public MeshBuilder At(Vector2 plan)
    {
        var key = Key(plan);
        if (!_chunks.TryGetValue(key, out var b)) _chunks[key] = b = new MeshBuilder();
        return b;
    }

    /// <summary>The chunk for small things (windows, markings, trees, lamps), drawn only near the camera.</summary>
    public MeshBuilder Detail(Vector2 plan)
    {
        var key = Key(plan);
        if (!_details.TryGetValue(key, out var b)) _details[key] = b = new MeshBuilder();
        return b;
    }

    public MeshBuilder At(Vector3 p) => At(new Vector2(p.X, p.Z));

    public int VertexCount => _chunks.Values.Sum(b => b.VertexCount) + _details.Values.Sum(b => b.VertexCount);

    /// <summary>One node per chunk under <paramref name="parent"/>, holding static renderers of its meshes.</summary>
    public List<MeshRenderer> Emit(Scene scene, SceneNode parent, Material material, string prefix)
    {
        var list = new List<MeshRenderer>();
        foreach (var ((cx, cz), b) in _chunks.OrderBy(k => k.Key.Item1).ThenBy(k => k.Key.Item2))
        {
            if (b.VertexCount == 0) continue;
            var node = scene.CreateNode($"{prefix}_{cx}_{cz}", parent);
            foreach (var mesh in b.BuildSplit($"{prefix} {cx},{cz}", 65000))
            {
                mesh.IsStatic = true;
                var part = node.GetBehaviour<MeshRenderer>() == null ? node : scene.CreateNode(node.Name + "_" + node.ChildCount, node);
                var r = part.AddBehaviour<MeshRenderer>();
                r.IsStatic = true;
                r.Mesh = mesh;
                r.Material = material;
                r.CastShadows = false;
                list.Add(r);
            }
        }
        return list;
    }

    /// <summary>The detail chunks as renderers that <see cref="ChunkDetail"/> switches by distance.</summary>
    public List<(Vector2 centre, MeshRenderer renderer)> EmitDetails(Scene scene, SceneNode parent, Material material, string prefix)
    {
        var list = new List<(Vector2, MeshRenderer)>();
        foreach (var ((cx, cz), b) in _details.OrderBy(k => k.Key.Item1).ThenBy(k => k.Key.Item2))
        {
            if (b.VertexCount == 0) continue;
            var node = scene.CreateNode($"{prefix}_{cx}_{cz}", parent);
            var centre = new Vector2((cx + 0.5f) * ChunkSize, (cz + 0.5f) * ChunkSize);
            foreach (var mesh in b.BuildSplit($"{prefix} {cx},{cz}", 65000))
            {
                var part = node.GetBehaviour<MeshRenderer>() == null ? node : scene.CreateNode(node.Name + "_" + node.ChildCount, node);
                var r = part.AddBehaviour<MeshRenderer>();
                r.Mesh = mesh;
                r.Material = material;
                r.CastShadows = false;
                list.Add((centre, r));
            }
        }
        return list;
    }
}

/// <summary>Quads for the town's meshes that face the way they are asked to, whatever order the corners come in.</summary>
public static class Quads
{
    public static Vector3 At(Vector2 p, float y) => new(p.X, y, p.Y);

    /// <summary>A quad whose front faces <paramref name="outward"/>.</summary>
    public static void Add(MeshBuilder b, Vector3 a, Vector3 c1, Vector3 c2, Vector3 d, Vector3 outward, Color color)
    {
        var n = Vector3.Cross(c1 - a, c2 - a);
        if (Vector3.Dot(n, outward) >= 0) b.AddQuad(a, c1, c2, d, color);
        else b.AddQuad(a, d, c2, c1, color);
    }

    /// <summary>A flat quad at height y facing up, from four plan corners in ring order.</summary>
    public static void Flat(MeshBuilder b, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float y, Color color) =>
        Add(b, At(p0, y), At(p1, y), At(p2, y), At(p3, y), Vector3.UnitY, color);

    public static void FlatRect(MeshBuilder b, PlanRect r, float y, Color color)
    {
        var c = r.Corners();
        Flat(b, c[0], c[1], c[2], c[3], y, color);
    }

    /// <summary>An upright wall between two plan points, facing <paramref name="outward"/> (plan).</summary>
    public static void Wall(MeshBuilder b, Vector2 p0, Vector2 p1, float y0, float y1, Vector2 outward, Color color) =>
        Add(b, At(p0, y0), At(p1, y0), At(p1, y1), At(p0, y1), new Vector3(outward.X, 0, outward.Y), color);

    /// <summary>A box standing on a plan rectangle from y0 to y1: four walls and a top (no bottom).</summary>
    public static void Block(MeshBuilder b, PlanRect r, float y0, float y1, Color sides, Color top)
    {
        var c = r.Corners();
        var centre = r.Centre;
        for (int i = 0; i < 4; i++)
        {
            var p0 = c[i]; var p1 = c[(i + 1) % 4];
            var mid = (p0 + p1) / 2;
            Wall(b, p0, p1, y0, y1, mid - centre, sides);
        }
        Flat(b, c[0], c[1], c[2], c[3], y1, top);
    }

    /// <summary>A ribbon along a polyline between two offsets to its right, at height y.</summary>
    public static void Ribbon(MeshBuilder b, IReadOnlyList<Vector2> line, float o0, float o1, float y, Color color)
    {
        for (int i = 0; i + 1 < line.Count; i++)
        {
            var r0 = RightAt(line, i); var r1 = RightAt(line, i + 1);
            Flat(b, line[i] + r0 * o0, line[i] + r0 * o1, line[i + 1] + r1 * o1, line[i + 1] + r1 * o0, y, color);
        }
    }

    /// <summary>A raised ribbon (pavement): top at height h and its two long sides.</summary>
    public static void RaisedRibbon(MeshBuilder b, IReadOnlyList<Vector2> line, float o0, float o1, float h, Color top, Color side)
    {
        Ribbon(b, line, o0, o1, h, top);
        for (int i = 0; i + 1 < line.Count; i++)
        {
            var r0 = RightAt(line, i); var r1 = RightAt(line, i + 1);
            Wall(b, line[i] + r0 * o0, line[i + 1] + r1 * o0, 0, h, -(r0 + r1) * MathF.Sign(o1 - o0), side);
            Wall(b, line[i] + r0 * o1, line[i + 1] + r1 * o1, 0, h, (r0 + r1) * MathF.Sign(o1 - o0), side);
        }
    }

    /// <summary>Right of the polyline at a vertex (averaged at inner vertices).</summary>
    public static Vector2 RightAt(IReadOnlyList<Vector2> line, int i)
    {
        Vector2 d;
        if (i == 0) d = line[1] - line[0];
        else if (i == line.Count - 1) d = line[i] - line[i - 1];
        else d = Vector2.Normalize(line[i] - line[i - 1]) + Vector2.Normalize(line[i + 1] - line[i]);
        d = Vector2.Normalize(d);
        var r = RoadGraph.RightOf(d);
        if (i > 0 && i < line.Count - 1)
        {
            // Keep the ribbon's width through the corner.
            var seg = RoadGraph.RightOf(Vector2.Normalize(line[i] - line[i - 1]));
            float cos = Vector2.Dot(r, seg);
            if (cos > 0.2f) r /= cos;
        }
        return r;
    }

    public static Color Shade(Color c, float f) => new(Math.Clamp(c.R * f, 0, 1), Math.Clamp(c.G * f, 0, 1), Math.Clamp(c.B * f, 0, 1), c.A);
}
