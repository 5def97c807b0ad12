using System.Numerics;
using Kerbside.Engine.Rendering;

namespace Kerbside.Desktop;

/// <summary>The six planes of a camera's view volume, for throwing away what it cannot see.</summary>
internal readonly struct Frustum
{
    private readonly Vector4 _l, _r, _b, _t, _n, _f;

    /// <summary>From a world-to-clip matrix (row vectors, depth 0..1 as the left-handed factories make it).</summary>
    public Frustum(Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _l = c4 + c1; _r = c4 - c1; _b = c4 + c2; _t = c4 - c2; _n = c3; _f = c4 - c3;
    }

    public bool Intersects(Bounds b)
    {
        if (b.IsEmpty) return false;
        return Inside(_l, b) && Inside(_r, b) && Inside(_b, b) && Inside(_t, b) && Inside(_n, b) && Inside(_f, b);
    }

    public bool Intersects(Vector3 centre, float radius)
    {
        return Dist(_l) && Dist(_r) && Dist(_b) && Dist(_t) && Dist(_n) && Dist(_f);
        bool Dist(Vector4 p) => p.X * centre.X + p.Y * centre.Y + p.Z * centre.Z + p.W >= -radius * new Vector3(p.X, p.Y, p.Z).Length();
    }

    private static bool Inside(Vector4 p, Bounds b)
    {
        // The box corner farthest along the plane's normal.
        var c = b.Center; var e = b.Extents;
        float d = p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W + MathF.Abs(p.X) * e.X + MathF.Abs(p.Y) * e.Y + MathF.Abs(p.Z) * e.Z;
        return d >= 0;
    }
}
