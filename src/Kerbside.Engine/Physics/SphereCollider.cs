/*
 * Turns a local centre and radius into one physics sphere, placed by the pose and scale passed in;
 * both setters call ShapeChanged.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Kerbside.Engine.Physics;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Center"/> (scaled by the node's largest scale).</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }
    public float Radius { get => _radius; set { _radius = value; ShapeChanged(); } }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        // The floor keeps the radius above zero: a radius of 0 becomes 0.001.
        float r = MathF.Max(1e-3f, MathF.Abs(_radius) * MaxAbs(scale));
        // Scaling before rotating stretches the offset along unrotated axes.
        var t = position + Vector3.Transform(_center * scale, rotation);
        into.Add(new ColliderShape(this, new SphereShape(r), t.ToJ(), rotation.ToJMatrix()));
    }
}
