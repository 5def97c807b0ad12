using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;

namespace Kerbside.Game.Route;

/// <summary>The warm pulse of quest markers and secrets: a ping-pong of brightness on the emission colour.</summary>
public static class Glow
{
    /// <summary>Brightness at time <paramref name="t"/> for a ping-pong of half-length <paramref name="half"/>, from 0.1 up to half + 0.1, in gamma space.</summary>
    public static float Brightness(float t, float half)
    {
        float period = 2 * half;
        float m = t % period;
        if (m < 0) m += period;
        return LinearToGamma(half - MathF.Abs(Math.Clamp(m, 0, period) - half) + 0.1f);
    }

    /// <summary>Sets the pulsing emission on a material; a missing material does nothing.</summary>
    public static void Apply(Material? material, float t, float half)
    {
        if (material == null) return;
        float v = Brightness(t, half);
        material.SetColor("_EmissionColor", new Color(v, v * 235f / 255f, v * 4f / 255f, v));
    }

    /// <summary>The sRGB curve: linear light to the gamma-encoded value.</summary>
    public static float LinearToGamma(float v)
    {
        if (v <= 0f) return 0f;
        if (v <= 0.0031308f) return 12.92f * v;
        return 1.055f * MathF.Pow(v, 1f / 2.4f) - 0.055f;
    }
}
