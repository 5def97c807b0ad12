/*
 * Turns the measurements of one bus into a scene tree, assuming the origin at ground level in the
 * middle of the bus, +z forward, +x toward the kerb and y up. Build works out a Frame of shared
 * measures, then calls the private part builders in turn; each fills mesh builders with shapes,
 * largely from BusMeshes, and hangs the result on a node through addRenderer. The body node has to
 * exist before the tail lamps, mirrors, seats and doors that become its children. Values returned
 * by the early steps, such as the brake material, steering wheel, door nodes, lamps and floor
 * height, are kept until the end, when WheelDrive receives them.
 */
using System.Numerics;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Game.Bus;
using Kerbside.Game.Cameras;
using Kerbside.Game.Content.Dashboard;
using Kerbside.Game.Level;
using Kerbside.Game.Route;

namespace Kerbside.Game.Content.Buses;

/// <summary>
/// Builds one drivable bus from a <see cref="BusModel"/>: the body with its openings, glass, doors,
/// cab, seats and driver, the lamps, the camera rig, the passenger paths, the wheels and colliders,
/// the sound sources and the drivetrain, all under a root named after the template.
/// </summary>
internal static class BusBuilder
{
    public const string PlayerBusTag = Tags.PlayerBus;

    /// <summary>
    /// Returns the root without placing it in the world; its local position and rotation are left
    /// as constructed. Parts are laid out in bus coordinates, so body, cab and lamp groups stay at
    /// the root's origin and their meshes carry the offsets.
    /// </summary>
    public static SceneNode Build(BusModel m)
    {
        var root = new SceneNode(m.Name);
        var f = new Frame(m);
        // The body comes first because buildTailLamps, buildMirrors, buildInterior and buildDoors
        // all take it as their parent.
        var body = buildBody(root, m, f);
        var brakeMaterial = buildTailLamps(body, m, f);
        buildMirrors(body, f);
        buildInterior(body, m, f);
        // The seat position places both the driver figure and the driver's eye point in
        // buildCameraRig, so moving the seat in buildCab moves all three together.
        var (steeringWheel, driverSeatAt, seatY) = buildCab(root, m, f);
        // The dashboard: instruments on screen, the rear-view camera over the back of the bus.
        var gui = DashboardBuilder.Attach(root, new Vector3(0, m.Height - 0.2f, f.tailEnd - 0.3f), m.Dash);
        var driver = new SceneNode(VehicleNodes.Driver, root) { LocalPosition = driverSeatAt };
        addRenderer(driver, BusMeshes.Driver(m.Shirt), new Material(Color.White, "Driver"));
        var doorNodes = buildDoors(body, m, f);
        var lights = buildLamps(root, f);
        buildCameraRig(root, f, driverSeatAt, seatY);
        // The floor height becomes passengerY below, and passengerX is 0 because the inside
        // waypoints run along the aisle at x = 0. Change the two together if the aisle ever moves
        // off centre.
        float floor = buildPassengerPaths(root, m, f);
        addSounds(root);

        // ---------- physics ----------
        var wheelShapes = BusPhysics.Attach(root, m);

        // An open-rear model has no back wall, rear window or rear bumper of its own; buildWalls
        // ends it in the bellows, and the trailing section is fitted here.
        if (m.OpenRear) ArticulatedRear.Fit(root, m);

        // ---------- the drivetrain ----------
        root.AddBehaviour(new WheelDrive
        {
            // H brings a switched-off dashboard back (the whole dashboard node).
            carPanel = gui.Node,
            maxAngle = m.MaxAngle,
            maxSpeed = m.MaxSpeed,
            maxTorque = m.MaxTorque,
            brakeTorque = m.BrakeTorque,
            wheelShapes = wheelShapes,
            brakeMaterial = brakeMaterial,
            steeringWheel = steeringWheel,
            doors = doorNodes.ToArray(),
            doorChime = BusSounds.DoorChime,
            lightsRoot = lights,
            passengerY = floor,
            passengerX = 0f,
            steeringAxis = SteeringAxis.Y,
            driveType = Bus.DriveType.RearWheelDrive,
        });
        // Runs last, on a root that already has its doors, lamps, sounds and drivetrain.
        Equipment.BusShowroom.Fit(root);
        return root;
    }

    /// <summary>The measures every part of a bus is laid out from.</summary>
    private sealed class Frame
    {
        /// <summary>
        /// Offsets in bus coordinates. front, rear, cabEnd, tailZ and tailEnd lie along z, the
        /// heights along y, and halfW is the distance from the centre line to either side wall's
        /// outer face.
        /// </summary>
        public readonly float halfW, front, rear, roofBase, winTop, winBottom, cabEnd, doorTop, tailZ, tailEnd;
        /// <summary>
        /// Start and end of each doorway along z, sorted from the rear forward. buildWalls relies
        /// on that order when it fills the gaps between doors with windows.
        /// </summary>
        public readonly List<(float z0, float z1)> doorSpans;
        public static readonly Color Bumper = new(0.16f, 0.16f, 0.17f);

