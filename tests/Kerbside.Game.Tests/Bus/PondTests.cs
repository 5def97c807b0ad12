using System.Numerics;
using Kerbside.Engine.Input;
using Kerbside.Engine.Physics;
using Kerbside.Game.Bus;
using Kerbside.Game.Content;
using Kerbside.Game.Level;
using Kerbside.Game.Tests.Level;

namespace Kerbside.Game.Tests.Bus;

/// <summary>The park's pond: water the bus cannot drive into.</summary>
public class PondTests
{
    [Fact]
    public void The_pond_s_edge_stops_the_bus_before_the_water_and_the_hint_names_it()
    {
        using var run = new LevelRun(p => p.SetFloat(PrefsKeys.Fuel("CityBus"), 1f));
        run.Running();
        var edges = run.Scene.FindObjectsOfType<BoxCollider>().Where(c => c.Node.Name == CityBuilder.PondEdgeName).ToList();
        Assert.NotEmpty(edges);
        // One pond: the stones nearest the first one's ring.
        var first = edges[0].Node.Position;
        var ring = edges.Where(e => Vector3.Distance(e.Node.Position, first) < 50f).ToList();
        var centre = ring.Aggregate(Vector3.Zero, (a, e) => a + e.Node.Position) / ring.Count;
        var bus = run.Bus();
        // Across the grass from the pond's near side, straight at the water.
        bus.Node.Position = centre with { Y = 0.3f } + new Vector3(0, 0, -22f);
        bus.Node.Rotation = Quaternion.Identity;
        run.Frames(2);
        float nearest = float.MaxValue;
        run.Until(() =>
        {
            if (bus.currentSpeed < 15f) run.Hold(Key.W); else run.Let(Key.W);
            nearest = MathF.Min(nearest, centre.Z - (bus.Node.Position.Z + 6f));
            return bus.GetBehaviour<BlockedHint>()!.shownHint != null;
        }, 20f);
        run.Let(Key.W);
        // The nose stayed outside the edge stones (12 m from the middle across the short way).
        Assert.True(nearest > 11.5f, $"the bus's nose came within {nearest:F1} m of the pond's middle");
        Assert.StartsWith("The pond's edge blocks the bus.", run.Manager.feedbackText);
    }
}
