/*
 * Turns a town map into positions and rectangles on a flat plan, where a Vector2's Y is the
 * world's z. From builds the road graph and then runs the Place steps in a fixed order, each
 * adding to the lists of the one layout object. Stops, signals, lots, quests and secrets come
 * first because they fill Reserved and Driveways, which the building and prop steps read to keep
 * clear. Blocks must exist before buildings are fitted into them. A map element that cannot be
 * placed throws a MapFormatException naming it, so no half-made layout is returned. Random choices
 * draw on noise made from the map's seed and a name.
 */
using System.Numerics;

namespace Kerbside.Game.Content;

/// <summary>
/// Where everything of the town goes, worked out from a map without touching a scene: waypoints,
/// stops, signal heads, lots, buildings, props, block walls. The builder turns it into nodes and
/// meshes; the checks read it to say which map element is wrong.
/// </summary>
public sealed class CityLayout
{
    public enum BlockKind { Built, Park, Plaza }
    public enum LotKind { GasStation, Depot }

    public sealed record WaypointSpot(string Name, int Node, Vector2 P, float Yaw);
    public sealed record SpawnSpot(Vector2 P, float Yaw);
    /// <summary>
    /// Index is the stop's place in the map's list and also its number in "BusStop" names, so
    /// reordering the list renumbers the stops.
    /// </summary>
    public sealed record StopSpot(int Index, string On, Vector2 Anchor, Vector2 Dir, float Yaw, PlanRect Trigger, PlanRect Shelter, Vector2 SignPole, List<SpawnSpot> SpawnPoints, PlanRect Bay);
    public sealed record StraightSpot(string On, Vector2 P, float Yaw);
    /// <summary>
    /// Arm is the compass side of the junction the head stands on. Direction is 0 for north and
    /// south arms and 1 for east and west, so facing arms share a value.
    /// </summary>
    public sealed record SignalSpot(string Junction, string Arm, Vector2 Pole, float HeadYaw, PlanRect Zone, Vector2 Front, float FrontYaw, int Direction);
    /// <summary>
    /// For a depot, Zone and Canopy are default rectangles and Pumps is empty; look at Kind before
    /// using them.
    /// </summary>
    public sealed record LotSpot(string Name, LotKind Kind, PlanRect Lot, Vector2 StreetDir, PlanRect Zone, PlanRect Canopy, PlanRect Shop, List<Vector2> Pumps, PlanRect Driveway);
    public sealed record BarrierSpot(Vector2 Pivot, float PivotYaw, float ArmLength, Vector2 ArmDir);
    public sealed record SecretSpot(CityMap.SecretSpec Entry, Vector2 P);
    /// <summary>
    /// Building is null when the map asks for no building of its own at the marker.
    /// </summary>
    public sealed record QuestSpot(CityMap.QuestSpec Entry, PlanRect Trigger, Vector2 Beacon, List<SpawnSpot> PeopleSpots, PlanRect? Building, float Yaw);
    /// <summary>
    /// Plot is the block inside the street corridor, and BuildArea lies further in by the verge.
    /// Downtown runs from 0 at or beyond the edge of the centre to 1 in its middle.
    /// </summary>
    public sealed record BlockSpot(RoadGraph.Face Face, BlockKind Kind, Vector2[] Plot, Vector2[] BuildArea, List<PlanRect> Walls, float Downtown, string Name);
    public sealed record BuildingSpot(PlanRect Footprint, float Height, int Floors, int Palette, string Style, int Seed);
    public sealed record PropSpot(Vector2 P, float Yaw, string Kind);

    public required CityMap Map { get; init; }
    public required RoadGraph Graph { get; init; }
    /// <summary>
    /// Holds one entry per graph node in the same order, so a waypoint's index equals its Node.
    /// </summary>
    public List<WaypointSpot> Waypoints { get; } = new();
    public List<StopSpot> Stops { get; } = new();
    /// <summary>
    /// Null until PlaceSpawns has run; From does not return a layout without it.
    /// </summary>
    public SpawnSpot TutorialSpawn { get; private set; } = null!;
    public float TutorialHeight { get; private set; }
    public List<StraightSpot> StraightRoads { get; } = new();
    public List<SignalSpot> Signals { get; } = new();
    public List<LotSpot> Lots { get; } = new();
    /// <summary>
    /// Stays null when the map has no depot.
    /// </summary>
    public BarrierSpot? Barrier { get; private set; }
    public List<SecretSpot> Secrets { get; } = new();
    public List<QuestSpot> Quests { get; } = new();
    public List<BlockSpot> Blocks { get; } = new();
    public List<BuildingSpot> Buildings { get; } = new();
    public List<PropSpot> Props { get; } = new();
    /// <summary>Per edge and side (+1 right of A→B, −1 left): stretches [from, to] along the edge where the pavement is cut for a driveway.</summary>
    public Dictionary<(int edge, int side), List<(float from, float to)>> Driveways { get; } = new();
    /// <summary>Areas the street furniture and houses keep clear of (stops, lots, signal poles, markers).</summary>
    public List<PlanRect> Reserved { get; } = new();

    private CityMap.RoadSpec R => Map.road;

