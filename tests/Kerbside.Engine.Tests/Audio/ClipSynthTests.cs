/*
 * Checks generated sounds by measuring their samples instead of comparing them with stored audio.
 * Recipes maps names to generators, so theory data can stay plain strings and a lookup followed by
 * a call produces a new clip. Strength and Band measure how much of a frequency or band a clip
 * holds, which the pitch, sweep and filter tests compare as ratios. Sample positions written as
 * numbers assume 48000 samples a second.
 */
using Kerbside.Engine.Audio;

namespace Kerbside.Engine.Tests.Audio;

public class ClipSynthTests
{
    /// <summary>
    /// Holds functions, not finished clips, so a recipe can be run twice and its results compared.
    /// The names in LoopNames must be keys here, or the lookup throws.
    /// </summary>
    private static readonly Dictionary<string, Func<AudioClip>> Recipes = new()
    {
        ["engine"] = () => ClipSynth.EngineLoop(),
        ["horn"] = () => ClipSynth.Horn(),
        ["horn once"] = () => ClipSynth.Horn(loopable: false),
        ["click"] = () => ClipSynth.Click(),
        ["chime"] = () => ClipSynth.Chime(),
        ["beep"] = () => ClipSynth.Beep(),
        ["crash"] = () => ClipSynth.Crash(),
        ["ticking"] = () => ClipSynth.Ticking(),
        ["clunk"] = () => ClipSynth.Clunk(),
    };

    public static TheoryData<string> SoundNames() => new(Recipes.Keys);

    public static TheoryData<string> LoopNames() => new("engine", "horn", "ticking");

    [Theory]
    [MemberData(nameof(SoundNames))]
    public void EveryRecipeIsAudibleWithinFullScaleAndTheSameOnEveryRun(string name)
    {
        var clip = Recipes[name]();
        Assert.Equal(1, clip.Channels);
        Assert.Equal(48000, clip.SampleRate);
        Assert.InRange(clip.Length, 0.02f, 10f);
        Assert.All(clip.Data, s => Assert.True(float.IsFinite(s)));
        Assert.InRange(clip.Peak(), 0.1f, 1f);
        Assert.False(string.IsNullOrEmpty(clip.Name));
        // Runs the generator again and compares sample by sample, so unseeded randomness or state
        // kept between calls would fail here.
        Assert.Equal(clip.Data, Recipes[name]().Data);
    }

    [Theory]
    [MemberData(nameof(LoopNames))]
    public void LoopingSoundsMeetThemselvesWithoutAClick(string name)
    {
        var s = Recipes[name]().Data;
        // The jump from the last sample back to the first is no bigger than the clip's ordinary steps.
        var steps = Enumerable.Range(1, s.Length - 1).Select(i => Math.Abs(s[i] - s[i - 1])).Order().ToArray();
        float seam = Math.Abs(s[0] - s[^1]);
        // The limit is the 99.9th percentile step, not the largest, so a few sharp steps inside
        // the clip cannot excuse a bad seam. With 48000 samples there are 47999 steps, and the 47
        // largest are passed over.
        Assert.True(seam <= steps[(int)(steps.Length * 0.999)] + 1e-4f, $"seam {seam} vs steps up to {steps[^1]}");
    }

    [Fact]
    public void NoiseDependsOnItsSeedOnly()
    {
        var a = ClipSynth.Noise(NoiseColor.Pink, 0.1f, seed: 4);
        var b = ClipSynth.Noise(NoiseColor.Pink, 0.1f, seed: 4);
        var c = ClipSynth.Noise(NoiseColor.Pink, 0.1f, seed: 5);
        Assert.Equal(a.Data, b.Data);
        Assert.NotEqual(a.Data, c.Data);
        Assert.NotEqual(ClipSynth.Crash(1).Data, ClipSynth.Crash(2).Data);
    }

    /// <summary>Relative strength of one frequency in a clip (a single-bin Fourier sum).</summary>
    private static double Strength(AudioClip clip, double hz)
    {
        double re = 0, im = 0;
        var d = clip.Data;
        for (int i = 0; i < d.Length; i++)
        {
            double a = 2 * Math.PI * hz * i / clip.SampleRate;
            re += d[i] * Math.Cos(a);
            im += d[i] * Math.Sin(a);
        }
        // Combining the cosine and sine sums makes the result independent of phase, and dividing
        // by the length lets clips of different lengths be compared. A full-scale sine at exactly
        // this frequency gives about 0.5.
        return Math.Sqrt(re * re + im * im) / d.Length;
    }

    /// <summary>Average strength across a band, steadier than one frequency for noise.</summary>
    private static double Band(AudioClip clip, double lo, double hi) =>
        Enumerable.Range(0, 24).Average(k => Strength(clip, lo + (hi - lo) * k / 23));

