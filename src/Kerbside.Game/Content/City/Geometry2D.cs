/*
 * Computes areas, containment, insets, ray hits, overlaps and distances for plan polygons and
 * oriented rectangles. Polygons are rings whose last point joins back to the first by index
 * wrap-around, so the first point is not repeated. The winding order matters to SignedArea and
 * Inset but not to Contains. PlanRect has its own frame, X along Axis and Y along Side, and
 * ToLocal brings points into it for PlanRect.Contains and RayRect. The projections give true
 * distances only while Axis has unit length.
 */
using System.Numerics;

namespace Kerbside.Game.Content;

/// <summary>Plan geometry (x east, y north) for laying out the town.</summary>
public static class Geometry2D
{
    /// <summary>
    /// Positive when b lies counter-clockwise of a, and zero when they are parallel: (1, 0) with
    /// (0, 1) gives 1.
    /// </summary>
    public static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>Positive for counter-clockwise rings.</summary>
    public static float SignedArea(IReadOnlyList<Vector2> poly)
    {
        float a = 0;
        for (int i = 0; i < poly.Count; i++) a += Cross(poly[i], poly[(i + 1) % poly.Count]);
        return a / 2;
    }

    public static bool Contains(IReadOnlyList<Vector2> poly, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = poly.Count - 1; i < poly.Count; j = i++)
        {
            var a = poly[i]; var b = poly[j];
            // The strict comparison on Y counts a corner shared by two edges once and skips
            // horizontal edges, so the division never meets a zero. Each edge crossed to the right
            // of p flips the answer, and an odd count means inside.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    /// <summary>Drops corners where the ring goes straight on.</summary>
    public static List<Vector2> WithoutStraightCorners(IReadOnlyList<Vector2> poly)
    {
        var r = new List<Vector2>();
        for (int i = 0; i < poly.Count; i++)
        {
            var prev = poly[(i - 1 + poly.Count) % poly.Count];
            var next = poly[(i + 1) % poly.Count];
            var d1 = Vector2.Normalize(poly[i] - prev);
            var d2 = Vector2.Normalize(next - poly[i]);
            // The dot product keeps a corner where the ring doubles back on itself, because its
            // cross product is near zero too.
            if (MathF.Abs(Cross(d1, d2)) > 1e-4f || Vector2.Dot(d1, d2) < 0) r.Add(poly[i]);
        }
        return r;
    }

    /// <summary>A counter-clockwise ring moved inwards by <paramref name="d"/> on every side (mitred corners).</summary>
    public static Vector2[] Inset(IReadOnlyList<Vector2> poly, float d)
    {
        int n = poly.Count;
        var r = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            var a0 = poly[(i - 1 + n) % n]; var a1 = poly[i]; var a2 = poly[(i + 1) % n];
            var e1 = Vector2.Normalize(a1 - a0); var e2 = Vector2.Normalize(a2 - a1);
            var n1 = new Vector2(-e1.Y, e1.X); var n2 = new Vector2(-e2.Y, e2.X);
            var p1 = a0 + n1 * d; var p2 = a1 + n2 * d;
            float den = Cross(e1, e2);
            // Parallel sides have no single meeting point, so the corner just moves along the
            // normal.
            if (MathF.Abs(den) < 1e-6f) { r[i] = a1 + n1 * d; continue; }
            // The new corner is where the two shifted side lines meet. For a square of side 10 and
            // d = 1, the corner (0, 0) has p1 = (1, 10), p2 = (0, 1) and t = 9, which gives (1,
            // 1).
            float t = Cross(p2 - p1, e2) / den;
            r[i] = p1 + e1 * t;
        }
        return r;
    }

    /// <summary>Distance along a ray to where it first enters a rectangle, or null; a ray starting inside does not hit it.</summary>
    public static float? RayRect(Vector2 origin, Vector2 dir, PlanRect r, float maxDist)
    {
        var o = r.ToLocal(origin);
        var d = new Vector2(Vector2.Dot(dir, r.Axis), Vector2.Dot(dir, r.Side));
        if (MathF.Abs(o.X) <= r.HalfLength && MathF.Abs(o.Y) <= r.HalfWidth) return null;
        // Both limits count in lengths of dir, so the result is a distance only for a unit dir.
        // Starting at 0 rules out rectangles behind the origin.
        float tmin = 0, tmax = maxDist;
        for (int k = 0; k < 2; k++)
        {
            float oo = k == 0 ? o.X : o.Y, dd = k == 0 ? d.X : d.Y, h = k == 0 ? r.HalfLength : r.HalfWidth;
            if (MathF.Abs(dd) < 1e-9f) { if (MathF.Abs(oo) > h) return null; continue; }
            float t1 = (-h - oo) / dd, t2 = (h - oo) / dd;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tmin = MathF.Max(tmin, t1); tmax = MathF.Min(tmax, t2);
            if (tmin > tmax) return null;
        }
        return tmin;
    }

    /// <summary>Whether two rectangles overlap (separating axes).</summary>
    public static bool Overlap(PlanRect a, PlanRect b, float clearance = 0)
    {
        Span<Vector2> axes = stackalloc Vector2[4] { a.Axis, a.Side, b.Axis, b.Side };
        foreach (var ax in axes)
        {
            float ca = Vector2.Dot(a.Centre, ax), cb = Vector2.Dot(b.Centre, ax);
            float ra = a.HalfLength * MathF.Abs(Vector2.Dot(a.Axis, ax)) + a.HalfWidth * MathF.Abs(Vector2.Dot(a.Side, ax));
            float rb = b.HalfLength * MathF.Abs(Vector2.Dot(b.Axis, ax)) + b.HalfWidth * MathF.Abs(Vector2.Dot(b.Side, ax));
            // One separating axis is enough to decide. Rectangles that just touch count as
            // overlapping, and a positive clearance also reports pairs closer than that.
            if (MathF.Abs(ca - cb) > ra + rb + clearance) return false;
        }
        return true;
    }

    public static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        // The clamp keeps the nearest point between a and b; when a and b coincide, t is 0 and the
        // distance is to a.
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-9f), 0, 1);
        return Vector2.Distance(p, a + ab * t);
    }
}

/// <summary>An oriented rectangle in plan: centre, unit long axis, half sizes along it and across.</summary>
public readonly record struct PlanRect(Vector2 Centre, Vector2 Axis, float HalfLength, float HalfWidth)
{
    public Vector2 Side => new(-Axis.Y, Axis.X);
    public float Yaw => RoadGraph.YawOf(Axis);

    public static PlanRect Between(Vector2 a, Vector2 b, float halfWidth)
    {
        var d = b - a;
        float len = d.Length();
        // Points that coincide have no direction, so the axis falls back to north and the length
        // stays near zero.
        return new PlanRect((a + b) / 2, len > 1e-6f ? d / len : Vector2.UnitY, len / 2, halfWidth);
    }

    public Vector2 ToLocal(Vector2 p)
    {
        var q = p - Centre;
        return new Vector2(Vector2.Dot(q, Axis), Vector2.Dot(q, Side));
    }

    public bool Contains(Vector2 p, float margin = 0)
    {
        var l = ToLocal(p);
        return MathF.Abs(l.X) <= HalfLength + margin && MathF.Abs(l.Y) <= HalfWidth + margin;
    }

    public Vector2[] Corners()
    {
        var a = Axis * HalfLength; var s = Side * HalfWidth;
        // Counter-clockwise order, as Inset and a positive SignedArea need.
        return new[] { Centre - a - s, Centre + a - s, Centre + a + s, Centre - a + s };
    }
}
