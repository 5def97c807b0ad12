/*
 * Opens real windows through WindowHost and checks how they behave at the edges: oversized sizes,
 * failed screenshots, picture names already taken, and a close request in the middle of a script.
 * Open prepares the options, loads the scene and keeps the host in a field, and Close takes it
 * down, either from the test itself or from Dispose. Tests advance the host with Step, or hand
 * control to Run when the exit code matters. X11Close supplies the close request by talking to the
 * X server directly.
 */
using System.Runtime.InteropServices;
using System.Text.Json;
using Kerbside.Engine.Input;
using Raylib_cs;

namespace Kerbside.Desktop.Tests;

/// <summary>Each test opens its own small window on the empty scene, in its own data folder.</summary>
public sealed class WindowReliabilityTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the random name gives each case a folder
    /// of its own.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kerbside-window-" + Guid.NewGuid().ToString("N"));
    private WindowHost? _host;

    public WindowReliabilityTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        // The host goes first, because closing it can still write settings into the folder deleted
        // next.
        Close();
        // A folder that cannot be deleted is left behind rather than failing the test.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Changes the options passed in: the scene is filled in only when the caller left it null,
    /// while the folder and the quiet flag are always overwritten. The host is stored before it is
    /// opened, so Dispose still cleans up when opening fails.
    /// </summary>
    private WindowHost Open(HostOptions? options = null)
    {
        var o = options ?? new HostOptions();
        o.Scene ??= "Empty";
        o.PrefsDir = _folder;
        o.Quiet = true;
        var loop = HostSetup.Create(o);
        Assert.True(HostSetup.LoadFirstScene(loop, o));
        _host = new WindowHost(o, loop);
        Assert.True(_host.Open(), "the window did not open");
        return _host;
    }

    private void Close()
    {
        // Makes a second call harmless: a test may close early to read what was saved, and Dispose
        // then calls this again.
        if (_host == null) return;
        _host.Dispose();
        _host.Loop.Shutdown();
        _host = null;
    }

    /// <summary>
    /// The first case asks for the size on the command line, the second through a stored settings
    /// file.
    /// </summary>
    [DisplayTheory]
    [InlineData(16384, 16384, null)]
    [InlineData(null, null, """{"width":16384,"height":9000}""")]
    public void A_window_larger_than_the_screen_opens_at_the_screen_s_size_and_is_not_remembered_larger(int? width, int? height, string? stored)
    {
        string file = Path.Combine(_folder, WindowSettings.FileName);
        if (stored != null) File.WriteAllText(file, stored);
        var host = Open(new HostOptions { Width = width, Height = height });
        int monitor = Raylib.GetCurrentMonitor();
        var screen = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        // One frame runs before the size and position are measured.
        host.Step(1f / 60f);
        Assert.True(Raylib.GetScreenWidth() <= screen.Item1 && Raylib.GetScreenHeight() <= screen.Item2,
            $"{Raylib.GetScreenWidth()}×{Raylib.GetScreenHeight()} on a {screen} screen");
        var at = Raylib.GetWindowPosition();
        Assert.True(at.X >= 0 && at.Y >= 0 && at.X + Raylib.GetScreenWidth() <= screen.Item1 && at.Y + Raylib.GetScreenHeight() <= screen.Item2,
            $"the window at {at} hangs off the screen");
        // The file is read only after closing, so the check covers what a finished run leaves for
        // the next one.
        Close();

        using var saved = JsonDocument.Parse(File.ReadAllText(file));
        Assert.True(saved.RootElement.GetProperty("width").GetInt32() <= screen.Item1);
        Assert.True(saved.RootElement.GetProperty("height").GetInt32() <= screen.Item2);
    }

    [DisplayFact]
    public void A_screenshot_that_was_not_saved_says_so()
    {
        var host = Open();
        host.Step(1f / 60f);
        Assert.True(host.Screenshot(Path.Combine(_folder, "fine.png"), 1), host.LastScreenshotProblem);
        Assert.Null(host.LastScreenshotProblem);

        // A plain file stands where the next path needs a folder, so that picture cannot be
        // written.
        File.WriteAllText(Path.Combine(_folder, "file"), "");
        Assert.False(host.Screenshot(Path.Combine(_folder, "file", "under-a-file.png"), 1));
        Assert.NotNull(host.LastScreenshotProblem);
        // 300 letters and the extension make a name of 304 characters, beyond the usual limit of
        // 255 for one file name.
        Assert.False(host.Screenshot(new string('n', 300) + ".png", 1));
        Assert.Equal("the file name is too long", host.LastScreenshotProblem);
        Assert.False(host.Screenshot("a\0b.png", 1));
        Assert.Equal("a file name cannot hold a NUL character", host.LastScreenshotProblem);
    }

    [DisplayFact]
    public void F12_never_writes_over_a_picture_of_an_earlier_run()
    {
        var host = Open();
        // Pictures an earlier run took at the very frames this run is at.
        string shots = Path.Combine(_folder, "screenshots");
        Directory.CreateDirectory(shots);
        long frame = host.Loop.Time.FrameCount;
        // The default name depends on the frame number, so 20 names from the current frame on
        // cover whichever of the two steps below takes the picture.
        for (long f = frame; f < frame + 20; f++) File.WriteAllText(Path.Combine(shots, ScreenCapture.DefaultName(f)), "earlier run");

        // Press and release are fed in separate steps, so one frame sees the key down and the next
        // sees it up.
        host.Loop.Input.FeedKey(Key.F12, true);
        host.Step(1f / 60f);
        host.Loop.Input.FeedKey(Key.F12, false);
        host.Step(1f / 60f);

        var files = Directory.GetFiles(shots);
        // The 20 old pictures plus one new one, whose taken name got the suffix -2.
        Assert.Equal(21, files.Length);
        Assert.Equal(20, files.Count(f => File.ReadAllText(f) == "earlier run"));
        Assert.Contains(files, f => Path.GetFileName(f).EndsWith("-2.png", StringComparison.Ordinal));
    }

    [DisplayFact]
    public void A_script_cut_short_by_closing_the_window_does_not_exit_as_finished()
    {
        string script = Path.Combine(_folder, "long.kbs");
        File.WriteAllText(script, "frames 5\nwait 600\nquit\n");
        var err = new StringWriter();
        var host = Open(new HostOptions { RunScript = script, Err = err });
        host.Step(1f / 60f);
        // With no window manager, the top-level window under the pointer is the game's.
        var inside = Raylib.GetWindowPosition() + new System.Numerics.Vector2(20, 20);
        FakePointer.Move((int)inside.X, (int)inside.Y);
        var window = FakePointer.WindowUnderPointer();
        Assert.NotEqual(IntPtr.Zero, window);
        // Sent before Run starts, so the request is already waiting when the loop begins.
        X11Close.Send(window);

        int code = host.Run();
        Assert.Equal(Kerbside.Engine.Scripting.ScriptRunner.CutShort, code);
        Assert.Matches(@"^script:[12]: the window was closed before the script ended\s*$", err.ToString());
    }
}

