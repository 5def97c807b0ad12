using System.Diagnostics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Storage;
using Kerbside.Game.Bus;
using Kerbside.Game.Content;
using Kerbside.Game.Level;
using Kerbside.Game.Traffic;

namespace Kerbside.Bench;

/// <summary>
/// The whole level as it plays: the autopilot drives the bus from stop to stop among 50, 100, 200 and
/// 400 cars, with the stops' passengers, the dashboard and the mini map running. Headless at 60 frames
/// a second: frame time (everything but the GPU) and fixed step, median and p99, and simulated
/// seconds per wall-clock second.
/// </summary>
public static class FullLevelBench
{
    public static void Run()
    {
        foreach (var n in TrafficBench.Counts) RunOne(n);
    }

    private static void RunOne(int cars)
    {
        Rng.Seed(3);
        var prefs = new PrefsStore();
        prefs.SetInt(PrefsKeys.CurrentLevelIndex, 5);
        prefs.SetFloat("Fuel_CityBus", 1f);
        var loop = new GameLoop(prefs);
        GameScenes.RegisterAll(loop.Scenes);
        loop.LoadSceneNow(LevelScene.Name);
        var city = CityBlockManager.ins!;
        city.numVehicles = cars;
        city.scaleByTrafficDensity = false;
        var mode = AutopilotMode.Of(loop);
        mode.engaged = true;
        mode.playOn = true;

        const float dt = 1f / 60f;
        // Warm up: the level starts, the bus pulls away, the cars spread out.
        for (int i = 0; i < 1200; i++) loop.RunFrame(dt);

        const int frames = 3600;
        var frameMs = new double[frames];
        var stepMs = new List<double>(frames * 2);
        long w0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++)
        {
            long f0 = Stopwatch.GetTimestamp();
            loop.RunFrame(dt);
            frameMs[i] = Stopwatch.GetElapsedTime(f0).TotalMilliseconds;
            if (loop.LastFixedSteps > 0) stepMs.Add(loop.LastFixedStepTicks * 1000.0 / Stopwatch.Frequency / loop.LastFixedSteps);
        }
        double wall = Stopwatch.GetElapsedTime(w0).TotalSeconds;
        Array.Sort(frameMs);
        stepMs.Sort();
        var gm = GameManager.ins;
        Console.WriteLine($"full-level: cars={city.cars.Count} frame_median_ms={frameMs[frames / 2]:F3} frame_p99_ms={frameMs[frames * 99 / 100]:F3} " +
            $"step_median_ms={stepMs[stepMs.Count / 2]:F3} step_p99_ms={stepMs[stepMs.Count * 99 / 100]:F3} realtime_multiple={frames * dt / wall:F1} " +
            $"bus_kmh={gm?.bus?.currentSpeed:F0} coins={gm?.earnedCoins} state={gm?.gameState}");
        mode.engaged = false;
        loop.Shutdown();
    }
}
