using System.Numerics;
using Kerbside.Engine.Core;

namespace Kerbside.Engine.Physics;

/// <summary>
/// A ray-cast wheel on a child node of a <see cref="PhysicsBody"/>'s node. The node marks the top of the
/// suspension travel (plus <see cref="center"/>); the wheel hangs up to <see cref="suspensionDistance"/>
/// below it. Each physics sub-step it pushes the body up with its spring and damper and grips the ground
/// with its friction curves; the game sets <see cref="motorTorque"/>, <see cref="brakeTorque"/> and
/// <see cref="steerAngle"/> and reads <see cref="rpm"/>, <see cref="isGrounded"/> and the ground hit.
/// </summary>
public sealed class SuspensionWheel : Behaviour
{
    /// <summary>Tyre radius, metres.</summary>
    public float radius = 0.5f;
    /// <summary>Wheel mass, kg; its spin inertia is mass × radius² / 2.</summary>
    public float mass = 20f;
    /// <summary>Suspension travel, metres.</summary>
    public float suspensionDistance = 0.3f;
    /// <summary>Offset of the top of the travel from the node, in the node's frame.</summary>
    public Vector3 center;
    /// <summary>Spring rate, N/m.</summary>
    public float spring = 35000f;
    /// <summary>Damper rate, N·s/m.</summary>
    public float damper = 4500f;
    /// <summary>Rest position as a fraction of the travel: 0 fully extended, 1 fully compressed.</summary>
    public float targetPosition = 0.5f;
    /// <summary>Anti-roll stiffness against the wheel on the other side of the same axle, N/m (0: none).</summary>
    public float antiRoll;
    /// <summary>Resistance to spinning, N·m per rad/s.</summary>
    public float wheelDampingRate = 0.25f;
    /// <summary>Rolling resistance coefficient (force / load).</summary>
    public float rollingResistance = 0.008f;
    public WheelFrictionCurve forwardFriction = new(0.12f, 0.8f, 0.5f, 0.6f);
    public WheelFrictionCurve sidewaysFriction = new(0.12f, 0.8f, 0.5f, 0.65f);
    /// <summary>Drive torque on the axle, N·m, signed (negative drives backwards).</summary>
    public float motorTorque;
    /// <summary>Brake torque, N·m, never negative.</summary>
    public float brakeTorque;
    /// <summary>Steer angle about the node's up axis, degrees; positive turns right.</summary>
    public float steerAngle;
    /// <summary>
    /// Rays cast along the tyre to find the ground (1: one ray under the axle). With more, spread ahead of and behind
    /// the axle, the round tyre rides up a step such as a kerb as it meets the edge instead of dropping onto it.
    /// </summary>
    public int profileSamples = 1;
    /// <summary>Layers the wheel stands on.</summary>
    public int layerMask = LayerMask.Everything;

    // State of the last sub-step, read by the game.
    internal float Omega, SpinAngle, Compression, Load, ForwardSlip, SidewaysSlip;
    internal bool Grounded;
    internal Vector3 HitPoint, HitNormal, HitForward, HitSide;
    internal Collider? HitCollider;

    // Solver scratch.
    internal PhysicsWorld? World;
    internal PhysicsBody? Body;
    internal Vector3 LocalHardpoint, LocalUp, LocalForward;
    internal float SprungMass, Lx, Ly, AccX, AccY, AccBrake, GammaX, GammaY, KX, KY, BrakeLimit;
    internal bool Held;
    internal Vector3 R, RelGround;
    internal SuspensionWheel? AxleMate;
    internal PhysicsBody? GroundBody;

    /// <summary>Axle speed, revolutions per minute.</summary>
    public float rpm => Omega * 60f / (2f * MathF.PI);

    public bool isGrounded => Grounded;

    /// <summary>How far the spring is pressed, metres (0 fully extended, <see cref="suspensionDistance"/> fully pressed).</summary>
    public float compression => Grounded ? Compression : 0f;

    /// <summary>The spring's share of the body's weight, kg.</summary>
    public float sprungMass => SprungMass;

    /// <summary>Axle spin, rad/s.</summary>
    public float angularVelocity => Omega;

    /// <summary>The body this wheel works on (null until one is found above it).</summary>
    public PhysicsBody? attachedBody => Body;

    public bool GetGroundHit(out WheelHit hit)
    {
        if (!Grounded || HitCollider == null || HitCollider.World == null)
        {
            hit = default;
            return false;
        }
        hit = new WheelHit(HitPoint, HitNormal, HitForward, HitSide, Load, ForwardSlip, SidewaysSlip, HitCollider);
        return true;
    }

    /// <summary>Where the visual wheel goes: down the travel by the current compression, steered and spun.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var rot = Node.Rotation;
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var top = Node.Position + Vector3.Transform(center, rot);
        float droop = suspensionDistance - (Grounded ? Compression : 0f);
        position = top - up * droop;
        rotation = rot
            * Quaternion.CreateFromAxisAngle(Vector3.UnitY, steerAngle * (MathF.PI / 180f))
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, SpinAngle);
    }

    /// <summary>
    /// Sub-steps for all the wheels of this body: <paramref name="stepsBelow"/> while the body is slower than
    /// <paramref name="speedThreshold"/> m/s, <paramref name="stepsAbove"/> when faster.
    /// </summary>
    public void ConfigureVehicleSubsteps(float speedThreshold, int stepsBelow, int stepsAbove)
    {
        var b = Body ?? Node.GetBehaviourInParent<PhysicsBody>();
        if (b == null) return;
        b.SubstepThreshold = speedThreshold;
        b.SubstepsBelow = Math.Clamp(stepsBelow, 1, 16);
        b.SubstepsAbove = Math.Clamp(stepsAbove, 1, 16);
    }

    protected internal override void OnEnable() => PhysicsWorld.Of(Scene).AddWheel(this);

    protected internal override void OnDisable() => World?.RemoveWheel(this);

    public override string ToString() => $"SuspensionWheel({Node?.Name})";
}
