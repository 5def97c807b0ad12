/*
 * Checks the audio mixer by playing clips with known samples and comparing the mixed frames with
 * numbers worked out by hand. A test builds its own TestWorld, adds sources to the scene, sets
 * them up, calls Play and then steps the loop's mixer directly, so no game frames run. Render
 * first drains what is buffered, so index 0 of its result is the first newly mixed frame; frame f
 * sits at 2f (left) and 2f + 1 (right). Tests of the buffer limit call AdvanceFrames or Advance
 * and Read themselves, because Render would raise BufferCapacity to fit.
 */
using System.Numerics;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Tests.Core;
using static Kerbside.Engine.Tests.Audio.AudioFixtures;

namespace Kerbside.Engine.Tests.Audio;

public class MixerTests
{
    /// <summary>
    /// The render runs 1200 frames past the clip. Sounding counts over the whole output, so 4800
    /// sounding frames, with the first 4800 at 0.5, also prove that the tail is silent.
    /// </summary>
    [Fact]
    public void AFlatClipComesOutAtItsLevelInBothChannelsForExactlyItsLength()
    {
        var w = new TestWorld();
        var source = AddSource(w, Flat(0.5f, 4800));
        source.Play();
        var output = Render(w.Loop.Mixer, 6000);

        Assert.Equal(4800, Sounding(output));
        Assert.All(Left(output).Take(4800), s => Assert.Equal(0.5f, s, 5));
        Assert.All(Right(output).Take(4800), s => Assert.Equal(0.5f, s, 5));
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// Expected length is 4800 × 48000 / clipRate / pitch: at 24000 and pitch 2 the two factors
    /// cancel and leave 4800. The 12000 rendered frames outlast the longest case, 9600, and one
    /// frame either way is allowed at the clip's end.
    /// </summary>
    [Theory]
    [InlineData(48000, 1.0f, 4800)]
    [InlineData(48000, 2.0f, 2400)]   // an octave up takes half the time
    [InlineData(48000, 0.5f, 9600)]
    [InlineData(24000, 1.0f, 9600)]   // a clip at half the output rate is stretched to its real length
    [InlineData(24000, 2.0f, 4800)]
    public void PitchAndClipRateSetHowLongAClipSounds(int clipRate, float pitch, int expectedFrames)
    {
        var w = new TestWorld();
        var source = AddSource(w, Flat(0.25f, 4800, clipRate));
        source.Pitch = pitch;
        source.Play();
        var output = Render(w.Loop.Mixer, 12000);
        Assert.InRange(Sounding(output), expectedFrames - 1, expectedFrames + 1);
    }

    [Fact]
    public void SlowPlaybackInterpolatesBetweenSamples()
    {
        var w = new TestWorld();
        var clip = Ramp(100);
        var source = AddSource(w, clip);
        source.Pitch = 0.5f;
        source.Play();
        // At half pitch 40 output frames cover 20 samples of the ramp, enough for the 19 pairs
        // compared below.
        var left = Left(Render(w.Loop.Mixer, 40));
        // Output frame 2k lands on sample k, frame 2k+1 halfway to sample k+1.
        for (int k = 0; k < 19; k++)
        {
            Assert.Equal(k / 100f, left[2 * k], 5);
            Assert.Equal((k + 0.5f) / 100f, left[2 * k + 1], 5);
        }
    }

    [Theory]
    [InlineData(1.0f)]
    [InlineData(0.75f)]
    public void AStereoClipKeepsItsChannelsApart(float pitch)
    {
        var w = new TestWorld();
        // 2000 interleaved values make 1000 stereo frames, left 0.2 and right -0.6.
        var samples = Enumerable.Range(0, 2000).Select(i => i % 2 == 0 ? 0.2f : -0.6f).ToArray();
        var source = AddSource(w, new AudioClip("stereo", samples, 2, 48000));
        source.Pitch = pitch;
        source.Play();
        var output = Render(w.Loop.Mixer, 1000);
        Assert.Equal(0.2f, output[0], 5);
        Assert.Equal(-0.6f, output[1], 5);
        // Index 1000 is the left value of frame 500, not of frame 1000.
        Assert.Equal(0.2f, output[1000], 5);
        Assert.Equal(-0.6f, output[1001], 5);
        Assert.Equal(1000, Sounding(output));
        // At pitch 1 the 1000 rendered frames use up the clip, so the source has stopped; at 0.75
        // only 750 clip frames are consumed and it still plays.
        Assert.Equal(pitch < 1, source.IsPlaying);
    }

    /// <summary>
    /// One-shots count as voices of their own as soon as they are started, before any mixing. The
    /// levels add up: 0.25 + 0.25 + 0.25 × 0.5 = 0.625, then 0.375 once the first one-shot ends at
    /// frame 2400. The render stops at 9000 of the clip's 9600 frames, so the source itself must
    /// still be playing.
    /// </summary>
    [Fact]
    public void OneShotsOverlapWhatIsPlayingAndSum()
    {
        var w = new TestWorld();
        var source = AddSource(w, Flat(0.25f, 9600));
        source.Play();
        source.PlayOneShot(Flat(0.25f, 2400));
        source.PlayOneShot(Flat(0.25f, 4800), volumeScale: 0.5f);
        Assert.Equal(3, w.Loop.Mixer.ActiveVoices);
        var left = Left(Render(w.Loop.Mixer, 9000));

        Assert.Equal(0.625f, left[100], 5);   // clip + both one-shots
        Assert.Equal(0.375f, left[3000], 5);  // the short one-shot is over
        Assert.Equal(0.25f, left[6000], 5);   // only the clip is left
        Assert.True(source.IsPlaying);
        Assert.Equal(0, source.ActiveOneShots);
        Assert.Equal(1, w.Loop.Mixer.ActiveVoices);
    }

    [Fact]
    public void ALoopingClipWrapsAroundAndKeepsPlaying()
    {
        var w = new TestWorld();
        var clip = Ramp(1000);
        var source = AddSource(w, clip);
        source.Looping = true;
        source.Play();
        var left = Left(Render(w.Loop.Mixer, 2500));

        Assert.True(source.IsPlaying);
        // PlaybackTime is the position inside the clip, not the total time played: 2500 frames are
        // two full passes of 1000 plus 500.
        Assert.Equal(500f / 48000f, source.PlaybackTime, 5);
        Assert.Equal(0.999f, left[999], 4);
        Assert.Equal(0f, left[1000], 4);     // back at the start
        Assert.Equal(0.25f, left[2250], 4);
    }

    [Theory]
    [InlineData("volume")]
    [InlineData("mute")]
    [InlineData("master")]
    [InlineData("beyond max distance")]
    [InlineData("mixer paused")]
    public void SilencedSourcesProduceNothingButStillMoveOn(string how)
    {
        var w = new TestWorld();
        var listener = w.Scene.CreateNode("ears").AddBehaviour<SoundListener>();
        // The distance matters only to the case that turns SpatialBlend up; that case leaves
        // rolloff and range alone, so it depends on their defaults giving silence at 1000 units.
        var source = AddSource(w, Flat(0.5f, 48000), new Vector3(0, 0, 1000));
        // Settings go in before Play, because a volume change on a playing source ramps down and
        // the ramp's frames would count as sound.
        switch (how)
        {
            case "volume": source.Volume = 0; break;
            case "mute": source.Mute = true; break;
            case "master": w.Loop.Mixer.MasterVolume = 0; break;
            case "beyond max distance": source.SpatialBlend = 1; break;
            case "mixer paused": w.Loop.Mixer.Paused = true; break;
        }
        source.Play();
        var output = Render(w.Loop.Mixer, 4800);

        Assert.Equal(0, Sounding(output));
        Assert.NotNull(listener);
        // 4800 frames at 48000 per second are 0.1 s. A paused mixer still hands out the requested
        // frames, which Render asserts, but holds its sources where they are.
        float expectedTime = how == "mixer paused" ? 0 : 0.1f;
        Assert.Equal(expectedTime, source.PlaybackTime, 4);
    }

    /// <summary>
    /// Logarithmic gain is MinDistance / distance, so 4 gives 1/4, and anything nearer than
    /// MinDistance stays at 1. Linear gain falls from 1 at MinDistance to 0 at MaxDistance and
    /// stops there: 49 gives 1 - 48/49 = 0.0204, and 60 gives 0 rather than a negative gain.
    /// </summary>
    [Theory]
    [InlineData(SoundRolloff.Logarithmic, 0.5f, 1f)]
    [InlineData(SoundRolloff.Logarithmic, 4f, 0.25f)]
    [InlineData(SoundRolloff.Logarithmic, 8f, 0.125f)]
    [InlineData(SoundRolloff.Linear, 4f, 0.9388f)]    // 1 - (4 - 1) / (50 - 1)
    [InlineData(SoundRolloff.Linear, 49f, 0.0204f)]
    [InlineData(SoundRolloff.Linear, 60f, 0f)]
    public void ASpatialSourceFadesWithDistanceFromTheListener(SoundRolloff rolloff, float distance, float expectedGain)
    {
        var w = new TestWorld();
        w.Scene.CreateNode("ears").AddBehaviour<SoundListener>();
        // Straight ahead, so both ears hear it alike.
        var source = AddSource(w, Flat(1f, 48000), new Vector3(0, 0, distance));
        source.SpatialBlend = 1;
        source.MinDistance = 1;
        source.MaxDistance = 50;
        source.Rolloff = rolloff;
        source.Play();
        var output = Render(w.Loop.Mixer, 1000);
        Assert.Equal(expectedGain, output[1000], 3);
        Assert.Equal(expectedGain, output[1001], 3);
    }

    [Fact]
    public void SpatialSourcesPanTowardTheirSideAndFollowTheListener()
    {
        var w = new TestWorld();
        var ears = w.Scene.CreateNode("ears");
        ears.AddBehaviour<SoundListener>();
        var source = AddSource(w, Flat(0.5f, 48000), new Vector3(0.5f, 0, 0));
        source.SpatialBlend = 1;
        source.Looping = true;
        source.Play();

        var toTheRight = Render(w.Loop.Mixer, 1000);
        // Frame 500 is compared instead of the first, so that a gain still ramping after a change
        // has time to settle.
        Assert.True(toTheRight[1001] > 3 * toTheRight[1000], "a source on the right is louder on the right");

        // Turn the listener around: the same source is now on its left.
        ears.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.PI, 0, 0);
        var turned = Render(w.Loop.Mixer, 1000);
        Assert.True(turned[1000] > 3 * turned[1001]);

        // Half spatial: half-way between flat and placed.
        source.SpatialBlend = 0.5f;
        var half = Render(w.Loop.Mixer, 1000);
        Assert.Equal(0.5f, half[1000], 3);
        // The near ear keeps the full 0.5. Half-way between the flat gain 1 and a placed far-ear
        // gain of 0.2 is 0.6, hence 0.3 on the right.
        Assert.Equal(0.5f * (1 - 0.4f), half[1001], 3);
    }