    public static CityLayout From(CityMap map)
    {
        // The steps below depend on what earlier ones left behind. Moving PlaceBuildings ahead of
        // PlaceLots, for instance, would let houses stand on a gas station, because Fits would
        // find nothing reserved there.
        var graph = RoadGraph.FromMap(map);
        var l = new CityLayout { Map = map, Graph = graph };
        l.PlaceWaypoints();
        l.PlaceStops();
        l.PlaceSpawns();
        l.PlaceSignals();
        l.PlaceLots();
        l.PlaceQuestsAndSecrets();
        l.PlaceBlocks();
        l.PlaceBuildings();
        l.PlaceStreetProps();
        return l;
    }

    // ---------- waypoints ----------

    private void PlaceWaypoints()
    {
        var g = Graph;
        for (int i = 0; i < g.Nodes.Count; i++)
        {
            // A car dropped here is moved back up to 150 m along its heading: face away from the
            // longest straight road behind.
            int best = g.Nodes[i].Edges[0];
            // Starts below zero so the first edge is taken whatever its reach. The 1 cm margin
            // keeps the earlier edge on a tie, so rounding cannot flip the heading. With 120 m of
            // straight road to the east and 80 m to the west, the waypoint faces west.
            float bestReach = -1;
            foreach (var e in g.Nodes[i].Edges)
            {
                float reach = StraightReach(i, g.DirFrom(e, i));
                if (reach > bestReach + 0.01f) { bestReach = reach; best = e; }
            }
            var heading = -g.DirFrom(best, i);
            Waypoints.Add(new WaypointSpot(g.Nodes[i].Name, i, g.Nodes[i].P, RoadGraph.YawOf(heading)));
        }
    }

    /// <summary>How far the road runs straight from a node in a direction.</summary>
    public float StraightReach(int node, Vector2 dir)
    {
        // Steps from node to node along edges that keep within about 0.8 degrees of dir, which
        // must have unit length. A bend ends the walk after its tangent is added: 100 m to a
        // junction, then 60 m to a bend with a 12 m tangent, gives 172 m. Zero means no road
        // leaves that way.
        var g = Graph;
        float reach = 0;
        int cur = node;
        // Limits the walk to as many steps as there are nodes, so it ends even if the graph should
        // lead back on itself.
        for (int guard = 0; guard < g.Nodes.Count; guard++)
        {
            int next = -1;
            foreach (var e in g.Nodes[cur].Edges)
                if (Vector2.Dot(g.DirFrom(e, cur), dir) > 0.9999f) { next = e; break; }
            if (next < 0) break;
            reach += g.Edges[next].Length;
            cur = g.Other(next, cur);
            if (g.Nodes[cur].Kind == RoadGraph.NodeKind.Bend) { reach += g.Nodes[cur].Tangent; break; }
        }
        return reach;
    }

    // ---------- stops, spawns ----------

    private RoadGraph.Run Run(string on, string element) => Graph.ResolveRun(on, element);

    private void CheckAt(RoadGraph.Run run, float at, float margin, string element)
    {
        // Refuses a place off the run, or nearer to one of its nodes than that node's trim plus
        // the margin. With a node at 100 m, a trim of 10 and a margin of 12, a place at 78 m
        // passes and one at 79 m throws.
        if (at < 0 || at > run.Length) throw new MapFormatException($"{element}: at {at} m lies outside {run.Label} ({run.Length:F0} m long)");
        foreach (var n in run.Nodes)
        {
            // The node's distance along the run, found by projecting it onto the run's direction
            // so it compares directly with at.
            float s = Vector2.Dot(Graph.Nodes[n].P - run.Start, run.Dir);
            float clear = Graph.Trim(n) + margin;
            if (MathF.Abs(at - s) < clear)
                throw new MapFormatException($"{element}: at {at} m on {run.Label} is within {clear:F0} m of {Graph.Nodes[n].Name}");
        }
    }

    /// <summary>A stop's anchor stands this far onto the pavement from the kerb's edge, and its pole this far ahead of it (m).</summary>
    public const float StopAnchorFromKerb = 0.8f, StopSignAhead = 5.5f;

    private void PlaceStops()
    {
        float kerb = R.HalfCarriageway;
        float lane = Map.traffic.rightLaneDist;
        for (int i = 0; i < Map.stops.Count; i++)
        {
            var s = Map.stops[i];
            string el = $"stops[{i}] (BusStop{i})";
            var run = Run(s.on, el);
            CheckAt(run, s.at, 12, el);
            var dir = run.Dir;
            var right = run.Right;
            var anchor = run.PointAt(s.at, kerb + StopAnchorFromKerb);
            // PlanRect takes half sizes: this trigger is 20 m long and 4.8 m wide, centred on the
            // right-hand lane.
            var trigger = new PlanRect(run.PointAt(s.at, lane), dir, 10, 2.4f);
            // Centred 1.9 m inside the kerb with a half width of 1.9, so the bay's outer side lies
            // exactly on the kerb line.
            var bay = new PlanRect(run.PointAt(s.at, kerb - 1.9f), dir, 11, 1.9f);
            var shelter = new PlanRect(run.PointAt(s.at - 1, kerb + R.pavementWidth - 1.0f), dir, 3.2f, 0.8f);
            var sign = run.PointAt(s.at + StopSignAhead, kerb + 0.5f);
            var spawns = new List<SpawnSpot>();
            float faceRoad = RoadGraph.YawOf(-right);
            // The first five form a front row 2 m apart; the last three stand 0.8 m further back,
            // midway between pairs of the front row. Everyone stays within 4.5 m of the stop,
            // short of the sign pole at 5.5 m.
            float[] along = { -4.5f, -2.5f, -0.5f, 1.5f, 3.5f, -3.5f, 2.5f, 0.5f };
            for (int k = 0; k < along.Length; k++)
            {
                float off = k < 5 ? kerb + 1.6f : kerb + 2.4f;
                spawns.Add(new SpawnSpot(run.PointAt(s.at + along[k], off), faceRoad));
            }
            Stops.Add(new StopSpot(i, s.on, anchor, dir, RoadGraph.YawOf(dir), trigger, shelter, sign, spawns, bay));
            // Covers the pavement for 13 m either way and 2 m beyond both of its edges, so no
            // lamp, tree or house is put where people wait.
            Reserved.Add(new PlanRect(run.PointAt(s.at, kerb + R.pavementWidth / 2), dir, 13, R.pavementWidth / 2 + 2));
        }
    }

