using System.Numerics;
using Kerbside.Engine.Core;

namespace Kerbside.Engine.Rendering;

public enum IndexFormat { UInt16, UInt32 }

/// <summary>A run of triangles in a mesh drawn with one material.</summary>
public readonly record struct SubMesh(int IndexStart, int IndexCount);

/// <summary>
/// Triangle geometry: positions, normals, vertex colours and uvs, with indices in triangles of three.
/// A triangle's front side is where cross(b − a, c − a) points (outward for closed shapes); in the
/// left-handed world that is the side from which its corners run clockwise. Whoever edits the arrays
/// in place calls <see cref="MarkChanged"/> so the host uploads them again.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _positions = [];
    private Vector3[] _normals = [];
    private Color[] _colors = [];
    private Vector2[] _uvs = [];
    private int[] _indices = [];
    private SubMesh[] _subMeshes = [];

    public Mesh(string name = "Mesh") { Name = name; }

    public string Name { get; set; }
    public Vector3[] Positions => _positions;
    public Vector3[] Normals => _normals;
    public Color[] Colors => _colors;
    public Vector2[] Uvs => _uvs;
    public int[] Indices => _indices;
    public IReadOnlyList<SubMesh> SubMeshes => _subMeshes;
    public int SubMeshCount => _subMeshes.Length;
    public int VertexCount => _positions.Length;
    public int TriangleCount => _indices.Length / 3;
    public Bounds Bounds { get; private set; } = Bounds.Empty;

    /// <summary>16-bit indices while the mesh has at most 65,536 vertices, else 32-bit.</summary>
    public IndexFormat IndexFormat => VertexCount <= 65536 ? IndexFormat.UInt16 : IndexFormat.UInt32;

    /// <summary>A promise that the geometry will not change: the host may merge it and drop its upload copy.</summary>
    public bool IsStatic { get; set; }

    /// <summary>Bumped on every change of the geometry.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Replaces the geometry. Normals, colours and uvs may be null (normals are then computed, colours
    /// white, uvs zero). Without sub-meshes the whole index list is one.
    /// </summary>
    public void SetData(Vector3[] positions, int[] indices, Vector3[]? normals = null, Color[]? colors = null,
        Vector2[]? uvs = null, SubMesh[]? subMeshes = null)
    {
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(indices);
        int n = positions.Length;
        if (indices.Length % 3 != 0) throw new ArgumentException($"mesh '{Name}': {indices.Length} indices is not a whole number of triangles", nameof(indices));
        foreach (var i in indices)
            if ((uint)i >= (uint)n) throw new ArgumentException($"mesh '{Name}': index {i} outside its {n} vertices", nameof(indices));
        Check(normals, n, nameof(normals));
        Check(colors, n, nameof(colors));
        Check(uvs, n, nameof(uvs));
        if (subMeshes != null)
            foreach (var s in subMeshes)
                if (s.IndexStart < 0 || s.IndexCount < 0 || s.IndexStart + s.IndexCount > indices.Length || s.IndexStart % 3 != 0 || s.IndexCount % 3 != 0)
                    throw new ArgumentException($"mesh '{Name}': sub-mesh {s} does not fit its {indices.Length} indices", nameof(subMeshes));

        _positions = positions;
        _indices = indices;
        _colors = colors ?? Filled(n, Color.White);
        _uvs = uvs ?? new Vector2[n];
        _subMeshes = subMeshes ?? [new SubMesh(0, indices.Length)];
        if (normals != null) _normals = normals; else { _normals = new Vector3[n]; RecalculateNormals(); }
        RecalculateBounds();
        Version++;

        void Check<T>(T[]? a, int count, string what)
        {
            if (a != null && a.Length != count) throw new ArgumentException($"mesh '{Name}': {a.Length} {what} for {count} vertices", what);
        }
    }

    /// <summary>Smooth normals from the triangles (area weighted).</summary>
    public void RecalculateNormals()
    {
        if (_normals.Length != _positions.Length) _normals = new Vector3[_positions.Length];
        Array.Clear(_normals);
        for (int t = 0; t + 2 < _indices.Length; t += 3)
        {
            int a = _indices[t], b = _indices[t + 1], c = _indices[t + 2];
            var n = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
            _normals[a] += n; _normals[b] += n; _normals[c] += n;
        }
        for (int i = 0; i < _normals.Length; i++)
        {
            float l = _normals[i].Length();
            _normals[i] = l > 1e-12f ? _normals[i] / l : Vector3.UnitY;
        }
        Version++;
    }

    public void RecalculateBounds()
    {
        var b = Bounds.Empty;
        foreach (var p in _positions) b = b.Encapsulate(p);
        Bounds = b;
    }

    /// <summary>Tells the host the arrays were edited in place.</summary>
    public void MarkChanged()
    {
        RecalculateBounds();
        Version++;
    }

    /// <summary>Sets every vertex colour (e.g. to tint a whole part).</summary>
    public void SetColors(Color color)
    {
        Array.Fill(_colors, color);
        Version++;
    }

    private static Color[] Filled(int n, Color c)
    {
        var a = new Color[n];
        Array.Fill(a, c);
        return a;
    }

    public override string ToString() => $"{Name} ({VertexCount} vertices, {TriangleCount} triangles)";
}
