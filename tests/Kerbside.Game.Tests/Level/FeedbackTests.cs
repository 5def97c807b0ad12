/*
 * Checks how two timed feedback messages share one line: the first message's timer is not
 * cancelled when a second replaces its text.
 */
namespace Kerbside.Game.Tests.Level;

public class FeedbackTests
{
    [Fact]
    public void An_earlier_message_closes_the_line_on_its_own_schedule_even_over_a_later_one()
    {
        using var run = new LevelRun(p => p.SetInt(Kerbside.Game.Level.PrefsKeys.CurrentLevelIndex, 3), fixture: s => SmallTown.Build(s, "Bus"));
        run.Seconds(1.1f);
        run.Manager.showFeedbackMessage("Refueling completed.", 5f);
        run.Seconds(3f);
        // The first message, shown near 1.1 s for 5 s, is due to clear near 6.1 s; this one
        // replaces it near 4.1 s.
        run.Manager.showFeedbackMessage("Open the doors", 0);
        run.Seconds(1.9f);
        Assert.Equal("Open the doors", run.Manager.feedbackText);
        run.Seconds(0.2f);
        Assert.Equal("", run.Manager.feedbackText);
        Assert.False(run.Ui("Feedback")!.ActiveSelf);
        Assert.Equal("", run.Ui("Feedback/Text")!.GetBehaviour<Kerbside.Engine.UI.Text>()!.Content);
    }
}
