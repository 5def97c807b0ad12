using System.Diagnostics;

namespace Kerbside.Engine.Core;

/// <summary>Where frame times come from: the real clock in a window, a fixed step in tests and headless runs.</summary>
public interface IClock
{
    /// <summary>Seconds since the previous call.</summary>
    float NextFrameDelta();
}

public sealed class ManualClock(float frameTime = 1f / 60f) : IClock
{
    public float FrameTime { get; set; } = frameTime;
    public float NextFrameDelta() => FrameTime;
}

public sealed class RealClock : IClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    private long _last;

    public float NextFrameDelta()
    {
        long now = _watch.ElapsedTicks;
        float dt = (float)((now - _last) / (double)Stopwatch.Frequency);
        _last = now;
        return dt;
    }
}
