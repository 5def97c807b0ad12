/*
 * Equips the front section of an articulated bus for towing and builds the section it tows. Fit
 * works in the front section's coordinates: it adds the joint node and the lamps, then hands an
 * ArticulatedBus behaviour that joint and a prefab wrapping Build. Build returns a separate root
 * whose z = 0 is the joint, with its own mesh, wheels, kinematic body, collider and
 * ArticulatedJoint. Both read the same BusModel, and SectionLength ties them together: lamps
 * placed by Fit have to land on the tail wall that Build makes.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Rendering;
using Kerbside.Game.Bus;

namespace Kerbside.Game.Content.Buses;

/// <summary>
/// The articulated bus's rear section and what the front section needs to tow it: the joint node,
/// the rear lamps (in "Blinkers", handed to the rear section when it is built) and the towing
/// behaviour. The section's origin is the joint; it reaches back along −z.
/// </summary>
internal static class ArticulatedRear
{
    public const float SectionLength = 7.4f;
    /// <summary>
    /// Places the wheels, arch and raised seats and is also passed to ArticulatedJoint, so the
    /// drawn axle and the towing distance agree. With a 7.4 m section it leaves 2.1 m of overhang
    /// behind the axle.
    /// </summary>
    public const float AxleBehindJoint = 5.3f;

    /// <summary>Adds the joint, the rear lamps and the front-section behaviour to the front section's root.</summary>
    public static void Fit(SceneNode root, BusModel front)
    {
        // Half a metre behind the front section's end, the gap the bellows fill. A 12 m front
        // section puts the joint at z = -6.5 and the tail at -13.9.
        float jointZ = -front.Length / 2 - 0.5f;
        var joint = new SceneNode("RearBodyPosition", root) { LocalPosition = new Vector3(0, 0, jointZ) };

        float halfW = front.Width / 2;
        float tail = jointZ - SectionLength;
        var blinkers = new SceneNode(VehicleNodes.Blinkers, root);
        // One material serves the lamps of each colour, so a change to it would show on the whole
        // group; single lamps are switched through their nodes.
        var red = lamp("Rear brake lamp", new Color(1f, 0.08f, 0.05f));
        var amber = lamp("Rear signal lamp", new Color(1f, 0.55f, 0.05f));
        var white = lamp("Reverse lamp", new Color(1f, 1f, 0.95f));
        foreach (var (name, x, y, size, material) in new[]
        {
            (ArticulatedJoint.BrakeLampL, -halfW + 0.18f, 1.05f, new Vector3(0.2f, 0.46f, 0.02f), red),
            (ArticulatedJoint.BrakeLampR, halfW - 0.18f, 1.05f, new Vector3(0.2f, 0.46f, 0.02f), red),
            (ArticulatedJoint.BrakeLampL2, -0.3f, front.Height - 0.2f, new Vector3(0.3f, 0.07f, 0.02f), red),
            (ArticulatedJoint.BrakeLampR2, 0.3f, front.Height - 0.2f, new Vector3(0.3f, 0.07f, 0.02f), red),
            (ArticulatedJoint.SignalLampL, -halfW + 0.18f, 1.42f, new Vector3(0.2f, 0.14f, 0.02f), amber),
            (ArticulatedJoint.SignalLampR, halfW - 0.18f, 1.42f, new Vector3(0.2f, 0.14f, 0.02f), amber),
            (ArticulatedJoint.SignalLampL2, -halfW - 0.01f, 0.75f, new Vector3(0.02f, 0.08f, 0.2f), amber),
            (ArticulatedJoint.SignalLampR2, halfW + 0.01f, 0.75f, new Vector3(0.02f, 0.08f, 0.2f), amber),
            (ArticulatedJoint.ReverseLampL, -halfW + 0.45f, 0.62f, new Vector3(0.14f, 0.1f, 0.02f), white),
            (ArticulatedJoint.ReverseLampR, halfW - 0.45f, 0.62f, new Vector3(0.14f, 0.1f, 0.02f), white),
        })
        {
            // The choice rests on the text of the name: the two side repeaters sit 1.2 m ahead of
            // the tail, the rest 3.5 cm behind it. With the tail at -13.9 that gives -12.7 and
            // -13.935.
            float z = name.EndsWith('2') && name.StartsWith("Signal", StringComparison.Ordinal) ? tail + 1.2f : tail - 0.035f;
            var n = new SceneNode(name, blinkers) { LocalPosition = new Vector3(x, y, z) };
            var mb = new MeshBuilder();
            mb.AddBox(Vector3.Zero, size, Color.White);
            BusBuilder.addRenderer(n, mb.Build(name), material);
            // The material glows from the start, so a lamp is dark only while its node is
            // inactive.
            n.SetActive(false);
        }

        var prefab = new Prefab(front.Name + "Rear", () => Build(front));
        root.AddBehaviour(new ArticulatedBus { rearBodyPrefab = prefab, rearBodyPosition = joint });
    }

    private static Material lamp(string name, Color color)
    {
        var m = new Material(color, name) { EmissionColor = color };
        m.EnableKeyword(Material.EmissionKeyword);
        return m;
    }

    /// <summary>The rear section: bellows, walls with a door and windows, roof, seats, the tail, one axle.</summary>
    public static SceneNode Build(BusModel m)
    {
        var root = new SceneNode(m.Name + "Rear");
        float halfW = m.Width / 2;
        float z0 = -SectionLength, z1 = -0.05f;
        // The roof slab is 0.15 m thick, so its top comes out at exactly m.Height.
        float roofBase = m.Height - 0.15f;
        float axle = -AxleBehindJoint;
        var livery = Livery.Of(m);

        var body = new SceneNode("Body", root);
        var shell = new MeshBuilder();
        var glass = new MeshBuilder();
        // Wheel radius plus 14 cm either side of the axle: a 0.5 m wheel gives z from -5.94 to
        // -4.66 and a top at 1.12. Both side walls use this opening.
        var arch = new Opening(axle - m.WheelRadius - 0.14f, axle + m.WheelRadius + 0.14f, m.SkirtBottom - 0.01f, m.WheelRadius * 2 + 0.12f, Glazed: false);

        var left = new List<Opening> { arch };
        BusMeshes.WindowRow(left, z0 + 0.45f, z1 - 0.3f, m.WindowBottom, m.WindowTop, pane: 1.25f);
        BusMeshes.SideWall(shell, glass, -halfW, -1, z0, z1, m.SkirtBottom, roofBase, left, livery);

        var door = new Doorway(-1.7f, 1.25f);
        // The doorway is left unglazed, from z = -2.325 to -1.075, and the window rows stop 15 cm
        // short of it on both sides.
        var right = new List<Opening> { arch, new(door.Z - door.Width / 2, door.Z + door.Width / 2, m.SkirtBottom - 0.01f, m.WindowTop - 0.05f, Glazed: false) };
        BusMeshes.WindowRow(right, z0 + 0.45f, door.Z - door.Width / 2 - 0.15f, m.WindowBottom, m.WindowTop, pane: 1.25f);
        BusMeshes.WindowRow(right, door.Z + door.Width / 2 + 0.15f, z1 - 0.3f, m.WindowBottom, m.WindowTop, pane: 1.25f);
        BusMeshes.SideWall(shell, glass, halfW, 1, z0, z1, m.SkirtBottom, roofBase, right, livery);

        // On an end wall the first two values run across the bus in x, not along z as on the side
        // walls.
        var rearOpen = new List<Opening> { new(-halfW + 0.3f, halfW - 0.3f, roofBase - 0.75f, roofBase - 0.12f, Glazed: true) };
        BusMeshes.EndWall(shell, glass, z0, -1, -halfW, halfW, m.SkirtBottom, roofBase, rearOpen, livery);
        var grille = new Color(0.12f, 0.12f, 0.13f);
        for (int i = 0; i < 5; i++)
            shell.AddBox(new Vector3(0, 0.6f + i * 0.14f, z0 - 0.01f), new Vector3(m.Width - 0.7f, 0.06f, 0.02f), grille);

        // Bellows: dark folds between the sections.
        var bellows = new Color(0.1f, 0.1f, 0.1f);
        // Positive z reaches ahead of the joint: four folds, 10 cm deep and 2 cm apart, span 0.5
        // down to 0.04. Odd folds are 6 cm wider, which gives the ribbed outline.
        for (int i = 0; i < 4; i++)
            shell.AddBox(new Vector3(0, (m.SkirtBottom + roofBase) / 2, 0.45f - i * 0.12f), new Vector3(m.Width - 0.18f + (i % 2) * 0.06f, roofBase - m.SkirtBottom, 0.1f), bellows);

        shell.AddRoundedBox(new Vector3(0, roofBase + 0.075f, (z0 + z1) / 2), new Vector3(m.Width, 0.15f, z1 - z0), 0.05f, m.Roof);
        shell.AddBox(new Vector3(0, (m.SkirtBottom + m.FloorY) / 2, (z0 + z1) / 2), new Vector3(m.Width - 0.1f, m.FloorY - m.SkirtBottom, z1 - z0 - 0.1f),
            BoxFaces.Sides(new Color(0.3f, 0.3f, 0.3f), new Color(0.36f, 0.37f, 0.4f), new Color(0.15f, 0.15f, 0.15f)));
        shell.AddBox(new Vector3(0, m.WheelRadius + 0.2f, axle), new Vector3(m.Width - 0.75f, m.WheelRadius * 2, 2 * m.WheelRadius + 0.3f), new Color(0.07f, 0.07f, 0.07f));
        shell.AddRoundedBox(new Vector3(0, 0.5f, z0 - 0.08f), new Vector3(m.Width + 0.04f, 0.32f, 0.2f), 0.06f, new Color(0.16f, 0.16f, 0.17f));
        // Rows run from z = -6.6 in steps of 0.82 to -0.86, eight in all.
        for (float z = z0 + 0.8f; z < z1 - 0.5f; z += 0.82f)
        {
            // Seats near the axle stand 25 cm higher, over the wheel housing; a 0.5 m wheel raises
            // the rows at -5.78 and -4.96.
            float sy = m.FloorY + (MathF.Abs(z - axle) < m.WheelRadius + 0.3f ? 0.25f : 0f);
            BusMeshes.Seat(shell, new Vector3(-0.78f, sy, z), m.Seat);
            BusMeshes.Seat(shell, new Vector3(-0.32f, sy, z), m.Seat);
            // Tests the full door width, not half, so the right side stays clear 1.25 m either
            // way. The rows at -2.5, -1.68 and -0.86 keep only their left pair.
            if (MathF.Abs(z - door.Z) < door.Width) continue;
            BusMeshes.Seat(shell, new Vector3(0.78f, sy, z), m.Seat);
        }
        BusBuilder.addRenderer(body, shell.Build(m.Name + " rear body"), new Material(Color.White, m.Name + " rear paint"));
        // Glass has its own mesh and node because it needs a transparent, double-sided material,
        // unlike the opaque shell.
        var glassNode = new SceneNode("Glass", body);
        BusBuilder.addRenderer(glassNode, glass.Build(m.Name + " rear glass"), new Material(Color.White, "Glass") { Transparent = true, DoubleSided = true });

        // Wheels: visual only, spun by the towing behaviour.
        var wheelMesh = BusMeshes.Wheel(m.WheelRadius, twin: true, new Color(0.78f, 0.79f, 0.8f));
        var wheelMaterial = new Material(Color.White, "Rear wheels");
        var wheels = new List<SceneNode>();
        foreach (var side in new[] { -1f, 1f })
        {
            // The centre is one radius up, so the tyre touches y = 0.
            var w = new SceneNode(side < 0 ? "WheelLeft" : "WheelRight", root) { LocalPosition = new Vector3(side * (m.TrackRear / 2 + 0.17f), m.WheelRadius, axle) };
            BusBuilder.addRenderer(w, wheelMesh, wheelMaterial);
            wheels.Add(w);
        }

        // A kinematic body: it pushes what it sweeps into and is seen by traffic, never pushes the front section.
        root.AddBehaviour(new PhysicsBody { Mass = 1500f, IsKinematic = true });
        var colliders = new SceneNode("Colliders", root);
        var c = new SceneNode("bodyRearSection", colliders)
        {
            Tag = BusBuilder.PlayerBusTag,
            Layer = BusPhysics.PlayerBusLayer,
            LocalPosition = new Vector3(0, (m.SkirtBottom + 0.05f + m.Height) / 2, (z0 - 0.8f) / 2),
        };
        // Spans z = -7.4 to -0.8, leaving the 0.8 m next to the joint uncovered, where the section
        // swings against the front one. In height it runs from 5 cm above the skirt's bottom to
        // the roof.
        c.AddBehaviour(new BoxCollider { Size = new Vector3(m.Width - 0.1f, m.Height - m.SkirtBottom - 0.05f, -z0 - 0.8f) });

        // ToArray copies the list as it stands, so both wheels have to be added before this.
        root.AddBehaviour(new ArticulatedJoint { busLayer = BusPhysics.PlayerBusLayer, axleDistance = AxleBehindJoint, wheelRadius = m.WheelRadius, wheels = wheels.ToArray() });
        return root;
    }
}
