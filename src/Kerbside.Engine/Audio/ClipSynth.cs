namespace Kerbside.Engine.Audio;

/// <summary>
/// Makes clips from tones, noise and envelopes, so a game needs no sound files. Everything is
/// mono at 48 kHz and deterministic: noise comes from a seed, never from the clock. The building
/// blocks (tones, sweeps, noise, envelopes, filters, mixing, sequencing, and the sample buffers
/// under them) combine into a few common sounds further down and into whatever a game needs of
/// its own; clips marked loopable join end to start without a click.
/// </summary>
public static class ClipSynth
{
    public const int Rate = Mixer.OutputRate;
    public const float Tau = MathF.PI * 2;

    // ---------- building blocks ----------

    public static AudioClip Silence(float seconds, string name = "silence") => Make(name, Buffer(seconds));

    /// <summary>A steady tone at <paramref name="amplitude"/> (peak).</summary>
    public static AudioClip Tone(Waveform wave, float hz, float seconds, float amplitude = 0.5f, string? name = null)
    {
        var s = Buffer(seconds);
        double phase = 0, inc = hz / (double)Rate;
        for (int i = 0; i < s.Length; i++)
        {
            s[i] = amplitude * Osc(wave, phase, inc);
            phase += inc;
            if (phase >= 1) phase -= Math.Floor(phase);
        }
        return Make(name ?? $"{wave} {hz:0.#} Hz", s);
    }

