using Kerbside.Engine.Audio;

namespace Kerbside.Game.Content.Dashboard;

/// <summary>
/// The dashboard's interface sounds by index: 0 hover, 1 click, 2 effect, 3 engine start, 4 lamp,
/// 5 signal click, 6 ticking loop, 7 console click. Made once and shared.
/// </summary>
internal static class DashboardSounds
{
    private static readonly Lazy<AudioClip?[]> Clips = new(() => new AudioClip?[]
    {
        ClipSynth.Gain(ClipSynth.Click(2400f, 21), 0.4f),
        ClipSynth.Click(3200f, 22),
        ClipSynth.Chime(660f, 990f),
        ClipSynth.Sequence(ClipSynth.Clunk(23), ClipSynth.Gain(ClipSynth.EngineLoop(24f, 0.5f, 0.5f, 24), 0.6f)),
        ClipSynth.Beep(1200f, 0.1f),
        ClipSynth.Click(1800f, 25),
        ClipSynth.Ticking(0.8f),
        ClipSynth.Gain(ClipSynth.Click(4200f, 26), 0.6f),
    });

    public static AudioClip?[] All => Clips.Value;
}
