namespace Kerbside.Engine.Input;

/// <summary>
/// How an analogue value becomes a control value: magnitudes inside <see cref="DeadZone"/> read 0,
/// the rest is stretched back over 0..1 (so leaving the dead zone starts from 0, not with a jump),
/// raised to <see cref="Curve"/> (above 1 gives fine control near the centre, below 1 a quicker
/// start) and scaled by <see cref="Sensitivity"/>, limited to ±1. The sign is kept.
/// </summary>
public readonly record struct AxisResponse(float DeadZone, float Sensitivity, float Curve)
{
    public const float MaxDeadZone = 0.9f;

    /// <summary>A small dead zone, full sensitivity, a straight line.</summary>
    public static AxisResponse Default => new(0.15f, 1f, 1f);

    public float Apply(float raw)
    {
        if (float.IsNaN(raw)) return 0f;
        float dz = Math.Clamp(float.IsNaN(DeadZone) ? 0f : DeadZone, 0f, MaxDeadZone);
        float m = MathF.Min(MathF.Abs(raw), 1f);
        if (m <= dz) return 0f;
        float n = (m - dz) / (1f - dz);
        float curve = float.IsNaN(Curve) || Curve <= 0f ? 1f : Curve;
        if (curve != 1f) n = MathF.Pow(n, curve);
        float sens = float.IsNaN(Sensitivity) ? 1f : MathF.Max(Sensitivity, 0f);
        return MathF.CopySign(MathF.Min(n * sens, 1f), raw);
    }
}