    /// <summary>A tone gliding from one pitch to another; <paramref name="exponential"/> glides evenly in octaves.</summary>
    public static AudioClip Sweep(Waveform wave, float fromHz, float toHz, float seconds, float amplitude = 0.5f,
        bool exponential = true, string? name = null)
    {
        var s = Buffer(seconds);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float u = s.Length > 1 ? i / (float)(s.Length - 1) : 0;
            float hz = exponential && fromHz > 0 && toHz > 0 ? fromHz * MathF.Pow(toHz / fromHz, u) : fromHz + (toHz - fromHz) * u;
            double inc = hz / (double)Rate;
            s[i] = amplitude * Osc(wave, phase, inc);
            phase += inc;
            if (phase >= 1) phase -= Math.Floor(phase);
        }
        return Make(name ?? $"sweep {fromHz:0}-{toHz:0} Hz", s);
    }

    /// <summary>Noise of a colour, roughly <paramref name="amplitude"/> at its peaks.</summary>
    public static AudioClip Noise(NoiseColor color, float seconds, float amplitude = 0.5f, uint seed = 1, string? name = null)
    {
        var s = Buffer(seconds);
        FillNoise(s, color, seed);
        Scale(s, amplitude / Math.Max(1e-6f, PeakOf(s)));
        return Make(name ?? $"{color} noise", s);
    }

    /// <summary>Shapes a clip with an attack-decay-sustain-release envelope.</summary>
    public static AudioClip Envelope(AudioClip clip, Adsr envelope)
    {
        var s = Copy(clip);
        int ch = clip.Channels;
        float length = clip.Length;
        for (int f = 0; f < clip.FrameCount; f++)
        {
            float g = envelope.At(f / (float)clip.SampleRate, length);
            for (int c = 0; c < ch; c++) s[f * ch + c] *= g;
        }
        return Like(clip, s);
    }

    /// <summary>Fades the clip out exponentially: the level halves every <paramref name="halfLife"/> seconds.</summary>
    public static AudioClip Decay(AudioClip clip, float halfLife)
    {
        var s = Copy(clip);
        int ch = clip.Channels;
        float k = MathF.Log(2) / Math.Max(1e-4f, halfLife) / clip.SampleRate;
        for (int f = 0; f < clip.FrameCount; f++)
        {
            float g = MathF.Exp(-k * f);
            for (int c = 0; c < ch; c++) s[f * ch + c] *= g;
        }
        return Like(clip, s);
    }

    /// <summary>Swells the level up and down (tremolo) at <paramref name="hz"/>; depth 0..1.</summary>
    public static AudioClip Tremolo(AudioClip clip, float hz, float depth)
    {
        var s = Copy(clip);
        int ch = clip.Channels;
        for (int f = 0; f < clip.FrameCount; f++)
        {
            float g = 1 - depth * 0.5f * (1 - MathF.Cos(Tau * hz * f / clip.SampleRate));
            for (int c = 0; c < ch; c++) s[f * ch + c] *= g;
        }
        return Like(clip, s);
    }

    public static AudioClip Gain(AudioClip clip, float gain)
    {
        var s = Copy(clip);
        Scale(s, gain);
        return Like(clip, s);
    }

    /// <summary>Scales the clip so its loudest sample is <paramref name="peak"/>.</summary>
    public static AudioClip Normalize(AudioClip clip, float peak = 0.8f)
    {
        var s = Copy(clip);
        float p = PeakOf(s);
        if (p > 0) Scale(s, peak / p);
        return Like(clip, s);
    }

    /// <summary>Sums clips that start together; as long as the longest. Results over full scale are not clipped here.</summary>
    public static AudioClip Mix(params AudioClip[] clips)
    {
        Require(clips);
        var first = clips[0];
        int frames = clips.Max(c => c.FrameCount);
        var s = new float[frames * first.Channels];
        foreach (var c in clips) AddInto(s, c.Data, 0);
        return Like(first, s, "mix");
    }

    /// <summary>A copy of <paramref name="bed"/> with <paramref name="clip"/> added from <paramref name="atSeconds"/>, lengthened if needed.</summary>
    public static AudioClip MixAt(AudioClip bed, AudioClip clip, float atSeconds, float gain = 1f)
    {
        Require([bed, clip]);
        int at = Math.Max(0, (int)MathF.Round(atSeconds * bed.SampleRate));
        int frames = Math.Max(bed.FrameCount, at + clip.FrameCount);
        var s = new float[frames * bed.Channels];
        bed.Data.CopyTo(s, 0);
        AddInto(s, clip.Data, at * bed.Channels, gain);
        return Like(bed, s);
    }

    /// <summary>Clips one after another.</summary>
    public static AudioClip Sequence(params AudioClip[] clips)
    {
        Require(clips);
        var s = new float[clips.Sum(c => c.Data.Length)];
        int at = 0;
        foreach (var c in clips)
        {
            c.Data.CopyTo(s, at);
            at += c.Data.Length;
        }
        return Like(clips[0], s, "sequence");
    }

    /// <summary>The clip <paramref name="times"/> times with <paramref name="gapSeconds"/> of silence between.</summary>
    public static AudioClip Repeat(AudioClip clip, int times, float gapSeconds = 0)
    {
        var parts = new List<AudioClip>();
        var gap = gapSeconds > 0 ? new AudioClip("gap", new float[(int)MathF.Round(gapSeconds * clip.SampleRate) * clip.Channels], clip.Channels, clip.SampleRate) : null;
        for (int i = 0; i < Math.Max(1, times); i++)
        {
            if (i > 0 && gap != null) parts.Add(gap);
            parts.Add(clip);
        }
        return Like(clip, Sequence(parts.ToArray()).Data.ToArray());
    }

    public static AudioClip LowPass(AudioClip clip, float hz) => Filtered(clip, (s, ch, c) => LowPassInPlace(s, hz, ch, c, false));
    public static AudioClip HighPass(AudioClip clip, float hz) => Filtered(clip, (s, ch, c) => HighPassInPlace(s, hz, ch, c, false));

    /// <summary>Keeps a band around <paramref name="hz"/>; higher <paramref name="q"/> is narrower.</summary>
    public static AudioClip BandPass(AudioClip clip, float hz, float q = 1f) => Filtered(clip, (s, ch, c) =>
    {
        var f = Biquad.BandPass(hz, q, clip.SampleRate);
        for (int i = c; i < s.Length; i += ch) s[i] = f.Process(s[i]);
    });

    /// <summary>Makes a clip loop without a seam: its last <paramref name="crossfadeSeconds"/> fade into its start.
    /// The result is shorter by the crossfade.</summary>
    public static AudioClip Seamless(AudioClip clip, float crossfadeSeconds)
    {
        int ch = clip.Channels;
        int xf = Math.Clamp((int)MathF.Round(crossfadeSeconds * clip.SampleRate), 0, clip.FrameCount / 2);
        int frames = clip.FrameCount - xf;
        var s = new float[frames * ch];
        Array.Copy(clip.Data, s, s.Length);
        for (int f = 0; f < xf; f++)
        {
            // Equal-power fade: the overlap of two unrelated noises keeps its loudness.
            float u = (f + 0.5f) / xf;
            float fadeIn = MathF.Sin(u * MathF.PI / 2), fadeOut = MathF.Cos(u * MathF.PI / 2);
            for (int c = 0; c < ch; c++)
                s[f * ch + c] = s[f * ch + c] * fadeIn + clip.Data[(frames + f) * ch + c] * fadeOut;
        }
        return Like(clip, s);
    }

    // ---------- common sounds ----------

    /// <summary>
    /// A loopable engine hum. <paramref name="firingHz"/> is the firing rate at pitch 1 (the game raises
    /// the pitch with revolutions); <paramref name="roughness"/> 0..1 adds combustion rasp.
    /// </summary>
    public static AudioClip EngineLoop(float firingHz = 36f, float seconds = 1f, float roughness = 0.35f, uint seed = 11)
    {
        var s = Buffer(seconds);
        int n = s.Length;
        // Whole cycles of the half-order so the loop meets itself.
        int halfCycles = Math.Max(1, (int)MathF.Round(firingHz * 0.5f * n / Rate));
        double half = halfCycles * (double)Rate / n;
        var rng = new SynthRandom(seed);
        for (int h = 1; h <= 14; h++)
        {
            float amp = (h % 2 == 0 ? 1f : 0.35f) / MathF.Pow(h, 0.9f);
            float phase0 = rng.Next();
            double inc = h * half / Rate;
            for (int i = 0; i < n; i++) s[i] += amp * MathF.Sin(Tau * (float)((phase0 + inc * i) % 1.0));
        }
        // Combustion: noise pulses once per firing.
        var noise = new float[n];
        FillNoise(noise, NoiseColor.White, seed + 1);
        LowPassInPlace(noise, 900, 1, 0, true);
        float np = PeakOf(noise);
        for (int i = 0; i < n; i++)
        {
            double firing = (2 * half * i / Rate) % 1.0;
            s[i] += roughness * 2.5f * (noise[i] / np) * MathF.Exp(-6f * (float)firing);
        }
        LowPassInPlace(s, 2200, 1, 0, true);
        Scale(s, 0.7f / PeakOf(s));
        return Make("engine loop", s);
    }

    /// <summary>A two-tone horn: both notes together, brassy. Loopable (whole cycles, no envelope) unless
    /// <paramref name="loopable"/> is false, which gives it a short attack and release instead.</summary>
    public static AudioClip Horn(float lowHz = 370f, float highHz = 466f, float seconds = 0.6f, bool loopable = true)
    {
        var s = Buffer(seconds);
        int n = s.Length;
        foreach (var hz in new[] { lowHz, highHz })
        {
            double f = loopable ? WholeCycles(hz, n) : hz;
            double inc = f / Rate;
            for (int i = 0; i < n; i++)
            {
                double p = inc * i % 1.0;
                s[i] += 0.45f * Osc(Waveform.Saw, p, inc) + 0.25f * Osc(Waveform.Square, (p + 0.25) % 1.0, inc);
            }
        }
        for (int i = 0; i < n; i++) s[i] = MathF.Tanh(1.8f * s[i]);
        LowPassInPlace(s, 3000, 1, 0, loopable);
        Scale(s, 0.75f / PeakOf(s));
        var horn = Make("horn", s);
        return loopable ? horn : Named(Envelope(horn, new Adsr(0.012f, 0.05f, 0.9f, 0.08f)), "horn");
    }

    /// <summary>A short dry click (buttons, switches).</summary>
    public static AudioClip Click(float hz = 3200f, uint seed = 2)
    {
        var s = Buffer(0.025f);
        var rng = new SynthRandom(seed);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            s[i] = 0.5f * rng.NextSigned() * MathF.Exp(-t / 0.0015f) + 0.5f * MathF.Sin(Tau * hz * t) * MathF.Exp(-t / 0.004f);
        }
        HighPassInPlace(s, 800, 1, 0, false);
        Scale(s, 0.6f / PeakOf(s));
        return Make("click", s);
    }

    /// <summary>Bell notes one after another, ringing on (notices, rewards). Default: a falling "ding-dong".</summary>
    public static AudioClip Chime(params float[] notesHz)
    {
        if (notesHz == null || notesHz.Length == 0) notesHz = [659.25f, 523.25f];
        const float spacing = 0.32f, ring = 1.1f;
        var bed = Silence(spacing * (notesHz.Length - 1) + ring, "chime");
        for (int k = 0; k < notesHz.Length; k++) bed = MixAt(bed, Bell(notesHz[k], ring), k * spacing);
        return Named(Normalize(bed, 0.7f), "chime");
    }

    /// <summary>A plain electronic beep.</summary>
    public static AudioClip Beep(float hz = 880f, float seconds = 0.12f, Waveform wave = Waveform.Sine) =>
        Named(Envelope(Tone(wave, hz, seconds, 0.5f), Adsr.Soft), "beep");

    /// <summary>A collision: a thump, a burst of noise, rattling metal and a little glass.</summary>
    public static AudioClip Crash(uint seed = 3, float seconds = 1.2f)
    {
        var s = Buffer(seconds);
        int n = s.Length;
        var rng = new SynthRandom(seed);
        var white = new float[n];
        var brown = new float[n];
        FillNoise(white, NoiseColor.White, seed + 10);
        FillNoise(brown, NoiseColor.Brown, seed + 20);
        float bp = PeakOf(brown);
        double thumpPhase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float hz = 35f + 75f * MathF.Exp(-t / 0.08f);
            thumpPhase += hz / Rate;
            s[i] = 0.9f * MathF.Sin(Tau * (float)(thumpPhase % 1.0)) * MathF.Exp(-t / 0.15f)
                 + 0.55f * white[i] * MathF.Exp(-t / 0.12f)
                 + 0.5f * brown[i] / bp * MathF.Exp(-t / 0.35f);
        }
        for (int m = 0; m < 7; m++)
        {
            float hz = rng.Range(380f, 3100f), tau = rng.Range(0.12f, 0.5f), amp = rng.Range(0.05f, 0.14f);
            for (int i = 0; i < n; i++)
            {
                float t = i / (float)Rate;
                s[i] += amp * MathF.Sin(Tau * hz * t) * MathF.Exp(-t / tau);
            }
        }
        for (int g = 0; g < 14; g++)
        {
            int at = (int)(rng.Range(0.03f, 0.6f) * Rate);
            float hz = rng.Range(3500f, 7500f), amp = rng.Range(0.04f, 0.12f);
            for (int i = 0; i < 1200 && at + i < n; i++) s[at + i] += amp * MathF.Sin(Tau * hz * i / Rate) * MathF.Exp(-i / 180f);
        }
        var clip = Envelope(Make("crash", s), new Adsr(0.001f, 0, 1, 0.15f));
        return Named(Normalize(clip, 0.9f), "crash");
    }

    /// <summary>A turn-signal relay: tick and tock, loopable, one pair per <paramref name="periodSeconds"/>.</summary>
    public static AudioClip Ticking(float periodSeconds = 0.8f)
    {
        var bed = Silence(periodSeconds, "ticking");
        bed = MixAt(bed, Gain(Click(2600f, 6), 0.8f), 0);
        bed = MixAt(bed, Gain(Click(1700f, 7), 0.6f), periodSeconds / 2);
        return Named(bed, "ticking");
    }

    /// <summary>A mechanical clunk (gear lever, latch).</summary>
    public static AudioClip Clunk(uint seed = 8)
    {
        var thump = Decay(Sweep(Waveform.Sine, 140f, 60f, 0.25f, 0.7f), 0.035f);
        var rattle = Decay(LowPass(Noise(NoiseColor.White, 0.25f, 0.5f, seed), 2500), 0.02f);
        return Named(Normalize(Mix(thump, rattle, Gain(Click(1800f, seed), 0.5f)), 0.8f), "clunk");
    }

    // ---------- helpers ----------

    public static AudioClip Named(AudioClip clip, string name)
    {
        clip.Name = name;
        return clip;
    }

    private static AudioClip Bell(float hz, float seconds)
    {
        var s = Buffer(seconds);
        (float ratio, float amp, float tau)[] partials = [(1f, 0.6f, 0.55f), (2f, 0.25f, 0.35f), (2.76f, 0.18f, 0.22f), (5.4f, 0.08f, 0.1f)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float v = 0;
            foreach (var (ratio, amp, tau) in partials) v += amp * MathF.Sin(Tau * hz * ratio * t) * MathF.Exp(-t / tau);
            s[i] = v * Math.Min(1, t / 0.002f);
        }
        return Make("bell", s);
    }

    private static double WholeCycles(float hz, int frames)
    {
        double cycles = Math.Max(1, Math.Round(hz * (double)frames / Rate));
        return cycles * Rate / frames;
    }

    /// <summary>One sample of a waveform at <paramref name="phase"/> (cycles, 0..1); <paramref name="inc"/>
    /// is the phase step, used to round off the jumps of square and saw so they do not alias.</summary>
    public static float Osc(Waveform wave, double phase, double inc)
    {
        float p = (float)phase, dt = (float)Math.Min(0.5, Math.Abs(inc));
        switch (wave)
        {
            case Waveform.Sine: return MathF.Sin(Tau * p);
            case Waveform.Saw: return 2 * p - 1 - Blep(p, dt);
            case Waveform.Square:
                float q = p + 0.5f;
                if (q >= 1) q -= 1;
                return (p < 0.5f ? 1 : -1) + Blep(p, dt) - Blep(q, dt);
            default: return 1 - 4 * MathF.Abs(p - 0.5f);
        }
    }

    private static float Blep(float t, float dt)
    {
        if (dt <= 0) return 0;
        if (t < dt) { t /= dt; return t + t - t * t - 1; }
        if (t > 1 - dt) { t = (t - 1) / dt; return t * t + t + t + 1; }
        return 0;
    }

    /// <summary>Fills a buffer with noise of a colour, the same for the same seed.</summary>
    public static void FillNoise(float[] s, NoiseColor color, uint seed)
    {
        var rng = new SynthRandom(seed);
        float b0 = 0, b1 = 0, b2 = 0, brown = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float w = rng.NextSigned();
            switch (color)
            {
                case NoiseColor.White:
                    s[i] = w;
                    break;
                case NoiseColor.Pink:
                    // Three leaky integrators at spread corner frequencies approximate the -3 dB/octave slope.
                    b0 = 0.997f * b0 + 0.029591f * w;
                    b1 = 0.985f * b1 + 0.032534f * w;
                    b2 = 0.950f * b2 + 0.048056f * w;
                    s[i] = b0 + b1 + b2 + 0.05f * w;
                    break;
                default:
                    brown = 0.996f * brown + 0.04f * w;
                    s[i] = brown;
                    break;
            }
        }
    }

    /// <summary>One-pole low-pass. <paramref name="circular"/> runs over the buffer twice so a loop's end
    /// and start share the filter's memory (no seam).</summary>
    public static void LowPassInPlace(float[] s, float hz, int ch, int c, bool circular)
    {
        float a = 1 - MathF.Exp(-Tau * hz / Rate);
        float y = 0;
        if (circular) for (int i = c; i < s.Length; i += ch) y += a * (s[i] - y);
        for (int i = c; i < s.Length; i += ch)
        {
            y += a * (s[i] - y);
            s[i] = y;
        }
    }

    /// <summary>One-pole high-pass over channel <paramref name="c"/> of <paramref name="ch"/>; see <see cref="LowPassInPlace"/>.</summary>
    public static void HighPassInPlace(float[] s, float hz, int ch, int c, bool circular)
    {
        float a = 1 - MathF.Exp(-Tau * hz / Rate);
        float y = 0;
        if (circular) for (int i = c; i < s.Length; i += ch) y += a * (s[i] - y);
        for (int i = c; i < s.Length; i += ch)
        {
            y += a * (s[i] - y);
            s[i] -= y;
        }
    }

    /// <summary>A copy of the clip with <paramref name="perChannel"/> run over each channel (samples, channel count, channel).</summary>
    public static AudioClip Filtered(AudioClip clip, Action<float[], int, int> perChannel)
    {
        var s = Copy(clip);
        for (int c = 0; c < clip.Channels; c++) perChannel(s, clip.Channels, c);
        return Like(clip, s);
    }

    /// <summary>A silent mono buffer of <paramref name="seconds"/> at <see cref="Rate"/> (at most ten minutes).</summary>
    public static float[] Buffer(float seconds) =>
        new float[float.IsNaN(seconds) || seconds <= 0 ? 0 : (int)MathF.Round(Math.Min(seconds, 600f) * Rate)];

    /// <summary>A mono clip at <see cref="Rate"/> over <paramref name="s"/> (kept, not copied).</summary>
    public static AudioClip Make(string name, float[] s) => new(name, s, 1, Rate);
    private static AudioClip Like(AudioClip model, float[] s, string? name = null) => new(name ?? model.Name, s, model.Channels, model.SampleRate);
    private static float[] Copy(AudioClip clip) => (float[])clip.Data.Clone();

    public static void Scale(float[] s, float g)
    {
        if (float.IsNaN(g) || float.IsInfinity(g)) return;
        for (int i = 0; i < s.Length; i++) s[i] *= g;
    }

    public static float PeakOf(float[] s)
    {
        float p = 0;
        foreach (var v in s) p = MathF.Max(p, MathF.Abs(v));
        return p;
    }

    /// <summary>Adds <paramref name="add"/> into <paramref name="into"/> from frame <paramref name="at"/>, cut at the end.</summary>
    public static void AddInto(float[] into, float[] add, int at, float gain = 1f)
    {
        int n = Math.Min(add.Length, into.Length - at);
        for (int i = 0; i < n; i++) into[at + i] += add[i] * gain;
    }

    private static void Require(AudioClip[] clips)
    {
        if (clips == null || clips.Length == 0) throw new ArgumentException("no clips given");
        var first = clips[0];
        foreach (var c in clips)
        {
            if (c == null) throw new ArgumentException("a clip is missing");
            if (c.Channels != first.Channels || c.SampleRate != first.SampleRate)
                throw new ArgumentException($"'{c.Name}' ({c.Channels} ch, {c.SampleRate} Hz) does not match '{first.Name}' ({first.Channels} ch, {first.SampleRate} Hz)");
        }
    }
}
