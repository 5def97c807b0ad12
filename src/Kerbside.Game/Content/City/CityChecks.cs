/*
 * Tests a CityLayout before any scene exists and returns its problems as text, with an empty list
 * meaning it passed. CheckLayout compares the counts with the minimums and then runs the checks on
 * the route, tutorial start, straight roads, buildings and traffic, which add to one shared list.
 * Most of the geometry splits an offset into a part along a direction, by dot product, and a part
 * across it, by cross product. CheckWaypointChoice takes plain graph, waypoint and wall data, so
 * it can also be run on data that did not come from a layout.
 */
using System.Numerics;

namespace Kerbside.Game.Content;

/// <summary>
/// What a town must offer the game, checked on its layout: counts, the route and its stops, the
/// start places, and the traffic's waypoint choice. Each problem names the map element.
/// </summary>
public static partial class CityChecks
{
    /// <summary>
    /// The minimums are inclusive: exactly this many is enough. The scene check uses several of
    /// them too, so a change here moves both checks.
    /// </summary>
    public const int MinJunctions = 16, MinSignalled = 12, MinStops = 10, MinGasStations = 2, MinSecrets = 3;
    public const int MinQuestMarkers = 3, MinStraightRoads = 8, MinSpawnPoints = 5;
    /// <summary>
    /// In metres. A bus started 7 m from the centre line reaches out to 8.3 m, so half the
    /// carriageway must be at least that wide.
    /// </summary>
    public const float TutorialReach = 300, StraightSpawnOffset = 7, BusHalfWidth = 1.3f;

    public static List<string> CheckLayout(CityLayout l)
    {
        var p = new List<string>();
        var g = l.Graph;
        int junctions = g.Nodes.Count(n => n.Kind == RoadGraph.NodeKind.Junction);
        int signalled = g.Nodes.Count(n => n.Signals);
        if (junctions < MinJunctions) p.Add($"grid: {junctions} junctions, at least {MinJunctions} wanted");
        if (signalled < MinSignalled) p.Add($"signals: {signalled} junctions with signals, at least {MinSignalled} wanted");
        // At least one bend is required, so a town made purely of junctions is reported.
        if (!g.Nodes.Any(n => n.Kind == RoadGraph.NodeKind.Bend)) p.Add("grid: the town has no curve");
        if (l.Stops.Count < MinStops) p.Add($"stops: {l.Stops.Count}, at least {MinStops} wanted");
        if (l.Lots.Count(x => x.Kind == CityLayout.LotKind.GasStation) < MinGasStations) p.Add($"gasStations: at least {MinGasStations} wanted");
        if (l.Secrets.Count < MinSecrets) p.Add($"secrets: at least {MinSecrets} wanted");
        if (l.Quests.Count < MinQuestMarkers) p.Add($"questMarkers: at least {MinQuestMarkers} wanted");
        if (l.StraightRoads.Count < MinStraightRoads) p.Add($"straightRoads: at least {MinStraightRoads} wanted");
        if (l.Barrier == null) p.Add("depot: the town has no boom barrier");
        if (l.Map.aircraftSpawns.Count == 0) p.Add("aircraftSpawns: none");
        Unique(p, "gasStations/depot", l.Lots.Select(x => x.Name));
        Unique(p, "secrets", l.Secrets.Select(x => x.Entry.name));
        Unique(p, "questMarkers", l.Quests.Select(x => x.Entry.name));

        CheckRoute(l, p);
        CheckTutorial(l, p);
        CheckStraightRoads(l, p);
        CheckClearOfBuildings(l, p);
        CheckTraffic(l, p);
        return p;
    }

    private static void Unique(List<string> p, string list, IEnumerable<string> names)
    {
        // A name is reported once however often it is repeated. The comparison is case-sensitive.
        foreach (var d in names.GroupBy(n => n).Where(x => x.Count() > 1)) p.Add($"{list}: the name '{d.Key}' is used twice");
    }

    /// <summary>The route as one closed line of legs; a point's place along it, or null when off the route or the wrong way.</summary>
    private static float? RoutePosition(CityLayout l, Vector2 point, Vector2 dir)
    {
        // Expects dir to have unit length, and the route's corners to be nodes of the graph, which
        // CheckRoute establishes first by resolving the legs.
        var g = l.Graph;
        var route = l.Map.route;
        float total = 0;
        for (int i = 0; i < route.Count; i++)
        {
            // The modulo makes the last leg lead back to the first corner, closing the loop.
            var a = g[route[i]].P; var b = g[route[(i + 1) % route.Count]].P;
            var d = Vector2.Normalize(b - a);
            float len = Vector2.Distance(a, b);
            float s = Vector2.Dot(point - a, d);
            float lateral = MathF.Abs(Geometry2D.Cross(d, point - a));
            // A dot product above 0.999 allows about 2.5 degrees of deviation, which rules out the
            // opposite lane and crossing streets. With legs of 100 m and 80 m, a point 30 m along
            // the second returns 130.
            if (Vector2.Dot(d, dir) > 0.999f && s >= 0 && s <= len && lateral < l.Map.road.HalfCorridor) return total + s;
            total += len;
        }
        return null;
    }

