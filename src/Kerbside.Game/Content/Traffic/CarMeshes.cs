using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;

namespace Kerbside.Game.Content.Traffic;

/// <summary>
/// The meshes and materials of the car models, built once and shared by every car of a model so
/// the window host can draw all of them in a handful of instanced calls. A body mesh has four
/// sub-meshes: the paint (white, tinted by the paint material), the details (glass, trim, lamps,
/// coloured per vertex), the brake lamps (their own material, which blinks), and the beacons of
/// the special vehicles (unlit).
/// </summary>
public static class CarMeshes
{
    public const int PaintPart = 0, DetailPart = 1, BrakePart = 2, BeaconPart = 3;

    private static readonly Color Glass = new(0.1f, 0.13f, 0.17f);
    private static readonly Color Trim = new(0.13f, 0.13f, 0.14f);
    private static readonly Color Chrome = new(0.62f, 0.64f, 0.66f);
    private static readonly Color Headlamp = new(0.97f, 0.95f, 0.82f);
    private static readonly Color Indicator = new(0.95f, 0.55f, 0.1f);
    private static readonly Color BeaconBlue = new(0.15f, 0.35f, 1f);
    private static readonly Color BeaconRed = new(1f, 0.12f, 0.1f);
    private static readonly Color PoliceBlue = new(0.08f, 0.18f, 0.55f);
    private static readonly Color RescueRed = new(0.85f, 0.1f, 0.08f);
    private static readonly Color RescueYellow = new(0.92f, 0.8f, 0.1f);

    private static readonly object Gate = new();
    private static readonly Dictionary<CarModel, Mesh> Bodies = new();
    private static readonly Dictionary<CarModel, Mesh> FarBodies = new();
    private static readonly Dictionary<float, Mesh> FarWheels = new();
    private static readonly Dictionary<CarModel, Material> BrakeLamps = new();
    private static readonly Dictionary<float, Mesh> Wheels = new();
    private static readonly Dictionary<Color, Material> Paints = new();

    /// <summary>Glass, trim and lamps: white, so the vertex colours show.</summary>
    public static readonly Material Details = new(Color.White, "CarDetails");
    public static readonly Material Tyres = new(Color.White, "CarWheels");
    /// <summary>Beacons glow in their own colours whatever the light.</summary>
    public static readonly Material Beacons = new(Color.White, "CarBeacons") { Unlit = true };

    /// <summary>
    /// Metres beyond which a car is drawn from its far meshes: the pillars and indicators are a pixel
    /// or two wide by then, and the cars in the distance are most of the traffic on screen.
    /// </summary>
    public const float FarBodyDistance = 50f;
    /// <summary>Metres beyond which a wheel is drawn with fewer sides: it is a dozen pixels across there.</summary>
    public const float FarWheelDistance = 40f;

    public static Mesh Body(CarModel m)
    {
        lock (Gate)
        {
            if (!Bodies.TryGetValue(m, out var mesh)) Bodies[m] = mesh = BuildBody(m, far: false);
            return mesh;
        }
    }

    /// <summary>The body without its thinnest parts, with the same four sub-meshes as <see cref="Body"/>.</summary>
    public static Mesh FarBody(CarModel m)
    {
        lock (Gate)
        {
            if (!FarBodies.TryGetValue(m, out var mesh)) FarBodies[m] = mesh = BuildBody(m, far: true);
            return mesh;
        }
    }

    public static Mesh Wheel(float radius)
    {
        lock (Gate)
        {
            if (!Wheels.TryGetValue(radius, out var mesh)) Wheels[radius] = mesh = BuildWheel(radius, 12, 8);
            return mesh;
        }
    }

    public static Mesh FarWheel(float radius)
    {
        lock (Gate)
        {
            if (!FarWheels.TryGetValue(radius, out var mesh)) FarWheels[radius] = mesh = BuildWheel(radius, 8, 6);
            return mesh;
        }
    }

