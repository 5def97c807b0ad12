using System.Diagnostics;
using System.Globalization;
using Kerbside.Engine.Core;

namespace Kerbside;

/// <summary>
/// <c>--headless --bench-seconds S</c>: the first minute of game time as it plays from a cold start,
/// then S seconds more, each as a multiple of real time, with the bytes allocated per frame in the
/// later part (the steady state). One <c>bench-headless:</c> line.
/// </summary>
internal static class HeadlessBench
{
    public static void Run(GameLoop loop, HostOptions o, ManualClock clock, float seconds)
    {
        float dt = o.FrameTime;
        int first = (int)MathF.Round(60f / dt), later = Math.Max(1, (int)MathF.Round(seconds / dt));
        long t0 = Stopwatch.GetTimestamp();
        // The first minute in tenths, to show where a slow start goes.
        var tenths = new double[10];
        int per = Math.Max(1, first / 10);
        long s0 = t0;
        for (int i = 0; i < first && !App.QuitRequested; i++)
        {
            loop.RunFrame(clock.NextFrameDelta());
            if ((i + 1) % per == 0 && (i + 1) / per <= 10)
            {
                long now = Stopwatch.GetTimestamp();
                tenths[(i + 1) / per - 1] = per * dt / Stopwatch.GetElapsedTime(s0, now).TotalSeconds;
                s0 = now;
            }
        }
        double firstWall = Stopwatch.GetElapsedTime(t0).TotalSeconds;
        var frameMs = new double[later];
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        long t1 = Stopwatch.GetTimestamp();
        int n = 0;
        for (; n < later && !App.QuitRequested; n++)
        {
            long f = Stopwatch.GetTimestamp();
            loop.RunFrame(clock.NextFrameDelta());
            frameMs[n] = Stopwatch.GetElapsedTime(f).TotalMilliseconds;
        }
        double laterWall = Stopwatch.GetElapsedTime(t1).TotalSeconds;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - b0;
        Array.Sort(frameMs, 0, n);
        o.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bench-headless: first_minute_x={first * dt / firstWall:0.0} later_x={n * dt / laterWall:0.0} later_frame_median_ms={(n > 0 ? frameMs[n / 2] : 0):0.000} later_alloc_bytes_per_frame={bytes / (double)Math.Max(1, n):0} frames={first + n} first_minute_by_6s_x={string.Join('/', tenths.Select(x => x.ToString("0", CultureInfo.InvariantCulture)))}"));
    }
}
