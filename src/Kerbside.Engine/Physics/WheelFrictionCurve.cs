namespace Kerbside.Engine.Physics;

/// <summary>
/// Tyre grip against slip: the grip rises to <see cref="extremumValue"/> at <see cref="extremumSlip"/>,
/// falls to <see cref="asymptoteValue"/> at <see cref="asymptoteSlip"/> and stays there; everything times
/// <see cref="stiffness"/>. Grip is a friction coefficient (force / wheel load).
/// </summary>
public struct WheelFrictionCurve
{
    public float extremumSlip;
    public float extremumValue;
    public float asymptoteSlip;
    public float asymptoteValue;
    public float stiffness;

    public WheelFrictionCurve(float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue, float stiffness = 1f)
    {
        this.extremumSlip = extremumSlip;
        this.extremumValue = extremumValue;
        this.asymptoteSlip = asymptoteSlip;
        this.asymptoteValue = asymptoteValue;
        this.stiffness = stiffness;
    }

    /// <summary>Grip at a slip (sign ignored), including stiffness.</summary>
    public readonly float Evaluate(float slip)
    {
        float s = MathF.Abs(slip);
        float es = MathF.Max(1e-4f, extremumSlip);
        float value;
        if (s <= es)
        {
            // Rises with zero slope at the top.
            float t = s / es;
            value = extremumValue * t * (2f - t);
        }
        else if (s >= asymptoteSlip || asymptoteSlip <= es) value = asymptoteValue;
        else
        {
            float t = (s - es) / (asymptoteSlip - es);
            t = t * t * (3f - 2f * t);
            value = extremumValue + (asymptoteValue - extremumValue) * t;
        }
        return value * MathF.Max(0, stiffness);
    }

    /// <summary>The most grip the tyre can give at this slip: the peak until the slip passes it, then the falling part.</summary>
    public readonly float Limit(float slip)
    {
        float s = MathF.Abs(slip);
        return s <= extremumSlip ? extremumValue * MathF.Max(0, stiffness) : Evaluate(s);
    }
}
