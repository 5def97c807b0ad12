using Kerbside.Engine.Core;

namespace Kerbside.Game.Level;

/// <summary>A pause window of its own, shown and hidden through <see cref="show"/>; the level's pause lives in the manager.</summary>
public sealed class PauseWindow : Behaviour
{
    [ThreadStatic] public static PauseWindow? ins;

    /// <summary>The window's backdrop; hidden at start.</summary>
    public SceneNode? backdrop;
    public bool status;

    protected override void Awake()
    {
        ins = this;
        status = false;
        backdrop?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (ins == this) ins = null;
    }

    public void show(bool show)
    {
        if (show == status) return;
        backdrop?.SetActive(show);
        status = show;
    }
}