        public Frame(BusModel m)
        {
            // The bus is centred on its origin: a length of 12 gives front = 6, rear = -6 and
            // cabEnd = 4.4.
            float halfL = m.Length / 2;
            halfW = m.Width / 2;
            front = halfL;
            rear = -halfL;
            roofBase = m.Height - 0.15f;
            winTop = m.WindowTop;
            winBottom = m.WindowBottom;
            cabEnd = front - 1.6f;
            // A door's Z is its middle, so half the width goes to each side: Z = 4.5 and width 1.2
            // give the span 3.9 to 5.1. Sorting makes the order of m.Doors irrelevant.
            doorSpans = m.Doors.Select(d => (z0: d.Z - d.Width / 2, z1: d.Z + d.Width / 2)).OrderBy(d => d.z0).ToList();
            doorTop = m.Coach ? winTop : winTop - 0.05f;
            // The face that the rear lamps are mounted on. With an open rear it is the back of the
            // bellows, which are 0.5 deep, rather than the end of the side walls.
            tailZ = m.OpenRear ? rear - 0.5f : rear;
            // The views behind and the rear camera look past the whole bus, the articulated one's rear section included.
            tailEnd = m.OpenRear ? rear - 0.5f - ArticulatedRear.SectionLength : rear;
        }
    }

    private static SceneNode buildBody(SceneNode root, BusModel m, Frame f)
    {
        var livery = Livery.Of(m);
        var body = new SceneNode(VehicleNodes.Body, root);
        // Opaque and glass shapes go into separate builders because they need different materials,
        // and the glass one is transparent and double-sided.
        var shell = new MeshBuilder();
        var glass = new MeshBuilder();
        buildWalls(shell, glass, m, f, livery);
        buildRoofFloorAndTrim(shell, m, f);
        addRenderer(body, shell.Build(m.Name + " body"), new Material(Color.White, m.Name + " paint"));
        var glassNode = new SceneNode("Glass", body);
        addRenderer(glassNode, glass.Build(m.Name + " glass"), new Material(Color.White, "Glass") { Transparent = true, DoubleSided = true });
        return body;
    }

