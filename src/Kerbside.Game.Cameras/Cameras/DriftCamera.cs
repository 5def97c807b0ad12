using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Rendering;
using Kerbside.Game.Content;
using Kerbside.Game.Level;
using Kerbside.Game.Bus;

namespace Kerbside.Game.Cameras;

/// <summary>
/// Moves the level's main camera among six views on the bus's "CamRig". The exterior views ease
/// toward their node each physics step and look at "CamLookAtTarget"; the cab view sits on the
/// driver's head after every frame, bobbing at speed, and never reaches into a wall ahead of the
/// bus. An exterior view with something between it and the bus comes in along its boom. A hard knock
/// jolts whichever view is on for a moment.
/// </summary>
public sealed class DriftCamera : Behaviour, IBusCamera
{
    /// <summary>Easing rate of the exterior views, fraction per second.</summary>
    public float smoothing = 6f;
    public SceneNode? lookAtTarget, positionTarget, driverView, rearLowView, leftView, rightView, frontView;
    /// <summary>The previous camera update was in the cab view.</summary>
    public bool m_ShowingDriverView;
    /// <summary>Current view, 1..6 (0 until the first switch).</summary>
    public int activeCamIndex;
    public SceneNode? activeCam;
    /// <summary>Rest height of the driver's head.</summary>
    public float defaultCamY;
    public float maxBobY;
    /// <summary>1 rising, −1 sinking.</summary>
    public int bobDir = 1;
    public float targetUP;
    public float targetDown;
    public float bobSpeed;

    public const float ExteriorFov = 65f;
    public const float CabFov = 75f;

    /// <summary>Largest turn of a jolt at full strength, degrees.</summary>
    public float joltAngle = 2.5f;
    /// <summary>The cab view keeps this far from a wall ahead, metres (beyond the near clip plane).</summary>
    public float cabWallGap = 0.45f;

    private Camera? _camera;
    private float _joltUntil, _joltLength = 1f, _joltStrength;
    private Quaternion _joltApplied = Quaternion.Identity;
    private bool _joltOn;

    // What the cab view keeps out of: anything solid but the bus itself and people.
    private static readonly int CabWallMask = (1 << 0) | (1 << 8) | (1 << 12) | (1 << 16);
    /// <summary>The cab's wall probe starts this far behind the driver's head, inside the bus.</summary>
    private const float CabProbeBack = 1.5f;

    protected override void Awake() => _camera = GetBehaviour<Camera>();

    /// <summary>Takes the view nodes of the manager's bus and starts in the chase view.</summary>
    public void initCameraTargets()
    {
        var bus = IGameManager.ins?.bus;
        var rig = bus?.Node.Find(VehicleNodes.CamRig);
        if (rig == null)
        {
            Log.Warn("the bus has no 'CamRig'; the camera stays where it is");
            return;
        }
        lookAtTarget = rig.Find(VehicleNodes.CamLookAtTarget);
        positionTarget = rig.Find(VehicleNodes.CamPosition);
        driverView = rig.Find(VehicleNodes.CamDriverPosition);
        rearLowView = rig.Find(VehicleNodes.CamRearLowPosition);
        leftView = rig.Find(VehicleNodes.CamLeftPosition);
        rightView = rig.Find(VehicleNodes.CamRightPosition);
        frontView = rig.Find(VehicleNodes.CamFrontPosition);
        if (positionTarget != null) Node.Position = positionTarget.Position;
        defaultCamY = driverView?.LocalPosition.Y ?? 0f;
        maxBobY = defaultCamY + 0.015f;
        targetUP = maxBobY + Rng.Range(-0.01f, 0.01f);
        bobSpeed = 0.5f + Rng.Range(0f, 0.5f);
        switchCamera();
    }

    /// <summary>The camera button: the next view, 6 wrapping to 1.</summary>
    public void switchCamera()
    {
        activeCamIndex = activeCamIndex >= 6 ? 1 : activeCamIndex + 1;
        if (_camera != null) _camera.FieldOfView = activeCamIndex == 3 ? CabFov : ExteriorFov;
        activeCam = activeCamIndex switch
        {
            2 => rearLowView,
            3 => driverView,
            4 => leftView,
            5 => rightView,
            6 => frontView,
            _ => positionTarget,
        };
        CabView.Of(Scene).show(activeCamIndex);
    }

