/*
 * Measures the loop's cost of driving many small behaviours: one scene holds 10,000 nodes with a
 * Spinner each, 300 frames run untimed, and then 3,000 frames are timed singly while their
 * allocations are summed.
 */
using System.Diagnostics;
using Kerbside.Engine.Core;

namespace Kerbside.Bench;

/// <summary>10,000 behaviours with Update and FixedUpdate in one scene: time and bytes per frame.</summary>
public static class CoreFrameBench
{
    private sealed class Spinner : Behaviour
    {
        public float angle, velocity;
        protected override void Update() => angle += velocity * Time.DeltaTime;
        protected override void FixedUpdate() => velocity += 0.01f;
    }

    public static void Run()
    {
        var loop = new GameLoop();
        loop.Scenes.Register("Bench", scene =>
        {
            for (int i = 0; i < 10_000; i++) scene.CreateNode("n" + i).AddBehaviour<Spinner>();
        });
        loop.LoadSceneNow("Bench");
        const float dt = 1f / 60f;
        for (int i = 0; i < 300; i++) loop.RunFrame(dt);
        const int frames = 3000;
        // Created before the byte counter is read, so the array's own memory stays out of
        // bytes_per_frame.
        var times = new double[frames];
        // Counts allocations of the calling thread only, so the figure covers what RunFrame does
        // on this thread.
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            loop.RunFrame(dt);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        Array.Sort(times);
        Console.WriteLine($"core: behaviours=10000 frames={frames} median_ms={times[frames / 2]:F4} p99_ms={times[frames * 99 / 100]:F4} bytes_per_frame={bytes / (double)frames:F1}");
    }
}
