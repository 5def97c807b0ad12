using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;
using Kerbside.Game.Dashboard;

namespace Kerbside.Game.Level;

/// <summary>
/// Keeps the feedback line out of the way of what the player looks at and opens: while the bus's
/// rear mirror is shown the line moves down under it, and while a window or the keys help is open
/// the line is not drawn (a hint must not show through them); it comes back as it was once they
/// close. The line's text and shown state stay the manager's. Sits on the "Feedback" node.
/// </summary>
public sealed class FeedbackLine : Behaviour
{
    /// <summary>Where the line's top sits below the screen's top, in layout units.</summary>
    public const float Top = 196f;
    /// <summary>The gap kept under the mirror, in layout units.</summary>
    public const float MirrorGap = 10f;

    private SceneNode? _canvas, _help;
    private RectTransform? _rect;
    private bool _covered;

    /// <summary>True while a window or the help hides the line.</summary>
    public bool covered => _covered;

    protected override void Start()
    {
        _canvas = Node.Parent;
        _help = _canvas?.Find(InLevelWindows.KeysHelp);
        _rect = GetBehaviour<RectTransform>();
    }

    protected override void LateUpdate()
    {
        if (_canvas == null) return;
        place();
        bool covered = (_help != null && _help.ActiveInHierarchy) || InLevelWindows.Top(_canvas) != null;
        if (covered == _covered) return;
        _covered = covered;
        foreach (var g in Node.GetBehavioursInChildren<Graphic>(includeInactive: true)) g.Enabled = !covered;
    }

    private void place()
    {
        if (_rect == null) return;
        float top = Top;
        var mirror = AutomotiveGUI.current?.mirrorGUI;
        var scale = _canvas?.GetBehaviour<Canvas>()?.ScaleFactor ?? 1f;
        if (mirror != null && mirror.ActiveInHierarchy && mirror.GetBehaviour<RectTransform>() is { } m && scale > 0)
            top = MathF.Max(top, m.ScreenRect.YMax / scale + MirrorGap);
        if (_rect.AnchoredPosition.Y != top) _rect.AnchoredPosition = new Vector2(_rect.AnchoredPosition.X, top);
    }
}
