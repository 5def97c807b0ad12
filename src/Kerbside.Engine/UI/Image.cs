using System.Numerics;
using Kerbside.Engine.Rendering;

namespace Kerbside.Engine.UI;

public enum ImageType { Simple, Sliced, Filled }

public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }

/// <summary>
/// Where a fill starts. Horizontal: Left, Right. Vertical: Bottom, Top. Radial90: the corner the
/// fan turns about (BottomLeft, TopLeft, TopRight, BottomRight). Radial180: the edge it turns about
/// (Bottom, Left, Top, Right). Radial360: the edge its sweep starts from (Bottom, Right, Top, Left).
/// </summary>
public static class FillOrigin
{
    public const int Left = 0, Right = 1;
    public const int Bottom = 0, Top = 1;
    public const int BottomLeft = 0, TopLeft = 1, TopRight = 2, BottomRight = 3;
    public const int Radial180Bottom = 0, Radial180Left = 1, Radial180Top = 2, Radial180Right = 3;
    public const int Radial360Bottom = 0, Radial360Right = 1, Radial360Top = 2, Radial360Left = 3;
}

/// <summary>
/// A sprite (or plain colour) drawn in its rectangle, tinted by its colour. A filled image shows only
/// <see cref="FillAmount"/> of itself: a bar from an edge, or a pie sweeping about a corner, an edge or the centre.
/// </summary>
public sealed class Image : Graphic
{
    private float _fill = 1f;

    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Radial360;
    /// <summary>See <see cref="UI.FillOrigin"/> for the meaning per method.</summary>
    public int FillOrigin { get; set; }
    public bool FillClockwise { get; set; } = true;
    /// <summary>0..1; values outside are clamped.</summary>
    public float FillAmount
    {
        get => _fill;
        set => _fill = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
    }
    /// <summary>Keeps the sprite's aspect inside the rectangle (letterboxed).</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>The sprite's texture at the size this image covers on screen.</summary>
    public override Texture? MainTexture
    {
        get
        {
            if (Sprite == null) return null;
            var r = RectTransform.ScreenRect;
            return Sprite.GetTexture(Math.Max(1, (int)MathF.Ceiling(r.Width)), Math.Max(1, (int)MathF.Ceiling(r.Height)));
        }
    }

    /// <summary>The rectangle actually drawn, in layout units (smaller than the rect with <see cref="PreserveAspect"/>).</summary>
    public Rect DrawRect
    {
        get
        {
            var r = RectTransform.Rect;
            if (!PreserveAspect || Sprite == null || Sprite.Aspect <= 0 || r.Width <= 0 || r.Height <= 0) return r;
            float aspect = Sprite.Aspect;
            if (r.Width / r.Height > aspect)
            {
                float w = r.Height * aspect;
                return new Rect(r.X + (r.Width - w) * RectTransform.Pivot.X, r.Y, w, r.Height);
            }
            float h = r.Width / aspect;
            return new Rect(r.X, r.Y + (r.Height - h) * RectTransform.Pivot.Y, r.Width, h);
        }
    }

