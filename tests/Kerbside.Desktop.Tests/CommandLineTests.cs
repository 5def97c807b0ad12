/*
 * Checks that a command line the game cannot carry out ends with exit code 2 and a reason on
 * standard error. Most tests call Program.Run inside the test process through Run, which passes
 * string writers for the two output streams; Line then cuts the result down to the exit code and
 * the trimmed error text. Tests that need real paths create a randomly named folder under the temp
 * directory and delete it in a finally block. The display test also starts the built program as a
 * process of its own, with a changed environment.
 */
namespace Kerbside.Desktop.Tests;

/// <summary>Command lines the game cannot run as given stop before anything starts, with one line that says why.</summary>
public sealed class CommandLineTests
{
    /// <summary>
    /// Rows are split at single spaces, so "--frames -1" arrives as two arguments and no value here
    /// may contain a space. NaN has its own rows because it compares false with both ends of a
    /// range, so a check for "too small or too large" would let it through. 99999999999 does not
    /// fit in 32 bits, so it has to be refused without wrapping round.
    /// </summary>
    [Theory]
    [InlineData("--frame-time 1e-30", "--frame-time takes seconds from 0.001 to 0.1, got '1e-30'")]
    [InlineData("--frame-time 0.25", "--frame-time takes seconds from 0.001 to 0.1, got '0.25'")]
    [InlineData("--frame-time NaN", "--frame-time takes seconds from 0.001 to 0.1, got 'NaN'")]
    [InlineData("--frame-time fast", "--frame-time takes seconds from 0.001 to 0.1, got 'fast'")]
    [InlineData("--bench-seconds NaN", "--bench-seconds takes seconds above 0 and up to 86400, got 'NaN'")]
    [InlineData("--bench-seconds Infinity", "--bench-seconds takes seconds above 0 and up to 86400, got 'Infinity'")]
    [InlineData("--bench-seconds -3", "--bench-seconds takes seconds above 0 and up to 86400, got '-3'")]
    [InlineData("--frames 99999999999", "--frames takes a whole number of frames from 0 to 2147483647, got '99999999999'")]
    [InlineData("--frames -1", "--frames takes a whole number of frames from 0 to 2147483647, got '-1'")]
    [InlineData("--seed x1", "--seed takes a whole number from -2147483648 to 2147483647, got 'x1'")]
    [InlineData("--fullscreen yes", "--fullscreen takes true or false, got 'yes'")]
    [InlineData("--width 99999", "--width takes pixels from 320 up to the screen's size, got '99999'")]
    [InlineData("--height 0", "--height takes pixels from 320 up to the screen's size, got '0'")]
    [InlineData("--bogus", "Unrecognized command or argument '--bogus'. (--help lists the options)")]
    [InlineData("--seed", "Required argument missing for option: '--seed'. (--help lists the options)")]
    public void A_value_the_game_cannot_run_with_says_what_is_accepted_and_exits_2(string args, string message)
    {
        var (code, stdout, stderr) = Run(args.Split(' '));
        Assert.Equal(2, code);
        // Compares the whole stream, line ending included, so a second line or a stack trace would
        // fail as well.
        Assert.Equal(message + Environment.NewLine, stderr);
        Assert.Equal("", stdout);
    }

