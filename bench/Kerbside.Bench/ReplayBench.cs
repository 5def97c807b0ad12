using System.Diagnostics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Storage;
using Kerbside.Game.Content;
using Kerbside.Game.Content.People;
using Kerbside.Game.Replay;
using Kerbside.Game.Traffic;
using Kerbside.Game.Traffic.PlacedCars;
using Kerbside.Game.Traffic.TrafficCars;

namespace Kerbside.Bench;

/// <summary>
/// The instant replay in the level with 280 traffic cars and the town's people, headless at 50
/// frames a second: what writing one frame of the replay costs a physics step (median, p99 and the
/// mean with the twice-a-second look-up of cars and people), the bytes it allocates, the ring's
/// memory, and a replay frame against a live frame (the whole frame: steps, updates, the replay's
/// posing of every recorded node).
/// </summary>
public static class ReplayBench
{
    public static void Run()
    {
        Rng.Seed(1);
        var loop = new GameLoop(new PrefsStore());
        GameScenes.RegisterAll(loop.Scenes);
        loop.LoadSceneNow(LevelScene.Name);
        var city = CityBlockManager.ins!;
        city.numVehicles = 280;
        city.scaleByTrafficDensity = false;
        var scene = loop.ActiveScene!;
        var recorder = scene.FindObjectOfType<ReplayRecorder>()!;
        var viewer = scene.FindObjectOfType<ReplayViewer>()!;

        // The town's own people are the few at the target stop: bring it to 60, strolling about the bus's street.
        var templates = PeopleTemplates.All;
        var at = scene.FindObjectOfType<Kerbside.Game.Level.GameManager>()!.bus!.Node.Position;
        for (int i = scene.FindObjectsOfType<AIPeople>().Count; i < 60; i++)
            scene.Instantiate(templates[i % templates.Count], at + new System.Numerics.Vector3(12 + (i % 6) * 2, 0.2f, -40 + i * 1.5f), System.Numerics.Quaternion.Identity);

        const float step = 0.02f;
        for (int i = 0; i < 1500; i++) loop.RunFrame(step);
        int cars = scene.FindObjectsOfType<AIMove_2>().Count + scene.FindObjectsOfType<AIMove>().Count;
        int people = scene.FindObjectsOfType<AIPeople>().Count;

        // Writing a frame, alone: the recorder's own work in a physics step.
        const int writes = 5000;
        var us = new double[writes];
        for (int i = 0; i < 200; i++) recorder.record();
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < writes; i++)
        {
            long s = Stopwatch.GetTimestamp();
            recorder.record();
            us[i] = (Stopwatch.GetTimestamp() - s) * 1e6 / Stopwatch.Frequency;
        }
        double meanUs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds * 1000.0 / writes;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - b0;
        Array.Sort(us);
        int slots = recorder.buffer!.SlotCount(recorder.buffer.Count - 1);

        // The ring's memory, measured by making another of the same size.
        var buffer = recorder.buffer;
        long m0 = GC.GetTotalMemory(true);
        var twin = new ReplayBuffer(buffer.capacity, buffer.SlotsPerFrame, buffer.signalCount);
        long m1 = GC.GetTotalMemory(true);
        GC.KeepAlive(twin);

        // Live frames at 60 a second, then the same frames watching the replay.
        const float dt = 1f / 60f;
        const int frames = 1200;
        var live = frameTimes(loop, frames, dt);
        viewer.watch();
        var replay = frameTimes(loop, frames, dt);
        viewer.stopWatching();

        Console.WriteLine($"replay: cars={cars} people={people} slots_per_frame={slots} frames={buffer.capacity} " +
            $"record_median_us={us[writes / 2]:F1} record_p99_us={us[writes * 99 / 100]:F1} record_mean_us={meanUs:F1} record_bytes_per_step={bytes / (double)writes:F2} " +
            $"ring_mb={buffer.Bytes / 1048576.0:F1} ring_measured_mb={(m1 - m0) / 1048576.0:F1} " +
            $"live_frame_median_ms={live[frames / 2]:F3} replay_frame_median_ms={replay[frames / 2]:F3} " +
            $"live_frame_p99_ms={live[frames * 99 / 100]:F3} replay_frame_p99_ms={replay[frames * 99 / 100]:F3}");
        loop.Shutdown();
    }

    private static double[] frameTimes(GameLoop loop, int frames, float dt)
    {
        var ms = new double[frames];
        for (int i = 0; i < frames; i++)
        {
            long s = Stopwatch.GetTimestamp();
            loop.RunFrame(dt);
            ms[i] = (Stopwatch.GetTimestamp() - s) * 1000.0 / Stopwatch.Frequency;
        }
        Array.Sort(ms);
        return ms;
    }
}
