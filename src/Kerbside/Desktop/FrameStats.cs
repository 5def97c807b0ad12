using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Kerbside.Desktop;

/// <summary>The parts of a window frame the benchmark times apart.</summary>
internal enum FramePhase { Simulation, Offscreen, World, Ui, Swap, Count }

/// <summary>
/// Whole-frame times (swap included) for the F3 overlay and the benchmark line: the overlay shows
/// the average of the last second and the worst frame in it, the benchmark the median and the 99th
/// percentile of every timed frame.
/// </summary>
internal sealed class FrameStats
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    private readonly Queue<double> _recent = new();
    private double _recentSum;
    private long _last;
    private List<double>? _bench;
    private readonly List<double> _submit = new();
    private long _frameStart;

    public double LastMs { get; private set; }
    public bool Timing => _bench != null;
    /// <summary>Frames timed since <see cref="StartTiming"/>.</summary>
    public int TimedFrames => _bench?.Count ?? 0;

    /// <summary>Marks where the frame's drawing commands are all sent and the swap begins.</summary>
    public void SubmitEnded()
    {
        if (_bench != null) _submit.Add((_watch.ElapsedTicks - _frameStart) * 1000.0 / Stopwatch.Frequency);
    }

    private int _maxDrawCalls;

    /// <summary>Marks the end of a frame that took <paramref name="drawCalls"/> draws.</summary>
    public void FrameEnded(int drawCalls = 0)
    {
        if (_bench != null) _maxDrawCalls = Math.Max(_maxDrawCalls, drawCalls);
        long now = _watch.ElapsedTicks;
        _frameStart = now;
        if (_last != 0)
        {
            LastMs = (now - _last) * 1000.0 / Stopwatch.Frequency;
            _recent.Enqueue(LastMs);
            _recentSum += LastMs;
            while (_recentSum > 1000 && _recent.Count > 1) _recentSum -= _recent.Dequeue();
            _bench?.Add(LastMs);
        }
        _last = now;
    }

    private TimeSpan _cpuAtStart;
    private readonly long[] _phaseTicks = new long[(int)FramePhase.Count];
    private readonly long[] _phaseBytes = new long[(int)FramePhase.Count];
    private long _phaseStart, _phaseBytesStart;

    /// <summary>Starts timing a part of the frame's drawing (bench runs only).</summary>
    public void BeginPhase()
    {
        if (_bench == null) return;
        _phaseStart = Stopwatch.GetTimestamp();
        _phaseBytesStart = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Adds the time and bytes since <see cref="BeginPhase"/> to a part, and starts the next.</summary>
    public void EndPhase(FramePhase phase)
    {
        if (_bench == null) return;
        long now = Stopwatch.GetTimestamp(), bytes = GC.GetAllocatedBytesForCurrentThread();
        _phaseTicks[(int)phase] += now - _phaseStart;
        _phaseBytes[(int)phase] += bytes - _phaseBytesStart;
        _phaseStart = now;
        _phaseBytesStart = bytes;
    }

    /// <summary>Milliseconds and bytes per timed frame of each timed part of the drawing.</summary>
    public string PhaseLine()
    {
        int n = Math.Max(1, TimedFrames);
        var sb = new System.Text.StringBuilder("bench-phases:");
        for (int i = 0; i < (int)FramePhase.Count; i++)
            sb.Append(CultureInfo.InvariantCulture, $" {(FramePhase)i}_ms={_phaseTicks[i] * 1000.0 / Stopwatch.Frequency / n:0.000} {(FramePhase)i}_bytes={_phaseBytes[i] / (double)n:0}");
        return sb.ToString();
    }
    private double _mainCpuAtStart;
    private long _allocAtStart, _mainAllocAtStart;

    /// <summary>Seconds from the process's start to the end of its first drawn frame.</summary>
    public double FirstFrameSeconds { get; private set; }

    /// <summary>Marks the end of the first drawn frame.</summary>
    public void FirstFrameDrawn() => FirstFrameSeconds = ProcessClock.SinceProcessStart();

    public void StartTiming()
    {
        _bench = new List<double>(8192);
        _submit.Capacity = 8192;
        _cpuAtStart = Process.GetCurrentProcess().TotalProcessorTime;
        _mainCpuAtStart = ProcessClock.ThreadCpuSeconds();
        _allocAtStart = GC.GetTotalAllocatedBytes(true);
        _mainAllocAtStart = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>
    /// The main thread's processor time and the bytes allocated per timed frame (all threads and the
    /// main thread alone), the first frame's time and the peak memory. Call on the main thread.
    /// </summary>
    public string ProcessLine()
    {
        int n = Math.Max(1, TimedFrames);
        double mainCpu = (ProcessClock.ThreadCpuSeconds() - _mainCpuAtStart) * 1000 / n;
        double alloc = (GC.GetTotalAllocatedBytes(true) - _allocAtStart) / (double)n;
        double mainAlloc = (GC.GetAllocatedBytesForCurrentThread() - _mainAllocAtStart) / (double)n;
        return string.Create(CultureInfo.InvariantCulture,
            $"bench-process: main_cpu_ms_per_frame={mainCpu:0.00} alloc_bytes_per_frame={alloc:0} main_alloc_bytes_per_frame={mainAlloc:0} first_frame_s={FirstFrameSeconds:0.000} peak_mb={ProcessClock.PeakMegabytes():0} managed_heap_mb={GC.GetGCMemoryInfo().HeapSizeBytes / 1048576.0:0} gen0={GC.CollectionCount(0)} gen2={GC.CollectionCount(2)}");
    }

    /// <summary>The benchmark line; the draw calls are the most any timed frame took (frames that redraw a map take more).</summary>
    public string BenchLine()
    {
        int drawCalls = _maxDrawCalls;
        var t = _bench ?? new List<double>();
        t.Sort();
        double median = t.Count == 0 ? 0 : t[t.Count / 2];
        double p99 = t.Count == 0 ? 0 : t[Math.Min(t.Count - 1, (int)Math.Ceiling(t.Count * 0.99) - 1)];
        return string.Create(CultureInfo.InvariantCulture,
            $"bench: frames={t.Count} median_ms={median:0.00} p99_ms={p99:0.00} fps_median={(median > 0 ? 1000 / median : 0):0.0} draw_calls={drawCalls}");
    }

    /// <summary>Where the time went: the median time to send a frame (the rest is the rasteriser and the swap).</summary>
    public string DetailLine(int triangles, int passes, int uiGraphics)
    {
        var s = _submit.ToList();
        s.Sort();
        double median = s.Count == 0 ? 0 : s[s.Count / 2];
        // Processor time over all threads (the rasteriser's included) per frame: the work a frame takes, which
        // moves less than wall time when other programs share the machine.
        double cpu = _bench is { Count: > 0 } b ? (Process.GetCurrentProcess().TotalProcessorTime - _cpuAtStart).TotalMilliseconds / b.Count : 0;
        return string.Create(CultureInfo.InvariantCulture,
            $"bench-detail: submit_median_ms={median:0.00} cpu_ms_per_frame={cpu:0.00} triangles={triangles} passes={passes} ui_graphics={uiGraphics}");
    }

    /// <summary>
    /// In the game's font, centred a little above the middle of the window: the level's controls keep
    /// to its edges and corners at 4:3, 16:9 and ultra-wide, and the feedback line sits higher.
    /// </summary>
    public void DrawOverlay(FontSet fonts, int w, int h, int drawCalls, int triangles, int passes, int uiGraphics)
    {
        double avg = _recent.Count == 0 ? 0 : _recentSum / _recent.Count;
        double worst = _recent.Count == 0 ? 0 : _recent.Max();
        string text = string.Create(CultureInfo.InvariantCulture,
            $"{(avg > 0 ? 1000 / avg : 0):0} fps  {avg:0.0} ms (worst {worst:0.0})\n{drawCalls} draws  {triangles / 1000}k tris  {passes} passes  {uiGraphics} ui");
        drawBox(fonts, w, h, text, OverlayTop);
    }

    /// <summary>Where the overlay's box starts, as a share of the window's height.</summary>
    public const float OverlayTop = 0.40f, NoticeTop = 0.48f;

    /// <summary>A one-line notice (the screenshot's name) below where the overlay sits.</summary>
    public static void DrawNotice(FontSet fonts, int w, int h, string text) => drawBox(fonts, w, h, text, NoticeTop);

    private static void drawBox(FontSet fonts, int w, int h, string text, float top)
    {
        float size = MathF.Max(14f, h / 40f);
        var font = fonts.Get(false, size);
        var extent = Raylib.MeasureTextEx(font, text, size, 1f);
        float pad = size * 0.5f;
        float x = (w - extent.X) / 2f, y = h * top;
        Raylib.DrawRectangleRounded(new Rectangle(x - pad, y - pad / 2, extent.X + 2 * pad, extent.Y + pad), 0.3f, 6, new Color(0, 0, 0, 170));
        Raylib.DrawTextEx(font, text, new System.Numerics.Vector2(x, y), size, 1f, Color.RayWhite);
    }
}
