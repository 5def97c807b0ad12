/*
 * Launches the built game through dotnet as a child process, once per run, and takes its figures
 * from what the child prints rather than timing anything here. Run writes a throwaway prefs
 * folder, starts the child on it, picks the result line out of its standard output and hands that
 * line to Value once per figure. The figures gather in two lists per autopilot setting, which are
 * sorted for the medians. The game must already be built.
 */
using System.Diagnostics;
using System.Globalization;

namespace Kerbside.Bench;

/// <summary>
/// Level 1 headless at its default traffic, each run a fresh process (a cold start, as a player's):
/// the first game minute and the 30 s after it as multiples of real time, without and with the
/// autopilot, three runs each; the game's own <c>bench-headless:</c> lines and their medians. The game
/// is found as in <see cref="VersusReferenceBench"/> (<c>$KERBSIDE_DLL</c>).
/// </summary>
public static class HeadlessStartBench
{
    public static void Run()
    {
        string game = Environment.GetEnvironmentVariable("KERBSIDE_DLL") ?? Path.Combine(VersusReferenceBench.RepoRoot(), "src/Kerbside/bin/Release/net10.0/Kerbside.dll");
        foreach (var autopilot in new[] { false, true })
        {
            var first = new List<double>();
            var later = new List<double>();
            for (int i = 0; i < 3; i++)
            {
                // Process id and run number keep concurrent benches off one another's prefs; the
                // finally below deletes the folder even when a run throws.
                string prefs = Path.Combine(Path.GetTempPath(), $"kerbside-headless-start-{Environment.ProcessId}-{i}");
                Directory.CreateDirectory(prefs);
                try
                {
                    File.WriteAllText(Path.Combine(prefs, "prefs.json"),
                        """{"version":1,"entries":[{"key":"CurrentLevelIndex","type":"int","value":1},{"key":"Fuel_CityBus","type":"float","value":1}]}""");
                    var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
                    foreach (var a in new[] { game, "--headless", "--scene", "Game", "--prefs", prefs, "--bench-seconds", "30", "--quiet" }) psi.ArgumentList.Add(a);
                    if (autopilot) psi.ArgumentList.Add("--autopilot");
                    using var p = Process.Start(psi)!;
                    string stderr = "";
                    // Standard error is drained on its own thread: a child blocked on a full error
                    // pipe would never close its output, and ReadToEnd below would wait forever.
                    var reader = new Thread(() => stderr = p.StandardError.ReadToEnd()) { IsBackground = true };
                    reader.Start();
                    string line = p.StandardOutput.ReadToEnd().Split('\n').FirstOrDefault(l => l.StartsWith("bench-headless:", StringComparison.Ordinal)) ?? "";
                    if (!p.WaitForExit(TimeSpan.FromMinutes(3))) { p.Kill(true); throw new TimeoutException("the headless run did not finish in 3 minutes"); }
                    reader.Join(TimeSpan.FromSeconds(10));
                    Console.WriteLine($"headless-first-minute autopilot={autopilot} run {i + 1}: {line}{(line.Length == 0 ? stderr : "")}");
                    first.Add(Value(line, "first_minute_x"));
                    later.Add(Value(line, "later_x"));
                }
                finally { Directory.Delete(prefs, true); }
            }
            // Index 1 is the middle of three sorted values, so it must change with the run count.
            first.Sort(); later.Sort();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"headless-first-minute autopilot={autopilot}: first_minute_x_median={first[1]:0.0} later_x_median={later[1]:0.0}"));
        }
    }

    /// <summary>
    /// Finds a space-separated key=value part: "later_x=12.5" gives 12.5 for later_x. Without the
    /// key, as on an empty line, it gives 0, which still counts in the median.
    /// </summary>
    private static double Value(string line, string key)
    {
        foreach (var part in line.Split(' '))
            if (part.StartsWith(key + "=", StringComparison.Ordinal))
                return double.Parse(part[(key.Length + 1)..], CultureInfo.InvariantCulture);
        return 0;
    }
}