    private void PlaceSpawns()
    {
        // Called after PlaceStops only by habit of order: it reads the map and the graph, and
        // reserves no ground.
        var t = Map.tutorialSpawn ?? throw new MapFormatException($"{Map.name}: tutorialSpawn is missing");
        var run = Run(t.on, "tutorialSpawn");
        CheckAt(run, t.at, 8, "tutorialSpawn");
        float off = t.lane switch
        {
            "right" => Map.traffic.rightLaneDist,
            "left" => Map.traffic.leftLaneDist,
            _ => throw new MapFormatException($"tutorialSpawn: lane '{t.lane}' is neither 'left' nor 'right'"),
        };
        TutorialSpawn = new SpawnSpot(run.PointAt(t.at, off), RoadGraph.YawOf(run.Dir));
        TutorialHeight = t.height;

        foreach (var (on, i) in Map.straightRoads.Select((s, i) => (s, i)))
        {
            string el = $"straightRoads[{i}] ({on})";
            var r = Run(on, el);
            // The spot is the middle of the run, so a run with a junction halfway is refused: 200
            // m long with a crossing at 100 m throws.
            CheckAt(r, r.Length / 2, 14, el);
            StraightRoads.Add(new StraightSpot(on, r.PointAt(r.Length / 2), RoadGraph.YawOf(r.Dir)));
        }
    }

    // ---------- signals ----------

    private void PlaceSignals()
    {
        var g = Graph;
        float box = R.HalfCorridor;
        float kerb = R.HalfCarriageway;
        for (int j = 0; j < g.Nodes.Count; j++)
        {
            var n = g.Nodes[j];
            if (!n.Signals) continue;
            if (n.Kind != RoadGraph.NodeKind.Junction) throw new MapFormatException($"signals: {n.Name} is not a junction");
            foreach (var e in n.Edges)
            {
                // d points from the junction out along the arm and h the way an arriving car
                // drives. Right is taken from h, so pole and zone land on that driver's side of
                // the road.
                var d = g.DirFrom(e, j);
                var h = -d;
                var right = RoadGraph.RightOf(h);
                string arm = Compass(d);
                var pole = n.P + d * (box + 1.0f) + right * (kerb + 0.7f);
                // Across the road the zone runs from 0.5 m right of the centre line to the kerb,
                // leaving oncoming cars out of it. Along the arm it runs from 0.5 to 5.5 m beyond
                // the corridor.
                var zone = new PlanRect(n.P + d * (box + 3.0f) + right * (kerb / 2 + 0.25f), d, 2.5f, kerb / 2 - 0.25f);
                // Lies on the zone's junction end and, like the head, faces out along the arm to
                // meet arriving cars.
                var front = n.P + d * (box + 0.5f) + right * (kerb / 2 + 0.25f);
                int direction = MathF.Abs(d.Y) > 0.5f ? 0 : 1;
                Signals.Add(new SignalSpot(n.Name, arm, pole, RoadGraph.YawOf(d), zone, front, RoadGraph.YawOf(d), direction));
                Reserved.Add(new PlanRect(pole, d, 1.5f, 1.5f));
            }
        }
    }

    public static string Compass(Vector2 d) =>
        MathF.Abs(d.X) > MathF.Abs(d.Y) ? (d.X > 0 ? "E" : "W") : (d.Y > 0 ? "N" : "S");

    // ---------- lots: gas stations and the depot ----------

    private void PlaceLots()
    {
        foreach (var (gs, i) in Map.gasStations.Select((g, i) => (g, i)))
        {
            string el = $"gasStations[{i}] ({gs.name})";
            if (string.IsNullOrWhiteSpace(gs.name)) throw new MapFormatException($"gasStations[{i}]: a gas station needs a name");
            var run = Run(gs.on, el);
            // The 24 m margin is more than the lot's 22 m half length, so the whole frontage stays
            // clear of the junctions.
            CheckAt(run, gs.at, 24, el);
            AddLot(gs.name, LotKind.GasStation, run, gs.at, 22, 36, el);
        }
        if (Map.depot != null)
        {
            string el = $"depot ({Map.depot.name})";
            var run = Run(Map.depot.on, el);
            // The 8 m margin covers the driveway, which reaches 5.5 m to either side, but not the
            // lot's 26 m half length.
            CheckAt(run, Map.depot.at, 8, el);
            var lot = AddLot(Map.depot.name, LotKind.Depot, run, Map.depot.at, 26, 60, el);
            // The boom sits across the driveway at the back of the pavement, hinged at its far end.
            var armDir = -run.Dir;
            float back = R.HalfCorridor + 1.0f;
            // Hinged 5 m past the middle, the 9.4 m arm reaches back to 4.4 m before it and so
            // spans most of the 11 m driveway.
            var pivot = run.PointAt(Map.depot.at + 5.0f, back);
            Barrier = new BarrierSpot(pivot, RoadGraph.YawOf(RoadGraph.RightOf(armDir)), 9.4f, armDir);
        }
    }

