using Kerbside.Engine.Audio;
using Kerbside.Game.Content.Sounds;

namespace Kerbside.Game.Content.Buses;

/// <summary>The bus's own sounds, made once and shared by every bus.</summary>
internal static class BusSounds
{
    // Each made once, under its lazy's lock: buses are built on many threads at once.
    private static readonly Lazy<AudioClip> _engine = new(() => ClipSynth.EngineLoop(firingHz: 32f, seconds: 1f, roughness: 0.4f));
    private static readonly Lazy<AudioClip> _brake = new(() => SoundRecipes.BrakeSqueal(seconds: 1.2f));
    private static readonly Lazy<AudioClip> _horn = new(() => ClipSynth.Horn(lowHz: 311f, highHz: 392f, seconds: 0.6f, loopable: true));
    private static readonly Lazy<AudioClip> _thud = new(() => ClipSynth.Named(ClipSynth.Normalize(ClipSynth.Mix(
        ClipSynth.Decay(ClipSynth.Sweep(Waveform.Sine, 95f, 38f, 0.45f, 0.9f), 0.09f),
        ClipSynth.Decay(ClipSynth.LowPass(ClipSynth.Noise(NoiseColor.Brown, 0.45f, 0.7f, 5), 600f), 0.05f),
        ClipSynth.Gain(ClipSynth.Clunk(9), 0.5f)), 0.9f), "thud"));
    private static readonly Lazy<AudioClip> _bump = new(() => ClipSynth.Named(ClipSynth.Normalize(ClipSynth.Mix(
        ClipSynth.Decay(ClipSynth.Sweep(Waveform.Sine, 70f, 45f, 0.25f, 0.9f), 0.06f),
        ClipSynth.Gain(ClipSynth.Clunk(4), 0.35f)), 0.8f), "kerb bump"));

    /// <summary>A diesel idle that the drivetrain pitches up with the wheels' revolutions.</summary>
    public static AudioClip EngineLoop => _engine.Value;

    public static AudioClip BrakeSqueal => _brake.Value;

    /// <summary>The body meeting a wall: a deep knock with a short rattle of panels.</summary>
    public static AudioClip Thud => _thud.Value;

    /// <summary>A tyre riding up or down a kerb: a short low thump and a knock of the suspension.</summary>
    public static AudioClip KerbBump => _bump.Value;

    private static readonly Lazy<AudioClip> _chime = new(() => ClipSynth.Named(ClipSynth.Normalize(ClipSynth.Sequence(
        ClipSynth.Decay(ClipSynth.Tone(Waveform.Sine, 1046f, 0.35f, 0.6f), 0.12f),
        ClipSynth.Decay(ClipSynth.Tone(Waveform.Sine, 784f, 0.6f, 0.6f), 0.18f)), 0.6f), "door chime"));

    /// <summary>The falling two-note chime that warns the doors are closing.</summary>
    public static AudioClip DoorChime => _chime.Value;

    /// <summary>A two-tone bus horn that loops while the button is held.</summary>
    public static AudioClip Horn => _horn.Value;
}