    /// <summary>The brake lamps of a model: one material for all its cars, so they blink together.</summary>
    public static Material BrakeLampsOf(CarModel m)
    {
        lock (Gate)
        {
            if (!BrakeLamps.TryGetValue(m, out var mat))
                BrakeLamps[m] = mat = new Material(new Color(0.45f, 0.04f, 0.03f), "BrakeLamps " + m.Name) { EmissionColor = new Color(1f, 0.1f, 0.05f) };
            return mat;
        }
    }

    public static Material Paint(Color c)
    {
        lock (Gate)
        {
            if (!Paints.TryGetValue(c, out var mat)) Paints[c] = mat = new Material(c, "CarPaint");
            return mat;
        }
    }

    private static Mesh BuildWheel(float r, int tyreSides, int hubSides)
    {
        var b = new MeshBuilder();
        // Upright cylinders turned onto the x axis: the tyre and a lighter hub on either face.
        b.PushTransform(Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2));
        b.AddCylinder(Vector3.Zero, r, 0.24f, Trim, segments: tyreSides);
        b.AddCylinder(Vector3.Zero, r * 0.55f, 0.26f, Chrome, segments: hubSides);
        b.PopTransform();
        return b.Build($"CarWheel {r:F2} {tyreSides}");
    }

    private sealed class Parts(MeshBuilder b, bool far)
    {
        public void Paint(Vector3 min, Vector3 max) => box(PaintPart, min, max, Color.White);
        public void Detail(Vector3 min, Vector3 max, Color c) => box(DetailPart, min, max, c);
        /// <summary>Thin paint (pillars): left out of the far body.</summary>
        public void FinePaint(Vector3 min, Vector3 max) { if (!far) Paint(min, max); }
        /// <summary>Small details (indicators): left out of the far body.</summary>
        public void FineDetail(Vector3 min, Vector3 max, Color c) { if (!far) Detail(min, max, c); }
        public void Brake(Vector3 min, Vector3 max) => box(BrakePart, min, max, Color.White);
        public void Beacon(Vector3 min, Vector3 max, Color c) => box(BeaconPart, min, max, c);

        private void box(int part, Vector3 min, Vector3 max, Color c)
        {
            b.SubMesh = part;
            b.AddBox((min + max) / 2, max - min, c, bottom: false);
        }
    }

    private static Mesh BuildBody(CarModel m, bool far)
    {
        var b = new MeshBuilder();
        b.SubMesh = BeaconPart;
        b.SubMesh = PaintPart;
        var p = new Parts(b, far);
        float hw = m.Width / 2, hl = m.Length / 2, clear = m.WheelRadius * 0.6f;
        switch (m.Kind)
        {
            case CarKind.Hatchback:
                Car(p, m, clear, waist: 0.92f, bonnet: 0.95f, boot: 0.12f, rearGlassSlope: true);
                break;
            case CarKind.Saloon:
                Car(p, m, clear, waist: 0.9f, bonnet: 1.3f, boot: 0.95f);
                break;
            case CarKind.Estate:
                Car(p, m, clear, waist: 0.92f, bonnet: 1.3f, boot: 0.15f);
                // Roof rails.
                p.Detail(new(-hw + 0.18f, m.Height, -hl + 0.4f), new(-hw + 0.24f, m.Height + 0.07f, hl - 1.5f), Chrome);
                p.Detail(new(hw - 0.24f, m.Height, -hl + 0.4f), new(hw - 0.18f, m.Height + 0.07f, hl - 1.5f), Chrome);
                break;
            case CarKind.Taxi:
                Car(p, m, clear, waist: 0.9f, bonnet: 1.3f, boot: 0.95f);
                // The roof sign and a chequered band along each side.
                p.Detail(new(-0.38f, m.Height, -0.45f), new(0.38f, m.Height + 0.24f, -0.1f), new Color(0.98f, 0.96f, 0.85f));
                p.Detail(new(-0.4f, m.Height + 0.04f, -0.47f), new(0.4f, m.Height + 0.09f, -0.08f), Trim);
                for (int i = 0; i < 8; i++)
                {
                    float z0 = -hl + 0.9f + i * 0.36f;
                    var c = i % 2 == 0 ? Trim : Color.White;
                    p.Detail(new(-hw - 0.01f, 0.62f, z0), new(-hw + 0.02f, 0.74f, z0 + 0.36f), c);
                    p.Detail(new(hw - 0.02f, 0.62f, z0), new(hw + 0.01f, 0.74f, z0 + 0.36f), c);
                }
                break;
            case CarKind.Police:
                Car(p, m, clear, waist: 0.9f, bonnet: 1.3f, boot: 0.95f);
                // A blue band on the doors and a light bar on the roof: blue on the left, red on the right.
                p.Detail(new(-hw - 0.01f, 0.55f, -hl + 0.7f), new(-hw + 0.02f, 0.82f, hl - 0.6f), PoliceBlue);
                p.Detail(new(hw - 0.02f, 0.55f, -hl + 0.7f), new(hw + 0.01f, 0.82f, hl - 0.6f), PoliceBlue);
                p.Detail(new(-0.62f, m.Height, -0.12f), new(0.62f, m.Height + 0.05f, 0.2f), Trim);
                p.Beacon(new(-0.6f, m.Height + 0.05f, -0.1f), new(-0.04f, m.Height + 0.17f, 0.18f), BeaconBlue);
                p.Beacon(new(0.04f, m.Height + 0.05f, -0.1f), new(0.6f, m.Height + 0.17f, 0.18f), BeaconRed);
                break;
            case CarKind.Van:
                Van(p, m, clear, cabLength: 1.0f);
                break;
            case CarKind.Ambulance:
                Van(p, m, clear, cabLength: 1.1f);
                // Red and yellow bands round the box, beacons on the cab and at the box's rear corners.
                p.Detail(new(-hw - 0.01f, 1.05f, -hl), new(-hw + 0.02f, 1.3f, hl - 1.2f), RescueRed);
                p.Detail(new(hw - 0.02f, 1.05f, -hl), new(hw + 0.01f, 1.3f, hl - 1.2f), RescueRed);
                p.Detail(new(-hw - 0.01f, 1.3f, -hl), new(-hw + 0.02f, 1.45f, hl - 1.2f), RescueYellow);
                p.Detail(new(hw - 0.02f, 1.3f, -hl), new(hw + 0.01f, 1.45f, hl - 1.2f), RescueYellow);
                p.Detail(new(-hw + 0.3f, m.Height - 0.01f, hl - 2.4f), new(hw - 0.3f, m.Height + 0.02f, hl - 1.6f), RescueRed);
                p.Beacon(new(-hw + 0.15f, m.Height, hl - 1.35f), new(-0.05f, m.Height + 0.16f, hl - 1.1f), BeaconBlue);
                p.Beacon(new(0.05f, m.Height, hl - 1.35f), new(hw - 0.15f, m.Height + 0.16f, hl - 1.1f), BeaconBlue);
                p.Beacon(new(-hw + 0.05f, m.Height - 0.25f, -hl - 0.02f), new(-hw + 0.3f, m.Height - 0.05f, -hl + 0.1f), BeaconBlue);
                p.Beacon(new(hw - 0.3f, m.Height - 0.25f, -hl - 0.02f), new(hw - 0.05f, m.Height - 0.05f, -hl + 0.1f), BeaconBlue);
                break;
            case CarKind.Pickup:
                Pickup(p, m, clear);
                break;
            case CarKind.FireTruck:
                FireTruck(p, m, clear);
                break;
        }
        return b.Build(m.Name);
    }

    /// <summary>A car body: the lower body from bumper to bumper and a glass cabin with a painted roof and pillars.</summary>
    private static void Car(Parts p, CarModel m, float clear, float waist, float bonnet, float boot, bool rearGlassSlope = false)
    {
        float hw = m.Width / 2, hl = m.Length / 2, top = m.Height;
        p.Paint(new(-hw, clear, -hl), new(hw, waist, hl));
        float cz0 = -hl + boot, cz1 = hl - bonnet;
        float gw = hw - 0.1f;
        p.Detail(new(-gw, waist, cz0 + 0.05f), new(gw, top - 0.07f, cz1 - 0.05f), Glass);
        p.Paint(new(-gw - 0.02f, top - 0.07f, cz0 + (rearGlassSlope ? 0.12f : 0.2f)), new(gw + 0.02f, top, cz1 - 0.3f));
        // Pillars at the cabin's four corners and in the middle of each side.
        float pw = 0.09f;
        foreach (float x in new[] { -gw - 0.01f, gw + 0.01f - pw })
        {
            p.FinePaint(new(x, waist, cz1 - 0.3f), new(x + pw, top, cz1 - 0.05f));
            p.FinePaint(new(x, waist, cz0 + 0.05f), new(x + pw, top, cz0 + 0.25f));
            float mid = (cz0 + cz1) / 2;
            p.FinePaint(new(x, waist, mid - 0.06f), new(x + pw, top - 0.05f, mid + 0.06f));
        }
        Ends(p, m, clear, waist);
    }

    /// <summary>A van: a short bonnet, a tall body with glass only around the cab.</summary>
    private static void Van(Parts p, CarModel m, float clear, float cabLength)
    {
        float hw = m.Width / 2, hl = m.Length / 2, top = m.Height;
        float front = hl - 0.75f;
        p.Paint(new(-hw, clear, -hl), new(hw, 1.05f, hl));
        p.Paint(new(-hw, 1.05f, -hl), new(hw, top, front - 0.35f));
        // The sloping screen stepped in two: a glass front and the cab's side windows.
        p.Detail(new(-hw + 0.06f, 1.05f, front - 0.35f), new(hw - 0.06f, top - 0.25f, front), Glass);
        p.Paint(new(-hw + 0.04f, top - 0.25f, front - 0.35f), new(hw - 0.04f, top - 0.1f, front - 0.1f));
        p.Detail(new(-hw - 0.01f, 1.25f, front - 0.35f - cabLength), new(-hw + 0.02f, 1.9f, front - 0.4f), Glass);
        p.Detail(new(hw - 0.02f, 1.25f, front - 0.35f - cabLength), new(hw + 0.01f, 1.9f, front - 0.4f), Glass);
        // The seam of the rear doors.
        p.Detail(new(-0.02f, 1.0f, -hl - 0.01f), new(0.02f, top - 0.1f, -hl + 0.02f), Trim);
        Ends(p, m, clear, 1.05f);
    }

    private static void Pickup(Parts p, CarModel m, float clear)
    {
        float hw = m.Width / 2, hl = m.Length / 2, top = m.Height;
        float waist = 1.05f, cabBack = -0.35f, cabFront = hl - 1.45f;
        p.Paint(new(-hw, clear, -hl), new(hw, 0.72f, hl));
        p.Paint(new(-hw, 0.72f, cabBack), new(hw, waist, hl));
        p.Detail(new(-hw + 0.08f, waist, cabBack + 0.05f), new(hw - 0.08f, top - 0.07f, cabFront), Glass);
        p.Paint(new(-hw + 0.06f, top - 0.07f, cabBack + 0.05f), new(hw - 0.06f, top, cabFront - 0.25f));
        foreach (float x in new[] { -hw + 0.07f, hw - 0.16f })
        {
            p.Paint(new(x, waist, cabFront - 0.28f), new(x + 0.09f, top, cabFront));
            p.Paint(new(x, waist, cabBack + 0.05f), new(x + 0.09f, top, cabBack + 0.25f));
        }
        // The open bed: a dark floor between painted sides and tailgate.
        p.Detail(new(-hw + 0.08f, 0.72f, -hl + 0.08f), new(hw - 0.08f, 0.76f, cabBack), Trim);
        p.Paint(new(-hw, 0.72f, -hl), new(-hw + 0.08f, waist + 0.05f, cabBack));
        p.Paint(new(hw - 0.08f, 0.72f, -hl), new(hw, waist + 0.05f, cabBack));
        p.Paint(new(-hw, 0.72f, -hl), new(hw, waist + 0.05f, -hl + 0.08f));
        Ends(p, m, clear, 0.72f);
    }

    private static void FireTruck(Parts p, CarModel m, float clear)
    {
        float hw = m.Width / 2, hl = m.Length / 2, top = m.Height;
        float cabBack = hl - 2.1f;
        // The cab: tall, glazed all round its upper half.
        p.Paint(new(-hw, clear, cabBack), new(hw, 1.55f, hl));
        p.Detail(new(-hw + 0.05f, 1.55f, cabBack + 0.1f), new(hw - 0.05f, 2.45f, hl - 0.05f), Glass);
        p.Paint(new(-hw, 2.45f, cabBack), new(hw, 2.65f, hl));
        p.Paint(new(-hw, 1.55f, hl - 0.15f), new(-hw + 0.12f, 2.45f, hl));
        p.Paint(new(hw - 0.12f, 1.55f, hl - 0.15f), new(hw, 2.45f, hl));
        // The body: lockers with grey shutters, a white band, the ladder on top.
        p.Paint(new(-hw, clear, -hl), new(hw, top - 0.2f, cabBack - 0.05f));
        for (int i = 0; i < 3; i++)
        {
            float z0 = -hl + 0.3f + i * 1.95f;
            p.Detail(new(-hw - 0.01f, 0.95f, z0), new(-hw + 0.02f, 2.5f, z0 + 1.7f), Chrome);
            p.Detail(new(hw - 0.02f, 0.95f, z0), new(hw + 0.01f, 2.5f, z0 + 1.7f), Chrome);
        }
        p.Detail(new(-hw - 0.015f, 0.7f, -hl), new(-hw + 0.025f, 0.85f, hl), Color.White);
        p.Detail(new(hw - 0.025f, 0.7f, -hl), new(hw + 0.015f, 0.85f, hl), Color.White);
        float ly = top - 0.2f;
        p.Detail(new(-0.55f, ly, -hl - 0.3f), new(-0.45f, ly + 0.14f, cabBack + 0.8f), Chrome);
        p.Detail(new(0.45f, ly, -hl - 0.3f), new(0.55f, ly + 0.14f, cabBack + 0.8f), Chrome);
        for (float z = -hl - 0.1f; z < cabBack + 0.7f; z += 0.55f) p.Detail(new(-0.45f, ly + 0.03f, z), new(0.45f, ly + 0.1f, z + 0.07f), Chrome);
        p.Beacon(new(-hw + 0.1f, 2.65f, hl - 0.6f), new(-0.1f, 2.82f, hl - 0.35f), BeaconBlue);
        p.Beacon(new(0.1f, 2.65f, hl - 0.6f), new(hw - 0.1f, 2.82f, hl - 0.35f), BeaconBlue);
        Ends(p, m, clear, 1.2f);
    }

    /// <summary>Bumpers, headlamps, indicators and the brake lamps at the back.</summary>
    private static void Ends(Parts p, CarModel m, float clear, float waist)
    {
        float hw = m.Width / 2, hl = m.Length / 2;
        float by = clear + 0.22f;
        p.Detail(new(-hw - 0.02f, clear - 0.05f, hl - 0.05f), new(hw + 0.02f, by, hl + 0.06f), Trim);
        p.Detail(new(-hw - 0.02f, clear - 0.05f, -hl - 0.06f), new(hw + 0.02f, by, -hl + 0.05f), Trim);
        float ly0 = MathF.Min(waist - 0.22f, by + 0.12f), ly1 = ly0 + 0.14f;
        p.Detail(new(-hw + 0.1f, ly0, hl - 0.02f), new(-hw + 0.42f, ly1, hl + 0.02f), Headlamp);
        p.Detail(new(hw - 0.42f, ly0, hl - 0.02f), new(hw - 0.1f, ly1, hl + 0.02f), Headlamp);
        p.FineDetail(new(-hw + 0.02f, ly0, hl - 0.02f), new(-hw + 0.1f, ly1, hl + 0.02f), Indicator);
        p.FineDetail(new(hw - 0.1f, ly0, hl - 0.02f), new(hw - 0.02f, ly1, hl + 0.02f), Indicator);
        p.Brake(new(-hw + 0.06f, ly0, -hl - 0.02f), new(-hw + 0.38f, ly1 + 0.04f, -hl + 0.02f));
        p.Brake(new(hw - 0.38f, ly0, -hl - 0.02f), new(hw - 0.06f, ly1 + 0.04f, -hl + 0.02f));
    }
}
