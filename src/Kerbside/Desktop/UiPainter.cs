using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;
using Raylib_cs;
using Image = Kerbside.Engine.UI.Image;
using Rect = Kerbside.Engine.UI.Rect;

namespace Kerbside.Desktop;

/// <summary>
/// Draws every canvas of a scene, bottom first: images and raw images as the triangles their
/// graphics ask for (textured with sprites rasterized at their size, or render textures), texts
/// with the TrueType font, each clipped by the masks above it as a scissor rectangle.
/// </summary>
internal sealed class UiPainter
{
    private readonly GpuCache _gpu;
    private readonly FontSet _fonts;
    private readonly List<Graphic> _list = new();
    private readonly UIMesh _mesh = new();
    private readonly GlyphWriter _glyphs = new();
    private readonly Dictionary<Text, TextLayout> _layouts = new(ReferenceEqualityComparer.Instance);
    private readonly List<(Text text, Rect? clip, Rect bounds)> _texts = new();
    private Rect? _textArea;
    private Rect? _scissor;
    private uint _texture;
    private bool _blendOff;

    public UiPainter(GpuCache gpu, FontSet fonts)
    {
        _gpu = gpu;
        _fonts = fonts;
    }

    /// <summary>Batches sent in the last paint (texture or clip changes end a batch).</summary>
    public int Batches { get; private set; }
    public int Graphics { get; private set; }

    public void Paint(Scene scene, int screenH)
    {
        Batches = 0;
        Graphics = 0;
        var events = scene.TryGetService<EventSystem>();
        if (events == null) return;
        _list.Clear();
        events.CollectDrawList(_list);
        if (_list.Count == 0) return;

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        _scissor = null;
        _texture = uint.MaxValue;
        _texts.Clear();
        _textArea = null;
        foreach (var g in _list)
        {
            if (!g.IsDrawn || g.DrawColor.A <= 0.002f) continue;
            var clip = g.ClipRect;
            if (clip is { } c && (c.Width <= 0 || c.Height <= 0)) continue;
            Graphics++;
            if (g is Text t)
            {
                // Texts wait, so that runs of them share the font's texture instead of alternating with panels.
                if (TextBounds(t) is { } tb)
                {
                    _texts.Add((t, clip, tb));
                    _textArea = _textArea is { } a ? Union(a, tb) : tb;
                }
                continue;
            }
            g.PopulateMesh(_mesh);
            if (_mesh.Indices.Count == 0) continue;
            // ...but never past a later graphic that covers one of them.
            if (_textArea is { } area && MeshBounds(_mesh) is var mb && Overlaps(area, mb)) DrawPendingTexts(screenH, mb);
            SetScissor(clip, screenH);
            SetBlend(IsOpaqueCover(g, _mesh, screenH));
            DrawGraphic(g);
        }
        SetBlend(false);
        DrawPendingTexts(screenH, null);
        Flush();
        if (_scissor != null) Rlgl.DisableScissorTest();
        Rlgl.EnableBackfaceCulling();
        if (_layouts.Count > 4096) _layouts.Clear();
    }

    /// <summary>
    /// Draws the waiting texts in their order: all of them (<paramref name="cover"/> null), or those up
    /// to the last one that <paramref name="cover"/> overlaps, since what comes after may lie on top.
    /// </summary>
    private void DrawPendingTexts(int screenH, Rect? cover)
    {
        int upTo = _texts.Count;
        if (cover is { } c)
        {
            upTo = 0;
            for (int i = _texts.Count - 1; i >= 0; i--)
                if (Overlaps(_texts[i].bounds, c)) { upTo = i + 1; break; }
        }
        if (upTo > 0) SetBlend(false);
        for (int i = 0; i < upTo; i++)
        {
            var (t, clip, _) = _texts[i];
            SetScissor(clip, screenH);
            DrawText(t);
        }
        _texts.RemoveRange(0, upTo);
        _textArea = null;
        foreach (var (_, _, b) in _texts) _textArea = _textArea is { } a ? Union(a, b) : b;
    }

