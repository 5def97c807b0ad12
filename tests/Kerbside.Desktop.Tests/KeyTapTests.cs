/*
 * Checks that key events sent to the X server reach the game's input, both for a tap within one
 * frame and for a key held over several. The test gives the window focus, sends keys with
 * FakeKeyboard and steps the frames by hand. FakeKeyboard opens its own X connection for each
 * call, apart from the window's.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Kerbside.Engine.Input;
using Raylib = Raylib_cs.Raylib;

namespace Kerbside.Desktop.Tests;

/// <summary>Keys pressed through the X server, the way a player's fingers press them.</summary>
public sealed class KeyTapTests(ShowcaseWindow window) : IClassFixture<ShowcaseWindow>
{
    [DisplayFact]
    public void A_tap_shorter_than_a_frame_is_seen_once_and_never_sticks()
    {
        window.Reload();
        var inside = Raylib.GetWindowPosition() + new Vector2(640, 700);
        FakePointer.Move((int)inside.X, (int)inside.Y);
        FakePointer.Focus(FakePointer.WindowUnderPointer());
        window.Frames(3);

        // Down and up both arrive before the next frame polls the devices.
        // The window reads what the X server sent at the end of a frame, so the tap shows a frame or two later.
        FakeKeyboard.Tap("w");
        bool seen = false;
        // Looking after each single frame matters because GetKeyDown shows a press for one frame;
        // stepping all six at once could run past it.
        for (int i = 0; i < 6 && !seen; i++)
        {
            window.Frames(1);
            seen = window.Loop.Input.GetKeyDown(Key.W);
        }
        Assert.True(seen, "the tap must show for one frame");
        window.Frames(2);
        Assert.False(window.Loop.Input.GetKey(Key.W), "a tapped key must not stay held");

        FakeKeyboard.Press("w", true);
        window.Frames(4);
        Assert.True(window.Loop.Input.GetKey(Key.W));
        FakeKeyboard.Press("w", false);
        window.Frames(4);
        Assert.False(window.Loop.Input.GetKey(Key.W));
    }
}

internal static class FakeKeyboard
{
    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(string? name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XSync(IntPtr display, int discard);
    [DllImport("libX11.so.6")] private static extern ulong XStringToKeysym(string name);
    [DllImport("libX11.so.6")] private static extern byte XKeysymToKeycode(IntPtr display, ulong keysym);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, ulong delay);

    public static void Tap(string keysym) => With(d =>
    {
        // XTest takes keycodes, so the key's name becomes a keysym and then the code this server's
        // layout gives it.
        uint code = XKeysymToKeycode(d, XStringToKeysym(keysym));
        XTestFakeKeyEvent(d, code, 1, 0);
        XTestFakeKeyEvent(d, code, 0, 0);
    });

    /// <summary>
    /// The key stays down on the server after this connection closes, so a press needs a later call
    /// with down false.
    /// </summary>
    public static void Press(string keysym, bool down) => With(d =>
        XTestFakeKeyEvent(d, XKeysymToKeycode(d, XStringToKeysym(keysym)), down ? 1 : 0, 0));

    private static void With(Action<IntPtr> act)
    {
        var d = XOpenDisplay(null);
        Assert.True(d != IntPtr.Zero, "cannot reach the X server");
        try
        {
            act(d);
            // XSync sends the buffered requests and waits until the server has handled them, so
            // the events are in before the next frame is stepped.
            XSync(d, 0);
        }
        finally { XCloseDisplay(d); }
    }
}