    /// <summary>The police-crash sequence places the camera itself.</summary>
    private static bool heldBySequence(IGameManager? gm)
    {
        if (gm == null) return false;
        if (gm.gameState == GameState.PoliceCrashAnimation) return true;
        if (gm.failReason != 3) return false;
        return gm.gameState == GameState.LevelFailed
            || (gm.gameState == GameState.Paused && gm.previousState == GameState.LevelFailed);
    }

    protected override void FixedUpdate()
    {
        if (activeCamIndex == 3 || activeCam == null || heldBySequence(IGameManager.ins)) return;
        if (m_ShowingDriverView)
        {
            // Leaving the cab never glides through the bus.
            Node.Position = activeCam.Position;
            m_ShowingDriverView = false;
        }
        else
        {
            float f = Math.Clamp(Time.FixedDeltaTime * smoothing, 0f, 1f);
            Node.Position = Vector3.Lerp(Node.Position, activeCam.Position, f);
        }
        if (lookAtTarget != null)
        {
            pullInAlongBoom(lookAtTarget.Position);
            Node.LookAt(lookAtTarget.Position);
            _joltOn = false;
        }
    }

    /// <summary>The exterior views keep this far in front of what stands between them and the bus, metres.</summary>
    public float boomGap = 0.5f;
    /// <summary>The view was pulled in along its boom this step (something stood between it and the bus).</summary>
    public bool boomPulledIn;

    /// <summary>
    /// An exterior view with a house, a tree or a post between it and the bus comes in along the line to
    /// the bus until nothing is in the way (and it is not inside anything); it eases back out once clear.
    /// </summary>
    private void pullInAlongBoom(Vector3 target)
    {
        boomPulledIn = false;
        var bus = IGameManager.ins?.bus;
        if (bus == null || Node.Scene == null) return;
        var world = PhysicsWorld.Of(Node.Scene);
        var busBody = bus.GetBehaviour<PhysicsBody>();
        var boom = Node.Position - target;
        float length = boom.Length();
        if (length < 1e-3f) return;
        var dir = boom / length;
        float reach = length;
        if (world.Raycast(target, dir, out var hit, length + boomGap, CabWallMask, hitTriggers: false, ignoreBody: busBody))
            reach = MathF.Min(reach, hit.Distance - boomGap);
        // A grazing wall or a post beside the line: step in until the lens is clear of everything.
        for (int k = 0; k < 12 && reach > MinBoom && world.CheckSphere(target + dir * reach, LensRadius, CabWallMask, hitTriggers: false); k++)
            reach -= 0.5f;
        reach = MathF.Max(reach, MinBoom);
        if (reach >= length - 1e-4f) return;
        Node.Position = target + dir * reach;
        boomPulledIn = true;
    }

    /// <summary>The shortest boom: never closer to the look-at point than this, metres.</summary>
    private const float MinBoom = 1.5f;
    /// <summary>The lens and its near plane, as a ball that must not be inside anything, metres.</summary>
    private const float LensRadius = 0.25f;

    protected override void LateUpdate()
    {
        // A jolt is laid over the view each frame; the last one comes off first.
        if (_joltOn) Node.Rotation = Quaternion.Normalize(Node.Rotation * Quaternion.Inverse(_joltApplied));
        _joltOn = false;
        if (heldBySequence(IGameManager.ins)) return;
        if (activeCamIndex == 3 && driverView != null)
        {
            m_ShowingDriverView = true;
            if (!reducedMotion()) headBob(Time.DeltaTime);
            Node.SetPositionAndRotation(driverView.Position, driverView.Rotation);
            keepOutOfWalls();
        }
        applyJolt();
    }

    /// <summary>A knock: the view shakes for <paramref name="seconds"/>, harder for a <paramref name="strength"/> up to 1.</summary>
    public void jolt(float strength, float seconds)
    {
        if (reducedMotion()) return;
        float now = Time.Time;
        float left = now < _joltUntil ? _joltStrength * (_joltUntil - now) / _joltLength : 0f;
        _joltStrength = Math.Clamp(MathF.Max(strength, left), 0f, 1f);
        _joltLength = MathF.Max(0.05f, seconds);
        _joltUntil = now + _joltLength;
    }