    /// <summary>
    /// A large plain area with no see-through pixel (a backdrop): drawn without blending, the
    /// rasteriser skips reading the pixels behind it. Only large ones, as the switch ends a batch.
    /// </summary>
    private static bool IsOpaqueCover(Graphic g, UIMesh m, int screenH)
    {
        if (g.MainTexture != null) return false;
        foreach (var v in m.Vertices) if (v.Color.A < 1f) return false;
        var b = MeshBounds(m);
        return b.Width * b.Height >= screenH * screenH * 0.25f;
    }

    /// <summary>Blending on or off; a change ends the batch, as it applies to the whole of it.</summary>
    private void SetBlend(bool off)
    {
        if (off == _blendOff) return;
        Flush();
        _blendOff = off;
        if (off) Rlgl.DisableColorBlend();
        else Rlgl.EnableColorBlend();
    }

    private static bool Overlaps(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    private static Rect Union(Rect a, Rect b) =>
        Rect.FromMinMax(Vector2.Min(a.Min, b.Min), Vector2.Max(a.Max, b.Max));

    private static Rect MeshBounds(UIMesh m)
    {
        var v = m.Vertices;
        Vector2 min = v[0].Position, max = min;
        for (int i = 1; i < v.Count; i++)
        {
            min = Vector2.Min(min, v[i].Position);
            max = Vector2.Max(max, v[i].Position);
        }
        return Rect.FromMinMax(min, max);
    }

    private void SetScissor(Rect? clip, int h)
    {
        if (clip == _scissor) return;
        Flush();
        _scissor = clip;
        if (clip is not { } c) { Rlgl.DisableScissorTest(); return; }
        int x0 = (int)MathF.Floor(c.X), y0 = (int)MathF.Floor(c.Y);
        int x1 = (int)MathF.Ceiling(c.XMax), y1 = (int)MathF.Ceiling(c.YMax);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x0, h - y1, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private void Flush()
    {
        Rlgl.DrawRenderBatchActive();
        Batches++;
    }

    /// <summary>Draws a graphic whose mesh is in <see cref="_mesh"/>.</summary>
    private void DrawGraphic(Graphic g)
    {
        if (g is Image { Type: ImageType.Simple, Sprite: { Shape: SpriteShape.Rectangle or SpriteShape.RoundedRectangle } sprite } && IsUpright(_mesh))
        {
            DrawPanel(g, sprite);
            return;
        }
        var tex = g.MainTexture;
        uint id = tex == null ? Rlgl.GetTextureIdDefault() : _gpu.Texture(tex).Id;
        bool flipV = tex is RenderTexture; // render targets are stored bottom row first
        if (id != _texture && _texture != uint.MaxValue) Batches++;
        _texture = id;
        // Triangles go out as quads with the last corner repeated, as raylib draws its own: mixing
        // triangle and quad draws in one batch misaligns rlgl's vertex buffer.
        var verts = _mesh.Vertices;
        var idx = _mesh.Indices;
        Rlgl.CheckRenderBatchLimit(idx.Count / 3 * 4);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(id);
        for (int t = 0; t + 2 < idx.Count; t += 3)
        {
            Put(verts[idx[t]]); Put(verts[idx[t + 1]]); Put(verts[idx[t + 2]]); Put(verts[idx[t + 2]]);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        void Put(UIVertex v)
        {
            var (r, gg, b, a) = v.Color.ToBytes();
            Rlgl.Color4ub(r, gg, b, a);
            Rlgl.TexCoord2f(v.Uv.X, flipV ? 1 - v.Uv.Y : v.Uv.Y);
            Rlgl.Vertex2f(v.Position.X, v.Position.Y);
        }
    }

    /// <summary>One upright quad (not rotated), as a plain image's mesh is.</summary>
    private static bool IsUpright(UIMesh m) =>
        m.Vertices.Count == 4 && m.Indices.Count == 6 &&
        m.Vertices[0].Position.Y == m.Vertices[1].Position.Y && m.Vertices[1].Position.X == m.Vertices[2].Position.X &&
        m.Vertices[2].Position.Y == m.Vertices[3].Position.Y && m.Vertices[3].Position.X == m.Vertices[0].Position.X;

    /// <summary>
    /// A (rounded) panel in nine pieces: only the four corners sample the sprite; the middle and the
    /// edges, which are solid, are drawn plain. Big panels then cost the rasteriser about half.
    /// </summary>
    private void DrawPanel(Graphic g, Sprite sprite)
    {
        var v = _mesh.Vertices;
        var min = v[0].Position; var max = v[2].Position;
        var col = v[0].Color;
        float w = max.X - min.X, h = max.Y - min.Y;
        float rx = 0, ry = 0, ux = 0, uy = 0;
        uint tex = 0;
        if (sprite.Shape == SpriteShape.RoundedRectangle && sprite.CornerRadius > 0)
        {
            var t = g.MainTexture!;
            // The corner as rasterized, with a pixel of anti-aliasing, in texture and in screen units.
            float r = MathF.Min(sprite.CornerRadius * MathF.Min(t.Width, t.Height) + 1.5f, MathF.Min(t.Width, t.Height) * 0.5f);
            ux = r / t.Width; uy = r / t.Height;
            rx = ux * w; ry = uy * h;
            tex = _gpu.Texture(t).Id;
        }
        float x0 = min.X, x1 = min.X + rx, x2 = max.X - rx, x3 = max.X;
        float y0 = min.Y, y1 = min.Y + ry, y2 = max.Y - ry, y3 = max.Y;
        var (cr, cg, cb, ca) = col.ToBytes();

        if (rx <= 0)
        {
            Begin(Rlgl.GetTextureIdDefault());
            Quad(x1, y0, x2, y3, 0, 0, 0, 0);
            Rlgl.End();
            return;
        }
        // One draw from the panel's own texture: the solid middle and edges take the texel at its
        // centre (white, as the texture of a plain panel is), the corners their rounded pieces.
        Begin(tex);
        Quad(x1, y0, x2, y3, 0.5f, 0.5f, 0.5f, 0.5f);   // middle column
        Quad(x0, y1, x1, y2, 0.5f, 0.5f, 0.5f, 0.5f);   // left edge
        Quad(x2, y1, x3, y2, 0.5f, 0.5f, 0.5f, 0.5f);   // right edge
        Quad(x0, y0, x1, y1, 0, 0, ux, uy);
        Quad(x2, y0, x3, y1, 1 - ux, 0, 1, uy);
        Quad(x2, y2, x3, y3, 1 - ux, 1 - uy, 1, 1);
        Quad(x0, y2, x1, y3, 0, 1 - uy, ux, 1);
        Rlgl.End();

        void Begin(uint id)
        {
            if (id != _texture && _texture != uint.MaxValue) Batches++;
            _texture = id;
            Rlgl.CheckRenderBatchLimit(28);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.SetTexture(id);
        }

        void Quad(float ax, float ay, float bx, float by, float u0, float v0, float u1, float v1)
        {
            if (bx <= ax || by <= ay) return;
            Rlgl.Color4ub(cr, cg, cb, ca);
            Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(ax, ay);
            Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(ax, by);
            Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(bx, by);
            Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(bx, ay);
        }
    }

    /// <summary>Where a text's glyphs can fall on screen (its rectangle and its lines, which may run past it); null when it draws nothing.</summary>
    private Rect? TextBounds(Text t)
    {
        if (t.Content.Length == 0 || t.FontSize <= 0) return null;
        var m = t.RectTransform.LocalToScreen;
        float scale = new Vector2(m.M11, m.M12).Length();
        if (scale <= 1e-4f) return null;
        var font = _fonts.Get(t.Bold, t.FontSize * scale);
        var (lines, widths) = Layout(t, font);
        var box = t.RectTransform.ScreenRect;
        float lineH = t.FontSize * t.LineSpacing;
        Span<Vector2> corners = stackalloc Vector2[4];
        for (int i = 0; i < lines.Count; i++)
        {
            var o = t.LineOrigin(i, widths[i], lines.Count);
            corners[0] = Vector2.Transform(o, m);
            corners[1] = Vector2.Transform(o + new Vector2(widths[i], 0), m);
            corners[2] = Vector2.Transform(o + new Vector2(widths[i], lineH), m);
            corners[3] = Vector2.Transform(o + new Vector2(0, lineH), m);
            box = Union(box, Rect.Bounds(corners));
        }
        return box;
    }

    private void DrawText(Text t)
    {
        if (t.Content.Length == 0 || t.FontSize <= 0) return;
        var m = t.RectTransform.LocalToScreen;
        float scale = new Vector2(m.M11, m.M12).Length();
        if (scale <= 1e-4f) return;
        float rotation = MathF.Atan2(m.M12, m.M11) * 180f / MathF.PI;
        float pixelSize = t.FontSize * scale;
        var font = _fonts.Get(t.Bold, pixelSize);
        var (lines, widths) = Layout(t, font);
        var (r, g, b, a) = t.DrawColor.ToBytes();
        var color = new Raylib_cs.Color(r, g, b, a);
        float lineH = t.FontSize * t.LineSpacing;
        float pad = (lineH - t.FontSize) * 0.5f;
        if (font.Texture.Id != _texture && _texture != uint.MaxValue) Batches++;
        _texture = font.Texture.Id;
        for (int i = 0; i < lines.Count; i++)
        {
            if (lines[i].Length == 0) continue;
            var origin = t.LineOrigin(i, widths[i], lines.Count) + new Vector2(0, pad);
            var screen = Vector2.Transform(origin, m);
            _glyphs.Write(font, lines[i], screen, rotation, pixelSize, color);
        }
    }

    /// <summary>A text's lines as last laid out, kept while its content, size and box stay the same.</summary>
    private sealed class TextLayout
    {
        public string Content = "";
        public float Width;
        public int Size;
        public bool Bold, Wrap;
        public uint Font;
        public List<string> Lines = new();
        public float[] Widths = new float[1];
    }

    /// <summary>The text's lines and their widths in layout units, measured with the real font (kept while nothing changes).</summary>
    private (List<string> lines, float[] widths) Layout(Text t, Font font)
    {
        float width = t.Wrap ? t.RectTransform.Size.X : float.PositiveInfinity;
        if (!_layouts.TryGetValue(t, out var c)) _layouts[t] = c = new TextLayout();
        else if (c.Content == t.Content && c.Width == width && c.Size == t.FontSize && c.Bold == t.Bold && c.Wrap == t.Wrap && c.Font == font.Texture.Id)
            return (c.Lines, c.Widths);
        c.Width = width; c.Size = t.FontSize; c.Bold = t.Bold; c.Wrap = t.Wrap; c.Font = font.Texture.Id;
        c.Content = t.Content;
        // A counter's digits change every frame: a one-line text is measured again without a copy.
        if (t.Content.IndexOf('\n') < 0 && t.Content.IndexOf('\r') < 0)
        {
            // One paragraph that fits (or does not wrap) is one line, as the wrapping would make it.
            float one = GlyphWriter.Measure(font, t.Content, t.FontSize);
            if (one <= width)
            {
                c.Lines.Clear();
                c.Lines.Add(t.Content);
                c.Widths[0] = one;
                return (c.Lines, c.Widths);
            }
        }
        c.Lines = WrapLines(t, font, width);
        c.Widths = new float[Math.Max(1, c.Lines.Count)];
        for (int i = 0; i < c.Lines.Count; i++) c.Widths[i] = GlyphWriter.Measure(font, c.Lines[i], t.FontSize);
        return (c.Lines, c.Widths);
    }

    private static List<string> WrapLines(Text t, Font font, float width)
    {
        float size = t.FontSize;
        return Text.WrapLines(t.Content, width, s => GlyphWriter.Measure(font, s, size));
    }
}
