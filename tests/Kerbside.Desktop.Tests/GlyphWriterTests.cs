namespace Kerbside.Desktop.Tests;

/// <summary>Texts are measured from the glyph tables exactly as raylib measures them, so lines break and align as before.</summary>
public sealed class GlyphWriterTests(ShowcaseWindow window) : IClassFixture<ShowcaseWindow>
{
    [DisplayTheory]
    [InlineData("Welcome aboard! Drive ahead", false, 24f)]
    [InlineData(" 0 / 50 ", true, 40f)]
    [InlineData("Fahrgäste: 12 €", false, 18f)]
    [InlineData("↑ 126 m", true, 14f)]
    [InlineData("", false, 24f)]
    public void A_line_measures_as_raylib_measures_it(string line, bool bold, float size)
    {
        _ = window.Host; // fonts need a GL context
        using var fonts = new FontSet();
        var font = fonts.Get(bold, size);
        float expected = line.Length == 0 ? 0 : Raylib_cs.Raylib.MeasureTextEx(font, line, size, 0).X;
        Assert.Equal(expected, GlyphWriter.Measure(font, line, size), 3);
    }
}