    /// <summary>
    /// Describes each wall as a list of openings and lets BusMeshes cut them out. Openings marked
    /// Glazed also get a pane; doorways and wheel arches stay empty, and buildDoors fills the
    /// doorways with separate nodes.
    /// </summary>
    private static void buildWalls(MeshBuilder shell, MeshBuilder glass, BusModel m, Frame f, Livery livery)
    {
        float halfW = f.halfW, front = f.front, rear = f.rear, roofBase = f.roofBase;
        float winTop = f.winTop, winBottom = f.winBottom, cabEnd = f.cabEnd, doorTop = f.doorTop;
        var doorSpans = f.doorSpans;

        // Both side walls start from a copy of this list, so the windows added to one side don't
        // appear on the other. Each arch is 0.14 longer than the wheel at both ends; a radius of
        // 0.5 gives an arch 1.28 long with its top at 1.12. Its lower edge lies under the skirt,
        // so no strip of wall is left beneath it.
        var arches = new List<Opening>();
        foreach (var axle in new[] { m.FrontAxleZ, m.RearAxleZ })
            arches.Add(new Opening(axle - m.WheelRadius - 0.14f, axle + m.WheelRadius + 0.14f, m.SkirtBottom - 0.01f, m.WheelRadius * 2 + 0.12f, Glazed: false));

        // Driver's side (left): a long row of windows, the driver's own window at the front.
        var left = new List<Opening>(arches);
        // The driver's window takes up the cab length: 1.6 less 0.12 behind and 0.08 in front
        // leaves 1.4. Its lower edge is dropped below the passenger windows', further on a coach.
        left.Add(new Opening(cabEnd + 0.12f, front - 0.08f, m.Coach ? winBottom - 0.35f : winBottom - 0.15f, winTop, Glazed: true));
        // The pane width is a target, since WindowRow rounds to a whole number of windows and
        // stretches them to fit. For a closed bus 12 long the row runs from -5.55 to 4.4, a span
        // of 9.95; 9.95 / 1.37 rounds to 7 windows, each about 1.32 wide with pillars of 0.12.
        BusMeshes.WindowRow(left, rear + (m.OpenRear ? 0.2f : 0.45f), cabEnd, winBottom, winTop, pane: 1.25f);
        BusMeshes.SideWall(shell, glass, -halfW, -1, rear, front, m.SkirtBottom, roofBase, left, livery);

        // Kerb side (right): doorways from the floor up, windows between them.
        var right = new List<Opening>(arches);
        foreach (var (z0, z1) in doorSpans)
            right.Add(new Opening(z0, z1, m.Coach ? m.SkirtBottom + 0.05f : m.SkirtBottom - 0.01f, doorTop, Glazed: false));
        // wz marks where the next stretch of windows begins. It starts just ahead of the rear
        // corner, closer to it when the articulated joint follows.
        float wz = rear + (m.OpenRear ? 0.2f : 0.45f);
        foreach (var (z0, z1) in doorSpans.Append((z0: front - 0.25f, z1: front)))
        {
            BusMeshes.WindowRow(right, wz, z0 - 0.15f, winBottom, winTop, pane: 1.25f);
            wz = z1 + 0.15f;
        }
        BusMeshes.SideWall(shell, glass, halfW, 1, rear, front, m.SkirtBottom, roofBase, right, livery);

        // Front: the windscreen, with the destination sign above it.
        var frontOpen = new List<Opening> { new(-halfW + 0.07f, halfW - 0.07f, m.WindshieldBottom, m.WindshieldTop, Glazed: true) };
        BusMeshes.EndWall(shell, glass, front, 1, -halfW, halfW, m.SkirtBottom, roofBase, frontOpen, livery);
        // The dark sign panel reaches 0.015 beyond the front face and the amber strip after it
        // reaches 0.022, so the strip stands clear of the panel instead of sharing its plane.
        shell.AddBox(new Vector3(0, (m.WindshieldTop + roofBase) / 2, front + 0.005f), new Vector3(m.Width - 0.5f, (roofBase - m.WindshieldTop) * 0.7f, 0.02f),
            new Color(0.08f, 0.08f, 0.08f));
        shell.AddBox(new Vector3(0, (m.WindshieldTop + roofBase) / 2, front + 0.017f), new Vector3(m.Width - 0.9f, (roofBase - m.WindshieldTop) * 0.35f, 0.01f),
            new Color(1f, 0.62f, 0.1f));

        // Back: a rear window (the articulated front section ends in the joint instead).
        if (!m.OpenRear)
        {
            var rearOpen = new List<Opening> { new(-halfW + 0.3f, halfW - 0.3f, roofBase - 0.75f, roofBase - 0.12f, Glazed: true) };
            BusMeshes.EndWall(shell, glass, rear, -1, -halfW, halfW, m.SkirtBottom, roofBase, rearOpen, livery);
            var grille = new Color(0.12f, 0.12f, 0.13f);
            for (int i = 0; i < 5; i++)
                shell.AddBox(new Vector3(0, 0.6f + i * 0.14f, rear - 0.01f), new Vector3(m.Width - 0.7f, 0.06f, 0.02f), grille);
        }
        else
        {
            // The joint's bellows ring.
            var bellows = new Color(0.12f, 0.12f, 0.12f);
            // Fills the half metre from rear back to rear - 0.5, which is exactly where Frame puts
            // tailZ. Changing this depth means changing tailZ and tailEnd as well.
            shell.AddBox(new Vector3(0, (m.SkirtBottom + roofBase) / 2, rear - 0.25f), new Vector3(m.Width - 0.1f, roofBase - m.SkirtBottom, 0.5f),
                new BoxFaces(bellows, bellows, bellows, bellows, new Color(0.3f, 0.3f, 0.3f), new Color(0.3f, 0.3f, 0.3f)));
        }
    }

