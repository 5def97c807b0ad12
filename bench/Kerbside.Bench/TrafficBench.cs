using System.Diagnostics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Storage;
using Kerbside.Game.Content;
using Kerbside.Game.Traffic;

namespace Kerbside.Bench;

/// <summary>
/// The level with 50, 100, 200 and 400 traffic cars, headless at 50 frames a second (one physics step
/// a frame), the bus standing at its start: the fixed step (FixedUpdate, physics and its events) median
/// and p99, the step's median over the number of cars, bytes allocated per fixed step and per frame, and simulated seconds
/// per wall-clock second at 60 frames a second.
/// </summary>
public static class TrafficBench
{
    public static readonly int[] Counts = [50, 100, 200, 400];

    public static void Run()
    {
        foreach (var n in Counts) RunOne(n);
    }

    private static void RunOne(int cars)
    {
        Rng.Seed(1);
        var loop = new GameLoop(new PrefsStore());
        GameScenes.RegisterAll(loop.Scenes);
        loop.LoadSceneNow(LevelScene.Name);
        var city = CityBlockManager.ins!;
        city.numVehicles = cars;
        city.scaleByTrafficDensity = false;

        const float step = 0.02f;
        // Warm up: the cars spread out, meet their first junctions and signals.
        for (int i = 0; i < 1500; i++) loop.RunFrame(step);


        const int frames = 3000;
        var stepMs = new double[frames];
        long stepBytes = 0, steps = 0;
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            loop.RunFrame(step);
            stepMs[i] = loop.LastFixedStepTicks * 1000.0 / Stopwatch.Frequency;
            stepBytes += loop.LastFixedStepBytes;
            steps += loop.LastFixedSteps;
        }
        long frameBytes = GC.GetAllocatedBytesForCurrentThread() - b0;
        Array.Sort(stepMs);

        // Headless speed against real time, at the headless host's 60 frames a second.
        const float dt = 1f / 60f;
        const int speedFrames = 1800;
        long w0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < speedFrames; i++) loop.RunFrame(dt);
        double wall = Stopwatch.GetElapsedTime(w0).TotalSeconds;

        Console.WriteLine($"traffic: cars={city.cars.Count} step_median_ms={stepMs[frames / 2]:F3} step_p99_ms={stepMs[frames * 99 / 100]:F3} " +
            $"step_us_per_car={stepMs[frames / 2] * 1000.0 / Math.Max(1, city.cars.Count):F2} bytes_per_step={stepBytes / (double)Math.Max(1, steps):F1} bytes_per_frame={frameBytes / (double)frames:F1} " +
            $"realtime_multiple={speedFrames * dt / wall:F1} crashes={Kerbside.Game.Level.GameManager.ins?.crashCount}");
        loop.Shutdown();
    }
}
