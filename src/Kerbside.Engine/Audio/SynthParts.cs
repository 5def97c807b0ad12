namespace Kerbside.Engine.Audio;

public enum Waveform { Sine, Square, Saw, Triangle }

/// <summary>White is flat; pink falls 3 dB per octave (rain, hiss); brown falls 6 dB (rumble).</summary>
public enum NoiseColor { White, Pink, Brown }

/// <summary>An envelope in seconds: rise to full, fall to <see cref="Sustain"/> (0..1), hold, and the
/// last <see cref="Release"/> seconds of the clip fade to silence.</summary>
public readonly record struct Adsr(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>Just enough to avoid clicks at both ends.</summary>
    public static Adsr Soft => new(0.005f, 0, 1, 0.01f);

    public float At(float t, float length)
    {
        float level;
        if (t < Attack) level = t / Attack;
        else if (t < Attack + Decay) level = 1 + (Sustain - 1) * ((t - Attack) / Decay);
        else level = Sustain;
        float untilEnd = length - t;
        if (Release > 0 && untilEnd < Release) level *= Math.Max(0, untilEnd / Release);
        return level;
    }
}

/// <summary>A tiny seeded generator (xorshift) so every synthesised clip is the same on every run.</summary>
public struct SynthRandom
{
    private uint _state;

    public SynthRandom(uint seed)
    {
        _state = (seed + 1) * 2654435761u ^ 0x9E3779B9u;
        if (_state == 0) _state = 0x6D2B79F5u;
        for (int i = 0; i < 4; i++) NextUInt();
    }

    public uint NextUInt()
    {
        uint s = _state;
        s ^= s << 13;
        s ^= s >> 17;
        s ^= s << 5;
        _state = s;
        return s;
    }

    /// <summary>[0, 1).</summary>
    public float Next() => (NextUInt() >> 8) * (1f / 16777216f);
    /// <summary>[-1, 1).</summary>
    public float NextSigned() => Next() * 2f - 1f;
    public float Range(float a, float b) => a + (b - a) * Next();
}

/// <summary>A second-order filter section (band-pass shapes for voices and formants).</summary>
public struct Biquad
{
    private float _b0, _b1, _b2, _a1, _a2, _x1, _x2, _y1, _y2;

    /// <summary>Band-pass with 0 dB at the centre.</summary>
    public static Biquad BandPass(float hz, float q, int rate)
    {
        var f = new Biquad();
        f.SetBandPass(hz, q, rate);
        return f;
    }

    /// <summary>Moves the band without losing the filter's memory (for formants that glide).</summary>
    public void SetBandPass(float hz, float q, int rate)
    {
        hz = Math.Clamp(hz, 10f, rate * 0.45f);
        double w0 = 2 * Math.PI * hz / rate;
        double alpha = Math.Sin(w0) / (2 * Math.Max(0.05f, q));
        double a0 = 1 + alpha;
        _b0 = (float)(alpha / a0);
        _b1 = 0;
        _b2 = (float)(-alpha / a0);
        _a1 = (float)(-2 * Math.Cos(w0) / a0);
        _a2 = (float)((1 - alpha) / a0);
    }

    public float Process(float x)
    {
        float y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        _x2 = _x1; _x1 = x;
        _y2 = _y1; _y1 = y;
        return y;
    }
}