    private LotSpot AddLot(string name, LotKind kind, RoadGraph.Run run, float at, float halfLength, float depth, string element)
    {
        var dir = run.Dir;
        var right = run.Right;
        float back = R.HalfCorridor;
        // The lot's front edge lies on the back of the corridor, so its centre is half its depth
        // further in.
        var lot = new PlanRect(run.PointAt(at, back + depth / 2), dir, halfLength, depth / 2);
        // A gas station opens to the street for all but 4 m at each end, 36 m in all; a depot has
        // an 11 m gateway.
        var driveway = new PlanRect(run.PointAt(at, R.HalfCarriageway + R.pavementWidth / 2), dir, kind == LotKind.Depot ? 5.5f : halfLength - 4, R.pavementWidth / 2);
        PlanRect canopy = default, zone = default, shop = default;
        var pumps = new List<Vector2>();
        if (kind == LotKind.GasStation)
        {
            canopy = new PlanRect(run.PointAt(at, back + 14), dir, 13, 7.5f);
            // One metre smaller than the canopy on each side, so a bus has to be properly under
            // the roof to be in the zone.
            zone = new PlanRect(run.PointAt(at, back + 14), dir, 12, 6.5f);
            shop = new PlanRect(run.PointAt(at + 4, back + depth - 5), dir, 11, 4.5f);
            for (int k = -1; k <= 1; k++) pumps.Add(run.PointAt(at + k * 8f, back + 14));
        }
        else
        {
            // Sits flush with the far end of the lot and 1 m from its back, leaving the rest as
            // yard.
            shop = new PlanRect(run.PointAt(at + halfLength - 9, back + depth - 11), dir, 9, 10);
        }
        var spot = new LotSpot(name, kind, lot, dir, zone, canopy, shop, pumps, driveway);
        Lots.Add(spot);
        // Grown by 2 m all round so that houses keep off the fence line. The shop inside is added
        // to Buildings directly and is not tested against this.
        Reserved.Add(new PlanRect(lot.Centre, lot.Axis, lot.HalfLength + 2, lot.HalfWidth + 2));
        Reserved.Add(new PlanRect(driveway.Centre, dir, driveway.HalfLength + 2, driveway.HalfWidth));
        AddDriveway(run, at - driveway.HalfLength, at + driveway.HalfLength, element);
        return spot;
    }

    private void AddDriveway(RoadGraph.Run run, float from, float to, string element)
    {
        var g = Graph;
        // Find the edge of the run that holds the stretch, and which side of it is the run's right.
        float s = 0;
        // Walks the run's edges with s as the distance at which the current one starts. The
        // stretch has to lie wholly inside one edge, ends included, because a pavement cut is
        // stored per edge.
        for (int k = 0; k + 1 < run.Nodes.Count; k++)
        {
            int a = run.Nodes[k], b = run.Nodes[k + 1];
            int e = g.EdgeBetween(a, b);
            float len = g.Edges[e].Length;
            if (from >= s && to <= s + len)
            {
                bool forward = g.Edges[e].A == a;
                // Cuts are measured from the edge's own A end, which may be the far end of the
                // run. For an edge of 100 m starting at 200 m and laid the other way, a stretch
                // from 230 to 260 becomes 40 to 70, and the run's right becomes side -1.
                float f0 = forward ? from - s : s + len - to;
                float f1 = forward ? to - s : s + len - from;
                int side = forward ? 1 : -1;
                if (!Driveways.TryGetValue((e, side), out var list)) Driveways[(e, side)] = list = new();
                list.Add((f0, f1));
                return;
            }
            s += len;
        }
        throw new MapFormatException($"{element}: the driveway crosses a junction");
    }

    // ---------- quests and secrets ----------

    private void PlaceQuestsAndSecrets()
    {
        foreach (var (q, i) in Map.questMarkers.Select((q, i) => (q, i)))
        {
            string el = $"questMarkers[{i}] ({q.name})";
            if (string.IsNullOrWhiteSpace(q.name)) throw new MapFormatException($"questMarkers[{i}]: a quest marker needs a name");
            var run = Run(q.on, el);
            CheckAt(run, q.at, 14, el);
            var dir = run.Dir;
            // The trigger lies in the right-hand lane, with the beacon at its centre, so it is
            // entered from the road and not from the pavement.
            var trigger = new PlanRect(run.PointAt(q.at, Map.traffic.rightLaneDist), dir, 8, 2.4f);
            var beacon = run.PointAt(q.at, Map.traffic.rightLaneDist);
            var people = new List<SpawnSpot>();
            float face = RoadGraph.YawOf(-run.Right);
            for (int k = 0; k < 3; k++) people.Add(new SpawnSpot(run.PointAt(q.at - 2 + k * 2, R.HalfCarriageway + 1.8f), face));
            // The first number is the gap behind the corridor and the second the half depth, so a
            // hospital's front stands 3 m back and a school's 4 m. An unknown kind throws instead
            // of quietly leaving the marker without a building.
            PlanRect? building = q.building switch
            {
                "hospital" => new PlanRect(run.PointAt(q.at, R.HalfCorridor + 3 + 14), dir, 26, 14),
                "school" => new PlanRect(run.PointAt(q.at, R.HalfCorridor + 4 + 11), dir, 22, 11),
                "shelter" or "" => null,
                _ => throw new MapFormatException($"{el}: building '{q.building}' is not one of hospital, school, shelter"),
            };
            Quests.Add(new QuestSpot(q, trigger, beacon, people, building, RoadGraph.YawOf(dir)));
            Reserved.Add(new PlanRect(run.PointAt(q.at, R.HalfCarriageway + R.pavementWidth / 2), dir, 9, R.pavementWidth / 2 + 1));
            if (building is PlanRect b) Reserved.Add(new PlanRect(b.Centre, b.Axis, b.HalfLength + 2, b.HalfWidth + 2));
        }
        foreach (var (s, i) in Map.secrets.Select((s, i) => (s, i)))
        {
            if (string.IsNullOrWhiteSpace(s.name)) throw new MapFormatException($"secrets[{i}]: a secret needs a name");
            if (s.type is not ("Coins" or "Bus" or "Fuel")) throw new MapFormatException($"secrets[{i}] ({s.name}): type '{s.type}' is not one of Coins, Bus, Fuel");
            // The map's z becomes the plan's Y. The spot is taken as given, with no distance test
            // against streets or junctions.
            var p = new Vector2(s.x, s.z);
            Secrets.Add(new SecretSpot(s, p));
            Reserved.Add(new PlanRect(p, Vector2.UnitY, 7, 7));
        }
    }

