using Kerbside.Engine.Audio;
using static Kerbside.Engine.Audio.ClipSynth;

namespace Kerbside.Game.Content.Sounds;

/// <summary>
/// The game's own synthesised sounds, made from the engine's building blocks (<see cref="ClipSynth"/>):
/// the coin, the doors, the crowd, sirens, the police radio, squealing brakes and the reverse beeper.
/// Deterministic like the blocks: the same arguments give the same samples.
/// </summary>
public static class SoundRecipes
{
    /// <summary>The classic two-note coin pickup.</summary>
    public static AudioClip Coin()
    {
        var first = Envelope(Tone(Waveform.Square, 987.77f, 0.07f, 0.25f), Adsr.Soft);
        var second = Decay(Envelope(Tone(Waveform.Square, 1318.5f, 0.38f, 0.25f), Adsr.Soft), 0.09f);
        return Named(Sequence(first, second), "coin");
    }

    /// <summary>Pneumatic bus doors: a hiss of air, then the thud of the leaves meeting.</summary>
    public static AudioClip DoorHiss(float seconds = 1.1f, uint seed = 4)
    {
        var s = Buffer(seconds);
        int n = s.Length;
        FillNoise(s, NoiseColor.Pink, seed);
        HighPassInPlace(s, 2000, 1, 0, false);
        LowPassInPlace(s, 9000, 1, 0, false);
        Scale(s, 1f / PeakOf(s));
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float env = Math.Min(1, t / 0.02f) * (0.35f + 0.65f * MathF.Exp(-t / 0.25f));
            s[i] *= 0.5f * env;
        }
        var hiss = Envelope(Make("door", s), new Adsr(0, 0, 1, 0.2f));
        var thud = Decay(Mix(Tone(Waveform.Sine, 80f, 0.2f, 0.6f), Gain(Click(1200f, seed), 0.4f)), 0.04f);
        return Named(Normalize(MixAt(hiss, thud, Math.Max(0, seconds - 0.2f)), 0.8f), "door hiss");
    }

    /// <summary>A crowd talking: many voices in syllables with moving vowels. Loopable.
    /// <paramref name="agitated"/> makes it higher, faster and louder (an angry or panicking crowd).</summary>
    public static AudioClip CrowdMurmur(float seconds = 4f, int voices = 10, bool agitated = false, uint seed = 5)
    {
        const float crossfade = 0.4f;
        var s = Buffer(seconds + crossfade);
        int n = s.Length;
        var rng = new SynthRandom(seed);
        float[] vowels = [320f, 480f, 650f, 800f, 1100f, 1500f];
        var voice = new float[n];
        for (int v = 0; v < Math.Max(1, voices); v++)
        {
            Array.Clear(voice);
            float pitch = agitated ? rng.Range(170f, 320f) : rng.Range(95f, 230f);
            var formant = Biquad.BandPass(vowels[0], 4f, Rate);
            var breath = new SynthRandom(seed * 31 + (uint)v);
            double phase = rng.Next();
            int i = (int)(rng.Next() * 0.5f * Rate);
            while (i < n)
            {
                int syllable = (int)(Rate * (agitated ? rng.Range(0.07f, 0.18f) : rng.Range(0.12f, 0.3f)));
                int pause = (int)(Rate * (rng.Next() < 0.2f ? rng.Range(0.2f, 0.6f) : rng.Range(0.01f, 0.06f)));
                formant.SetBandPass(vowels[(int)(rng.Next() * vowels.Length)] * (agitated ? 1.2f : 1f), 4f, Rate);
                float loud = rng.Range(0.5f, 1f);
                float glide = rng.Range(-0.15f, 0.15f);
                for (int k = 0; k < syllable && i < n; k++, i++)
                {
                    float u = k / (float)syllable;
                    double inc = pitch * (1 + glide * u) / Rate;
                    phase = (phase + inc) % 1.0;
                    float source = Osc(Waveform.Saw, phase, inc) + 0.3f * breath.NextSigned();
                    voice[i] = formant.Process(source) * loud * MathF.Sin(MathF.PI * u);
                }
                for (int k = 0; k < pause && i < n; k++, i++) voice[i] = formant.Process(0.05f * breath.NextSigned());
            }
            AddInto(s, voice, 0);
        }
        LowPassInPlace(s, agitated ? 4000 : 2500, 1, 0, false);
        var clip = Seamless(Make("crowd", s), crossfade);
        return Named(Normalize(clip, agitated ? 0.8f : 0.5f), agitated ? "crowd panic" : "crowd murmur");
    }

    /// <summary>A siren; loopable over whole patterns. Pitches default to the pattern's usual range.</summary>
    public static AudioClip Siren(SirenPattern pattern = SirenPattern.Wail, float seconds = 4f, float? lowHz = null, float? highHz = null)
    {
        float lo = lowHz ?? (pattern == SirenPattern.HiLo ? 466f : 650f);
        float hi = highHz ?? (pattern == SirenPattern.HiLo ? 622f : 1450f);
        float period = pattern switch { SirenPattern.Wail => 4f, SirenPattern.Yelp => 0.32f, _ => 1f };
        int patterns = Math.Max(1, (int)MathF.Round(seconds / period));
        var s = Buffer(patterns * period);
        int n = s.Length;
        var hz = new float[n];
        for (int i = 0; i < n; i++)
        {
            float u = i / (float)n * patterns % 1f;
            hz[i] = pattern switch
            {
                SirenPattern.HiLo => u < 0.5f ? lo : hi,
                // A siren winds up faster than it winds down.
                _ => lo + (hi - lo) * (u < 0.4f ? 0.5f - 0.5f * MathF.Cos(MathF.PI * u / 0.4f) : 0.5f + 0.5f * MathF.Cos(MathF.PI * (u - 0.4f) / 0.6f)),
            };
        }
        // Stretch the pitch a hair so the phase completes whole cycles over the loop.
        double total = 0;
        for (int i = 0; i < n; i++) total += hz[i] / (double)Rate;
        double k = Math.Max(1, Math.Round(total)) / total;
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double inc = hz[i] * k / Rate;
            s[i] = 0.6f * Osc(Waveform.Square, phase, inc) + 0.4f * MathF.Sin(Tau * (float)phase);
            phase = (phase + inc) % 1.0;
        }
        LowPassInPlace(s, 4000, 1, 0, true);
        Scale(s, 0.7f / PeakOf(s));
        return Make($"siren {pattern.ToString().ToLowerInvariant()}", s);
    }

    /// <summary>A police radio call: a squelch, crackly muffled speech and a closing squelch with a beep.</summary>
    public static AudioClip RadioChatter(float seconds = 2.5f, uint seed = 12)
    {
        float talk = Math.Max(0.3f, seconds - 0.24f);
        var squelch = Envelope(BandPass(Noise(NoiseColor.White, 0.12f, 0.6f, seed), 1800, 0.8f), Adsr.Soft);
        var speech = CrowdMurmur(talk, 1, agitated: false, seed: seed + 1);
        var crackle = Gain(Noise(NoiseColor.White, talk, 0.1f, seed + 2), 1);
        var voice = BandPass(Mix(Gain(speech, 1.6f), crackle), 1400, 0.7f);
        var radio = Filtered(voice, (s, _, _) => { for (int i = 0; i < s.Length; i++) s[i] = MathF.Tanh(3 * s[i]); });
        var end = Mix(squelch, Beep(1600, 0.08f));
        return Named(Normalize(Sequence(squelch, radio, end), 0.7f), "radio chatter");
    }

    /// <summary>Brakes squealing: a high, unsteady whistle.</summary>
    public static AudioClip BrakeSqueal(float seconds = 1.5f, float hz = 2900f, uint seed = 9)
    {
        var s = Buffer(seconds);
        var rng = new SynthRandom(seed);
        double phase = 0;
        float drift = 0, flutter = 1;
        for (int i = 0; i < s.Length; i++)
        {
            if (i % 480 == 0)
            {
                drift = Math.Clamp(drift + rng.NextSigned() * 0.004f, -0.02f, 0.02f);
                flutter = Math.Clamp(flutter + rng.NextSigned() * 0.15f, 0.55f, 1f);
            }
            double inc = hz * (1 + drift) / Rate;
            phase = (phase + inc) % 1.0;
            float p = Tau * (float)phase;
            s[i] = flutter * (0.6f * MathF.Sin(p) + 0.2f * MathF.Sin(2 * p) + 0.08f * MathF.Sin(3 * p));
        }
        var clip = Envelope(Make("brake", s), new Adsr(0.08f, 0.1f, 0.8f, 0.3f));
        return Named(Normalize(clip, 0.6f), "brake squeal");
    }

    /// <summary>One beep of a reversing vehicle's warning (the game repeats it).</summary>
    public static AudioClip ReverseBeeper(float hz = 1000f, float seconds = 0.5f)
    {
        var tone = Mix(Tone(Waveform.Square, hz, seconds, 0.3f), Tone(Waveform.Sine, hz, seconds, 0.3f));
        return Named(Envelope(LowPass(tone, 3500), new Adsr(0.01f, 0.02f, 0.9f, 0.03f)), "reverse beeper");
    }
}
