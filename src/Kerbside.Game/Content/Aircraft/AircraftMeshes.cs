using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;

namespace Kerbside.Game.Content.Aircraft;

/// <summary>
/// The aircraft's meshes, built once and shared. A body mesh has two sub-meshes: the airframe
/// (coloured per vertex, lit) and the steady navigation lights (red on the left wing tip, green on
/// the right, white at the tail; unlit, so they show against a dark sky). They are drawn larger than
/// life: at a few hundred metres a real lamp would be less than a pixel.
/// </summary>
public static class AircraftMeshes
{
    public const int AirframePart = 0, NavLightPart = 1;

    public static readonly Color NavRed = new(1f, 0.1f, 0.08f);
    public static readonly Color NavGreen = new(0.1f, 1f, 0.25f);
    public static readonly Color NavWhite = new(1f, 1f, 0.95f);

    private static readonly Color Glass = new(0.08f, 0.1f, 0.14f);
    private static readonly Color Metal = new(0.55f, 0.57f, 0.6f);
    private static readonly Color Dark = new(0.12f, 0.12f, 0.13f);

    public static readonly Material Airframe = new(Color.White, "AircraftAirframe");
    public static readonly Material NavLights = new(Color.White, "AircraftNavLights") { Unlit = true };

    private static readonly Lazy<Mesh> airliner = new(BuildAirliner);
    private static readonly Lazy<Mesh> lightPlane = new(BuildLightPlane);
    private static readonly Lazy<Mesh> propeller = new(BuildPropeller);
    private static readonly Lazy<Mesh> beacon = new(() => new MeshBuilder().AddSphere(Vector3.Zero, 1f, Color.White, 8).Build("AircraftBeacon"));

    public static Mesh Airliner => airliner.Value;
    public static Mesh LightPlane => lightPlane.Value;
    public static Mesh Propeller => propeller.Value;
    /// <summary>A unit sphere, scaled by its node.</summary>
    public static Mesh Beacon => beacon.Value;

    /// <summary>Where the airliner's wing tips end (left, right), for its lights.</summary>
    public static readonly Vector3 AirlinerLeftTip = WingTip(-1, 2f, -0.9f, 0.5f, 16.5f, 27f);
    public static readonly Vector3 AirlinerRightTip = WingTip(1, 2f, -0.9f, 0.5f, 16.5f, 27f);
    public static readonly Vector3 LightPlaneLeftTip = new(-5.6f, 1.05f, 0.4f);
    public static readonly Vector3 LightPlaneRightTip = new(5.6f, 1.05f, 0.4f);

