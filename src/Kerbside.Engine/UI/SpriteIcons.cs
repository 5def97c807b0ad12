/*
 * Turns an icon and a point into a signed distance by combining the primitive shapes of Sdf, so a
 * caller can sample a picture point by point. Distance is the only way in: simple icons are
 * composed inside its switch, and the longer ones go to a private method each. The methods are
 * pure functions of the point, and the one piece of shared state is the star's corner table,
 * filled once when the class initialises. Parts that should read as one shape are made to overlap,
 * so moving one coordinate can open a gap.
 */
using System.Numerics;
using static Kerbside.Engine.UI.Sdf;

namespace Kerbside.Engine.UI;

/// <summary>The icon drawings: signed distances in a unit square [-1, 1]² with y down.</summary>
internal static class SpriteIcons
{
    private static readonly Vector2[] StarPoints = BuildStar();

    /// <summary>
    /// A value with no arm of its own falls to the last one and draws a plain square instead of
    /// throwing, so a new icon needs an arm here. Changing the point moves the picture the opposite
    /// way: adding 0.15 to X shifts the muted speaker left to make room for its cross, and negating
    /// X mirrors the right turn arrow into the left one.
    /// </summary>
    public static float Distance(SpriteIcon icon, Vector2 p) => icon switch
    {
        SpriteIcon.Pause => Union(Box(p, new(-0.32f, 0), new(0.15f, 0.62f), 0.05f), Box(p, new(0.32f, 0), new(0.15f, 0.62f), 0.05f)),
        SpriteIcon.Play => Polygon(p, [new(-0.45f, -0.65f), new(0.7f, 0f), new(-0.45f, 0.65f)]),
        SpriteIcon.Gear => Gear(p),
        SpriteIcon.Camera => Camera(p),
        SpriteIcon.Horn => Horn(p),
        SpriteIcon.Door => Door(p),
        SpriteIcon.Fuel => Fuel(p),
        SpriteIcon.Speaker => Union(SpeakerBody(p), SpeakerWaves(p)),
        SpriteIcon.SpeakerMuted => Union(SpeakerBody(p + new Vector2(0.15f, 0)),
            Union(Segment(p, new(0.3f, -0.25f), new(0.8f, 0.25f), 0.07f), Segment(p, new(0.3f, 0.25f), new(0.8f, -0.25f), 0.07f))),
        SpriteIcon.Star => Polygon(p, StarPoints),
        SpriteIcon.Arrow => Sprite.ArrowShape(p),
        SpriteIcon.Check => Union(Segment(p, new(-0.6f, 0.02f), new(-0.18f, 0.45f), 0.12f), Segment(p, new(-0.18f, 0.45f), new(0.65f, -0.45f), 0.12f)),
        SpriteIcon.Cross => Union(Segment(p, new(-0.55f, -0.55f), new(0.55f, 0.55f), 0.12f), Segment(p, new(-0.55f, 0.55f), new(0.55f, -0.55f), 0.12f)),
        SpriteIcon.TurnSignalRight => TurnArrow(p),
        SpriteIcon.TurnSignalLeft => TurnArrow(new Vector2(-p.X, p.Y)),
        SpriteIcon.Hazard => Union(
            Outline(Polygon(p, [new(0f, -0.78f), new(0.85f, 0.68f), new(-0.85f, 0.68f)]), 0.08f),
            Outline(Polygon(p, [new(0f, -0.22f), new(0.36f, 0.4f), new(-0.36f, 0.4f)]), 0.07f)),
        SpriteIcon.Restart => Union(Arc(p, Vector2.Zero, 0.55f, 0.1f, -MathF.PI * 0.35f, MathF.PI * 1.4f),
            Polygon(p, [new(0.15f, -0.85f), new(0.6f, -0.5f), new(0.08f, -0.25f)])),
        SpriteIcon.Home => Union(Polygon(p, [new(0f, -0.8f), new(0.85f, -0.05f), new(-0.85f, -0.05f)]),
            Subtract(Box(p, new(0, 0.35f), new(0.55f, 0.42f)), Box(p, new(0, 0.5f), new(0.15f, 0.3f)))),
        SpriteIcon.Lock => Lock(p),
        SpriteIcon.Coin => Union(Outline(Circle(p, Vector2.Zero, 0.78f), 0.08f), Circle(p, Vector2.Zero, 0.5f)),
        SpriteIcon.Map => Subtract(Union(Circle(p, new(0, -0.3f), 0.45f), Polygon(p, [new(-0.4f, -0.1f), new(0.4f, -0.1f), new(0f, 0.85f)])), Circle(p, new(0, -0.3f), 0.18f)),
        SpriteIcon.Light => Union(Subtract(Circle(p, new(-0.25f, 0), 0.5f), Box(p, new(-0.75f, 0), new(0.5f, 1f))),
            Union(Segment(p, new(0.35f, -0.45f), new(0.85f, -0.45f), 0.07f), Union(Segment(p, new(0.35f, 0), new(0.85f, 0), 0.07f), Segment(p, new(0.35f, 0.45f), new(0.85f, 0.45f), 0.07f)))),
        SpriteIcon.Steering => Union(Outline(Circle(p, Vector2.Zero, 0.75f), 0.1f),
            Union(Circle(p, Vector2.Zero, 0.18f), Union(Segment(p, new(-0.7f, 0), new(0.7f, 0), 0.08f), Segment(p, Vector2.Zero, new(0, 0.7f), 0.08f)))),
        SpriteIcon.Thermometer => Union(Thermometer(p, new Vector2(-0.15f, 0f), 1f),
            Union(Segment(p, new(0.2f, -0.55f), new(0.5f, -0.55f), 0.06f), Union(Segment(p, new(0.2f, -0.25f), new(0.4f, -0.25f), 0.06f), Segment(p, new(0.2f, 0.05f), new(0.5f, 0.05f), 0.06f)))),
        SpriteIcon.Coolant => Union(Thermometer(p, new Vector2(0f, -0.22f), 0.78f), Union(Wave(p, 0.48f), Wave(p, 0.74f))),
        _ => Box(p, Vector2.Zero, new(0.8f, 0.8f)),
    };

