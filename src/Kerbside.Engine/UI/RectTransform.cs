using System.Numerics;
using Kerbside.Engine.Core;

namespace Kerbside.Engine.UI;

/// <summary>
/// The rectangle of a user-interface node, laid out in its parent's rectangle. Layout units are the
/// canvas's reference pixels (1920×1080 by default); x runs right and y runs DOWN, so an anchor or
/// pivot of (0, 0) is the top-left corner and (1, 1) the bottom-right. The node's own rectangle
/// is <see cref="SizeDelta"/> plus the span between its anchors; its <see cref="Pivot"/> sits at the
/// anchors' pivot-weighted point moved by <see cref="AnchoredPosition"/>. <see cref="Rotation"/>
/// (degrees, counter-clockwise as seen on screen) and <see cref="Scale"/> act about the pivot and
/// are the node's own local rotation about Z and local scale, so code that turns the node turns the widget.
/// </summary>
public sealed class RectTransform : Behaviour
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    /// <summary>Offset of the pivot from its anchor point, layout units (y down).</summary>
    public Vector2 AnchoredPosition { get; set; }
    /// <summary>Size beyond the span of the anchors; the whole size when both anchors meet.</summary>
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Screen-plane rotation in degrees, counter-clockwise on screen (the node's local Z angle).</summary>
    public float Rotation
    {
        get
        {
            var x = Vector3.Transform(Vector3.UnitX, Node.LocalRotation);
            return MathF.Atan2(x.Y, x.X) * Euler.Rad2Deg;
        }
        set => Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * Euler.Deg2Rad);
    }

    public Vector2 Scale
    {
        get => new(Node.LocalScale.X, Node.LocalScale.Y);
        set => Node.LocalScale = new Vector3(value.X, value.Y, Node.LocalScale.Z);
    }

    /// <summary>Fills the parent: anchors at the corners, no extra size, no offset.</summary>
    public void Stretch(float inset = 0)
    {
        AnchorMin = Vector2.Zero; AnchorMax = Vector2.One;
        AnchoredPosition = Vector2.Zero; SizeDelta = new Vector2(-2 * inset);
    }

    /// <summary>Anchors and pivot at one point of the parent (0..1, y down), with a size and an offset.</summary>
    public void Place(Vector2 anchor, Vector2 size, Vector2 offset = default, Vector2? pivot = null)
    {
        AnchorMin = AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        SizeDelta = size;
        AnchoredPosition = offset;
    }

    /// <summary>The nearest rect transform above this node, if any.</summary>
    public RectTransform? ParentRect
    {
        get
        {
            for (var n = Node.Parent; n != null; n = n.Parent)
            {
                var r = n.GetBehaviour<RectTransform>();
                if (r != null) return r;
            }
            return null;
        }
    }

    /// <summary>The canvas this rectangle belongs to (on this node or above).</summary>
    public Canvas? Canvas => Node.GetBehaviourInParent<Canvas>();

    /// <summary>The rectangle in its own layout space, whose origin is the pivot.</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Width and height in layout units (before scale).</summary>
    public Vector2 Size
    {
        get { Resolve(out var size, out _, wantMatrix: false); return size; }
    }

    /// <summary>Sets the size keeping the anchors (the extra beyond their span changes).</summary>
    public void SetSize(Vector2 size)
    {
        var ps = ParentRect?.Size ?? ScreenLayoutSize();
        SizeDelta = size - ps * (AnchorMax - AnchorMin);
    }

    /// <summary>This rectangle's layout space to its parent rectangle's layout space.</summary>
    public Matrix3x2 LocalToParent
    {
        get
        {
            if (RootCanvas(out var canvas)) return LocalMatrix(Pivot * canvas.LayoutSize);
            var parent = ParentRect;
            Vector2 ps = parent == null ? ScreenLayoutSize() : parent.Size;
            return LocalMatrix(PivotPosition(parent == null ? Vector2.Zero : -parent.Pivot * ps, ps));
        }
    }

    /// <summary>This rectangle's layout space to screen pixels (origin top-left, y down).</summary>
    public Matrix3x2 LocalToScreen
    {
        get { Resolve(out _, out var m, wantMatrix: true); return m; }
    }

    // One walk up the parents gives both the size and the screen transform.
    private void Resolve(out Vector2 size, out Matrix3x2 toScreen, bool wantMatrix)
    {
        if (RootCanvas(out var canvas))
        {
            size = canvas.LayoutSize;
            toScreen = wantMatrix ? LocalMatrix(Pivot * size) * Matrix3x2.CreateScale(canvas.ScaleFactor) : default;
            return;
        }
        var parent = ParentRect;
        Vector2 ps; Matrix3x2 parentToScreen;
        if (parent != null) parent.Resolve(out ps, out parentToScreen, wantMatrix);
        else { ps = ScreenLayoutSize(); parentToScreen = Matrix3x2.Identity; } // outside any canvas: screen pixels
        size = ps * (AnchorMax - AnchorMin) + SizeDelta;
        if (!wantMatrix) { toScreen = default; return; }
        var parentMin = parent == null ? Vector2.Zero : -parent.Pivot * ps;
        toScreen = LocalMatrix(PivotPosition(parentMin, ps)) * parentToScreen;
    }

    private Vector2 PivotPosition(Vector2 parentMin, Vector2 parentSize)
    {
        var aMin = parentMin + parentSize * AnchorMin;
        var aMax = parentMin + parentSize * AnchorMax;
        return aMin + (aMax - aMin) * Pivot + AnchoredPosition;
    }

    private Matrix3x2 LocalMatrix(Vector2 pivotPos)
    {
        var s = Scale;
        var m = Matrix3x2.CreateScale(s);
        float rot = Rotation;
        if (rot != 0) m *= Matrix3x2.CreateRotation(-rot * Euler.Deg2Rad);
        return m * Matrix3x2.CreateTranslation(pivotPos);
    }

    /// <summary>
    /// The four corners in screen pixels: bottom-left, top-left, top-right, bottom-right as seen on
    /// screen (before rotation). Screen y runs down, so "top" has the smaller y.
    /// </summary>
    public Vector2[] GetWorldCorners()
    {
        var c = new Vector2[4];
        GetWorldCorners(c);
        return c;
    }

    public void GetWorldCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("need room for 4 corners", nameof(corners));
        var r = Rect; var m = LocalToScreen;
        corners[0] = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        corners[1] = Vector2.Transform(new Vector2(r.X, r.Y), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
    }

    /// <summary>The screen-pixel bounding box of the (possibly rotated) rectangle.</summary>
    public Rect ScreenRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetWorldCorners(c);
            return Rect.Bounds(c);
        }
    }

    /// <summary>Centre of the rectangle in screen pixels.</summary>
    public Vector2 ScreenCenter
    {
        get
        {
            var r = Rect;
            return Vector2.Transform(r.Center, LocalToScreen);
        }
    }

    /// <summary>A screen pixel in this rectangle's layout space; false when the transform cannot be inverted (zero scale).</summary>
    public bool ScreenToLocal(Vector2 screen, out Vector2 local)
    {
        if (!Matrix3x2.Invert(LocalToScreen, out var inv)) { local = default; return false; }
        local = Vector2.Transform(screen, inv);
        return true;
    }

    /// <summary>True when the screen pixel lies inside the (rotated, scaled) rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screen) => ScreenToLocal(screen, out var p) && Rect.Contains(p);

    private bool RootCanvas(out Canvas canvas)
    {
        canvas = Node.GetBehaviour<Canvas>()!;
        return canvas != null && canvas.IsRootCanvas;
    }

    private Vector2 ScreenLayoutSize()
    {
        var screen = Node.Scene?.Loop.Screen ?? GameLoop.Current?.Screen;
        return screen == null ? Canvas.DefaultReference : new Vector2(screen.Width, screen.Height);
    }
}
