using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Rendering;

namespace Kerbside.Game.Content.Buses;

/// <summary>The bus's rigid body, its colliders tagged "PlayerBus" and its suspension wheels.</summary>
internal static class BusPhysics
{
    /// <summary>Adds the body, colliders and wheels; returns the visual wheel template of each wheel, by index.</summary>
    public static Prefab[] Attach(SceneNode root, BusModel m)
    {
        // Behind the middle of the wheelbase: the engine sits at the back.
        var centreOfMass = new Vector3(0, m.CentreOfMassY, m.RearAxleZ + (m.FrontAxleZ - m.RearAxleZ) * (1 - m.RearAxleShare));
        root.AddBehaviour(new PhysicsBody { Mass = m.Mass, CenterOfMass = centreOfMass });

        var colliders = new SceneNode("Colliders", root);
        float bottom = m.SkirtBottom + 0.05f, top = m.Height;
        float mid = (m.FrontAxleZ + m.RearAxleZ) / 2;
        float front = m.Length / 2, rear = -m.Length / 2;
        addBox(colliders, Kerbside.Game.Traffic.LightViolation.BodyFrontName, new Vector3(0, (bottom + top) / 2, (mid + front) / 2), new Vector3(m.Width, top - bottom, front - mid));
        addBox(colliders, "bodyRear", new Vector3(0, (bottom + top) / 2, (rear + mid) / 2), new Vector3(m.Width, top - bottom, mid - rear));

        // The axles share the weight by the centre of mass between them.
        float rearShare = (m.FrontAxleZ - centreOfMass.Z) / (m.FrontAxleZ - m.RearAxleZ);
        var tyre = wheelPrefab("Wheel", m.WheelRadius);
        var wheels = new SceneNode("Wheels", root);
        var shapes = new List<Prefab>();
        // Front wheels first: wheels 0 and 1 are the bus's left and right reference points. The
        // driven rear axle has twin tyres on each side, each a wheel of its own.
        const float twinGap = 0.34f;
        foreach (var (name, x, z, rearAxle) in new[]
        {
            ("FrontLeft", -m.TrackFront / 2, m.FrontAxleZ, false),
            ("FrontRight", m.TrackFront / 2, m.FrontAxleZ, false),
            ("RearLeftOuter", -m.TrackRear / 2 - twinGap / 2, m.RearAxleZ, true),
            ("RearLeftInner", -m.TrackRear / 2 + twinGap / 2, m.RearAxleZ, true),
            ("RearRightInner", m.TrackRear / 2 - twinGap / 2, m.RearAxleZ, true),
            ("RearRightOuter", m.TrackRear / 2 + twinGap / 2, m.RearAxleZ, true),
        })
        {
            // The node marks the top of the travel: at rest the wheel hangs half of it lower.
            var w = new SceneNode(name, wheels) { LocalPosition = new Vector3(x, m.WheelRadius + Travel * (1 - Target), z) };
            float sprung = rearAxle ? m.Mass * rearShare / 4 : m.Mass * (1 - rearShare) / 2;
            float k = sprung * RideOmega * RideOmega;
            w.AddBehaviour(new SuspensionWheel
            {
                radius = m.WheelRadius,
                // Spin inertia of about 15 kg·m² a front tyre and 20 each rear tyre.
                mass = 2 * (rearAxle ? 20f : 15f) / (m.WheelRadius * m.WheelRadius),
                suspensionDistance = Travel,
                targetPosition = Target,
                spring = k,
                damper = 2 * DampingRatio * MathF.Sqrt(k * sprung),
                antiRoll = k * 0.8f,
                layerMask = StandsOn,
                // The tyre feels a kerb's edge and rides up it.
                profileSamples = 9,
                forwardFriction = new WheelFrictionCurve(0.12f, 0.8f, 0.5f, 0.6f, m.TyreGrip),
            });
            shapes.Add(tyre);
        }
        return shapes.ToArray();
    }

    /// <summary>The level's physics layer of the player's bus.</summary>
    public const int PlayerBusLayer = Layers.PlayerBus;

    /// <summary>The wheels stand on the ground, roads and lots, anything unlayered and solid buildings,
    /// never on trigger zones or on the bus itself.</summary>
    private const int StandsOn = (1 << Layers.Default) | (1 << Layers.Ground) | (1 << Layers.Buildings);

    private const float Travel = 0.2f;
    private const float Target = 0.5f;
    /// <summary>Ride frequency of 1.2 Hz, in rad/s.</summary>
    private const float RideOmega = 2 * MathF.PI * 1.2f;
    private const float DampingRatio = 0.5f;

    private static void addBox(SceneNode parent, string name, Vector3 centre, Vector3 size)
    {
        var n = new SceneNode(name, parent) { Tag = BusBuilder.PlayerBusTag, Layer = PlayerBusLayer, LocalPosition = centre };
        n.AddBehaviour(new BoxCollider { Size = size });
    }

    private static readonly Dictionary<(string, float), Prefab> WheelPrefabs = new();

    private static Prefab wheelPrefab(string name, float radius)
    {
        // Scenes are built side by side in the game tests.
        lock (WheelPrefabs)
        {
            if (WheelPrefabs.TryGetValue((name, radius), out var p)) return p;
            var mesh = BusMeshes.Wheel(radius, twin: false, new Color(0.78f, 0.79f, 0.8f));
            var material = new Material(Color.White, name);
            p = new Prefab(name, () =>
            {
                var n = new SceneNode(name);
                BusBuilder.addRenderer(n, mesh, material);
                return n;
            });
            WheelPrefabs[(name, radius)] = p;
            return p;
        }
    }
}