    private static void CheckRoute(CityLayout l, List<string> p)
    {
        var route = l.Map.route;
        if (route.Count < 2) { p.Add("route: needs at least two corners"); return; }
        for (int i = 0; i < route.Count; i++)
        {
            string leg = route[i] + ">" + route[(i + 1) % route.Count];
            // The exception's message becomes the reported problem. Checking stops there, because
            // places along the route mean nothing when one of its legs cannot be resolved.
            try { l.Graph.ResolveRun(leg, $"route leg {leg}"); }
            catch (MapFormatException e) { p.Add(e.Message); return; }
        }
        var places = new List<float>();
        foreach (var s in l.Stops)
        {
            var pos = RoutePosition(l, s.Anchor, s.Dir);
            // A stop that is off the route adds no place, so the counts differ below and the
            // numbering test is skipped instead of reporting a misleading second problem.
            if (pos == null) p.Add($"stops[{s.Index}] (BusStop{s.Index}): on {s.On}, which is not part of the route in that direction");
            else places.Add(pos.Value);
        }
        // Going round the route once, the numbers go up everywhere but at one place.
        if (places.Count == l.Stops.Count && places.Count > 2)
        {
            // Counts the steps, including the one from last to first, where the place goes down.
            // Places 50, 200, 350, 10 drop once, at 350 to 10, and pass, since the numbering may
            // start anywhere on the loop. The reversed 350, 200, 50 drops twice and fails. Two
            // stops at different places always give one drop, hence the need for more than two.
            int drops = Enumerable.Range(0, places.Count).Count(i => places[(i + 1) % places.Count] < places[i]);
            if (drops != 1) p.Add("stops: not numbered in the order the route passes them (BusStop0, BusStop1, ... along the route)");
        }
    }

    private static void CheckTutorial(CityLayout l, List<string> p)
    {
        // Index 2 is read below, so fewer than three stops must end the check here.
        if (l.Stops.Count < 3) { p.Add("tutorialSpawn: level 1 drives to BusStop2, which the map lacks"); return; }
        var t = l.TutorialSpawn;
        var dir = RoadGraph.HeadingOf(t.Yaw);
        var stop = l.Stops[2];
        var to = stop.Anchor - t.P;
        // Splits the way to the stop into distance along the heading and distance beside it. From
        // (0,0) facing (0,1), a stop at (6,200) is 200 ahead and 6 to the side.
        float ahead = Vector2.Dot(to, dir);
        float lateral = MathF.Abs(Geometry2D.Cross(dir, to));
        if (Vector2.Dot(stop.Dir, dir) < 0.999f || lateral > l.Map.road.HalfCarriageway || ahead <= 0)
            p.Add("tutorialSpawn: BusStop2 is not straight ahead on the same road");
        else if (ahead > TutorialReach)
            p.Add($"tutorialSpawn: BusStop2 is {ahead:F0} m ahead, more than {TutorialReach:F0}");
        else
        {
            // Every node passed on the way must let the road go straight on.
            foreach (var n in l.Graph.Nodes)
            {
                float s = Vector2.Dot(n.P - t.P, dir);
                // Skips nodes behind the spawn, at or past the stop, or off this road, which
                // leaves those the bus drives over on its way.
                if (s <= 0 || s >= ahead || MathF.Abs(Geometry2D.Cross(dir, n.P - t.P)) > l.Map.road.HalfCarriageway) continue;
                if (n.Kind == RoadGraph.NodeKind.Bend) p.Add($"tutorialSpawn: the road to BusStop2 bends at {n.Name}");
            }
            // The street must run on, straight, from the node behind the spawn to the stop.
            int behind = -1; float bs = float.MinValue;
            for (int k = 0; k < l.Graph.Nodes.Count; k++)
            {
                var d = l.Graph.Nodes[k].P - t.P;
                float s = Vector2.Dot(d, dir);
                // Offsets behind the spawn are zero or negative, so the largest one belongs to the
                // nearest node. A node at the spawn itself counts as behind.
                if (s <= 0 && s > bs && MathF.Abs(Geometry2D.Cross(dir, d)) < l.Map.road.HalfCarriageway) { bs = s; behind = k; }
            }
            // bs is zero or negative, so subracting it adds the stretch behind the spawn: a node
            // 40 m back and a stop 200 m ahead need 240 m of straight road. The test for a missing
            // node comes first, because -1 is not a valid index.
            if (behind < 0 || l.StraightReach(behind, dir) < ahead - bs)
                p.Add("tutorialSpawn: the road does not run on straight to BusStop2");
        }
    }

