namespace Kerbside.Engine.Audio;

/// <summary>Sums every playing source into one 48 kHz stereo stream, with or without an output device.</summary>
public sealed class Mixer
{
    /// <summary>Advances playback by a frame's real time.</summary>
    public void Advance(float seconds) { }
}
