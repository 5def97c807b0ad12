using System.Runtime.InteropServices;
using Kerbside.Engine.Core;
using Raylib_cs;

namespace Kerbside.Desktop.Tests;

/// <summary>One real window on the showcase scene for a test class, opened on first use, driven frame by frame.</summary>
public sealed class ShowcaseWindow : IDisposable
{
    private WindowHost? _host;

    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "kerbside-desktop-" + Environment.ProcessId);

    public WindowHost Host
    {
        get
        {
            if (_host != null) return _host;
            Directory.CreateDirectory(Folder);
            var o = new HostOptions { Scene = "Showcase", PrefsDir = Folder, Width = 1280, Height = 720, Quiet = true };
            var loop = HostSetup.Create(o);
            Assert.True(HostSetup.LoadFirstScene(loop, o));
            _host = new WindowHost(o, loop);
            Assert.True(_host.Open(), "the window did not open");
            return _host;
        }
    }

    public GameLoop Loop => Host.Loop;
    public Scene Scene => Loop.ActiveScene!;

    /// <summary>A fresh showcase, so tests do not see each other's changes.</summary>
    public void Reload()
    {
        Assert.True(Loop.LoadSceneNow("Showcase"));
        Frames(3);
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Host.Step(1f / 60f);
    }

    /// <summary>Draws the current state to a PNG and reads it back.</summary>
    public Picture Capture(string name, int scale = 1)
    {
        string path = Path.Combine(Folder, name);
        Assert.True(Host.Screenshot(path, scale), $"no screenshot at {path}");
        return new Picture(path);
    }

    public void Dispose()
    {
        _host?.Dispose();
        _host?.Loop.Shutdown();
        // KERBSIDE_KEEP_SHOTS=1 keeps the pictures for a look.
        if (Environment.GetEnvironmentVariable("KERBSIDE_KEEP_SHOTS") == "1") return;
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}

/// <summary>A PNG read back into memory, for looking at pixels.</summary>
public sealed class Picture
{
    private readonly byte[] _rgba;

    public unsafe Picture(string path)
    {
        var img = Raylib.LoadImage(path);
        Assert.True(img.Width > 0, $"could not read {path}");
        Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        Width = img.Width;
        Height = img.Height;
        _rgba = new ReadOnlySpan<byte>(img.Data, Width * Height * 4).ToArray();
        Raylib.UnloadImage(img);
    }

    public int Width { get; }
    public int Height { get; }

    public (int r, int g, int b) this[int x, int y]
    {
        get
        {
            x = Math.Clamp(x, 0, Width - 1); y = Math.Clamp(y, 0, Height - 1);
            int i = (y * Width + x) * 4;
            return (_rgba[i], _rgba[i + 1], _rgba[i + 2]);
        }
    }

    public (int r, int g, int b) At(System.Numerics.Vector2 p) => this[(int)p.X, (int)p.Y];

    /// <summary>The mean of r + g + b over a rectangle.</summary>
    public float MeanBrightness(Kerbside.Engine.UI.Rect r)
    {
        double sum = 0; int all = 0;
        for (int y = (int)r.Y; y < (int)r.YMax; y++)
            for (int x = (int)r.X; x < (int)r.XMax; x++) { var c = this[x, y]; sum += c.r + c.g + c.b; all++; }
        return all == 0 ? 0 : (float)(sum / all);
    }

    /// <summary>The share of pixels inside a rectangle for which the test holds.</summary>
    public float Share(Kerbside.Engine.UI.Rect r, Func<(int r, int g, int b), bool> test)
    {
        int hit = 0, all = 0;
        for (int y = (int)r.Y; y < (int)r.YMax; y++)
            for (int x = (int)r.X; x < (int)r.XMax; x++) { all++; if (test(this[x, y])) hit++; }
        return all == 0 ? 0 : hit / (float)all;
    }
}

/// <summary>Real pointer events through the X server (XTest), so a click travels the same way a user's does.</summary>
internal static class FakePointer
{
    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(string? name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XSync(IntPtr display, int discard);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, ulong delay);

    [DllImport("libX11.so.6")] private static extern int XSetInputFocus(IntPtr display, IntPtr window, int revertTo, ulong time);

    public static void Move(int x, int y) => With(d => XTestFakeMotionEvent(d, -1, x, y, 0));

    [DllImport("libX11.so.6")] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport("libX11.so.6")]
    private static extern int XQueryPointer(IntPtr display, IntPtr window, out IntPtr root, out IntPtr child,
        out int rootX, out int rootY, out int winX, out int winY, out uint mask);

    /// <summary>The top-level window under the pointer (with no window manager, the game's own).</summary>
    public static IntPtr WindowUnderPointer()
    {
        IntPtr child = IntPtr.Zero;
        With(d => XQueryPointer(d, XDefaultRootWindow(d), out _, out child, out _, out _, out _, out _, out _));
        return child;
    }

    /// <summary>Gives the keyboard focus to a window, or takes it away from every window (<see cref="IntPtr.Zero"/>).</summary>
    public static void Focus(IntPtr window) => With(d => XSetInputFocus(d, window, 2 /* RevertToParent */, 0));
    public static void Button(bool down) => With(d => XTestFakeButtonEvent(d, 1, down ? 1 : 0, 0));

    private static void With(Func<IntPtr, int> act)
    {
        var d = XOpenDisplay(null);
        Assert.True(d != IntPtr.Zero, "cannot reach the X server");
        try
        {
            act(d);
            XSync(d, 0);
        }
        finally { XCloseDisplay(d); }
    }
}
