/*
 * Checks the town map embedded in the game. Both tests read one layout, parsed and laid out on
 * first use and then shared, so a test must not change it.
 */
using Kerbside.Game.Content;

namespace Kerbside.Game.Tests.City;

public class CityLayoutTests
{
    private static readonly Lazy<CityLayout> Shipped = new(() => CityLayout.From(CityMap.LoadEmbedded()));

    [Fact]
    public void The_shipped_map_passes_every_layout_check()
    {
        var problems = CityChecks.CheckLayout(Shipped.Value);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// For a town 1200 m each way, the block areas must sum to more than 0.9 × 1,440,000 − 20,808 −
    /// 1 = 1,275,191.
    /// </summary>
    [Fact]
    public void The_shipped_town_is_about_a_kilometre_and_a_fifth_across_with_blocks_and_curves()
    {
        var g = Shipped.Value.Graph;
        float w = g.Nodes.Max(n => n.P.X) - g.Nodes.Min(n => n.P.X);
        float h = g.Nodes.Max(n => n.P.Y) - g.Nodes.Min(n => n.P.Y);
        Assert.InRange(w, 1100, 1300);
        Assert.InRange(h, 1100, 1300);
        Assert.Contains(g.Nodes, n => n.Kind == RoadGraph.NodeKind.Bend);
        // Blocks tile the inside of the ring road: their areas add up to the town less its streets.
        Assert.True(g.Blocks.Sum(b => b.Area) > 0.9f * w * h - 4 * 102 * 102 / 2f - 1, "blocks should cover the town");
    }
}
