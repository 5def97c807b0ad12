/*
 * Sends display requests to the loop's screen and checks what raylib, the screen object and the
 * window host report afterwards. Frames are stepped after each request before anything is read.
 * The window is shared by the class, so its usual size and mode are put back at the end.
 */
using Kerbside.Engine.Core;
using Raylib_cs;

namespace Kerbside.Desktop.Tests;

/// <summary>The display settings' requests reach the real window.</summary>
public sealed class DisplaySettingsWindowTests(ShowcaseWindow window) : IClassFixture<ShowcaseWindow>
{
    [DisplayFact]
    public void A_requested_size_mode_vsync_and_cap_are_applied_by_the_window_host()
    {
        window.Reload();
        var screen = window.Loop.Screen;
        try
        {
            screen.Request(new DisplayRequest(960, 540, WindowMode.Windowed, false, 30, 1f));
            window.Frames(3);
            Assert.Equal((960, 540), (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
            Assert.Equal((960, 540), (screen.Width, screen.Height));
            Assert.False(Raylib.IsWindowState(ConfigFlags.VSyncHint));
            Assert.Equal(30, window.Host.PlayerFrameRateCap);
            Assert.True(screen.MonitorWidth > 0);

            // Size is not compared for this borderless request, only the mode, vsync and cap.
            screen.Request(new DisplayRequest(960, 540, WindowMode.Borderless, true, 0, 1f));
            window.Frames(3);
            Assert.True(screen.Fullscreen);
            Assert.True(Raylib.IsWindowState(ConfigFlags.VSyncHint));
            Assert.Equal(0, window.Host.PlayerFrameRateCap);
        }
        finally
        {
            // Back to the window the other tests expect.
            screen.Request(new DisplayRequest(1280, 720, WindowMode.Windowed, false, 0, 1f));
            window.Frames(3);
        }
        // Reached only if the checks above passed; it also proves that the window returns from
        // borderless to its former size.
        Assert.Equal((1280, 720), (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
    }
}
