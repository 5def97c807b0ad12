/*
 * Turns a capsule given in node space into one Jitter capsule, or a sphere when no straight part
 * is left; setters call ShapeChanged so a collider in a world picks up the new values.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Kerbside.Engine.Physics;

/// <summary>A capsule of <see cref="Radius"/> and total <see cref="Height"/> along the node's axis <see cref="Direction"/> (0 X, 1 Y, 2 Z).</summary>
public class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f, _height = 2f;
    private int _direction = 1;

    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }
    public float Radius { get => _radius; set { _radius = value; ShapeChanged(); } }
    public float Height { get => _height; set { _height = value; ShapeChanged(); } }
    public int Direction { get => _direction; set { _direction = Math.Clamp(value, 0, 2); ShapeChanged(); } }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var s = Abs(scale);
        float along = _direction switch { 0 => s.X, 2 => s.Z, _ => s.Y };
        // The cross-section has to stay round, so the larger sideways scale wins: scale (2, 1, 3)
        // along Y gives 3.
        float across = _direction switch { 0 => MathF.Max(s.Y, s.Z), 2 => MathF.Max(s.X, s.Y), _ => MathF.Max(s.X, s.Z) };
        float r = MathF.Max(1e-3f, MathF.Abs(_radius) * across);
        // Height includes both round caps, so it is never less than 2r.
        float h = MathF.Max(2 * r, MathF.Abs(_height) * along);
        // The capsule primitive lies along Y.
        var axis = _direction switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2),
            _ => Quaternion.Identity,
        };
        var t = position + Vector3.Transform(_center * scale, rotation);
        // CapsuleShape takes only the straight part: at scale 1, radius 0.5 and height 2 leave 1,
        // while height 0.6 is raised to 1 and leaves 0, a sphere.
        var shape = h - 2 * r < 1e-4f ? (RigidBodyShape)new SphereShape(r) : new CapsuleShape(r, h - 2 * r);
        // The product turns the shape onto its axis first, then by the node's rotation.
        into.Add(new ColliderShape(this, shape, t.ToJ(), (rotation * axis).ToJMatrix()));
    }
}