    [Fact]
    public void AVolumeChangeRampsOverAFewMillisecondsInsteadOfJumping()
    {
        var w = new TestWorld();
        var source = AddSource(w, Flat(1f, 48000));
        source.Play();
        // This render lets the source play at full volume first, so the change below has a level
        // to ramp down from.
        Render(w.Loop.Mixer, 480);
        source.Volume = 0;
        var left = Left(Render(w.Loop.Mixer, 480));
        // The ramp starts near the old level, is still under way at frame 100 (about 2 ms) and has
        // reached zero by the end of the 480 frames, which are 10 ms.
        Assert.True(left[0] > 0.9f);
        Assert.True(left[100] < left[0] && left[100] > 0);
        Assert.Equal(0f, left[479], 5);
    }

    /// <summary>
    /// The horn keeps its default group, so group 1's volume must not touch it: it adds 0.4 ×
    /// master 0.5 = 0.2 on the right. An out-of-range group is treated in two ways: SetGroupVolume
    /// throws, while a source's Group is clamped to the last valid index.
    /// </summary>
    [Fact]
    public void AGroupsVolumeScalesOnlyTheSourcesInThatGroupAndTheMasterScalesAll()
    {
        var w = new TestWorld();
        var engine = AddSource(w, Flat(0.4f, 4800), name: "engine");
        var horn = AddSource(w, Flat(0.4f, 4800), name: "horn");
        engine.Group = 1;
        horn.PanStereo = 1f; // the horn alone on the right, the engine centred
        engine.Play();
        horn.Play();
        var mixer = w.Loop.Mixer;
        mixer.SetGroupVolume(1, 0.5f);
        mixer.MasterVolume = 0.5f;
        var output = Render(mixer, 2000);
        // Left: only the engine, at 0.4 × group 0.5 × master 0.5. Right: both, the horn at full group volume.
        Assert.Equal(0.1f, Left(output)[1500], 3);
        Assert.Equal(0.1f + 0.2f, Right(output)[1500], 3);
        Assert.Throws<ArgumentOutOfRangeException>(() => mixer.SetGroupVolume(Mixer.GroupCount, 1f));
        engine.Group = 99;
        Assert.Equal(Mixer.GroupCount - 1, engine.Group);
    }