    // ---------- blocks ----------

    private void PlaceBlocks()
    {
        var cells = new Dictionary<string, Vector2>();
        // Sorted by position, not by the order in the map, so that neighbours in the list are
        // neighbours on the ground.
        var cols = Map.grid.columns.OrderBy(c => c.Value).ToList();
        var rows = Map.grid.rows.OrderBy(r => r.Value).ToList();
        for (int c = 0; c + 1 < cols.Count; c++)
            for (int r = 0; r + 1 < rows.Count; r++)
                cells[cols[c].Key + rows[r].Key] = new Vector2((cols[c].Value + cols[c + 1].Value) / 2, (rows[r].Value + rows[r + 1].Value) / 2);

        RoadGraph.Face? FaceOfCell(string cell, string list)
        {
            if (!cells.TryGetValue(cell, out var p)) throw new MapFormatException($"blocks.{list}: '{cell}' is not a block of the grid (name it by its south-west crossing)");
            return Graph.BlockAt(p);
        }
        var parks = new HashSet<RoadGraph.Face>();
        var plazas = new HashSet<RoadGraph.Face>();
        // Several cells may lie in one block where a street between them is missing; the set takes
        // the block once. A cell whose point is in no block is passed over.
        foreach (var c in Map.blocks.parks) { var f = FaceOfCell(c, "parks"); if (f != null) parks.Add(f); }
        foreach (var c in Map.blocks.plazas) { var f = FaceOfCell(c, "plazas"); if (f != null) plazas.Add(f); }

        var dt = Map.blocks.downtown;
        foreach (var face in Graph.Blocks)
        {
            // Corners on a straight line go first, so a side split by a junction counts as one
            // side. Walls, house rows and park paths are all worked out per side.
            var ring = Geometry2D.WithoutStraightCorners(face.Polygon);
            var plot = Geometry2D.Inset(ring, R.HalfCorridor);
            var build = Geometry2D.Inset(ring, R.HalfCorridor + R.verge);
            var wallRing = Geometry2D.Inset(ring, R.HalfCorridor + 0.5f);
            var walls = new List<PlanRect>();
            // One wall per side; the modulo joins the last corner to the first and closes the
            // ring.
            for (int i = 0; i < wallRing.Length; i++)
                walls.Add(PlanRect.Between(wallRing[i], wallRing[(i + 1) % wallRing.Length], 0.25f));
            // This is the mean of the corners, not the centre of area. With a radius of 300 m, a
            // block 75 m from the centre gets 0.75.
            var centroid = plot.Aggregate(Vector2.Zero, (a, b) => a + b) / plot.Length;
            float downtown = dt.radius > 0 ? Math.Clamp(1 - Vector2.Distance(centroid, new Vector2(dt.x, dt.z)) / dt.radius, 0, 1) : 0;
            // A block named in both lists becomes a park.
            var kind = parks.Contains(face) ? BlockKind.Park : plazas.Contains(face) ? BlockKind.Plaza : BlockKind.Built;
            // The lowest node name in ordinal order plus a running number, such as "Block_A1_2",
            // which keeps names unique. PlaceBuildings and PlaceGreens seed their noise with it,
            // so a change in block order gives the blocks other houses and trees.
            string name = "Block_" + string.Join("", face.Ring.Select(n => Graph.Nodes[n].Name).OrderBy(s => s, StringComparer.Ordinal).Take(1)) + "_" + Blocks.Count;
            face.Name = name;
            Blocks.Add(new BlockSpot(face, kind, plot, build, walls, downtown, name));
        }
    }

    // ---------- buildings ----------

    private static readonly string[] Styles = { "house", "bands", "windows" };

