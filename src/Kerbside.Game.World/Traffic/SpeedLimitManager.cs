using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Game.Content;

namespace Kerbside.Game.Traffic;

/// <summary>
/// A speed-limit zone on a street. It notices the bus and keeps its check time; it fines nobody
/// yet: how a limit should be enforced is still open.
/// </summary>
public sealed class SpeedLimitManager : Behaviour
{
    /// <summary>The limit in the player's display unit.</summary>
    public int maxSpeed;
    public float checkTime;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Node.Tag != Tags.PlayerBus) return;
        checkTime = Time.Time + 1f;
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (other.Node.Tag != Tags.PlayerBus) return;
        float now = Time.Time;
        if (now >= checkTime) checkTime = now + 5f;
    }
}
