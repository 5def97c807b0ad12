/*
 * Turns a box given in node space into one Jitter box shape; each setter calls ShapeChanged, which
 * has an effect only while the collider is in a world.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Kerbside.Engine.Physics;

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/>, in the node's frame.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center, _size = Vector3.One;

    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }
    public Vector3 Size { get => _size; set { _size = value; ShapeChanged(); } }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        // Abs keeps a mirrored (negative) scale from giving negative extents, and the floor leaves
        // a flattened side 0.001 thick.
        var size = Vector3.Max(Abs(_size * scale), new Vector3(1e-3f));
        var t = position + Vector3.Transform(_center * scale, rotation);
        into.Add(new ColliderShape(this, new BoxShape(size.ToJ()), t.ToJ(), rotation.ToJMatrix()));
    }
}
