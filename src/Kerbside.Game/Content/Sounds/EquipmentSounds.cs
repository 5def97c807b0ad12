using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Game.Level;
using Kerbside.Game.Bus;

namespace Kerbside.Game.Content.Sounds;

/// <summary>
/// The passengers' sounds inside the bus: a calm murmur over the rumble of the floor (a loop), and a
/// crowd crying out after a crash (played once). Made on first use and shared by every scene after that.
/// </summary>
public static class EquipmentSounds
{
    private const float MurmurSeconds = 8f;
    private const float Crossfade = 0.4f;

    private static readonly Lazy<AudioClip> murmur = new(() =>
    {
        var voices = SoundRecipes.CrowdMurmur(MurmurSeconds, 7, agitated: false, seed: 51);
        // The floor's rumble, looped the same way so the murmur and the bed share one seam-free cycle.
        var rumble = ClipSynth.Seamless(ClipSynth.LowPass(ClipSynth.Noise(NoiseColor.Brown, MurmurSeconds + Crossfade, 0.5f, seed: 52), 180f), Crossfade);
        return ClipSynth.Named(ClipSynth.Normalize(ClipSynth.Mix(voices, ClipSynth.Gain(rumble, 0.35f)), 0.45f), "passengers");
    });

    private static readonly Lazy<AudioClip> angry = new(() =>
    {
        var crowd = ClipSynth.Envelope(SoundRecipes.CrowdMurmur(4f, 14, agitated: true, seed: 53), new Adsr(0.03f, 0.3f, 0.8f, 1.2f));
        var bed = crowd;
        // A few voices rise above the rest.
        float[] at = [0.25f, 1.1f, 1.9f, 2.7f];
        for (int i = 0; i < at.Length; i++) bed = ClipSynth.MixAt(bed, shout(280f + 40f * i, 900f + 150f * i), at[i], 0.7f);
        return ClipSynth.Named(ClipSynth.Normalize(bed, 0.85f), "angry passengers");
    });

    public static AudioClip PassengerMurmur => murmur.Value;
    public static AudioClip AngryPassengers => angry.Value;

    /// <summary>Gives the level's "BusAmbiance" node its player and its clips (once).</summary>
    public static BusAmbiance AttachAmbiance(SceneNode node)
    {
        var existing = node.GetBehaviour<BusAmbiance>();
        if (existing != null) return existing;
        var source = node.GetBehaviour<SoundSource>() ?? node.AddBehaviour<SoundSource>();
        source.SpatialBlend = 0f;
        source.Volume = 0.7f;
        source.Group = (int)SoundKind.Traffic;
        var ambiance = new BusAmbiance { defaultAmbiance = PassengerMurmur, angryCrowdAmbiance = AngryPassengers };
        node.AddBehaviour(ambiance);
        return ambiance;
    }

    /// <summary>One raised voice: a falling "hey!" through a vowel's resonance.</summary>
    private static AudioClip shout(float hz, float vowelHz)
    {
        var voice = ClipSynth.Sweep(Waveform.Saw, hz, hz * 0.75f, 0.38f, 0.5f);
        return ClipSynth.Envelope(ClipSynth.BandPass(voice, vowelHz, 2.5f), new Adsr(0.03f, 0.1f, 0.7f, 0.15f));
    }
}
