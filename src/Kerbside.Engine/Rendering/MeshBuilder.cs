using System.Numerics;
using Kerbside.Engine.Core;

namespace Kerbside.Engine.Rendering;

/// <summary>
/// Builds meshes from parts (boxes, cylinders, rounded boxes, extrusions, planes, spheres, other
/// meshes). Each part is placed by the current <see cref="Transform"/> and coloured per vertex, so
/// many parts merge into one mesh and one draw call. Triangles put their front side outward
/// (see <see cref="Mesh"/>). Local shapes are centred on a point; cylinders and extrusions stand on +Y.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _pos = new();
    private readonly List<Vector3> _nrm = new();
    private readonly List<Color> _col = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<List<int>> _tris = new() { new List<int>() };
    private readonly List<int> _partStarts = new();
    private readonly Stack<Matrix4x4> _stack = new();
    private Matrix4x4 _transform = Matrix4x4.Identity;
    private Matrix4x4 _normalMatrix = Matrix4x4.Identity;
    private bool _mirrored;
    private int _subMesh;

    public int VertexCount => _pos.Count;
    public int TriangleCount => _tris.Sum(t => t.Count) / 3;

    /// <summary>Where the next parts go (row-vector matrix, local to mesh space).</summary>
    public Matrix4x4 Transform
    {
        get => _transform;
        set
        {
            _transform = value;
            Matrix4x4.Invert(value, out var inv);
            _normalMatrix = Matrix4x4.Transpose(inv);
            _mirrored = value.GetDeterminant() < 0;
        }
    }

    /// <summary>Which sub-mesh (material slot) the next triangles belong to.</summary>
    public int SubMesh
    {
        get => _subMesh;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            while (_tris.Count <= value) _tris.Add(new List<int>());
            _subMesh = value;
        }
    }

    /// <summary>Places the next parts by <paramref name="local"/> inside the current transform, until <see cref="PopTransform"/>.</summary>
    public MeshBuilder PushTransform(Matrix4x4 local)
    {
        _stack.Push(_transform);
        Transform = local * _transform;
        return this;
    }

    public MeshBuilder PushTransform(Vector3 position, Quaternion rotation, Vector3? scale = null) =>
        PushTransform(Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position));

    public MeshBuilder PopTransform()
    {
        if (_stack.Count == 0) throw new InvalidOperationException("PopTransform without a PushTransform");
        Transform = _stack.Pop();
        return this;
    }

    public void Clear()
    {
        _pos.Clear(); _nrm.Clear(); _col.Clear(); _uv.Clear(); _partStarts.Clear();
        _tris.Clear(); _tris.Add(new List<int>());
        _stack.Clear();
        Transform = Matrix4x4.Identity;
        _subMesh = 0;
    }

    // ---------- parts ----------

    public MeshBuilder AddBox(Vector3 center, Vector3 size, Color color, bool bottom = true) => AddBox(center, size, BoxFaces.All(color), bottom);

    /// <summary>
    /// A box with a colour per side; each side has its own four vertices (flat shading). Leave out the
    /// <paramref name="bottom"/> of things standing on the ground: nobody sees it, and every triangle costs.
    /// </summary>
    public MeshBuilder AddBox(Vector3 center, Vector3 size, BoxFaces faces, bool bottom = true)
    {
        BeginPart();
        var h = size * 0.5f;
        // For each side: outward normal n and two tangents with cross(u, v) = n.
        Face(Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, faces.Right);
        Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, faces.Left);
        Face(Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX, faces.Top);
        if (bottom) Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, faces.Bottom);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, faces.Front);
        Face(-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX, faces.Back);
        return this;

        void Face(Vector3 n, Vector3 u, Vector3 v, Color c)
        {
            var fc = center + n * h;
            var du = u * h; var dv = v * h;
            int a = Vertex(fc - du - dv, n, c, new Vector2(0, 0));
            int b = Vertex(fc + du - dv, n, c, new Vector2(1, 0));
            int cc = Vertex(fc + du + dv, n, c, new Vector2(1, 1));
            int d = Vertex(fc - du + dv, n, c, new Vector2(0, 1));
            Quad(a, b, cc, d);
        }
    }

    /// <summary>A quad from four corners; its front is where cross(b − a, c − a) points.</summary>
    public MeshBuilder AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color, bool doubleSided = false)
    {
        BeginPart();
        var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        int ia = Vertex(a, n, color, new Vector2(0, 0)), ib = Vertex(b, n, color, new Vector2(1, 0));
        int ic = Vertex(c, n, color, new Vector2(1, 1)), id = Vertex(d, n, color, new Vector2(0, 1));
        Quad(ia, ib, ic, id);
        if (doubleSided)
        {
            int ja = Vertex(a, -n, color, new Vector2(0, 0)), jb = Vertex(b, -n, color, new Vector2(1, 0));
            int jc = Vertex(c, -n, color, new Vector2(1, 1)), jd = Vertex(d, -n, color, new Vector2(0, 1));
            Quad(ja, jd, jc, jb);
        }
        return this;
    }

    /// <summary>
    /// A flat rectangle facing +Y, <paramref name="size"/> along X and Z, cut into <paramref name="tiles"/>
    /// × <paramref name="tiles"/> quads (large grounds want tiles: fog and lighting are shaded per vertex).
    /// </summary>
    public MeshBuilder AddPlane(Vector3 center, Vector2 size, Color color, int tiles = 1)
    {
        tiles = Math.Clamp(tiles, 1, 256);
        BeginPart();
        int first = VertexCount;
        var origin = center - new Vector3(size.X, 0, size.Y) * 0.5f;
        for (int j = 0; j <= tiles; j++)
            for (int i = 0; i <= tiles; i++)
            {
                var uv = new Vector2(i / (float)tiles, j / (float)tiles);
                Vertex(origin + new Vector3(uv.X * size.X, 0, uv.Y * size.Y), Vector3.UnitY, color, uv);
            }
        var up = MeshNormal(Vector3.UnitY);
        for (int j = 0; j < tiles; j++)
            for (int i = 0; i < tiles; i++)
            {
                int a = first + j * (tiles + 1) + i, b = a + 1, c = a + tiles + 2, d = a + tiles + 1;
                Tri(a, d, c, up);
                Tri(a, c, b, up);
            }
        return this;
    }

    /// <summary>An upright cylinder standing on Y = <paramref name="center"/>.Y − height/2, smooth sides, flat caps.</summary>
    public MeshBuilder AddCylinder(Vector3 center, float radius, float height, Color color, int segments = 16, bool caps = true)
    {
        segments = Math.Max(3, segments);
        BeginPart();
        float y0 = center.Y - height * 0.5f, y1 = center.Y + height * 0.5f;
        int ring = VertexCount;
        for (int i = 0; i <= segments; i++)
        {
            float t = i / (float)segments, a = t * MathF.Tau;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            Vertex(new Vector3(center.X, y0, center.Z) + dir * radius, dir, color, new Vector2(t, 0));
            Vertex(new Vector3(center.X, y1, center.Z) + dir * radius, dir, color, new Vector2(t, 1));
        }
        for (int i = 0; i < segments; i++)
        {
            int b0 = ring + i * 2, t0 = b0 + 1, b1 = b0 + 2, t1 = b0 + 3;
            var mid = LocalToMesh(new Vector3(center.X, y0, center.Z));
            var outward = _pos[b0] + _pos[b1] - 2 * mid;
            Tri(b0, t0, t1, outward);
            Tri(b0, t1, b1, outward);
        }
        if (caps)
        {
            Cap(y1, Vector3.UnitY);
            Cap(y0, -Vector3.UnitY);
        }
        return this;

        void Cap(float y, Vector3 n)
        {
            int c = Vertex(new Vector3(center.X, y, center.Z), n, color, new Vector2(0.5f, 0.5f));
            int first = VertexCount;
            for (int i = 0; i < segments; i++)
            {
                float a = i / (float)segments * MathF.Tau;
                Vertex(new Vector3(center.X + MathF.Cos(a) * radius, y, center.Z + MathF.Sin(a) * radius), n, color,
                    new Vector2(0.5f + MathF.Cos(a) * 0.5f, 0.5f + MathF.Sin(a) * 0.5f));
            }
            var wn = MeshNormal(n);
            for (int i = 0; i < segments; i++) Tri(c, first + i, first + (i + 1) % segments, wn);
        }
    }

    /// <summary>A sphere of latitude rings and longitude segments, smooth.</summary>
    public MeshBuilder AddSphere(Vector3 center, float radius, Color color, int segments = 16)
    {
        segments = Math.Max(3, segments);
        int rings = Math.Max(2, segments / 2);
        BeginPart();
        int start = VertexCount;
        for (int r = 0; r <= rings; r++)
        {
            float lat = MathF.PI * (r / (float)rings - 0.5f);
            for (int s = 0; s <= segments; s++)
            {
                float lon = s / (float)segments * MathF.Tau;
                var dir = new Vector3(MathF.Cos(lat) * MathF.Cos(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Sin(lon));
                Vertex(center + dir * radius, dir, color, new Vector2(s / (float)segments, r / (float)rings));
            }
        }
        var mc = LocalToMesh(center);
        int w = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = start + r * w + s, b = a + 1, c = a + w + 1, d = a + w;
                TriIfArea(a, b, c, mc);
                TriIfArea(a, c, d, mc);
            }
        return this;
    }

    /// <summary>A box whose edges and corners are rounded with <paramref name="radius"/>; flat sides stay flat.</summary>
    public MeshBuilder AddRoundedBox(Vector3 center, Vector3 size, float radius, Color color, int segments = 3)
    {
        var h = size * 0.5f;
        radius = Math.Clamp(radius, 0, MathF.Min(h.X, MathF.Min(h.Y, h.Z)));
        if (radius <= 1e-5f) return AddBox(center, size, color);
        segments = Math.Max(1, segments);
        BeginPart();
        var inner = h - new Vector3(radius);
        int start = VertexCount;
        // A sphere cut into octants: each octant's patch is moved out to its corner of the inner box,
        // and the seams between octants stretch into the flat sides and straight edges.
        int cols = 4 * (segments + 1), rows = 2 * (segments + 1);
        for (int row = 0; row < rows; row++)
        {
            bool top = row <= segments;
            int k = top ? row : row - (segments + 1);
            float lat = top ? MathF.PI / 2 * (1 - k / (float)segments) : -MathF.PI / 2 * (k / (float)segments);
            for (int col = 0; col < cols; col++)
            {
                int q = col / (segments + 1), j = col % (segments + 1);
                float lon = MathF.PI / 2 * (q + j / (float)segments);
                var dir = new Vector3(MathF.Cos(lat) * MathF.Cos(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Sin(lon));
                var corner = new Vector3(q is 0 or 3 ? inner.X : -inner.X, top ? inner.Y : -inner.Y, q is 0 or 1 ? inner.Z : -inner.Z);
                Vertex(center + corner + dir * radius, dir, color, new Vector2(col / (float)cols, row / (float)rows));
            }
        }
        var mc = LocalToMesh(center);
        for (int row = 0; row < rows - 1; row++)
            for (int col = 0; col < cols; col++)
            {
                int n = (col + 1) % cols;
                int a = start + row * cols + col, b = start + row * cols + n;
                int c = start + (row + 1) * cols + n, d = start + (row + 1) * cols + col;
                TriIfArea(a, b, c, mc);
                TriIfArea(a, c, d, mc);
            }
        // Top and bottom: the pole rows are the four corners of the flat faces.
        FlatCap(0, MeshNormal(Vector3.UnitY));
        FlatCap(rows - 1, MeshNormal(-Vector3.UnitY));
        return this;

        void FlatCap(int row, Vector3 n)
        {
            int r0 = start + row * cols;
            int c0 = r0, c1 = r0 + (segments + 1), c2 = r0 + 2 * (segments + 1), c3 = r0 + 3 * (segments + 1);
            TriIfArea(c0, c1, c2, _pos[c0] - n);
            TriIfArea(c0, c2, c3, _pos[c0] - n);
        }
    }

    /// <summary>
    /// A prism: the polygon (X, Z points, either winding, convex or not, no holes) from
    /// <paramref name="bottom"/> up by <paramref name="height"/>, with flat walls and caps.
    /// </summary>
    public MeshBuilder AddExtrusion(IReadOnlyList<Vector2> polygon, float bottom, float height, Color color, bool caps = true) =>
        AddExtrusion(polygon, bottom, height, color, color, caps);

    public MeshBuilder AddExtrusion(IReadOnlyList<Vector2> polygon, float bottom, float height, Color walls, Color capColor, bool caps = true)
    {
        if (polygon.Count < 3) throw new ArgumentException($"an extrusion needs at least 3 points, got {polygon.Count}", nameof(polygon));
        BeginPart();
        float top = bottom + height;
        bool ccw = SignedArea(polygon) > 0;
        for (int i = 0; i < polygon.Count; i++)
        {
            var p = polygon[i]; var q = polygon[(i + 1) % polygon.Count];
            var d = q - p;
            if (d.LengthSquared() < 1e-12f) continue;
            var n2 = Vector2.Normalize(ccw ? new Vector2(d.Y, -d.X) : new Vector2(-d.Y, d.X));
            var n = new Vector3(n2.X, 0, n2.Y);
            float len = d.Length();
            int a = Vertex(new Vector3(p.X, bottom, p.Y), n, walls, new Vector2(0, 0));
            int b = Vertex(new Vector3(q.X, bottom, q.Y), n, walls, new Vector2(len, 0));
            int c = Vertex(new Vector3(q.X, top, q.Y), n, walls, new Vector2(len, height));
            int e = Vertex(new Vector3(p.X, top, p.Y), n, walls, new Vector2(0, height));
            var wn = MeshNormal(n);
            Tri(a, b, c, wn);
            Tri(a, c, e, wn);
        }
        if (caps)
        {
            var tris = Triangulate(polygon);
            CapAt(top, Vector3.UnitY);
            CapAt(bottom, -Vector3.UnitY);

            void CapAt(float y, Vector3 n)
            {
                int first = VertexCount;
                foreach (var p in polygon) Vertex(new Vector3(p.X, y, p.Y), n, capColor, p);
                var wn = MeshNormal(n);
                for (int t = 0; t < tris.Count; t += 3) Tri(first + tris[t], first + tris[t + 1], first + tris[t + 2], wn);
            }
        }
        return this;
    }

    /// <summary>Adds another mesh's triangles (all its sub-meshes into the current one), optionally tinted.</summary>
    public MeshBuilder AddMesh(Mesh mesh, Color? tint = null)
    {
        BeginPart();
        int first = VertexCount;
        for (int i = 0; i < mesh.VertexCount; i++)
            Vertex(mesh.Positions[i], mesh.Normals[i], tint.HasValue ? mesh.Colors[i] * tint.Value : mesh.Colors[i], mesh.Uvs[i]);
        var idx = mesh.Indices;
        var list = _tris[_subMesh];
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            if (_mirrored) { list.Add(first + idx[t]); list.Add(first + idx[t + 2]); list.Add(first + idx[t + 1]); }
            else { list.Add(first + idx[t]); list.Add(first + idx[t + 1]); list.Add(first + idx[t + 2]); }
        }
        return this;
    }

    // ---------- building ----------

    /// <summary>One mesh of everything added (32-bit indices when over 65,536 vertices).</summary>
    public Mesh Build(string name = "Mesh")
    {
        var mesh = new Mesh(name);
        var (indices, subs) = Flatten(0, VertexCount);
        mesh.SetData(_pos.ToArray(), indices, _nrm.ToArray(), _col.ToArray(), _uv.ToArray(), subs);
        return mesh;
    }

    /// <summary>
    /// Several meshes, each under <paramref name="maxVertices"/> vertices, cut between parts (a part
    /// larger than that becomes a mesh of its own).
    /// </summary>
    public List<Mesh> BuildSplit(string name = "Mesh", int maxVertices = 65536)
    {
        var result = new List<Mesh>();
        int start = 0;
        int parts = _partStarts.Count;
        int p = 0;
        while (start < VertexCount)
        {
            // Extend the chunk part by part while it stays under the limit.
            int end = p + 1 < parts ? _partStarts[p + 1] : VertexCount;
            p++;
            while (p < parts)
            {
                int next = p + 1 < parts ? _partStarts[p + 1] : VertexCount;
                if (next - start > maxVertices) break;
                end = next;
                p++;
            }
            var (indices, subs) = Flatten(start, end);
            var mesh = new Mesh(result.Count == 0 ? name : $"{name} {result.Count + 1}");
            mesh.SetData(_pos.GetRange(start, end - start).ToArray(), indices, _nrm.GetRange(start, end - start).ToArray(),
                _col.GetRange(start, end - start).ToArray(), _uv.GetRange(start, end - start).ToArray(), subs);
            result.Add(mesh);
            start = end;
        }
        return result;
    }

    private (int[] indices, SubMesh[] subs) Flatten(int vStart, int vEnd)
    {
        var indices = new List<int>();
        var subs = new SubMesh[_tris.Count];
        for (int s = 0; s < _tris.Count; s++)
        {
            int from = indices.Count;
            var list = _tris[s];
            for (int t = 0; t + 2 < list.Count; t += 3)
            {
                int a = list[t];
                if (a < vStart || a >= vEnd) continue;
                indices.Add(a - vStart); indices.Add(list[t + 1] - vStart); indices.Add(list[t + 2] - vStart);
            }
            subs[s] = new SubMesh(from, indices.Count - from);
        }
        return (indices.ToArray(), subs);
    }

    // ---------- helpers ----------

    private void BeginPart() => _partStarts.Add(VertexCount);

    private Vector3 LocalToMesh(Vector3 p) => Vector3.Transform(p, _transform);
    private Vector3 MeshNormal(Vector3 n) => SafeNormalize(Vector3.TransformNormal(n, _normalMatrix));

    private int Vertex(Vector3 p, Vector3 n, Color c, Vector2 uv)
    {
        _pos.Add(Vector3.Transform(p, _transform));
        _nrm.Add(SafeNormalize(Vector3.TransformNormal(n, _normalMatrix)));
        _col.Add(c);
        _uv.Add(uv);
        return _pos.Count - 1;
    }

    private void Quad(int a, int b, int c, int d)
    {
        var list = _tris[_subMesh];
        if (_mirrored) { list.Add(a); list.Add(c); list.Add(b); list.Add(a); list.Add(d); list.Add(c); }
        else { list.Add(a); list.Add(b); list.Add(c); list.Add(a); list.Add(c); list.Add(d); }
    }

    /// <summary>A triangle turned so its front faces <paramref name="facing"/> (mesh space).</summary>
    private void Tri(int a, int b, int c, Vector3 facing)
    {
        var n = Vector3.Cross(_pos[b] - _pos[a], _pos[c] - _pos[a]);
        var list = _tris[_subMesh];
        list.Add(a);
        if (Vector3.Dot(n, facing) >= 0) { list.Add(b); list.Add(c); }
        else { list.Add(c); list.Add(b); }
    }

    /// <summary>A triangle facing away from <paramref name="inside"/>, dropped when it has no area.</summary>
    private void TriIfArea(int a, int b, int c, Vector3 inside)
    {
        var n = Vector3.Cross(_pos[b] - _pos[a], _pos[c] - _pos[a]);
        if (n.LengthSquared() < 1e-14f) return;
        var centroid = (_pos[a] + _pos[b] + _pos[c]) / 3f;
        Tri(a, b, c, centroid - inside);
    }

    private static Vector3 SafeNormalize(Vector3 v)
    {
        float l = v.Length();
        return l > 1e-12f ? v / l : Vector3.UnitY;
    }

    private static float SignedArea(IReadOnlyList<Vector2> poly)
    {
        float a = 0;
        for (int i = 0; i < poly.Count; i++)
        {
            var p = poly[i]; var q = poly[(i + 1) % poly.Count];
            a += p.X * q.Y - q.X * p.Y;
        }
        return a * 0.5f;
    }

    /// <summary>Ear clipping: triangles as index triples into the polygon.</summary>
    internal static List<int> Triangulate(IReadOnlyList<Vector2> poly)
    {
        var result = new List<int>();
        var idx = Enumerable.Range(0, poly.Count).ToList();
        float sign = SignedArea(poly) >= 0 ? 1 : -1;
        int guard = 0;
        while (idx.Count > 3 && guard++ < poly.Count * poly.Count)
        {
            bool clipped = false;
            for (int i = 0; i < idx.Count; i++)
            {
                int ip = idx[(i + idx.Count - 1) % idx.Count], ic = idx[i], inx = idx[(i + 1) % idx.Count];
                var a = poly[ip]; var b = poly[ic]; var c = poly[inx];
                float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
                if (cross * sign <= 1e-9f) continue;
                bool inside = false;
                foreach (var j in idx)
                {
                    if (j == ip || j == ic || j == inx) continue;
                    if (InTriangle(poly[j], a, b, c)) { inside = true; break; }
                }
                if (inside) continue;
                result.Add(ip); result.Add(ic); result.Add(inx);
                idx.RemoveAt(i);
                clipped = true;
                break;
            }
            if (!clipped) break; // degenerate outline: fan the rest rather than loop
        }
        for (int i = 1; i + 1 < idx.Count; i++) { result.Add(idx[0]); result.Add(idx[i]); result.Add(idx[i + 1]); }
        return result;
    }

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d1 = (p.X - b.X) * (a.Y - b.Y) - (a.X - b.X) * (p.Y - b.Y);
        float d2 = (p.X - c.X) * (b.Y - c.Y) - (b.X - c.X) * (p.Y - c.Y);
        float d3 = (p.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (p.Y - a.Y);
        bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }
}
