using Kerbside.Desktop;
using Kerbside.Game.Traffic;

namespace Kerbside.Bench;

/// <summary>
/// The level in a real 1280×720 window with a given number of traffic cars: 20 s of traffic are played
/// headlessly first so the cars are out on the streets, then the window host times its frames and
/// prints its <c>bench:</c> line (fps, p99, draw calls). Run each count in a process of its own, under
/// Xvfb with <c>LP_NUM_THREADS=8</c>; 0 cars is the reference frame.
/// </summary>
public static class TrafficWindowBench
{
    public static readonly int[] Counts = [0, 50, 100, 200, 400];

    public static void Run(int cars)
    {
        var folder = Path.Combine(Path.GetTempPath(), "kerbside-traffic-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        var o = new HostOptions { Scene = Kerbside.Game.Content.LevelScene.Name, PrefsDir = folder, Width = 1280, Height = 720, BenchSeconds = 8, Quiet = true };
        var loop = HostSetup.Create(o);
        try
        {
            if (!HostSetup.LoadFirstScene(loop, o)) return;
            var city = CityBlockManager.ins!;
            city.numVehicles = cars;
            city.scaleByTrafficDensity = false;
            for (int i = 0; i < 1200; i++) loop.RunFrame(1f / 60f);
            Console.WriteLine($"traffic-window: cars={city.cars.Count}");
            using var host = new WindowHost(o, loop);
            if (!host.Open()) return;
            host.Run();
        }
        finally
        {
            loop.Shutdown();
            Directory.Delete(folder, recursive: true);
        }
    }
}