    public static TheoryData<string, float[], float[]> Pitches() => new()
    {
        // clip, frequencies that must be strong, frequencies that must be weak
        { "tone", [440f], [330f, 550f] },
        { "horn", [370f, 466f], [300f, 420f, 520f] },
    };

    [Theory]
    [MemberData(nameof(Pitches))]
    public void TonesSoundAtTheirPitch(string name, float[] strong, float[] weak)
    {
        // "tone" is not in Recipes, so it is generated here; other names are looked up.
        var clip = name == "tone" ? ClipSynth.Tone(Waveform.Triangle, 440, 0.5f) : Recipes[name]();
        double weakest = strong.Min(hz => Strength(clip, hz));
        double loudestOff = weak.Max(hz => Strength(clip, hz));
        // Comparing the weakest wanted frequency with the strongest unwanted one covers every pair
        // in a single check.
        Assert.True(weakest > 5 * loudestOff, $"on pitch {weakest:F4}, off pitch {loudestOff:F4}");
    }

    [Fact]
    public void EnvelopesShapeTheLevel()
    {
        var flat = ClipSynth.Tone(Waveform.Square, 100, 1f, 1f);
        var shaped = ClipSynth.Envelope(flat, new Adsr(0.1f, 0.1f, 0.5f, 0.2f));
        // A full-scale square wave has a constant magnitude, so the peak of 48 samples (1 ms)
        // reads the envelope directly. Attack ends at 0.1 s, decay at 0.2 s, and release runs from
        // 0.8 s to 1 s, so 0.9 s is halfway down from 0.5, at 0.25.
        float Level(float t) => Enumerable.Range((int)(t * 48000), 48).Max(i => Math.Abs(shaped.Data[i]));
        Assert.InRange(Level(0.0f), 0f, 0.011f);
        Assert.InRange(Level(0.1f), 0.95f, 1.01f);
        Assert.InRange(Level(0.5f), 0.49f, 0.51f);
        Assert.InRange(Level(0.9f), 0.24f, 0.26f);
        Assert.InRange(Math.Abs(shaped.Data[^1]), 0f, 0.001f);
        Assert.Equal(flat.FrameCount, shaped.FrameCount);
    }

    [Fact]
    public void MixingSumsSequencingJoinsAndClipsMustMatch()
    {
        var a = ClipSynth.Tone(Waveform.Sine, 200, 0.1f, 0.25f);
        var b = ClipSynth.Tone(Waveform.Sine, 200, 0.2f, 0.25f);
        var mix = ClipSynth.Mix(a, b);
        Assert.Equal(b.FrameCount, mix.FrameCount);
        // Clip a has 4800 frames and b has 9600, so index 1234 holds both tones and index 7000
        // only b.
        Assert.Equal(2 * a.Data[1234], mix.Data[1234], 5);
        Assert.Equal(b.Data[7000], mix.Data[7000], 5);

        var seq = ClipSynth.Sequence(a, ClipSynth.Silence(0.05f), b);
        Assert.Equal(0.35f, seq.Length, 4);
        // The 0.05 s of silence is 2400 frames, so b begins at frame 4800 + 2400.
        Assert.Equal(b.Data[10], seq.Data[a.FrameCount + 2400 + 10]);

        // The gap goes between repeats but not after the last: 3 × 0.1 + 2 × 0.1 = 0.5 s.
        Assert.Equal(0.5f, ClipSynth.Repeat(a, 3, 0.1f).Length, 4);

        var stereo = new AudioClip("st", new float[200], 2, 48000);
        var e = Assert.Throws<ArgumentException>(() => ClipSynth.Mix(a, stereo));
        Assert.Contains("does not match", e.Message);
    }

    [Fact]
    public void SweepsAndFiltersMoveWhereTheEnergyIs()
    {
        var sweep = ClipSynth.Sweep(Waveform.Sine, 200, 2000, 1f);
        // The first and last 4800 samples are a tenth of a second each, short enough for the pitch
        // to stay near its starting or final value.
        var start = AudioClip.Mono("start", sweep.Data[..4800]);
        var end = AudioClip.Mono("end", sweep.Data[^4800..]);
        Assert.True(Strength(start, 210) > 5 * Strength(start, 1900));
        Assert.True(Strength(end, 1900) > 5 * Strength(end, 210));

        var noise = ClipSynth.Noise(NoiseColor.White, 1f);
        var low = ClipSynth.LowPass(noise, 300);
        var high = ClipSynth.HighPass(noise, 3000);
        Assert.True(Band(low, 50, 150) > 5 * Band(low, 7000, 9000));
        Assert.True(Band(high, 7000, 9000) > 5 * Band(high, 50, 150));
    }
}
