/*
 * Checks what the subtitle display shows for sounds and spoken lines under different stored
 * settings. Preferences are given when the run is made, the level is started, and the text is read
 * from the scene's one display after a key press or a played clip.
 */
using Kerbside.Engine.Input;
using Kerbside.Game.Level;
using Kerbside.Game.Tests.Bus;
using Kerbside.Game.Tests.Level;

namespace Kerbside.Game.Tests.Accessibility;

public class SubtitleTests
{
    [Theory]
    [InlineData(0, "")]
    [InlineData(1, "[Doors]")]
    public void Sound_captions_show_the_doors_only_when_asked_for(int captions, string shown)
    {
        // Spoken subtitles are off in both rows, so the doors' text can only come from the sound
        // captions setting.
        using var run = new LevelRun(p => { p.SetInt(AccessPrefs.SoundCaptions, captions); p.SetInt(AccessPrefs.Subtitles, 0); });
        run.Running();
        run.Seconds(3f);
        run.Tap(Key.O);
        Assert.True(run.Bus().doorsOpen);
        var subtitles = Subtitles.Of(run.Scene)!;
        Assert.Equal(shown, subtitles.shown);
    }

    [Fact]
    public void A_spoken_line_is_subtitled_at_the_size_and_with_the_backing_the_settings_ask_for()
    {
        using var run = new LevelRun(p => { p.SetInt(AccessPrefs.SubtitleSize, 2); p.SetInt(AccessPrefs.SubtitleBackground, 0); });
        run.Running();
        var sounds = run.Scene.FindObjectOfType<SoundManager>()!;
        var subtitles = Subtitles.Of(run.Scene)!;
        // Level 1 opens with the first mission's line; the next line replaces it.
        Assert.True(run.Until(() => subtitles.shown == SoundManager.FirstMissionLine, 10f));
        sounds.playSound(sounds.locateBusStop);
        Assert.Equal(SoundManager.LocateBusStopLine, subtitles.shown);
        // Size setting 2 gives a font size of 56, and background 0 leaves the backing node
        // inactive.
        Assert.Equal(56, subtitles.text!.FontSize);
        Assert.False(subtitles.backing!.Node.ActiveSelf);
        // It goes when its clip is over (and two seconds at least).
        run.Seconds(sounds.locateBusStop!.Length + 2.2f);
        Assert.Equal("", subtitles.shown);
    }
}
