/*
 * Measures the menu controls of each screen at several window sizes and UI scales. Cases crosses
 * the screens listed by KeyboardReachTests with six settings, and the theory resizes an opened
 * screen, takes the candidates of its MenuNavigator and tests their rectangles. It then raycasts
 * at each centre, which also finds covering nodes that are not controls themselves.
 */
using Kerbside.Engine.UI;
using Kerbside.Game.Menus;

namespace Kerbside.Game.Tests.Menus;

/// <summary>
/// Every screen at the windows and UI scales a player uses, from 800×600 to 3440×1440: no control
/// is cut off by the window's edge or covered by another.
/// </summary>
public class MenuLayoutTests
{
    public static TheoryData<string, int, int, int> Cases()
    {
        var data = new TheoryData<string, int, int, int>();
        // Scale is a whole percentage, divided by 100 in the test: 75 becomes 0.75.
        foreach (var screen in KeyboardReachTests.Screens)
        foreach (var (w, h, scale) in new[] { (1280, 720, 100), (800, 600, 100), (3440, 1440, 100), (800, 600, 200), (3440, 1440, 200), (1920, 1080, 75) })
            data.Add(screen, w, h, scale);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void No_control_is_cut_off_or_covered(string screen, int width, int height, int uiScale)
    {
        using var run = KeyboardReachTests.Open(screen);
        run.Loop.Screen.Width = width;
        run.Loop.Screen.Height = height;
        run.Loop.Screen.UiScale = uiScale / 100f;
        // The screen was opened before the resize, so frames must run before the rectangles are
        // read.
        run.Frames(2);
        var controls = run.Scene.FindObjectOfType<MenuNavigator>()!.Candidates
            .Select(c => (path: c.Node.Path, rect: c.Node.GetBehaviour<RectTransform>()!.ScreenRect)).ToList();
        Assert.NotEmpty(controls);
        foreach (var (path, rect) in controls)
            Assert.True(rect.X >= -0.5f && rect.Y >= -0.5f && rect.X + rect.Width <= width + 0.5f && rect.Y + rect.Height <= height + 0.5f,
                $"{path} {rect} is cut off by the {width}x{height} window");
        // The ordinal comparison takes each pair of differing paths once and keeps a control from
        // being compared with itself.
        foreach (var (a, ra) in controls)
        foreach (var (b, rb) in controls)
            if (string.CompareOrdinal(a, b) < 0) Assert.False(overlaps(ra, rb), $"{a} {ra} overlaps {b} {rb}");
        // What a click on a control hits is that control, not something drawn over it.
        var events = EventSystem.For(run.Scene);
        foreach (var (path, rect) in controls)
        {
            // A child such as a label may take the hit. The added slash keeps "Level1" from
            // accepting a hit on "Level10".
            var hit = events.Raycast(rect.Center)?.Node;
            Assert.True(hit != null && (hit.Path == path || hit.Path.StartsWith(path + "/", StringComparison.Ordinal)), $"a click on {path} hits {hit?.Path ?? "nothing"}");
        }
    }

    /// <summary>
    /// Edges may intrude by up to half a pixel: with a spanning 0 to 100, b starting at 99.6
    /// passes, since 99.6 &lt; 99.5 is false.
    /// </summary>
    private static bool overlaps(Rect a, Rect b) =>
        a.X < b.X + b.Width - 0.5f && b.X < a.X + a.Width - 0.5f && a.Y < b.Y + b.Height - 0.5f && b.Y < a.Y + a.Height - 0.5f;
}
