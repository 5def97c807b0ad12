using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Kerbside.Engine.Physics;

/// <summary>A primitive placed in its body's frame, remembering the collider it came from.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider owner, RigidBodyShape shape, in JVector translation, in JMatrix rotation)
        : base(shape, translation, rotation) => Owner = owner;

    public readonly Collider Owner;
}

/// <summary>One triangle of a mesh collider; stays a <see cref="TriangleShape"/> so the edge filter still sees it.</summary>
internal sealed class MeshTriangleShape : TriangleShape
{
    public MeshTriangleShape(Collider owner, TriangleMesh mesh, int index) : base(mesh, index) => Owner = owner;

    public readonly Collider Owner;

    /// <summary>
    /// Front faces only, as before, but a ray down a shared edge (the diagonal of a road quad under a
    /// wheel) counts for the triangles on both sides instead of slipping between them.
    /// </summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        const float edge = 1e-5f;
        ref readonly var tri = ref Mesh.Indices[Index];
        var vs = Mesh.Vertices;
        var a = vs[tri.IndexA];
        var e1 = vs[tri.IndexB] - a;
        var e2 = vs[tri.IndexC] - a;
        normal = tri.Normal;
        lambda = 0;
        if (JVector.Dot(direction, normal) >= 0) return false;
        var p = JVector.Cross(direction, e2);
        float det = JVector.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        var t = origin - a;
        float u = JVector.Dot(t, p) * inv;
        if (u < -edge || u > 1f + edge) return false;
        var q = JVector.Cross(t, e1);
        float v = JVector.Dot(direction, q) * inv;
        if (v < -edge || u + v > 1f + edge) return false;
        lambda = JVector.Dot(e2, q) * inv;
        return lambda >= 0;
    }
}
