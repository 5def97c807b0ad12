/*
 * Builds the bus that the wheel tests drive: one body with a box hull and six wheel nodes as
 * children, so the wheels move with the chassis. Build must run first, since it fills in the node,
 * the body and both wheel lists; Drive then writes inputs to the wheels, and the speed and yaw
 * properties read the result back.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;

namespace Kerbside.Engine.Tests.Physics;

/// <summary>A 12 t city bus on six suspension wheels (two front, four rear in twin pairs), origin at road level.</summary>
internal sealed class TestBus
{
    public const float WheelRadius = 0.48f;
    public SceneNode Node = null!;
    public PhysicsBody Body = null!;
    public readonly List<SuspensionWheel> Front = new(), Rear = new();
    public IEnumerable<SuspensionWheel> All => Front.Concat(Rear);

    public static TestBus Build(Scene s, Vector3 at, float yawDegrees = 0)
    {
        var bus = new TestBus();
        var n = bus.Node = s.CreateNode("Bus");
        n.Position = at;
        n.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
        var hull = s.CreateNode("Hull", n);
        hull.AddBehaviour<BoxCollider>();
        var box = hull.GetBehaviour<BoxCollider>()!;
        box.Size = new Vector3(2.55f, 2.5f, 12f);
        box.Center = new Vector3(0, 1.8f, -0.3f);
        bus.Body = n.AddBehaviour<PhysicsBody>();
        bus.Body.Mass = 12000f;
        bus.Body.CenterOfMass = new Vector3(0, 1.2f, -0.39f);
        // Mounts sit at 0.58 m: half of the 0.2 m travel puts the wheel centre at 0.48 m, exactly
        // one radius above the road.
        foreach (var x in new[] { -1.05f, 1.05f }) bus.Front.Add(Wheel(s, n, "Front", new Vector3(x, 0.58f, 3.4f), 114000f, 15000f, 130f));
        foreach (var x in new[] { -1.1f, -0.7f, 0.7f, 1.1f }) bus.Rear.Add(Wheel(s, n, "Rear", new Vector3(x, 0.58f, -2.5f), 102000f, 13500f, 175f));
        return bus;
    }

    private static SuspensionWheel Wheel(Scene s, SceneNode bus, string name, Vector3 at, float spring, float damper, float mass)
    {
        // Side and offset make each name distinct, such as RearL0.7 beside RearL1.1.
        var node = s.CreateNode(name + (at.X < 0 ? "L" : "R") + MathF.Abs(at.X).ToString("0.0"), bus);
        node.LocalPosition = at;
        var w = node.AddBehaviour<SuspensionWheel>();
        w.radius = WheelRadius;
        w.suspensionDistance = 0.2f;
        w.targetPosition = 0.5f;
        w.spring = spring;
        w.damper = damper;
        w.mass = mass;
        w.antiRoll = 60000f;
        return w;
    }

    public float Speed => Body.Velocity.Length();
    public float ForwardSpeed => Vector3.Dot(Body.Velocity, Node.Forward);
    public float YawDegrees => MathF.Atan2(Node.Forward.X, Node.Forward.Z) * 180f / MathF.PI;

    /// <summary>
    /// Torque and brake are per rear wheel. An omitted argument resets its input to zero, so
    /// steering must be passed again on each call that should hold it.
    /// </summary>
    public void Drive(float rearTorque, float rearBrake = 0, float steer = 0)
    {
        foreach (var w in Rear) { w.motorTorque = rearTorque; w.brakeTorque = rearBrake; }
        foreach (var w in Front) { w.motorTorque = 0; w.steerAngle = steer; }
    }
}
