/*
 * Box arithmetic on a centre and half extents, where each operation returns a new value. Growing a
 * box goes through min and max corners and back, so start from Empty and keep the result of each
 * Encapsulate call.
 */
using System.Numerics;

namespace Kerbside.Engine.Rendering;

/// <summary>An axis-aligned box given by its centre and half extents.</summary>
public record struct Bounds(Vector3 Center, Vector3 Extents)
{
    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, (max - min) * 0.5f);

    /// <summary>An empty box that <see cref="Encapsulate(Vector3)"/> turns into the first point.</summary>
    public static Bounds Empty => new(Vector3.Zero, new Vector3(float.NegativeInfinity));

    /// <summary>
    /// One negative extent is enough; a single point has zero extents and is not empty.
    /// </summary>
    public readonly bool IsEmpty => Extents.X < 0 || Extents.Y < 0 || Extents.Z < 0;
    public readonly Vector3 Size => Extents * 2;
    public readonly Vector3 Min => Center - Extents;
    public readonly Vector3 Max => Center + Extents;

    public readonly Bounds Encapsulate(Vector3 p) =>
        IsEmpty ? new Bounds(p, Vector3.Zero) : FromMinMax(Vector3.Min(Min, p), Vector3.Max(Max, p));

    /// <summary>
    /// Two empty boxes give this one back, keeping infinite corners out of FromMinMax, where their
    /// sum would be NaN.
    /// </summary>
    public readonly Bounds Encapsulate(Bounds b) =>
        b.IsEmpty ? this : IsEmpty ? b : FromMinMax(Vector3.Min(Min, b.Min), Vector3.Max(Max, b.Max));

    public readonly bool Contains(Vector3 p) =>
        !IsEmpty && p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    /// <summary>
    /// Boxes that only touch count as intersecting.
    /// </summary>
    public readonly bool Intersects(Bounds o) =>
        !IsEmpty && !o.IsEmpty &&
        MathF.Abs(Center.X - o.Center.X) <= Extents.X + o.Extents.X &&
        MathF.Abs(Center.Y - o.Center.Y) <= Extents.Y + o.Extents.Y &&
        MathF.Abs(Center.Z - o.Center.Z) <= Extents.Z + o.Extents.Z;

    /// <summary>The axis-aligned box around this box after a transform (row-vector matrix).</summary>
    public readonly Bounds Transform(Matrix4x4 m)
    {
        // Infinite extents times a zero matrix element would give NaN.
        if (IsEmpty) return this;
        var c = Vector3.Transform(Center, m);
        // Absolute values stop rotated axes cancelling: a quarter turn about Z makes extents (2,
        // 1, 1) into (1, 2, 1).
        var e = new Vector3(
            MathF.Abs(m.M11) * Extents.X + MathF.Abs(m.M21) * Extents.Y + MathF.Abs(m.M31) * Extents.Z,
            MathF.Abs(m.M12) * Extents.X + MathF.Abs(m.M22) * Extents.Y + MathF.Abs(m.M32) * Extents.Z,
            MathF.Abs(m.M13) * Extents.X + MathF.Abs(m.M23) * Extents.Y + MathF.Abs(m.M33) * Extents.Z);
        return new Bounds(c, e);
    }
}
