/*
 * Looks over a built scene and gathers what is wrong with it as plain messages; an empty list
 * means it passed. CheckScene drives the run and hands one shared list to the helpers, which add
 * to it and carry on, so a single pass can report many problems. Stops come first, then tagged
 * zones, quest markers, the barrier and the signal heads, and waypoints last. That order counts,
 * because CheckWaypoints skips its route trial once the shared list holds anything. The signal and
 * route trials cast rays and spheres in the scene's own physics world.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Rendering;
using Kerbside.Game.Bus;
using Kerbside.Game.Route;

namespace Kerbside.Game.Content;

public static partial class CityChecks
{
    /// <summary>
    /// Anchored at both ends: "BusStop12" matches and yields 12, while "BusStop" and "BusStop12b"
    /// do not.
    /// </summary>
    [GeneratedRegex("^BusStop([0-9]+)$")]
    private static partial Regex StopName();

    /// <summary>
    /// Checks a built, awake scene the way the game will look at it: nodes by name, tag and layer,
    /// the stops' parts, the signal heads' parts, and the traffic's route choice with the scene's
    /// own physics queries.
    /// </summary>
    public static List<string> CheckScene(Scene scene, City city)
    {
        var p = new List<string>();
        foreach (var name in new[] { BusAmbiance.NodeName, "TutorialSpawn" })
            if (scene.Find(name) == null) p.Add($"scene: no node \"{name}\"");

        // Keyed by the parsed number, so BusStop10 sorts after BusStop9 and "BusStop07" counts as
        // 7. Two nodes with the same number leave one entry, the one walked later, and only that
        // one is checked.
        var stops = new SortedDictionary<int, SceneNode>();
        foreach (var r in scene.Roots)
            r.Walk(n => { var m = StopName().Match(n.Name); if (m.Success) stops[int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture)] = n; });
        if (stops.Count < MinStops) p.Add($"scene: {stops.Count} stops, at least {MinStops} wanted");
        // With n distinct numbers, having 0 to n-1 present is the same as having no gap. Stops 0,
        // 1 and 3 give a count of 3, so 2 is reported missing.
        for (int i = 0; i < stops.Count; i++)
            if (!stops.ContainsKey(i)) p.Add($"scene: stop numbers are not contiguous from 0 (BusStop{i} missing)");
        foreach (var (i, anchor) in stops) CheckStop(p, i, anchor);

        Count(p, scene, Tags.StraightRoad, MinStraightRoads);
        Count(p, scene, Tags.GasStation, MinGasStations);
        Count(p, scene, Tags.Secret, MinSecrets);
        foreach (var n in scene.FindAllWithTag(Tags.GasStation))
        {
            if (!HasTrigger(n)) p.Add($"gas station zone {n.Parent?.Name}: no trigger volume");
            if (n.GetBehaviour<MeshRenderer>() == null) p.Add($"gas station zone {n.Parent?.Name}: no mesh to hide while refuelling");
        }
        foreach (var n in scene.FindAllWithTag(Tags.Secret))
            if (!HasTrigger(n)) p.Add($"secret {n.Name}: no trigger volume");
        if (city.QuestMarkers.Count < MinQuestMarkers) p.Add($"scene: {city.QuestMarkers.Count} quest markers, at least {MinQuestMarkers} wanted");
        foreach (var q in city.QuestMarkers)
        {
            if (!HasTrigger(q.Node)) p.Add($"quest marker {q.Node.Name}: no trigger volume of its own");
            // The empty list needs its own test, since Any is false for it and would let a marker
            // without people through.
            if (q.PeopleSpots.Count == 0 || q.PeopleSpots.Any(s => s.Parent != q.Node)) p.Add($"quest marker {q.Node.Name}: its people must stand below it");
        }
        if (city.AircraftSpawnPoints.Count == 0) p.Add("scene: no aircraft spawn points");
        if (city.BoomBarrier.Arm.Parent != city.BoomBarrier.Pivot || city.BoomBarrier.Arm.GetBehaviour<BoxCollider>() == null)
            p.Add("barrier: the arm needs a box collider and the pivot as its parent");

        CheckSignals(p, scene, city);
        CheckWaypoints(p, scene, city);
        return p;
    }

    private static void Count(List<string> p, Scene scene, string tag, int min)
    {
        int n = scene.FindAllWithTag(tag).Count;
        if (n < min) p.Add($"scene: {n} nodes tagged \"{tag}\", at least {min} wanted");
    }

    /// <summary>
    /// One trigger among a node's colliders is enough; solid colliders beside it do no harm.
    /// </summary>
    private static bool HasTrigger(SceneNode n) => n.GetBehaviours<Collider>().Any(c => c.IsTrigger);

    private static void CheckStop(List<string> p, int i, SceneNode anchor)
    {
        string el = $"BusStop{i}";
        // Takes the first child that yields both parts, so one with only a trigger is passed over.
        // The null-forgiving lookups below lean on this test.
        var holder = anchor.Children.FirstOrDefault(c => c.Find(BusStop.TriggerName) != null && c.Find(BusStop.SpawnPointsName) != null);
        if (holder == null) { p.Add($"{el}: no child holding \"Trigger\" and \"SpawnPoints\" (for the stop behaviour)"); return; }
        var trigger = holder.Find(BusStop.TriggerName)!;
        if (trigger.Tag != Tags.BusStopTrigger) p.Add($"{el}: its \"Trigger\" is not tagged \"BusStopTrigger\"");
        if (!HasTrigger(trigger)) p.Add($"{el}: its \"Trigger\" has no trigger volume");
        int spawns = holder.Find(BusStop.SpawnPointsName)!.ChildCount;
        if (spawns < MinSpawnPoints) p.Add($"{el}: {spawns} spawn points, at least {MinSpawnPoints} wanted");
    }

    private static void CheckSignals(List<string> p, Scene scene, City city)
    {
        // Heads are counted by junction, because a junction has one head per arm: four heads at
        // one crossing count once.
        if (city.SignalHeads.Select(h => h.Junction).Distinct().Count() < MinSignalled)
            p.Add($"scene: signals at fewer than {MinSignalled} junctions");
        foreach (var h in city.SignalHeads)
        {
            string el = h.Head.Name;
            foreach (var lamp in new[] { "LightRed1", "LightYellow1", "LightGreen1" })
                if (h.Head.Find(lamp)?.GetBehaviour<Light>() == null) p.Add($"{el}: no light \"{lamp}\"");
            var r = h.Head.GetBehaviour<MeshRenderer>();
            // Slots count from 0, so reaching slot 4 takes five materials, and as many submeshes
            // for them to show on.
            if (r == null || r.Materials.Length < 5 || r.Mesh == null || r.Mesh.SubMeshCount < 5) p.Add($"{el}: its renderer needs five material slots (red, yellow, green in slots 2–4)");
            var zone = h.Head.Children.FirstOrDefault(c => c.Tag == Tags.LightViolation);
            if (zone == null) { p.Add($"{el}: no stop zone tagged \"LightViolation\" below it"); continue; }
            if (zone.Layer != Layers.SignalZones || !HasTrigger(zone)) p.Add($"{el}: its stop zone must be a trigger on layer {Layers.SignalZones}");
            var front = zone.Find(Kerbside.Game.Traffic.LightViolation.FrontName);
            if (front == null) { p.Add($"{el}: its stop zone has no \"Front\""); continue; }
            // A car coming up to the stop line meets "Front" head on, and sees the zone along its probe ray.
            var heading = -front.Forward;
            // Puts the probe 12 m up the road from "Front" and 2 m above it. In the layout the
            // zone runs from "Front" to 5 m up the road, so its near side is about 7 m ahead of
            // the probe, well inside the 30 m ray.
            var carFront = front.Position - heading * 12 + Vector3.UnitY * 2;
            // The nearest hit must be this very zone. Another arm's zone in between would make a
            // car obey the wrong light, so that counts as a failure too.
            if (!PhysicsWorld.Of(scene).Raycast(carFront, heading, out var hit, 30, 1 << Layers.SignalZones) || hit.Node != zone)
                p.Add($"{el}: a car 12 m before the stop line does not see the stop zone with its light probe");
        }
    }

    private static void CheckWaypoints(List<string> p, Scene scene, City city)
    {
        var wpRoot = city.TrafficManager.Find("waypoints");
        if (wpRoot == null) { p.Add("traffic: the traffic manager's node has no child \"waypoints\""); return; }
        var nodes = wpRoot.Children.ToList();
        foreach (var n in nodes)
            if (n.Layer != Layers.Waypoints || n.GetBehaviour<Collider>() == null) p.Add($"waypoint {n.Name}: needs a collider of its own on layer {Layers.Waypoints}");
        // Reachable casts its ray on these two layers only. A wall on another layer would go
        // unseen, and waypoints behind it would pass as reachable.
        foreach (var b in scene.FindAllWithTag(Tags.BlockCollider))
            if (b.Layer is not (Layers.Waypoints or Layers.Blocks)) p.Add($"block wall {b.Parent?.Name}: on layer {b.Layer}, not {Layers.Waypoints} or {Layers.Blocks}");
        // The list is shared with the earlier checks, so a problem found anywhere in the scene
        // skips the route trial, not just one found here.
        if (p.Count > 0) return;

        var world = PhysicsWorld.Of(scene);
        var g = city.Layout.Graph;
        // Serves as the set of known waypoints: Picks drops a node that is not a direct child of
        // "waypoints".
        var index = nodes.Select((n, i) => (n, i)).ToDictionary(x => x.n, x => x.i);
        var found = new List<Collider>();
        const int wpMask = 1 << Layers.Waypoints, reachMask = (1 << Layers.Waypoints) | (1 << Layers.Blocks);

        bool Reachable(SceneNode s, SceneNode o)
        {
            // Only the first thing hit counts. A block wall means no way through; another
            // waypoint, or nothing within 1000 m, means the way is open.
            var d = Vector3.Normalize(o.Position - s.Position);
            return !(world.Raycast(s.Position, d, out var hit, 1000, reachMask) && hit.Node.Tag == Tags.BlockCollider);
        }
        List<SceneNode> Picks(SceneNode c, Vector3 car, Vector3 fwd)
        {
            // Gathers the waypoints a car at this spot could choose after reaching c: within the
            // scan radius of c, ahead of the car, not behind a wall and at least MinStep from c.
            world.OverlapSphere(c.Position, TrafficReach.ScanRadius, found, wpMask);
            var r = new List<SceneNode>();
            foreach (var col in found)
            {
                var o = col.Node;
                if (o == c || !index.ContainsKey(o)) continue;
                if (Vector3.Dot(o.Position - car, fwd) <= 0) continue;
                if (!Reachable(c, o)) continue;
                if (Vector3.Distance(c.Position, o.Position) < TrafficReach.MinStep) continue;
                // The car must be strictly nearer to c than to the candidate, which rules out
                // waypoints it would reach before c.
                if (!(Vector3.Distance(car, c.Position) < Vector3.Distance(car, o.Position))) continue;
                r.Add(o);
            }
            return r;
        }

        var byName = nodes.ToDictionary(n => n.Name);
        // A street is tried both ways, since a car arriving at B from A has other waypoints ahead
        // of it than one arriving at A from B.
        foreach (var e in g.Edges)
            foreach (var (from, to) in new[] { (e.A, e.B), (e.B, e.A) })
            {
                if (!byName.TryGetValue(g.Nodes[to].Name, out var c) || !byName.TryGetValue(g.Nodes[from].Name, out var prev))
                {
                    p.Add($"waypoint {g.Nodes[to].Name} or {g.Nodes[from].Name}: missing from the scene");
                    continue;
                }
                var fwd = Vector3.Normalize(c.Position - prev.Position);
                var right = Vector3.Cross(Vector3.UnitY, fwd);
                // Stands the car 8 m short of the waypoint in the right-hand lane. For travel
                // along +Z the cross product gives +X as the right.
                var car = c.Position - fwd * 8 + right * city.RightLaneDist;
                var picks = Picks(c, car, fwd);
                if (picks.Count == 0) p.Add($"waypoint {c.Name}: a car arriving from {prev.Name} finds no onward waypoint in the scene");
                // Picks are compared by name with the road graph's neighbours, so a waypoint seen
                // across a block without a wall in between is reported as a wrong choice.
                var nb = g.Neighbours(g.IndexOf(c.Name)).Select(k => g.Nodes[k].Name).ToHashSet();
                foreach (var o in picks.Where(o => !nb.Contains(o.Name)))
                    p.Add($"waypoint {c.Name}: a car arriving from {prev.Name} may pick {o.Name} in the scene, which is not down a street from it");
            }
    }
}
