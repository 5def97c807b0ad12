using System.Numerics;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Rendering;
using Kerbside.Game.Level;
using Kerbside.Game.Traffic;
using Kerbside.Game.Traffic.TrafficCars;

namespace Kerbside.Game.Content.Traffic;

/// <summary>
/// Builds one car of a <see cref="CarModel"/>. The root stands on the road facing +Z and is tagged
/// "AICar" on the vehicles' layer; it carries the body mesh, a kinematic body with its box collider,
/// the crash responder <see cref="AICarManager"/> with its sound source and, for the city traffic,
/// the driver <see cref="AIMove_2"/>. Children: "FrontPos" (where the sensors start), "Wheels" (four
/// spinning wheels and their <see cref="WheelAnimator_2"/>), "SoundFx" (the horn and
/// <see cref="AICarSoundFx"/>) and, on police cars, "DriverSpawn" and "PlayerSpawn" for the crash scene.
/// </summary>
public static class CarBuilder
{
    public const string CarTag = Tags.AICar;
    public const string DriverSpawnName = VehicleNodes.DriverSpawn;
    public const string PlayerSpawnName = VehicleNodes.PlayerSpawn;
    public const float Mass = 1300f;
    /// <summary>
    /// "FrontPos" sits this far below the road: the sensors are raised 2 m from it, which puts them at
    /// bonnet height, where they meet the other cars' bodies.
    /// </summary>
    public const float SensorDrop = 0.8f;
    /// <summary>Cars farther than this from the camera are not drawn: a few pixels in the fog by then.</summary>
    public const float DrawDistance = 300f;

    /// <summary>
    /// A car of the model. <paramref name="paint"/> picks one of the model's colours (out of range:
    /// drawn at random); <paramref name="driver"/> false leaves out the traffic driver and the wheel
    /// spinner, for cars that something else moves.
    /// </summary>
    public static SceneNode Build(CarModel m, int paint = -1, bool driver = true)
    {
        if (paint < 0 || paint >= m.Paints.Length) paint = Rng.Range(0, m.Paints.Length);
        var root = new SceneNode(m.Name) { Tag = CarTag, Layer = Layers.Vehicles };

        var renderer = root.AddBehaviour<MeshRenderer>();
        renderer.Mesh = CarMeshes.Body(m);
        var brake = CarMeshes.BrakeLampsOf(m);
        renderer.Materials = [CarMeshes.Paint(m.Paints[paint]), CarMeshes.Details, brake, CarMeshes.Beacons];
        renderer.DrawDistance = DrawDistance;
        renderer.FarMesh = CarMeshes.FarBody(m);
        renderer.FarDistance = CarMeshes.FarBodyDistance;

        root.AddBehaviour(new PhysicsBody { Mass = Mass, IsKinematic = true, UseGravity = false });
        root.AddBehaviour(new BoxCollider { Center = new Vector3(0, (m.Height + 0.1f) / 2, 0), Size = new Vector3(m.Width, m.Height - 0.1f, m.Length) });

        new SceneNode(AIMove_2.FrontPosName, root) { LocalPosition = new Vector3(0, -SensorDrop, m.Length / 2) };

        var wheelsNode = new SceneNode("Wheels", root);
        var wheels = new List<SceneNode>();
        var wheelMesh = CarMeshes.Wheel(m.WheelRadius);
        var farWheel = CarMeshes.FarWheel(m.WheelRadius);
        float wx = m.Width / 2 - 0.14f, wz = m.Wheelbase / 2;
        foreach (var (name, x, z) in new[] { ("WheelFL", -wx, wz), ("WheelFR", wx, wz), ("WheelRL", -wx, -wz), ("WheelRR", wx, -wz) })
        {
            var w = new SceneNode(name, wheelsNode) { LocalPosition = new Vector3(x, m.WheelRadius, z) };
            var wr = w.AddBehaviour<MeshRenderer>();
            wr.Mesh = wheelMesh;
            wr.FarMesh = farWheel;
            wr.FarDistance = CarMeshes.FarWheelDistance;
            wr.Material = CarMeshes.Tyres;
            // The body's patch covers the wheels too.
            wr.CastShadows = false;
            wr.DrawDistance = DrawDistance / 2;
            wheels.Add(w);
        }

        root.AddBehaviour(new SoundSource { Group = (int)SoundKind.Traffic, SpatialBlend = 1f, MinDistance = 8f, MaxDistance = 160f });
        root.AddBehaviour(new AICarManager
        {
            isPolice = m.Kind == CarKind.Police,
            isAmbulance = m.Kind == CarKind.Ambulance,
            isFireTruck = m.Kind == CarKind.FireTruck,
            showEmissionAnimation = m.IsSpecial,
            ambientSound = SirenOf(m.Kind),
            crashResponseSound = m.IsSpecial ? SirenOf(m.Kind) : CarSounds.CrashResponse,
        });

        var fx = new SceneNode("SoundFx", root) { LocalPosition = new Vector3(0, 0.8f, m.Length / 2 - 0.5f) };
        fx.AddBehaviour(new SoundSource { Group = (int)SoundKind.Traffic, Clip = HornOf(m.Kind), SpatialBlend = 1f, MinDistance = 4f, MaxDistance = 70f });
        fx.AddBehaviour(new AICarSoundFx { brakeMaterial = brake });

        if (m.Kind == CarKind.Police)
        {
            // The officer steps out on the driver's side; the camera watches from in front, to that side.
            var officer = new SceneNode(DriverSpawnName, root) { LocalPosition = new Vector3(-m.Width / 2 - 0.7f, 0, 0.4f) };
            officer.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2);
            var view = new SceneNode(PlayerSpawnName, root) { LocalPosition = new Vector3(-6.5f, 2.4f, 6.5f) };
            view.LocalRotation = Euler.LookRotation(Vector3.Normalize(new Vector3(-1.2f, 0.9f, 0.2f) - view.LocalPosition), Vector3.UnitY);
        }

        if (driver)
        {
            root.AddBehaviour(new AIMove_2 { speed = m.CruiseSpeed });
            wheelsNode.AddBehaviour(new WheelAnimator_2 { wheels = wheels.ToArray() });
        }
        return root;
    }

    public static AudioClip? SirenOf(CarKind kind) => kind switch
    {
        CarKind.Police => CarSounds.PoliceSiren,
        CarKind.Ambulance => CarSounds.AmbulanceSiren,
        CarKind.FireTruck => CarSounds.FireSiren,
        _ => null,
    };

    public static AudioClip HornOf(CarKind kind) => kind switch
    {
        CarKind.Van or CarKind.Ambulance or CarKind.Pickup => CarSounds.VanHorn,
        CarKind.FireTruck => CarSounds.TruckHorn,
        _ => CarSounds.CarHorn,
    };
}
