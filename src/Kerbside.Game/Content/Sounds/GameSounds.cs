using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;

namespace Kerbside.Game.Content.Sounds;

/// <summary>
/// The clips of the level's sound player: interface and event sounds made with <see cref="ClipSynth"/>,
/// and three spoken clips recorded once (scripts/make-voices.sh) and shipped inside the game.
/// Each is made on first use and shared by every scene after that.
/// </summary>
public static class GameSounds
{
    private static readonly Lazy<AudioClip> click = new(() => ClipSynth.Named(ClipSynth.Click(), "click"));
    // A rising two-note chime: good news, or something worth a look.
    private static readonly Lazy<AudioClip> hint = new(() => ClipSynth.Named(ClipSynth.Chime(783.99f, 1046.5f), "hint"));
    private static readonly Lazy<AudioClip> reward = new(() => ClipSynth.Named(ClipSynth.Chime(523.25f, 659.25f, 783.99f, 1046.5f), "reward"));
    private static readonly Lazy<AudioClip> coin = new(() => ClipSynth.Named(ClipSynth.Gain(SoundRecipes.Coin(), 0.8f), "coin"));
    private static readonly Lazy<AudioClip> crash = new(() => ClipSynth.Named(ClipSynth.Crash(), "crash"));
    private static readonly Lazy<AudioClip> door = new(() => ClipSynth.Named(SoundRecipes.DoorHiss(), "door"));
    private static readonly Lazy<AudioClip> crowdPanic = new(() =>
        ClipSynth.Named(ClipSynth.Envelope(SoundRecipes.CrowdMurmur(2.6f, 12, agitated: true, seed: 21), new Adsr(0.05f, 0.2f, 0.85f, 0.8f)), "crowd panic"));
    private static readonly Lazy<AudioClip> reverseBeep = new(() => ClipSynth.Named(SoundRecipes.ReverseBeeper(1000f, 0.45f), "reverse beep"));
    private static readonly Lazy<AudioClip> policeRadio = new(() => ClipSynth.Named(SoundRecipes.RadioChatter(2.6f, 31), "police radio"));
    private static readonly Lazy<AudioClip> horn = new(() => ClipSynth.Named(ClipSynth.Horn(330f, 415f, 0.7f, loopable: false), "horn"));
    private static readonly Lazy<AudioClip> forwardShift = new(() => ClipSynth.Named(ClipSynth.Clunk(8), "gear forward"));
    // Into reverse the lever goes through a gate: a second, lower knock after the first.
    private static readonly Lazy<AudioClip> reverseShift = new(() =>
        ClipSynth.Named(ClipSynth.MixAt(ClipSynth.Clunk(14), ClipSynth.Gain(ClipSynth.Clunk(15), 0.6f), 0.09f), "gear reverse"));
    private static readonly Lazy<AudioClip> firstMission = new(() => Voice("first-mission.wav", "first mission"));
    private static readonly Lazy<AudioClip> locateBusStop = new(() => Voice("locate-bus-stop.wav", "locate bus stop"));
    private static readonly Lazy<AudioClip> redLightCall = new(() => OverTheRadio(Voice("red-light-call.wav", "red light call")));

    public static AudioClip Click => click.Value;
    public static AudioClip Hint => hint.Value;
    public static AudioClip Reward => reward.Value;
    public static AudioClip Coin => coin.Value;
    public static AudioClip Crash => crash.Value;
    public static AudioClip DoorOpenClose => door.Value;
    public static AudioClip CrowdPanic => crowdPanic.Value;
    public static AudioClip ReverseGear => reverseBeep.Value;
    public static AudioClip PoliceRadio => policeRadio.Value;
    public static AudioClip Horn => horn.Value;
    public static AudioClip ForwardGearShift => forwardShift.Value;
    public static AudioClip ReverseGearShift => reverseShift.Value;
    public static AudioClip FirstMission => firstMission.Value;
    public static AudioClip LocateBusStop => locateBusStop.Value;
    public static AudioClip RedLightViolation => redLightCall.Value;

    /// <summary>Whether the game ships a spoken clip of this file name.</summary>
    public static bool HasVoice(string file) =>
        typeof(GameSounds).Assembly.GetManifestResourceInfo("Kerbside.Game.Content.Sounds.Voices." + file) != null;

    /// <summary>A spoken clip shipped inside the game; a missing or broken one is silence and a warning.</summary>
    public static AudioClip Voice(string file, string name)
    {
        var assembly = typeof(GameSounds).Assembly;
        string resource = "Kerbside.Game.Content.Sounds.Voices." + file;
        using var stream = assembly.GetManifestResourceStream(resource);
        if (stream == null)
        {
            Log.Warn($"voice clip {resource} is missing from the game; it stays silent");
            return ClipSynth.Silence(0.1f, name);
        }
        try
        {
            return ClipSynth.Named(AudioClip.ReadWav(stream, name), name);
        }
        catch (InvalidDataException e)
        {
            Log.Warn($"voice clip {resource} cannot be read ({e.Message}); it stays silent");
            return ClipSynth.Silence(0.1f, name);
        }
    }

    /// <summary>The dispatcher's call: the voice through a narrow radio band, opened and closed by squelch.</summary>
    private static AudioClip OverTheRadio(AudioClip voice)
    {
        var speech = ClipSynth.BandPass(ToSynthRate(voice), 1500f, 0.8f);
        var crackle = ClipSynth.Noise(NoiseColor.White, speech.Length, 0.04f, seed: 41);
        var band = ClipSynth.Normalize(ClipSynth.Mix(ClipSynth.Normalize(speech, 0.8f), crackle), 0.75f);
        var squelch = ClipSynth.Envelope(ClipSynth.BandPass(ClipSynth.Noise(NoiseColor.White, 0.14f, 0.5f, seed: 42), 1800f, 0.8f), Adsr.Soft);
        var close = ClipSynth.Mix(squelch, ClipSynth.Beep(1600f, 0.08f));
        return ClipSynth.Named(ClipSynth.Sequence(squelch, band, close), voice.Name);
    }

    /// <summary>The clip resampled (linearly) to the synthesiser's rate, so it mixes with made clips.</summary>
    private static AudioClip ToSynthRate(AudioClip clip)
    {
        if (clip.SampleRate == ClipSynth.Rate && clip.Channels == 1) return clip;
        var src = clip.Samples;
        int ch = clip.Channels;
        int frames = (int)(clip.LengthAsDouble * ClipSynth.Rate);
        var s = new float[frames];
        double step = clip.SampleRate / (double)ClipSynth.Rate;
        for (int i = 0; i < frames; i++)
        {
            double at = i * step;
            int f = (int)at;
            float u = (float)(at - f);
            int g = Math.Min(f + 1, clip.FrameCount - 1);
            float a = 0, b = 0;
            for (int c = 0; c < ch; c++) { a += src[f * ch + c]; b += src[g * ch + c]; }
            s[i] = (a + (b - a) * u) / ch;
        }
        return new AudioClip(clip.Name, s, 1, ClipSynth.Rate);
    }
}
