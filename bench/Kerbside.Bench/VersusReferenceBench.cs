using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Kerbside.Bench;

/// <summary>
/// The game's window beside the reference city frame (workload D of citybench), in alternating
/// processes: reference, game, reference, game ..., each under its own Xvfb 1280×720 with
/// <c>LP_NUM_THREADS=8</c>. Each game run is divided by the mean of the reference runs either side of
/// it, so load from other programs on the machine falls out of the ratio. Prints one line per run
/// and a summary per workload: fps ratio (min / median / max), p99 ratio, main-thread CPU ratio.
/// The reference is found at <c>$CITYBENCH_DLL</c> (default /tmp/citybench/bin/Release/net10.0/CityBench.dll),
/// the game at <c>$KERBSIDE_DLL</c> (default the repository's src/Kerbside Release build).
/// <c>$VERSUS_PAIRS</c> (default 3) and <c>$VERSUS_SECONDS</c> (default 8) set the length. With
/// <c>$KERBSIDE_DLL_BEFORE</c> an earlier build runs in the same rounds too (reference, earlier, game),
/// so a change is measured under the same load as the reference it is judged against.
/// </summary>
public static class VersusReferenceBench
{
    private sealed record Workload(string Name, string[] Args, int? Density);

    private static readonly Workload[] Workloads =
    [
        new("level1", ["--scene", "Game"], 10),
        new("level1-density20", ["--scene", "Game"], 20),
        new("autopilot", ["--scene", "Game", "--autopilot"], 10),
        new("showcase", ["--scene", "Showcase"], null),
        // The game's first screen from a cold start: its first_frame_s beside the reference's.
        new("first-screen", [], null),
    ];

    public static void Run(string which)
    {
        var chosen = which == "all" ? Workloads.Where(w => w.Name != "first-screen").ToArray() : Workloads.Where(w => w.Name == which).ToArray();
        if (chosen.Length == 0) { Console.Error.WriteLine($"versus: no workload '{which}'"); return; }
        string reference = Environment.GetEnvironmentVariable("CITYBENCH_DLL") ?? "/tmp/citybench/bin/Release/net10.0/CityBench.dll";
        string game = Environment.GetEnvironmentVariable("KERBSIDE_DLL") ?? Path.Combine(RepoRoot(), "src/Kerbside/bin/Release/net10.0/Kerbside.dll");
        foreach (var f in new[] { reference, game })
            if (!File.Exists(f)) { Console.Error.WriteLine($"versus: {f} is missing (build the reference and the game in Release first)"); return; }
        int pairs = int.Parse(Environment.GetEnvironmentVariable("VERSUS_PAIRS") ?? "3", CultureInfo.InvariantCulture);
        string secs = Environment.GetEnvironmentVariable("VERSUS_SECONDS") ?? "8";
        string? before = Environment.GetEnvironmentVariable("KERBSIDE_DLL_BEFORE");
        foreach (var w in chosen) RunWorkload(w, reference, game, before, pairs, secs);
    }

    private static void RunWorkload(Workload w, string reference, string game, string? before, int pairs, string secs)
    {
        var refs = new List<Figures>();
        var games = new List<Figures>();
        var earlier = new List<Figures>();
        refs.Add(RunReference(reference, secs));
        for (int i = 0; i < pairs; i++)
        {
            if (before != null) earlier.Add(RunGame(w, before, secs));
            games.Add(RunGame(w, game, secs));
            refs.Add(RunReference(reference, secs));
        }
        if (earlier.Count > 0) Summarise(w.Name + " (earlier build)", earlier, refs);
        Summarise(w.Name, games, refs);
    }

    private static void Summarise(string name, List<Figures> games, List<Figures> refs)
    {
        var fps = new List<double>(); var p99 = new List<double>(); var cpu = new List<double>();
        for (int i = 0; i < games.Count; i++)
        {
            var g = games[i];
            var r = Mean(refs[i], refs[i + 1]);
            fps.Add(g.Fps / r.Fps);
            p99.Add(g.P99 / r.P99);
            cpu.Add(g.MainCpu / r.MainCpu);
            Console.WriteLine(Inv($"versus {name} pair {i + 1}: game fps={g.Fps:0.0} p99_ms={g.P99:0.00} main_cpu_ms={g.MainCpu:0.00} draws={g.Draws} tris={g.Triangles} first_frame_s={g.FirstFrame:0.000} peak_mb={g.PeakMb:0} alloc_b={g.Alloc:0} | reference fps={r.Fps:0.0} p99_ms={r.P99:0.00} main_cpu_ms={r.MainCpu:0.00} first_frame_s={r.FirstFrame:0.000} peak_mb={r.PeakMb:0} | fps_ratio={fps[^1]:0.00}"));
        }
        Console.WriteLine(Inv($"versus {name}: fps_ratio min/median/max={fps.Min():0.00}/{Median(fps):0.00}/{fps.Max():0.00} p99_ratio_median={Median(p99):0.00} main_cpu_ratio_median={Median(cpu):0.00} game_fps_median={Median(games.Select(g => g.Fps)):0.0} reference_fps_median={Median(refs.Select(r => r.Fps)):0.0}"));
    }