    [Fact]
    public void LoudSumsAreClippedToFullScale()
    {
        var w = new TestWorld();
        for (int i = 0; i < 4; i++) AddSource(w, Flat(0.5f, 4800), name: "s" + i).Play();
        var output = Render(w.Loop.Mixer, 100);
        // Four times 0.5 sums to 2, and the comparison has no tolerance: the output is exactly 1
        // from the very first frame, so starting a source does not fade it in.
        Assert.All(output, s => Assert.Equal(1f, s));

        // 200 shorts hold 100 stereo frames, and Read returns frames, not values. This overload
        // must clip as well, or the sum would not fit a short.
        var shorts = new short[200];
        for (int i = 0; i < 4; i++) w.Loop.Mixer.Sources[i].Play();
        w.Loop.Mixer.AdvanceFrames(100);
        Assert.Equal(100, w.Loop.Mixer.Read(shorts));
        Assert.All(shorts, s => Assert.Equal(short.MaxValue, s));
    }

    /// <summary>
    /// Two steps of 700 make 1400 frames for a buffer of 1000, so 400 are dropped from the old end.
    /// The ramp's values tell which frames survived, and the read array has room for 1500 frames to
    /// show what follows them.
    /// </summary>
    [Fact]
    public void WithNobodyReadingTheOldestAudioIsDroppedAndTheNewestKept()
    {
        var w = new TestWorld();
        var mixer = w.Loop.Mixer;
        mixer.BufferCapacity = 1000;
        var source = AddSource(w, Ramp(48000));
        source.Play();
        mixer.AdvanceFrames(700);
        mixer.AdvanceFrames(700);
        Assert.Equal(1000, mixer.BufferedFrames);
        Assert.Equal(400, mixer.DroppedFrames);

        var read = new float[3000];
        Assert.Equal(1000, mixer.Read(read));
        Assert.Equal(400 / 48000f, read[0], 5);        // frames 400..1399 survive
        Assert.Equal(1399 / 48000f, read[1998], 5);
        Assert.Equal(0f, read[2000]);                  // past what was buffered: silence
        Assert.Equal(0, mixer.BufferedFrames);
    }

    [Fact]
    public void ALongFrameOnlyRendersWhatTheBufferCanHoldButMovesSourcesAllTheWay()
    {
        var w = new TestWorld();
        var mixer = w.Loop.Mixer;
        mixer.BufferCapacity = 1000;
        var longClip = AddSource(w, Ramp(48000), name: "long");
        var shortClip = AddSource(w, Flat(0.5f, 4800), name: "short");
        longClip.Play();
        shortClip.Play();
        // Advance takes seconds: 0.5 s is 24000 frames, of which the buffer holds only the last
        // 1000.
        mixer.Advance(0.5f);
        Assert.Equal(0.5f, longClip.PlaybackTime, 4);
        // The short clip ends at frame 4800, inside the stretch that is never heard, yet it has to
        // stop all the same.
        Assert.False(shortClip.IsPlaying);
        var read = new float[2000];
        Assert.Equal(1000, mixer.Read(read));
        // The first kept frame is 24000 - 1000 = 23000, and the short clip adds nothing to it any
        // more.
        Assert.Equal(23000 / 48000f, read[0], 4);
    }
}
