using System.Numerics;
using Raylib_cs;

namespace Kerbside.Desktop;

/// <summary>
/// Writes a line of text as quads from the font's glyph atlas into the current batch, the way
/// raylib's own text drawing places them, without its per-call copy of the string into UTF-8 and
/// its search through the glyph list for every character: each font gets a table from codepoint
/// to glyph once.
/// </summary>
internal sealed unsafe class GlyphWriter
{
    private const int Question = '?';
    private readonly Dictionary<uint, int[]> _tables = new();

    /// <summary>
    /// Draws <paramref name="line"/> with its top left at <paramref name="position"/>, turned by
    /// <paramref name="rotationDegrees"/> about that point, <paramref name="size"/> pixels tall.
    /// </summary>
    public void Write(Font font, string line, Vector2 position, float rotationDegrees, float size, Color tint)
    {
        var table = Table(font);
        float scale = size / font.BaseSize;
        float texW = font.Texture.Width, texH = font.Texture.Height;
        float pad = font.GlyphPadding;
        float cos = 1, sin = 0;
        if (rotationDegrees != 0)
        {
            float r = rotationDegrees * MathF.PI / 180f;
            (sin, cos) = MathF.SinCos(r);
        }
        Rlgl.CheckRenderBatchLimit(line.Length * 4);
        Rlgl.SetTexture(font.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        float offsetX = 0;
        for (int i = 0; i < line.Length; i++)
        {
            int cp = line[i];
            if (char.IsHighSurrogate(line[i]) && i + 1 < line.Length && char.IsLowSurrogate(line[i + 1])) cp = char.ConvertToUtf32(line[i], line[++i]);
            int index = cp < table.Length ? table[cp] : table[Question];
            var rec = font.Recs[index];
            var glyph = font.Glyphs[index];
            if (cp != ' ' && cp != '\t')
            {
                float x = offsetX + glyph.OffsetX * scale - pad * scale;
                float y = glyph.OffsetY * scale - pad * scale;
                float w = (rec.Width + 2f * pad) * scale, h = (rec.Height + 2f * pad) * scale;
                float u0 = (rec.X - pad) / texW, v0 = (rec.Y - pad) / texH;
                float u1 = (rec.X - pad + rec.Width + 2f * pad) / texW, v1 = (rec.Y - pad + rec.Height + 2f * pad) / texH;
                Corner(x, y, u0, v0);
                Corner(x, y + h, u0, v1);
                Corner(x + w, y + h, u1, v1);
                Corner(x + w, y, u1, v0);
            }
            offsetX += glyph.AdvanceX == 0 ? rec.Width * scale : glyph.AdvanceX * scale;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        void Corner(float x, float y, float u, float v)
        {
            Rlgl.TexCoord2f(u, v);
            Rlgl.Vertex2f(cos * x - sin * y + position.X, sin * x + cos * y + position.Y);
        }
    }

    /// <summary>
    /// The width of a line at <paramref name="size"/>, as raylib measures it (advances summed in the
    /// font's own units, then scaled), without copying the string.
    /// </summary>
    public static float Measure(Font font, string line, float size)
    {
        if (line.Length == 0) return 0;
        var table = Shared.Table(font);
        float width = 0;
        for (int i = 0; i < line.Length; i++)
        {
            int cp = line[i];
            if (char.IsHighSurrogate(line[i]) && i + 1 < line.Length && char.IsLowSurrogate(line[i + 1])) cp = char.ConvertToUtf32(line[i], line[++i]);
            int index = cp < table.Length ? table[cp] : table[Question];
            var glyph = font.Glyphs[index];
            width += glyph.AdvanceX > 0 ? glyph.AdvanceX : font.Recs[index].Width + glyph.OffsetX;
        }
        return width * (size / font.BaseSize);
    }

    /// <summary>The tables for measuring, shared by every writer on the window's thread.</summary>
    [ThreadStatic] private static GlyphWriter? _shared;
    private static GlyphWriter Shared => _shared ??= new GlyphWriter();

    /// <summary>Codepoint to glyph index for a font; a codepoint it lacks shows its question mark, as raylib does.</summary>
    private int[] Table(Font font)
    {
        if (_tables.TryGetValue(font.Texture.Id, out var t)) return t;
        int max = Question, fallback = 0;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            max = Math.Max(max, font.Glyphs[i].Value);
            if (font.Glyphs[i].Value == Question) fallback = i;
        }
        t = new int[max + 1];
        Array.Fill(t, fallback);
        // The first glyph of a codepoint wins, as in raylib's own search.
        for (int i = font.GlyphCount - 1; i >= 0; i--) t[font.Glyphs[i].Value] = i;
        _tables[font.Texture.Id] = t;
        return t;
    }

    /// <summary>Forgets the tables (the fonts were unloaded).</summary>
    public void Clear() => _tables.Clear();
}