    [Fact]
    public void Folders_and_files_that_cannot_serve_are_named()
    {
        string folder = Path.Combine(Path.GetTempPath(), "kerbside-cli-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            string file = Path.Combine(folder, "a.kbs");
            File.WriteAllText(file, "quit\n");
            // These messages contain a path made at run time, so they cannot be InlineData rows,
            // which take only constants.
            Assert.Equal((2, $"--run takes a script file, but '{folder}' is a folder"), Line(Run(["--headless", "--run", folder])));
            Assert.Equal((2, $"--run: there is no script '{file}x'"), Line(Run(["--headless", "--run", file + "x"])));
            Assert.Equal((2, "--prefs takes a folder for prefs.json and the log, got an empty name"), Line(Run(["--headless", "--prefs", ""])));
            Assert.Equal((2, $"--prefs takes a folder, but '{file}' is a file"), Line(Run(["--headless", "--prefs", file])));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void A_monkey_asked_for_with_a_window_or_a_script_or_a_replay_frame_no_run_reaches_gets_one_line_and_exit_2()
    {
        string folder = Path.Combine(Path.GetTempPath(), "kerbside-cli-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            string script = Path.Combine(folder, "a.kbs");
            File.WriteAllText(script, "quit\n");
            // The first two calls leave out --headless on purpose. The third includes it, so the
            // clash between --monkey and --run is the one thing left to report.
            Assert.Equal((2, "--monkey runs only with --headless"), Line(Run(["--monkey", "10"])));
            Assert.Equal((2, "--monkey-replay runs only with --headless"), Line(Run(["--monkey-replay", script])));
            Assert.Equal((2, "--monkey and --run cannot be used together: the monkey plays on its own"), Line(Run(["--headless", "--monkey", "10", "--run", script])));

            string replay = Path.Combine(folder, "failure.json");
            // The frame number is larger than a 32-bit integer can hold, yet the message must
            // quote it unchanged.
            File.WriteAllText(replay, """{"seed":1,"frame":99999999999,"scene":"Game","message":"x","inputs":[]}""");
            var (code, _, stderr) = Run(["--headless", "--prefs", folder, "--monkey-replay", replay]);
            Assert.Equal(2, code);
            // The limit equals one day of play: 5184000 frames at 60 a second is 86400 seconds.
            // The frame time shown is 1/60 as a float.
            Assert.Equal($"--monkey-replay: {replay}: frame 99999999999 is not one a monkey run reaches (0 to 5184000 at a frame time of 0.016666668 s)", stderr.TrimEnd());
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    /// <summary>
    /// 1e308 is still a finite double, so a test for infinity alone would not catch it.
    /// </summary>
    [Theory]
    [InlineData("wait 1e308")]
    [InlineData("until GameManager.ins.gameState == Running 1e308")]
    public void A_script_wait_longer_than_a_day_is_refused_at_its_line_with_exit_2(string command)
    {
        string folder = Path.Combine(Path.GetTempPath(), "kerbside-cli-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            string script = Path.Combine(folder, "a.kbs");
            // The command under test sits on the script's second line, which is where the
            // "script:2: " prefix comes from.
            File.WriteAllText(script, "scene Empty\n" + command + "\n");
            var (code, _, stderr) = Run(["--headless", "--prefs", folder, "--run", script]);
            Assert.Equal(2, code);
            Assert.StartsWith("script:2: ", stderr, StringComparison.Ordinal);
            Assert.Contains("from 0 to 86400, got '1e308'", stderr, StringComparison.Ordinal);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public async Task A_display_that_names_no_x_server_is_one_line_and_exit_2_before_any_window()
    {
        // On other systems the test returns early and counts as passed, not skipped.
        if (!OperatingSystem.IsLinux()) return;
        // This call probes with the real X11Display.CanOpen, and its reason ends up in the
        // brackets of the message. The next call uses a stub that accepts any name, which shows
        // that a missing DISPLAY is refused whatever the probe says.
        Assert.Equal("no display to open a window on: DISPLAY ':987' cannot be opened (no X server answers there); use --headless or xvfb-run",
            LaunchChecks.Display(":987", null, name => (X11Display.CanOpen(name, out string? why), why)));
        Assert.Equal("no display to open a window on (DISPLAY is not set); use --headless or xvfb-run", LaunchChecks.Display(null, null, _ => (true, null)));

        // The game itself, as a player would start it with a stale DISPLAY: no crash of the window library.
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(typeof(Program).Assembly.Location);
        psi.Environment["DISPLAY"] = ":987";
        // The child inherits this process's environment, so a Wayland session on the developer's
        // machine has to be hidden from it.
        psi.Environment.Remove("WAYLAND_DISPLAY");
        using var p = System.Diagnostics.Process.Start(psi)!;
        // Both pipes are read before waiting for the exit; a child that fills an unread pipe would
        // block and never finish.
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        // A game that keeps running makes the wait throw after 60 seconds, so the test fails
        // instead of hanging.
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await p.WaitForExitAsync(limit.Token);
        string errors = await stderr.WaitAsync(TimeSpan.FromSeconds(10));
        await stdout.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(2, p.ExitCode);
        // Dropping empty entries removes the final line break, so a match with one element proves
        // that exactly one line was written.
        Assert.Equal(["no display to open a window on: DISPLAY ':987' cannot be opened (no X server answers there); use --headless or xvfb-run"],
            errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>
    /// Trims the line ending so expected texts need no platform newline. Standard output is dropped
    /// here.
    /// </summary>
    private static (int, string) Line((int code, string stdout, string stderr) r) => (r.code, r.stderr.TrimEnd());

    private static (int code, string stdout, string stderr) Run(string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Program.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }
}
