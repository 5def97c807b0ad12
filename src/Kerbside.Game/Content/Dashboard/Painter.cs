/*
 * Every shape walks the pixels of its clipped bounding box, measures how far each pixel centre
 * lies from the shape's edge and turns that into a coverage from 0 to 1. Blend then mixes the
 * colour into the shared byte buffer by that coverage. Paint order matters, since each call lands
 * on top of what is already there. Label builds its characters from Line calls, and Disc is a
 * special case of Ring. Once the drawing is done, ToTexture passes the buffer to a Texture.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;

namespace Kerbside.Game.Content.Dashboard;

/// <summary>
/// A tiny anti-aliased painter into an RGBA buffer, for the instrument faces: strokes, discs, rings
/// and a stroke font for digits and a few letters. Coordinates are pixels, y down.
/// </summary>
internal sealed class Painter
{
    /// <summary>
    /// Four bytes per pixel in the order R, G, B, A, row by row from the top; colour is not
    /// premultiplied by alpha.
    /// </summary>
    private readonly byte[] _px;

    public Painter(int width, int height, Color background)
    {
        Width = width;
        Height = height;
        _px = new byte[width * height * 4];
        var (r, g, b, a) = background.ToBytes();
        for (int i = 0; i < _px.Length; i += 4) { _px[i] = r; _px[i + 1] = g; _px[i + 2] = b; _px[i + 3] = a; }
    }

    public int Width { get; }
    public int Height { get; }

    public Texture ToTexture(string name) => new(Width, Height, _px, name);

    /// <summary>
    /// Source-over mixing that also works on a translucent background: the colour sum is divided by
    /// the resulting alpha, oa. White at coverage 0.5 over opaque black gives a = 0.5 and oa = 1,
    /// so each channel becomes 128.
    /// </summary>
    private void Blend(int x, int y, Color c, float coverage)
    {
        if (x < 0 || y < 0 || x >= Width || y >= Height || coverage <= 0) return;
        int i = (y * Width + x) * 4;
        float a = Math.Clamp(c.A * coverage, 0, 1);
        float da = _px[i + 3] / 255f;
        float oa = a + da * (1 - a);
        // Both layers are fully transparent here, and the division below would be by zero.
        if (oa <= 0) return;
        for (int k = 0; k < 3; k++)
        {
            float src = k == 0 ? c.R : k == 1 ? c.G : c.B;
            float dst = _px[i + k] / 255f;
            _px[i + k] = (byte)Math.Clamp((src * a + dst * da * (1 - a)) / oa * 255f + 0.5f, 0, 255);
        }
        _px[i + 3] = (byte)Math.Clamp(oa * 255f + 0.5f, 0, 255);
    }

    /// <summary>A round-capped line of the given width.</summary>
    public void Line(Vector2 a, Vector2 b, float width, Color c)
    {
        float r = width / 2;
        int x0 = (int)MathF.Floor(MathF.Min(a.X, b.X) - r - 1), x1 = (int)MathF.Ceiling(MathF.Max(a.X, b.X) + r + 1);
        int y0 = (int)MathF.Floor(MathF.Min(a.Y, b.Y) - r - 1), y1 = (int)MathF.Ceiling(MathF.Max(a.Y, b.Y) + r + 1);
        var ab = b - a;
        // The floor keeps the division below finite when both ends coincide; the line then comes
        // out as a round dot.
        float len2 = MathF.Max(ab.LengthSquared(), 1e-6f);
        for (int y = Math.Max(0, y0); y <= Math.Min(Height - 1, y1); y++)
            for (int x = Math.Max(0, x0); x <= Math.Min(Width - 1, x1); x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                // Clamping t holds the nearest point within the segment, which is what rounds the
                // caps.
                float t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0, 1);
                // Signed distance to the stroke's edge, negative inside. With width 4, a pixel
                // centre 2.25 from the axis has d = 0.25 and so coverage 0.25.
                float d = Vector2.Distance(p, a + ab * t) - r;
                Blend(x, y, c, Math.Clamp(0.5f - d, 0, 1));
            }
    }

    /// <summary>
    /// Thickness equal to the radius makes Ring's inner radius 0, so no hole is cut.
    /// </summary>
    public void Disc(Vector2 centre, float radius, Color c) => Ring(centre, radius, radius, c);

    /// <summary>A ring between an outer radius and a thickness inwards (thickness ≥ radius fills a disc).</summary>
    public void Ring(Vector2 centre, float radius, float thickness, Color c)
    {
        int x0 = (int)(centre.X - radius - 2), x1 = (int)(centre.X + radius + 2);
        int y0 = (int)(centre.Y - radius - 2), y1 = (int)(centre.Y + radius + 2);
        float inner = radius - thickness;
        for (int y = Math.Max(0, y0); y <= Math.Min(Height - 1, y1); y++)
            for (int x = Math.Max(0, x0); x <= Math.Min(Width - 1, x1); x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), centre);
                float cov = Math.Clamp(radius - d + 0.5f, 0, 1);
                // Skipped for a full disc, where the inner edge's softening would fade the pixels
                // around the centre.
                if (inner > 0) cov = MathF.Min(cov, Math.Clamp(d - inner + 0.5f, 0, 1));
                Blend(x, y, c, cov);
            }
    }

    /// <summary>An arc of a ring from one angle to another (degrees, 0 = up, clockwise).</summary>
    public void Arc(Vector2 centre, float radius, float thickness, float fromDeg, float toDeg, Color c)
    {
        int x0 = (int)(centre.X - radius - 2), x1 = (int)(centre.X + radius + 2);
        int y0 = (int)(centre.Y - radius - 2), y1 = (int)(centre.Y + radius + 2);
        // The two angles may come in either order, so 350 to 10 paints the long way round, through
        // 180. To cross the top, pass 350 to 370: a pixel at 5 degrees is then lifted to 365 and
        // falls inside.
        float lo = MathF.Min(fromDeg, toDeg), hi = MathF.Max(fromDeg, toDeg);
        for (int y = Math.Max(0, y0); y <= Math.Min(Height - 1, y1); y++)
            for (int x = Math.Max(0, x0); x <= Math.Min(Width - 1, x1); x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f) - centre;
                float d = p.Length();
                float cov = MathF.Min(Math.Clamp(radius - d + 0.5f, 0, 1), Math.Clamp(d - (radius - thickness) + 0.5f, 0, 1));
                if (cov <= 0) continue;
                // Taking x first and negating y puts 0 at the top and runs clockwise, as in Polar;
                // a pixel straight to the right gives 90.
                float ang = MathF.Atan2(p.X, -p.Y) * Euler.Rad2Deg;
                // Compare on the same turn as the arc.
                while (ang < lo) ang += 360;
                while (ang > hi + 360) ang -= 360;
                // The angle is a yes or no test, so only the curved edges are softened, not the
                // arc's two ends.
                if (ang <= hi) Blend(x, y, c, cov);
            }
    }

    /// <summary>A point on a circle at an angle (degrees, 0 = up, clockwise).</summary>
    public static Vector2 Polar(Vector2 centre, float radius, float deg)
    {
        float r = deg * Euler.Deg2Rad;
        return centre + new Vector2(MathF.Sin(r), -MathF.Cos(r)) * radius;
    }

    // Stroke glyphs on a 0..1 × 0..1 box (x right, y down).
    private static readonly Dictionary<char, float[][]> Glyphs = new()
    {
        ['0'] = new[] { new float[] { 0, 0, 1, 0, 1, 1, 0, 1, 0, 0 } },
        ['1'] = new[] { new float[] { 0.25f, 0.2f, 0.55f, 0, 0.55f, 1 } },
        ['2'] = new[] { new float[] { 0, 0, 1, 0, 1, 0.5f, 0, 0.5f, 0, 1, 1, 1 } },
        ['3'] = new[] { new float[] { 0, 0, 1, 0, 1, 1, 0, 1 }, new float[] { 0.2f, 0.5f, 1, 0.5f } },
        ['4'] = new[] { new float[] { 0, 0, 0, 0.5f, 1, 0.5f }, new float[] { 1, 0, 1, 1 } },
        ['5'] = new[] { new float[] { 1, 0, 0, 0, 0, 0.5f, 1, 0.5f, 1, 1, 0, 1 } },
        ['6'] = new[] { new float[] { 1, 0, 0, 0, 0, 1, 1, 1, 1, 0.5f, 0, 0.5f } },
        ['7'] = new[] { new float[] { 0, 0, 1, 0, 0.35f, 1 } },
        ['8'] = new[] { new float[] { 0, 0, 1, 0, 1, 1, 0, 1, 0, 0 }, new float[] { 0, 0.5f, 1, 0.5f } },
        ['9'] = new[] { new float[] { 1, 0.5f, 0, 0.5f, 0, 0, 1, 0, 1, 1, 0, 1 } },
        ['N'] = new[] { new float[] { 0, 1, 0, 0, 1, 1, 1, 0 } },
        ['E'] = new[] { new float[] { 1, 0, 0, 0, 0, 1, 1, 1 }, new float[] { 0, 0.5f, 0.75f, 0.5f } },
        ['S'] = new[] { new float[] { 1, 0.05f, 0.9f, 0, 0, 0, 0, 0.5f, 1, 0.5f, 1, 1, 0, 1, 0, 0.95f } },
        ['W'] = new[] { new float[] { 0, 0, 0.25f, 1, 0.5f, 0.4f, 0.75f, 1, 1, 0 } },
        ['-'] = new[] { new float[] { 0.15f, 0.5f, 0.85f, 0.5f } },
    };

    /// <summary>Draws text in the stroke font, centred on a point; glyph height in pixels.</summary>
    public void Label(string text, Vector2 centre, float height, float stroke, Color c)
    {
        // Every character takes the same width. At height 20 a glyph is 11 wide with a gap of 5,
        // so "120" spans 43 pixels.
        float w = height * 0.55f, gap = height * 0.25f;
        float total = text.Length * w + (text.Length - 1) * gap;
        float x = centre.X - total / 2;
        float y = centre.Y - height / 2;
        foreach (char ch in text)
        {
            // Each stroke is a chain of x, y pairs in which neighbouring points share a line, so
            // the six numbers of '7' make two lines. A character without a glyph draws nothing but
            // still takes up its width, which lets a space work.
            if (Glyphs.TryGetValue(ch, out var strokes))
                foreach (var s in strokes)
                    for (int i = 0; i + 3 < s.Length; i += 2)
                        Line(new Vector2(x + s[i] * w, y + s[i + 1] * height), new Vector2(x + s[i + 2] * w, y + s[i + 3] * height), stroke, c);
            x += w + gap;
        }
    }
}
