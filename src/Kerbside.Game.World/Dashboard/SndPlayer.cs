/*
 * Plays interface sounds from an indexed clip list through a sound source. Players register as the
 * scene's service when enabled, and the static methods reach the current one, doing nothing when
 * there is none. indexSnd plays from the current player, while the hover, click and effect methods
 * play from the instance they are called on.
 */
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;

namespace Kerbside.Game.Dashboard;

/// <summary>Plays the dashboard's interface sounds; the master player is reachable as <see cref="current"/>.</summary>
public sealed class SndPlayer : Behaviour
{
    public static SndPlayer? current => Scene.CurrentService<SndPlayer>();

    public SoundSource? som;
    public bool isMaster = true;
    public bool playOnEnable;
    public int enableIndex;
    public bool mute;
    public float volume = 1;
    public AudioClip?[] sounds = Array.Empty<AudioClip?>();

    protected override void Awake() => som ??= Node.GetBehaviour<SoundSource>();

    protected override void OnEnable()
    {
        if (!Node.ActiveInHierarchy) return;
        // A master takes over the service; another player registers only if no live one holds it.
        // This comes before playOnEnable because indexSnd looks up current.
        if (current == null || current.IsDestroyed || isMaster) Scene.SetService(this);
        if (playOnEnable) indexSnd(enableIndex);
    }

    protected override void OnDestroy()
    {
        Node.Scene?.RemoveService(this);
    }

    public bool checkIsMute() => mute;

    public void playClip(AudioClip? clip, float vol)
    {
        if (!mute && som != null && clip != null) som.PlayOneShot(clip, vol);
    }

    public void indexSnd(int i)
    {
        if (mute) return;
        // Mute was this instance's own; the source, clip and volume come from the current player.
        var c = current;
        if (c == null || c.som == null || i < 0 || i >= c.sounds.Length || c.sounds[i] == null) return;
        c.som.PlayOneShot(c.sounds[i], c.volume);
    }

    private void Own(int i)
    {
        // A missing or empty slot stays silent, so a short list is allowed.
        if (mute || som == null || i >= sounds.Length || sounds[i] == null) return;
        som.PlayOneShot(sounds[i], volume);
    }

    public void enterGuiSnd() => Own(0);
    public void clickGuiSnd() => Own(1);
    public void effectSnd() => Own(2);

    public static void play(AudioClip? clip, float vol) => current?.playClip(clip, vol);
    public static void play(int index) => current?.indexSnd(index);
    public static void playHover() => current?.enterGuiSnd();
    public static void playClick() => current?.clickGuiSnd();
    public static void playEffect() => current?.effectSnd();
}
