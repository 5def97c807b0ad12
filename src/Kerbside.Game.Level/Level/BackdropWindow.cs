using Kerbside.Engine.Core;

namespace Kerbside.Game.Level;

/// <summary>A window that is its backdrop node shown or hidden; hidden at start.</summary>
public abstract class BackdropWindow : Behaviour
{
    /// <summary>The window's backdrop, holding everything the window shows.</summary>
    public SceneNode? backdrop;
    public bool status;

    protected override void Awake()
    {
        status = false;
        backdrop?.SetActive(false);
    }

    public void show(bool show)
    {
        if (show == status) return;
        if (show && !opening()) return;
        backdrop?.SetActive(show);
        status = show;
    }

    /// <summary>Fills the window as it opens; false keeps it closed.</summary>
    protected virtual bool opening() => true;
}
