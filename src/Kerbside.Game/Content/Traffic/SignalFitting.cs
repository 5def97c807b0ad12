using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Game.Traffic;

namespace Kerbside.Game.Content.Traffic;

/// <summary>
/// Puts the junction controllers on the signal heads the city left dark, the red-light watch on
/// their stop zones, and the barrier behaviour on the depot's boom. Each kerb head gets a twin on a
/// mast over its lanes; at the map's US junctions a US-style head hangs there instead, and at its
/// out-of-order junctions every head blinks yellow.
/// </summary>
public static class SignalFitting
{
    /// <summary>What a lit lamp adds over its colour, so it reads from down the street.</summary>
    public static readonly Color RedGlow = new(0.9f, 0.12f, 0.05f, 1f);
    public static readonly Color YellowGlow = new(0.85f, 0.55f, 0.02f, 1f);
    public static readonly Color GreenGlow = new(0.05f, 0.8f, 0.3f, 1f);
    public const string UsHeadPrefix = "TrafficLightUS_";

    /// <summary>Fits every head and zone of <paramref name="city"/>; call before the scene's first frame.</summary>
    public static void Fit(City city)
    {
        CheckMap(city.Layout);
        var map = city.Layout.Map;
        var us = new HashSet<string>(map.signalStyles.us);
        var broken = new HashSet<string>(map.signalStyles.outOfOrder);
        float reach = map.road.HalfCarriageway / 2 + 0.45f;

        foreach (var h in city.SignalHeads)
        {
            Glow(h.RedLamp, RedGlow);
            Glow(h.YellowLamp, YellowGlow);
            Glow(h.GreenLamp, GreenGlow);
            bool overhead = !us.Contains(h.Junction);
            if (overhead) AddOverhead(h, reach);
            else AddUsHead(h, reach, broken.Contains(h.Junction));
            if (h.Head.GetBehaviour<TrafficLightsEU>() == null)
                h.Head.AddBehaviour(new TrafficLightsEU
                {
                    crossway_direction = (Crossway_Direction)h.CrosswayDirection,
                    traffic_light_type_single = !overhead,
                    traffic_light_out_of_order_mode = broken.Contains(h.Junction),
                });
            if (h.StopZone.GetBehaviour<LightViolation>() == null) h.StopZone.AddBehaviour<LightViolation>();
        }
        var arm = city.BoomBarrier.Arm;
        if (arm.GetBehaviour<AutoBarrier>() == null) arm.AddBehaviour(new AutoBarrier { pivot = city.BoomBarrier.Pivot });
        TrafficZones.Build(city);
    }

    /// <summary>Refuses signal styles and zones the map cannot have, naming the element.</summary>
    public static void CheckMap(CityLayout layout)
    {
        var signalled = new HashSet<string>(layout.Map.signals);
        foreach (var (names, element) in new[] { (layout.Map.signalStyles.us, "signalStyles.us"), (layout.Map.signalStyles.outOfOrder, "signalStyles.outOfOrder") })
            foreach (var n in names)
                if (!signalled.Contains(n)) throw new MapFormatException($"{element}: '{n}' is not one of the junctions with signals");
        TrafficZones.Places(layout);
    }

    /// <summary>The glow stays off until a controller lights the lamp.</summary>
    public static void Glow(Material lamp, Color glow)
    {
        lamp.EmissionColor = glow;
        lamp.DisableKeyword(Material.EmissionKeyword);
    }

    /// <summary>The twin head over the lanes: the kerb head's mesh grows a mast, and the second set of lights hangs there.</summary>
    private static void AddOverhead(City.SignalHead h, float reach)
    {
        var r = h.Head.GetBehaviour<MeshRenderer>();
        if (r == null) return;
        r.Mesh = SignalMeshes.EuDouble(reach);
        var first = new[] { h.Red, h.Yellow, h.Green };
        string[] names = { TrafficLightsEU.RedLightName2, TrafficLightsEU.YellowLightName2, TrafficLightsEU.GreenLightName2 };
        for (int i = 0; i < 3; i++)
        {
            if (h.Head.Find(names[i]) != null) continue;
            var node = h.Head.Scene!.CreateNode(names[i], h.Head);
            node.LocalPosition = new Vector3(reach, SignalMeshes.OverheadRise + SignalMeshes.LampHeights[i], SignalMeshes.LightForward);
            CopyLight(first[i], node);
        }
    }

    /// <summary>A US-style head over the lanes on its own mast, lamps only, in step with the kerb head of its direction.</summary>
    private static void AddUsHead(City.SignalHead h, float reach, bool outOfOrder)
    {
        var scene = h.Head.Scene!;
        var parent = h.Head.Parent ?? h.Head;
        var node = scene.CreateNode(UsHeadPrefix + h.Head.Name["TrafficLight_".Length..], parent);
        node.Position = h.Head.Position + Vector3.Transform(new Vector3(reach, SignalMeshes.OverheadRise, 0), h.Head.Rotation);
        node.Rotation = h.Head.Rotation;
        var r = node.AddBehaviour<MeshRenderer>();
        r.Mesh = SignalMeshes.UsHead(reach);
        r.CastShadows = false;
        var kerb = h.Head.GetBehaviour<MeshRenderer>()?.SharedMaterials;
        var housing = kerb is { Count: > 1 } ? kerb[0] : new Material(Color.White, "SignalHousing");
        var visor = kerb is { Count: > 1 } ? kerb[1] : housing;
        Material Lamp(string name, Color glow)
        {
            var m = new Material(new Color(0.2f, 0.2f, 0.2f), "LampUS" + name) { Unlit = true };
            Glow(m, glow);
            return m;
        }
        // Six slots: the green lamp in 3, red in 4, yellow in 5.
        r.Materials = new[] { housing, visor, housing, Lamp("Green", GreenGlow), Lamp("Red", RedGlow), Lamp("Yellow", YellowGlow) };
        var first = new[] { h.Red, h.Yellow, h.Green };
        string[] names = { TrafficLightsEU.RedLightName1, TrafficLightsEU.YellowLightName1, TrafficLightsEU.GreenLightName1 };
        for (int i = 0; i < 3; i++)
        {
            var ln = scene.CreateNode(names[i], node);
            ln.LocalPosition = new Vector3(0, SignalMeshes.LampHeights[i], SignalMeshes.LightForward);
            CopyLight(first[i], ln);
        }
        node.AddBehaviour(new TrafficLightsUS
        {
            crossway_direction = (Crossway_Direction)h.CrosswayDirection,
            traffic_light_out_of_order_mode = outOfOrder,
        });
    }

    private static void CopyLight(Light like, SceneNode node)
    {
        var light = node.AddBehaviour<Light>();
        light.Type = like.Type;
        light.Color = like.Color;
        light.Intensity = like.Intensity;
        light.Range = like.Range;
        light.Shadows = like.Shadows;
        light.Enabled = false;
    }
}
