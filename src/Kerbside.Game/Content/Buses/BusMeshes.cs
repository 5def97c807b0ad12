using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;

namespace Kerbside.Game.Content.Buses;

/// <summary>A rectangular opening in a wall: a window, a doorway or a wheel arch (u along the wall, v up).</summary>
internal readonly record struct Opening(float U0, float U1, float V0, float V1, bool Glazed)
{
    public bool Contains(float u, float v) => u > U0 && u < U1 && v > V0 && v < V1;
}

/// <summary>Colour bands up a bus's side: each band reaches up to its top height.</summary>
internal sealed class Livery
{
    private readonly (float top, Color color)[] _bands;

    public Livery(Color interior, params (float top, Color color)[] bands)
    {
        Interior = interior;
        _bands = bands;
    }

    public Color Interior { get; }

    /// <summary>A dark skirt at the bottom, the body colour with a stripe under the windows, a pale roof band.</summary>
    public static Livery Of(BusModel m) => new(new Color(0.52f, 0.53f, 0.55f),
        (m.SkirtTop, m.Skirt), (m.StripeTop - 0.12f, m.Main), (m.StripeTop, m.Stripe), (m.RoofBand, m.Main), (99f, m.Roof));

    public Color At(float v)
    {
        foreach (var (top, color) in _bands) if (v < top) return color;
        return _bands[^1].color;
    }

    public IEnumerable<float> Edges => _bands.Select(b => b.top);
}

/// <summary>
/// The shapes bus models are made of: walls with openings cut out (merged boxes, livery outside and
/// trim inside), glass for the openings, wheels, seats and a seated driver.
/// </summary>
internal static class BusMeshes
{
    public const float WallThickness = 0.05f;

    /// <summary>
    /// A side wall at x = <paramref name="x"/> spanning z (u) and y (v), its outer face toward
    /// <paramref name="outward"/> (±1). Openings flagged as glazed get a pane in <paramref name="glass"/>.
    /// </summary>
    public static void SideWall(MeshBuilder body, MeshBuilder? glass, float x, float outward, float z0, float z1, float y0, float y1,
        IReadOnlyList<Opening> openings, Livery livery)
    {
        Cells(z0, z1, y0, y1, openings, livery, (u0, u1, v0, v1, color) =>
        {
            var faces = new BoxFaces(color, color, color, color, color, color);
            if (outward > 0) faces.Left = livery.Interior; else faces.Right = livery.Interior;
            body.AddBox(new Vector3(x - outward * WallThickness / 2, (v0 + v1) / 2, (u0 + u1) / 2),
                new Vector3(WallThickness, v1 - v0, u1 - u0), faces);
        });
        if (glass == null) return;
        foreach (var o in openings)
        {
            if (!o.Glazed) continue;
            float gx = x - outward * WallThickness / 2;
            glass.AddQuad(new Vector3(gx, o.V0, o.U0), new Vector3(gx, o.V0, o.U1), new Vector3(gx, o.V1, o.U1), new Vector3(gx, o.V1, o.U0),
                GlassTint, doubleSided: true);
        }
    }

    /// <summary>An end wall at z = <paramref name="z"/> spanning x (u) and y (v).</summary>
    public static void EndWall(MeshBuilder body, MeshBuilder? glass, float z, float outward, float x0, float x1, float y0, float y1,
        IReadOnlyList<Opening> openings, Livery livery)
    {
        Cells(x0, x1, y0, y1, openings, livery, (u0, u1, v0, v1, color) =>
        {
            var faces = new BoxFaces(color, color, color, color, color, color);
            if (outward > 0) faces.Back = livery.Interior; else faces.Front = livery.Interior;
            body.AddBox(new Vector3((u0 + u1) / 2, (v0 + v1) / 2, z - outward * WallThickness / 2),
                new Vector3(u1 - u0, v1 - v0, WallThickness), faces);
        });
        if (glass == null) return;
        foreach (var o in openings)
        {
            if (!o.Glazed) continue;
            float gz = z - outward * WallThickness / 2;
            glass.AddQuad(new Vector3(o.U0, o.V0, gz), new Vector3(o.U1, o.V0, gz), new Vector3(o.U1, o.V1, gz), new Vector3(o.U0, o.V1, gz),
                GlassTint, doubleSided: true);
        }
    }

