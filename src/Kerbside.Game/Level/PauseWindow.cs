namespace Kerbside.Game.Level;

/// <summary>A pause window of its own, shown and hidden through <see cref="BackdropWindow.show"/>; the level's pause lives in the manager.</summary>
public sealed class PauseWindow : BackdropWindow
{
    [ThreadStatic] public static PauseWindow? ins;

    protected override void Awake()
    {
        ins = this;
        base.Awake();
    }

    protected override void OnDestroy()
    {
        if (ins == this) ins = null;
    }
}
