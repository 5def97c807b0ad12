using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Game.Level;

namespace Kerbside.Game.Bus;

/// <summary>
/// How the ride feels to a standing passenger, from the bus's own motion each physics step: the
/// forward and sideways acceleration, the up-and-down jolt of a kerb strike, and how fast the
/// acceleration changes (jerk). <see cref="comfort"/> (0–100) falls while those pass their limits and
/// climbs back with smooth driving. The limits are explained in docs/comfort.md.
/// Sits on the level's craft node and follows whichever bus the manager drives.
/// </summary>
public sealed class RideComfort : Behaviour
{
    /// <summary>Horizontal acceleration a standing passenger takes without grabbing a rail, m/s².</summary>
    public float accelerationLimit = 1.5f;
    /// <summary>Rate of change of the acceleration a standing passenger takes without staggering, m/s³.</summary>
    public float jerkLimit = 1f;
    /// <summary>Vertical acceleration beyond which a bump is felt as a jolt, m/s².</summary>
    public float joltLimit = 3f;
    /// <summary>Comfort points lost per second for each limit's worth of excess acceleration.</summary>
    public float accelerationPenalty = 12f;
    public float jerkPenalty = 3f;
    public float joltPenalty = 20f;
    /// <summary>Comfort points won back per second of driving within every limit.</summary>
    public float recoveryRate = 2f;
    /// <summary>Time constant of the filter over the measured acceleration, s: passengers feel a push, not a physics step.</summary>
    public float smoothing = 0.15f;

    /// <summary>The ride's comfort now, 0 (awful) to 100 (smooth).</summary>
    public float comfort = 100f;
    /// <summary>Filtered acceleration in the bus's frame: forward (+ speeding up) and sideways (+ to the right), m/s².</summary>
    public float longitudinal, lateral, vertical;
    /// <summary>Filtered jerk, m/s³.</summary>
    public float jerk;
    /// <summary>The lowest comfort of the run so far.</summary>
    public float lowest = 100f;

    /// <summary>Comfort integrated over the running time, and that time.</summary>
    public double comfortSeconds, runningSeconds;
    /// <summary>What the last physics step did to a comfort level (before it is held within 0–100), and the step's length:
    /// a rider's own comfort starts at 100 when they board and follows the same changes.</summary>
    public float lastChange, lastStep;

    private WheelDrive? _bus;
    private PhysicsBody? _body;
    private Vector3 _lastVelocity;
    private Vector3 _filtered, _lastFiltered;
    private float _filteredJerk;
    private bool _primed;

    /// <summary>The mean comfort of the whole run.</summary>
    public float mean => runningSeconds <= 1e-6 ? comfort : (float)(comfortSeconds / runningSeconds);

    protected override void FixedUpdate()
    {
        lastChange = lastStep = 0f;
        var gm = IGameManager.ins;
        var bus = gm?.bus;
        if (bus != _bus)
        {
            _bus = bus;
            _body = bus?.GetBehaviour<PhysicsBody>();
            _primed = false;
        }
        if (gm == null || _body == null || gm.gameState != GameState.Running)
        {
            _primed = false;
            return;
        }
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        var v = _body.Velocity;
        if (!_primed)
        {
            _lastVelocity = v;
            _filtered = _lastFiltered = Vector3.Zero;
            _filteredJerk = 0f;
            _primed = true;
            return;
        }
        var raw = (v - _lastVelocity) / dt;
        _lastVelocity = v;
        // A placed bus (a teleport) or a wall jumps the velocity; beyond 3 g it is no longer a ride.
        if (raw.LengthSquared() > 30f * 30f) raw = Vector3.Normalize(raw) * 30f;
        float k = Math.Clamp(dt / MathF.Max(smoothing, dt), 0f, 1f);
        _filtered += (raw - _filtered) * k;
        var rawJerk = (_filtered - _lastFiltered) / dt;
        _lastFiltered = _filtered;
        var node = bus!.Node;
        longitudinal = Vector3.Dot(_filtered, node.Forward);
        lateral = Vector3.Dot(_filtered, node.Right);
        vertical = Vector3.Dot(_filtered, node.Up);
        // Jerk along the floor: the vertical part is already the jolt.
        var floorJerk = rawJerk - node.Up * Vector3.Dot(rawJerk, node.Up);
        _filteredJerk += (floorJerk.Length() - _filteredJerk) * k;
        jerk = _filteredJerk;

        step(MathF.Sqrt(longitudinal * longitudinal + lateral * lateral), MathF.Abs(vertical), jerk, dt);
    }

    /// <summary>One step of the comfort level from the felt acceleration, jolt and jerk.</summary>
    public void step(float horizontal, float jolt, float jerkNow, float dt)
    {
        float excessA = MathF.Max(0f, horizontal - accelerationLimit) / accelerationLimit;
        float excessJ = MathF.Max(0f, jerkNow - jerkLimit) / jerkLimit;
        float excessV = MathF.Max(0f, jolt - joltLimit) / joltLimit;
        float loss = accelerationPenalty * excessA + jerkPenalty * excessJ + joltPenalty * excessV;
        lastChange = loss > 0f ? -loss * dt : recoveryRate * dt;
        lastStep = dt;
        comfort = Math.Clamp(comfort + lastChange, 0f, 100f);
        if (comfort < lowest) lowest = comfort;
        comfortSeconds += comfort * dt;
        runningSeconds += dt;
    }

    /// <summary>The words for a comfort level, as the gauge and the report show them.</summary>
    public static string describe(float value) => value switch
    {
        >= 85f => "Smooth",
        >= 65f => "Fair",
        >= 40f => "Bumpy",
        _ => "Rough",
    };
}
