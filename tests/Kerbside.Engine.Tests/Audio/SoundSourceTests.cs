/*
 * Follows a SoundSource through play, pause, stop, seeking, disabling and scene changes. Time is
 * moved either by TestWorld.Frames, which runs the whole loop, or by Render when the output itself
 * matters. A source is listed in the mixer only while it is enabled on an active node, and losing
 * that place stops its sounds. The last test drives the mixer without the loop, so that only
 * mixing and one-shots are measured for allocations.
 */
using Kerbside.Engine.Audio;
using Kerbside.Engine.Tests.Core;
using static Kerbside.Engine.Tests.Audio.AudioFixtures;

namespace Kerbside.Engine.Tests.Audio;

public class SoundSourceTests
{
    /// <summary>Plays a half-second clip in a 60 Hz loop; the host either drains the mixer each frame,
    /// turns rendering off, or leaves it alone (no device).</summary>
    private static List<bool> PlayingPerFrame(string host)
    {
        var w = new TestWorld();
        if (host == "no render") w.Loop.Mixer.RenderOutput = false;
        var source = AddSource(w, Flat(0.3f, 24000));
        source.Play();
        // A 60 Hz frame produces 48000 / 60 = 800 stereo frames, or 1600 shorts, so one read of
        // 4096 empties the buffer.
        var drain = new short[4096];
        var seen = new List<bool>();
        for (int i = 0; i < 40; i++)
        {
            w.Frames(1);
            if (host == "device") w.Loop.Mixer.Read(drain);
            seen.Add(source.IsPlaying);
        }
        return seen;
    }

    [Theory]
    [InlineData("no device")]
    [InlineData("device")]
    [InlineData("no render")]
    public void IsPlayingEndsAtTheClipsLengthWhetherOrNotAnyoneListens(string host)
    {
        var seen = PlayingPerFrame(host);
        // 0.5 s at 60 frames a second: still playing after 29 frames, over after the 30th.
        Assert.All(seen.Take(29), Assert.True);
        // Index 29 is the state after the 30th frame, when 30 × 800 = 24000 frames have passed.
        // That is exactly the clip's length, so ending even one frame late fails.
        Assert.All(seen.Skip(29), Assert.False);
    }

    [Fact]
    public void PlaybackTimeFollowsRealFrameTimeNotGameTime()
    {
        var w = new TestWorld();
        // Four seconds of sound, so the clip cannot end during the 60 frames measured.
        var source = AddSource(w, Flat(0.3f, 48000 * 4));
        source.Play();
        w.Loop.Time.TimeScale = 0; // the pause window freezes the game, not the sound
        w.Frames(60);
        Assert.Equal(1f, source.PlaybackTime, 2);
    }

    [Fact]
    public void PauseHoldsTheTimeStopRewindsAndAnotherClipStopsTheOld()
    {
        var w = new TestWorld();
        var clip = Flat(0.3f, 48000);
        var source = AddSource(w, clip);
        source.Play();
        w.Frames(15);
        source.Pause();
        float held = source.PlaybackTime;
        w.Frames(30);
        Assert.Equal(held, source.PlaybackTime);
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);