    /// <summary>A stem with a bulb at its foot, centred on <paramref name="c"/>, <paramref name="scale"/> of the full height.</summary>
    private static float Thermometer(Vector2 p, Vector2 c, float scale)
    {
        // The point is taken into the thermometer's own full-size space, so the numbers below hold
        // at any scale; scale must not be zero.
        var q = (p - c) / scale;
        // The stem reaches down to y 0.3 and the bulb's top is at 0.27, so the two join.
        float stem = Outline(Box(q, new(0, -0.25f), new(0.17f, 0.55f), 0.17f), 0.06f);
        float bulb = Circle(q, new(0, 0.55f), 0.28f);
        float mercury = Segment(q, new(0, -0.15f), new(0, 0.45f), 0.07f);
        // Distances measured in the scaled space are converted back to icon units; at scale 0.78 a
        // measured 0.1 is really 0.078.
        return Union(Union(stem, bulb), mercury) * scale;
    }

    /// <summary>A wavy line across the icon at height <paramref name="y"/>: two and a half waves.</summary>
    private static float Wave(Vector2 p, float y)
    {
        const int Pieces = 14;
        // Starting from the largest float lets the first segment win the union.
        float d = float.MaxValue;
        var a = new Vector2(-0.7f, y);
        for (int i = 1; i <= Pieces; i++)
        {
            float x = -0.7f + 1.4f * i / Pieces;
            // The phase runs to 5π over 14 pieces, so the line ends back at height y. The first
            // piece ends at x -0.6, about 0.072 above y, because subtracting goes up when y points
            // down.
            var b = new Vector2(x, y - 0.08f * MathF.Sin(i * MathF.PI * 5 / Pieces));
            d = Union(d, Segment(p, a, b, 0.05f));
            a = b;
        }
        return d;
    }

    private static float Lock(Vector2 p)
    {
        float body = Box(p, new(0, 0.3f), new(0.6f, 0.45f), 0.08f);
        // With y down, angles from π to 2π are the upper half circle. It ends at (±0.35, -0.15),
        // where the two legs take over and run down into the body, whose top edge is also at
        // -0.15.
        float shackle = Union(Arc(p, new(0, -0.15f), 0.35f, 0.09f, MathF.PI, MathF.PI * 2),
            Union(Segment(p, new(-0.35f, -0.15f), new(-0.35f, 0f), 0.09f), Segment(p, new(0.35f, -0.15f), new(0.35f, 0f), 0.09f)));
        return Subtract(Union(body, shackle), Circle(p, new(0, 0.28f), 0.1f));
    }

