using System.Numerics;
using Jitter2.Dynamics;
using Kerbside.Engine.Core;

namespace Kerbside.Engine.Physics;

/// <summary>
/// A rigid body on a node. Dynamic bodies are moved by the simulation, which writes their pose back to
/// the node after each step; kinematic bodies follow their node (move the node, the body follows and
/// pushes dynamic bodies on the way). Velocities are in world space, angular velocity in rad/s.
/// </summary>
public sealed class PhysicsBody : Behaviour
{
    private float _mass = 1f, _drag, _angularDrag = 0.05f;
    private bool _isKinematic, _useGravity = true, _freezeRotation, _autoCenterOfMass = true;
    private Vector3 _centerOfMass, _velocity, _angularVelocity;
    private float _friction = 0.5f, _restitution;

    internal RigidBody? J;
    internal PhysicsWorld? World;
    internal readonly List<Collider> Colliders = new();
    internal readonly List<SuspensionWheel> Wheels = new();
    internal float SubstepThreshold = 5f;
    internal int SubstepsBelow = 4, SubstepsAbove = 2;
    internal bool WheelsDirty = true;
    internal int BodySlot = -1;
    internal int SeenVersion = -1;
    internal Vector3 PendingForce, PendingTorque, PendingAcceleration;
    /// <summary>Velocity going into the last step: what a contact that began in it reports.</summary>
    internal Vector3 PreStepVelocity;

    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), "mass must be positive");
            _mass = value;
            World?.UpdateMass(this);
        }
    }

    /// <summary>Kinematic bodies follow their node and are not moved by forces or contacts.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            World?.UpdateMotionType(this);
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; World?.UpdateMotionType(this); }
    }

    /// <summary>Linear drag, 1/s: the velocity loses drag × dt of itself each step.</summary>
    public float Drag { get => _drag; set => _drag = MathF.Max(0, value); }
    public float AngularDrag { get => _angularDrag; set => _angularDrag = MathF.Max(0, value); }

    /// <summary>Surface friction; a touching pair uses the larger of the two.</summary>
    public float Friction
    {
        get => _friction;
        set { _friction = MathF.Max(0, value); if (J != null) J.Friction = _friction; }
    }

    public float Restitution
    {
        get => _restitution;
        set { _restitution = Math.Clamp(value, 0, 1); if (J != null) J.Restitution = _restitution; }
    }

    /// <summary>Keeps the body from turning (contacts and torques only move it).</summary>
    public bool FreezeRotation
    {
        get => _freezeRotation;
        set { _freezeRotation = value; if (J != null) J.AllowedMotion = value ? MotionAxes.Linear : MotionAxes.All; }
    }

    /// <summary>Centre of mass in the node's frame; found from the colliders until set.</summary>
    public Vector3 CenterOfMass
    {
        get => _centerOfMass;
        set
        {
            _centerOfMass = value;
            _autoCenterOfMass = false;
            World?.RebuildBody(this);
        }
    }

    internal bool AutoCenterOfMass => _autoCenterOfMass;
    internal void SetComputedCenterOfMass(Vector3 c) => _centerOfMass = c;

    /// <summary>Goes back to the centre of mass found from the colliders.</summary>
    public void ResetCenterOfMass()
    {
        _autoCenterOfMass = true;
        World?.RebuildBody(this);
    }

    public Vector3 WorldCenterOfMass => J != null ? J.Position.ToN() : Node.Position + Vector3.Transform(_centerOfMass, Node.Rotation);

    public Vector3 Velocity
    {
        get => J != null ? J.Velocity.ToN() : _velocity;
        set
        {
            _velocity = value;
            if (J != null && J.MotionType == MotionType.Dynamic) J.Velocity = value.ToJ();
        }
    }

    public Vector3 AngularVelocity
    {
        get => J != null ? J.AngularVelocity.ToN() : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (J != null && J.MotionType == MotionType.Dynamic) J.AngularVelocity = value.ToJ();
        }
    }

    /// <summary>The body's pose as last simulated (the node's pose before the first step).</summary>
    public Vector3 Position => J != null ? J.Position.ToN() - Vector3.Transform(_centerOfMass, J.Orientation.ToN()) : Node.Position;
    public Quaternion Rotation => J != null ? J.Orientation.ToN() : Node.Rotation;

    public bool IsSleeping => J != null && !J.IsActive;

    /// <summary>World velocity of a world point carried by the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    /// <summary>Adds a force at the centre of mass; forces act over the next step.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: PendingForce += force; break;
            case ForceMode.Acceleration: PendingAcceleration += force; break;
            case ForceMode.Impulse: ApplyImpulse(force); break;
            case ForceMode.VelocityChange: ApplyImpulse(force * _mass); break;
        }
    }

    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (mode == ForceMode.Impulse) { ApplyImpulse(force, worldPoint); return; }
        if (mode == ForceMode.VelocityChange) { ApplyImpulse(force * _mass, worldPoint); return; }
        var f = mode == ForceMode.Acceleration ? force * _mass : force;
        PendingForce += f;
        PendingTorque += Vector3.Cross(worldPoint - WorldCenterOfMass, f);
    }

    /// <summary>Adds a torque (N·m, world axes) acting over the next step.</summary>
    public void AddTorque(Vector3 torque) => PendingTorque += torque;

    /// <summary>Changes the velocity at once by impulse / mass.</summary>
    public void ApplyImpulse(Vector3 impulse)
    {
        if (J != null && J.MotionType == MotionType.Dynamic) { var j = impulse.ToJ(); J.ApplyImpulse(j); }
        else if (J == null) _velocity += impulse / _mass;
    }

    /// <summary>An impulse at a world point: changes the velocity and the spin at once.</summary>
    public void ApplyImpulse(Vector3 impulse, Vector3 worldPoint)
    {
        if (J != null && J.MotionType == MotionType.Dynamic)
        {
            var j = impulse.ToJ(); var p = worldPoint.ToJ();
            J.ApplyImpulse(j, p);
        }
        else if (J == null) _velocity += impulse / _mass;
    }

    public void Sleep()
    {
        if (J != null) J.SetActivationState(false);
    }

    public void WakeUp()
    {
        if (J != null) J.SetActivationState(true);
    }

    protected internal override void OnEnable() => PhysicsWorld.Of(Scene).AddBody(this);

    protected internal override void OnDisable() => World?.RemoveBody(this);

    internal void ClearPending()
    {
        PendingForce = PendingTorque = PendingAcceleration = Vector3.Zero;
    }

    internal Vector3 StoredVelocity => _velocity;
    internal Vector3 StoredAngularVelocity => _angularVelocity;

    internal void RememberVelocities()
    {
        if (J == null) return;
        _velocity = J.Velocity.ToN();
        _angularVelocity = J.AngularVelocity.ToN();
    }

    public override string ToString() => $"PhysicsBody({Node?.Name})";
}