    private void PlaceBuildings()
    {
        // Quest buildings and lot buildings go in first and without a fitting test. Fits then sees
        // them in Buildings and keeps the random ones away.
        foreach (var q in Quests)
            if (q.Building is PlanRect b)
                Buildings.Add(new BuildingSpot(b, q.Entry.building == "hospital" ? 22 : 11, q.Entry.building == "hospital" ? 6 : 3, 0, q.Entry.building, 1));
        foreach (var lot in Lots)
            Buildings.Add(new BuildingSpot(lot.Shop, lot.Kind == LotKind.Depot ? 9 : 4.5f, 1, lot.Kind == LotKind.Depot ? 3 : 1, lot.Kind == LotKind.Depot ? "garage" : "shop", 2));

        foreach (var block in Blocks)
        {
            if (block.Kind != BlockKind.Built) continue;
            // The noise is passed by ref so the three passes go on drawing from one sequence. An
            // extra draw in one pass changes what follows in that block, but not in other blocks.
            var rnd = new LayoutNoise(Map.seed, block.Name);
            var poly = block.BuildArea;
            var placed = new List<PlanRect>();
            float f = block.Downtown;
            PlaceStreetFront(poly, placed, f, ref rnd);
            PlaceBackStreet(poly, placed, f, ref rnd);
            PlaceCourtyard(poly, placed, f, ref rnd);
        }

        foreach (var block in Blocks) PlaceGreens(block);
    }

    /// <summary>The buildings along each side of a block, facing the street.</summary>
    private void PlaceStreetFront(Vector2[] poly, List<PlanRect> placed, float f, ref LayoutNoise rnd)
    {
        for (int i = 0; i < poly.Length; i++)
        {
            var p0 = poly[i]; var p1 = poly[(i + 1) % poly.Length];
            var u = Vector2.Normalize(p1 - p0);
            // The left-hand side of the direction of travel, so the polygon's corners must run
            // with the interior on their left. For a side going along +X, inward is +Y.
            var inward = new Vector2(-u.Y, u.X);
            float len = Vector2.Distance(p0, p1);
            float s = rnd.Range(0f, 3f);
            while (s < len - 8)
            {
                float w = rnd.Range(13f, 26f) + f * rnd.Range(0f, 12f);
                float depth = rnd.Range(13f, 22f) + f * rnd.Range(0f, 10f);
                // The last house is cut to what is left of the side: at 40 m on a 60 m side, a 24
                // m house becomes 20 m wide. Below 9 m the side ends.
                if (s + w > len) w = len - s;
                if (w < 9) break;
                // Set back 0.3 m so the front corners lie clearly inside the polygon, as Fits
                // demands.
                var rect = new PlanRect(p0 + u * (s + w / 2) + inward * (depth / 2 + 0.3f), u, w / 2, depth / 2);
                if (Fits(rect, poly, placed))
                {
                    placed.Add(rect);
                    // Squaring f keeps the extra height near the centre: at 0.5 only a quarter of
                    // the bonus counts, at 1 all of it. Five floors make 16.6 m.
                    int floors = Math.Max(2, (int)MathF.Round(rnd.Range(2f, 5.5f) + f * f * rnd.Range(2f, 14f)));
                    string style = f > 0.45f ? (rnd.Chance(0.6f) ? "bands" : "windows") : rnd.Pick(Styles);
                    Buildings.Add(new BuildingSpot(rect, floors * 3.2f + 0.6f, floors, rnd.Range(0, 12), style, rnd.Range(0, 1 << 20)));
                    s += w + rnd.Range(0f, 3.5f);
                }
                else s += 4;
            }
        }
    }

    private void PlaceBackStreet(Vector2[] poly, List<PlanRect> placed, float f, ref LayoutNoise rnd)
    {
        // A second ring facing the courtyard: back-street houses, more of them downtown.
        var inner = Geometry2D.Inset(poly, 34);
        // Needs more than 900 square metres left, and a ring that really shrank. A 100 m square
        // leaves 32 by 32 m, or 1024, and gets houses; a 95 m square leaves 729 and gets none.
        if (Geometry2D.SignedArea(inner) > 900 && Geometry2D.SignedArea(inner) < Geometry2D.SignedArea(poly))
        {
            for (int i = 0; i < inner.Length; i++)
            {
                var p0 = inner[i]; var p1 = inner[(i + 1) % inner.Length];
                var u = Vector2.Normalize(p1 - p0);
                var inward = new Vector2(-u.Y, u.X);
                float len = Vector2.Distance(p0, p1);
                for (float s = rnd.Range(0f, 6f); s < len - 8;)
                {
                    float w = rnd.Range(10f, 20f) + f * rnd.Range(0f, 8f);
                    float depth = rnd.Range(10f, 16f);
                    if (s + w > len) w = len - s;
                    if (w < 8) break;
                    var rect = new PlanRect(p0 + u * (s + w / 2) + inward * (depth / 2), u, w / 2, depth / 2);
                    // The chance goes from 0.55 at the edge of town to 0.95 in the centre. It is
                    // drawn before Fits is asked, so the number of draws does not depend on the
                    // outcome of Fits.
                    if (rnd.Chance(0.55f + 0.4f * f) && Fits(rect, poly, placed))
                    {
                        placed.Add(rect);
                        int floors = Math.Max(2, (int)MathF.Round(rnd.Range(2f, 4.5f) + f * f * rnd.Range(1f, 8f)));
                        Buildings.Add(new BuildingSpot(rect, floors * 3.2f + 0.6f, floors, rnd.Range(0, 12), rnd.Pick(Styles), rnd.Range(0, 1 << 20)));
                    }
                    // Moves on whether or not a house was built, so a refused one leaves a gap of
                    // its full width.
                    s += w + rnd.Range(2f, 8f);
                }
            }
        }
    }