    private static void CheckStraightRoads(CityLayout l, List<string> p)
    {
        // How far the bus's centre can move sideways before its flank leaves the carriageway: with
        // a half width of 9 m, that is 7.7 m, and the offset of 7 fits.
        float room = l.Map.road.HalfCarriageway - BusHalfWidth;
        if (StraightSpawnOffset > room)
            p.Add($"road: a bus started {StraightSpawnOffset} m beside a straight road's centre does not fit in the lane ({room:F2} m of room)");
        foreach (var s in l.StraightRoads)
        {
            var right = RoadGraph.RightOf(RoadGraph.HeadingOf(s.Yaw));
            // The bus may be started on either side of the centre, so both places must be free.
            foreach (var side in new[] { 1, -1 })
            {
                var at = s.P + right * side * StraightSpawnOffset;
                // Half sizes again: the bus tested is 14 m long and 2.6 m wide.
                var bus = new PlanRect(at, RoadGraph.HeadingOf(s.Yaw), 7, BusHalfWidth);
                if (l.Stops.Any(x => Geometry2D.Overlap(bus, x.Trigger)) || l.Quests.Any(q => Geometry2D.Overlap(bus, q.Trigger)))
                    p.Add($"straightRoads ({s.On}): a bus started there would stand in a stop or quest zone");
            }
        }
    }

    private static void CheckClearOfBuildings(CityLayout l, List<string> p)
    {
        foreach (var s in l.Secrets)
        {
            if (l.Buildings.Any(b => b.Footprint.Contains(s.P, 3))) p.Add($"secrets ({s.Entry.name}): inside a building");
            var block = l.Graph.BlockAt(s.P);
            // A point on a street lies in no block, which is fine as long as a road is near. Only
            // a point with neither a block nor a road nearby is outside the town.
            if (block == null && !l.IsNearRoad(s.P, l.Map.road.HalfCorridor)) p.Add($"secrets ({s.Entry.name}): outside the town");
            // Inside a block of houses only a yard open to the street can be driven to.
            var spot = l.Blocks.FirstOrDefault(b => b.Face == block);
            // Any one of these makes the spot reachable: no block entry is found for it, the block
            // is not built up, it lies on a lot, or it lies outside the block's building area, as
            // the pavement does.
            bool open = spot == null || spot.Kind != CityLayout.BlockKind.Built || l.Lots.Any(x => x.Lot.Contains(s.P, -2))
                || !Geometry2D.Contains(spot.BuildArea, s.P);
            if (!open) p.Add($"secrets ({s.Entry.name}): in the houses' back yards, where no bus can reach (use a park, a plaza, a lot or the pavement)");
            // Only depots have parked buses. The margin of 2.5 m also reports a secret lying close
            // beside one.
            if (l.Lots.Any(x => x.Kind == CityLayout.LotKind.Depot && ParkedBuses(x).Any(b => b.Contains(s.P, 2.5f))))
                p.Add($"secrets ({s.Entry.name}): under a parked bus");
        }
        foreach (var q in l.Quests)
            if (l.Buildings.Any(b => Geometry2D.Overlap(b.Footprint, q.Trigger))) p.Add($"questMarkers ({q.Entry.name}): its zone overlaps a building");
    }

    /// <summary>Where the depot's parked buses stand.</summary>
    public static IEnumerable<PlanRect> ParkedBuses(CityLayout.LotSpot depot)
    {
        // The buses stand across the street direction, side by side at -5.5, 0 and 5.5 m along it,
        // 8 m to the right of the lot's centre. Each is 12 m by 2.6 m, which leaves 2.9 m between
        // neighbours.
        var right = RoadGraph.RightOf(depot.StreetDir);
        for (int k = 0; k < 3; k++)
            yield return new PlanRect(depot.Lot.Centre + depot.StreetDir * (k * 5.5f - 5.5f) + right * 8, right, 6, 1.3f);
    }

    /// <summary>Plan copies of the waypoints and block walls as the built scene will hold them.</summary>
    public static (List<TrafficReach.Waypoint> wps, List<PlanRect> walls) TrafficData(CityLayout l, float waypointHalfExtent) =>
        (l.Waypoints.Select(w => new TrafficReach.Waypoint(w.Name, w.P, waypointHalfExtent)).ToList(),
         l.Blocks.SelectMany(b => b.Walls).ToList());