    public static readonly Color GlassTint = new(0.3f, 0.4f, 0.47f, 0.3f);

    /// <summary>
    /// Splits a wall into a grid at every opening and colour edge, drops the cells inside openings and
    /// merges the rest into tall runs of one colour, so a wall costs a few dozen boxes.
    /// </summary>
    private static void Cells(float u0, float u1, float v0, float v1, IReadOnlyList<Opening> openings, Livery livery,
        Action<float, float, float, float, Color> emit)
    {
        var us = new SortedSet<float> { u0, u1 };
        var vs = new SortedSet<float> { v0, v1 };
        foreach (var o in openings)
        {
            if (o.U0 > u0 && o.U0 < u1) us.Add(o.U0);
            if (o.U1 > u0 && o.U1 < u1) us.Add(o.U1);
            if (o.V0 > v0 && o.V0 < v1) vs.Add(o.V0);
            if (o.V1 > v0 && o.V1 < v1) vs.Add(o.V1);
        }
        foreach (var e in livery.Edges) if (e > v0 && e < v1) vs.Add(e);
        var ua = us.ToArray();
        var va = vs.ToArray();
        for (int i = 0; i + 1 < ua.Length; i++)
        {
            float um = (ua[i] + ua[i + 1]) / 2;
            int j = 0;
            while (j + 1 < va.Length)
            {
                float vm = (va[j] + va[j + 1]) / 2;
                if (openings.Any(o => o.Contains(um, vm))) { j++; continue; }
                var color = livery.At(vm);
                int k = j + 1;
                while (k + 1 < va.Length)
                {
                    float vn = (va[k] + va[k + 1]) / 2;
                    if (openings.Any(o => o.Contains(um, vn)) || !Same(livery.At(vn), color)) break;
                    k++;
                }
                emit(ua[i], ua[i + 1], va[j], va[k], color);
                j = k;
            }
        }
    }

    private static bool Same(Color a, Color b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;

    /// <summary>A row of windows between pillars from <paramref name="z0"/> to <paramref name="z1"/>.</summary>
    public static void WindowRow(List<Opening> into, float z0, float z1, float y0, float y1, float pane, float pillar = 0.12f)
    {
        float span = z1 - z0;
        if (span <= pillar) return;
        int n = Math.Max(1, (int)MathF.Round(span / (pane + pillar)));
        float w = (span - pillar * (n - 1)) / n;
        for (int i = 0; i < n; i++)
        {
            float a = z0 + i * (w + pillar);
            into.Add(new Opening(a, a + w, y0, y1, Glazed: true));
        }
    }

    private static readonly Quaternion AxleAlongX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);

