/*
 * Writes a text summary of the shipped town's layout to a file, to be read by eye. It asserts
 * nothing, so it fails only when a step throws. Totals come first, then a line for each block, the
 * waypoints offered to traffic at two sample places, the first twelve waypoints and the stops.
 */
using System.Numerics;
using Kerbside.Game.Content;
namespace Kerbside.Game.Tests.City;
public class DebugDump
{
    [Fact]
    public void Dump()
    {
        var l = CityLayout.From(CityMap.LoadEmbedded());
        var g = l.Graph;
        var sb = new System.Text.StringBuilder();
        sb.AppendLine($"nodes {g.Nodes.Count} edges {g.Edges.Count} junctions {g.Nodes.Count(n => n.Kind == RoadGraph.NodeKind.Junction)} bends {g.Nodes.Count(n => n.Kind == RoadGraph.NodeKind.Bend)} through {g.Nodes.Count(n => n.Kind == RoadGraph.NodeKind.Through)} signals {g.Nodes.Count(n => n.Signals)}");
        sb.AppendLine($"blocks {l.Blocks.Count} kinds {string.Join(",", l.Blocks.GroupBy(b => b.Kind).Select(x => x.Key + "=" + x.Count()))}");
        sb.AppendLine($"buildings {l.Buildings.Count} props {string.Join(",", l.Props.GroupBy(b => b.Kind).Select(x => x.Key + "=" + x.Count()))} signals {l.Signals.Count} walls {l.Blocks.Sum(b => b.Walls.Count)}");
        foreach (var b in l.Blocks) sb.AppendLine($"{b.Name} {b.Kind} area {b.Face.Area:F0} ring {string.Join(" ", b.Face.Ring.Select(n => g.Nodes[n].Name))} dt {b.Downtown:F2}");
        var (wps, walls) = CityChecks.TrafficData(l, 1);
        int a2 = wps.FindIndex(w => w.Name == "A2");
        // Candidates returns indices into wps, hence the lookup of names. The 6.5 offset changes
        // sign with the heading here and in the D4 query, so both points lie on the same side
        // relative to travel.
        var picks = TrafficReach.Candidates(wps, walls, a2, new Vector2(-588 - 6.5f, -477), new Vector2(0, -1));
        sb.AppendLine("A2 from A3: " + string.Join(",", picks.Select(i => wps[i].Name)));
        int d4 = wps.FindIndex(w => w.Name == "D4");
        picks = TrafficReach.Candidates(wps, walls, d4, new Vector2(-206 + 6.5f, -219), new Vector2(0, 1));
        sb.AppendLine("D4 from D3: " + string.Join(",", picks.Select(i => wps[i].Name)));
        foreach (var w in l.Waypoints.Take(12)) sb.AppendLine($"wp {w.Name} {w.P} yaw {w.Yaw}");
        foreach (var s in l.Stops) sb.AppendLine($"stop {s.Index} {s.Anchor} yaw {s.Yaw}");
        // The file is overwritten on each run, but WriteAllText doesn't create the directory,
        // which must already exist.
        File.WriteAllText("/tmp/citydbg/dump.txt", sb.ToString());
    }
}
