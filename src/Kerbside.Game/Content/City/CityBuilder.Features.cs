/*
 * Builds the parts of the town that game behaviours attach to: stops, signals, gas stations, the
 * depot barrier, secrets, quest markers and traffic waypoints. The list builders walk the layout
 * in order, create nodes with the names, tags, layers and triggers the game needs, and return them
 * for City. Fixed shapes go into the merged builders from ctx.At and ctx.Detail, while parts that
 * are later hidden, turned or recoloured get their own mesh or material. Solid colliders hang
 * under ctx.Colliders, except the barrier arm's, which must swing with the arm.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Rendering;
using Kerbside.Game.Route;

namespace Kerbside.Game.Content;

public static partial class CityBuilder
{
    // ---------- bus stops ----------

    private static List<City.Stop> BuildStops(BuildContext ctx)
    {
        var parent = ctx.Scene.CreateNode("BusStops", ctx.Root);
        var colliders = ctx.Scene.CreateNode("Shelters", ctx.Colliders);
        float ground = ctx.Road.kerbHeight;
        var result = new List<City.Stop>();
        foreach (var s in ctx.Layout.Stops)
        {
            // The anchor is placed before its children are made, because the children are then
            // given world positions of their own and would be carried along by a later move of the
            // anchor.
            var anchor = ctx.Scene.CreateNode(BusStop.AnchorPrefix + s.Index, parent);
            anchor.Position = Quads.At(s.Anchor, ground);
            anchor.Rotation = Euler.FromEuler(0, s.Yaw, 0);
            var stop = ctx.Scene.CreateNode("Stop", anchor);
            var trigger = ctx.Scene.CreateNode(BusStop.TriggerName, stop);
            trigger.Tag = Tags.BusStopTrigger;
            trigger.Layer = Layers.Zones;
            trigger.Position = Quads.At(s.Trigger.Centre, 2);
            trigger.Rotation = Euler.FromEuler(0, s.Trigger.Yaw, 0);
            var tc = trigger.AddBehaviour<BoxCollider>();
            // Local Z runs along the zone once the node is turned by its yaw, so the width goes
            // into X and the length into Z. The plan holds half sizes, hence the doubling; centred
            // at height 2, the box spans 0 to 4.
            tc.Size = new Vector3(s.Trigger.HalfWidth * 2, 4, s.Trigger.HalfLength * 2);
            tc.IsTrigger = true;
            var spawnRoot = ctx.Scene.CreateNode(BusStop.SpawnPointsName, stop);
            var spawns = new List<SceneNode>();
            foreach (var (sp, k) in s.SpawnPoints.Select((sp, k) => (sp, k)))
            {
                var n = ctx.Scene.CreateNode("SpawnPoint" + k, spawnRoot);
                n.Position = Quads.At(sp.P, ground);
                n.Rotation = Euler.FromEuler(0, sp.Yaw, 0);
                spawns.Add(n);
            }
            // The list keeps the order of ctx.Layout.Stops; nothing here sorts by index.
            result.Add(new City.Stop(s.Index, anchor, stop, trigger, spawns));

            var b = ctx.At(s.Anchor);
            Shelter(b, s.Shelter, s.Dir, ground);
            StopSign(b, s, ground);
            BusBay(ctx.Detail(s.Anchor), s.Bay);
            // The solid part is a strip 0.2 thick at the back of the shelter. The roof, posts,
            // side panels and bench have no collider, so the waiting area stays open.
            BoxOn(new PlanRect(s.Shelter.Centre + RoadGraph.RightOf(s.Dir) * (s.Shelter.HalfWidth - 0.1f), s.Dir, s.Shelter.HalfLength, 0.1f), ctx, colliders, "Shelter", ground, ground + 2.6f, Layers.Buildings);
            Box(ctx, colliders, "StopSign", Quads.At(s.SignPole, ground + 1.5f), new Vector3(0.2f, 3, 0.2f), 0, Layers.Buildings);
        }
        return result;
    }

    /// <summary>
    /// Draws a shelter for a street heading of dir, with its back to the right of that heading and
    /// its open side to the left. BuildQuestMarkers uses it too, so it makes no nodes or colliders;
    /// a caller that wants a solid shelter adds its own.
    /// </summary>
    private static void Shelter(MeshBuilder b, PlanRect r, Vector2 dir, float ground)
    {
        var right = RoadGraph.RightOf(dir);
        var frame = new Color(0.2f, 0.35f, 0.5f);
        // Back panel on the building side, a roof, a side screen and a bench.
        var back = new PlanRect(r.Centre + right * (r.HalfWidth - 0.05f), dir, r.HalfLength, 0.05f);
        Quads.Block(b, back, ground, ground + 2.4f, new Color(0.55f, 0.7f, 0.78f), frame);
        // The roof is moved 0.1 towards the street and is 0.35 wider on each side, so it overhangs
        // by 0.45 in front and 0.25 behind.
        var roof = new PlanRect(r.Centre - right * 0.1f, dir, r.HalfLength + 0.2f, r.HalfWidth + 0.35f);
        Quads.Block(b, roof, ground + 2.45f, ground + 2.6f, frame, frame);
        var screen = new PlanRect(r.Centre + dir * (r.HalfLength - 0.05f), right, r.HalfWidth, 0.05f);
        Quads.Block(b, screen, ground + 0.2f, ground + 2.4f, new Color(0.55f, 0.7f, 0.78f), frame);
        foreach (int e in new[] { -1, 1 })
        {
            // Both posts stand on the street side, one at each end, and stop at 2.45, where the
            // underside of the roof begins.
            var post = new PlanRect(r.Centre + dir * e * r.HalfLength - right * r.HalfWidth, dir, 0.06f, 0.06f);
            Quads.Block(b, post, ground, ground + 2.45f, frame, frame);
        }
        var bench = new PlanRect(r.Centre + right * (r.HalfWidth - 0.4f), dir, r.HalfLength * 0.7f, 0.25f);
        Quads.Block(b, bench, ground + 0.4f, ground + 0.5f, new Color(0.5f, 0.33f, 0.2f), new Color(0.55f, 0.36f, 0.22f));
        // An advertising panel lit from inside, on the outer end.
        var ad = new PlanRect(r.Centre - dir * (r.HalfLength - 0.05f), right, r.HalfWidth * 0.8f, 0.06f);
        Quads.Block(b, ad, ground + 0.3f, ground + 2.2f, new Color(0.95f, 0.75f, 0.3f), frame);
    }

    /// <summary>The pole with the stop's number on a plate, readable from both ways along the street.</summary>
    private static void StopSign(MeshBuilder b, CityLayout.StopSpot s, float ground)
    {
        var p = s.SignPole;
        Quads.Block(b, new PlanRect(p, s.Dir, 0.06f, 0.06f), ground, ground + 3.0f, Palette.Metal, Palette.Metal);
        // The plate's long axis runs across the street, so its two broad faces look up and down
        // it.
        var plate = new PlanRect(p + RoadGraph.RightOf(s.Dir) * 0.0f, RoadGraph.RightOf(s.Dir), 0.45f, 0.04f);
        Quads.Block(b, plate, ground + 2.0f, ground + 3.1f, new Color(0.1f, 0.45f, 0.3f), new Color(0.1f, 0.45f, 0.3f));
        // The yellow band is 0.005 thicker on each side than the plate, which keeps it visible
        // where the two overlap.
        Quads.Block(b, new PlanRect(plate.Centre, plate.Axis, 0.45f, 0.045f), ground + 2.85f, ground + 3.1f, new Color(0.95f, 0.8f, 0.15f), new Color(0.95f, 0.8f, 0.15f));
        foreach (int side in new[] { 1, -1 })
        {
            var n = s.Dir * -side;
            var face = plate.Centre + n * 0.05f;
            // Someone reading this face looks along -n, so their right is taken from that
            // direction. Using the same right for both faces would mirror the number on one of
            // them.
            var viewerRight = RoadGraph.RightOf(-n);
            // The digits end at 2.7, below the yellow band at 2.85. At this height two digits are
            // about 0.72 wide on a plate of 0.9; three would need about 1.13 and stick out.
            Digits(b, s.Index.ToString(System.Globalization.CultureInfo.InvariantCulture), face, viewerRight, n, ground + 2.15f, 0.55f, Color.White);
        }
    }

    /// <summary>
    /// Lit segments for the digits 0 to 9, indexed by the digit: a is the top bar, b and c the
    /// upper and lower right, d the bottom, e and f the lower and upper left, g the middle.
    /// </summary>
    private static readonly string[] Segments =
    {
        "abcdef", "bc", "abged", "abgcd", "fgbc", "afgcd", "afgedc", "abc", "abcdefg", "abcfgd",
    };

    /// <summary>Seven-segment digits on a wall facing <paramref name="normal"/>, centred on <paramref name="centre"/>.</summary>
    private static void Digits(MeshBuilder b, string text, Vector2 centre, Vector2 right, Vector2 normal, float bottom, float height, Color color)
    {
        float w = height * 0.55f, t = height * 0.12f, gap = height * 0.2f;
        // For "12" at a height of 0.55 each digit is 0.3025 wide with a gap of 0.11, so the total
        // is 0.715 and the digits start at -0.3575 and 0.055.
        float total = text.Length * w + (text.Length - 1) * gap;
        for (int i = 0; i < text.Length; i++)
        {
            // The text may hold nothing but 0 to 9; any other character, a minus sign included,
            // gives an index outside Segments and throws.
            int digit = text[i] - '0';
            float x0 = -total / 2 + i * (w + gap);
            foreach (char seg in Segments[digit])
            {
                (float a, float bb, float y0, float y1) = seg switch
                {
                    'a' => (x0, x0 + w, height - t, height),
                    'd' => (x0, x0 + w, 0, t),
                    'g' => (x0, x0 + w, height / 2 - t / 2, height / 2 + t / 2),
                    'b' => (x0 + w - t, x0 + w, height / 2, height),
                    'c' => (x0 + w - t, x0 + w, 0, height / 2),
                    'e' => (x0, x0 + t, 0, height / 2),
                    _ => (x0, x0 + t, height / 2, height),
                };
                Quads.Wall(b, centre + right * a, centre + right * bb, bottom + y0, bottom + y1, normal, color);
            }
        }
    }

    private static void BusBay(MeshBuilder b, PlanRect bay)
    {
        var c = bay.Corners();
        for (int i = 0; i < 4; i++)
            Quads.Ribbon(b, new[] { c[i], c[(i + 1) % 4] }, -0.1f, 0.1f, MarkY, Palette.BusBay);
        // "BUS" is a lot of letters; a yellow zigzag along the kerb says the same.
        var a = bay.Axis * bay.HalfLength; var side = bay.Side * bay.HalfWidth;
        // Eight strokes of a quarter of the half length cover the whole bay: with a half length of
        // 12, each advances 3. Even strokes cross one way and odd ones back, so each starts where
        // the last ended. They swing about the bay's middle line by 0.6 of its half width.
        for (int k = 0; k < 8; k++)
        {
            var p0 = bay.Centre - a + bay.Axis * (k * bay.HalfLength / 4) + side * (k % 2 == 0 ? -0.6f : 0.6f);
            var p1 = bay.Centre - a + bay.Axis * ((k + 1) * bay.HalfLength / 4) + side * (k % 2 == 0 ? 0.6f : -0.6f);
            // The extra 0.001 keeps the zigzag from flickering against the outline, which it meets
            // at both ends of the bay.
            Quads.Ribbon(b, new[] { p0, p1 }, -0.08f, 0.08f, MarkY + 0.001f, Palette.BusBay);
        }
    }

    // ---------- signals ----------

    // Built once for every town, under the lazy's lock: towns are built on many threads at once.
    private static readonly Lazy<Mesh> _signalMesh = new(BuildSignalHeadMesh);

    /// <summary>One head: housing (slot 0), visors (slot 1), red, yellow and green lamps (slots 2–4).</summary>
    private static Mesh SignalHeadMesh() => _signalMesh.Value;

    /// <summary>
    /// The submesh numbers set here are the material slots that BuildSignals fills, so the two
    /// orders must change together. The result is shared by all heads and must not be altered once
    /// it is handed out.
    /// </summary>
    private static Mesh BuildSignalHeadMesh()
    {
        var b = new MeshBuilder();
        b.SubMesh = 0;
        b.AddBox(Vector3.Zero, new Vector3(0.42f, 1.2f, 0.3f), new Color(0.15f, 0.15f, 0.14f));
        b.AddBox(new Vector3(0, 0, -0.17f), new Vector3(0.6f, 1.4f, 0.03f), new Color(0.08f, 0.08f, 0.08f));
        b.SubMesh = 1;
        float[] ys = { 0.38f, 0f, -0.38f };
        foreach (var y in ys) b.AddBox(new Vector3(0, y + 0.16f, 0.24f), new Vector3(0.32f, 0.03f, 0.18f), new Color(0.05f, 0.05f, 0.05f));
        var colours = new[] { new Color(1f, 0.12f, 0.08f), new Color(1f, 0.7f, 0.05f), new Color(0.1f, 0.95f, 0.35f) };
        for (int i = 0; i < 3; i++)
        {
            b.SubMesh = 2 + i;
            // The discs are made lying flat at the origin; the loop below stands them up and moves
            // them to their heights.
            b.AddCylinder(Vector3.Zero, 0.13f, 0.04f, colours[i], 12);
        }
        // Lamps face forward: stand the discs up by building them again in place.
        var mesh = b.Build("SignalHead");
        var pos = mesh.Positions;
        var nrm = mesh.Normals;
        for (int s = 2; s < 5; s++)
        {
            var sm = mesh.SubMeshes[s];
            // Triangles share vertices, and each vertex must be turned just once, so the indices
            // are gathered into a set first.
            var verts = new HashSet<int>();
            for (int k = sm.IndexStart; k < sm.IndexStart + sm.IndexCount; k++) verts.Add(mesh.Indices[k]);
            foreach (var v in verts)
            {
                var p = pos[v];
                // A quarter turn about X sends the disc's upper face to +Z, then the disc is moved
                // to its height. With a thickness of 0.04 centred at 0.17 it sits from 0.15 to
                // 0.19, right on the front of the housing. Being a pure rotation, it leaves the
                // winding of the triangles intact.
                pos[v] = new Vector3(p.X, -p.Z + ys[s - 2], p.Y + 0.17f);
                var n = nrm[v];
                nrm[v] = new Vector3(n.X, -n.Z, n.Y);
            }
        }
        // Positions and normals were edited in place, so the mesh has to be told.
        mesh.MarkChanged();
        return mesh;
    }

    private static List<City.SignalHead> BuildSignals(BuildContext ctx)
    {
        var parent = ctx.Scene.CreateNode("Signals", ctx.Root);
        var colliders = ctx.Scene.CreateNode("SignalPoles", ctx.Colliders);
        float ground = ctx.Road.kerbHeight;
        var housing = new Material(Color.White, "SignalHousing");
        var visor = new Material(Color.White, "SignalVisor");
        var mesh = SignalHeadMesh();
        var heads = new List<City.SignalHead>();
        var junctions = new Dictionary<string, SceneNode>();
        foreach (var s in ctx.Layout.Signals)
        {
            // A junction's node is made when its first head comes up and then reused, so all its
            // heads end up under one parent.
            if (!junctions.TryGetValue(s.Junction, out var j))
            {
                junctions[s.Junction] = j = ctx.Scene.CreateNode("Junction_" + s.Junction, parent);
                j.Position = Quads.At(ctx.Graph[s.Junction].P, 0);
            }
            var b = ctx.At(s.Pole);
            Quads.Block(b, new PlanRect(s.Pole, Vector2.UnitY, 0.09f, 0.09f), ground, ground + 3.0f, Palette.Metal, Palette.Metal);
            Box(ctx, colliders, "SignalPole", Quads.At(s.Pole, ground + 1.6f), new Vector3(0.25f, 3.2f, 0.25f), 0, Layers.Buildings);

            var head = ctx.Scene.CreateNode($"TrafficLight_{s.Junction}_{s.Arm}", j);
            // The head's back board reaches 0.7 below its centre, so at 3.7 it meets the top of
            // the pole at 3.0.
            head.Position = Quads.At(s.Pole, ground + 3.7f);
            head.Rotation = Euler.FromEuler(0, s.HeadYaw, 0);
            var r = head.AddBehaviour<MeshRenderer>();
            r.Mesh = mesh;
            // Lamp materials are made anew for each head, since heads show different colours at
            // the same time; housing and visor can be shared. ToArray matters: without it each
            // pass over the query would create new materials, and the renderer and the record
            // would no longer hold the same ones.
            var lamps = new[] { "Red", "Yellow", "Green" }.Select(c => new Material(new Color(0.2f, 0.2f, 0.2f), "Lamp" + c) { Unlit = true }).ToArray();
            r.Materials = new[] { housing, visor, lamps[0], lamps[1], lamps[2] };
            r.CastShadows = false;
            var lights = new Light[3];
            var colours = new[] { new Color(1f, 0.2f, 0.1f), new Color(1f, 0.7f, 0.1f), new Color(0.2f, 1f, 0.4f) };
            string[] names = { "LightRed1", "LightYellow1", "LightGreen1" };
            for (int i = 0; i < 3; i++)
            {
                var ln = ctx.Scene.CreateNode(names[i], head);
                // The heights 0.38, 0 and -0.38 match the lamps in the mesh, and 0.45 puts the
                // light in front of the visors, which end at 0.33.
                ln.LocalPosition = new Vector3(0, 0.38f - 0.38f * i, 0.45f);
                var light = ln.AddBehaviour<Light>();
                light.Type = LightType.Point;
                light.Color = colours[i];
                light.Range = 10;
                light.Intensity = 0.8f;
                // Heads start dark: the lights are off and the lamps grey until something switches
                // them.
                light.Enabled = false;
                lights[i] = light;
            }
            var zone = ctx.Scene.CreateNode("StopZone", head);
            zone.Tag = Tags.LightViolation;
            zone.Layer = Layers.SignalZones;
            // The zone is a child of the head but is placed in world terms, down on the road in
            // front of the signal. At 2.5 with a height of 5 it starts at road level.
            zone.Position = Quads.At(s.Zone.Centre, 2.5f);
            zone.Rotation = Euler.FromEuler(0, s.Zone.Yaw, 0);
            var zc = zone.AddBehaviour<BoxCollider>();
            zc.Size = new Vector3(s.Zone.HalfWidth * 2, 5, s.Zone.HalfLength * 2);
            zc.IsTrigger = true;
            var front = ctx.Scene.CreateNode(Kerbside.Game.Traffic.LightViolation.FrontName, zone);
            front.Position = Quads.At(s.Front, 0);
            front.Rotation = Euler.FromEuler(0, s.FrontYaw, 0);
            heads.Add(new City.SignalHead(head, s.Junction, s.Direction, lights[0], lights[1], lights[2], lamps[0], lamps[1], lamps[2], zone, front));
        }
        return heads;
    }

    // ---------- gas stations and the depot ----------

    private static List<City.GasStation> BuildLots(BuildContext ctx, out City.Barrier barrier)
    {
        var parent = ctx.Scene.CreateNode("Lots", ctx.Root);
        var colliders = ctx.Scene.CreateNode("LotColliders", ctx.Colliders);
        float ground = ctx.Road.kerbHeight, lotTop = ground + 0.02f;
        var stations = new List<City.GasStation>();
        City.Barrier? boom = null;
        foreach (var lot in ctx.Layout.Lots)
        {
            var b = ctx.At(lot.Lot.Centre);
            Quads.FlatRect(b, lot.Lot, lotTop, Palette.Driveway);
            // This is the floor of the lot: it runs from 0 up to the drawn surface and is on the
            // ground layer, unlike the obstacles standing on it.
            BoxOn(lot.Lot, ctx, colliders, "Lot_" + lot.Name, 0, lotTop, Layers.Ground);
            var right = RoadGraph.RightOf(lot.StreetDir);
            if (lot.Kind == CityLayout.LotKind.GasStation)
            {
                var node = ctx.Scene.CreateNode(lot.Name, parent);
                node.Position = Quads.At(lot.Zone.Centre, lotTop);
                node.Rotation = Euler.FromEuler(0, lot.Zone.Yaw, 0);
                var zone = ctx.Scene.CreateNode("Zone", node);
                zone.Tag = Tags.GasStation;
                zone.Layer = Layers.Zones;
                zone.Position = Quads.At(lot.Zone.Centre, lotTop);
                zone.Rotation = Euler.FromEuler(0, lot.Zone.Yaw, 0);
                var zc = zone.AddBehaviour<BoxCollider>();
                zc.Size = new Vector3(lot.Zone.HalfWidth * 2, 4, lot.Zone.HalfLength * 2);
                // The box is raised through its centre and not by lifting the node, because the
                // painted pad hangs on the same node and has to lie on the ground.
                zc.Center = new Vector3(0, 2, 0);
                zc.IsTrigger = true;
                // The painted pad the bus stops on; hidden while the bus is inside.
                var pad = new MeshBuilder();
                pad.AddPlane(new Vector3(0, 0.015f, 0), new Vector2(lot.Zone.HalfWidth * 2, lot.Zone.HalfLength * 2), Color.White);
                var pr = zone.AddBehaviour<MeshRenderer>();
                pr.Mesh = pad.Build("GasStationPad");
                // The pad has its own renderer and material, apart from the merged lot, so that it
                // can be hidden on its own.
                pr.Material = new Material(new Color(0.95f, 0.75f, 0.15f, 0.55f), lot.Name + "Pad") { Transparent = true };
                pr.CastShadows = false;
                stations.Add(new City.GasStation(node, zone));

                // Canopy on four pillars, pumps under it, a price sign by the street.
                var c = lot.Canopy;
                foreach (var corner in new PlanRect(c.Centre, c.Axis, c.HalfLength - 1.2f, c.HalfWidth - 1.2f).Corners())
                {
                    // The heights 5.2 and 5.9 are measured from zero, not from the lot. The
                    // pillars, their colliders and the underside of the canopy all use 5.2 and
                    // must be changed together.
                    Quads.Block(b, new PlanRect(corner, c.Axis, 0.25f, 0.25f), lotTop, 5.2f, Palette.Kerb, Palette.Kerb);
                    Box(ctx, colliders, "CanopyPillar", Quads.At(corner, 2.6f), new Vector3(0.5f, 5.2f, 0.5f), c.Yaw, Layers.Buildings);
                }
                Quads.Block(b, c, 5.2f, 5.9f, new Color(0.85f, 0.12f, 0.1f), new Color(0.95f, 0.95f, 0.95f));
                foreach (var p in lot.Pumps)
                {
                    var pump = new PlanRect(p, lot.StreetDir, 0.6f, 0.35f);
                    Quads.Block(b, new PlanRect(p, lot.StreetDir, 1.6f, 0.7f), lotTop, lotTop + 0.2f, Palette.Kerb, Palette.Kerb);
                    Quads.Block(b, pump, lotTop + 0.2f, lotTop + 1.9f, new Color(0.9f, 0.9f, 0.88f), new Color(0.85f, 0.12f, 0.1f));
                    // The collider takes the full island at the pump's height, so a bus is stopped
                    // at the island's edge before it reaches the pump.
                    BoxOn(new PlanRect(p, lot.StreetDir, 1.6f, 0.7f), ctx, colliders, "Pump", lotTop, lotTop + 1.9f, Layers.Buildings);
                }
                // The sign stands on the street side, to the left of the street direction, 1.5 in
                // from that edge and 2.5 from the far end.
                var sign = lot.Lot.Centre - right * (lot.Lot.HalfWidth - 1.5f) + lot.StreetDir * (lot.Lot.HalfLength - 2.5f);
                Quads.Block(b, new PlanRect(sign, lot.StreetDir, 0.25f, 0.25f), lotTop, 6, Palette.Metal, Palette.Metal);
                Quads.Block(b, new PlanRect(sign, lot.StreetDir, 1.3f, 0.2f), 6, 8.5f, new Color(0.85f, 0.12f, 0.1f), new Color(0.85f, 0.12f, 0.1f));
                Box(ctx, colliders, "PriceSign", Quads.At(sign, 3), new Vector3(0.5f, 6, 0.5f), 0, Layers.Buildings);
            }
            else
            {
                // Parked buses in the depot yard.
                foreach (var bus in CityChecks.ParkedBuses(lot))
                {
                    var p = bus.Centre;
                    Quads.Block(b, bus, lotTop + 0.4f, lotTop + 3.2f, new Color(0.95f, 0.75f, 0.1f), new Color(0.9f, 0.9f, 0.9f));
                    // The window band runs along right, so it fits only while the parked buses lie
                    // across the street direction. Its half width of 1.32 must stay larger than
                    // the bus's for the glass to show on the sides.
                    Quads.Block(b, new PlanRect(p, right, 5.6f, 1.32f), lotTop + 1.7f, lotTop + 2.7f, Palette.Glass, Palette.Glass);
                    // The body is drawn from 0.4 up, but its collider starts at the ground, so
                    // nothing can slip underneath.
                    BoxOn(bus, ctx, colliders, "ParkedBus", lotTop, lotTop + 3.2f, Layers.Buildings);
                }
                // The barrier is placed from the layout's single spot and not from this lot, so
                // the code counts on one depot per map.
                boom = BuildBarrier(ctx, parent, colliders, b, lotTop);
            }
        }
        // City requires a barrier, so a map without a depot fails here with its name in the
        // message.
        barrier = boom ?? throw new MapFormatException($"{ctx.Layout.Map.name}: the map has no depot, so there is no boom barrier");
        return stations;
    }

    /// <summary>
    /// Builds the post and rest as fixed shapes and the arm as nodes that can turn. The layout must
    /// hold a barrier spot; BuildLots calls this for a depot lot.
    /// </summary>
    private static City.Barrier BuildBarrier(BuildContext ctx, SceneNode parent, SceneNode colliders, MeshBuilder b, float lotTop)
    {
        var spot = ctx.Layout.Barrier!;
        var pivot = ctx.Scene.CreateNode("BarrierPivot", parent);
        pivot.Position = Quads.At(spot.Pivot, lotTop + 1.0f);
        // The yaw has to bring the pivot's -X onto spot.ArmDir, because the arm is modelled along
        // -X while the rest is placed along ArmDir.
        pivot.Rotation = Euler.FromEuler(0, spot.PivotYaw, 0);
        // The post the arm turns on, and the rest it lies on at the far side.
        Quads.Block(b, new PlanRect(spot.Pivot, spot.ArmDir, 0.3f, 0.3f), lotTop, lotTop + 1.2f, new Color(0.85f, 0.1f, 0.1f), Palette.Metal);
        var rest = spot.Pivot + spot.ArmDir * (spot.ArmLength + 0.3f);
        Quads.Block(b, new PlanRect(rest, spot.ArmDir, 0.1f, 0.1f), lotTop, lotTop + 0.95f, Palette.Metal, Palette.Metal);
        Box(ctx, colliders, "BarrierPost", Quads.At(spot.Pivot, lotTop + 0.6f), new Vector3(0.6f, 1.2f, 0.6f), 0, Layers.Buildings);

        // The arm reaches along the pivot's −X, so turning the roll down to −90° raises it.
        var arm = ctx.Scene.CreateNode("Barrier", pivot);
        arm.Layer = Layers.Obstacles;
        var mb = new MeshBuilder();
        int stripes = 8;
        // For an arm of length 4 each stripe is 0.5 long, with centres from -0.25 to -3.75. The
        // first stripe starts exactly at the pivot, so the arm turns about its end.
        float seg = spot.ArmLength / stripes;
        for (int k = 0; k < stripes; k++)
            mb.AddBox(new Vector3(-(k + 0.5f) * seg, 0, 0), new Vector3(seg, 0.14f, 0.1f), k % 2 == 0 ? new Color(0.9f, 0.1f, 0.1f) : Color.White);
        var r = arm.AddBehaviour<MeshRenderer>();
        r.Mesh = mb.Build("BarrierArm");
        r.Material = ctx.Opaque;
        // The collider sits on the arm node below the pivot, so turning the pivot moves the drawn
        // arm and its obstacle together.
        var c = arm.AddBehaviour<BoxCollider>();
        c.Center = new Vector3(-spot.ArmLength / 2, 0, 0);
        c.Size = new Vector3(spot.ArmLength, 0.15f, 0.15f);
        return new City.Barrier(pivot, arm, c);
    }

    // ---------- secrets and quest markers ----------

    private static List<City.Secret> BuildSecrets(BuildContext ctx)
    {
        var parent = ctx.Scene.CreateNode("Secrets", ctx.Root);
        var list = new List<City.Secret>();
        foreach (var s in ctx.Layout.Secrets)
        {
            var node = ctx.Scene.CreateNode(s.Entry.name, parent);
            node.Position = Quads.At(s.P, ctx.Road.kerbHeight);
            node.Tag = Tags.Secret;
            node.Layer = Layers.Zones;
            var sc = node.AddBehaviour<SphereCollider>();
            sc.Center = new Vector3(0, 1.5f, 0);
            // With its centre 1.5 up, the sphere reaches 2.5 sideways at that height but only 2 at
            // the node's own level.
            sc.Radius = 2.5f;
            sc.IsTrigger = true;
            var glow = ctx.Scene.CreateNode("Glow", node);
            glow.LocalPosition = new Vector3(0, 1.5f, 0);
            var mb = new MeshBuilder();
            switch (s.Entry.type)
            {
                case "Fuel":
                    mb.AddBox(new Vector3(0, 0, 0), new Vector3(0.7f, 0.9f, 0.35f), new Color(0.9f, 0.15f, 0.1f));
                    mb.AddBox(new Vector3(0.15f, 0.55f, 0), new Vector3(0.15f, 0.2f, 0.15f), new Color(0.9f, 0.15f, 0.1f));
                    break;
                case "Bus":
                    mb.AddBox(Vector3.Zero, new Vector3(0.6f, 0.6f, 1.6f), new Color(0.95f, 0.75f, 0.1f));
                    mb.AddBox(new Vector3(0, 0.12f, 0), new Vector3(0.62f, 0.2f, 1.4f), Palette.Glass);
                    break;
                // Any type other than "Fuel" and "Bus" ends up as a gold disc. Cylinders are built
                // lying flat, so the turn by 90 degrees stands it on its edge.
                default:
                    mb.PushTransform(Vector3.Zero, Euler.FromEuler(90, 0, 0));
                    mb.AddCylinder(Vector3.Zero, 0.7f, 0.16f, new Color(1f, 0.85f, 0.2f), 20);
                    mb.PopTransform();
                    break;
            }
            var r = glow.AddBehaviour<MeshRenderer>();
            r.Mesh = mb.Build("Secret");
            // Each secret has its own material, which City.Secret also holds, so a change of glow
            // on one leaves the others alone.
            var mat = new Material(Color.White, s.Entry.name) { EmissionColor = new Color(0.7f, 0.64f, 0.01f) };
            mat.EnableKeyword(Material.EmissionKeyword);
            r.Material = mat;
            list.Add(new City.Secret(node, mat, s.Entry));
        }
        return list;
    }

    private static List<City.QuestMarker> BuildQuestMarkers(BuildContext ctx)
    {
        var parent = ctx.Scene.CreateNode("QuestMarkers", ctx.Root);
        var list = new List<City.QuestMarker>();
        foreach (var q in ctx.Layout.Quests)
        {
            var node = ctx.Scene.CreateNode(q.Entry.name, parent);
            node.Position = Quads.At(q.Trigger.Centre, 0);
            node.Rotation = Euler.FromEuler(0, q.Yaw, 0);
            node.Layer = Layers.Zones;
            var tc = node.AddBehaviour<BoxCollider>();
            // The node stays at road level for the beacon, so the box is lifted by its centre to
            // span 0 to 4. The node is turned by q.Yaw, so the trigger's length has to lie along
            // that heading.
            tc.Center = new Vector3(0, 2, 0);
            tc.Size = new Vector3(q.Trigger.HalfWidth * 2, 4, q.Trigger.HalfLength * 2);
            tc.IsTrigger = true;
            var beacon = ctx.Scene.CreateNode("Beacon", node);
            var mb = new MeshBuilder();
            // The shapes are white so that the material alone sets the beacon's colour. The ring
            // lies at the ground, the column rises to 14 and the ball overlaps its top from 13.4
            // to 15.6.
            mb.AddCylinder(new Vector3(0, 0.03f, 0), 2.2f, 0.04f, Color.White, 24);
            mb.AddCylinder(new Vector3(0, 7, 0), 0.35f, 14, Color.White, 10);
            mb.AddSphere(new Vector3(0, 14.5f, 0), 1.1f, Color.White, 10);
            var r = beacon.AddBehaviour<MeshRenderer>();
            r.Mesh = mb.Build("QuestBeacon");
            var mat = new Material(new Color(1f, 0.9f, 0.2f, 0.8f), q.Entry.name) { Transparent = true, EmissionColor = new Color(0.7f, 0.64f, 0.01f) };
            mat.EnableKeyword(Material.EmissionKeyword);
            r.Material = mat;
            r.CastShadows = false;
            var spots = new List<SceneNode>();
            foreach (var (p, i) in q.PeopleSpots.Select((p, i) => (p, i)))
            {
                var n = ctx.Scene.CreateNode("PeopleSpot" + i, node);
                // People stand at kerb height, although the marker they belong to lies at road
                // level.
                n.Position = Quads.At(p.P, ctx.Road.kerbHeight);
                n.Rotation = Euler.FromEuler(0, p.Yaw, 0);
                spots.Add(n);
            }
            if (q.Entry.building == "shelter")
            {
                // The old stop: a weathered shelter on the pavement beside the marker.
                var dir = RoadGraph.HeadingOf(q.Yaw);
                // The formula takes the marker to be rightLaneDist right of the road's middle and
                // puts the shelter's centre 1.0 inside the pavement's outer edge. With a half
                // carriageway of 7, a pavement of 4 and a lane distance of 3, the shift is 7,
                // which is 10 from the middle with the edge at 11. The shelter's half width of 0.8
                // then leaves 0.2 to spare.
                var at = q.Trigger.Centre + RoadGraph.RightOf(dir) * (ctx.Road.HalfCarriageway + ctx.Road.pavementWidth - 1.0f - ctx.Layout.Map.traffic.rightLaneDist);
                Shelter(ctx.At(at), new PlanRect(at, dir, 3.2f, 0.8f), dir, ctx.Road.kerbHeight);
            }
            list.Add(new City.QuestMarker(node, mat, spots, q.Entry));
        }
        return list;
    }

    // ---------- traffic waypoints ----------

    private static (SceneNode, SceneNode, List<SceneNode>) BuildTraffic(BuildContext ctx)
    {
        var traffic = ctx.Scene.CreateNode("Traffic", ctx.Root);
        var wpRoot = ctx.Scene.CreateNode("waypoints", traffic);
        var list = new List<SceneNode>();
        foreach (var w in ctx.Layout.Waypoints)
        {
            var n = ctx.Scene.CreateNode(w.Name, wpRoot);
            n.Position = Quads.At(w.P, 0);
            n.Rotation = Euler.FromEuler(0, w.Yaw, 0);
            n.Layer = Layers.Waypoints;
            var c = n.AddBehaviour<BoxCollider>();
            // The single value makes a cube, centred on the road surface, so half of it lies below
            // the ground.
            c.Size = new Vector3(WaypointHalfExtent * 2);
            c.IsTrigger = true;
            list.Add(n);
        }
        return (traffic, wpRoot, list);
    }
}
