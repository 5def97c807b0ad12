namespace Kerbside.Bench;

/// <summary>
/// Plain benchmark harness: <c>dotnet run --project bench/Kerbside.Bench -c Release -- NAME</c>.
/// Each benchmark prints one line of figures.
/// </summary>
public static class Program
{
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
        ["signals"] = SignalsBench.Run,
        ["menus"] = MenusBench.Run,
        ["menus-window"] = MenusBench.RunWindow,
    };

    public static int Main(string[] args)
    {
        var names = args.Length > 0 ? args : Benchmarks.Keys.ToArray();
        foreach (var name in names)
        {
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
