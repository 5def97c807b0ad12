using Kerbside.Engine.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Level;

/// <summary>A notice window with one text, used by the map screen for its one-time notice.</summary>
public sealed class FeedbackWindow : Behaviour
{
    public static FeedbackWindow? ins => Scene.CurrentService<FeedbackWindow>();

    public SceneNode? backdrop;
    public Text? text;
    public bool status;

    protected override void Awake()
    {
        Scene.SetService(this);
        status = false;
        backdrop?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        Node.Scene?.RemoveService(this);
    }

    /// <summary>Shows or hides the window with a new text; the text changes only when the visibility does.</summary>
    public void show(bool show, string msg)
    {
        if (show == status) return;
        if (text != null) text.Content = msg;
        backdrop?.SetActive(show);
        status = show;
    }

    public void show(bool show)
    {
        if (show == status) return;
        backdrop?.SetActive(show);
        status = show;
    }
}
