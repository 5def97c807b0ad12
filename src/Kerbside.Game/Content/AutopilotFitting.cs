/*
 * Turns the town's street graph into the road network that a new autopilot node carries, or leaves
 * that network null when there is no town.
 */
using Kerbside.Engine.Core;
using Kerbside.Game.Bus;
using Kerbside.Game.Route;

namespace Kerbside.Game.Content;

/// <summary>Puts the autopilot into a level scene with the town's streets to plan on.</summary>
public static class AutopilotFitting
{
    public const string NodeName = "Autopilot";

    public static void Fit(Scene scene, City? town)
    {
        var node = scene.CreateNode(NodeName);
        node.AddBehaviour(new Autopilot { network = town == null ? null : NetworkOf(town) });
    }

    public static RoadNetwork NetworkOf(City town)
    {
        var g = town.Layout.Graph;
        var points = g.Nodes.Select(n => n.P).ToArray();
        // Row i holds the neighbours of points[i], so both arrays must keep the graph's node
        // order.
        var neighbours = Enumerable.Range(0, g.Nodes.Count).Select(i => g.Neighbours(i).ToArray()).ToArray();
        return new RoadNetwork(points, neighbours, town.RightLaneDist);
    }
}
