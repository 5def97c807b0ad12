using System.CommandLine;
using System.Globalization;

namespace Kerbside;

public static class Program
{
    public static int Main(string[] args)
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a window, on a fixed frame time, as fast as the CPU allows" };
        var seed = new Option<int>("--seed") { Description = "Seed for every random draw (default 1)", DefaultValueFactory = _ => 1 };
        var scene = new Option<string?>("--scene") { Description = "Scene to start with (default: the game's first scene)" };
        var prefs = new Option<string?>("--prefs") { Description = "Folder of prefs.json and the log (default $XDG_DATA_HOME/kerbside)" };
        var frames = new Option<int?>("--frames") { Description = "Stop after this many frames" };
        var frameTime = new Option<string?>("--frame-time") { Description = "Headless frame time in seconds (default 1/60)" };
        var run = new Option<string?>("--run") { Description = "Automation script to run ('-' reads standard input)" };
        var width = new Option<int?>("--width") { Description = "Window width in pixels (default 1280)" };
        var height = new Option<int?>("--height") { Description = "Window height in pixels (default 720)" };
        var fullscreen = new Option<bool?>("--fullscreen") { Description = "Start fullscreen (true/false)" };
        var bench = new Option<float?>("--bench-seconds") { Description = "Time frames for this many seconds after a 2 s warm-up, print one bench line, exit" };
        var benchPasses = new Option<bool>("--bench-passes") { Description = "With --bench-seconds: time each off-screen picture (maps, mirrors) to its last pixel" };
        var quiet = new Option<bool>("--quiet") { Description = "Write the log only to its file, not to standard error" };

        var root = new RootCommand("Kerbside — a city-bus driving game")
        {
            headless, seed, scene, prefs, frames, frameTime, run, width, height, fullscreen, bench, benchPasses, quiet,
        };
        root.SetAction(result =>
        {
            var o = new HostOptions
            {
                Headless = result.GetValue(headless),
                Seed = result.GetValue(seed),
                Scene = result.GetValue(scene),
                PrefsDir = result.GetValue(prefs),
                Frames = result.GetValue(frames),
                RunScript = result.GetValue(run),
                Width = result.GetValue(width),
                Height = result.GetValue(height),
                Fullscreen = result.GetValue(fullscreen),
                BenchSeconds = result.GetValue(bench),
                BenchPasses = result.GetValue(benchPasses),
                Quiet = result.GetValue(quiet),
            };
            var ft = result.GetValue(frameTime);
            if (ft != null)
            {
                if (!float.TryParse(ft, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) || !(f > 0) || f > 1)
                {
                    Console.Error.WriteLine($"--frame-time must be a number of seconds in (0, 1], got '{ft}'");
                    return 2;
                }
                o.FrameTime = f;
            }
            if (o.Frames is < 0) { Console.Error.WriteLine("--frames must not be negative"); return 2; }
            return o.Headless ? HeadlessHost.Run(o) : WindowHostEntry.Run(o);
        });
        return root.Parse(args).Invoke();
    }
}
