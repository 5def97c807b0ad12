using System.Numerics;
using Kerbside.Engine.Animation;
using Kerbside.Engine.Core;

namespace Kerbside.Game.Traffic;

/// <summary>
/// Poses a low-poly person from its animation driver: after every driver has taken this frame's
/// parameters it reads the state and its phase, works out the joint angles of idling, walking,
/// texting, waving or falling, eases from the previous pose, and turns the limb nodes.
/// </summary>
public sealed class PersonFigure : Behaviour
{
    public AnimationDriver? animator;
    /// <summary>Holds the whole figure; bobs and, when a person falls, tips over. The node above it is moved by the game.</summary>
    public SceneNode? rig;
    /// <summary>The upper body: leans, and carries the arms.</summary>
    public SceneNode? pelvis;
    public SceneNode? armL, forearmL, armR, forearmR;
    public SceneNode? legL, shinL, legR, shinR;
    /// <summary>Shown while texting.</summary>
    public SceneNode? phone;

    private Vector3 _rigRest;
    /// <summary>Where in their cycles this person's idle and texting start, so a crowd does not breathe as one.</summary>
    private float _offset;
    private Vector3 _lastLocal;
    /// <summary>How fast the person moves over the ground (in its parent's frame, so riders in a moving bus stand still), smoothed.</summary>
    public float groundSpeed;

    /// <summary>Ground speed of one walk cycle at the normal stride rate.</summary>
    public const float StrideSpeed = 1.6f;

    /// <summary>Joint angles in degrees (pitch about X, yaw about Y, roll about Z) and the rig's lift in metres.</summary>
    public struct Pose
    {
        public Vector3 ArmL, ForearmL, ArmR, ForearmR;
        public float HipL, HipR, KneeL, KneeR;
        public float Lean, Bob, Fall;
        public bool Phone;

        public static Pose Lerp(in Pose a, in Pose b, float t) => new()
        {
            ArmL = Vector3.Lerp(a.ArmL, b.ArmL, t),
            ForearmL = Vector3.Lerp(a.ForearmL, b.ForearmL, t),
            ArmR = Vector3.Lerp(a.ArmR, b.ArmR, t),
            ForearmR = Vector3.Lerp(a.ForearmR, b.ForearmR, t),
            HipL = float.Lerp(a.HipL, b.HipL, t),
            HipR = float.Lerp(a.HipR, b.HipR, t),
            KneeL = float.Lerp(a.KneeL, b.KneeL, t),
            KneeR = float.Lerp(a.KneeR, b.KneeR, t),
            Lean = float.Lerp(a.Lean, b.Lean, t),
            Bob = float.Lerp(a.Bob, b.Bob, t),
            Fall = float.Lerp(a.Fall, b.Fall, t),
            Phone = t < 0.5f ? a.Phone : b.Phone,
        };
    }

    /// <summary>The pose last applied.</summary>
    public Pose current;

    protected override void Start()
    {
        animator ??= GetBehaviour<AnimationDriver>();
        _rigRest = rig?.LocalPosition ?? Vector3.Zero;
        // Taken from where the person first stands, not from the random draws the game's rules share.
        var p = Node.Position;
        float h = MathF.Sin(p.X * 12.9898f + p.Z * 78.233f + p.Y * 37.719f) * 43758.547f;
        _offset = h - MathF.Floor(h);
        _lastLocal = Node.LocalPosition;
        LateUpdate();
    }

    protected override void LateUpdate()
    {
        var a = animator;
        if (a == null) return;
        pace(a);
        var pose = PoseOf(a.State, shifted(a.State, a.Phase));
        if (a.Blend < 1f && a.PreviousState.Length > 0)
        {
            float t = a.Blend * a.Blend * (3f - 2f * a.Blend);
            pose = Pose.Lerp(PoseOf(a.PreviousState, shifted(a.PreviousState, a.PreviousPhase)), pose, t);
        }
        apply(pose);
    }

    /// <summary>The stride keeps up with the ground: a passenger hurrying aboard steps quicker than one strolling.</summary>
    private void pace(AnimationDriver a)
    {
        float dt = Time.DeltaTime;
        var local = Node.LocalPosition;
        if (dt > 0f)
        {
            var d = local - _lastLocal;
            float v = new Vector2(d.X, d.Z).Length() / dt;
            groundSpeed += (v - groundSpeed) * Math.Clamp(dt * 8f, 0f, 1f);
        }
        _lastLocal = local;
        a.Speed = a.State == AnimationDriver.Walk && groundSpeed > 0.2f ? Math.Clamp(groundSpeed / StrideSpeed, 0.7f, 2.2f) : 1f;
    }

    private float shifted(string state, float phase)
    {
        if (state != AnimationDriver.Idle && state != AnimationDriver.Text) return phase;
        float q = phase + _offset;
        return q - MathF.Floor(q);
    }

