/*
 * Tests the sound player inside a level by counting the one-shots still sounding on its effects
 * and voice sources. The test clips are tones of known length, so the count at a chosen moment
 * tells which of them is playing. Delayed plays run on game time and share one field,
 * currentAudioClip, so a later request also changes what an earlier pending one will play.
 */
using Kerbside.Engine.Audio;
using Kerbside.Game.Content.Sounds;
using Kerbside.Game.Level;

namespace Kerbside.Game.Tests.Level;

public class SoundManagerTests
{
    /// <summary>
    /// At 0.1 s against 0.6 s, a check 0.3 s after both start finds only the long clip.
    /// </summary>
    private static readonly AudioClip Short = ClipSynth.Named(ClipSynth.Tone(Waveform.Sine, 440, 0.1f), "short");
    private static readonly AudioClip Long = ClipSynth.Named(ClipSynth.Tone(Waveform.Sine, 660, 0.6f), "long");

    /// <summary>What the sound player's two sources, effects and voices, are playing once.</summary>
    private static int OneShots(LevelRun _) =>
        SoundManager.ins!.audioSource!.ActiveOneShots + (SoundManager.ins.voiceSource?.ActiveOneShots ?? 0);

    [Fact]
    public void Sounds_asked_for_in_one_frame_play_together()
    {
        using var run = new LevelRun(p => p.SetInt(PrefsKeys.CurrentLevelIndex, 3));
        // By now the level is running and its own sounds are over, so the counts below are the
        // test's clips alone.
        run.Seconds(1.5f);
        SoundManager.ins!.playSound(Short);
        SoundManager.ins.playSound(Long);
        Assert.Equal(2, OneShots(run));
        run.Seconds(0.3f);
        Assert.Equal(1, OneShots(run));
    }

    [Fact]
    public void A_second_delayed_clip_replaces_the_first_and_both_plays_use_it()
    {
        using var run = new LevelRun(p => p.SetInt(PrefsKeys.CurrentLevelIndex, 3));
        run.Seconds(1.5f);
        var sounds = SoundManager.ins!;
        // Counting from here, the plays fall due at 2 s and 3 s. The checks come at 2.35 s (the
        // long clip, as the short one would have ended at 2.1), at 2.75 s (silence) and at 3.15 s
        // (the second play).
        sounds.playSoundDelayed(Short, 2f);
        run.Seconds(1f);
        sounds.playSoundDelayed(Long, 2f);
        run.Seconds(1.05f);
        // Only the long clip is still sounding 0.3 s after the first play.
        run.Seconds(0.3f);
        Assert.Equal(1, OneShots(run));
        run.Seconds(0.4f);
        Assert.Equal(0, OneShots(run));
        run.Seconds(0.4f);
        Assert.Equal(1, OneShots(run));
        Assert.Same(Long, sounds.currentAudioClip);
    }

    [Fact]
    public void A_delayed_clip_waits_while_the_level_is_paused()
    {
        using var run = new LevelRun(p => p.SetInt(PrefsKeys.CurrentLevelIndex, 3));
        run.Seconds(1.5f);
        SoundManager.ins!.playSoundDelayed(Long, 0.5f);
        run.Click("TopPanel/PauseButton");
        run.Frames(120);
        Assert.Equal(0, OneShots(run));
        run.Click("PauseWindow/Bg/CloseButton");
        // The whole half-second delay is still to run after the pause, so 0.6 s lands just inside
        // the clip.
        run.Seconds(0.6f);
        Assert.Equal(1, OneShots(run));
    }

    [Fact]
    public void Level_one_chimes_as_it_starts_and_the_voice_follows_two_seconds_later()
    {
        using var run = new LevelRun();
        Assert.True(run.Until(() => run.Manager.gameState == GameState.Running));
        run.Frames(1);
        Assert.Equal(1, OneShots(run));
        // Just short of two seconds the chime has ended and the voice has not begun; the next 0.2
        // s crosses that mark.
        run.Seconds(1.9f);
        Assert.Equal(0, OneShots(run));
        run.Seconds(0.2f);
        Assert.Equal(1, OneShots(run));
        Assert.Same(GameSounds.FirstMission, SoundManager.ins!.currentAudioClip);
    }

    [Fact]
    public void A_sound_asked_for_before_the_player_is_known_is_dropped()
    {
        using var run = new LevelRun(p => p.SetInt(PrefsKeys.CurrentLevelIndex, 3));
        run.Frames(1);
        var node = run.Scene.CreateNode("MenuSounds");
        var source = node.AddBehaviour<SoundSource>();
        var sounds = node.AddBehaviour<SoundManager>();
        sounds.playSound(Long);
        Assert.Equal(0, source.ActiveOneShots);
        // No frame passes between the two calls, so it is the first, dropped call that makes the
        // source known to the player.
        sounds.playSound(Long);
        Assert.Equal(1, source.ActiveOneShots);
    }

    [Fact]
    public void The_spoken_clips_are_shipped_with_the_game()
    {
        foreach (var voice in new[] { GameSounds.FirstMission, GameSounds.LocateBusStop, GameSounds.RedLightViolation })
            Assert.InRange(voice.Length, 1.5f, 12f);
    }

    [Fact]
    public void Every_clip_of_the_level_is_heard_and_none_clips()
    {
        using var run = new LevelRun(p => p.SetInt(PrefsKeys.CurrentLevelIndex, 3));
        var sounds = SoundManager.ins!;
        // Reflection picks up the public clip fields, so a newly added one is checked without a
        // change here. currentAudioClip is left out because it only holds the clip of the latest
        // delayed request.
        var clips = typeof(SoundManager).GetFields().Where(f => f.FieldType == typeof(AudioClip) && f.Name != nameof(SoundManager.currentAudioClip));
        foreach (var field in clips)
        {
            var clip = (AudioClip?)field.GetValue(sounds);
            Assert.True(clip != null, $"{field.Name} has no clip");
            Assert.InRange(clip.Length, 0.02f, 12f);
            // A peak of 0.1 or less would be barely audible, and one above 1 would exceed full
            // scale and distort.
            Assert.True(clip.Peak() is > 0.1f and <= 1f, $"{field.Name} peaks at {clip.Peak()}");
        }
    }
}
