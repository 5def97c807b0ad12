using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;

namespace Kerbside.Game.Bus;

/// <summary>
/// The sound of the passengers on the level's node "BusAmbiance": a calm murmur once the bus is busy,
/// and an angry outcry after a crash that calms down again after a while.
/// </summary>
public sealed class BusAmbiance : Behaviour
{
    /// <summary>The level's node that carries it.</summary>
    public const string NodeName = "BusAmbiance";

    public AudioClip? defaultAmbiance;
    public AudioClip? angryCrowdAmbiance;
    public SoundSource? audioSource;
    public bool crowdAngry;

    protected override void Start() => audioSource = GetBehaviour<SoundSource>();

    /// <summary>Starts the murmur loop, unless the crowd is angry or something already plays.</summary>
    public void playDefaultAmbiance()
    {
        if (crowdAngry || audioSource == null || audioSource.IsPlaying) return;
        audioSource.Clip = defaultAmbiance;
        audioSource.Play();
        audioSource.Looping = true;
    }

    /// <summary>The crowd shouts once over whatever plays and calms down after <paramref name="angryDuration"/> s.</summary>
    public void playAngryCrowdAmbiance(float angryDuration)
    {
        if (crowdAngry) return;
        crowdAngry = true;
        audioSource?.PlayOneShot(angryCrowdAmbiance);
        Invoke(nameof(crowdCalmDown), angryDuration);
    }

    public void crowdCalmDown()
    {
        crowdAngry = false;
        audioSource?.Stop();
        playDefaultAmbiance();
    }
}
