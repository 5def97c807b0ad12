using System.Diagnostics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Input;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Storage;
using Kerbside.Game.Content;
using Kerbside.Game.Level;

namespace Kerbside.Bench;

/// <summary>
/// The level scene with the bus driving under the keyboard (gas held), headless at
/// 60 frames per second: simulated seconds per wall-clock second, and bytes allocated per frame by
/// the whole frame and by the drivetrain's step alone.
/// </summary>
public static class BusDriveBench
{
    public static void Run()
    {
        Rng.Seed(1);
        var prefs = new PrefsStore();
        prefs.SetFloat("Fuel_CityBus", 1f);
        var loop = new GameLoop(prefs);
        GameScenes.RegisterAll(loop.Scenes);
        loop.LoadSceneNow(LevelScene.Name);
        if (loop.ActiveScene!.FindIncludingInactive("TutorialSpawn") == null)
        {
            // No city in the level yet: a flat ground to drive on.
            var ground = loop.ActiveScene.CreateNode("BenchGround");
            ground.Layer = 15;
            ground.LocalPosition = new System.Numerics.Vector3(0, -0.5f, 0);
            ground.AddBehaviour(new BoxCollider { Size = new System.Numerics.Vector3(4000, 1, 4000) });
        }
        const float dt = 1f / 60f;
        for (int i = 0; i < 90; i++) loop.RunFrame(dt);
        loop.Input.PressKey(Key.W);
        for (int i = 0; i < 300; i++) loop.RunFrame(dt);

        const int frames = 3600;
        var times = new double[frames];
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            loop.RunFrame(dt);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        double wall = Stopwatch.GetElapsedTime(start).TotalSeconds;
        long frameBytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;

        var bus = GameManager.ins?.bus;
        long driveBytes = -1;
        if (bus != null)
        {
            // The drivetrain's own step, run on its own, in the same running scene.
            const int steps = 10_000;
            for (int i = 0; i < 1000; i++) bus.updateBus();
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < steps; i++) bus.updateBus();
            driveBytes = (GC.GetAllocatedBytesForCurrentThread() - b0) / steps;
        }
        Array.Sort(times);
        double simulated = frames * dt;
        Console.WriteLine($"bus: frames={frames} realtime_multiple={simulated / wall:F1} median_ms={times[frames / 2]:F4} p99_ms={times[frames * 99 / 100]:F4} " +
            $"bytes_per_frame={frameBytes / (double)frames:F1} drivetrain_bytes_per_step={driveBytes} speed_shown={bus?.currentSpeed ?? 0:F1}");
        loop.Shutdown();
    }
}
