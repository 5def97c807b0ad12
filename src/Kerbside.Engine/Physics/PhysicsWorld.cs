/*
 * Binds a scene's nodes, bodies and colliders to one Jitter world and keeps the two sides in step.
 * A collider either lends its shapes to the nearest body at or above its node or gets a static
 * rigid body of its own, and it switches between the two as bodies come and go or nodes are
 * re-parented. Adding, removing and reshaping all end in RebuildBody or BuildStatic, which also
 * record in _owners the collider behind each shape id for the filters and contact code. Node
 * transform versions tell each fixed step what moved since it last looked. Poses go from nodes to
 * the world before the step, and back to nodes for dynamic bodies after it.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Kerbside.Engine.Core;

namespace Kerbside.Engine.Physics;

/// <summary>
/// The physics of one scene. Each fixed step, after every behaviour's FixedUpdate: static colliders and
/// kinematic bodies take their nodes' poses, the world steps (suspension wheels inside its sub-steps),
/// dynamic bodies write their poses back to their nodes, and then the trigger and contact events go out.
/// </summary>
public sealed partial class PhysicsWorld : ISceneSystem
{
    /// <summary>A kinematic body further than this from its node in one step jumps instead of sweeping.</summary>
    private const float TeleportDistance = 5f;
    /// <summary>
    /// The same rule for turning: more than a quarter turn (about 1.57 rad) in one step is a jump.
    /// </summary>
    private const float TeleportAngle = MathF.PI / 2;

    /// <summary>
    /// Unordered: removal moves the last entry into the freed slot, so each entry's stored slot
    /// (BodySlot, StaticSlot, TriggerSlot) must match its index in its list.
    /// </summary>
    private readonly List<PhysicsBody> _bodies = new();
    private readonly List<Collider> _statics = new();
    private readonly List<Collider> _triggers = new();
    /// <summary>
    /// Shape id to collider. An entry has to go before its shape is dropped from Collider.Shapes,
    /// because that list is where ForgetShapes finds the ids.
    /// </summary>
    private readonly Dictionary<ulong, Collider> _owners = new();
    /// <summary>
    /// Shared by AddBody and SyncColliders to avoid allocating. It must be empty between uses:
    /// SyncColliders adds to it without clearing first.
    /// </summary>
    private readonly List<Collider> _colliderScratch = new();
    /// <summary>
    /// One row per layer; bit n of row m is set when layers m and n push each other. Both rows of a
    /// pair are written together, so reading either one is enough.
    /// </summary>
    private readonly uint[] _layerCollides = new uint[32];
    private bool _disposed;

    private PhysicsWorld(Scene scene)
    {
        Scene = scene;
        J = new World { SubstepCount = 1, Gravity = new JVector(0, -9.81f, 0) };
        J.BroadPhaseFilter = new PairFilter(this);
        // The argument is read before the property is set, so the new filter wraps the one Jitter
        // installed by default.
        J.NarrowPhaseFilter = new ContactFilter(this, J.NarrowPhaseFilter);
        J.PreSubStep += OnPreSubStep;
        // All bits set: at first each layer collides with all 32, itself included.
        Array.Fill(_layerCollides, uint.MaxValue);
        InitQueries();
    }

    internal readonly World J;

    public Scene Scene { get; }

    /// <summary>The scene's physics world, made on first use.</summary>
    public static PhysicsWorld Of(Scene scene) => scene.GetService(static s => new PhysicsWorld(s));

    int ISceneSystem.Order => 0;

    public Vector3 Gravity
    {
        get => J.Gravity.ToN();
        set => J.Gravity = value.ToJ();
    }

    /// <summary>Solver passes (velocity, position) per sub-step.</summary>
    public (int velocity, int position) SolverIterations
    {
        get => J.SolverIterations;
        set => J.SolverIterations = value;
    }

    /// <summary>Physics steps taken so far.</summary>
    public int StepCount { get; private set; }

    public int BodyCount => _bodies.Count;
    public int StaticColliderCount => _statics.Count;
    public int TriggerCount => _triggers.Count;

    /// <summary>Whether colliders on these two layers push each other (triggers are not affected); takes effect at once.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        // The cast turns a negative layer into a huge number (-1 becomes 4294967295), so one
        // comparison checks both ends of the range.
        if ((uint)layerA > 31 || (uint)layerB > 31) throw new ArgumentOutOfRangeException(nameof(layerA), "layers are 0–31");
        // For layers 3 and 5, row 3 loses bit 5 and row 5 loses bit 3; the other bits stay as they
        // were.
        if (ignore) { _layerCollides[layerA] &= ~(1u << layerB); _layerCollides[layerB] &= ~(1u << layerA); }
        else { _layerCollides[layerA] |= 1u << layerB; _layerCollides[layerB] |= 1u << layerA; }
        // Contacts already made between them end now; the filters keep new ones from forming.
        var stale = new List<Arbiter>();
        // Contacts are gathered first and removed afterwards, since removing one changes the
        // contact sets being walked here. A contact between two listed bodies turns up under both,
        // hence the Contains check.
        foreach (var b in _bodies)
        {
            foreach (var arbiter in b.J!.Contacts)
            {
                ref var cd = ref arbiter.Handle.Data;
                var c1 = OwnerOfShape(cd.Key.Key1);
                var c2 = OwnerOfShape(cd.Key.Key2);
                if (c1 != null && c2 != null && !PairMayTouch(c1, c2) && !stale.Contains(arbiter)) stale.Add(arbiter);
            }
        }
        foreach (var arbiter in stale)
        {
            // Both sides are woken so that a body asleep on the other starts to fall once its
            // support no longer counts.
            arbiter.Body1.SetActivationState(true);
            arbiter.Body2.SetActivationState(true);
            J.Remove(arbiter);
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB) => (_layerCollides[layerA] & (1u << layerB)) == 0;

    /// <summary>
    /// Finds the collider from the proxy's own type without touching _owners. Null means a shape
    /// that no collider made, and both filters let such a shape through.
    /// </summary>
    internal static Collider? OwnerOf(IDynamicTreeProxy? proxy) => proxy switch
    {
        ColliderShape c => c.Owner,
        MeshTriangleShape m => m.Owner,
        _ => null,
    };

    internal Collider? OwnerOfShape(ulong shapeId) => _owners.TryGetValue(shapeId, out var c) ? c : null;

    // ---------- bodies ----------

    internal void AddBody(PhysicsBody b)
    {
        // Adding twice, or adding after disposal, does nothing.
        if (_disposed || b.World != null) return;
        var rb = J.CreateRigidBody();
        rb.Tag = b;
        rb.Damping = (0f, 0f);
        rb.Friction = b.Friction;
        rb.Restitution = b.Restitution;
        // J and World must be set before the collider search below, because FindBody only accepts
        // bodies that have both.
        b.J = rb;
        b.World = this;
        b.BodySlot = _bodies.Count;
        _bodies.Add(b);
        // The rigid body's origin is the centre of mass, not the node, so each pose passed across
        // adds the rotated CenterOfMass. RebuildBody sets the pose again once the centre has been
        // worked out.
        rb.Position = (b.Node.Position + Vector3.Transform(b.CenterOfMass, b.Node.Rotation)).ToJ();
        rb.Orientation = b.Node.Rotation.ToJ();
        UpdateMotionType(b);
        if (b.FreezeRotation) rb.AllowedMotion = MotionAxes.Linear;

        // Colliders already in the world whose nearest body is now this one move over to it.
        _colliderScratch.Clear();
        b.Node.CollectInChildren(_colliderScratch);
        foreach (var c in _colliderScratch)
        {
            // Skips colliders that are not in this world, are already on this body, or have a
            // nearer body between them and this node.
            if (c.World != this || c.AttachedBody == b || FindBody(c.Node) != b) continue;
            var old = c.AttachedBody;
            // The old body is rebuilt without the collider, so its mass distribution and shapes no
            // longer include it. The new body is rebuilt once, after the loop, for all newcomers
            // together.
            if (old != null) { old.Colliders.Remove(c); RebuildBody(old); }
            else DestroyStatic(c);
            c.AttachedBody = b;
            b.Colliders.Add(c);
        }
        _colliderScratch.Clear();
        RebuildBody(b);
        // Velocities kept by RemoveBody come back here, so switching a dynamic body off and on
        // does not stop it. A kinematic body gets its velocity from its node's movement instead.
        if (!b.IsKinematic)
        {
            rb.Velocity = b.StoredVelocity.ToJ();
            rb.AngularVelocity = b.StoredAngularVelocity.ToJ();
        }
        b.SeenVersion = b.Node.TransformVersion;
        AttachWheels(b);
    }

    internal void RemoveBody(PhysicsBody b)
    {
        if (b.World != this || b.J == null) return;
        // Must run while the rigid body still exists, as the velocities are lost with it.
        b.RememberVelocities();
        var rb = b.J;
        foreach (var c in b.Colliders) ForgetShapes(c);
        rb.ClearShapes(MassInertiaUpdateMode.Preserve);
        J.Remove(rb);
        b.J = null;
        b.World = null;
        // The last body takes the freed slot. When the removed body is itself the last, it is
        // written over itself and then dropped, and its slot still ends as -1.
        int slot = b.BodySlot;
        var last = _bodies[^1];
        _bodies[slot] = last; last.BodySlot = slot;
        _bodies.RemoveAt(_bodies.Count - 1);
        b.BodySlot = -1;
        DetachWheels(b);

        // Its colliders fall to the next body up, or become static.
        var orphans = b.Colliders.ToArray();
        // World and J are already null here, so FindBody passes over this body and finds the next
        // one up.
        b.Colliders.Clear();
        foreach (var c in orphans)
        {
            c.AttachedBody = null;
            if (c.World != this) continue;
            var nb = FindBody(c.Node);
            if (nb != null) { c.AttachedBody = nb; nb.Colliders.Add(c); RebuildBody(nb); }
            else BuildStatic(c);
        }
    }

    /// <summary>The nearest enabled body at or above the node.</summary>
    private PhysicsBody? FindBody(SceneNode node)
    {
        // The search starts at the node itself. A body counts only while it is registered in this
        // world, so a switched-off one is passed over and the search goes on upwards.
        for (var n = node; n != null; n = n.Parent)
        {
            var bs = n.Behaviours;
            for (int i = 0; i < bs.Count; i++)
                if (bs[i] is PhysicsBody pb && pb.World == this && pb.J != null) return pb;
        }
        return null;
    }

    internal void UpdateMotionType(PhysicsBody b)
    {
        var rb = b.J;
        if (rb == null) return;
        var want = b.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (rb.MotionType != want)
        {
            rb.MotionType = want;
            if (want == MotionType.Dynamic) UpdateMass(b);
        }
        // A body on wheels gets its weight from the wheel solver, inside the tyre solve.
        rb.AffectedByGravity = b.UseGravity && b.Wheels.Count == 0;
        // Wakes the body, so that a sleeping one reacts to the new motion type or gravity setting.
        rb.SetActivationState(true);
    }

    /// <summary>
    /// Adds up the inertia of the solid shapes at their own masses, then scales the sum so the
    /// total equals b.Mass. With shape masses of 2 in all and a body mass of 1200, the inertia is
    /// multiplied by 600. Triggers and mesh triangles add nothing. The shapes must already be
    /// shifted to the centre of mass, which RebuildBody does before calling this.
    /// </summary>
    internal void UpdateMass(PhysicsBody b)
    {
        var rb = b.J;
        if (rb == null) return;
        // The wheels share out the weight again.
        b.WheelsDirty = true;
        var inertia = JSymmetricMatrix.Zero;
        float total = 0;
        foreach (var c in b.Colliders)
        {
            if (c.IsTrigger) continue;
            foreach (var s in c.Shapes)
            {
                if (s is MeshTriangleShape) continue;
                s.CalculateMassInertia(out var si, out _, out var m);
                inertia = JSymmetricMatrix.Add(inertia, si);
                total += m;
            }
        }
        // With no solid shape to measure, the division would fail, so each axis gets 0.4 times the
        // mass: 480 for a mass of 1200.
        if (total <= 1e-9f) { rb.SetMassInertia(JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, b.Mass * 0.4f), b.Mass); return; }
        rb.SetMassInertia(JSymmetricMatrix.Multiply(inertia, b.Mass / total), b.Mass);
    }

    /// <summary>Rebuilds every shape of a body from its colliders' current poses and sizes.</summary>
    internal void RebuildBody(PhysicsBody b)
    {
        var rb = b.J;
        if (rb == null || _disposed) return;
        // The ids go first, while the shape lists still hold them; then the rigid body lets go of
        // its shapes. Preserve leaves mass and inertia alone until UpdateMass sets them at the
        // end.
        foreach (var c in b.Colliders) ForgetShapes(c);
        rb.ClearShapes(MassInertiaUpdateMode.Preserve);

        var node = b.Node;
        var bodyPos = node.Position;
        var bodyRot = node.Rotation;
        var inv = Quaternion.Inverse(bodyRot);
        foreach (var c in b.Colliders)
        {
            // Poses are stored relative to the body's node, along with the version and scale they
            // were built from. SyncColliders compares against these to decide whether the body
            // needs reshaping.
            c.RelRotation = Quaternion.Normalize(inv * c.Node.Rotation);
            c.RelPosition = Vector3.Transform(c.Node.Position - bodyPos, inv);
            c.SeenVersion = c.Node.TransformVersion;
            c.SeenScale = c.Node.LossyScale;
            c.BuildShapes(c.Shapes, c.RelPosition, c.RelRotation, c.SeenScale);
        }

        // The mass-weighted mean of the solid shapes' centres, in the node's frame. Masses of 1 at
        // x = 0 and 3 at x = 2 give x = 1.5.
        if (b.AutoCenterOfMass)
        {
            Vector3 sum = Vector3.Zero;
            float total = 0;
            foreach (var c in b.Colliders)
            {
                if (c.IsTrigger) continue;
                foreach (var s in c.Shapes)
                {
                    if (s is MeshTriangleShape) continue;
                    s.CalculateMassInertia(out _, out var com, out var m);
                    sum += com.ToN() * m;
                    total += m;
                }
            }
            b.SetComputedCenterOfMass(total > 1e-9f ? sum / total : Vector3.Zero);
        }

        // Shapes move back by the centre of mass while the rigid body moves forward by it, so in
        // the world each shape stays where its collider's node puts it.
        var shift = b.CenterOfMass;
        if (shift != Vector3.Zero)
        {
            foreach (var c in b.Colliders)
            {
                // Mesh triangles have no Translation to adjust here, so they are built again at
                // the shifted position. Clearing the list directly is enough, as their ids are not
                // yet in _owners.
                if (c is MeshCollider)
                {
                    c.Shapes.Clear();
                    c.BuildShapes(c.Shapes, c.RelPosition - shift, c.RelRotation, c.SeenScale);
                    continue;
                }
                foreach (var s in c.Shapes)
                    if (s is ColliderShape cs) cs.Translation = (cs.Translation.ToN() - shift).ToJ();
            }
        }

        rb.Position = (bodyPos + Vector3.Transform(shift, bodyRot)).ToJ();
        rb.Orientation = bodyRot.ToJ();
        foreach (var c in b.Colliders)
        {
            foreach (var s in c.Shapes)
            {
                // Shapes are attached and registered only in their final form, after the shift.
                rb.AddShape(s, MassInertiaUpdateMode.Preserve);
                _owners[s.ShapeId] = c;
            }
        }
        UpdateMass(b);
        // The pose was just taken from the node, so SyncDynamic need not take it again.
        b.SeenVersion = node.TransformVersion;
    }

    // ---------- colliders ----------

    internal void AddCollider(Collider c)
    {
        if (_disposed || c.World != null) return;
        c.World = this;
        var body = FindBody(c.Node);
        if (body != null)
        {
            // The link is made on both sides before the rebuild, which reads the body's Colliders
            // list.
            c.AttachedBody = body;
            body.Colliders.Add(c);
            RebuildBody(body);
        }
        else BuildStatic(c);
        if (c.IsTrigger) AddTrigger(c);
    }

    internal void RemoveCollider(Collider c, bool destroyed = false)
    {
        if (c.World != this) return;
        // Kept in a local because the link is cleared below, while SendExitsFor still needs to
        // know which body the collider was on.
        var body = c.AttachedBody;
        if (body != null)
        {
            body.Colliders.Remove(c);
            c.AttachedBody = null;
            RebuildBody(body);
        }
        else DestroyStatic(c);
        RemoveTrigger(c);
        c.World = null;
        // Whoever was touching or inside it hears that it has gone: at once when it was switched off,
        // at the next step when it was destroyed.
        if (destroyed) QueueExitsFor(c);
        else SendExitsFor(c, body);
    }

    /// <summary>Moves a collider to another body, or to the static world when <paramref name="body"/> is null.</summary>
    private void Reattach(Collider c, PhysicsBody? body)
    {
        var old = c.AttachedBody;
        // Already in the right place. A collider with neither a body nor a static body goes on, so
        // that it gets one.
        if (old == body && (body != null || c.StaticBody != null)) return;
        if (old != null)
        {
            old.Colliders.Remove(c);
            c.AttachedBody = null;
            RebuildBody(old);
        }
        else DestroyStatic(c);
        if (body != null)
        {
            c.AttachedBody = body;
            body.Colliders.Add(c);
            RebuildBody(body);
        }
        else BuildStatic(c);
    }

    internal void OnColliderChanged(Collider c, bool triggerChanged)
    {
        if (c.World != this) return;
        if (triggerChanged)
        {
            // Pairs made under the old trigger setting no longer apply, so their exits go out
            // before the shapes are rebuilt.
            if (c.IsTrigger) AddTrigger(c); else RemoveTrigger(c);
            SendExitsFor(c, c.AttachedBody);
        }
        // A full rebuild also covers a changed trigger flag, since triggers are left out of mass
        // and centre of mass.
        if (c.AttachedBody != null) RebuildBody(c.AttachedBody);
        else { DestroyStatic(c); BuildStatic(c); }
    }

    /// <summary>
    /// Shapes are built at the origin without rotation, because the rigid body itself carries the
    /// node's pose; only scale is baked into them. A collider that yields no shapes still gets a
    /// body and a slot, so SyncStatics keeps following it.
    /// </summary>
    private void BuildStatic(Collider c)
    {
        var node = c.Node;
        var rb = J.CreateRigidBody();
        rb.Tag = c;
        rb.Position = node.Position.ToJ();
        rb.Orientation = node.Rotation.ToJ();
        rb.MotionType = MotionType.Static;
        rb.Friction = 0.5f;
        c.SeenVersion = node.TransformVersion;
        c.SeenScale = node.LossyScale;
        c.Shapes.Clear();
        c.BuildShapes(c.Shapes, Vector3.Zero, Quaternion.Identity, c.SeenScale);
        if (c.Shapes.Count > 0) rb.AddShapes(c.Shapes, MassInertiaUpdateMode.Preserve);
        foreach (var s in c.Shapes) _owners[s.ShapeId] = c;
        c.StaticBody = rb;
        c.StaticSlot = _statics.Count;
        _statics.Add(c);
    }

    private void DestroyStatic(Collider c)
    {
        // Does nothing for a collider that has no static body, so callers need not check.
        if (c.StaticBody == null) return;
        ForgetShapes(c);
        J.Remove(c.StaticBody);
        c.StaticBody = null;
        int slot = c.StaticSlot;
        var last = _statics[^1];
        _statics[slot] = last; last.StaticSlot = slot;
        _statics.RemoveAt(_statics.Count - 1);
        c.StaticSlot = -1;
    }

    /// <summary>
    /// Clears only the collider's side. The caller must also clear or remove the rigid body that
    /// holds the shapes.
    /// </summary>
    private void ForgetShapes(Collider c)
    {
        foreach (var s in c.Shapes) _owners.Remove(s.ShapeId);
        c.Shapes.Clear();
    }

    private void AddTrigger(Collider c)
    {
        // A slot of 0 or more means it is already listed, so a repeated call cannot add it twice.
        if (c.TriggerSlot >= 0) return;
        c.TriggerSlot = _triggers.Count;
        _triggers.Add(c);
    }

    private void RemoveTrigger(Collider c)
    {
        int slot = c.TriggerSlot;
        if (slot < 0) return;
        var last = _triggers[^1];
        _triggers[slot] = last; last.TriggerSlot = slot;
        _triggers.RemoveAt(_triggers.Count - 1);
        c.TriggerSlot = -1;
    }

    // ---------- the step ----------

    void ISceneSystem.FixedStep(float dt)
    {
        // A zero step would make SyncKinematic divide by zero.
        if (_disposed || dt <= 0) return;
        StepCount++;
        SyncStatics();
        SyncBodies(dt);
        BeforeVehicleStep(dt);
        // False keeps Jitter's work on the calling thread, so the filters and the sub-step
        // callback run there too.
        J.Step(dt, false);
        // Comes before the events, so their handlers see nodes at the poses just simulated.
        WriteBack();
        AfterVehicleStep();
        UpdateTriggers();
        UpdateContacts();
        DispatchEvents();
    }

    /// <summary>Static colliders whose node was moved, turned or scaled follow it.</summary>
    private void SyncStatics()
    {
        for (int i = 0; i < _statics.Count; i++)
        {
            var c = _statics[i];
            var node = c.Node;
            int v = node.TransformVersion;
            // An unchanged version means an unmoved node, which costs no more than this
            // comparison.
            if (v == c.SeenVersion) continue;
            c.SeenVersion = v;
            // Put under a body, it becomes part of that body.
            var nb = FindBody(node);
            if (nb != null)
            {
                Reattach(c, nb);
                // Reattaching moves the last static into this slot, so the index is visited again.
                // With five statics and i = 2, the one from slot 4 now sits in slot 2 and would
                // otherwise be missed.
                i--;
                continue;
            }
            var scale = node.LossyScale;
            var rb = c.StaticBody!;
            // Scale is part of the shapes, so they are made again; the rigid body and its slot are
            // kept.
            if (scale != c.SeenScale)
            {
                c.SeenScale = scale;
                ForgetShapes(c);
                rb.ClearShapes(MassInertiaUpdateMode.Preserve);
                c.BuildShapes(c.Shapes, Vector3.Zero, Quaternion.Identity, scale);
                if (c.Shapes.Count > 0) rb.AddShapes(c.Shapes, MassInertiaUpdateMode.Preserve);
                foreach (var s in c.Shapes) _owners[s.ShapeId] = c;
            }
            var p = node.Position.ToJ();
            var q = node.Rotation.ToJ();
            if (rb.Position != p) rb.Position = p;
            if (rb.Orientation != q) rb.Orientation = q;
        }
    }

    private void SyncBodies(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            var rb = b.J!;
            var node = b.Node;
            // Runs first because a rebuild resets the body's pose and SeenVersion, which the two
            // branches below go on to use.
            SyncColliders(b, node);
            if (b.IsKinematic) SyncKinematic(b, rb, node, dt);
            else SyncDynamic(b, rb, node, dt);
        }
    }

    private void SyncColliders(PhysicsBody b, SceneNode node)
    {
        // A collider on a child node that moved against the body reshapes the body; one taken
        // out from under it leaves.
        bool reshape = false;
        var cols = b.Colliders;
        for (int k = 0; k < cols.Count; k++)
        {
            var c = cols[k];
            if (c.Node == node) continue;
            int cv = c.Node.TransformVersion;
            if (cv == c.SeenVersion) continue;
            c.SeenVersion = cv;
            // Either it has left this node's branch, or another body now lies nearer to it.
            if (!c.Node.IsChildOf(node) || FindBody(c.Node) != b)
            {
                // Only noted for now, as Reattach changes the list this loop is walking.
                _colliderScratch.Add(c);
                continue;
            }
            var inv = Quaternion.Inverse(node.Rotation);
            var rp = Vector3.Transform(c.Node.Position - node.Position, inv);
            var rr = Quaternion.Normalize(inv * c.Node.Rotation);
            // A version can change without any movement against the body, so the relative pose
            // decides. The limits are 0.1 mm (1e-8 is its square in metres) and 0.0001 rad. They
            // are measured from the last build, so slow drift adds up until it triggers a rebuild.
            if (Vector3.DistanceSquared(rp, c.RelPosition) > 1e-8f || JitterMath.AngleBetween(rr, c.RelRotation) > 1e-4f
                || c.Node.LossyScale != c.SeenScale)
                reshape = true;
        }
        if (_colliderScratch.Count > 0)
        {
            foreach (var c in _colliderScratch) Reattach(c, FindBody(c.Node));
            _colliderScratch.Clear();
            // Reattach has already rebuilt this body from its current collider poses.
            reshape = false;
        }
        if (reshape) RebuildBody(b);
    }

    /// <summary>A kinematic body follows its node: by velocity, or at once when the node jumped.</summary>
    private static void SyncKinematic(PhysicsBody b, RigidBody rb, SceneNode node, float dt)
    {
        var rot = node.Rotation;
        var target = node.Position + Vector3.Transform(b.CenterOfMass, rot);
        var pos = rb.Position.ToN();
        var cur = rb.Orientation.ToN();
        var delta = target - pos;
        // A jump places the body directly and zeroes its velocities, so it does not strike what
        // lies between at enormous speed.
        if (delta.Length() > TeleportDistance || JitterMath.AngleBetween(cur, rot) > TeleportAngle)
        {
            rb.Position = target.ToJ();
            rb.Orientation = rot.ToJ();
            rb.Velocity = JVector.Zero;
            rb.AngularVelocity = JVector.Zero;
        }
        else
        {
            // Moving by velocity sweeps the body there and pushes what is in the way.
            var v = delta / dt;
            // Velocities are chosen to cover the whole gap in one step: 0.1 m with a dt of 0.02
            // gives 5 m/s. Zero is written only to stop a body that was moving, so one at rest is
            // left untouched.
            var w = JitterMath.AngularVelocityBetween(cur, rot, dt);
            if (v != Vector3.Zero || rb.Velocity != JVector.Zero) rb.Velocity = v.ToJ();
            if (w != Vector3.Zero || rb.AngularVelocity != JVector.Zero) rb.AngularVelocity = w.ToJ();
        }
        // Forces do not act on a kinematic body; they are dropped rather than saved for when it
        // turns dynamic.
        b.ClearPending();
        b.PreStepVelocity = rb.Velocity.ToN();
    }

    /// <summary>A dynamic body takes a pose the game set, the pending forces and its drag.</summary>
    private static void SyncDynamic(PhysicsBody b, RigidBody rb, SceneNode node, float dt)
    {
        // WriteBack records the version after its own write, so a difference here means something
        // else moved the node.
        if (node.TransformVersion != b.SeenVersion)
        {
            // The game put the body somewhere: it keeps its velocity.
            rb.Position = (node.Position + Vector3.Transform(b.CenterOfMass, node.Rotation)).ToJ();
            rb.Orientation = node.Rotation.ToJ();
            b.SeenVersion = node.TransformVersion;
        }

        var force = b.PendingForce;
        var torque = b.PendingTorque;
        var accel = b.PendingAcceleration;
        // Velocity gains (F / m + a) × dt: 6000 N on 1200 kg for 0.02 s adds 0.1 m/s. Nothing is
        // written when both are zero, which leaves a resting body undisturbed.
        if (force != Vector3.Zero || accel != Vector3.Zero)
            rb.Velocity = (rb.Velocity.ToN() + (force / b.Mass + accel) * dt).ToJ();
        if (torque != Vector3.Zero)
        {
            // The world-space inverse inertia turns torque into angular acceleration, so the same
            // torque spins a body faster about its lighter axes.
            ref var data = ref rb.Data;
            rb.AngularVelocity = (rb.AngularVelocity.ToN() + JitterMath.Mul(data.InverseInertiaWorld, torque) * dt).ToJ();
        }
        b.ClearPending();

        // Drag as the solver's per-step damping, so resting bodies can still fall asleep.
        var damping = (DragFactor(b.Drag, dt), DragFactor(b.AngularDrag, dt));
        if (rb.Damping != damping) rb.Damping = damping;
        // Taken after forces but before the solver, whose contacts will change the velocity during
        // the step.
        b.PreStepVelocity = rb.Velocity.ToN();
    }

    /// <summary>
    /// The share of speed lost in one step, from 0 up to but never reaching 1, so even huge drag
    /// cannot reverse the motion. A drag of 50 with a dt of 0.02 gives 1 - 1/2 = 0.5.
    /// </summary>
    private static float DragFactor(float drag, float dt) => drag <= 0 ? 0f : 1f - 1f / (1f + drag * dt);

    /// <summary>Dynamic bodies hand their simulated pose to their nodes.</summary>
    private void WriteBack()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            var rb = b.J!;
            // A sleeping body has not moved, so its node and version stay as they are. Kinematic
            // bodies are led by their nodes, not the reverse.
            if (b.IsKinematic || !rb.IsActive) continue;
            var rot = rb.Orientation.ToN();
            // Undoes the centre-of-mass offset: with no rotation, a centre 0.5 above the node and
            // a body at height 1.5 put the node at 1.0.
            var pos = rb.Position.ToN() - Vector3.Transform(b.CenterOfMass, rot);
            b.Node.SetPositionAndRotation(pos, rot);
            // Without this, the next step would take this write for a pose set by the game.
            b.SeenVersion = b.Node.TransformVersion;
        }
    }

    void ISceneSystem.Dispose()
    {
        if (_disposed) return;
        // Set first, so later adds, rebuilds and steps return early.
        _disposed = true;
        foreach (var b in _bodies)
        {
            foreach (var c in b.Colliders) Forget(c);
            b.Colliders.Clear();
            b.J = null; b.World = null; b.BodySlot = -1;
        }
        foreach (var c in _statics) Forget(c);
        // Triggers also appear under a body or among the statics, so some colliders are cleared
        // twice, which changes nothing.
        foreach (var c in _triggers) Forget(c);
        foreach (var v in _vehicles) foreach (var w in v.Wheels) { w.World = null; w.Body = null; }
        foreach (var w in _looseWheels) w.World = null;
        _vehicles.Clear();
        _looseWheels.Clear();
        _bodies.Clear();
        _statics.Clear();
        _triggers.Clear();
        _owners.Clear();
        ClearEventState();
        // Last, once bodies, colliders and wheels have dropped their references into it.
        J.Dispose();

        static void Forget(Collider c)
        {
            c.World = null; c.StaticBody = null; c.AttachedBody = null;
            c.StaticSlot = -1; c.TriggerSlot = -1; c.Shapes.Clear();
        }
    }

    /// <summary>
    /// One row is enough, because IgnoreLayerCollision changes both. The layers are read from the
    /// nodes on each call, so a changed layer counts from the next check.
    /// </summary>
    private bool PairMayTouch(Collider a, Collider b) =>
        !a.IsTrigger && !b.IsTrigger && (_layerCollides[a.Node.Layer] & (1u << b.Node.Layer)) != 0;

    /// <summary>
    /// Checked again for every contact, so layers told to ignore each other after their pair was found
    /// stop pushing; then the default filter, which keeps mesh edges from catching.
    /// </summary>
    private sealed class ContactFilter(PhysicsWorld world, INarrowPhaseFilter? inner) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            var a = OwnerOf(shapeA);
            var b = OwnerOf(shapeB);
            // Returning false discards the contact point, so nothing is pushed.
            if (a != null && b != null && !world.PairMayTouch(a, b)) return false;
            return inner == null || inner.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
        }
    }

    /// <summary>Only solid pairs on layers that collide are tested for contact; triggers never push.</summary>
    private sealed class PairFilter(PhysicsWorld world) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            var a = OwnerOf(proxyA);
            var b = OwnerOf(proxyB);
            if (a == null || b == null) return true;
            // Colliders of one body never collide with each other. The null check keeps two static
            // colliders, which both have no body, from being taken for parts of the same one.
            if (a.AttachedBody != null && a.AttachedBody == b.AttachedBody) return false;
            return world.PairMayTouch(a, b);
        }
    }
}