    /// <summary>The pose of a state at a phase of its cycle (0..1).</summary>
    public static Pose PoseOf(string state, float phase)
    {
        float t = phase * MathF.Tau;
        return state switch
        {
            AnimationDriver.Walk => walkPose(t),
            AnimationDriver.Text => textPose(t),
            AnimationDriver.Wave => wavePose(t),
            AnimationDriver.Dead => deadPose(phase),
            _ => standPose(t),
        };
    }

    private static Pose walkPose(float t)
    {
        float s = MathF.Sin(t), c = MathF.Cos(t);
        return new Pose
        {
            // A leg swings forward at negative pitch; its knee bends while it swings through.
            HipL = -28f * s,
            HipR = 28f * s,
            KneeL = 5f + 45f * MathF.Max(0f, c),
            KneeR = 5f + 45f * MathF.Max(0f, -c),
            ArmL = new Vector3(24f * s, 0f, -5f),
            ArmR = new Vector3(-24f * s, 0f, 5f),
            ForearmL = new Vector3(-18f + 8f * s, 0f, 0f),
            ForearmR = new Vector3(-18f - 8f * s, 0f, 0f),
            Lean = 4f,
            Bob = 0.025f * (MathF.Abs(c) - 0.5f),
        };
    }

    private static Pose textPose(float t)
    {
        // Both hands up in front of the chest, thumbs busy, head and shoulders bent over the phone.
        float tap = MathF.Sin(t * 3f);
        return new Pose
        {
            ArmL = new Vector3(-30f, 22f, -8f),
            ArmR = new Vector3(-30f, -22f, 8f),
            ForearmL = new Vector3(-88f + 2f * tap, 0f, 0f),
            ForearmR = new Vector3(-88f - 2f * tap, 0f, 0f),
            HipL = -2f,
            HipR = 2f,
            KneeL = 3f,
            KneeR = 3f,
            Lean = 7f,
            Phone = true,
        };
    }

    private static Pose wavePose(float t)
    {
        // The right arm up high, the forearm swinging from side to side twice a cycle.
        float sway = MathF.Sin(t * 2f);
        return new Pose
        {
            ArmR = new Vector3(-10f, 0f, 145f),
            ForearmR = new Vector3(0f, 0f, 15f + 28f * sway),
            ArmL = new Vector3(2f, 0f, -6f),
            ForearmL = new Vector3(-10f, 0f, 0f),
            KneeL = 4f,
            KneeR = 2f,
            Lean = -2f,
        };
    }

    private static Pose deadPose(float phase)
    {
        float p = Math.Clamp(phase, 0f, 1f);
        float fall = p * p;
        return new Pose
        {
            ArmL = new Vector3(0f, 0f, -70f * fall),
            ArmR = new Vector3(0f, 0f, 70f * fall),
            KneeL = 20f * fall,
            KneeR = 8f * fall,
            Fall = fall,
        };
    }

    private static Pose standPose(float t)
    {
        // Standing: breathing, a slow sway of the arms and the weight.
        float b = MathF.Sin(t);
        return new Pose
        {
            ArmL = new Vector3(2f * b, 0f, -6f - 1.5f * b),
            ArmR = new Vector3(-2f * b, 0f, 6f + 1.5f * b),
            ForearmL = new Vector3(-10f, 0f, 0f),
            ForearmR = new Vector3(-10f, 0f, 0f),
            HipL = -2f,
            HipR = 3f,
            KneeL = 4f,
            KneeR = 1f,
            Lean = 1f + 0.6f * b,
            Bob = 0.004f * MathF.Sin(t * 2f),
        };
    }

    private void apply(in Pose pose)
    {
        current = pose;
        if (rig != null)
        {
            // A fallen person lies on its back, its body resting on the ground.
            rig.LocalPosition = _rigRest + new Vector3(0f, pose.Bob + 0.12f * pose.Fall, 0f);
            rig.LocalRotation = Euler.FromEuler(-90f * pose.Fall, 0f, 0f);
        }
        turn(pelvis, new Vector3(pose.Lean, 0f, 0f));
        turn(armL, pose.ArmL);
        turn(forearmL, pose.ForearmL);
        turn(armR, pose.ArmR);
        turn(forearmR, pose.ForearmR);
        turn(legL, new Vector3(pose.HipL, 0f, 0f));
        turn(shinL, new Vector3(pose.KneeL, 0f, 0f));
        turn(legR, new Vector3(pose.HipR, 0f, 0f));
        turn(shinR, new Vector3(pose.KneeR, 0f, 0f));
        if (phone != null && phone.ActiveSelf != pose.Phone) phone.SetActive(pose.Phone);
    }

    private static void turn(SceneNode? limb, Vector3 degrees)
    {
        if (limb != null) limb.LocalRotation = Euler.FromEuler(degrees);
    }
}
