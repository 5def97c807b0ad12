using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Game.Traffic;

namespace Kerbside.Game.Content.Traffic;

/// <summary>
/// Puts the junction controllers on the signal heads the city left dark, the red-light watch on
/// their stop zones, and the barrier behaviour on the depot's boom.
/// </summary>
public static class SignalFitting
{
    /// <summary>What a lit lamp adds over its colour, so it reads from down the street.</summary>
    public static readonly Color RedGlow = new(0.9f, 0.12f, 0.05f, 1f);
    public static readonly Color YellowGlow = new(0.85f, 0.55f, 0.02f, 1f);
    public static readonly Color GreenGlow = new(0.05f, 0.8f, 0.3f, 1f);

    /// <summary>Fits every head and zone of <paramref name="city"/>; call before the scene's first frame.</summary>
    public static void Fit(City city)
    {
        foreach (var h in city.SignalHeads)
        {
            Glow(h.RedLamp, RedGlow);
            Glow(h.YellowLamp, YellowGlow);
            Glow(h.GreenLamp, GreenGlow);
            if (h.Head.GetBehaviour<TrafficLightsEU>() == null)
                h.Head.AddBehaviour(new TrafficLightsEU { crossway_direction = (Crossway_Direction)h.CrosswayDirection });
            if (h.StopZone.GetBehaviour<LightViolation>() == null) h.StopZone.AddBehaviour<LightViolation>();
        }
        var arm = city.BoomBarrier.Arm;
        if (arm.GetBehaviour<AutoBarrier>() == null) arm.AddBehaviour(new AutoBarrier { pivot = city.BoomBarrier.Pivot });
    }

    /// <summary>The glow stays off until the controller lights the lamp.</summary>
    public static void Glow(Material lamp, Color glow)
    {
        lamp.EmissionColor = glow;
        lamp.DisableKeyword(Material.EmissionKeyword);
    }
}