    public override void PopulateMesh(UIMesh mesh)
    {
        mesh.Clear();
        var r = DrawRect;
        var uv = Sprite?.UvRect ?? new Rect(0, 0, 1, 1);
        if (Type != ImageType.Filled || _fill >= 1f) { AddRectQuad(mesh, r, uv); return; }
        if (_fill <= 0f) return;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
            {
                float w = r.Width * _fill;
                var part = FillOrigin == UI.FillOrigin.Right ? new Rect(r.XMax - w, r.Y, w, r.Height) : new Rect(r.X, r.Y, w, r.Height);
                AddRectQuad(mesh, part, SubUv(r, part, uv));
                return;
            }
            case FillMethod.Vertical:
            {
                float h = r.Height * _fill;
                var part = FillOrigin == UI.FillOrigin.Top ? new Rect(r.X, r.Y, r.Width, h) : new Rect(r.X, r.YMax - h, r.Width, h);
                AddRectQuad(mesh, part, SubUv(r, part, uv));
                return;
            }
            default:
                AddRadial(mesh, r, uv);
                return;
        }
    }

    private static Rect SubUv(Rect whole, Rect part, Rect uv) => new(
        uv.X + (part.X - whole.X) / whole.Width * uv.Width,
        uv.Y + (part.Y - whole.Y) / whole.Height * uv.Height,
        part.Width / whole.Width * uv.Width,
        part.Height / whole.Height * uv.Height);

    // Layout space has y down, so a growing angle (atan2) turns clockwise on screen.
    private void AddRadial(UIMesh mesh, Rect r, Rect uv)
    {
        Vector2 centre; float startDeg; float sweepDeg;
        int o = ((FillOrigin % 4) + 4) % 4;
        switch (FillMethod)
        {
            case FillMethod.Radial90:
            {
                // Corner and the edge direction the clockwise sweep starts along.
                (centre, startDeg) = o switch
                {
                    1 => (r.Min, 0f),                              // top-left: from the top edge (pointing right) down
                    2 => (new Vector2(r.XMax, r.Y), 90f),          // top-right: from the right edge down
                    3 => (r.Max, 180f),                            // bottom-right: from the bottom edge left
                    _ => (new Vector2(r.X, r.YMax), 270f),         // bottom-left: from the left edge up
                };
                sweepDeg = 90f;
                if (!FillClockwise) startDeg += 90f;
                break;
            }
            case FillMethod.Radial180:
            {
                (centre, startDeg) = o switch
                {
                    1 => (new Vector2(r.X, r.Center.Y), 270f),     // left edge: from up, clockwise over the right half
                    2 => (new Vector2(r.Center.X, r.Y), 0f),       // top edge
                    3 => (new Vector2(r.XMax, r.Center.Y), 90f),   // right edge
                    _ => (new Vector2(r.Center.X, r.YMax), 180f),  // bottom edge: from the left, over the top
                };
                sweepDeg = 180f;
                if (!FillClockwise) startDeg += 180f;
                break;
            }
            default:
            {
                centre = r.Center;
                startDeg = o switch { 1 => 0f, 2 => 270f, 3 => 180f, _ => 90f };
                sweepDeg = 360f;
                break;
            }
        }
        float sweep = sweepDeg * _fill * (FillClockwise ? 1 : -1);
        float a0 = startDeg * MathF.PI / 180f, a1 = (startDeg * MathF.PI / 180f) + sweep * MathF.PI / 180f;

        // The visible part is the rectangle cut by the wedge; walk its boundary in angle order.
        var pts = new List<(float t, Vector2 p)> { (0f, RayToEdge(r, centre, a0)), (1f, RayToEdge(r, centre, a1)) };
        Span<Vector2> corners = [r.Min, new Vector2(r.XMax, r.Y), r.Max, new Vector2(r.X, r.YMax)];
        foreach (var c in corners)
        {
            var d = c - centre;
            if (d.LengthSquared() < 1e-6f) continue;
            float a = MathF.Atan2(d.Y, d.X);
            float rel = (a - a0) * MathF.Sign(sweep);
            rel = ((rel % (2 * MathF.PI)) + 2 * MathF.PI) % (2 * MathF.PI);
            float t = rel / MathF.Abs(sweep * MathF.PI / 180f);
            if (t > 0 && t < 1) pts.Add((t, c));
        }
        pts.Sort((x, y) => x.t.CompareTo(y.t));

        var m = RectTransform.LocalToScreen;
        var col = DrawColor;
        UIVertex V(Vector2 p) => new(Vector2.Transform(p, m), new Vector2(uv.X + (p.X - r.X) / r.Width * uv.Width, uv.Y + (p.Y - r.Y) / r.Height * uv.Height), col);
        int ci = mesh.Add(V(centre));
        int prev = mesh.Add(V(pts[0].p));
        for (int i = 1; i < pts.Count; i++)
        {
            int cur = mesh.Add(V(pts[i].p));
            mesh.AddTriangle(ci, prev, cur);
            prev = cur;
        }
    }

    /// <summary>Where a ray from a point inside (or on the edge of) the rectangle leaves it.</summary>
    private static Vector2 RayToEdge(Rect r, Vector2 from, float angle)
    {
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        float t = float.MaxValue;
        if (d.X > 1e-6f) t = MathF.Min(t, (r.XMax - from.X) / d.X);
        if (d.X < -1e-6f) t = MathF.Min(t, (r.X - from.X) / d.X);
        if (d.Y > 1e-6f) t = MathF.Min(t, (r.YMax - from.Y) / d.Y);
        if (d.Y < -1e-6f) t = MathF.Min(t, (r.Y - from.Y) / d.Y);
        if (t == float.MaxValue || t < 0) t = 0;
        return from + d * t;
    }
}
