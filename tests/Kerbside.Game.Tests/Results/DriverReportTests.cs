/*
 * Ends a level as won or as lost and reads the driver's report shown with the level-end window.
 * The won case compares the texts with the ride comfort measured in the scene and checks which
 * bests reach the saved settings. The lost case checks that no best is stored and that the replay
 * can be opened from the report and left again. Each test drives harshly first, then sets the
 * manager's figures or state, and lets frames run before it reads the window.
 */
using Kerbside.Game.Bus;
using Kerbside.Game.Level;
using Kerbside.Game.Replay;
using Kerbside.Game.Tests.Bus;
using Kerbside.Game.Tests.Level;

namespace Kerbside.Game.Tests.Results;

/// <summary>The driver's report beside the level-end window: comfort, docking, tickets, crashes, the bests kept, and the replay of a lost level.</summary>
public class DriverReportTests
{
    private const string Report = "DriverReport";

    [Theory]
    [InlineData(10, 10, true)]
    [InlineData(99, 99, false)]
    public void A_completed_level_reports_the_ride_and_keeps_the_better_comfort(int storedComfort, int storedDocking, bool improves)
    {
        using var run = new LevelRun(prefs: p =>
        {
            // Stored before the level starts, so the report has earlier bests to compare with.
            p.SetInt(PrefsKeys.BestComfort(1), storedComfort);
            p.SetInt(PrefsKeys.BestDocking(1), storedDocking);
        });
        run.OnFlatGround().Running();
        RideComfortTests.Harsh(run, 5f);
        // Set after the drive and before the level completes, as the report is read from the
        // finished level.
        run.Manager.ticket = 150;
        run.Manager.crashCount = 1;
        LevelEnd.Complete(run);
        run.Frames(2);

        var comfort = run.Scene.FindObjectOfType<RideComfort>()!;
        // Rounded to a whole percent as the report does, while the word beside it is picked from
        // the unrounded mean.
        int percent = (int)MathF.Round(comfort.mean);
        Assert.True(LevelEnd.Shown(run, Report));
        Assert.Equal($"Comfort {percent}% {RideComfort.describe(comfort.mean)}", LevelEnd.Text(run, Report + "/Comfort"));
        Assert.Equal("Docking: no stop served", LevelEnd.Text(run, Report + "/Docking"));
        Assert.Equal("Tickets: $150", LevelEnd.Text(run, Report + "/Tickets"));
        Assert.Equal("Crashes: 1", LevelEnd.Text(run, Report + "/Crashes"));
        Assert.False(LevelEnd.Shown(run, Report + "/ReplayButton"), "a won level offers no replay");

        // With a stored 10 the rounded mean becomes the best; with 99 the old value stays, in the
        // settings as well as in the text.
        int best = improves ? percent : storedComfort;
        Assert.Equal(best, run.Prefs.GetInt(PrefsKeys.BestComfort(1)));
        // No stop was served, so the docking best stands.
        Assert.Equal(storedDocking, run.Prefs.GetInt(PrefsKeys.BestDocking(1)));
        Assert.Equal($"Best: comfort {best}%, docking {storedDocking}%", LevelEnd.Text(run, Report + "/Best"));
    }

    [Fact]
    public void A_lost_level_stores_nothing_and_its_replay_opens_from_the_window_and_returns_to_it()
    {
        using var run = new LevelRun();
        run.OnFlatGround().Running();
        RideComfortTests.Harsh(run, 3f);
        // The reason goes in before the state, so that it is already there when the level's end is
        // handled.
        run.Manager.failReason = 2;
        run.Manager.gameState = GameState.LevelFailed;
        Assert.True(run.Until(() => run.Ui("LevelEndWindow")!.ActiveSelf, 2f));
        run.Frames(2);
        Assert.True(LevelEnd.Shown(run, Report + "/ReplayButton"));
        // Asks for the key and not its value, since a missing entry could not be told from a
        // stored zero otherwise.
        Assert.False(run.Prefs.HasKey(PrefsKeys.BestComfort(1)));

        run.Click(Report + "/ReplayButton");
        var viewer = run.Scene.FindObjectOfType<ReplayViewer>()!;
        Assert.True(viewer.watching);
        // The replay takes the window's place while it is watched; Escape has to bring back both
        // the window and the report.
        Assert.False(run.Ui("LevelEndWindow")!.ActiveSelf);
        Assert.Equal("Game over", LevelEnd.Text(run, "ReplayPanel/Top/Event"));
        run.Tap(Kerbside.Engine.Input.Key.Escape);
        Assert.False(viewer.watching);
        Assert.True(run.Ui("LevelEndWindow")!.ActiveSelf);
        Assert.True(LevelEnd.Shown(run, Report));
        // Leaving this replay must not set the level running again, as it does when the replay is
        // opened during a drive.
        Assert.Equal(GameState.LevelFailed, run.Manager.gameState);
    }
}
