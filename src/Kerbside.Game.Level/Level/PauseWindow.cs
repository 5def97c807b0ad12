using Kerbside.Engine.Core;

namespace Kerbside.Game.Level;

/// <summary>A pause window of its own, shown and hidden through <see cref="BackdropWindow.show"/>; the level's pause lives in the manager.</summary>
public sealed class PauseWindow : BackdropWindow
{
    public static PauseWindow? ins => Scene.CurrentService<PauseWindow>();

    protected override void Awake()
    {
        Scene.SetService(this);
        base.Awake();
    }

    protected override void OnDestroy()
    {
        Node.Scene?.RemoveService(this);
    }
}
