/*
 * Replays a recorded failure or starts a new random run on the given loop, and returns the process
 * exit code: 0 for no failure, 1 for one found or reproduced, 2 for a replay file that cannot be
 * used. MonkeyRun does the playing, while the code here handles the failure file and the printed
 * results. The file a failing run writes is the one the replay path reads back.
 */
using Kerbside.Engine.Core;
using Kerbside.Game.Automation;

namespace Kerbside;

/// <summary>
/// The monkey run from the command line: a report line every 10 s of game time, and on a failure its
/// seed and input log in <c>monkey/failure-seed&lt;N&gt;.json</c> of the data folder (exit code 1).
/// </summary>
public static class MonkeyHost
{
    public static int Run(GameLoop loop, HostOptions o)
    {
        loop.Mixer.RenderOutput = false;
        if (o.MonkeyReplay != null)
        {
            MonkeyRun.Failure? recorded;
            try { recorded = MonkeyRun.FromJson(File.ReadAllText(o.MonkeyReplay)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
            {
                o.Err.WriteLine($"--monkey-replay: cannot read {o.MonkeyReplay}: {e.Message}");
                return 2;
            }
            if (recorded == null) { o.Err.WriteLine($"--monkey-replay: {o.MonkeyReplay} holds no failure"); return 2; }
            // A readable recording can still be refused for this run's frame time, before any
            // frame is played.
            if (MonkeyRun.CannotReplay(recorded, o.FrameTime) is { } why) { o.Err.WriteLine($"--monkey-replay: {o.MonkeyReplay}: {why}"); return 2; }
            var again = MonkeyRun.Replay(loop, recorded, o.FrameTime);
            o.Out.WriteLine(again == null
                ? $"monkey replay: no failure by frame {recorded.frame}"
                : $"monkey replay: frame {again.frame} in {again.scene}: {again.message}");
            return again == null ? 0 : 1;
        }

        // The replay branch has returned by now, so MonkeySeconds must be set; HeadlessHost calls
        // in here when at least one of the two is.
        var report = new MonkeyRun(loop, o.Seed, o.FrameTime).Run(o.MonkeySeconds!.Value, o.Out.WriteLine);
        string visited = string.Join(", ", report.scenes.Select(kv => $"{kv.Key} {kv.Value}"));
        o.Out.WriteLine($"monkey: seed={report.seed} frames={report.frames} quits={report.quits} frames per scene: {visited}");
        o.Out.WriteLine($"monkey: coverage: {report.coverage}");
        if (report.failure == null)
        {
            o.Out.WriteLine("monkey: no failure");
            return 0;
        }
        string folder = Path.Combine(o.DataFolder, "monkey");
        Directory.CreateDirectory(folder);
        // Named by seed alone, so a second failing run with seed 7 overwrites failure-seed7.json.
        string file = Path.Combine(folder, $"failure-seed{report.seed}.json");
        File.WriteAllText(file, MonkeyRun.ToJson(report.failure));
        o.Out.WriteLine($"monkey: FAILURE at frame {report.failure.frame} in {report.failure.scene}: {report.failure.message}");
        // The replay branch reads no seed itself; --seed is repeated because HostSetup.Create
        // seeds Rng from the command line.
        o.Out.WriteLine($"monkey: seed and inputs in {file}; replay with --headless --seed {report.seed} --monkey-replay {file}");
        return 1;
    }
}