    private void PlaceCourtyard(Vector2[] poly, List<PlanRect> placed, float f, ref LayoutNoise rnd)
    {
        // Towers in the courtyards downtown; trees elsewhere.
        var centre = poly.Aggregate(Vector2.Zero, (a, b) => a + b) / poly.Length;
        if (f > 0.35f)
        {
            // The draws are half sizes, so a tower is 24 to 34 m across. With f at 0.5 and a draw
            // of 12 it gets 14 floors and is 48.6 m high.
            var tower = new PlanRect(centre, Vector2.UnitX, rnd.Range(12f, 17f), rnd.Range(12f, 17f));
            if (Fits(tower, poly, placed))
            {
                placed.Add(tower);
                int floors = (int)(8 + f * rnd.Range(6f, 18f));
                Buildings.Add(new BuildingSpot(tower, floors * 3.4f + 1, floors, rnd.Range(0, 12), "bands", rnd.Range(0, 1 << 20)));
            }
        }
        // Fourteen tries, with or without a tower. Those that do not fit are dropped, and a
        // planted tree joins placed so that the next ones keep off it.
        for (int k = 0; k < 14; k++)
        {
            var p = centre + new Vector2(rnd.Range(-40f, 40f), rnd.Range(-40f, 40f));
            var spot = new PlanRect(p, Vector2.UnitX, 2.5f, 2.5f);
            if (Fits(spot, poly, placed)) { placed.Add(spot); Props.Add(new PropSpot(p, rnd.Range(0f, 360f), "tree")); }
        }
    }

    /// <summary>Trees and a fountain in a park, a ring of trees round a plaza's fountain.</summary>
    private void PlaceGreens(BlockSpot block)
    {
        // Has its own noise key, so changes to the greenery leave the buildings as they were.
        // Built blocks draw nothing here.
        var rnd = new LayoutNoise(Map.seed, block.Name + "/green");
        var centre = block.BuildArea.Aggregate(Vector2.Zero, (a, b) => a + b) / block.BuildArea.Length;
        if (block.Kind == BlockKind.Park)
        {
            // One try per 220 square metres: 11,000 gives 50 tries. Fewer trees result, as points
            // near paths or on reserved ground are skipped and not drawn again.
            int n = (int)(Geometry2D.SignedArea(block.BuildArea) / 220);
            for (int k = 0; k < n; k++)
            {
                var p = RandomPointIn(block.BuildArea, ref rnd);
                if (IsNearPath(block, p) || Reserved.Any(r => r.Contains(p, 2))) continue;
                Props.Add(new PropSpot(p, rnd.Range(0f, 360f), rnd.Chance(0.3f) ? "pine" : "tree"));
            }
            Props.Add(new PropSpot(centre, 0, "fountain"));
        }
        else if (block.Kind == BlockKind.Plaza)
        {
            Props.Add(new PropSpot(centre, 0, "fountain"));
            for (int k = 0; k < 12; k++)
            {
                float a = k * MathF.PI * 2 / 12;
                // Twelve places 30 degrees apart on a circle of 28 m; a reserved one is left empty
                // and the others stay put.
                var p = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 28;
                if (!Reserved.Any(r => r.Contains(p, 2))) Props.Add(new PropSpot(p, 0, "tree"));
            }
        }
    }

    /// <summary>Paths cross a park from the middle of each side to its centre.</summary>
    public static bool IsNearPath(BlockSpot block, Vector2 p)
    {
        var poly = block.BuildArea;
        // Must be the same mean of corners that PlaceGreens uses for the fountain, or the paths
        // would miss it. The 16 m circle below also keeps trees off the fountain.
        var centre = poly.Aggregate(Vector2.Zero, (a, b) => a + b) / poly.Length;
        for (int i = 0; i < poly.Length; i++)
        {
            var mid = (poly[i] + poly[(i + 1) % poly.Length]) / 2;
            if (Geometry2D.DistanceToSegment(p, mid, centre) < 5) return true;
        }
        return Vector2.Distance(p, centre) < 16;
    }

    private static Vector2 RandomPointIn(Vector2[] poly, ref LayoutNoise rnd)
    {
        float minX = poly.Min(p => p.X), maxX = poly.Max(p => p.X), minY = poly.Min(p => p.Y), maxY = poly.Max(p => p.Y);
        // Draws points in the bounding box, 3 m in from its sides, until one falls inside the
        // polygon. After 50 misses it falls back to the mean of the corners, which PlaceGreens
        // then skips as being on a path.
        for (int k = 0; k < 50; k++)
        {
            var p = new Vector2(rnd.Range(minX + 3, maxX - 3), rnd.Range(minY + 3, maxY - 3));
            if (Geometry2D.Contains(poly, p)) return p;
        }
        return poly.Aggregate(Vector2.Zero, (a, b) => a + b) / poly.Length;
    }

    private bool Fits(PlanRect r, Vector2[] poly, List<PlanRect> placed)
    {
        // Only answers the question; the caller has to add the rectangle to its lists. Corners
        // must be inside the block, then it must clear this block's houses and trees, the reserved
        // areas and the buildings of the whole town, with a margin of 0.5 m for the first, none
        // for the second and 1 m for the last.
        foreach (var c in r.Corners()) if (!Geometry2D.Contains(poly, c)) return false;
        foreach (var p in placed) if (Geometry2D.Overlap(r, p, 0.5f)) return false;
        foreach (var res in Reserved) if (Geometry2D.Overlap(r, res)) return false;
        foreach (var b in Buildings) if (Geometry2D.Overlap(r, b.Footprint, 1)) return false;
        return true;
    }

