using System.Runtime.InteropServices;
using Kerbside.Engine.Core;

namespace Kerbside.Desktop;

/// <summary>
/// Counts mouse button presses as the X server sends them. Raylib keeps only each button's state
/// at the end of a frame, so a click whose press and release both arrive within one frame (a quick
/// tap, a touchpad tap, <c>xdotool click</c>) never shows there. This watches the pointer's raw
/// button events on a connection of its own, which sees every press without taking any from the
/// window. Linux with an X server only; elsewhere it reports nothing and the window works as before.
/// </summary>
internal sealed class X11ClickWatch : IDisposable
{
    private const string LibX11 = "libX11.so.6", LibXi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int XIAllMasterDevices = 1;
    private const int XI_RawButtonPress = 15;
    // XEvent is a union of 24 longs; the cookie's fields sit at fixed offsets on 64-bit Linux.
    private const int XEventSize = 24 * 8;
    private const int CookieExtension = 32, CookieEvType = 36, CookieData = 48;
    private const int RawEventDetail = 56;

    private readonly IntPtr _display;
    private readonly int _opcode;
    private readonly IntPtr _event = Marshal.AllocHGlobal(XEventSize);
    private readonly int[] _presses = new int[Engine.Input.InputSystem.MouseButtonCount];

    private X11ClickWatch(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>A watch on the X server the window runs on, or null where there is none to watch.</summary>
    public static X11ClickWatch? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || !Environment.Is64BitProcess || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = XOpenDisplay(null);
            if (display == IntPtr.Zero) return null;
            if (XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0 || !selectRawButtons(display))
            {
                XCloseDisplay(display);
                Log.Info("X input 2 is not there: clicks shorter than a frame may be missed");
                return null;
            }
            return new X11ClickWatch(display, opcode);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private static unsafe bool selectRawButtons(IntPtr display)
    {
        // From 2.1 on, raw events reach the root window even while the game window holds a grab.
        int major = 2, minor = 2;
        if (XIQueryVersion(display, ref major, ref minor) != 0) return false;
        byte* bits = stackalloc byte[4];
        for (int i = 0; i < 4; i++) bits[i] = 0;
        // Presses are all that is needed: a missed release is fed right after its press.
        bits[XI_RawButtonPress >> 3] |= (byte)(1 << (XI_RawButtonPress & 7));
        var mask = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = 4, mask = (IntPtr)bits };
        int status = XISelectEvents(display, XDefaultRootWindow(display), ref mask, 1);
        XFlush(display);
        return status == 0;
    }

    /// <summary>Reads what the server sent since the last call: the presses per button (0 left, 1 right, 2 middle, 3 and 4 side).</summary>
    public unsafe ReadOnlySpan<int> Poll()
    {
        Array.Clear(_presses);
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, _event);
            byte* e = (byte*)_event;
            if (*(int*)e != GenericEvent || *(int*)(e + CookieExtension) != _opcode) continue;
            if (XGetEventData(_display, _event) == 0) continue;
            try
            {
                var data = *(byte**)(e + CookieData);
                if (*(int*)(e + CookieEvType) == XI_RawButtonPress && data != null)
                {
                    int button = toButton(*(int*)(data + RawEventDetail));
                    if (button >= 0) _presses[button]++;
                }
            }
            finally { XFreeEventData(_display, _event); }
        }
        return _presses;
    }

    /// <summary>X's button numbers to the engine's: 1 left, 3 right, 2 middle, 8 and 9 the side buttons; the wheel's 4 to 7 are not buttons.</summary>
    private static int toButton(int x) => x switch { 1 => 0, 3 => 1, 2 => 2, 8 => 3, 9 => 4, _ => -1 };

    public void Dispose()
    {
        XCloseDisplay(_display);
        Marshal.FreeHGlobal(_event);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public IntPtr mask;
    }

    [DllImport(LibX11)] private static extern IntPtr XOpenDisplay(string? name);
    [DllImport(LibX11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(LibX11)] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(LibX11)] private static extern int XFlush(IntPtr display);
    [DllImport(LibX11)] private static extern int XPending(IntPtr display);
    [DllImport(LibX11)] private static extern int XNextEvent(IntPtr display, IntPtr ev);
    [DllImport(LibX11)] private static extern int XGetEventData(IntPtr display, IntPtr cookie);
    [DllImport(LibX11)] private static extern void XFreeEventData(IntPtr display, IntPtr cookie);
    [DllImport(LibX11)] private static extern int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(LibXi)] private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(LibXi)] private static extern int XISelectEvents(IntPtr display, IntPtr window, ref XIEventMask mask, int count);
}