        source.UnPause();
        w.Frames(15);
        // 15 frames before the pause and 15 after it make 0.5 s. The 30 frames spent paused must
        // not count.
        Assert.Equal(0.5f, source.PlaybackTime, 2);
        Assert.True(source.IsPlaying);

        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.PlaybackTime);

        source.Play();
        w.Frames(6);
        source.Clip = clip; // the same clip: nothing changes
        Assert.True(source.IsPlaying);
        source.Clip = Flat(0.1f, 100);
        Assert.False(source.IsPlaying);
        source.Clip = null;
        // Play without a clip does nothing and does not throw.
        source.Play();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void ASeekBeforePlayIsWhereItStarts()
    {
        var w = new TestWorld();
        var source = AddSource(w, Ramp(48000));
        // Half a second into a 48000-sample ramp is sample 24000, whose value is 0.5. Play must
        // keep a position set beforehand instead of rewinding.
        source.PlaybackTime = 0.5f;
        source.Play();
        var left = Left(Render(w.Loop.Mixer, 10));
        Assert.Equal(0.5f, left[0], 4);
    }

    [Fact]
    public void OnlyEnabledSourcesOnActiveNodesPlayAndDisablingStopsThem()
    {
        var w = new TestWorld();
        var source = AddSource(w, Flat(0.3f, 48000));
        var mixer = w.Loop.Mixer;
        Assert.Contains(source, mixer.Sources);
        source.Play();
        source.PlayOneShot(Flat(0.3f, 48000));

        source.Node.SetActive(false);
        Assert.DoesNotContain(source, mixer.Sources);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, source.ActiveOneShots);
        source.Play(); // ignored while disabled
        Assert.False(source.IsPlaying);

        source.PlayOnAwake = true;
        // Awake already ran when the source was added and does not run again, so PlayOnAwake must
        // also take effect when the source is re-enabled.
        source.Node.SetActive(true);
        Assert.True(source.IsPlaying);

        w.Scene.Destroy(source.Node);
        // Destroy is carried out at the end of a frame, so one has to run before the source leaves
        // the mixer.
        w.Frames(1);
        Assert.Empty(mixer.Sources);
    }

    [Fact]
    public void PlayOnAwakeStartsATemplateSourceWhenItsSceneWakes()
    {
        SoundSource? source = null;
        var w = new TestWorld(s =>
        {
            source = s.CreateNode("engine").AddBehaviour<SoundSource>();
            // These properties are set after AddBehaviour but still count, because nodes made in
            // the builder wake only once it has returned.
            source.Clip = Flat(0.3f, 4800);
            source.Looping = true;
            source.PlayOnAwake = true;
        });
        Assert.True(source!.IsPlaying);
        // 30 frames last 0.5 s, five times the clip's 0.1 s, so only looping can keep it playing.
        w.Frames(30);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void ASceneChangeSilencesTheOldScenesSources()
    {
        var w = new TestWorld();
        var source = AddSource(w, Flat(0.3f, 48000));
        source.Looping = true;
        source.Play();
        w.Loop.Scenes.LoadScene("Other");
        w.Frames(1);
        Assert.Empty(w.Loop.Mixer.Sources);
        // Render first reads away whatever the old scene left in the buffer, so this measures only
        // audio mixed after the change.
        Assert.Equal(0, Sounding(Render(w.Loop.Mixer, 100)));
    }

    [Fact]
    public void VolumePitchAndBlendAreHeldInRange()
    {
        var w = new TestWorld();
        var source = AddSource(w, null);
        source.Volume = -0.25f;
        Assert.Equal(0f, source.Volume);
        source.Volume = 3f;
        Assert.Equal(1f, source.Volume);
        source.Pitch = -1f;
        Assert.Equal(0f, source.Pitch);
        // NaN needs its own handling: Math.Clamp returns it unchanged, and it would then spread
        // through the gains into the output.
        source.SpatialBlend = float.NaN;
        Assert.Equal(0f, source.SpatialBlend);
    }

    [Fact]
    public void SteadyMixingAllocatesNothing()
    {
        var w = new TestWorld();
        var ears = w.Scene.CreateNode("ears").AddBehaviour<SoundListener>();
        var shot = Flat(0.1f, 480);
        var sources = new List<SoundSource>();
        for (int i = 0; i < 8; i++)
        {
            // The eight sources alternate between flat and spatial and run at pitches from 0.7 to
            // 1.4, so panning, interpolation and looping are all exercised.
            var s = AddSource(w, Ramp(48000), new System.Numerics.Vector3(i, 0, 3), "s" + i);
            s.Looping = true;
            s.SpatialBlend = i % 2;
            s.Pitch = 0.7f + 0.1f * i;
            s.Play();
            sources.Add(s);
        }
        var drain = new short[2048];
        void Frame()
        {
            // A one-shot lasts 480 frames and each call advances 800, so it finishes within the
            // call and voices do not pile up.
            foreach (var s in sources) s.PlayOneShot(shot);
            w.Loop.Mixer.Advance(1 / 60f);
            w.Loop.Mixer.Read(drain);
        }
        // Warms up first, so that one-time costs such as growing lists are not counted below.
        for (int i = 0; i < 20; i++) Frame();
        // The runtime's tiered compiler may allocate once on this thread while the hot methods
        // are recompiled; a real per-frame allocation shows in every window, so the best one counts.
        long least = long.MaxValue;
        // Stops at the first window without allocations, and otherwise tries up to five windows of
        // 200 frames.
        for (int window = 0; window < 5 && least != 0; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 200; i++) Frame();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
        Assert.NotNull(ears);
    }
}