    private static void buildRoofFloorAndTrim(MeshBuilder shell, BusModel m, Frame f)
    {
        float halfW = f.halfW, front = f.front, rear = f.rear, roofBase = f.roofBase;
        // Roof, floor, wheel housings, bumpers, lamps' housings, mirrors' arms.
        shell.AddRoundedBox(new Vector3(0, roofBase + 0.075f, 0), new Vector3(m.Width, 0.15f, m.Length), 0.05f, m.Roof);
        // This housing stands on top of the roof slab, from m.Height up to m.Height + 0.3, so the
        // finished mesh is taller than the model's stated height.
        shell.AddRoundedBox(new Vector3(0, roofBase + 0.3f, m.Coach ? -1.5f : 0.3f), new Vector3(1.5f, 0.3f, 2.4f), 0.1f, new Color(0.82f, 0.83f, 0.84f));
        // A coach's deck is a slab 0.12 thick with luggage space beneath it; on other buses the
        // floor box is solid from the skirt's lower edge up to FloorY.
        float floorBottom = m.Coach ? m.FloorY - 0.12f : m.SkirtBottom;
        shell.AddBox(new Vector3(0, (floorBottom + m.FloorY) / 2, 0), new Vector3(m.Width - 0.1f, m.FloorY - floorBottom, m.Length - 0.1f),
            BoxFaces.Sides(new Color(0.3f, 0.3f, 0.3f), new Color(0.36f, 0.37f, 0.4f), new Color(0.15f, 0.15f, 0.15f)));
        if (m.Coach)
        {
            // Luggage bays below the deck: a dark box with hatches on the outside.
            shell.AddBox(new Vector3(0, (m.SkirtBottom + floorBottom) / 2, 0), new Vector3(m.Width - 0.12f, floorBottom - m.SkirtBottom, m.Length - 0.2f),
                new Color(0.15f, 0.15f, 0.16f));
            var seam = new Color(0.55f, 0.57f, 0.6f);
            // Seams mark the hatch edges between the axles, every 1.5 along both sides. With axles
            // at -3.5 and 3.5 they fall at -2.4, -0.9, 0.6 and 2.1; the next, at 3.6, is past the
            // limit of 2.5.
            foreach (var side in new[] { -1f, 1f })
                for (float z = m.RearAxleZ + 1.1f; z < m.FrontAxleZ - 1.0f; z += 1.5f)
                    shell.AddBox(new Vector3(side * (halfW + 0.005f), (m.SkirtBottom + m.SkirtTop) / 2 + 0.1f, z), new Vector3(0.01f, 0.55f, 0.03f), seam);
        }
        foreach (var axle in new[] { m.FrontAxleZ, m.RearAxleZ })
        {
            // The lid over the wheels starts at 2 * WheelRadius + 0.12, the same height as the
            // arch's top edge in buildWalls, and is 0.01 longer than the arch at each end. Keep
            // the two in step, or a gap opens above the wheel.
            shell.AddBox(new Vector3(0, m.WheelRadius * 2 + 0.15f, axle), new Vector3(m.Width - 0.12f, 0.06f, 2 * m.WheelRadius + 0.3f), new Color(0.1f, 0.1f, 0.1f));
            // The core between the wheels is narrower than the body by 0.375 on each side, which
            // leaves the room the wheels occupy.
            shell.AddBox(new Vector3(0, m.WheelRadius + 0.2f, axle), new Vector3(m.Width - 0.75f, m.WheelRadius * 2, 2 * m.WheelRadius + 0.3f), new Color(0.07f, 0.07f, 0.07f));
        }
        var bumper = Frame.Bumper;
        shell.AddRoundedBox(new Vector3(0, 0.5f, front + 0.08f), new Vector3(m.Width + 0.04f, 0.32f, 0.2f), 0.06f, bumper);
        if (!m.OpenRear) shell.AddRoundedBox(new Vector3(0, 0.5f, rear - 0.08f), new Vector3(m.Width + 0.04f, 0.32f, 0.2f), 0.06f, bumper);
        var headlamp = new Color(1f, 0.98f, 0.86f);
        foreach (var side in new[] { -1f, 1f })
        {
            shell.AddBox(new Vector3(side * (halfW - 0.3f), 0.82f, front + 0.01f), new Vector3(0.38f, 0.2f, 0.03f), headlamp);
            shell.AddBox(new Vector3(side * (halfW - 0.3f), 0.82f, front + 0.03f), new Vector3(0.42f, 0.24f, 0.01f), new Color(0.3f, 0.3f, 0.32f));
            // The mirror arms stay on the body; the mirror heads come and go with the cab view.
            shell.AddBox(new Vector3(side * (halfW + 0.15f), roofBase - 0.15f, front - 0.15f), new Vector3(0.3f, 0.04f, 0.04f), bumper);
        }
    }

    /// <summary>The brake lamps' housings; their material is returned for the drivetrain.</summary>
    private static Material buildTailLamps(SceneNode body, BusModel m, Frame f)
    {
        float halfW = f.halfW, tailZ = f.tailZ;
        // The brake lamps' housings share one material; its emission blinks during the police crash.
        var brakeMaterial = new Material(new Color(0.55f, 0.05f, 0.05f), m.Name + " brake lamps") { EmissionColor = new Color(1f, 0.1f, 0.08f) };
        var tailLamps = new SceneNode("TailLamps", body);
        var tail = new MeshBuilder();
        foreach (var side in new[] { -1f, 1f })
            tail.AddBox(new Vector3(side * (halfW - 0.18f), 1.05f, tailZ - 0.015f), new Vector3(0.22f, 0.5f, 0.03f), Color.White);
        addRenderer(tailLamps, tail.Build("Tail lamps"), brakeMaterial);
        // The caller needs this very instance, because WheelDrive can only affect the housings
        // through the material they are drawn with. Unlike lampMaterial, this method sets an
        // emission colour without enabling the emission keyword.
        return brakeMaterial;
    }

