using Kerbside.Engine.Audio;

namespace Kerbside.Game.Content.Aircraft;

/// <summary>The aircraft's engine loops, made on first use and shared by every copy.</summary>
public static class AircraftSounds
{
    // A jet heard from the ground: a deep rumble of noise with a faint turbine whine over it.
    private static readonly Lazy<AudioClip> jet = new(() =>
    {
        var rumble = ClipSynth.LowPass(ClipSynth.Noise(NoiseColor.Brown, 4f, 0.8f, seed: 41), 420f);
        var hiss = ClipSynth.Gain(ClipSynth.BandPass(ClipSynth.Noise(NoiseColor.Pink, 4f, 0.5f, seed: 42), 1800f, 0.8f), 0.25f);
        var whine = ClipSynth.Tone(Waveform.Sine, 1250f, 4f, 0.05f);
        return ClipSynth.Named(ClipSynth.Seamless(ClipSynth.Normalize(ClipSynth.Mix(rumble, hiss, whine), 0.8f), 0.5f), "jet engine");
    });

    // A small piston engine turning a propeller: a buzzing drone.
    private static readonly Lazy<AudioClip> propeller = new(() =>
        ClipSynth.Named(ClipSynth.EngineLoop(firingHz: 95f, seconds: 1f, roughness: 0.5f, seed: 43), "propeller engine"));

    public static AudioClip Jet => jet.Value;
    public static AudioClip Propeller => propeller.Value;
}
