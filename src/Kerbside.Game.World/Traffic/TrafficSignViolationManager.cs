using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Game.Content;

namespace Kerbside.Game.Traffic;

/// <summary>
/// A traffic-sign zone on a street with the sign's message. It notices the bus at most every 30 s
/// and fines nobody yet: how a sign should be enforced is still open.
/// </summary>
public sealed class TrafficSignViolationManager : Behaviour
{
    public string msg = "";
    public float checkTime;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Node.Tag != Tags.PlayerBus) return;
        float now = Time.Time;
        if (now >= checkTime) checkTime = now + 30f;
    }
}
