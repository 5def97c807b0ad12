/*
 * Paints the dashboard's dial faces, digit strip and compass cards into textures by code and keeps
 * them for reuse. Faces that depend on a bus's ranges go through FaceOf, which stores them by kind
 * and numbers; the fixed ones are Lazy and painted on first read. Callers share the same Texture
 * object, so a change made to one shows on every dashboard using it. Angles count clockwise in
 * degrees from the top, and the pointers set up in DashboardBuilder must cover the same sweep as
 * the faces.
 */
using System.Globalization;
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;

namespace Kerbside.Game.Content.Dashboard;

/// <summary>The instrument faces, drawn once and shared by every dashboard.</summary>
internal static class DashboardArt
{
    private static readonly Color Face = new(0.06f, 0.08f, 0.11f, 1f);
    private static readonly Color Bezel = new(0.55f, 0.6f, 0.66f, 1f);
    private static readonly Color Mark = new(0.92f, 0.94f, 0.96f, 1f);
    private static readonly Color Red = new(0.93f, 0.3f, 0.25f, 1f);

    /// <summary>The sweep of the big dials: 270° from lower left, through the top, to lower right.</summary>
    public const float SweepFrom = -135, SweepTo = 135;

    /// <summary>
    /// Keyed by kind, top value and start of the red, so buses with the same ranges share a face.
    /// Read and written only under the lock in FaceOf.
    /// </summary>
    private static readonly Dictionary<(string, int, int), Texture> Faces = new();
    private static readonly Lazy<Texture> RoseLazy = new(CompassRose);

    /// <summary>A round compass card, north at the top, to turn under a fixed index.</summary>
    public static Texture Rose => RoseLazy.Value;
    private static readonly Lazy<Texture> DigitsLazy = new(DigitStrip);
    private static readonly Lazy<Texture> CompassLazy = new(CompassStrip);
    private static readonly Lazy<Texture> SmallFuelLazy = new(() => SmallDial("FuelFace", lowRed: true));
    private static readonly Lazy<Texture> SmallTempLazy = new(() => SmallDial("TempFace", lowRed: false));

    /// <summary>A speedometer face from 0 to <paramref name="max"/> (shown unit), numbered every 20.</summary>
    public static Texture SpeedFace(int max) => FaceOf(("SpeedFace", max, 0), () => Dial("SpeedFace" + max, 0, max, 10, 20, redFrom: max));

    /// <summary>A rev counter face in hundreds of revolutions, numbered every 500, red from <paramref name="redFrom"/>.</summary>
    public static Texture RevFace(int max, int redFrom) => FaceOf(("RevFace", max, redFrom), () => Dial("RevFace" + max, 0, max, 5, 5, redFrom));

    /// <summary>
    /// Painting happens inside the lock, so two threads asking for the same face cannot both paint
    /// it; the second waits and gets the stored one. If paint throws, nothing is stored and the
    /// next call tries again.
    /// </summary>
    private static Texture FaceOf((string kind, int max, int red) key, Func<Texture> paint)
    {
        lock (Faces)
        {
            if (!Faces.TryGetValue(key, out var t)) Faces[key] = t = paint();
            return t;
        }
    }
    public static Texture Digits => DigitsLazy.Value;
    public static Texture Compass => CompassLazy.Value;
    public static Texture FuelFace => SmallFuelLazy.Value;
    public static Texture TempFace => SmallTempLazy.Value;

    /// <summary>
    /// The range must be at least one minorStep, or steps is 0 and the angle divides by zero. It
    /// should also be a whole multiple of minorStep, or the marks drift away from the numbers.
    /// </summary>
    private static Texture Dial(string name, int min, int max, int minorStep, int labelStep, int redFrom)
    {
        const int size = 256;
        var p = new Painter(size, size, Color.Clear);
        var c = new Vector2(size / 2f);
        p.Disc(c, 126, Bezel);
        p.Disc(c, 120, Face);
        float span = SweepTo - SweepFrom;
        // SpeedFace passes its top value as redFrom, so it gets no red arc. Multiplying by the
        // float span first keeps the division from being cut to whole numbers.
        if (redFrom < max) p.Arc(c, 116, 6, SweepFrom + span * (redFrom - min) / (max - min), SweepTo, Red);
        // Doubled to put a short mark halfway between long ones: 0 to 120 in tens gives 24 steps,
        // long marks on the tens and short ones on the fives.
        int steps = (max - min) / minorStep * 2;
        for (int i = 0; i <= steps; i++)
        {
            float deg = SweepFrom + span * i / steps;
            bool major = i % 2 == 0;
            p.Line(Painter.Polar(c, 114, deg), Painter.Polar(c, major ? 96 : 104, deg), major ? 4 : 2, Mark);
        }
        for (int v = min; v <= max; v += labelStep)
        {
            // On a 0 to 120 face, 60 comes to -135 + 270 * 60 / 120 = 0, the top of the dial.
            float deg = SweepFrom + span * (v - min) / (max - min);
            p.Label(v.ToString(CultureInfo.InvariantCulture), Painter.Polar(c, 76, deg), 20, 3, Mark);
        }
        p.Disc(c, 12, Bezel);
        return p.ToTexture(name);
    }

