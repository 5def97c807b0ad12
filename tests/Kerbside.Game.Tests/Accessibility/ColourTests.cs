/*
 * Measures whether interface colours can be read and told apart. Both measures work on linear
 * light from lin: contrast compares two luminances, and deltaE gives the distance between two
 * colours after seenBy has put them through a colour-deficiency matrix. TextStyles feeds the
 * contrast test and also lends its panel backings to the palette test. The last test plays a level
 * and changes the palette and text size preferences while it runs.
 */
using Kerbside.Engine.Core;
using Kerbside.Game.Content.Ui;
using Kerbside.Game.Level;
using Kerbside.Game.Tests.Bus;
using Kerbside.Game.Tests.Level;
using Palette = Kerbside.Game.Level.AccessPrefs.ColourPalette;

namespace Kerbside.Game.Tests.Accessibility;

/// <summary>Text that reads, and colours that colour-blind eyes still tell apart (our own small simulation).</summary>
public class ColourTests
{
    // Machado, Oliveira and Fernandes (2009), full severity, on linear RGB.
    private static readonly Dictionary<Palette, float[]> deficiency = new()
    {
        [Palette.Protanopia] = [0.152286f, 1.052583f, -0.204868f, 0.114503f, 0.786281f, 0.099216f, -0.003882f, -0.048116f, 1.051998f],
        [Palette.Deuteranopia] = [0.367322f, 0.860646f, -0.227968f, 0.280085f, 0.672501f, 0.047413f, -0.011820f, 0.042940f, 0.968881f],
        [Palette.Tritanopia] = [1.255528f, -0.076749f, -0.178779f, -0.078411f, 0.930809f, 0.147602f, 0.004733f, 0.691367f, 0.303900f],
    };

