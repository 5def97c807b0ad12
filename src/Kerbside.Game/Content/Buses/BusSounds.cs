using Kerbside.Engine.Audio;

namespace Kerbside.Game.Content.Buses;

/// <summary>The bus's own sounds, made once and shared by every bus.</summary>
internal static class BusSounds
{
    private static AudioClip? _engine, _brake, _horn;

    /// <summary>A diesel idle that the drivetrain pitches up with the wheels' revolutions.</summary>
    public static AudioClip EngineLoop => _engine ??= ClipSynth.EngineLoop(firingHz: 32f, seconds: 1f, roughness: 0.4f);

    public static AudioClip BrakeSqueal => _brake ??= ClipSynth.BrakeSqueal(seconds: 1.2f);

    /// <summary>A two-tone bus horn that loops while the button is held.</summary>
    public static AudioClip Horn => _horn ??= ClipSynth.Horn(lowHz: 311f, highHz: 392f, seconds: 0.6f, loopable: true);
}
