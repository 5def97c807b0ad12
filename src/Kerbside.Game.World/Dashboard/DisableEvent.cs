using Kerbside.Engine.Core;

namespace Kerbside.Game.Dashboard;

/// <summary>Runs its <see cref="actions"/> when its node is switched off (not when it goes away with its scene).</summary>
public sealed class DisableEvent : Behaviour
{
    public bool isActive = true;
    public EventActions actions = new();

    protected override void OnDisable()
    {
        // Switching nodes while the scene is being taken apart would wake what is going away.
        if (!isActive || IsBeingDestroyed) return;
        actions.Run(Node, null);
    }
}