    private static void buildMirrors(SceneNode body, Frame f)
    {
        float halfW = f.halfW, front = f.front, roofBase = f.roofBase;
        var bumper = Frame.Bumper;
        // Mirror heads: shown only from the driver's seat.
        var mirrors = new SceneNode(VehicleNodes.Mirrors, body);
        var mirrorMesh = new MeshBuilder();
        // The heads sit at the outer ends of the arms that buildRoofFloorAndTrim adds to the body,
        // so the offsets in both methods have to change together. The pale plate goes on the rear
        // side, facing the driver.
        foreach (var side in new[] { -1f, 1f })
        {
            mirrorMesh.AddRoundedBox(new Vector3(side * (halfW + 0.32f), roofBase - 0.45f, front - 0.15f), new Vector3(0.08f, 0.55f, 0.28f), 0.03f, bumper);
            mirrorMesh.AddBox(new Vector3(side * (halfW + 0.32f), roofBase - 0.45f, front - 0.3f), new Vector3(0.06f, 0.48f, 0.01f), new Color(0.7f, 0.78f, 0.85f));
        }
        mirrorMesh.AddBox(new Vector3(-0.1f, roofBase - 0.22f, front - 0.35f), new Vector3(0.35f, 0.1f, 0.02f), new Color(0.7f, 0.78f, 0.85f));
        addRenderer(mirrors, mirrorMesh.Build("Mirrors"), new Material(Color.White, "Mirrors"));
    }

    private static void buildInterior(SceneNode body, BusModel m, Frame f)
    {
        float halfW = f.halfW, rear = f.rear, roofBase = f.roofBase;
        float cabEnd = f.cabEnd;
        var doorSpans = f.doorSpans;
        // ---------- interior: seats, poles, the cab ----------
        var interior = new SceneNode("Interior", body);
        var seats = new MeshBuilder();
        // Seat rows run from a little behind the rear axle to 0.6 short of the cab.
        float seatFrom = m.RearAxleZ - 2.2f, seatTo = cabEnd - 0.6f;
        // Pairs of seats either side of the aisle, the outer seat against the wall.
        float outer = halfW - 0.3f, inner = outer - 0.46f, pole = inner - 0.26f;
        // The lower limit keeps the first row, whose backrest reaches behind its z, off the back
        // wall when the rear axle is set far back.
        for (float z = Math.Max(seatFrom, rear + 0.7f); z < seatTo; z += 0.82f)
        {
            // The margin of 0.5 on both sides of the doorway keeps neighbouring rows from blocking
            // it. Only the kerb-side pair is left out, which is why the driver's-side seats are
            // added before the continue.
            bool overDoor = doorSpans.Any(d => z > d.z0 - 0.5f && z < d.z1 + 0.5f);
            float sy = m.FloorY + (isOverAxle(m, z) ? 0.25f : 0f);
            BusMeshes.Seat(seats, new Vector3(-inner, sy, z), m.Seat);
            BusMeshes.Seat(seats, new Vector3(-outer, sy, z), m.Seat);
            if (overDoor) continue;
            BusMeshes.Seat(seats, new Vector3(inner, sy, z), m.Seat);
            BusMeshes.Seat(seats, new Vector3(outer, sy, z), m.Seat);
        }
        // Poles reach from floor to roof and share the seats' mesh. Coaches get none.
        if (!m.Coach)
        {
            var poleColor = new Color(0.95f, 0.78f, 0.1f);
            for (float z = rear + 1.5f; z < cabEnd; z += 2.4f)
                foreach (var x in new[] { -pole, pole })
                    seats.AddCylinder(new Vector3(x, (m.FloorY + roofBase) / 2, z), 0.025f, roofBase - m.FloorY, poleColor, segments: 6);
        }
        addRenderer(interior, seats.Build(m.Name + " seats"), new Material(Color.White, "Seats"));
    }

