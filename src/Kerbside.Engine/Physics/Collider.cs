using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;

namespace Kerbside.Engine.Physics;

/// <summary>
/// A collision volume on a node. The colliders on a <see cref="PhysicsBody"/>'s node and below it form
/// that body; a collider with no body above it is static (it still follows its node when the node is
/// moved). A trigger never pushes anything: it reports overlaps through OnTriggerEnter/Stay/Exit.
/// Colliders take their node's pose, scale and layer.
/// </summary>
public abstract class Collider : Behaviour
{
    private static int _nextId;
    private bool _isTrigger;

    internal readonly int Id = Interlocked.Increment(ref _nextId);
    internal PhysicsWorld? World;
    internal readonly List<RigidBodyShape> Shapes = new();
    /// <summary>The body of its own that a static collider sits on.</summary>
    internal RigidBody? StaticBody;
    internal int SeenVersion = -1;
    internal Vector3 SeenScale;
    internal Vector3 RelPosition;
    internal Quaternion RelRotation = Quaternion.Identity;
    internal int StaticSlot = -1, TriggerSlot = -1;
    internal int QueryStamp;

    /// <summary>A trigger reports overlaps and never pushes.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            World?.OnColliderChanged(this, triggerChanged: true);
        }
    }

    /// <summary>The node's layer (0–31).</summary>
    public int Layer => Node.Layer;

    /// <summary>The body this collider belongs to; null for a static collider.</summary>
    public PhysicsBody? AttachedBody { get; internal set; }

    /// <summary>True while the collider takes part in the simulation and in queries.</summary>
    public bool IsInWorld => World != null;

    /// <summary>World-space box around the collider (an empty box at the node's position while it is off).</summary>
    public Bounds Bounds
    {
        get
        {
            if (Shapes.Count == 0) return new Bounds(Node.Position, Vector3.Zero);
            var b = Shapes[0].WorldBoundingBox;
            for (int i = 1; i < Shapes.Count; i++) Jitter2.LinearMath.JBoundingBox.CreateMerged(b, Shapes[i].WorldBoundingBox, out b);
            return Bounds.FromMinMax(b.Min.ToN(), b.Max.ToN());
        }
    }

    /// <summary>The node the game treats as "what was hit": the body's node, or the collider's own.</summary>
    public SceneNode OwnerNode => AttachedBody != null ? AttachedBody.Node : Node;

    protected internal override void OnEnable() => PhysicsWorld.Of(Scene).AddCollider(this);

    // Still enabled on an active node means it is being destroyed (or its scene unloaded): its exits
    // wait for the next step, so nobody hears them from a scene that is going away.
    protected internal override void OnDisable() => World?.RemoveCollider(this, destroyed: Enabled && Node.ActiveInHierarchy);

    /// <summary>Rebuilds the collider's shapes after a size or shape change.</summary>
    protected void ShapeChanged() => World?.OnColliderChanged(this, triggerChanged: false);

    /// <summary>
    /// Adds this collider's shapes to <paramref name="into"/>, placed in a body frame where the collider's
    /// node sits at <paramref name="position"/> with <paramref name="rotation"/> and has world scale
    /// <paramref name="scale"/>.
    /// </summary>
    internal abstract void BuildShapes(List<RigidBodyShape> into, Vector3 position, Quaternion rotation, Vector3 scale);

    internal static Vector3 Abs(Vector3 v) => Vector3.Abs(v);
    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