/// <summary>The close button of a window, pressed through the X server as a window manager would.</summary>
internal static class X11Close
{
    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(string? name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XSync(IntPtr display, int discard);
    [DllImport("libX11.so.6")] private static extern IntPtr XInternAtom(IntPtr display, string name, int onlyIfExists);
    [DllImport("libX11.so.6")] private static extern int XSendEvent(IntPtr display, IntPtr window, int propagate, long mask, IntPtr[] ev);

    /// <summary>
    /// Opens a connection of its own to the default display and closes it again even when sending
    /// fails.
    /// </summary>
    public static void Send(IntPtr window)
    {
        var d = XOpenDisplay(null);
        Assert.True(d != IntPtr.Zero, "cannot reach the X server");
        try
        {
            // An XClientMessageEvent laid out over the 24 longs of an XEvent.
            var ev = new IntPtr[24];
            // Each slot is one native long. On a 64-bit system the C struct pads its int fields to
            // 8 bytes, so type, send_event and format each fill a slot too. Slot 1, the serial,
            // stays zero, and slot 7 is the first data item.
            ev[0] = 33;                                   // ClientMessage
            ev[2] = 1;                                    // send_event
            ev[3] = d;
            ev[4] = window;
            ev[5] = XInternAtom(d, "WM_PROTOCOLS", 0);
            ev[6] = 32;                                   // format
            ev[7] = XInternAtom(d, "WM_DELETE_WINDOW", 0);
            // With an empty event mask, the X server delivers the event to the client that created
            // the window.
            XSendEvent(d, window, 0, 0, ev);
            // Flushes the request and waits until the server has processed it, before the
            // connection closes.
            XSync(d, 0);
        }
        finally { XCloseDisplay(d); }
    }
}
