using Kerbside.Engine.Rendering;
using RlMesh = Raylib_cs.Mesh;

namespace Kerbside.Desktop;

/// <summary>
/// An engine mesh on the GPU: one raylib mesh per sub-mesh, cut into pieces of at most 65,536
/// vertices because raylib draws with 16-bit indices.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    public const int MaxVertices = 65536;

    private GpuMesh(int version, List<(RlMesh mesh, int subMesh)> parts)
    {
        Version = version;
        Parts = parts;
    }

    public int Version { get; }
    public List<(RlMesh mesh, int subMesh)> Parts { get; }
    public int TriangleCount { get; private init; }

    public static GpuMesh Upload(Mesh m)
    {
        var parts = new List<(RlMesh, int)>();
        int triangles = 0;
        var map = new int[m.VertexCount];
        Array.Fill(map, -1);
        var used = new List<int>();
        var local = new List<int>();
        for (int s = 0; s < m.SubMeshCount; s++)
        {
            var sub = m.SubMeshes[s];
            int end = sub.IndexStart + sub.IndexCount;
            for (int t = sub.IndexStart; t < end; t += 3)
            {
                // Start a new piece when this triangle could overflow the current one.
                if (used.Count + 3 > MaxVertices) Flush(s);
                for (int k = 0; k < 3; k++)
                {
                    int v = m.Indices[t + k];
                    if (map[v] < 0) { map[v] = used.Count; used.Add(v); }
                    local.Add(map[v]);
                }
            }
            Flush(s);
        }
        return new GpuMesh(m.Version, parts) { TriangleCount = triangles };

        void Flush(int subMesh)
        {
            if (local.Count > 0)
            {
                parts.Add((Build(m, used, local), subMesh));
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
        return mesh;
    }

    public void Dispose()
    {
        foreach (var (mesh, _) in Parts) Raylib_cs.Raylib.UnloadMesh(mesh);
        Parts.Clear();
    }
}
