using System.Numerics;

namespace Kerbside.Engine.Physics;

/// <summary>
/// The upright capsule of a person: its node stands at the feet, so the capsule sits on top of the
/// node's origin. Without a body it is a static collider that follows the node as the person walks.
/// </summary>
public sealed class CharacterCollider : CapsuleCollider
{
    public CharacterCollider()
    {
        Radius = 0.3f;
        Height = 1.8f;
        Center = new Vector3(0, 0.9f, 0);
    }
}