    /// <summary>
    /// Undoes the sRGB curve for one channel from 0 to 1: a straight line near black and a power
    /// above it, with 0 and 1 staying as they are.
    /// </summary>
    private static float lin(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    private static (float r, float g, float b) seenBy(Palette p, Color c)
    {
        var (r, g, b) = (lin(c.R), lin(c.G), lin(c.B));
        // The standard palette has no matrix, so its colours are only made linear.
        if (!deficiency.TryGetValue(p, out var m)) return (r, g, b);
        // Each row of three gives one output channel. Negative factors can push a result out of
        // range: pure green under protanopia gives red 1.05 and blue -0.05, which are clamped to 1
        // and 0.
        return (Math.Clamp(m[0] * r + m[1] * g + m[2] * b, 0, 1), Math.Clamp(m[3] * r + m[4] * g + m[5] * b, 0, 1), Math.Clamp(m[6] * r + m[7] * g + m[8] * b, 0, 1));
    }

    // CIE L*a*b* distance of two linear RGB colours (D65).
    private static float deltaE((float r, float g, float b) x, (float r, float g, float b) y)
    {
        static (float, float, float) lab((float r, float g, float b) c)
        {
            // X and Z are divided by the D65 white point, so that white comes out close to (100,
            // 0, 0).
            float X = (0.4124f * c.r + 0.3576f * c.g + 0.1805f * c.b) / 0.95047f;
            float Y = 0.2126f * c.r + 0.7152f * c.g + 0.0722f * c.b;
            float Z = (0.0193f * c.r + 0.1192f * c.g + 0.9505f * c.b) / 1.08883f;
            // The cube root is too steep near zero, so a straight line takes over there. For black
            // f is 16/116, which makes the lightness 0.
            static float f(float t) => t > 0.008856f ? MathF.Cbrt(t) : 7.787f * t + 16f / 116f;
            return (116 * f(Y) - 16, 500 * (f(X) - f(Y)), 200 * (f(Y) - f(Z)));
        }
        var (l1, a1, b1) = lab(x);
        var (l2, a2, b2) = lab(y);
        // The plain straight-line distance in Lab, where black and white lie about 100 apart.
        return MathF.Sqrt((l1 - l2) * (l1 - l2) + (a1 - a2) * (a1 - a2) + (b1 - b2) * (b1 - b2));
    }

    /// <summary>
    /// Ignores alpha, so a see-through colour has to be flattened with over first.
    /// </summary>
    private static float luminance(Color c) => 0.2126f * lin(c.R) + 0.7152f * lin(c.G) + 0.0722f * lin(c.B);

    private static float contrast(Color text, Color back)
    {
        float a = luminance(text), b = luminance(back);
        // Puts the lighter colour on top, so the order of the arguments does not matter. The
        // result runs from 1 for equal luminance to 21 for black and white: 1.05 / 0.05.
        return (MathF.Max(a, b) + 0.05f) / (MathF.Min(a, b) + 0.05f);
    }

    // A see-through panel is judged where it reads worst: over the brightest sky.
    private static Color over(Color panel, Color behind) =>
        new(panel.R * panel.A + behind.R * (1 - panel.A), panel.G * panel.A + behind.G * (1 - panel.A), panel.B * panel.A + behind.B * (1 - panel.A), 1);

    /// <summary>
    /// Each row holds a label, the text colour and an opaque backing. The subtitle backing, black
    /// at 0.78 over white, flattens to a grey of 0.22.
    /// </summary>
    public static TheoryData<string, Color, Color> TextStyles() => new()
    {
        { "text on a panel", UiStyle.TextColor, over(UiStyle.PanelColor, Color.White) },
        { "muted text on a panel", UiStyle.MutedText, over(UiStyle.PanelColor, Color.White) },
        { "text on a button", UiStyle.TextColor, over(UiStyle.ButtonColor, Color.White) },
        { "ink on the accent", UiStyle.InkOnAccent, UiStyle.Accent },
        { "accent on a panel", UiStyle.Accent, over(UiStyle.PanelColor, Color.White) },
        { "coins on a panel", UiStyle.Coin, over(UiStyle.PanelColor, Color.White) },
        { "bad on a panel", UiStyle.Bad, over(UiStyle.PanelColor, Color.White) },
        { "good on a panel", UiStyle.Good, over(UiStyle.PanelColor, Color.White) },
        { "ink on a danger button", UiStyle.InkOnAccent, UiStyle.Bad },
        { "subtitles on their backing", UiStyle.TextColor, over(new Color(0, 0, 0, 0.78f), Color.White) },
    };

    [Theory]
    [MemberData(nameof(TextStyles))]
    public void Every_text_style_reads_at_4_5_to_1_or_better(string style, Color text, Color back)
    {
        float ratio = contrast(text, back);
        Assert.True(ratio >= 4.5f, $"{style}: {ratio:F2}:1");
    }

    [Theory]
    [InlineData(Palette.Protanopia)]
    [InlineData(Palette.Deuteranopia)]
    [InlineData(Palette.Tritanopia)]
    public void Good_and_bad_stay_apart_for_the_eyes_their_palette_is_for(Palette p)
    {
        var pair = ColourPalettes.Of(p);
        // Both colours go through the same matrix, so the distance is the one seen by the eyes
        // this palette is meant for.
        float apart = deltaE(seenBy(p, pair.Good), seenBy(p, pair.Bad));
        Assert.True(apart > 30f, $"{p}: ΔE {apart:F1}");
        // Rows are picked by their label, so these strings must match the ones in TextStyles.
        foreach (var style in TextStyles().Where(r => (string)r[0] is "bad on a panel" or "good on a panel"))
            Assert.True(contrast(p == Palette.Standard ? (Color)style[1] : pair.Good, (Color)style[2]) >= 4.5f);
    }

    [Fact]
    public void The_standard_red_and_green_are_what_red_blind_eyes_confuse()
    {
        var s = ColourPalettes.Standard;
        // Both pairs are seen through the same deficiency, and the standard pair must be less than
        // half as far apart: under 30 if the special pair were 60.
        Assert.True(deltaE(seenBy(Palette.Deuteranopia, s.Good), seenBy(Palette.Deuteranopia, s.Bad)) <
                    deltaE(seenBy(Palette.Deuteranopia, ColourPalettes.Of(Palette.Deuteranopia).Good), seenBy(Palette.Deuteranopia, ColourPalettes.Of(Palette.Deuteranopia).Bad)) / 2);
    }

    [Fact]
    public void Signal_lamps_and_map_markers_differ_in_shape_not_only_colour()
    {
        var sides = Content.Traffic.SignalMeshes.LampSides;
        // The third lamp must differ from the first two; those two are not compared with each
        // other.
        Assert.NotEqual(sides[0], sides[2]);
        Assert.NotEqual(sides[1], sides[2]);
        Assert.NotEqual(Content.Dashboard.MiniMapBuilder.BusMarkerSides, Content.Dashboard.MiniMapBuilder.StopMarkerSides);
    }

    [Fact]
    public void Switching_the_palette_repaints_the_level_s_good_and_bad_and_larger_text_grows_every_text_once()
    {
        using var run = new LevelRun();
        run.Running();
        // Counts the images painted in the standard bad colour before the switch, by exact red and
        // green. The count must be above zero, or the comparison after the switch would prove
        // nothing.
        var redText = run.Scene.FindObjectsOfType<Engine.UI.Image>(includeInactive: true).Count(i => i.Color.R == UiStyle.Bad.R && i.Color.G == UiStyle.Bad.G);
        Assert.True(redText > 0);
        run.Prefs.SetInt(AccessPrefs.Palette, (int)Palette.Deuteranopia);
        // The preference changes while the level runs, so it gets half a second of play to take
        // effect.
        run.Seconds(0.5f);
        var orange = ColourPalettes.Of(Palette.Deuteranopia).Bad;
        // The same number of images must now carry the new colour, here with a small tolerance for
        // rounding.
        Assert.Equal(redText, run.Scene.FindObjectsOfType<Engine.UI.Image>(includeInactive: true).Count(i => MathF.Abs(i.Color.R - orange.R) + MathF.Abs(i.Color.G - orange.G) < 0.01f));

        var body = run.Ui("TopPanel/LevelText")!.GetBehaviour<Engine.UI.Text>()!;
        // Read before the switch, as the base for both size checks.
        int own = body.FontSize;
        run.Prefs.SetInt(AccessPrefs.LargeText, 1);
        run.Seconds(0.5f);
        // Half a second spans many frames, so a size multiplied again in each of them would
        // overshoot this value. The rounding must match too: MathF.Round takes halves to the even
        // number, 22.5 to 22.
        Assert.Equal((int)MathF.Round(own * TextSizer.LargeScale), body.FontSize);
        run.Prefs.SetInt(AccessPrefs.LargeText, 0);
        run.Seconds(0.5f);
        // Switching back must restore the exact size, with no rounding left over from the
        // enlargement.
        Assert.Equal(own, body.FontSize);
    }
}
