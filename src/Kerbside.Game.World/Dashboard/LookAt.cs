using Kerbside.Engine.Core;

namespace Kerbside.Game.Dashboard;

/// <summary>Turns its node to face <see cref="target"/> after every frame.</summary>
public sealed class LookAt : Behaviour
{
    public SceneNode? target;

    protected override void LateUpdate()
    {
        if (target == null || target.IsDestroyed) return;
        Node.LookAt(target);
    }
}
