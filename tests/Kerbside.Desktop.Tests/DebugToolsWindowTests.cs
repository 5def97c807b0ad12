/*
 * Holds Delete and taps Return through the X server, then checks that one new screenshot appears
 * at twice the window's width and height. The pointer is first moved to the window's middle so
 * that the window under it can be found and given the keyboard focus.
 */
using System.Numerics;
using Kerbside.Game.Content;
using Raylib = Raylib_cs.Raylib;

namespace Kerbside.Desktop.Tests;

/// <summary>The --debug keys in a real window, pressed through the X server.</summary>
public sealed class DebugToolsWindowTests(ShowcaseWindow window) : IClassFixture<ShowcaseWindow>
{
    [DisplayFact]
    public void Delete_Return_saves_a_screenshot_at_twice_the_window_s_size()
    {
        window.Reload();
        DeveloperTools.AddTo(window.Scene);
        try
        {
            var inside = Raylib.GetWindowPosition() + new Vector2(640, 360);
            FakePointer.Move((int)inside.X, (int)inside.Y);
            FakePointer.Focus(FakePointer.WindowUnderPointer());
            window.Frames(3);
            string shots = Path.Combine(window.Folder, "screenshots");
            // Earlier pictures are listed first and left out later; the folder may not exist yet.
            var before = Directory.Exists(shots) ? Directory.GetFiles(shots, "Screenshot_*.png") : [];

            FakeKeyboard.Press("Delete", true);
            // Lets the game see Delete held down before Return arrives.
            window.Frames(3);
            FakeKeyboard.Tap("Return");
            window.Frames(6);
            FakeKeyboard.Press("Delete", false);
            window.Frames(2);

            var saved = Assert.Single(Directory.GetFiles(shots, "Screenshot_*.png").Except(before));
            var picture = new Picture(saved);
            Assert.Equal(Raylib.GetScreenWidth() * 2, picture.Width);
            Assert.Equal(Raylib.GetScreenHeight() * 2, picture.Height);
        }
        finally
        {
            // The tools ask for 60 frames a second; the other window tests run as fast as they can.
            window.Loop.TargetFrameRate = -1;
        }
    }
}
