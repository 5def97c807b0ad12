using System.Runtime.InteropServices;

namespace Kerbside.Desktop;

/// <summary>
/// Whether an X server answers on a display name. The window library crashes the process when the
/// display it is given names no server, so the host asks first, on a connection it closes at once.
/// </summary>
internal static class X11Display
{
    private const string LibX11 = "libX11.so.6";

    /// <summary>True when the server answers; false with the reason when it does not or X cannot be loaded.</summary>
    public static bool CanOpen(string name, out string? why)
    {
        why = null;
        try
        {
            var display = XOpenDisplay(name);
            if (display == IntPtr.Zero)
            {
                why = "no X server answers there";
                return false;
            }
            XCloseDisplay(display);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            why = $"the X library cannot be loaded ({e.Message})";
            return false;
        }
    }

    [DllImport(LibX11)] private static extern IntPtr XOpenDisplay(string? name);
    [DllImport(LibX11)] private static extern int XCloseDisplay(IntPtr display);
}
