using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Game.Content;
using Kerbside.Game.Level;

namespace Kerbside.Game.Bus;

/// <summary>
/// The rear section of an articulated bus, towed at the joint: its front stays on the front section's
/// joint and its axle follows the joint's path like a trailer's, so it swings into curves. It spins
/// its own wheels and lights its lamps with the front section's brake, signal and reverse state.
/// </summary>
public sealed class ArticulatedJoint : Behaviour
{
    /// <summary>The rear section's lamps, built by its builder and lit with the front's.</summary>
    public const string BrakeLampL = "BrakeLampL", BrakeLampR = "BrakeLampR", BrakeLampL2 = "BrakeLampL2", BrakeLampR2 = "BrakeLampR2";
    public const string SignalLampL = "SignalLampL", SignalLampR = "SignalLampR", SignalLampL2 = "SignalLampL2", SignalLampR2 = "SignalLampR2";
    public const string ReverseLampL = "ReverseLampL", ReverseLampR = "ReverseLampR";

    /// <summary>The front section's joint node this section hangs on.</summary>
    public SceneNode? joint;
    /// <summary>Distance from the joint back to this section's axle.</summary>
    public float axleDistance = 5f;
    public float wheelRadius = 0.48f;
    /// <summary>The visual wheels, turned about their x axis as the section rolls.</summary>
    public SceneNode[] wheels = [];
    /// <summary>The bus's physics layer: the two sections never push each other at the joint.</summary>
    public int busLayer = -1;
    /// <summary>How far the joint folds either way, degrees: at the stop the sections turn as one.</summary>
    public float foldLimit = 50f;

    /// <summary>The fold now, degrees: positive with the rear section swung to the front's right.</summary>
    public float foldAngle { get; private set; }

    private Vector3 _axle;
    private float _spin;
    private SceneNode? _frontBrake, _frontSignals, _frontLeft, _frontRight;
    private SceneNode? _brakeL, _brakeR, _brakeL2, _brakeR2, _signalL, _signalR, _signalL2, _signalR2, _reverseL, _reverseR;

    protected override void Start()
    {
        if (joint == null)
        {
            foreach (var a in Scene.FindObjectsOfType<ArticulatedBus>())
                if (a.rearBody == Node) joint = a.rearBodyPosition;
        }
        if (joint == null) return;
        if (busLayer >= 0) PhysicsWorld.Of(Scene).IgnoreLayerCollision(busLayer, busLayer);
        _axle = joint.Position - joint.Forward * axleDistance;
        var front = joint.Root;
        var lights = front.GetBehaviour<WheelDrive>()?.lightsRoot;
        _frontBrake = lights?.Find(VehicleNodes.BrakeLights);
        _frontSignals = lights?.Find(VehicleNodes.SignalLights);
        _frontLeft = _frontSignals?.Find(VehicleNodes.Left);
        _frontRight = _frontSignals?.Find(VehicleNodes.Right);
        _brakeL = Node.Find(BrakeLampL); _brakeR = Node.Find(BrakeLampR);
        _brakeL2 = Node.Find(BrakeLampL2); _brakeR2 = Node.Find(BrakeLampR2);
        _signalL = Node.Find(SignalLampL); _signalR = Node.Find(SignalLampR);
        _signalL2 = Node.Find(SignalLampL2); _signalR2 = Node.Find(SignalLampR2);
        _reverseL = Node.Find(ReverseLampL); _reverseR = Node.Find(ReverseLampR);
        follow();
    }

    protected override void FixedUpdate() => follow();

    protected override void LateUpdate()
    {
        follow();
        bool brake = _frontBrake is { ActiveSelf: true };
        bool signals = _frontSignals is { ActiveSelf: true };
        bool left = signals && _frontLeft is { ActiveSelf: true };
        bool right = signals && _frontRight is { ActiveSelf: true };
        bool reverse = InputManager.ins?.gear == -1 && IGameManager.ins?.bus != null;
        set(_brakeL, brake); set(_brakeR, brake); set(_brakeL2, brake); set(_brakeR2, brake);
        set(_signalL, left); set(_signalL2, left); set(_signalR, right); set(_signalR2, right);
        set(_reverseL, reverse); set(_reverseR, reverse);
    }

    private static void set(SceneNode? lamp, bool on)
    {
        if (lamp != null && lamp.ActiveSelf != on) lamp.SetActive(on);
    }

    private void follow()
    {
        if (joint == null || joint.IsDestroyed) return;
        var hitch = joint.Position;
        var up = joint.Up;
        // The axle is dragged along the line to the joint, keeping its distance.
        var toHitch = hitch - _axle;
        toHitch -= up * Vector3.Dot(toHitch, up);
        if (toHitch.LengthSquared() < 1e-6f) toHitch = joint.Forward;
        var dir = Vector3.Normalize(toHitch);
        // The joint stops at its limit: pushed back beyond it (reversing into a fold) the rear
        // section swings with the front instead of folding through it.
        var forward = joint.Forward;
        forward -= up * Vector3.Dot(forward, up);
        if (forward.LengthSquared() > 1e-8f)
        {
            forward = Vector3.Normalize(forward);
            float fold = MathF.Atan2(Vector3.Dot(Vector3.Cross(forward, dir), up), Vector3.Dot(forward, dir)) * Euler.Rad2Deg;
            float limited = Math.Clamp(fold, -foldLimit, foldLimit);
            if (limited != fold) dir = Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(up, limited * Euler.Deg2Rad));
            foldAngle = -limited;
        }
        var axle = hitch - dir * axleDistance;
        float rolled = Vector3.Dot(axle - _axle, dir);
        _axle = axle;
        Node.Rotation = Euler.LookRotation(dir, up);
        Node.Position = hitch;

        _spin += rolled / wheelRadius;
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, _spin);
        for (int i = 0; i < wheels.Length; i++) wheels[i].LocalRotation = spin;
    }
}
