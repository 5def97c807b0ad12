using Kerbside.Game.Traffic;

namespace Kerbside.Game.Content.Traffic;

/// <summary>
/// The traffic's lanes of a town: every street of the road graph with the map's lanes each way, the
/// lanes ending at the junction boxes' stop lines and at the bends' tangent points, and the stop
/// lines of signalled junctions handed their signal heads.
/// </summary>
public static class LaneBuilder
{
    /// <summary>A straight-through node still gets a short joining path, so every lane has an end.</summary>
    public const float ThroughTrim = 1f;

    public static LaneNetwork Build(City city)
    {
        var net = Build(city.Layout);
        var g = city.Layout.Graph;
        foreach (var h in city.SignalHeads)
        {
            var signal = h.Head.GetBehaviour<TrafficLightsEU>();
            int node = g.IndexOf(h.Junction);
            if (signal == null || node < 0) continue;
            // "Front" looks out along the arm the head stops.
            net.AttachSignal(node, RoadGraph.HeadingOf(h.Front.EulerAngles.Y), signal);
        }
        return net;
    }

    public static LaneNetwork Build(CityLayout layout)
    {
        var g = layout.Graph;
        var road = layout.Map.road;
        var nodes = new LaneNetwork.StreetNode[g.Nodes.Count];
        for (int i = 0; i < nodes.Length; i++)
        {
            var n = g.Nodes[i];
            float trim = n.Kind == RoadGraph.NodeKind.Through ? ThroughTrim : g.Trim(i);
            nodes[i] = new LaneNetwork.StreetNode(n.P, trim, n.Kind == RoadGraph.NodeKind.Junction);
        }
        var streets = g.Edges.Select(e => new LaneNetwork.Street(e.A, e.B)).ToList();
        var offsets = Enumerable.Range(0, road.lanesEachWay).Select(k => road.centreGap / 2 + road.laneWidth * (k + 0.5f)).ToArray();
        return LaneNetwork.FromStreets(nodes, streets, offsets);
    }

    /// <summary>The graph node of a crossing's name, for route cars.</summary>
    public static int[] RouteNodes(CityLayout layout, IEnumerable<string> corners) =>
        corners.Select(c => layout.Graph.IndexOf(c)).Where(i => i >= 0).ToArray();

}
