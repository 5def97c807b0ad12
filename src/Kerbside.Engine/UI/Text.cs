using System.Numerics;

namespace Kerbside.Engine.UI;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// A line or block of text in its rectangle. The host draws it with a real font; the engine only
/// estimates its size (for layouts and headless tests) with a crude per-character width.
/// Texts do not catch the pointer unless <see cref="Graphic.RaycastTarget"/> is set, so a label
/// never blocks the control under it.
/// </summary>
public sealed class Text : Graphic
{
    private string _content = "";

    /// <summary>Average glyph width as a fraction of the font size, for the estimate.</summary>
    public const float AverageCharWidth = 0.52f;
    public const float BoldCharWidth = 0.57f;

    public Text() { RaycastTarget = false; }

    /// <summary>The string shown; null reads as "".</summary>
    public string Content
    {
        get => _content;
        set => _content = value ?? "";
    }

    public int FontSize { get; set; } = 28;
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    /// <summary>Break lines at spaces to fit the width; otherwise lines run past the rectangle.</summary>
    public bool Wrap { get; set; } = true;
    public bool Bold { get; set; }
    /// <summary>Line height as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.15f;

    /// <summary>A rough width of a string in layout units at this size and weight.</summary>
    public float EstimateWidth(string s) => EstimateWidth(s, FontSize, Bold);

    public static float EstimateWidth(string s, float fontSize, bool bold = false)
    {
        float w = 0;
        foreach (char c in s)
        {
            w += c switch
            {
                ' ' or '.' or ',' or ':' or ';' or '!' or '\'' or '|' or 'i' or 'l' or 'j' or 'I' => 0.3f,
                'm' or 'w' or 'M' or 'W' => 0.85f,
                _ when char.IsUpper(c) || char.IsDigit(c) => 0.62f,
                _ => bold ? BoldCharWidth : AverageCharWidth,
            } * fontSize;
        }
        return w;
    }

    /// <summary>Width of the longest line without wrapping.</summary>
    public float PreferredWidth => _content.Split('\n').Max(l => EstimateWidth(l));

    /// <summary>Height of the text as wrapped in the current rectangle.</summary>
    public float PreferredHeight => GetLines().Count * FontSize * LineSpacing;

    /// <summary>The lines as wrapped in the current width by the estimate.</summary>
    public List<string> GetLines() =>
        WrapLines(_content, Wrap ? RectTransform.Size.X : float.PositiveInfinity, EstimateWidth);

    /// <summary>Breaks text into lines no wider than <paramref name="maxWidth"/> (by <paramref name="measure"/>), at spaces where possible.</summary>
    public static List<string> WrapLines(string text, float maxWidth, Func<string, float> measure)
    {
        var lines = new List<string>();
        foreach (var para in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (float.IsPositiveInfinity(maxWidth) || measure(para) <= maxWidth) { lines.Add(para); continue; }
            var line = "";
            foreach (var word in para.Split(' '))
            {
                var tryLine = line.Length == 0 ? word : line + " " + word;
                if (measure(tryLine) <= maxWidth || line.Length == 0 && measure(word) <= maxWidth) { line = tryLine; continue; }
                if (line.Length > 0) lines.Add(line);
                line = word;
                // A word longer than the line is cut where it no longer fits.
                while (line.Length > 1 && measure(line) > maxWidth)
                {
                    int n = line.Length - 1;
                    while (n > 1 && measure(line[..n]) > maxWidth) n--;
                    lines.Add(line[..n]);
                    line = line[n..];
                }
            }
            lines.Add(line);
        }
        return lines;
    }

    /// <summary>Where a line of the given width starts inside the rectangle (layout units, the rectangle's own space).</summary>
    public Vector2 LineOrigin(int lineIndex, float lineWidth, int lineCount)
    {
        var r = RectTransform.Rect;
        float lineH = FontSize * LineSpacing;
        float blockH = lineCount * lineH;
        int col = (int)Alignment % 3, row = (int)Alignment / 3;
        float x = col switch { 0 => r.X, 1 => r.X + (r.Width - lineWidth) / 2, _ => r.XMax - lineWidth };
        float y = row switch { 0 => r.Y, 1 => r.Y + (r.Height - blockH) / 2, _ => r.YMax - blockH };
        return new Vector2(x, y + lineIndex * lineH);
    }

    /// <summary>Texts draw no quad of their own; the host draws the glyphs.</summary>
    public override void PopulateMesh(UIMesh mesh) => mesh.Clear();

    public override string ToString() => $"Text({Node?.Name}: \"{_content}\")";
}
