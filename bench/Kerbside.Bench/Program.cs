/*
 * Picks benchmarks by name from the command line and runs them one after another in this process,
 * so static state that one leaves behind, such as the log switch or the random seed, is still
 * there for the next. Without arguments it runs a default selection from the same table. Apart
 * from picture-diff, the exit code tells whether the names were known, not whether the figures are
 * good.
 */
namespace Kerbside.Bench;

/// <summary>
/// Plain benchmark harness: <c>dotnet run --project bench/Kerbside.Bench -c Release -- NAME</c>.
/// Each benchmark prints one line of figures.
/// </summary>
public static class Program
{
    /// <summary>
    /// Names are case-sensitive. The values take no arguments, so a Run that needs one is wrapped
    /// in a lambda. A new entry also joins the run without arguments unless the filter in Main
    /// leaves it out.
    /// </summary>
    private static readonly Dictionary<string, Action> Benchmarks = new()
    {
        ["core"] = CoreFrameBench.Run,
        ["city"] = CityBuildBench.Run,
        ["city-idle"] = CityIdleBench.Run,
        ["bus"] = BusDriveBench.Run,
        ["stop"] = StopBoardingBench.Run,
        ["physics"] = PhysicsStepBench.Run,
        ["ui"] = UiFrameBench.Run,
        ["mixer"] = MixerBench.Run,
        ["level-windows"] = LevelWindowsBench.Run,
        ["people"] = PeopleBench.Run,
        ["guidance"] = GuidanceBench.Run,
        ["bus-table"] = BusTableBench.Run,
        ["drive-feel"] = DriveFeelBench.Run,
        ["traffic"] = TrafficBench.Run,
        ["traffic-audit"] = TrafficAuditBench.Run,
        ["placed-traffic"] = PlacedTrafficBench.Run,
        ["traffic-window-0"] = () => TrafficWindowBench.Run(0),
        ["traffic-window-50"] = () => TrafficWindowBench.Run(50),
        ["traffic-window-100"] = () => TrafficWindowBench.Run(100),
        ["traffic-window-200"] = () => TrafficWindowBench.Run(200),
        ["traffic-window-400"] = () => TrafficWindowBench.Run(400),
        ["signals"] = SignalsBench.Run,
        ["menus"] = MenusBench.Run,
        ["menus-window"] = MenusBench.RunWindow,
        ["full-level"] = FullLevelBench.Run,
        ["soak"] = SoakBench.Run,
        ["versus"] = () => VersusReferenceBench.Run("all"),
        ["versus-level1"] = () => VersusReferenceBench.Run("level1"),
        ["versus-level1-density20"] = () => VersusReferenceBench.Run("level1-density20"),
        ["versus-autopilot"] = () => VersusReferenceBench.Run("autopilot"),
        ["versus-showcase"] = () => VersusReferenceBench.Run("showcase"),
        ["versus-first-screen"] = () => VersusReferenceBench.Run("first-screen"),
        ["headless-first-minute"] = HeadlessStartBench.Run,
        ["replay"] = ReplayBench.Run,
    };

    public static int Main(string[] args)
    {
        // Handled ahead of the table because it takes two folders. With any other number of
        // arguments the pattern does not match, and picture-diff is reported as an unknown name.
        if (args is ["picture-diff", var before, var after]) return PictureDiffBench.Run(before, after);
        // Window benchmarks need a display and a process each, and the soak takes minutes: only when named.
        var names = args.Length > 0 ? args : Benchmarks.Keys.Where(k => !k.StartsWith("traffic-window", StringComparison.Ordinal) && !k.StartsWith("versus", StringComparison.Ordinal) &&
            k != "headless-first-minute" && k != "soak" && k != "traffic-audit").ToArray();
        foreach (var name in names)
        {
            // A name is checked only when its turn comes: "core typo" runs core in full, then
            // stops with exit code 2.
            if (!Benchmarks.TryGetValue(name, out var run))
            {
                Console.Error.WriteLine($"unknown benchmark '{name}'; known: {string.Join(", ", Benchmarks.Keys)}");
                return 2;
            }
            run();
        }
        return 0;
    }
}