    private static float Gear(Vector2 p)
    {
        const int Teeth = 8;
        float a = MathF.Atan2(p.Y, p.X);
        float sector = MathF.PI * 2 / Teeth;
        // Picks the nearest of the eight teeth, so one box can stand for them all. A point at 100°
        // gives 100/45, rounded to 2, and turning it back by 90° leaves it at 10°, beside the
        // tooth on the +X axis.
        float k = MathF.Round(a / sector);
        var q = Rotate(p, -k * sector);
        // The tooth spans x 0.54 to 0.9 and so starts inside the body's 0.62 radius, leaving no
        // gap at its root.
        float teeth = Box(q, new(0.72f, 0), new(0.18f, 0.14f), 0.04f);
        float body = Circle(p, Vector2.Zero, 0.62f);
        return Subtract(Union(body, teeth), Circle(p, Vector2.Zero, 0.25f));
    }

    private static float Camera(Vector2 p)
    {
        float body = Union(Box(p, new(0, 0.12f), new(0.85f, 0.52f), 0.14f), Box(p, new(-0.1f, -0.45f), new(0.3f, 0.14f), 0.05f));
        float lens = Outline(Circle(p, new(0, 0.12f), 0.3f), 0.07f);
        // The lens is a ring, so subtracting it cuts a circular groove and leaves the disc in its
        // middle filled.
        return Subtract(body, lens);
    }

    private static float Horn(Vector2 p)
    {
        // Corners go in order round the outline: a tube of half height 0.18 that flares to 0.65
        // from x -0.1 onwards.
        float bell = Polygon(p, [new(-0.75f, -0.18f), new(-0.1f, -0.18f), new(0.7f, -0.65f), new(0.7f, 0.65f), new(-0.1f, 0.18f), new(-0.75f, 0.18f)]);
        return Union(bell, Box(p, new(-0.75f, 0), new(0.08f, 0.3f), 0.03f));
    }

    private static float Door(Vector2 p)
    {
        float frame = Outline(Box(p, Vector2.Zero, new(0.5f, 0.8f), 0.05f), 0.08f);
        float split = Segment(p, new(0, -0.8f), new(0, 0.8f), 0.06f);
        float handles = Union(Circle(p, new(-0.15f, 0.05f), 0.07f), Circle(p, new(0.15f, 0.05f), 0.07f));
        return Union(Union(frame, split), handles);
    }

    private static float Fuel(Vector2 p)
    {
        float pump = Subtract(Box(p, new(-0.2f, 0.05f), new(0.42f, 0.75f), 0.08f), Box(p, new(-0.2f, -0.35f), new(0.26f, 0.16f), 0.04f));
        // The hose starts at x 0.22, the pump's right edge (-0.2 + 0.42).
        float hose = Union(Segment(p, new(0.22f, -0.25f), new(0.6f, -0.25f), 0.07f),
            Union(Segment(p, new(0.6f, -0.25f), new(0.6f, 0.45f), 0.07f), Segment(p, new(0.6f, -0.25f), new(0.78f, -0.55f), 0.07f)));
        return Union(pump, hose);
    }

    private static float SpeakerBody(Vector2 p) =>
        Union(Box(p, new(-0.6f, 0), new(0.2f, 0.24f), 0.04f), Polygon(p, [new(-0.45f, -0.24f), new(0.0f, -0.62f), new(0.0f, 0.62f), new(-0.45f, 0.24f)]));

    /// <summary>
    /// Both arcs share a centre and span 45° either side of +X, which keeps them clear of the cone
    /// ending at x 0.
    /// </summary>
    private static float SpeakerWaves(Vector2 p) =>
        Union(Arc(p, new(-0.05f, 0), 0.38f, 0.065f, -MathF.PI / 4, MathF.PI / 4), Arc(p, new(-0.05f, 0), 0.68f, 0.065f, -MathF.PI / 4, MathF.PI / 4));

    private static float TurnArrow(Vector2 p) => Polygon(p,
        [new(-0.8f, -0.25f), new(0.1f, -0.25f), new(0.1f, -0.7f), new(0.85f, 0f), new(0.1f, 0.7f), new(0.1f, 0.25f), new(-0.8f, 0.25f)]);

    private static Vector2[] BuildStar()
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Even corners are the tips and odd ones the notches, 36° apart.
            float r = i % 2 == 0 ? 0.9f : 0.38f;
            // Start at the top (y down, so up is -90°).
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            // The 0.08 centres the star vertically: its tips would span y -0.9 to 0.73, and
            // shifted they span -0.82 to 0.81.
            pts[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r + 0.08f);
        }
        return pts;
    }
}
