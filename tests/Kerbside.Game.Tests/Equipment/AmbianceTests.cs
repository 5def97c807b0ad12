/*
 * Drives the bus's ambient sound through crashes and direct calls, and reads the result from its
 * SoundSource. running() brings a level to its running state on flat ground and returns the level,
 * the behaviour and its source. The shout is followed as a one-shot and the murmur as the source's
 * looping clip, so the two are checked through different properties.
 */
using Kerbside.Engine.Audio;
using Kerbside.Game.Bus;
using Kerbside.Game.Tests.Bus;
using Kerbside.Game.Tests.Level;

namespace Kerbside.Game.Tests.Equipment;

/// <summary>The passengers' sound on the level's "BusAmbiance" node.</summary>
public class AmbianceTests
{
    private static (LevelRun run, BusAmbiance ambiance, SoundSource source) running()
    {
        var run = new LevelRun();
        run.OnFlatGround().Running();
        var ambiance = run.Scene.Find("BusAmbiance")!.GetBehaviour<BusAmbiance>()!;
        return (run, ambiance, ambiance.audioSource!);
    }

    [Fact]
    public void A_crash_with_a_busy_bus_angers_the_crowd_once_and_fifteen_seconds_later_the_murmur_loops()
    {
        var (run, ambiance, source) = running();
        using var _ = run;
        Assert.False(source.IsPlaying);

        run.Manager.passengersOnBoard = 4;
        run.Manager.OnBusCrashed();
        run.Frames(1);
        Assert.True(ambiance.crowdAngry);
        Assert.Equal(1, source.ActiveOneShots);
        // A second crash while they shout does not start them again.
        run.Manager.OnBusCrashed();
        run.Frames(1);
        Assert.Equal(1, source.ActiveOneShots);
        // Nor does the calm loop break in while they are angry.
        ambiance.playDefaultAmbiance();
        // The shout counted above does not make IsPlaying true; only the source's own clip would,
        // so false here means that the murmur stayed out.
        Assert.False(source.IsPlaying);

        // Two frames have passed since the first crash, so this reaches about 14.83 s; the next
        // 0.4 s crosses the fifteen-second mark.
        run.Seconds(14.8f);
        Assert.True(ambiance.crowdAngry);
        run.Seconds(0.4f);
        Assert.False(ambiance.crowdAngry);
        Assert.True(source.IsPlaying);
        Assert.True(source.Looping);
        Assert.Same(ambiance.defaultAmbiance, source.Clip);
    }

    [Fact]
    public void The_murmur_does_not_interrupt_a_sound_already_playing()
    {
        var (run, ambiance, source) = running();
        using var _ = run;
        var other = ClipSynth.Beep(440f, 5f);
        source.Clip = other;
        source.Play();
        ambiance.playDefaultAmbiance();
        Assert.Same(other, source.Clip);

        // Stopping the other sound is the only change between the two calls, so a playing source
        // is what held the murmur back.
        source.Stop();
        ambiance.playDefaultAmbiance();
        Assert.Same(ambiance.defaultAmbiance, source.Clip);
        Assert.True(source.IsPlaying);
        Assert.True(ambiance.defaultAmbiance!.Length > 4f, "a loop long enough not to be heard repeating");
    }
}
