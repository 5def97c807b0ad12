using System.Numerics;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Game.Level;
using Kerbside.Game.Dashboard;
using Kerbside.Game.Traffic;

namespace Kerbside.Game.Content.Aircraft;

/// <summary>
/// Builds the aircraft that cross the level's sky. The root faces +Z and carries the airframe with
/// its navigation lights, the engine sound (a loop placed in the world, fading out over a long
/// distance) and the <see cref="AIAirplane"/> that flies it. Children: "Beacon" (the red
/// anti-collision lamps, flashing) and, on the propeller plane, "Propeller" (turning).
/// </summary>
public static class AircraftBuilder
{
    public const string AirlinerName = "Airliner";
    public const string LightPlaneName = "LightPlane";
    public const string BeaconName = "Beacon";
    public const string PropellerName = "Propeller";

    private static readonly Material BeaconLamp = new(new Color(1f, 0.15f, 0.1f), "AircraftBeacon") { Unlit = true };
    private static readonly Material StrobeLamp = new(new Color(1f, 1f, 1f), "AircraftStrobe") { Unlit = true };

    /// <summary>A twin-jet airliner: heard from about 1.5 km away, at full strength within 120 m.</summary>
    public static SceneNode Airliner()
    {
        var root = Body(AirlinerName, AircraftMeshes.Airliner);
        root.AddBehaviour(new SoundSource
        {
            Clip = AircraftSounds.Jet, Group = (int)SoundKind.Traffic, Looping = true, PlayOnAwake = true, Volume = 0.55f,
            SpatialBlend = 1f, MinDistance = 120f, MaxDistance = 1500f, Rolloff = SoundRolloff.Linear,
        });
        root.AddBehaviour(new AIAirplane());
        Beacon(root, BeaconLamp, new Vector3(0, 2.1f, 2f), 0.5f, 0f);
        Beacon(root, BeaconLamp, new Vector3(0, -2.1f, -2f), 0.5f, 0.6f);
        Beacon(root, StrobeLamp, AircraftMeshes.AirlinerLeftTip + new Vector3(0, 0, -0.8f), 0.6f, 0.3f);
        Beacon(root, StrobeLamp, AircraftMeshes.AirlinerRightTip + new Vector3(0, 0, -0.8f), 0.6f, 0.3f);
        return root;
    }

    /// <summary>A small propeller plane: a buzz heard from about 800 m, at full strength within 40 m.</summary>
    public static SceneNode LightPlane()
    {
        var root = Body(LightPlaneName, AircraftMeshes.LightPlane);
        root.AddBehaviour(new SoundSource
        {
            Clip = AircraftSounds.Propeller, Group = (int)SoundKind.Traffic, Looping = true, PlayOnAwake = true, Volume = 0.5f,
            SpatialBlend = 1f, MinDistance = 40f, MaxDistance = 800f, Rolloff = SoundRolloff.Linear,
        });
        root.AddBehaviour(new AIAirplane());
        var prop = new SceneNode(PropellerName, root) { LocalPosition = new Vector3(0, 0, 3.65f) };
        var pr = prop.AddBehaviour<MeshRenderer>();
        pr.Mesh = AircraftMeshes.Propeller;
        pr.Material = AircraftMeshes.Airframe;
        pr.CastShadows = false;
        // 2,400 rpm.
        prop.AddBehaviour(new Spinning { angularSpeed = new Vector3(0, 0, 14400f) });
        Beacon(root, BeaconLamp, new Vector3(0, 1.65f, -4.2f), 0.22f, 0f);
        return root;
    }

    private static SceneNode Body(string name, Mesh mesh)
    {
        var root = new SceneNode(name);
        var r = root.AddBehaviour<MeshRenderer>();
        r.Mesh = mesh;
        r.Materials = [AircraftMeshes.Airframe, AircraftMeshes.NavLights];
        // High in the sky its shadow would fall far off the streets in view.
        r.CastShadows = false;
        return root;
    }

    private static void Beacon(SceneNode root, Material lamp, Vector3 at, float radius, float phase)
    {
        var node = new SceneNode(BeaconName, root) { LocalPosition = at, LocalScale = new Vector3(radius) };
        var r = node.AddBehaviour<MeshRenderer>();
        r.Mesh = AircraftMeshes.Beacon;
        r.Material = lamp;
        r.CastShadows = false;
        node.AddBehaviour(new AircraftBeacon { lamp = r, phase = phase });
    }
}
