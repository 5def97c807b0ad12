/*
 * Feeds bad command lines to Program.Run in this process and checks the exit code and error text
 * it gives back. One test walks a table of single options with unusable values; the other builds a
 * temporary folder and script so that the path checks meet real files. Both go through the local
 * Run, which collects the two output streams as strings.
 */
namespace Kerbside.Desktop.Tests;

/// <summary>Command lines the game cannot run as given stop before anything starts, with one line that says why.</summary>
public sealed class CommandLineTests
{
    /// <summary>
    /// The cases cover values out of range, NaN and Infinity, text that does not parse, and a
    /// missing value or unknown option. 99999999999 is above 2147483647, the top of a 32-bit int,
    /// and must get the same wording as -1.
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
        // Splitting on spaces works because no case has a value with a space in it; '--seed' alone
        // becomes one argument with nothing after it.
        var (code, stdout, stderr) = Run(args.Split(' '));
        Assert.Equal(2, code);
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
            // One real file serves several cases: with 'x' added its path names nothing, its
            // folder is a wrong --run, and the file itself is a wrong --prefs.
            string file = Path.Combine(folder, "a.kbs");
            File.WriteAllText(file, "quit\n");
            Assert.Equal((2, $"--run takes a script file, but '{folder}' is a folder"), Line(Run(["--headless", "--run", folder])));
            Assert.Equal((2, $"--run: there is no script '{file}x'"), Line(Run(["--headless", "--run", file + "x"])));
            Assert.Equal((2, "--prefs takes a folder for prefs.json and the log, got an empty name"), Line(Run(["--headless", "--prefs", ""])));
            Assert.Equal((2, $"--prefs takes a folder, but '{file}' is a file"), Line(Run(["--headless", "--prefs", file])));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    /// <summary>
    /// Drops stdout and the line end, so the expected messages carry no newline.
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
