/*
 * Plays level 5 under the autopilot in traffic, once for each of two seeds, and writes a trace of
 * the drive to the test output. The callback given to Until does both the logging and the
 * stopping: it ends the run on either outcome of the level, and the assertion then accepts only a
 * completed one.
 */
using Kerbside.Game.Bus;
using Kerbside.Game.Level;
using Kerbside.Game.Tests.Level;
using Xunit.Abstractions;

namespace Kerbside.Game.Tests.Bus;

public class AutopilotProbeTests
{
    private readonly ITestOutputHelper _out;
    public AutopilotProbeTests(ITestOutputHelper output) => _out = output;

    [Theory]
    [InlineData(5, 4)]
    [InlineData(5, 5)]
    public void Probe(int level, int seed)
    {
        using var run = new LevelRun(p =>
        {
            p.SetInt(PrefsKeys.CurrentLevelIndex, level);
            p.SetFloat("Fuel_CityBus", 1f);
        }, seed: seed, traffic: true);
        AutopilotMode.Of(run.Loop).engaged = true;
        float next = 0; int ticket = 0; string last = "";
        bool won = run.Until(() =>
        {
            if (Autopilot.ins is { } ap && run.Manager.bus is { } b)
            {
                string line = $"t={run.Time:F1} {run.Manager.gameState} phase={ap.phase} v*={ap.targetSpeed:F1} {ap.reason} rem={ap.remaining:F0} prog={ap.progress}/{ap.path.Count} speed={b.currentSpeed:F0} pos={b.Node.Position} stop={run.Manager.targetBusStopIndex} coins={run.Manager.earnedCoins}/{run.Manager.targetCoins} crashes={run.Manager.crashCount} ticket={run.Manager.ticket}";
                if (run.Manager.ticket != ticket) { ticket = run.Manager.ticket; _out.WriteLine("TICKET " + line); _out.WriteLine("  before: " + last); }
                if (run.Time > next) { next = run.Time + 3f; _out.WriteLine(line); }
                // Updated after the ticket check, so a ticket is printed with the light-related
                // state of an earlier call and not with its own line.
                if (ap.reason.Contains("light")) last = line;
            }
            return run.Manager.gameState is GameManager.GameState.LevelCompleted or GameManager.GameState.LevelFailed;
        }, 300f);
        Assert.True(won && run.Manager.gameState == GameManager.GameState.LevelCompleted, $"{run.Manager.gameState}, coins {run.Manager.earnedCoins}");
    }
}
