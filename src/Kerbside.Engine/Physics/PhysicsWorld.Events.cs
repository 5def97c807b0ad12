/*
 * Turns the overlaps and contacts of a physics step into enter, stay and exit callbacks on
 * behaviours. UpdateTriggers finds trigger pairs through the broad phase and UpdateContacts reads
 * the solver's contacts; both stamp the pairs they see with StepCount, so a pair left with an
 * older stamp has parted. They only queue events in _pending, which DispatchEvents delivers and
 * empties afterwards. For a collider that goes away, SendExitsFor calls the handlers at once,
 * while QueueExitsFor leaves the exits in the queue. StepCount must have moved on between two
 * scans, or pairs seen before are taken as already handled.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Kerbside.Engine.Core;

namespace Kerbside.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private enum EventKind : byte { TriggerEnter, TriggerStay, TriggerExit, CollisionEnter, CollisionStay, CollisionExit }

    /// <summary>An unordered pair of colliders.</summary>
    private readonly struct PairKey : IEquatable<PairKey>
    {
        public readonly Collider A, B;

        public PairKey(Collider a, Collider b)
        {
            // Ordering by Id makes both argument orders one key: Ids 7 and 3 give A = 3 and B = 7
            // either way. It also fixes which side is A for the signs kept in ContactRecord.
            if (a.Id < b.Id) { A = a; B = b; } else { A = b; B = a; }
        }

        public bool Equals(PairKey o) => ReferenceEquals(A, o.A) && ReferenceEquals(B, o.B);
        public override bool Equals(object? obj) => obj is PairKey k && Equals(k);
        public override int GetHashCode() => HashCode.Combine(A.Id, B.Id);
    }

    /// <summary>What the last step saw of a touching pair, from A's side.</summary>
    private sealed class ContactRecord
    {
        /// <summary>
        /// StepCount of the last step in which the pair touched.
        /// </summary>
        public int Stamp;
        /// <summary>
        /// Four entries match the four contact slots that Fill reads and the size of
        /// Collision.Buffer, into which Prepare copies them.
        /// </summary>
        public readonly ContactPoint[] Points = new ContactPoint[4];
        public int Count;
        public Vector3 NormalOnA, ImpulseOnA, VelocityA, VelocityB;
        /// <summary>
        /// Reused for each stay so that a lasting contact allocates nothing; enter and exit get new
        /// objects.
        /// </summary>
        public readonly Collision ForA = new(), ForB = new();
    }

    /// <summary>
    /// Record is null for trigger events and set for collision events.
    /// </summary>
    private readonly struct PendingEvent(EventKind kind, PairKey pair, ContactRecord? record)
    {
        public readonly EventKind Kind = kind;
        public readonly PairKey Pair = pair;
        public readonly ContactRecord? Record = record;
    }

    // Sized for a busy city so that pairs coming and going do not grow them step by step.
    private readonly Dictionary<PairKey, int> _triggerPairs = new(512);
    private readonly Dictionary<PairKey, ContactRecord> _contactPairs = new(128);
    private readonly List<PendingEvent> _pending = new(1024);
    /// <summary>
    /// Scratch list that each user fills and empties again; it must be empty before the next scan
    /// starts.
    /// </summary>
    private readonly List<PairKey> _gone = new();
    /// <summary>
    /// Records of ended contacts, put back by Recycle and taken again by UpdateContacts.
    /// </summary>
    private readonly Stack<ContactRecord> _recordPool = new();
    private readonly List<IDynamicTreeProxy> _triggerCandidates = new();

    /// <summary>
    /// Forgets pairs and queued events silently: no exits are sent for them.
    /// </summary>
    private void ClearEventState()
    {
        _triggerPairs.Clear();
        _contactPairs.Clear();
        _pending.Clear();
    }

    // ---------- triggers ----------

    /// <summary>
    /// Every body asks the broad phase what lies in the bounds of each of its colliders, and each
    /// candidate pair with a trigger on one side is confirmed with an exact overlap test. A pair needs
    /// a body on at least one side, so the town's many static zones are never walked themselves: they
    /// are found by the few bodies that come near them. The set is compared with the previous step's
    /// to find entries, stays and exits.
    /// </summary>
    private void UpdateTriggers()
    {
        int step = StepCount;
        var tree = J.DynamicTree;
        for (int bi = 0; bi < _bodies.Count; bi++)
        {
            var body = _bodies[bi];
            var cols = body.Colliders;
            for (int ci = 0; ci < cols.Count; ci++)
            {
                var own = cols[ci];
                var shapes = own.Shapes;
                if (shapes.Count == 0) continue;
                // One box around all the collider's shapes means one tree query per collider, at
                // the cost of extra candidates that Overlaps rejects.
                var box = shapes[0].WorldBoundingBox;
                for (int i = 1; i < shapes.Count; i++) JBoundingBox.CreateMerged(box, shapes[i].WorldBoundingBox, out box);
                _triggerCandidates.Clear();
                tree.Query(_triggerCandidates, box);
                for (int i = 0; i < _triggerCandidates.Count; i++)
                {
                    var proxy = _triggerCandidates[i];
                    var other = OwnerOf(proxy);
                    if (other == null || other == own || other.World != this) continue;
                    if (!own.IsTrigger && !other.IsTrigger) continue;
                    // Colliders of the same body do not trigger each other. A static collider has
                    // a null body, so it passes.
                    if (other.AttachedBody == body) continue;
                    var key = new PairKey(own, other);
                    // The reference points into the dictionary, so the stamp can be read and
                    // written with a single lookup; it is a null reference when the pair is new
                    // and must not be used once an entry is added.
                    ref int seen = ref CollectionsMarshal.GetValueRefOrNullRef(_triggerPairs, key);
                    bool known = !System.Runtime.CompilerServices.Unsafe.IsNullRef(ref seen);
                    // A pair can turn up again from the other body's side or through another shape
                    // of the same collider; only the first confirmed overlap makes an event. A
                    // failed test leaves no stamp, so a later shape can still confirm the pair.
                    if (known && seen == step) continue;
                    if (!Overlaps(own.Shapes, (RigidBodyShape)proxy)) continue;
                    if (known)
                    {
                        seen = step;
                        _pending.Add(new PendingEvent(EventKind.TriggerStay, key, null));
                    }
                    else
                    {
                        _triggerPairs[key] = step;
                        _pending.Add(new PendingEvent(EventKind.TriggerEnter, key, null));
                    }
                }
            }
        }
        _triggerCandidates.Clear();

        // Pairs not stamped in this step no longer overlap: at step 42, a pair still marked 41
        // gets its exit.
        foreach (var kv in _triggerPairs)
            if (kv.Value != step) _gone.Add(kv.Key);
        foreach (var key in _gone)
        {
            _triggerPairs.Remove(key);
            _pending.Add(new PendingEvent(EventKind.TriggerExit, key, null));
        }
        _gone.Clear();
    }

    /// <summary>
    /// True as soon as one of the shapes overlaps the other. The bounding boxes are compared first
    /// because the exact test costs more.
    /// </summary>
    private static bool Overlaps(List<RigidBodyShape> shapes, RigidBodyShape other)
    {
        var ob = other.RigidBody;
        var oq = ob.Orientation;
        var op = ob.Position;
        var otherBox = other.WorldBoundingBox;
        for (int i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            if (JBoundingBox.Disjoint(s.WorldBoundingBox, otherBox)) continue;
            var sb = s.RigidBody;
            var sq = sb.Orientation;
            var sp = sb.Position;
            if (NarrowPhase.Overlap(s, other, sq, oq, sp, op)) return true;
        }
        return false;
    }

    // ---------- contacts ----------

    /// <summary>Reads every touching pair of the dynamic bodies from the solver's contact list.</summary>
    private void UpdateContacts()
    {
        int step = StepCount;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            // A kinematic body's contact with a dynamic one is found from the dynamic side, so two
            // kinematic bodies yield no collision events.
            if (b.IsKinematic) continue;
            var rb = b.J!;
            foreach (var arbiter in rb.Contacts)
            {
                ref var cd = ref arbiter.Handle.Data;
                // An arbiter can exist with no contact point in use; such a pair is not touching
                // and is left to become an exit.
                int mask = (int)(cd.UsageMask & ContactData.MaskContactAll);
                if (mask == 0) continue;
                var c1 = OwnerOfShape(cd.Key.Key1);
                var c2 = OwnerOfShape(cd.Key.Key2);
                if (c1 == null || c2 == null) continue;
                // Make c1 the collider on the arbiter's first body.
                if (BodyOf(c1) != arbiter.Body1) (c1, c2) = (c2, c1);
                var key = new PairKey(c1, c2);
                // A new pair gets an entry holding null, which is filled through this reference
                // two steps below. The dictionary must not be changed in between.
                ref var rec = ref CollectionsMarshal.GetValueRefOrAddDefault(_contactPairs, key, out bool existed);
                // Two dynamic bodies both list the arbiter, and colliders with several shapes can
                // have several arbiters. The first one met in a step fills the record and the rest
                // are passed over.
                if (existed && rec!.Stamp == step) continue;
                if (!existed) rec = _recordPool.Count > 0 ? _recordPool.Pop() : new ContactRecord();
                var r = rec!;
                r.Stamp = step;
                // c1 is on the arbiter's first body, so flip is true when A is on the second.
                Fill(r, ref cd, arbiter, flip: !ReferenceEquals(key.A, c1));
                _pending.Add(new PendingEvent(existed ? EventKind.CollisionStay : EventKind.CollisionEnter, key, r));
            }
        }

        foreach (var kv in _contactPairs)
            if (kv.Value.Stamp != step) _gone.Add(kv.Key);
        foreach (var key in _gone)
        {
            // The record leaves the table but stays with the queued exit; it returns to the pool
            // only after delivery.
            _contactPairs.Remove(key, out var rec);
            // An exit reports no points, but the normal, impulse and velocities from the last
            // touching step remain.
            rec!.Count = 0;
            _pending.Add(new PendingEvent(EventKind.CollisionExit, key, rec));
        }
        _gone.Clear();
    }

    /// <summary>
    /// The rigid body that carries the collider's shapes: its PhysicsBody's, or else its static
    /// one.
    /// </summary>
    private static RigidBody? BodyOf(Collider c) => c.AttachedBody?.J ?? c.StaticBody;

    /// <summary>
    /// Overwrites the record with the arbiter's contacts, with every sign turned to A's side. The
    /// record may come from the pool, so each value that Prepare reads has to be set here.
    /// </summary>
    private void Fill(ContactRecord r, ref ContactData cd, Arbiter arbiter, bool flip)
    {
        var b1 = arbiter.Body1;
        var p1 = b1.Position.ToN();
        int mask = (int)cd.UsageMask;
        int n = 0;
        Vector3 normalSum = Vector3.Zero, impulse = Vector3.Zero;
        // Jitter's contact normal points from the first body toward the second.
        float toA = flip ? 1f : -1f;
        // The slots in use may have gaps, while Points is packed: with slots 1 and 3 in use, they
        // land in Points[0] and Points[1].
        for (int i = 0; i < 4; i++)
        {
            if ((mask & (1 << i)) == 0) continue;
            ref var c = ref ContactAt(ref cd, i);
            // With a solver normal of (1, 0, 0) and A on the first body, this gives (-1, 0, 0),
            // pointing toward A.
            var normal = c.Normal.ToN() * toA;
            // The contact stores its position as an offset from the first body, so that body's
            // position is added whichever side A is on.
            var point = p1 + c.RelativePosition1.ToN();
            r.Points[n++] = new ContactPoint(point, normal, c.Impulse);
            normalSum += normal;
            impulse += normal * c.Impulse;
        }
        r.Count = n;
        // Opposite normals can cancel out; zero is kept then, since normalizing it would give NaN.
        r.NormalOnA = normalSum.LengthSquared() > 1e-12f ? Vector3.Normalize(normalSum) : Vector3.Zero;
        r.ImpulseOnA = impulse;
        var a = flip ? arbiter.Body2 : b1;
        var b = flip ? b1 : arbiter.Body2;
        // The solver has already changed the current velocities, so the ones from before the step
        // are used. A body whose Tag is no PhysicsBody counts as standing still.
        r.VelocityA = a.Tag is PhysicsBody pa ? pa.PreStepVelocity : Vector3.Zero;
        r.VelocityB = b.Tag is PhysicsBody pb ? pb.PreStepVelocity : Vector3.Zero;
    }

    /// <summary>
    /// Returns a reference into cd, so the contact is not copied. Any index above 2 gives the last
    /// slot, so callers keep to 0–3.
    /// </summary>
    private static ref ContactData.Contact ContactAt(ref ContactData cd, int i)
    {
        if (i == 0) return ref cd.Contact0;
        if (i == 1) return ref cd.Contact1;
        if (i == 2) return ref cd.Contact2;
        return ref cd.Contact3;
    }

    // ---------- delivery ----------

    private void DispatchEvents()
    {
        // A handler that throws still leaves the next step a clean list.
        try
        {
            DispatchPending();
        }
        finally
        {
            _pending.Clear();
        }
    }

    private void DispatchPending()
    {
        // Count is read again on each turn, so exits that a callback adds to the queue are still
        // delivered in this pass; a foreach would throw on such a change.
        for (int i = 0; i < _pending.Count; i++)
        {
            var e = _pending[i];
            var a = e.Pair.A;
            var b = e.Pair.B;
            switch (e.Kind)
            {
                case EventKind.TriggerEnter:
                case EventKind.TriggerStay:
                    // A callback earlier in this list may have switched one of them off.
                    if (!_triggerPairs.ContainsKey(e.Pair)) continue;
                    DeliverTrigger(e.Kind, a, a.AttachedBody, b);
                    DeliverTrigger(e.Kind, b, b.AttachedBody, a);
                    break;
                case EventKind.TriggerExit:
                    DeliverTrigger(e.Kind, a, a.AttachedBody, b);
                    DeliverTrigger(e.Kind, b, b.AttachedBody, a);
                    break;
                default:
                {
                    var r = e.Record!;
                    // Exits skip this check because their pair was taken out of the table when
                    // they were queued.
                    if (e.Kind != EventKind.CollisionExit && !_contactPairs.ContainsKey(e.Pair)) continue;
                    // Handlers may keep the object from an enter or exit, so those get a new one;
                    // a stay refills the record's own pair.
                    bool fresh = e.Kind != EventKind.CollisionStay;
                    var forA = Prepare(fresh ? new Collision() : r.ForA, r, a, b, towardA: true);
                    var forB = Prepare(fresh ? new Collision() : r.ForB, r, b, a, towardA: false);
                    DeliverCollision(e.Kind, a, a.AttachedBody, forA);
                    DeliverCollision(e.Kind, b, b.AttachedBody, forB);
                    // After an enter or stay the record is still in _contactPairs, so only an exit
                    // may release it.
                    if (e.Kind == EventKind.CollisionExit) Recycle(r);
                    break;
                }
            }
        }
    }

    /// <summary>
    /// Call this only when the record is out of _contactPairs and no longer needed. Clearing the
    /// colliders keeps the pool from holding on to removed ones.
    /// </summary>
    private void Recycle(ContactRecord r)
    {
        r.Count = 0;
        r.ForA.Collider = r.ForA.ThisCollider = null!;
        r.ForB.Collider = r.ForB.ThisCollider = null!;
        _recordPool.Push(r);
    }

    /// <summary>
    /// Copies the record into c as self sees it. Values are stored from A's side, so for B the
    /// normals and impulse change sign, while the points and impulse sizes stay the same.
    /// </summary>
    private static Collision Prepare(Collision c, ContactRecord r, Collider self, Collider other, bool towardA)
    {
        c.ThisCollider = self;
        c.Collider = other;
        c.ContactCount = r.Count;
        float s = towardA ? 1f : -1f;
        for (int i = 0; i < r.Count; i++)
        {
            var p = r.Points[i];
            c.Buffer[i] = new ContactPoint(p.Point, p.Normal * s, p.Impulse);
        }
        c.Normal = r.NormalOnA * s;
        c.Impulse = r.ImpulseOnA * s;
        // With A moving at (10, 0, 0) and B at (2, 0, 0), A is told (8, 0, 0) and B (-8, 0, 0).
        c.RelativeVelocity = towardA ? r.VelocityA - r.VelocityB : r.VelocityB - r.VelocityA;
        return c;
    }

    /// <summary>Sends exits at once for every pair a collider that is going away was part of.</summary>
    private void SendExitsFor(Collider c, PhysicsBody? formerBody)
    {
        foreach (var kv in _triggerPairs)
            if (kv.Key.A == c || kv.Key.B == c) _gone.Add(kv.Key);
        if (_gone.Count > 0)
        {
            // Handlers run inside the loop below and may remove further colliders, which uses
            // _gone again, so the keys are copied out and the list is emptied first.
            var keys = _gone.ToArray();
            _gone.Clear();
            foreach (var key in keys)
            {
                // A handler called earlier in the loop may already have ended this pair; skipping
                // it avoids a second exit.
                if (!_triggerPairs.Remove(key)) continue;
                var other = key.A == c ? key.B : key.A;
                DeliverTrigger(EventKind.TriggerExit, other, other.AttachedBody, c);
                // The body is passed in by the caller, so its node still hears the exit when c is
                // no longer attached to it.
                DeliverTrigger(EventKind.TriggerExit, c, formerBody, other);
            }
        }

        foreach (var kv in _contactPairs)
            if (kv.Key.A == c || kv.Key.B == c) _gone.Add(kv.Key);
        if (_gone.Count > 0)
        {
            var keys = _gone.ToArray();
            _gone.Clear();
            foreach (var key in keys)
            {
                if (!_contactPairs.Remove(key, out var r)) continue;
                r.Count = 0;
                bool cIsA = key.A == c;
                var other = cIsA ? key.B : key.A;
                // Both views are built before either handler runs, and as new objects they stay
                // valid after the record is recycled.
                var forOther = Prepare(new Collision(), r, other, c, towardA: !cIsA);
                var forSelf = Prepare(new Collision(), r, c, other, towardA: cIsA);
                DeliverCollision(EventKind.CollisionExit, other, other.AttachedBody, forOther);
                DeliverCollision(EventKind.CollisionExit, c, formerBody, forSelf);
                Recycle(r);
            }
        }
    }

    /// <summary>
    /// Ends the collider's pairs without calling any handler. The exits wait in _pending, and the
    /// bodies to notify are looked up at delivery, unlike in SendExitsFor.
    /// </summary>
    private void QueueExitsFor(Collider c)
    {
        foreach (var kv in _triggerPairs)
            if (kv.Key.A == c || kv.Key.B == c) _gone.Add(kv.Key);
        foreach (var key in _gone)
        {
            _triggerPairs.Remove(key);
            _pending.Add(new PendingEvent(EventKind.TriggerExit, key, null));
        }
        _gone.Clear();
        foreach (var kv in _contactPairs)
            if (kv.Key.A == c || kv.Key.B == c) _gone.Add(kv.Key);
        foreach (var key in _gone)
        {
            _contactPairs.Remove(key, out var r);
            r!.Count = 0;
            _pending.Add(new PendingEvent(EventKind.CollisionExit, key, r));
        }
        _gone.Clear();
    }

    /// <summary>
    /// The collider's own node hears it first, then its body's node if that is a different one, so
    /// a collider on the body's node is not told twice.
    /// </summary>
    private static void DeliverTrigger(EventKind kind, Collider self, PhysicsBody? body, Collider other)
    {
        Deliver(self.Node, kind, other, null);
        if (body != null && body.Node != self.Node) Deliver(body.Node, kind, other, null);
    }

    private static void DeliverCollision(EventKind kind, Collider self, PhysicsBody? body, Collision collision)
    {
        Deliver(self.Node, kind, null, collision);
        if (body != null && body.Node != self.Node) Deliver(body.Node, kind, null, collision);
    }

    /// <summary>Every behaviour on an active node hears it (even a switched-off one, as the game expects).</summary>
    private static void Deliver(SceneNode node, EventKind kind, Collider? other, Collision? collision)
    {
        if (node.IsDestroyed || !node.ActiveInHierarchy) return;
        var list = node.Behaviours;
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            // Checked just before each call, because an earlier handler may have destroyed this
            // behaviour.
            if (b.IsDestroyed) continue;
            switch (kind)
            {
                case EventKind.TriggerEnter: b.OnTriggerEnter(other!); break;
                case EventKind.TriggerStay: b.OnTriggerStay(other!); break;
                case EventKind.TriggerExit: b.OnTriggerExit(other!); break;
                case EventKind.CollisionEnter: b.OnCollisionEnter(collision!); break;
                case EventKind.CollisionStay: b.OnCollisionStay(collision!); break;
                case EventKind.CollisionExit: b.OnCollisionExit(collision!); break;
            }
        }
    }
}
