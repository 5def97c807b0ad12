/*
 * Turns the command line into a HostOptions and hands it to the headless or the window host, whose
 * return value becomes the exit code. Main starts the startup profile and passes the console
 * streams to Run, which declares the options, parses them and invokes the root command's action.
 * That action fills the options object, lets LaunchChecks validate and store the values, and
 * starts a host when no check objects. Parse errors and failed checks both end in one line on
 * stderr and exit code 2.
 */
using System.CommandLine;

namespace Kerbside;

public static class Program
{
    public static int Main(string[] args)
    {
        // Comes before Run so that the methods compiled while parsing and starting a host fall
        // within the profile.
        StartupProfile.Start(args);
        return Run(args, Console.Out, Console.Error);
    }

    /// <summary>
    /// Reads the command line and starts the asked-for host. A command line the game cannot run as
    /// given gets one line on <paramref name="stderr"/> and exit code 2 before anything starts.
    /// </summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a window, on a fixed frame time, as fast as the CPU allows" };
        // Options with a value to validate are declared as strings, numbers included, so the
        // parser accepts any text and LaunchChecks words the refusal. With --frame-time 0.5
        // parsing succeeds, then the check finds 0.5 above the 0.1 limit and its line is printed.
        var seed = new Option<string?>("--seed") { Description = "Seed for every random draw (default 1)" };
        var scene = new Option<string?>("--scene") { Description = "Scene to start with (default: the game's first scene)" };
        var prefs = new Option<string?>("--prefs") { Description = "Folder of prefs.json and the log (default $XDG_DATA_HOME/kerbside)" };
        var frames = new Option<string?>("--frames") { Description = "Stop after this many frames" };
        var frameTime = new Option<string?>("--frame-time") { Description = $"Headless frame time in seconds, {LaunchChecks.MinFrameTimeText} to {LaunchChecks.MaxFrameTimeText} (default 1/60)" };
        var run = new Option<string?>("--run") { Description = "Automation script to run ('-' reads standard input)" };
        var width = new Option<string?>("--width") { Description = "Window width in pixels (default 1280; at most the screen's)" };
        var height = new Option<string?>("--height") { Description = "Window height in pixels (default 720; at most the screen's)" };
        var fullscreen = new Option<string?>("--fullscreen") { Description = "Start fullscreen: true or false" };
        var bench = new Option<string?>("--bench-seconds") { Description = "Time frames for this many seconds after a 2 s warm-up, print one bench line, exit" };
        var benchPasses = new Option<bool>("--bench-passes") { Description = "With --bench-seconds: time each off-screen picture (maps, mirrors) to its last pixel" };
        var quiet = new Option<bool>("--quiet") { Description = "Write the log only to its file, not to standard error" };
        var debug = new Option<bool>("--debug") { Description = "Developer keys: frame rate, screenshots, restart, quit (see the README)" };
        var monkey = new Option<string?>("--monkey") { Description = "Headless: random keys, clicks and drags over every scene for this many seconds of game time (from --seed)" };
        var monkeyReplay = new Option<string?>("--monkey-replay") { Description = "Headless: play a monkey run's failure file again" };
        var autopilot = new Option<bool>("--autopilot") { Description = "The autopilot drives every level and plays on from one to the next" };

        var root = new RootCommand("Kerbside — a city-bus driving game")
        {
            headless, seed, scene, prefs, frames, frameTime, run, width, height, fullscreen, bench, benchPasses, quiet, debug, autopilot, monkey, monkeyReplay,
        };
        // Registers the action without running it; it runs at the Invoke below, after parse errors
        // have been ruled out.
        root.SetAction(result =>
        {
            // These values are stored as given. The others reach the object through the checks'
            // callbacks, so an omitted option leaves the HostOptions default in place, such as
            // seed 1 or a frame time of 1/60.
            var o = new HostOptions
            {
                Headless = result.GetValue(headless),
                Scene = result.GetValue(scene),
                RunScript = result.GetValue(run),
                BenchPasses = result.GetValue(benchPasses),
                Quiet = result.GetValue(quiet),
                Out = stdout,
                Err = stderr,
                Debug = result.GetValue(debug),
                Autopilot = result.GetValue(autopilot),
                MonkeyReplay = result.GetValue(monkeyReplay),
            };
            // Each check returns null when its value is fine, so ?? moves on to the next and stops
            // at the first message: --seed x --frames -1 reports the seed alone. Order matters for
            // Monkey, which reads the o.MonkeySeconds stored by the check just before it. The
            // display check comes last because it may open a connection to the X server, and a
            // headless run skips it since it needs no window.
            string? problem =
                LaunchChecks.Seed(result.GetValue(seed), v => o.Seed = v) ??
                LaunchChecks.Prefs(result.GetValue(prefs), v => o.PrefsDir = v) ??
                LaunchChecks.Frames(result.GetValue(frames), v => o.Frames = v) ??
                LaunchChecks.FrameTime(result.GetValue(frameTime), v => o.FrameTime = v) ??
                LaunchChecks.Script(o.RunScript) ??
                LaunchChecks.WindowSize("--width", result.GetValue(width), v => o.Width = v) ??
                LaunchChecks.WindowSize("--height", result.GetValue(height), v => o.Height = v) ??
                LaunchChecks.Fullscreen(result.GetValue(fullscreen), v => o.Fullscreen = v) ??
                LaunchChecks.BenchSeconds(result.GetValue(bench), v => o.BenchSeconds = v) ??
                LaunchChecks.MonkeySeconds(result.GetValue(monkey), v => o.MonkeySeconds = v) ??
                LaunchChecks.Monkey(o) ??
                (o.Headless ? null : LaunchChecks.Display(Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"),
                    name => (Desktop.X11Display.CanOpen(name, out string? why), why)));
            if (problem != null)
            {
                stderr.WriteLine(problem);
                return LaunchChecks.BadCommandLine;
            }
            // Both hosts receive the same checked options.
            return o.Headless ? HeadlessHost.Run(o) : WindowHostEntry.Run(o);
        });

        var parsed = root.Parse(args);
        // Handled before Invoke so that a bad option gets the same single line and exit code as a
        // failed check. When there are several errors, the first is the one shown.
        if (parsed.Errors.Count > 0)
        {
            stderr.WriteLine(LaunchChecks.ParseError(parsed.Errors[0].Message));
            return LaunchChecks.BadCommandLine;
        }
        // Passing the writers on sends the library's own output, such as the --help text, to the
        // caller's streams instead of the console.
        return parsed.Invoke(new InvocationConfiguration { Output = stdout, Error = stderr });
    }
}