    /// <summary>What one run reports; frame rates are from the median frame time for both programs.</summary>
    private sealed record Figures(double Fps, double P99, double MainCpu, int Draws, int Triangles, double FirstFrame, double PeakMb, double Alloc);

    private static Figures Mean(Figures a, Figures b) =>
        new((a.Fps + b.Fps) / 2, (a.P99 + b.P99) / 2, (a.MainCpu + b.MainCpu) / 2, a.Draws, a.Triangles, (a.FirstFrame + b.FirstFrame) / 2, (a.PeakMb + b.PeakMb) / 2, 0);

    private static Figures RunReference(string dll, string secs)
    {
        var (stdout, _) = Launch(dll, ["D", "--warm", "2", "--secs", secs]);
        string line = stdout.Split('\n').FirstOrDefault(l => l.StartsWith("RESULT ", StringComparison.Ordinal))
            ?? throw new InvalidOperationException("the reference printed no RESULT line:\n" + stdout);
        var j = JsonDocument.Parse(line[7..]).RootElement;
        double med = j.GetProperty("med_ms").GetDouble();
        double fps = j.GetProperty("fps").GetDouble();
        // Main-thread cores times the wall time per frame is its processor time per frame.
        double mainCpu = j.GetProperty("main_thread_cores").GetDouble() * 1000 / fps;
        double first = j.GetProperty("t_runtime_to_main").GetDouble() + j.GetProperty("t_main_to_first_frame").GetDouble();
        return new Figures(1000 / med, j.GetProperty("p99_ms").GetDouble(), mainCpu, j.GetProperty("calls").GetInt32(), 0, first,
            j.GetProperty("vmhwm_kb").GetDouble() / 1024, 0);
    }

    private static Figures RunGame(Workload w, string dll, string secs)
    {
        string prefs = Path.Combine(Path.GetTempPath(), "kerbside-versus-" + Environment.ProcessId);
        if (Directory.Exists(prefs)) Directory.Delete(prefs, true);
        Directory.CreateDirectory(prefs);
        try
        {
            if (w.Density is { } d)
                File.WriteAllText(Path.Combine(prefs, "prefs.json"), Inv($$"""
                    {"version":1,"entries":[{"key":"CurrentLevelIndex","type":"int","value":1},{"key":"TrafficDensity","type":"int","value":{{d}}},{"key":"Fuel_CityBus","type":"float","value":1}]}
                    """));
            var (stdout, stderr) = Launch(dll, [.. w.Args, "--prefs", prefs, "--width", "1280", "--height", "720", "--bench-seconds", secs, "--quiet"]);
            string all = stdout + "\n" + stderr;
            var kv = new Dictionary<string, string>();
            foreach (var l in all.Split('\n'))
                if (l.StartsWith("bench", StringComparison.Ordinal))
                    foreach (var part in l.Split(' '))
                        if (part.IndexOf('=') is > 0 and var eq) kv[part[..eq]] = part[(eq + 1)..];
            if (!kv.ContainsKey("median_ms")) throw new InvalidOperationException("the game printed no bench line:\n" + all);
            double D(string k) => kv.TryGetValue(k, out var v) ? double.Parse(v, CultureInfo.InvariantCulture) : 0;
            return new Figures(1000 / D("median_ms"), D("p99_ms"), D("main_cpu_ms_per_frame"), (int)D("draw_calls"), (int)D("triangles"),
                D("first_frame_s"), D("peak_mb"), D("alloc_bytes_per_frame"));
        }
        finally { Directory.Delete(prefs, true); }
    }

    private static (string stdout, string stderr) Launch(string dll, string[] args)
    {
        var psi = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", dll }.Concat(args)) psi.ArgumentList.Add(a);
        psi.Environment["LP_NUM_THREADS"] = "8";
        using var p = Process.Start(psi)!;
        string stderr = "";
        var reader = new Thread(() => stderr = p.StandardError.ReadToEnd()) { IsBackground = true };
        reader.Start();
        string stdout = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(TimeSpan.FromMinutes(3))) { p.Kill(true); throw new TimeoutException($"{dll} did not finish in 3 minutes"); }
        reader.Join(TimeSpan.FromSeconds(10));
        return (stdout, stderr);
    }

    internal static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Kerbside.sln"))) return d.FullName;
        return Directory.GetCurrentDirectory();
    }

    private static double Median(IEnumerable<double> xs)
    {
        var s = xs.OrderBy(x => x).ToArray();
        return s.Length == 0 ? 0 : s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }

    private static string Inv(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
