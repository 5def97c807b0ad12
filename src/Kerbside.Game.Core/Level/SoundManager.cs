using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;

namespace Kerbside.Game.Level;

/// <summary>
/// Plays the interface sounds, event sounds and voice clips of a scene through one player. Others
/// reach it through <see cref="ins"/> and hand it one of its clips. Loops of the bus, traffic and
/// ambience belong to their own behaviours.
/// </summary>
public sealed class SoundManager : Behaviour
{
    public static SoundManager? ins => Scene.CurrentService<SoundManager>();

    public AudioClip? crashSound;
    public AudioClip? hintSound;
    public AudioClip? clickSound;
    public AudioClip? rewardSound;
    public AudioClip? coinSound;
    public AudioClip? doorOpenCloseSound;
    public AudioClip? crowdPanicSound;
    public AudioClip? reverseGearSound;
    public AudioClip? policeRadioSound;
    public AudioClip? hornSound;
    public AudioClip? forwardGearShiftSound, reverseGearShiftSound;
    public AudioClip? firstMission;
    public AudioClip? locateBusStop;
    public AudioClip? redLightViolation;

    public SoundSource? audioSource;
    /// <summary>Plays the spoken lines and the radio, so they follow the voices' volume.</summary>
    public SoundSource? voiceSource;
    /// <summary>The clip of the pending delayed play; a newer request replaces it.</summary>
    public AudioClip? currentAudioClip;

    protected override void Awake() => Scene.SetService(this);

    protected override void OnDestroy()
    {
        Node.Scene?.RemoveService(this);
    }

    protected override void Start()
    {
        audioSource = GetBehaviour<SoundSource>();
        currentAudioClip = null;
    }

    /// <summary>Plays the clip once over whatever is playing. Before the player is known the sound is dropped.</summary>
    public void playSound(AudioClip? clip)
    {
        if (audioSource == null)
        {
            audioSource = GetBehaviour<SoundSource>();
            return;
        }
        if (clip == null) return;
        (voiceSource != null && isVoice(clip) ? voiceSource : audioSource).PlayOneShot(clip);
        caption(clip);
    }

    /// <summary>Plays the clip after <paramref name="delay"/> s of game time; only the newest delayed clip is kept.</summary>
    public void playSoundDelayed(AudioClip? clip, float delay)
    {
        currentAudioClip = clip;
        Invoke(nameof(playCurrentAudioClip), delay);
    }

    /// <summary>The words of the spoken clips, for the subtitles.</summary>
    public const string FirstMissionLine = "Welcome, driver. Your first mission: drive to the next bus stop and pick up the passengers.";
    public const string LocateBusStopLine = "Locate the bus stop. Follow the arrow.";
    public const string RedLightCallLine = "Control to bus driver: you ran a red light. A ticket has been issued. Drive carefully.";

    private void caption(AudioClip clip)
    {
        if (Subtitles.Of(Scene) is not { } subtitles) return;
        if (clip == firstMission) subtitles.voice(FirstMissionLine, clip.Length);
        else if (clip == locateBusStop) subtitles.voice(LocateBusStopLine, clip.Length);
        else if (clip == redLightViolation) subtitles.voice("Radio: " + RedLightCallLine, clip.Length);
        else if (clip == policeRadioSound) subtitles.voice("[Police radio chatter]", clip.Length);
        else if (clip == doorOpenCloseSound) subtitles.sound("Doors", clip.Length);
        else if (clip == hornSound) subtitles.sound("Horn", clip.Length);
        else if (clip == crashSound) subtitles.sound("Crash", clip.Length);
    }

    private bool isVoice(AudioClip clip) =>
        clip == firstMission || clip == locateBusStop || clip == policeRadioSound || clip == redLightViolation;

    public void playCurrentAudioClip()
    {
        if (currentAudioClip != null) playSound(currentAudioClip);
    }
}
