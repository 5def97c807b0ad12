using System.Runtime.InteropServices;
using Kerbside.Engine.UI;
using Kerbside.Game.Level;
using Raylib = Raylib_cs.Raylib;

namespace Kerbside.Desktop.Tests;

/// <summary>Mouse clicks through the X server on the level's doors button, quick and slow.</summary>
public sealed class QuickClickTests(ShowcaseWindow window) : IClassFixture<ShowcaseWindow>
{
    [DisplayFact]
    public void A_click_whose_press_and_release_fall_within_one_frame_works_the_doors_once_and_a_held_one_too()
    {
        window.Loop.Prefs.SetInt(PrefsKeys.CurrentLevelIndex, 1);
        Assert.True(window.Loop.LoadSceneNow("Game"));
        for (int i = 0; i < 200 && GameManager.ins?.gameState != GameState.Running; i++) window.Frames(1);
        var gm = GameManager.ins!;
        Assert.Equal(GameState.Running, gm.gameState);
        var doors = window.Scene.Find("Canvas/AccelerationControlPanel/DoorsButton")!;
        var at = Raylib.GetWindowPosition() + EventSystem.CenterOf(doors);
        FakePointer.Move((int)at.X, (int)at.Y);
        FakePointer.Focus(FakePointer.WindowUnderPointer());
        window.Frames(3);

        // Down and up both reach the X server before the next frame reads the devices.
        QuickClick.Tap();
        for (int i = 0; i < 6 && !gm.bus!.doorsOpen; i++) window.Frames(1);
        Assert.True(gm.bus!.doorsOpen, "a click within one frame did not open the doors");
        window.Frames(4);
        Assert.True(gm.bus.doorsOpen, "one click must not toggle twice");

        // A click held over a few frames still counts once.
        FakePointer.Button(true);
        window.Frames(4);
        FakePointer.Button(false);
        window.Frames(4);
        Assert.False(gm.bus.doorsOpen, "a held click did not close the doors");
    }
}

/// <summary>A press and a release sent together over one connection, as <c>xdotool click</c> does.</summary>
internal static class QuickClick
{
    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(string? name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XSync(IntPtr display, int discard);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, ulong delay);

    public static void Tap()
    {
        var d = XOpenDisplay(null);
        Assert.True(d != IntPtr.Zero, "cannot reach the X server");
        try
        {
            XTestFakeButtonEvent(d, 1, 1, 0);
            XTestFakeButtonEvent(d, 1, 0, 0);
            XSync(d, 0);
        }
        finally { XCloseDisplay(d); }
    }
}
