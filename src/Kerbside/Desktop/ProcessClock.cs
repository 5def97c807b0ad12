using System.Globalization;
using System.Runtime.InteropServices;

namespace Kerbside.Desktop;

/// <summary>
/// What the benchmark line says about the process itself: the main thread's own processor time
/// (the work the rasteriser's threads do is not in it), the time since the process started, and
/// its peak memory. Linux only; elsewhere the figures are zero.
/// </summary>
internal static class ProcessClock
{
    private const int ThreadCpuClock = 3, BootClock = 7;

    [StructLayout(LayoutKind.Sequential)]
    private struct Timespec { public long Sec; public long Nsec; }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out Timespec t);

    private static double Clock(int id) =>
        OperatingSystem.IsLinux() && ClockGetTime(id, out var t) == 0 ? t.Sec + t.Nsec * 1e-9 : 0;

    /// <summary>Processor seconds the calling thread has used.</summary>
    public static double ThreadCpuSeconds() => Clock(ThreadCpuClock);

    /// <summary>Seconds since the process was started (the runtime's own start-up included).</summary>
    public static double SinceProcessStart()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        try
        {
            string stat = File.ReadAllText("/proc/self/stat");
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            // The start time, in clock ticks since boot, is the 22nd field (the 20th after the name).
            double start = long.Parse(fields[19], CultureInfo.InvariantCulture) / 100.0;
            return Clock(BootClock) - start;
        }
        catch (IOException) { return 0; }
    }

    /// <summary>The most resident memory the process has had, in megabytes.</summary>
    public static double PeakMegabytes()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024.0;
        }
        catch (IOException) { }
        return 0;
    }
}
