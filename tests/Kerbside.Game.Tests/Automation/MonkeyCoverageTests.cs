using Kerbside.Game.Automation;
using Kerbside.Game.Level;
using Kerbside.Game.Tests.Menus;

namespace Kerbside.Game.Tests.Automation;

/// <summary>The monkey reaches what random keys alone never did: a level's end and a purchase, and says what it reached.</summary>
public class MonkeyCoverageTests
{
    [Fact]
    public void Handing_the_level_to_the_autopilot_the_monkey_wins_it_and_reports_the_level_end()
    {
        using var run = new MenuRun("Game", p => p.SetInt(PrefsKeys.TotalCoins, 300), firstFrame: false);
        var inLevel = new MonkeyRun(run.Loop, seed: 4) { sceneNames = ["Game"], autopilotShare = 1 }.Run(130);
        Assert.True(inLevel.failure == null, inLevel.failure == null ? "" : MonkeyRun.ToJson(inLevel.failure));
        var c = inLevel.coverage;
        Assert.True(c.levelsWon >= 1, c.ToString());
        Assert.True(c.autopilotLevels >= 1, c.ToString());
        Assert.Contains("Game: LevelCompleted", c.states);
        Assert.Contains("Game/LevelEndWindow", c.windowsOpened);

    }

    [Fact]
    public void Pressing_what_the_garage_shows_the_monkey_buys_a_bus_it_can_afford()
    {
        // The small town stands in for the level the garage's start button leads to: cheap to visit.
        using var run = new MenuRun("VehicleMenu", p => p.SetInt(PrefsKeys.TotalCoins, 300), smallTown: true, firstFrame: false);
        var report = new MonkeyRun(run.Loop, seed: 4) { sceneNames = ["VehicleMenu"], autopilotShare = 0 }.Run(300);
        Assert.True(report.failure == null, report.failure == null ? "" : MonkeyRun.ToJson(report.failure));
        Assert.True(report.coverage.purchases >= 1, report.coverage.ToString());
        Assert.Contains("VehicleMenu/ConfirmationDialog", report.coverage.windowsOpened);
        Assert.Equal(1, run.Prefs.GetInt(PrefsKeys.VehiclePurchased(1)));
        Assert.Contains("; purchases=", report.coverage.ToString(), StringComparison.Ordinal);
    }
}
