namespace Kerbside.Game.Bus;

/// <summary>
/// How steering by keys, pad buttons and the stick changes with speed. At a crawl the wheels reach full
/// lock in under half a second, as a driver winds the wheel to pull out of a stop; the faster the bus,
/// the less lock a key gives (what keeps the sideways pull near <see cref="SidewaysPull"/>) and the
/// slower the wheels turn to it, so a tap at speed is a lane change, not a swerve. Let go, the wheels
/// come back to straight in <see cref="CentreSeconds"/> from wherever they were, without passing it.
/// </summary>
public static class SteeringFeel
{
    /// <summary>Sideways acceleration (m/s²) that the speed-dependent lock aims for.</summary>
    public const float SidewaysPull = 5f;
    /// <summary>The least lock a key gives at any speed, degrees.</summary>
    public const float MinLockDegrees = 5f;
    /// <summary>Seconds from straight to the lock at a standstill, and more per m/s of speed.</summary>
    public const float TurnInSeconds = 0.45f, TurnInPerMs = 0.04f;
    /// <summary>Seconds from the lock back to straight once the key is let go.</summary>
    public const float CentreSeconds = 0.35f;

    /// <summary>The share of <paramref name="maxAngle"/> that a key held down gives at <paramref name="speed"/> m/s.</summary>
    public static float LockShare(float speed, float wheelbase, float maxAngle)
    {
        if (maxAngle <= 0f) return 1f;
        float v2 = speed * speed;
        float lockDeg = v2 < 1e-3f ? maxAngle : MathF.Atan(wheelbase * SidewaysPull / v2) * (180f / MathF.PI);
        return Math.Clamp(lockDeg, MathF.Min(MinLockDegrees, maxAngle), maxAngle) / maxAngle;
    }

    /// <summary>How fast a held key turns the wheels, in shares of the lock per second.</summary>
    public static float TurnInRate(float speed) => 1f / (TurnInSeconds + TurnInPerMs * MathF.Abs(speed));

    /// <summary>How fast released wheels come back, in shares of the lock per second.</summary>
    public static float CentreRate => 1f / CentreSeconds;

    /// <summary>
    /// One step of a key's steering share toward <paramref name="target"/> (−1, 0 or +1): out at the turn-in
    /// rate, back (and across, on a change of side) at the centring rate, never past straight on the way back.
    /// </summary>
    public static float Step(float value, float target, float speed, float dt)
    {
        if (target != 0f && (value == 0f || MathF.Sign(value) == MathF.Sign(target)))
            return MoveTowards(value, target, TurnInRate(speed) * dt);
        float back = MoveTowards(value, 0f, CentreRate * dt);
        if (back != 0f || target == 0f) return back;
        // Reached straight within this step: the rest of it turns toward the new side.
        return 0f;
    }

    private static float MoveTowards(float v, float target, float step) =>
        MathF.Abs(target - v) <= step ? target : v + MathF.Sign(target - v) * step;
}
