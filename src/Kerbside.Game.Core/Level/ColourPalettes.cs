using Kerbside.Engine.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Level;

/// <summary>
/// The UI's "good" and "bad" colours for each palette of the accessibility settings. The standard
/// pair is green and red; for protanopia and deuteranopia it becomes sky blue and orange, which those
/// eyes still tell apart, and for tritanopia a cyan green against the red. Switching a palette
/// recolours every image and text of the scene that wears the old pair.
/// </summary>
public static class ColourPalettes
{
    public readonly record struct Pair(Color Good, Color Bad);

    // A light red, so red text on a dark panel still reads at 4.5:1 (the danger button's ink is dark).
    public static readonly Pair Standard = new(hex(0x4C, 0xC2, 0x6A), hex(0xFF, 0x7B, 0x72));

    public static Pair Of(AccessPrefs.ColourPalette palette) => palette switch
    {
        AccessPrefs.ColourPalette.Protanopia or AccessPrefs.ColourPalette.Deuteranopia => new(hex(0x56, 0xB4, 0xE9), hex(0xE6, 0x9F, 0x00)),
        AccessPrefs.ColourPalette.Tritanopia => new(hex(0x5C, 0xD6, 0xC0), hex(0xFF, 0x7B, 0x72)),
        _ => Standard,
    };

    /// <summary>Repaints what wears <paramref name="from"/>'s colours in <paramref name="to"/>'s; returns how many were repainted.</summary>
    public static int Recolour(Scene scene, Pair from, Pair to)
    {
        if (from == to) return 0;
        int n = 0;
        foreach (var image in scene.FindObjectsOfType<Image>(includeInactive: true))
            if (swap(image.Color, from, to, out var c)) { image.Color = c; n++; }
        foreach (var text in scene.FindObjectsOfType<Text>(includeInactive: true))
            if (swap(text.Color, from, to, out var c)) { text.Color = c; n++; }
        return n;
    }

    private static bool swap(Color now, Pair from, Pair to, out Color result)
    {
        result = now;
        if (same(now, from.Good)) result = new Color(to.Good.R, to.Good.G, to.Good.B, now.A);
        else if (same(now, from.Bad)) result = new Color(to.Bad.R, to.Bad.G, to.Bad.B, now.A);
        else return false;
        return true;
    }

    private static bool same(Color a, Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B) < 0.01f;

    private static Color hex(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);
}