    private static Quaternion Sweep(int side, float degrees) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, -side * degrees * MathF.PI / 180f);

    private static Vector3 WingTip(int side, float rootX, float y, float z, float span, float sweepDegrees) =>
        new Vector3(side * rootX, y, z) + Vector3.Transform(new Vector3(side * span, 0, 0), Sweep(side, sweepDegrees));

    /// <summary>A twin-engined airliner about 38 m long, nose along +Z, white with a blue tail.</summary>
    private static Mesh BuildAirliner()
    {
        var b = new MeshBuilder();
        var white = new Color(0.93f, 0.94f, 0.95f);
        var belly = new Color(0.72f, 0.75f, 0.8f);
        var livery = new Color(0.1f, 0.22f, 0.55f);
        var alongZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);

        b.SubMesh = NavLightPart;
        b.SubMesh = AirframePart;
        // Fuselage, nose and tail cone.
        b.PushTransform(Vector3.Zero, alongZ);
        b.AddCylinder(Vector3.Zero, 2f, 30f, white, segments: 14, caps: false);
        b.PopTransform();
        b.PushTransform(new Vector3(0, 0, 15f), Quaternion.Identity, new Vector3(1, 1, 2.2f));
        b.AddSphere(Vector3.Zero, 2f, white, 14);
        b.PopTransform();
        b.PushTransform(new Vector3(0, 0.4f, -15f), Quaternion.Identity, new Vector3(0.8f, 0.8f, 3f));
        b.AddSphere(Vector3.Zero, 2f, white, 14);
        b.PopTransform();
        // A darker belly, the cockpit glazing and a row of windows down each side.
        b.AddBox(new Vector3(0, -1.6f, 0), new Vector3(3.1f, 0.9f, 29f), belly);
        b.AddBox(new Vector3(0, 0.8f, 18.2f), new Vector3(2.6f, 0.7f, 1.4f), Glass);
        foreach (int side in new[] { -1, 1 })
            b.AddBox(new Vector3(side * 1.97f, 0.55f, 0.5f), new Vector3(0.1f, 0.35f, 25f), Glass);

        foreach (int side in new[] { -1, 1 })
        {
            // Swept wing from the fuselage side, an engine hung under it.
            b.PushTransform(new Vector3(side * 2f, -0.9f, 0.5f), Sweep(side, 27f));
            b.AddBox(new Vector3(side * 8.25f, 0, -1.5f), new Vector3(16.5f, 0.45f, 4.5f), white);
            b.PopTransform();
            b.PushTransform(new Vector3(side * 6.2f, -2.2f, 2.5f), alongZ);
            b.AddCylinder(Vector3.Zero, 1.15f, 4.4f, Metal, segments: 12);
            b.AddCylinder(new Vector3(0, 2.21f, 0), 0.9f, 0.02f, Dark, segments: 12);
            b.PopTransform();
            b.AddBox(new Vector3(side * 6.2f, -1.4f, 1.8f), new Vector3(0.35f, 1.2f, 2.2f), white);
            // Tailplane.
            b.PushTransform(new Vector3(side * 0.8f, 0.6f, -17f), Sweep(side, 30f));
            b.AddBox(new Vector3(side * 3.2f, 0, -0.8f), new Vector3(6.4f, 0.3f, 2.6f), white);
            b.PopTransform();
        }
        // Fin in the airline's colour.
        b.PushTransform(new Vector3(0, 2.2f, -16.5f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -35f * MathF.PI / 180f));
        b.AddBox(new Vector3(0, 3.2f, 0), new Vector3(0.4f, 6.4f, 3.6f), livery);
        b.PopTransform();

        b.SubMesh = NavLightPart;
        b.AddSphere(AirlinerLeftTip, 0.7f, NavRed, 8);
        b.AddSphere(AirlinerRightTip, 0.7f, NavGreen, 8);
        b.AddSphere(new Vector3(0, 0.6f, -21.2f), 0.6f, NavWhite, 8);
        return b.Build("Airliner");
    }

    /// <summary>A high-winged single-engined propeller plane about 8 m long, nose along +Z.</summary>
    private static Mesh BuildLightPlane()
    {
        var b = new MeshBuilder();
        var body = new Color(0.95f, 0.95f, 0.92f);
        var stripe = new Color(0.8f, 0.15f, 0.1f);
        b.SubMesh = NavLightPart;
        b.SubMesh = AirframePart;
        b.AddRoundedBox(new Vector3(0, 0, 0.6f), new Vector3(1.2f, 1.4f, 4.6f), 0.35f, body);
        // The rear fuselage tapers to the tail.
        b.AddRoundedBox(new Vector3(0, 0.2f, -2.8f), new Vector3(0.7f, 0.8f, 3.2f), 0.25f, body);
        b.AddBox(new Vector3(0, 0, 3.2f), new Vector3(1f, 1f, 0.8f), Metal);
        b.AddBox(new Vector3(0, 0.35f, 1.6f), new Vector3(1.22f, 0.5f, 1.6f), Glass);
        foreach (int side in new[] { -1, 1 })
            b.AddBox(new Vector3(side * 0.61f, -0.15f, -0.2f), new Vector3(0.04f, 0.18f, 5.5f), stripe);
        // High wing and its struts.
        b.AddBox(new Vector3(0, 0.95f, 0.4f), new Vector3(11f, 0.16f, 1.5f), body);
        foreach (int side in new[] { -1, 1 })
        {
            b.AddBox(new Vector3(side * 1.7f, 0.2f, 0.4f), new Vector3(2.6f, 0.08f, 0.12f), Metal);
            // Fixed landing gear.
            b.AddBox(new Vector3(side * 0.9f, -0.9f, 0.8f), new Vector3(0.08f, 0.6f, 0.1f), Metal);
            b.PushTransform(new Vector3(side * 0.95f, -1.2f, 0.8f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2));
            b.AddCylinder(Vector3.Zero, 0.22f, 0.14f, Dark, segments: 10);
            b.PopTransform();
        }
        // Tail.
        b.AddBox(new Vector3(0, 0.25f, -4.2f), new Vector3(3.4f, 0.1f, 0.9f), body);
        b.AddBox(new Vector3(0, 0.95f, -4.2f), new Vector3(0.1f, 1.3f, 1f), stripe);

        b.SubMesh = NavLightPart;
        b.AddSphere(LightPlaneLeftTip, 0.3f, NavRed, 8);
        b.AddSphere(LightPlaneRightTip, 0.3f, NavGreen, 8);
        b.AddSphere(new Vector3(0, 0.3f, -4.75f), 0.25f, NavWhite, 8);
        return b.Build("LightPlane");
    }

    /// <summary>A two-bladed propeller with its spinner, turning about its own Z axis.</summary>
    private static Mesh BuildPropeller()
    {
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, new Vector3(0.14f, 1.9f, 0.05f), Dark);
        b.PushTransform(Vector3.Zero, Quaternion.Identity, new Vector3(1, 1, 1.6f));
        b.AddSphere(new Vector3(0, 0, 0.05f), 0.2f, Metal, 10);
        b.PopTransform();
        return b.Build("Propeller");
    }
}
