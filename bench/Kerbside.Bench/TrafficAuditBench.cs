using System.Diagnostics;
using Kerbside.Game.Automation;

namespace Kerbside.Bench;

/// <summary>
/// The traffic audit over ten game minutes with the bus parked at its start, one seed a thread.
/// Environment: AUDIT_SEEDS (default "1,5,11"), AUDIT_CARS (140, the level's number), AUDIT_FPS
/// ("60"; several give one run each), AUDIT_SECONDS (600).
/// </summary>
public static class TrafficAuditBench
{
    public static void Run()
    {
        var seeds = Env("AUDIT_SEEDS", "1,5,11").Split(',').Select(int.Parse).ToArray();
        var fpsList = Env("AUDIT_FPS", "60").Split(',').Select(float.Parse).ToArray();
        int cars = int.Parse(Env("AUDIT_CARS", "140"));
        float seconds = float.Parse(Env("AUDIT_SECONDS", "600"));
        var jobs = seeds.SelectMany(s => fpsList.Select(f => (seed: s, fps: f))).ToArray();
        var results = new string[jobs.Length];
        var threads = jobs.Select((job, i) => new Thread(() =>
        {
            var w = Stopwatch.StartNew();
            var f = TrafficAudit.Run(job.seed, cars, seconds, job.fps);
            results[i] = $"traffic-audit: seed={job.seed} wall_s={w.Elapsed.TotalSeconds:F0} {f}";
        }, 64 << 20)).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads)
            if (!t.Join(TimeSpan.FromHours(2))) throw new TimeoutException("an audit run did not finish in two hours");
        foreach (var r in results) Console.WriteLine(r);
    }

    private static string Env(string name, string fallback) => Environment.GetEnvironmentVariable(name) is { Length: > 0 } v ? v : fallback;
}
