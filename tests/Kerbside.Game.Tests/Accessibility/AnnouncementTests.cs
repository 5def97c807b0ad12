/*
 * Checks the stop announcements in a running level and the words behind them. LevelRun plays the
 * level until the announcer's counter rises, and the same line is then looked for in the top
 * panel, on the bus display, in the subtitles and as a sounding voice. Waits go through Until with
 * a limit in seconds, because these parts need not change in the same frame. The other tests need
 * no level: they check that stop names and number words have voice clips.
 */
using Kerbside.Engine.Input;
using Kerbside.Game.Content;
using Kerbside.Game.Content.Sounds;
using Kerbside.Game.Level;
using Kerbside.Game.Route;
using Kerbside.Game.Tests.Bus;
using Kerbside.Game.Tests.Level;

namespace Kerbside.Game.Tests.Accessibility;

/// <summary>The bus names its next stop, in words and out loud, and says its speed and distance on request.</summary>
public class AnnouncementTests
{
    private static StopAnnouncer announcerOf(LevelRun run) =>
        run.Scene.FindIncludingInactive(AutopilotFitting.AnnouncerName)!.GetBehaviour<StopAnnouncer>()!;

    [Theory]
    [InlineData("kerbside.city.json")]
    [InlineData("harbourside.city.json")]
    public void Every_stop_of_both_towns_has_its_own_name_and_a_voice_for_it(string map)
    {
        var stops = CityMap.LoadEmbedded(map).stops;
        Assert.All(stops, s => Assert.False(string.IsNullOrWhiteSpace(s.name)));
        // Equal counts mean no two stops of a town share a name, which passengers could not tell
        // apart by ear.
        Assert.Equal(stops.Count, stops.Select(s => s.name).Distinct().Count());
        Assert.All(stops, s => Assert.NotNull(AnnouncementVoices.ForStop(s.name)));
    }

    [Fact]
    public void The_level_announces_its_first_stop_shows_it_and_subtitles_it_and_says_speed_and_distance_on_a_key()
    {
        using var run = new LevelRun();
        run.Running();
        var announcer = announcerOf(run);
        // The expected line is built from the level's current target, so the test does not depend
        // on which stop comes first.
        var target = run.Manager.getTargetBusStop()!.GetBehaviourInChildren<BusStop>(includeInactive: true)!;
        Assert.True(run.Until(() => announcer.announcements > 0, 2f), "nothing was announced");
        string line = "Next stop: " + target.stopName;
        Assert.Equal(line, announcer.lastAnnouncement);
        Assert.Equal(line, run.Ui("TopPanel/" + Content.Ui.LevelCanvas.NextStopName)!.GetBehaviour<Engine.UI.Text>()!.Content);
        var display = run.Bus().Node.GetBehavioursInChildren<Engine.UI.Text>(includeInactive: true).First(t => t.Node.Name == StopAnnouncer.DisplayName);
        Assert.Equal(line, display.Content);
        var subtitles = Subtitles.Of(run.Scene)!;
        Assert.True(run.Until(() => subtitles.shown == line, 1f), $"the subtitle reads '{subtitles.shown}'");
        Assert.True(run.Until(() => announcer.voice!.ActiveOneShots > 0, 1f), "the announcement was not spoken");

        run.Tap(Key.I);
        // The distance must end in 0, so "120 m" fits and "125 m" does not. It also needs a digit
        // before that 0, so a bare "0 m" would fail.
        Assert.Matches(@"^\d+ km/h, \d+0 m to the next stop$", announcer.lastAnnouncement);
        Assert.Equal(announcer.lastAnnouncement, subtitles.shown);
    }

    [Fact]
    public void With_announcements_off_the_stop_is_shown_but_not_spoken()
    {
        // Sets the preference through the run's setup callback, before the level is running.
        using var run = new LevelRun(p => p.SetInt(AccessPrefs.Announcements, 0));
        run.Running();
        var announcer = announcerOf(run);
        Assert.True(run.Until(() => announcer.announcements > 0, 2f));
        // The announcement is counted even when it is silent. The extra frames give a voice time
        // to start, so the zero below is not read too early.
        run.Frames(10);
        Assert.Equal(0, announcer.voice!.ActiveOneShots);
        Assert.NotEqual(announcer.lastAnnouncement, Subtitles.Of(run.Scene)!.shown);
        Assert.StartsWith("Next stop: ", run.Ui("TopPanel/" + Content.Ui.LevelCanvas.NextStopName)!.GetBehaviour<Engine.UI.Text>()!.Content);
    }

    [Theory]
    [InlineData(0, "zero")]
    [InlineData(7, "seven")]
    [InlineData(42, "forty two")]
    [InlineData(60, "sixty")]
    [InlineData(320, "three hundred twenty")]
    [InlineData(1005, "one thousand five")]
    [InlineData(2450, "two thousand four hundred fifty")]
    public void Numbers_are_said_in_words_the_voice_has(int n, string said)
    {
        var words = StopAnnouncer.NumberWords(n);
        Assert.Equal(said, string.Join(' ', words));
        // Each returned item is looked up by itself: 42 needs clips for "forty" and "two".
        Assert.All(words, w => Assert.True(AnnouncementVoices.Words.ContainsKey(w), $"no clip for '{w}'"));
    }
}