    private bool _reduced;
    private float _reducedReadAt = float.NegativeInfinity;

    // "ReducedMotion": no head bob and no shake. Read twice a second; a broken value warns only then.
    private bool reducedMotion()
    {
        if (Time.UnscaledTime - _reducedReadAt < 0.5f) return _reduced;
        _reducedReadAt = Time.UnscaledTime;
        return _reduced = AccessPrefs.On(Loop.Prefs, AccessPrefs.ReducedMotion);
    }

    /// <summary>True while a jolt shakes the view.</summary>
    public bool jolting => Time.Time < _joltUntil;

    private void applyJolt()
    {
        float now = Time.Time;
        if (now >= _joltUntil || _joltStrength <= 0) return;
        // Dies away over its time; two unrelated wobbles so it reads as a knock, not a sway.
        float amp = joltAngle * Euler.Deg2Rad * _joltStrength * (_joltUntil - now) / _joltLength;
        float pitch = MathF.Sin(now * 2 * MathF.PI * 13f) * amp;
        float roll = MathF.Sin(now * 2 * MathF.PI * 9f + 1f) * amp * 0.6f;
        _joltApplied = Quaternion.CreateFromYawPitchRoll(0, pitch, roll);
        Node.Rotation = Quaternion.Normalize(Node.Rotation * _joltApplied);
        _joltOn = true;
    }

    /// <summary>
    /// Pulls the cab view back along its line of sight when a wall stands closer than the near
    /// plane: pressed against a house the bus's nose may sink in a little, and the view would show
    /// the inside of the wall.
    /// </summary>
    private void keepOutOfWalls()
    {
        var bus = IGameManager.ins?.bus;
        if (bus == null || Node.Scene == null) return;
        var head = Node.Position;
        var from = head - bus.Node.Forward * CabProbeBack;
        var to = head + Node.Forward * cabWallGap;
        var line = to - from;
        float length = line.Length();
        if (length < 1e-4f) return;
        var dir = line / length;
        var world = PhysicsWorld.Of(Node.Scene);
        if (world.Raycast(from, dir, out var hit, length, CabWallMask, hitTriggers: false, ignoreBody: bus.GetBehaviour<PhysicsBody>()))
            Node.Position = from + dir * MathF.Max(0f, hit.Distance - cabWallGap);
        // A post or a trunk pressed in beside the head: back into the bus until the lens is clear of it.
        for (int k = 0; k < 6 && world.CheckSphere(Node.Position, LensRadius * 0.5f, CabWallMask, hitTriggers: false); k++)
            Node.Position -= bus.Node.Forward * 0.25f;
    }

    private void headBob(float dt)
    {
        var head = driverView!;
        var p = head.LocalPosition;
        var bus = IGameManager.ins?.bus;
        float slow = bus != null && bus.speedDisplay == bus.mph ? 18.63f : 30f;
        if (bus == null || !(bus.currentSpeed > slow))
        {
            p.Y += (defaultCamY - p.Y) * Math.Clamp(dt, 0f, 1f);
            head.LocalPosition = p;
            bobSpeed = 0.5f + Rng.Range(0f, 0.5f);
            return;
        }
        float f = Math.Clamp(dt * bobSpeed, 0f, 1f);
        if (bobDir == 1)
        {
            p.Y += (targetUP - p.Y) * f;
            if (p.Y >= targetUP - 0.005f)
            {
                targetDown = defaultCamY + Rng.Range(-0.03f, 0.01f);
                bobSpeed = 1f + Rng.Range(0f, 1f);
                bobDir = -1;
            }
        }
        else
        {
            p.Y += (targetDown - p.Y) * f;
            if (p.Y <= targetDown + 0.005f)
            {
                targetUP = maxBobY + Rng.Range(-0.01f, 0.01f);
                bobSpeed = 1f + Rng.Range(0f, 1f);
                bobDir = 1;
            }
        }
        head.LocalPosition = p;
    }
}
