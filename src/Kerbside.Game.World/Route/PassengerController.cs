using System.Numerics;
using Kerbside.Engine.Animation;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;

namespace Kerbside.Game.Route;

/// <summary>
/// A person placed in a scene who stands or strolls, turning back every one to three minutes.
/// Scene controls and animation events call its operations; no game rule does.
/// </summary>
public sealed class PassengerController : Behaviour
{
    /// <summary>Driven by the float "Speed": 0 stands, 0.5 idles about, 1 walks.</summary>
    public AnimationDriver? anim;
    /// <summary>The node with the person's collider and body.</summary>
    public SceneNode? rigidBodyTransform;
    public bool startWalking;
    public float turnTime;

    protected override void Start()
    {
        turnTime = Time.Time + Rng.Range(60f, 180f);
        setSpeed(startWalking ? 1f : Rng.Chance(0.5f) ? 0.5f : 0f);
    }

    protected override void Update()
    {
        if (!startWalking || Time.Time <= turnTime) return;
        Node.Rotation = Quaternion.Normalize(Node.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
        turnTime = Time.Time + Rng.Range(60f, 180f);
        setSpeed(1f);
    }

    public void Walk() => setSpeed(1f);

    public void Idle() => setSpeed(0f);

    /// <summary>Swings round towards <paramref name="target"/> and walks.</summary>
    public void walkToTarget(SceneNode target)
    {
        var p = Node.Position;
        var dir = Vector3.Normalize(new Vector3(target.Position.X - p.X, p.Y, target.Position.Z - p.Z));
        var forward = slerp(Node.Forward, dir, Math.Clamp(30f * Time.DeltaTime, 0f, 1f));
        face(forward);
        setSpeed(1f);
    }

    /// <summary>After leaving a bus: turns off to one side, far along the node's right axis, and walks on.</summary>
    public void walkAfterUnload()
    {
        float side = Rng.Chance(0.5f) ? -1f : 1f;
        var offset = Node.Right * (1000f * side);
        var dir = Vector3.Normalize(new Vector3(offset.X, Node.Position.Y, offset.Z));
        var forward = rotateTowards(Node.Forward, dir, 180f * Time.DeltaTime);
        face(forward);
        setSpeed(1f);
        startWalking = true;
    }

    /// <summary>Lets the body fall free with its collider off.</summary>
    public void sleep() => setBody(colliderOn: false, kinematic: false);

    public void wake() => setBody(colliderOn: true, kinematic: true);

    private void setBody(bool colliderOn, bool kinematic)
    {
        if (rigidBodyTransform == null) return;
        var collider = rigidBodyTransform.GetBehaviour<Collider>();
        if (collider != null) collider.Enabled = colliderOn;
        var body = rigidBodyTransform.GetBehaviour<PhysicsBody>();
        if (body != null) body.IsKinematic = kinematic;
    }

    private void face(Vector3 forward)
    {
        if (forward.LengthSquared() < 1e-10f) return;
        var look = Euler.LookRotation(forward, Vector3.UnitY);
        Node.Rotation = Euler.FromEuler(0, Euler.ToEuler(look).Y, 0);
    }

    private void setSpeed(float value) => anim?.SetFloat("Speed", value);

    private static Vector3 slerp(Vector3 from, Vector3 to, float t)
    {
        float angle = angleBetween(from, to);
        return angle < 1e-5f ? to : rotateTowards(from, to, angle * t * 180f / MathF.PI);
    }

    /// <summary>Turns <paramref name="from"/> towards <paramref name="to"/> by at most <paramref name="maxDegrees"/>.</summary>
    private static Vector3 rotateTowards(Vector3 from, Vector3 to, float maxDegrees)
    {
        if (from.LengthSquared() < 1e-10f || to.LengthSquared() < 1e-10f) return to;
        var a = Vector3.Normalize(from);
        var b = Vector3.Normalize(to);
        float angle = angleBetween(a, b);
        float step = maxDegrees * MathF.PI / 180f;
        if (angle <= step || angle < 1e-5f) return b;
        var axis = Vector3.Cross(a, b);
        if (axis.LengthSquared() < 1e-10f) axis = Vector3.UnitY;
        return Vector3.Transform(a, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), step));
    }

    private static float angleBetween(Vector3 a, Vector3 b)
    {
        float d = Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b));
        return MathF.Acos(Math.Clamp(d, -1f, 1f));
    }
}