    /// <summary>
    /// A wheel turning about its x axis: tyre, rim with spokes (so the spin shows) and hub; twin tyres
    /// for a driven rear axle.
    /// </summary>
    public static Mesh Wheel(float radius, bool twin, Color rimColor)
    {
        var mb = new MeshBuilder();
        var tyre = new Color(0.09f, 0.09f, 0.1f);
        var hub = new Color(0.25f, 0.25f, 0.27f);
        float width = 0.3f;
        float[] offsets = twin ? [-0.17f, 0.17f] : [0f];
        foreach (var off in offsets)
        {
            mb.PushTransform(new Vector3(off, 0, 0), AxleAlongX);
            mb.AddCylinder(Vector3.Zero, radius, width, tyre, segments: 18);
            mb.AddCylinder(Vector3.Zero, radius * 0.62f, width + 0.02f, rimColor, segments: 14);
            mb.AddCylinder(Vector3.Zero, radius * 0.2f, width + 0.06f, hub, segments: 8);
            mb.PopTransform();
        }
        // Spokes on both outer faces.
        float face = (twin ? 0.17f : 0f) + width / 2 + 0.02f;
        for (int s = 0; s < 5; s++)
        {
            var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitX, s * MathF.Tau / 5);
            foreach (var side in new[] { -1f, 1f })
            {
                mb.PushTransform(new Vector3(side * face, 0, 0), rot);
                mb.AddBox(new Vector3(0, radius * 0.38f, 0), new Vector3(0.02f, radius * 0.4f, 0.07f), hub);
                mb.PopTransform();
            }
        }
        return mb.Build("Wheel");
    }

    /// <summary>A bus seat facing +z: base, back and a grab handle.</summary>
    public static void Seat(MeshBuilder mb, Vector3 at, Color fabric, float width = 0.44f)
    {
        var frame = new Color(0.35f, 0.36f, 0.38f);
        mb.AddBox(at + new Vector3(0, 0.45f, 0), new Vector3(width, 0.1f, 0.44f), fabric);
        mb.AddBox(at + new Vector3(0, 0.8f, -0.2f), new Vector3(width, 0.62f, 0.08f), fabric);
        mb.AddBox(at + new Vector3(0, 0.2f, 0), new Vector3(0.06f, 0.4f, 0.3f), frame);
        mb.AddBox(at + new Vector3(0, 1.14f, -0.2f), new Vector3(width * 0.6f, 0.04f, 0.04f), frame);
    }

    /// <summary>A seated driver looking along +z: legs, torso, arms reaching forward, head with hair.</summary>
    public static Mesh Driver(Color shirt)
    {
        var mb = new MeshBuilder();
        var trousers = new Color(0.15f, 0.17f, 0.25f);
        var skin = new Color(0.87f, 0.68f, 0.55f);
        var hair = new Color(0.2f, 0.14f, 0.1f);
        // Thighs forward from the seat, shins down.
        mb.AddBox(new Vector3(-0.1f, 0.52f, 0.2f), new Vector3(0.15f, 0.15f, 0.45f), trousers);
        mb.AddBox(new Vector3(0.1f, 0.52f, 0.2f), new Vector3(0.15f, 0.15f, 0.45f), trousers);
        mb.AddBox(new Vector3(-0.1f, 0.25f, 0.42f), new Vector3(0.13f, 0.45f, 0.13f), trousers);
        mb.AddBox(new Vector3(0.1f, 0.25f, 0.42f), new Vector3(0.13f, 0.45f, 0.13f), trousers);
        mb.AddRoundedBox(new Vector3(0, 0.85f, -0.02f), new Vector3(0.42f, 0.55f, 0.24f), 0.06f, shirt);
        // Arms toward the wheel.
        mb.AddBox(new Vector3(-0.25f, 0.9f, 0.15f), new Vector3(0.1f, 0.1f, 0.4f), shirt);
        mb.AddBox(new Vector3(0.25f, 0.9f, 0.15f), new Vector3(0.1f, 0.1f, 0.4f), shirt);
        mb.AddBox(new Vector3(-0.22f, 0.95f, 0.38f), new Vector3(0.08f, 0.08f, 0.1f), skin);
        mb.AddBox(new Vector3(0.22f, 0.95f, 0.38f), new Vector3(0.08f, 0.08f, 0.1f), skin);
        mb.AddBox(new Vector3(0, 1.17f, 0), new Vector3(0.1f, 0.08f, 0.1f), skin);
        mb.AddSphere(new Vector3(0, 1.32f, 0), 0.12f, skin, segments: 10);
        mb.AddBox(new Vector3(0, 1.42f, -0.02f), new Vector3(0.24f, 0.07f, 0.24f), hair);
        return mb.Build("Driver");
    }

    /// <summary>A steering wheel lying in its local XZ plane (it turns about its local y axis).</summary>
    public static Mesh SteeringWheel()
    {
        var mb = new MeshBuilder();
        var grip = new Color(0.08f, 0.08f, 0.09f);
        const int n = 14;
        const float r = 0.22f;
        for (int i = 0; i < n; i++)
        {
            float a = i * MathF.Tau / n;
            var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -a);
            mb.PushTransform(new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r), rot);
            mb.AddBox(Vector3.Zero, new Vector3(0.04f, 0.04f, 2 * MathF.PI * r / n + 0.01f), grip);
            mb.PopTransform();
        }
        mb.AddBox(Vector3.Zero, new Vector3(2 * r, 0.025f, 0.05f), grip);
        mb.AddBox(new Vector3(0, 0, -r / 2), new Vector3(0.05f, 0.025f, r), grip);
        mb.AddCylinder(Vector3.Zero, 0.06f, 0.05f, new Color(0.2f, 0.2f, 0.22f), segments: 10);
        return mb.Build("SteeringWheel");
    }
}