    // ---------- street furniture ----------

    private void PlaceStreetProps()
    {
        var g = Graph;
        float kerb = R.HalfCarriageway;
        foreach (var (e, ei) in g.Edges.Select((e, i) => (e, i)))
        {
            // Props stay 6 m beyond the trimmed junction ends, and a street too short for that
            // gets none.
            float t0 = g.Trim(e.A) + 6, t1 = e.Length - g.Trim(e.B) - 6;
            if (t1 <= t0) continue;
            var right = RoadGraph.RightOf(e.Dir);
            var mid = g.Nodes[e.A].P + e.Dir * (e.Length / 2);
            float downtown = Map.blocks.downtown.radius > 0 ? Math.Clamp(1 - Vector2.Distance(mid, new Vector2(Map.blocks.downtown.x, Map.blocks.downtown.z)) / Map.blocks.downtown.radius, 0, 1) : 0;
            // Lamps stand at the back of the pavement: a bus's front overhang (up to 2.7 m) swings over the
            // pavement before its wheels meet the kerb, and must not meet a post first. The trees stay a
            // little nearer the kerb, where a bus meets one only driving square at the kerb.
            float back = kerb + Math.Max(R.pavementWidth - 0.5f, PropSetback);
            foreach (int side in new[] { 1, -1 })
            {
                var lampFace = RoadGraph.YawOf(-right * side);
                var lamps = new List<float>();
                // Counts gaps, not lamps: 100 m gives two gaps and so three lamps 50 m apart. A
                // stretch under 34 m gives zero gaps and one lamp in the middle.
                int count = (int)((t1 - t0) / 34);
                for (int k = 0; k <= count; k++)
                {
                    float s = t0 + (t1 - t0) * (count == 0 ? 0.5f : k / (float)count);
                    var p = g.Nodes[e.A].P + e.Dir * s + right * side * back;
                    if (Blocked(p, ei, side, s)) continue;
                    // Only lamps really placed are noted, so a tree may stand where a blocked lamp
                    // would have been.
                    lamps.Add(s);
                    Props.Add(new PropSpot(p, lampFace, "lamp"));
                }
                // Leaves this side without trees close to the centre; the lamps are already in
                // place.
                if (downtown > 0.6f) continue;
                int trees = (int)((t1 - t0) / 17);
                for (int k = 0; k < trees; k++)
                {
                    // Starts half a spacing in, so 100 m holds five trees at 8.5, 25.5, 42.5, 59.5
                    // and 76.5 m from the start.
                    float s = t0 + 8.5f + k * 17;
                    if (s > t1) break;
                    var p = g.Nodes[e.A].P + e.Dir * s + right * side * (kerb + R.pavementWidth - 1.3f);
                    if (Blocked(p, ei, side, s) || lamps.Any(l => MathF.Abs(l - s) < 3f)) continue;
                    Props.Add(new PropSpot(p, (k * 47) % 360, "street-tree"));
                }
            }
        }
        // Edge of town: a belt of trees outside the ring road.
        var rnd = new LayoutNoise(Map.seed, "outskirts");
        float minX = g.Nodes.Min(n => n.P.X), maxX = g.Nodes.Max(n => n.P.X), minZ = g.Nodes.Min(n => n.P.Y), maxZ = g.Nodes.Max(n => n.P.Y);
        for (int k = 0; k < 260; k++)
        {
            float side = rnd.Range(0f, 4f);
            float t = rnd.Range(0f, 1f);
            float outDist = R.HalfCorridor + rnd.Range(6f, 70f);
            // The whole part of side picks one of the four edges of the box round the town's
            // nodes; t then slides the tree along that edge and outDist pushes it outwards.
            Vector2 p = (int)side switch
            {
                0 => new Vector2(minX - outDist, minZ + (maxZ - minZ) * t),
                1 => new Vector2(maxX + outDist, minZ + (maxZ - minZ) * t),
                2 => new Vector2(minX + (maxX - minX) * t, minZ - outDist),
                _ => new Vector2(minX + (maxX - minX) * t, maxZ + outDist),
            };
            if (IsNearRoad(p, R.HalfCorridor + 4)) continue;
            Props.Add(new PropSpot(p, rnd.Range(0f, 360f), rnd.Chance(0.5f) ? "pine" : "tree"));
        }
    }

    /// <summary>Least distance from the kerb's face to a street lamp, metres: more than the longest front overhang.</summary>
    public const float PropSetback = 3.4f;

    private bool Blocked(Vector2 p, int edge, int side, float s)
    {
        // s must be measured from the edge's A end and side be +1 or -1, as AddDriveway stores
        // them. A cut from 40 to 70 m blocks props between 38 and 72 m, so posts keep clear of
        // turning buses.
        if (Reserved.Any(r => r.Contains(p, 1.5f))) return true;
        if (Driveways.TryGetValue((edge, side), out var list) && list.Any(d => s > d.from - 2 && s < d.to + 2)) return true;
        return false;
    }

    /// <summary>Whether a plan point lies within <paramref name="dist"/> of any street's centre line.</summary>
    public bool IsNearRoad(Vector2 p, float dist)
    {
        // Streets are taken as straight lines between their nodes, so a bend counts as a sharp
        // corner. A point exactly at dist is not near.
        foreach (var e in Graph.Edges)
            if (Geometry2D.DistanceToSegment(p, Graph.Nodes[e.A].P, Graph.Nodes[e.B].P) < dist) return true;
        return false;
    }
}
