using System.Numerics;
using Kerbside.Engine.Core;

namespace Kerbside.Engine.Physics;

/// <summary>One point where two colliders touch. The normal points from the other collider toward the receiver.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Impulse);

/// <summary>
/// A contact as one of the two colliders sees it, handed to OnCollisionEnter/Stay/Exit. The object
/// given to OnCollisionStay is reused from step to step: copy what you need to keep.
/// </summary>
public sealed class Collision
{
    internal ContactPoint[] Buffer = new ContactPoint[4];

    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; } = null!;

    /// <summary>The receiver's own collider in this contact.</summary>
    public Collider ThisCollider { get; internal set; } = null!;

    /// <summary>The other collider's body, if it has one.</summary>
    public PhysicsBody? Body => Collider.AttachedBody;

    /// <summary>The other side's node: its body's node, or the collider's own when static.</summary>
    public SceneNode Node => Collider.OwnerNode;

    public int ContactCount { get; internal set; }

    /// <summary>The touching points (none on exit when the pair simply separated).</summary>
    public ReadOnlySpan<ContactPoint> Contacts => Buffer.AsSpan(0, ContactCount);

    public ContactPoint GetContact(int index) =>
        (uint)index < (uint)ContactCount ? Buffer[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>The mean contact normal, from the other collider toward the receiver.</summary>
    public Vector3 Normal { get; internal set; }

    /// <summary>The receiver's velocity minus the other's going into the step (m/s): the closing speed on entry.</summary>
    public Vector3 RelativeVelocity { get; internal set; }

    /// <summary>Total impulse the contact gave the receiver in the last step (N·s).</summary>
    public Vector3 Impulse { get; internal set; }

    internal Collision CopyTo(Collision into)
    {
        into.Collider = Collider;
        into.ThisCollider = ThisCollider;
        into.ContactCount = ContactCount;
        Array.Copy(Buffer, into.Buffer, ContactCount);
        into.Normal = Normal;
        into.RelativeVelocity = RelativeVelocity;
        into.Impulse = Impulse;
        return into;
    }

    public override string ToString() => $"Collision({ThisCollider?.Node?.Name} with {Collider?.Node?.Name}, {ContactCount} points)";
}
