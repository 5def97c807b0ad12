/*
 * Synthesises each clip inside a Lazy when its property is first read, then hands the same
 * AudioClip to every later reader. A change made to a returned clip therefore reaches all its
 * users.
 */
using Kerbside.Engine.Audio;
using Kerbside.Game.Content.Sounds;

namespace Kerbside.Game.Content.Traffic;

/// <summary>The traffic's clips: horns, sirens and the special vehicles' answers to a crash. Made on first use and shared.</summary>
public static class CarSounds
{
    /// <summary>
    /// The second figure is about 1.26 times the first (554 / 440), a ratio the other horns here
    /// keep too.
    /// </summary>
    private static readonly Lazy<AudioClip> carHorn = new(() => ClipSynth.Named(ClipSynth.Horn(440f, 554f, 0.45f, loopable: false), "car horn"));
    private static readonly Lazy<AudioClip> vanHorn = new(() => ClipSynth.Named(ClipSynth.Horn(311f, 392f, 0.6f, loopable: false), "van horn"));
    private static readonly Lazy<AudioClip> truckHorn = new(() => ClipSynth.Named(ClipSynth.Horn(185f, 233f, 0.9f, loopable: false), "truck horn"));
    private static readonly Lazy<AudioClip> policeSiren = new(() => ClipSynth.Named(SoundRecipes.Siren(SirenPattern.Yelp, 4f), "police siren"));
    private static readonly Lazy<AudioClip> ambulanceSiren = new(() => ClipSynth.Named(SoundRecipes.Siren(SirenPattern.HiLo, 4f), "ambulance siren"));
    /// <summary>
    /// Passes two further figures, which the other two sirens leave at their defaults.
    /// </summary>
    private static readonly Lazy<AudioClip> fireSiren = new(() => ClipSynth.Named(SoundRecipes.Siren(SirenPattern.Wail, 4f, 520f, 1200f), "fire siren"));
    // The answer to a crash: a long, cross blast on the horn.
    private static readonly Lazy<AudioClip> crashHorn = new(() => ClipSynth.Named(ClipSynth.Horn(392f, 494f, 1.2f, loopable: false), "crash response"));

    /// <summary>
    /// The first read runs the synthesis on the calling thread; a simultaneous reader waits for
    /// that result, and an exception is cached and rethrown on later reads.
    /// </summary>
    public static AudioClip CarHorn => carHorn.Value;
    public static AudioClip VanHorn => vanHorn.Value;
    public static AudioClip TruckHorn => truckHorn.Value;
    public static AudioClip PoliceSiren => policeSiren.Value;
    public static AudioClip AmbulanceSiren => ambulanceSiren.Value;
    public static AudioClip FireSiren => fireSiren.Value;
    public static AudioClip CrashResponse => crashHorn.Value;
}
