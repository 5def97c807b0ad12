using Kerbside.Engine.Rendering;
using RlMesh = Raylib_cs.Mesh;

namespace Kerbside.Desktop;

/// <summary>
/// An engine mesh on the GPU: one raylib mesh per sub-mesh, cut into pieces of at most 65,536
/// vertices because raylib draws with 16-bit indices. A mesh that spreads over a wide area (a
/// town's merged details) is also cut into squares of <see cref="PieceSize"/> metres on the ground,
/// each with its own bounds, so the renderer skips the squares out of view instead of sending the
/// whole area's triangles: the software rasteriser pays for every triangle it is given.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    public const int MaxVertices = 65536;
    public const float PieceSize = 80f;

    private GpuMesh(int version, List<GpuPart> parts)
    {
        Version = version;
        Parts = parts;
    }

    public int Version { get; }
    public List<GpuPart> Parts { get; }
    public int TriangleCount { get; private init; }

    public static GpuMesh Upload(Mesh m)
    {
        var parts = new List<GpuPart>();
        int triangles = 0;
        var map = new int[m.VertexCount];
        Array.Fill(map, -1);
        var used = new List<int>();
        var local = new List<int>();
        var pos = m.Positions;
        var idx = m.Indices;
        var size = m.Bounds.Size;
        // Only big meshes: for a few hundred triangles the extra draws would cost more than they save.
        bool wide = MathF.Max(size.X, size.Z) > PieceSize * 2.5f && m.TriangleCount >= 4096;
        var cells = new Dictionary<(int, int), List<int>>();
        var order = new List<(int, int)>();
        for (int s = 0; s < m.SubMeshCount; s++)
        {
            var sub = m.SubMeshes[s];
            int end = sub.IndexStart + sub.IndexCount;
            if (!wide)
            {
                for (int t = sub.IndexStart; t < end; t += 3) Add(t, s);
                Flush(s);
                continue;
            }
            // Triangles go to the square under their middle, keeping their order within it.
            foreach (var list in cells.Values) list.Clear();
            order.Clear();
            for (int t = sub.IndexStart; t < end; t += 3)
            {
                var c = (pos[idx[t]] + pos[idx[t + 1]] + pos[idx[t + 2]]) / 3f;
                var key = ((int)MathF.Floor(c.X / PieceSize), (int)MathF.Floor(c.Z / PieceSize));
                if (!cells.TryGetValue(key, out var list)) cells[key] = list = new List<int>();
                if (list.Count == 0) order.Add(key);
                list.Add(t);
            }
            foreach (var key in order)
            {
                foreach (var t in cells[key]) Add(t, s);
                Flush(s);
            }
        }
        return new GpuMesh(m.Version, parts) { TriangleCount = triangles };

        void Add(int t, int subMesh)
        {
            // Start a new piece when this triangle could overflow the current one.
            if (used.Count + 3 > MaxVertices) Flush(subMesh);
            for (int k = 0; k < 3; k++)
            {
                int v = idx[t + k];
                if (map[v] < 0) { map[v] = used.Count; used.Add(v); }
                local.Add(map[v]);
            }
        }

        void Flush(int subMesh)
        {
            if (local.Count > 0)
            {
                var b = Bounds.Empty;
                foreach (var v in used) b = b.Encapsulate(pos[v]);
                parts.Add(new GpuPart(Build(m, used, local), subMesh, b));
                triangles += local.Count / 3;
            }
            foreach (var v in used) map[v] = -1;
            used.Clear();
            local.Clear();
        }
    }

    private static RlMesh Build(Mesh m, List<int> used, List<int> indices)
    {
        int n = used.Count;
        var mesh = new RlMesh
        {
            VertexCount = n,
            TriangleCount = indices.Count / 3,
            Vertices = (float*)Raylib_cs.Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
            Normals = (float*)Raylib_cs.Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
            TexCoords = (float*)Raylib_cs.Raylib.MemAlloc((uint)(n * 2 * sizeof(float))),
            Colors = (byte*)Raylib_cs.Raylib.MemAlloc((uint)(n * 4)),
            Indices = (ushort*)Raylib_cs.Raylib.MemAlloc((uint)(indices.Count * sizeof(ushort))),
        };
        var pos = m.Positions; var nrm = m.Normals; var uv = m.Uvs; var col = m.Colors;
        for (int i = 0; i < n; i++)
        {
            int v = used[i];
            mesh.Vertices[i * 3] = pos[v].X; mesh.Vertices[i * 3 + 1] = pos[v].Y; mesh.Vertices[i * 3 + 2] = pos[v].Z;
            mesh.Normals[i * 3] = nrm[v].X; mesh.Normals[i * 3 + 1] = nrm[v].Y; mesh.Normals[i * 3 + 2] = nrm[v].Z;
            mesh.TexCoords[i * 2] = uv[v].X; mesh.TexCoords[i * 2 + 1] = uv[v].Y;
            var (r, g, b, a) = col[v].ToBytes();
            mesh.Colors[i * 4] = r; mesh.Colors[i * 4 + 1] = g; mesh.Colors[i * 4 + 2] = b; mesh.Colors[i * 4 + 3] = a;
        }
        for (int i = 0; i < indices.Count; i++) mesh.Indices[i] = (ushort)indices[i];
        Raylib_cs.Raylib.UploadMesh(ref mesh, false);
        // The driver keeps its own copy; raylib's is only for changing the mesh in place, which we never
        // do. The indices stay: raylib draws a mesh without them as a triangle soup.
        Raylib_cs.Raylib.MemFree(mesh.Vertices); mesh.Vertices = null;
        Raylib_cs.Raylib.MemFree(mesh.Normals); mesh.Normals = null;
        Raylib_cs.Raylib.MemFree(mesh.TexCoords); mesh.TexCoords = null;
        Raylib_cs.Raylib.MemFree(mesh.Colors); mesh.Colors = null;
        return mesh;
    }

    public void Dispose()
    {
        foreach (var p in Parts) Raylib_cs.Raylib.UnloadMesh(p.Mesh);
        Parts.Clear();
    }
}

/// <summary>One drawable piece of a mesh: the raylib mesh, the sub-mesh (material) it belongs to, its bounds in mesh space.</summary>
internal readonly record struct GpuPart(RlMesh Mesh, int SubMesh, Bounds Bounds);
