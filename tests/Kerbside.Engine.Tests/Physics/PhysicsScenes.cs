/*
 * Supplies the ground and box builders that the physics tests use to lay out scenes, and a
 * behaviour that records the events they compare. A box becomes static, dynamic, kinematic or a
 * trigger by the flags passed in. PhysicsJournal must be added to the node whose events are
 * wanted, and it keeps accumulating until a test clears its lists.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;

namespace Kerbside.Engine.Tests.Physics;

/// <summary>Small builders for physics test scenes.</summary>
internal static class PhysicsScenes
{
    public static SceneNode Ground(Scene s, float size = 200f, int layer = 0)
    {
        var n = s.CreateNode("Ground");
        n.Layer = layer;
        // The slab is 1 thick and centred at -0.5, so its top lies at y = 0 and a unit box rests
        // with its centre at 0.5.
        n.Position = new Vector3(0, -0.5f, 0);
        var box = n.AddBehaviour<BoxCollider>();
        box.Size = new Vector3(size, 1, size);
        return n;
    }

    /// <summary>
    /// The position is the box's centre. Mass and kinematic take effect only when body is true;
    /// without it the box is a static collider.
    /// </summary>
    public static SceneNode Box(Scene s, string name, Vector3 position, Vector3? size = null, bool body = false,
        bool kinematic = false, float mass = 1f, bool trigger = false, int layer = 0)
    {
        var n = s.CreateNode(name);
        n.Layer = layer;
        n.Position = position;
        var box = n.AddBehaviour<BoxCollider>();
        box.Size = size ?? Vector3.One;
        box.IsTrigger = trigger;
        if (body)
        {
            var b = n.AddBehaviour<PhysicsBody>();
            b.Mass = mass;
            b.IsKinematic = kinematic;
        }
        return n;
    }
}

/// <summary>Writes every physics event it receives, with the other side's node name.</summary>
internal sealed class PhysicsJournal : Behaviour
{
    public readonly List<string> Lines = new();
    /// <summary>
    /// Holds the collisions from enter events only, for checks on normals and impulses. Clearing
    /// Lines does not clear it.
    /// </summary>
    public readonly List<Collision> Collisions = new();
    /// <summary>
    /// Counts trigger and collision stays together. They are kept out of Lines so that expected
    /// sequences do not depend on how many steps ran.
    /// </summary>
    public int Stays;

    protected internal override void OnTriggerEnter(Collider other) => Lines.Add("TriggerEnter " + other.Node.Name);
    protected internal override void OnTriggerStay(Collider other) => Stays++;
    protected internal override void OnTriggerExit(Collider other) => Lines.Add("TriggerExit " + other.Node.Name);

    protected internal override void OnCollisionEnter(Collision c)
    {
        Lines.Add("CollisionEnter " + c.Collider.Node.Name);
        Collisions.Add(c);
    }

    protected internal override void OnCollisionStay(Collision c) => Stays++;
    protected internal override void OnCollisionExit(Collision c) => Lines.Add("CollisionExit " + c.Collider.Node.Name);
}
