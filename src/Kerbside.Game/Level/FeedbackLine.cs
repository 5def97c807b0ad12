using Kerbside.Engine.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Level;

/// <summary>
/// Keeps the feedback line out of the way of what the player opened: while a window or the keys
/// help is open the line is not drawn (a hint must not show through them), and it comes back as it
/// was once they close. The line's text and shown state stay the manager's. Sits on the "Feedback" node.
/// </summary>
public sealed class FeedbackLine : Behaviour
{
    private SceneNode? _canvas, _help;
    private bool _covered;

    protected override void Start()
    {
        _canvas = Node.Parent;
        _help = _canvas?.Find(InLevelWindows.KeysHelp);
    }

    protected override void LateUpdate()
    {
        if (_canvas == null) return;
        bool covered = (_help != null && _help.ActiveInHierarchy) || InLevelWindows.Top(_canvas) != null;
        if (covered == _covered) return;
        _covered = covered;
        foreach (var g in Node.GetBehavioursInChildren<Graphic>(includeInactive: true)) g.Enabled = !covered;
    }

    /// <summary>True while a window or the help hides the line.</summary>
    public bool covered => _covered;
}