    private static (SceneNode steeringWheel, Vector3 driverSeatAt, float seatY) buildCab(SceneNode root, BusModel m, Frame f)
    {
        float halfW = f.halfW, front = f.front;
        var cab = new SceneNode("Cab", root);
        // On a coach the driver sits 0.5 below the passenger deck. The seat, partition, steering
        // column and eye point all follow seatY.
        float seatY = m.Coach ? m.FloorY - 0.5f : m.FloorY;
        var driverSeatAt = new Vector3(-halfW + 0.62f, seatY, front - 1.15f);
        var cabMesh = new MeshBuilder();
        BusMeshes.Seat(cabMesh, driverSeatAt, new Color(0.18f, 0.18f, 0.2f), width: 0.5f);
        // The console under the windscreen, where the dashboard sits.
        cabMesh.AddBox(new Vector3(-halfW + 0.75f, m.WindshieldBottom - 0.1f, front - 0.35f), new Vector3(1.2f, 0.35f, 0.55f), new Color(0.14f, 0.14f, 0.15f));
        cabMesh.AddBox(new Vector3(0.3f, m.WindshieldBottom - 0.15f, front - 0.25f), new Vector3(1.7f, 0.25f, 0.4f), new Color(0.2f, 0.2f, 0.21f));
        cabMesh.AddBox(new Vector3(-halfW + 1.2f, seatY + 0.5f, front - 1.55f), new Vector3(0.06f, 1.0f, 0.9f), new Color(0.3f, 0.3f, 0.32f));
        addRenderer(cab, cabMesh.Build("Cab"), new Material(Color.White, "Cab"));
        var column = new SceneNode("SteeringColumn", cab)
        {
            LocalPosition = new Vector3(driverSeatAt.X, seatY + 0.95f, front - 0.72f),
            LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -55f * Euler.Deg2Rad),
        };
        // The column carries the position and the tilt, so the wheel itself keeps an unrotated
        // local frame. WheelDrive is told to steer about Y, which is the axis across the wheel's
        // plane; tilting this node instead of the column would mix the tilt into the steering
        // turn.
        var steeringWheel = new SceneNode("SteeringWheel", column);
        addRenderer(steeringWheel, BusMeshes.SteeringWheel(), new Material(Color.White, "Steering wheel"));
        return (steeringWheel, driverSeatAt, seatY);
    }

    private static List<SceneNode> buildDoors(SceneNode body, BusModel m, Frame f)
    {
        float halfW = f.halfW, doorTop = f.doorTop;
        var doorSpans = f.doorSpans;
        // ---------- doors: the closed leaves, hidden while the doorway is open ----------
        var doorsGroup = new SceneNode("Doors", body);
        var doorNodes = new List<SceneNode>();
        // Numbers follow the sorted spans, so Door1 is the rearmost door, and the returned list
        // has the same order.
        int doorIndex = 1;
        foreach (var (z0, z1) in doorSpans)
        {
            var door = new SceneNode("Door" + doorIndex++, doorsGroup);
            float bottom = m.Coach ? m.SkirtBottom + 0.05f : m.SkirtBottom;
            float mid = (z0 + z1) / 2;
            var frame = new Color(0.12f, 0.12f, 0.13f);
            var leafMaterial = new Material(Color.White, "Door");
            var paneMaterial = new Material(Color.White, "Door glass") { Transparent = true, DoubleSided = true };
            // With leaves 0.04 thick, this puts their outer face 0.005 outside the wall.
            float x = halfW - 0.015f;
            // Each leaf hangs on a pivot at its outer edge, so the showroom can swing it open.
            foreach (var (leafName, a, b, hinge) in new[] { ("Leaf1", z0, mid, z0), ("Leaf2", mid, z1, z1) })
            {
                // The two leaves meet at mid and hinge at opposite ends of the doorway, so they
                // open away from each other.
                var pivot = new SceneNode(leafName, door) { LocalPosition = new Vector3(x, 0, hinge) };
                var leaf = new MeshBuilder();
                var pane = new MeshBuilder();
                // The shapes below are written in bus coordinates; this shift takes off the
                // pivot's own offset so that they land in the right place once the pivot is
                // applied. For a doorway from 2 to 3.2, Leaf1 spans 0 to 0.6 from its pivot and
                // Leaf2 spans -0.6 to 0.
                leaf.PushTransform(Matrix4x4.CreateTranslation(-x, 0, -hinge));
                pane.PushTransform(Matrix4x4.CreateTranslation(-x, 0, -hinge));
                leaf.AddBox(new Vector3(x, (bottom + doorTop) / 2, a + 0.04f), new Vector3(0.04f, doorTop - bottom, 0.08f), frame);
                leaf.AddBox(new Vector3(x, (bottom + doorTop) / 2, b - 0.04f), new Vector3(0.04f, doorTop - bottom, 0.08f), frame);
                leaf.AddBox(new Vector3(x, doorTop - 0.04f, (a + b) / 2), new Vector3(0.04f, 0.08f, b - a), frame);
                leaf.AddBox(new Vector3(x, bottom + 0.2f, (a + b) / 2), new Vector3(0.04f, 0.4f, b - a), m.Main);
                leaf.AddBox(new Vector3(x, (bottom + doorTop) / 2 + 0.2f, (a + b) / 2), new Vector3(0.03f, 0.05f, b - a - 0.12f), frame);
                // The pane fills the space between the side frames, from the top of the 0.4 high
                // coloured panel to the underside of the top frame.
                pane.AddQuad(new Vector3(x, bottom + 0.4f, a + 0.08f), new Vector3(x, bottom + 0.4f, b - 0.08f),
                    new Vector3(x, doorTop - 0.08f, b - 0.08f), new Vector3(x, doorTop - 0.08f, a + 0.08f), BusMeshes.GlassTint, doubleSided: true);
                addRenderer(pivot, leaf.Build("Door"), leafMaterial);
                addRenderer(new SceneNode("Pane", pivot), pane.Build("Door glass"), paneMaterial);
            }
            // The door node holds both leaves and their panes, so hiding this one node clears the
            // whole doorway.
            doorNodes.Add(door);
        }
        return doorNodes;
    }

    /// <summary>
    /// Lamps hang on the root in their own group, apart from the body. Each lamp set has its own
    /// node and can be shown or hidden without touching the others.
    /// </summary>
    private static SceneNode buildLamps(SceneNode root, Frame f)
    {
        float halfW = f.halfW, front = f.front, roofBase = f.roofBase, tailZ = f.tailZ;
        // ---------- lamps ----------
        var lights = new SceneNode(VehicleNodes.Lights, root);
        var brakeLights = new SceneNode(VehicleNodes.BrakeLights, lights);
        // The glow plates start where the housings from buildTailLamps end, 0.03 behind tailZ, and
        // are slightly smaller, so a rim of housing stays visible around a lit lamp.
        var brakeGlow = new MeshBuilder();
        foreach (var side in new[] { -1f, 1f })
            brakeGlow.AddBox(new Vector3(side * (halfW - 0.18f), 1.05f, tailZ - 0.035f), new Vector3(0.2f, 0.46f, 0.01f), Color.White);
        brakeGlow.AddBox(new Vector3(0, roofBase - 0.05f, tailZ - 0.03f), new Vector3(0.6f, 0.07f, 0.02f), Color.White);
        addRenderer(brakeLights, brakeGlow.Build("Brake glow"), lampMaterial("Brake light", new Color(1f, 0.08f, 0.05f)));
        var signalLights = new SceneNode(VehicleNodes.SignalLights, lights);
        // Left and right share this material, so a change to it shows on both sides. Signalling
        // one side has to go through that side's node.
        var amber = lampMaterial("Turn signal", new Color(1f, 0.55f, 0.05f));
        foreach (var (name, side) in new[] { (VehicleNodes.Left, -1f), (VehicleNodes.Right, 1f) })
        {
            var lamp = new SceneNode(name, signalLights);
            var mb = new MeshBuilder();
            mb.AddBox(new Vector3(side * (halfW - 0.3f), 0.62f, front + 0.02f), new Vector3(0.3f, 0.1f, 0.03f), Color.White);
            mb.AddBox(new Vector3(side * (halfW - 0.18f), 1.42f, tailZ - 0.03f), new Vector3(0.2f, 0.14f, 0.02f), Color.White);
            mb.AddBox(new Vector3(side * (halfW + 0.01f), 0.75f, front - 0.5f), new Vector3(0.02f, 0.08f, 0.2f), Color.White);
            addRenderer(lamp, mb.Build(name + " signal"), amber);
        }
        return lights;
    }

    /// <summary>
    /// Places empty marker nodes for the views. Those behind the bus are measured from tailEnd, so
    /// a closed bus 12 long has CamPosition at z = -15.5 and an articulated one has it further back
    /// by the joint and rear section.
    /// </summary>
    private static void buildCameraRig(SceneNode root, Frame f, Vector3 driverSeatAt, float seatY)
    {
        float front = f.front, tailEnd = f.tailEnd;
        // ---------- camera rig ----------
        var rig = new SceneNode(VehicleNodes.CamRig, root);
        new SceneNode(VehicleNodes.CamLookAtTarget, rig) { LocalPosition = new Vector3(0, 1.9f, 1.5f) };
        new SceneNode(VehicleNodes.CamPosition, rig) { LocalPosition = new Vector3(0, 5.2f, tailEnd - 9.5f) };
        new SceneNode(VehicleNodes.CamRearLowPosition, rig) { LocalPosition = new Vector3(1.9f, 1.1f, tailEnd - 5f) };
        // The eye point falls within the driver figure's head, whose centre is 1.32 above the seat
        // position, and looks 7 degrees off level.
        var head = new SceneNode(VehicleNodes.CamDriverPosition, rig)
        {
            LocalPosition = new Vector3(driverSeatAt.X, seatY + 1.35f, driverSeatAt.Z + 0.05f),
            LocalRotation = Euler.FromEuler(7f, 0f, 0f),
        };
        head.AddBehaviour(new RotateCamera { driverCamera = true });
        new SceneNode(VehicleNodes.CamLeftPosition, rig) { LocalPosition = new Vector3(-11.5f, 3.2f, -1f) };
        new SceneNode(VehicleNodes.CamRightPosition, rig) { LocalPosition = new Vector3(11.5f, 3.2f, -1f) };
        new SceneNode(VehicleNodes.CamFrontPosition, rig) { LocalPosition = new Vector3(0.5f, 2.8f, front + 8.5f) };
    }

    /// <summary>The boarding and alighting paths; returns the floor height the passengers ride at.</summary>
    private static float buildPassengerPaths(SceneNode root, BusModel m, Frame f)
    {
        float halfW = f.halfW, front = f.front, rear = f.rear;
        // ---------- passenger paths ----------
        var boardAt = m.Doors.Count > 0 ? m.Doors.MaxBy(d => d.Z) : new Doorway(front - 1, 1);
        // People alight at the next door behind the boarding one: with doors at 4.5, 0 and -4 that
        // is the one at 0. A single door serves both paths. When there are several, at least two
        // need different Z values, or the search finds none.
        var alightAt = m.Doors.Count > 1 ? m.Doors.Where(d => d.Z < boardAt.Z).MaxBy(d => d.Z) : boardAt;
        float floor = m.FloorY;
        var boarding = new SceneNode(VehicleNodes.PassengerWaypoints, root);
        // The first four lead in a line from the kerb to the door, so a person starting at the
        // nearest of them walks straight in; then up the step, into the aisle, to a place inside.
        var boardPath = new[]
        {
            new Vector3(halfW + 2.4f, 0, boardAt.Z),
            new Vector3(halfW + 1.7f, 0, boardAt.Z),
            new Vector3(halfW + 1.0f, 0, boardAt.Z),
            new Vector3(halfW + 0.3f, 0, boardAt.Z),
            new Vector3(halfW - 0.45f, floor, boardAt.Z),
            new Vector3(0, floor, boardAt.Z - 1.2f),
            new Vector3(0, floor, Math.Max(rear + 1.5f, boardAt.Z - 4f)),
        };
        // The walking order is the array order. Points outside the wall have y = 0 and those
        // inside have y = floor, so the climb happens between the fourth and fifth. The last stays
        // at least 1.5 ahead of the rear end, even when the door is far back.
        addWaypoints(boarding, "Board", boardPath);
        var alighting = new SceneNode(VehicleNodes.PassengerWaypointsGetOff, root);
        var alightPath = new[]
        {
            new Vector3(0, floor, alightAt.Z + 1.0f),
            new Vector3(halfW - 0.45f, floor, alightAt.Z),
            new Vector3(halfW + 0.3f, 0, alightAt.Z),
            new Vector3(halfW + 1.2f, 0, alightAt.Z - 0.4f),
            new Vector3(halfW + 2.5f, 0, alightAt.Z - 1.5f),
        };
        addWaypoints(alighting, "GetOff", alightPath);
        return floor;
    }

    private static void addSounds(SceneNode root)
    {
        // ---------- sound: engine loop, spare, brake squeal ----------
        // Heard in full from every camera view round the bus, fading only far away.
        root.AddBehaviour(new SoundSource { Clip = BusSounds.EngineLoop, Group = (int)SoundKind.Engine, Looping = true, Volume = 0.55f, SpatialBlend = 0.6f, MinDistance = 15f, MaxDistance = 200f });
        // This source is given no clip or group here. All three are the same type on one node, so
        // only their settings and the order of adding tell them apart.
        root.AddBehaviour(new SoundSource { Volume = 0.6f, SpatialBlend = 0.6f, MinDistance = 15f, MaxDistance = 200f });
        root.AddBehaviour(new SoundSource { Clip = BusSounds.BrakeSqueal, Group = (int)SoundKind.Engine, Volume = 0.35f, SpatialBlend = 0.6f, MinDistance = 15f, MaxDistance = 200f });
    }

    /// <summary>
    /// Tells buildInterior which seat rows to raise by 0.25 over the wheel housings. A radius of
    /// 0.5 covers less than 0.8 either side of an axle, so with rows 0.82 apart one or two rows per
    /// axle are lifted.
    /// </summary>
    private static bool isOverAxle(BusModel m, float z) =>
        MathF.Abs(z - m.FrontAxleZ) < m.WheelRadius + 0.3f || MathF.Abs(z - m.RearAxleZ) < m.WheelRadius + 0.3f;

    /// <summary>
    /// Names count from zero, such as Board0 to Board6, and the nodes are created in walking order.
    /// Exactly one point, the final one, is flagged as last.
    /// </summary>
    private static void addWaypoints(SceneNode holder, string prefix, Vector3[] path)
    {
        for (int i = 0; i < path.Length; i++)
        {
            var n = new SceneNode(prefix + i, holder) { LocalPosition = path[i] };
            n.AddBehaviour(new PassengerWaypoint { isLastWaypoint = i == path.Length - 1 });
        }
    }

    /// <summary>
    /// The emission keyword is enabled at once, so a lamp glows whenever its node is visible;
    /// switching it off means hiding the node.
    /// </summary>
    private static Material lampMaterial(string name, Color color)
    {
        var mat = new Material(color, name) { EmissionColor = color };
        mat.EnableKeyword(Material.EmissionKeyword);
        return mat;
    }

    /// <summary>
    /// Adds a new renderer on every call and gives it one mesh and one material. Parts that need a
    /// second material therefore get a child node, as the glass and the door panes do.
    /// </summary>
    internal static MeshRenderer addRenderer(SceneNode node, Mesh mesh, Material material)
    {
        var r = node.AddBehaviour<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return r;
    }
}