    /// <summary>
    /// The builder's SmallDial writes this sweep as 45 and -45 of its own, so change both together.
    /// The red covers 12 of the 90 degrees at the low end, or 23 at the high end.
    /// </summary>
    private static Texture SmallDial(string name, bool lowRed)
    {
        const int size = 128;
        var p = new Painter(size, size, Color.Clear);
        var c = new Vector2(size / 2f);
        p.Disc(c, 62, Bezel);
        p.Disc(c, 58, Face);
        // A 90° sweep on the upper half: empty/cold at the left, full/hot at the right.
        if (lowRed) p.Arc(c, 54, 5, -45, -33, Red); else p.Arc(c, 54, 5, 22, 45, Red);
        for (int i = 0; i <= 4; i++)
        {
            // Marks fall at -45, -22.5, 0, 22.5 and 45; the ends and the middle get the long ones.
            float deg = -45 + 90f * i / 4;
            p.Line(Painter.Polar(c, 54, deg), Painter.Polar(c, i % 2 == 0 ? 42 : 47, deg), i % 2 == 0 ? 3 : 2, Mark);
        }
        p.Disc(c, 6, Bezel);
        return p.ToTexture(name);
    }

    /// <summary>Digits 0–9 stacked top to bottom, one per tenth of the height; the wheel wraps round.</summary>
    private static Texture DigitStrip()
    {
        // The odometer shows a tenth of the texture's height at a time, so the cells must stay
        // equal and without gaps. Digit 3 is centred at 3 * 64 + 32 = 224.
        const int w = 48, cell = 64;
        var p = new Painter(w, cell * 10, new Color(0.93f, 0.93f, 0.9f, 1f));
        for (int d = 0; d < 10; d++)
            p.Label(d.ToString(CultureInfo.InvariantCulture), new Vector2(w / 2f, d * cell + cell / 2f), 40, 5, new Color(0.08f, 0.08f, 0.1f, 1f));
        return p.ToTexture("DigitStrip");
    }

    private static Texture CompassRose()
    {
        const int size = 256;
        var p = new Painter(size, size, Color.Clear);
        var c = new Vector2(size / 2f);
        p.Disc(c, 126, Bezel);
        p.Disc(c, 121, Face);
        for (int deg = 0; deg < 360; deg += 10)
        {
            bool thirty = deg % 30 == 0;
            p.Line(Painter.Polar(c, 118, deg), Painter.Polar(c, thirty ? 100 : 108, deg), thirty ? 3 : 2, Mark);
            // Tested before the 30s, since multiples of 90 are multiples of 30 too and east would
            // otherwise read 9. Other headings drop their last zero: 330 reads 33.
            if (deg % 90 == 0)
                p.Label(deg switch { 0 => "N", 90 => "E", 180 => "S", _ => "W" }, Painter.Polar(c, 80, deg), 26, 4, deg == 0 ? Red : Mark);
            else if (thirty)
                p.Label((deg / 10).ToString(CultureInfo.InvariantCulture), Painter.Polar(c, 82, deg), 16, 2.5f, Mark);
        }
        return p.ToTexture("CompassRose");
    }

    /// <summary>A 360° heading strip, 2 pixels per degree, with N/E/S/W and tens of degrees.</summary>
    private static Texture CompassStrip()
    {
        // 720 is exactly 360 * 2, so the heading after 359 is 0 again when the strip repeats. The
        // builder's window, a quarter of the width, shows 180 pixels or 90 degrees.
        const int w = 720, h = 64;
        var p = new Painter(w, h, Face);
        for (int deg = 0; deg < 360; deg += 5)
        {
            // The half pixel puts the line on the centre of a pixel column; 90 degrees lies at
            // 180.5.
            float x = deg * 2 + 0.5f;
            bool ten = deg % 10 == 0;
            p.Line(new Vector2(x, h - 2), new Vector2(x, ten ? h - 18 : h - 10), ten ? 2.5f : 1.5f, Mark);
            if (deg % 90 == 0)
                p.Label(deg switch { 0 => "N", 90 => "E", 180 => "S", _ => "W" }, new Vector2(x, 22), 26, 4, deg == 0 ? Red : Mark);
            else if (deg % 30 == 0)
                p.Label((deg / 10).ToString(CultureInfo.InvariantCulture), new Vector2(x, 22), 18, 2.5f, Mark);
        }
        return p.ToTexture("CompassStrip");
    }
}