    private static void CheckTraffic(CityLayout l, List<string> p)
    {
        // Uses the extent that CityBuilder publishes for its waypoints, so the plan test and the
        // scene work with the same size.
        var (wps, walls) = TrafficData(l, CityBuilder.WaypointHalfExtent);
        p.AddRange(CheckWaypointChoice(l.Graph, wps, walls, l.Map.traffic));
        foreach (var w in l.Waypoints)
        {
            // The heading is negated because the reach is measured backwards, from the waypoint to
            // where the car may be moved.
            float reach = l.StraightReach(w.Node, -RoadGraph.HeadingOf(w.Yaw));
            if (reach < 150) p.Add($"waypoint {w.Name}: a car placed there is moved up to 150 m back, but the road behind runs straight for only {reach:F0} m");
        }
    }

    /// <summary>
    /// For a car on every lane of every street, arriving at each node: it has an onward pick, and
    /// every pick it could make, now or in its look-ahead, is a street neighbour.
    /// </summary>
    public static List<string> CheckWaypointChoice(RoadGraph g, IReadOnlyList<TrafficReach.Waypoint> wps, IReadOnlyList<PlanRect> walls, CityMap.TrafficSpec lanes)
    {
        var p = new List<string>();
        // Maps a node's name to its position in wps. TrafficReach works with these positions while
        // the graph has its own numbering, so the two must not be mixed.
        var index = new Dictionary<string, int>();
        for (int i = 0; i < wps.Count; i++) index[wps[i].Name] = i;
        foreach (var n in g.Nodes)
            if (!index.ContainsKey(n.Name)) p.Add($"waypoint {n.Name}: missing");
        // The lookups below would throw for a node without a waypoint, so missing ones are
        // reported alone.
        if (p.Count > 0) return p;
        // Goes from waypoint to graph node by name, asks the graph for its neighbours, and turns
        // those back into waypoint positions, so the result can be compared directly with the
        // picks.
        HashSet<int> Neighbours(int w) => g.Neighbours(g.IndexOf(wps[w].Name)).Select(k => index[g.Nodes[k].Name]).ToHashSet();

        foreach (var e in g.Edges)
            foreach (var (from, to) in new[] { (e.A, e.B), (e.B, e.A) })
            {
                var dir = Vector2.Normalize(g.Nodes[to].P - g.Nodes[from].P);
                float len = Vector2.Distance(g.Nodes[to].P, g.Nodes[from].P);
                int c = index[g.Nodes[to].Name];
                // Tries both lanes, each at three distances from the node: near it, halfway, and
                // near the street's start. On a street of 100 m these are 8, 50 and 92 m.
                foreach (var lane in new[] { lanes.leftLaneDist, lanes.rightLaneDist })
                    foreach (var back in new[] { 8f, len / 2, len - 8 })
                    {
                        var car = g.Nodes[to].P - dir * back + RoadGraph.RightOf(dir) * lane;
                        var picks = TrafficReach.Candidates(wps, walls, c, car, dir);
                        // Finding no pick is a problem only close to the node; farther back an
                        // empty result is accepted. The exact comparison works because 8 is stored
                        // without rounding.
                        if (back == 8 && picks.Count == 0)
                            p.Add($"waypoint {wps[c].Name}: a car arriving from {g.Nodes[from].Name} finds no onward waypoint");
                        var nb = Neighbours(c);
                        foreach (var o in picks.Where(o => !nb.Contains(o)))
                            p.Add($"waypoint {wps[c].Name}: a car arriving from {g.Nodes[from].Name} may pick {wps[o].Name}, which is not down a street from it");
                        // Look-ahead: the pick after the pick, judged from the same pose.
                        foreach (var n0 in picks)
                        {
                            // n0 takes the place of the current waypoint while the car stays where
                            // it is, so its picks must be neighbours of n0, not of c.
                            var nb0 = Neighbours(n0);
                            foreach (var o in TrafficReach.Candidates(wps, walls, n0, car, dir).Where(o => !nb0.Contains(o)))
                                p.Add($"waypoint {wps[n0].Name}: a car coming from {g.Nodes[from].Name} by {wps[c].Name} may plan {wps[o].Name}, which is not down a street from it");
                        }
                        if (back == 8)
                        {
                            // The wider nearCar search is also held to the street neighbours of c,
                            // but is tried only at the near position.
                            foreach (var o in TrafficReach.Candidates(wps, walls, c, car, dir, nearCar: true).Where(o => !nb.Contains(o)))
                                p.Add($"waypoint {wps[c].Name}: the fallback search of a car arriving from {g.Nodes[from].Name} may pick {wps[o].Name}, which is not down a street from it");
                        }
                    }
            }
        // The messages name neither the lane nor the distance, so one fault found from several
        // positions yields identical lines, which are merged here.
        return p.Distinct().ToList();
    }
}
