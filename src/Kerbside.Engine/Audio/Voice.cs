namespace Kerbside.Engine.Audio;

/// <summary>One clip being played by a source: its read position and the gains last applied
/// (so a change of volume or distance ramps instead of clicking).</summary>
internal struct Voice
{
    public AudioClip Clip;
    /// <summary>Read position in the clip's own frames.</summary>
    public double Position;
    public float Scale;
    public float LastLeft, LastRight;
    public bool Primed;

    public Voice(AudioClip clip, float scale)
    {
        Clip = clip;
        Scale = scale;
        Position = 0;
        LastLeft = LastRight = 0;
        Primed = false;
    }
}
