using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;

namespace Kerbside.Engine.UI;

/// <summary>
/// Something a canvas draws: an image, a raw image or a text. It draws in its node's
/// <see cref="UI.RectTransform"/> with <see cref="Color"/> times the widget tint, clipped by every
/// enabled <see cref="Mask"/> above it, and, when <see cref="RaycastTarget"/> is set, catches
/// the pointer so that what lies under it gets nothing.
/// </summary>
public abstract class Graphic : Behaviour
{
    private RectTransform? _rect;

    /// <summary>The colour the game sets (alpha included).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>A widget's state colour (normal, highlighted, pressed, disabled) multiplied into <see cref="Color"/>.</summary>
    public Color Tint { get; set; } = Color.White;

    public virtual bool RaycastTarget { get; set; } = true;

    /// <summary>The colour it is drawn with.</summary>
    public Color DrawColor => Color * Tint;

    public RectTransform RectTransform
    {
        get
        {
            if (_rect == null || _rect.IsDestroyed) _rect = Node.GetBehaviour<RectTransform>() ?? (RectTransform)Node.AddBehaviour(new RectTransform());
            return _rect;
        }
    }

    public Canvas? Canvas => Node.GetBehaviourInParent<Canvas>();

    /// <summary>The texture to draw with, or null for plain colour (texts draw with the host's font).</summary>
    public virtual Texture? MainTexture => null;

    protected internal override void Awake()
    {
        if (Node.GetBehaviour<RectTransform>() == null) Node.AddBehaviour(new RectTransform());
    }

    /// <summary>True when the host should draw it: active, enabled, not a hidden mask graphic.</summary>
    public bool IsDrawn
    {
        get
        {
            if (!IsActiveAndEnabled) return false;
            var mask = Node.GetBehaviour<Mask>();
            return mask == null || !mask.IsActiveAndEnabled || mask.ShowMaskGraphic;
        }
    }

    /// <summary>
    /// The screen-pixel rectangle it is clipped to (the overlap of the enabled masks above it), or
    /// null when nothing clips it. Rotated masks clip to their bounding box when drawn.
    /// </summary>
    public Rect? ClipRect
    {
        get
        {
            Rect? clip = null;
            for (var n = Node.Parent; n != null; n = n.Parent)
            {
                var m = n.GetBehaviour<Mask>();
                if (m == null || !m.IsActiveAndEnabled) continue;
                var r = m.RectTransform.ScreenRect;
                clip = clip is { } c ? c.Intersect(r) : r;
            }
            return clip;
        }
    }

    /// <summary>True when a screen pixel is on this graphic and no mask above (or on it) cuts it away.</summary>
    public virtual bool Raycast(Vector2 screen)
    {
        if (!RectTransform.ContainsScreenPoint(screen)) return false;
        for (var n = Node; n != null; n = n.Parent)
        {
            var m = n.GetBehaviour<Mask>();
            if (m != null && m.IsActiveAndEnabled && !m.RectTransform.ContainsScreenPoint(screen)) return false;
        }
        return true;
    }

    /// <summary>Writes the triangles to draw into <paramref name="mesh"/> (cleared first).</summary>
    public virtual void PopulateMesh(UIMesh mesh)
    {
        mesh.Clear();
        AddRectQuad(mesh, RectTransform.Rect, new Rect(0, 0, 1, 1));
    }

    /// <summary>Adds a layout-space rectangle with its texture rectangle, turned into screen pixels.</summary>
    protected void AddRectQuad(UIMesh mesh, Rect local, Rect uv)
    {
        var m = RectTransform.LocalToScreen;
        var c = DrawColor;
        mesh.AddQuad(
            new UIVertex(Vector2.Transform(local.Min, m), uv.Min, c),
            new UIVertex(Vector2.Transform(new Vector2(local.XMax, local.Y), m), new Vector2(uv.XMax, uv.Y), c),
            new UIVertex(Vector2.Transform(local.Max, m), uv.Max, c),
            new UIVertex(Vector2.Transform(new Vector2(local.X, local.YMax), m), new Vector2(uv.X, uv.YMax), c));
    }
}
