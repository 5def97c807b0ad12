/*
 * Synthesises sounds with SoundRecipes and measures their raw samples, without playing them. A
 * table of named factories feeds three theories: one on format, level and repeatability, one on
 * the join between a loop's end and start, and one on pitch. Each lookup builds a fresh clip, and
 * a name in an InlineData row has to be a key of the table.
 */
using Kerbside.Engine.Audio;
using Kerbside.Game.Content.Sounds;

namespace Kerbside.Game.Tests.Sounds;

public class SoundRecipesTests
{
    private static readonly Dictionary<string, Func<AudioClip>> Recipes = new()
    {
        ["wail"] = () => SoundRecipes.Siren(SirenPattern.Wail),
        ["yelp"] = () => SoundRecipes.Siren(SirenPattern.Yelp, 2f),
        ["hi-lo"] = () => SoundRecipes.Siren(SirenPattern.HiLo, 2f),
        ["coin"] = () => SoundRecipes.Coin(),
        ["door"] = () => SoundRecipes.DoorHiss(),
        ["crowd"] = () => SoundRecipes.CrowdMurmur(2f),
        ["panic"] = () => SoundRecipes.CrowdMurmur(2f, agitated: true),
        ["brake"] = () => SoundRecipes.BrakeSqueal(),
        ["reverse"] = () => SoundRecipes.ReverseBeeper(),
        ["radio"] = () => SoundRecipes.RadioChatter(),
    };

    /// <summary>
    /// Built from the table's keys, so a recipe added there is tested without further change.
    /// </summary>
    public static TheoryData<string> Names() => new(Recipes.Keys);

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_game_sound_is_audible_mono_within_full_scale_and_the_same_on_every_run(string name)
    {
        var clip = Recipes[name]();
        Assert.Equal((1, 48000), (clip.Channels, clip.SampleRate));
        Assert.InRange(clip.Length, 0.02f, 10f);
        Assert.All(clip.Samples.ToArray(), s => Assert.True(float.IsFinite(s)));
        Assert.InRange(clip.Peak(), 0.1f, 1f);
        Assert.False(string.IsNullOrEmpty(clip.Name));
        // Builds the clip a second time and compares sample by sample, so a recipe drawing on
        // unseeded random numbers fails here.
        Assert.Equal(clip.Samples.ToArray(), Recipes[name]().Samples.ToArray());
    }

    [Theory]
    [InlineData("wail")]
    [InlineData("yelp")]
    [InlineData("hi-lo")]
    [InlineData("crowd")]
    public void Sirens_and_the_crowd_loop_without_a_click(string name)
    {
        var s = Recipes[name]().Samples.ToArray();
        var steps = s.Zip(s.Skip(1), (a, b) => Math.Abs(b - a)).Order().ToArray();
        float seam = Math.Abs(s[0] - s[^1]);
        // The seam is held against the 99.9th percentile step, not the largest, so one click
        // inside the clip cannot excuse another at the join. With 96000 samples, 95 of the 95999
        // steps rank above the limit.
        Assert.True(seam <= steps[(int)(steps.Length * 0.999)] + 1e-4f, $"seam {seam} vs steps up to {steps[^1]}");
    }

    [Theory]
    [InlineData("reverse", new[] { 1000f }, new[] { 700f, 1300f })]
    [InlineData("brake", new[] { 2900f }, new[] { 2000f, 4000f })]
    [InlineData("hi-lo", new[] { 466f, 622f }, new[] { 540f, 700f })]
    public void Tonal_sounds_sound_at_their_pitch(string name, float[] strong, float[] weak)
    {
        var clip = Recipes[name]();
        var samples = clip.Samples.ToArray();
        // Goertzel's magnitude at one frequency, per sample.
        double power(float hz)
        {
            // s1 and s2 carry the last two states of the recurrence; Max keeps rounding from
            // putting a negative number under the root.
            double k = 2 * Math.Cos(2 * Math.PI * hz / clip.SampleRate), s1 = 0, s2 = 0;
            foreach (var x in samples) (s1, s2) = (x + k * s1 - s2, s1);
            return Math.Sqrt(Math.Max(0, s1 * s1 + s2 * s2 - k * s1 * s2)) / samples.Length;
        }
        // Taking the weakest wanted tone means hi-lo cannot pass with one of its two notes
        // missing.
        double weakest = strong.Min(power);
        double loudestOff = weak.Max(power);
        Assert.True(weakest > 5 * loudestOff, $"on pitch {weakest:F4}, off pitch {loudestOff:F4}");
    }
}
