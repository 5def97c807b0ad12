/*
 * Opens each of five windows at three screen sizes in a running level and checks the resulting
 * rectangles on screen. One walk over the window's nodes gathers its controls, a second gathers
 * texts and opaque images in drawing order. From these lists the test proves that widgets stay on
 * the panel, controls keep apart, no text is covered and a tap reaches its control. Inside and
 * Overlaps share a tolerance of half a pixel.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;
using Kerbside.Game.Tests.Level;
using Kerbside.Game.Tests.Results;

namespace Kerbside.Game.Tests.Windows;

/// <summary>Each window, open, keeps its widgets on its panel and on screen, and no control covers another.</summary>
public class WindowLayoutTests
{
    public static readonly TheoryData<string, int, int> Windows = Cases();

    /// <summary>
    /// Five windows times three sizes give fifteen cases, one of them in the narrower 4:3 shape.
    /// </summary>
    private static TheoryData<string, int, int> Cases()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var window in new[] { "SettingsWindow", "ConfirmationDialog", "MessageDialog", "LevelEndWindow", "PauseWindow" })
        foreach (var (w, h) in new[] { (1280, 720), (1920, 1080), (1024, 768) })
            data.Add(window, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void An_open_window_keeps_its_controls_on_its_panel_and_apart(string window, int width, int height)
    {
        using var run = new LevelRun(p => p.SetInt(Kerbside.Game.Level.PrefsKeys.CurrentLevelIndex, 4));
        // The size is set before any frame is run, so the layout is worked out for it from the
        // start.
        run.Loop.Screen.Width = width;
        run.Loop.Screen.Height = height;
        run.Seconds(1.1f);
        var gm = run.Manager;
        switch (window)
        {
            case "SettingsWindow": gm.showSettingsWindow(); break;
            case "ConfirmationDialog": gm.showConfirmationDialog("Leave the level and lose this run's coins?", () => { }, () => { }); break;
            case "MessageDialog": gm.showMessageDialog("Congratulations!\nYou earned 500 coins."); break;
            case "LevelEndWindow": LevelEnd.Complete(run); break;
            case "PauseWindow": gm.showPauseWindow(); break;
        }
        // One frame lets the opened window take its place before rectangles are read.
        run.Frames(1);

        var root = run.Ui(window)!;
        Assert.True(root.ActiveInHierarchy);
        var panel = root.Find("Bg")!.GetBehaviour<RectTransform>()!.ScreenRect;
        Assert.True(Inside(panel, new Rect(0, 0, width, height)), $"the panel {panel} leaves the {width}x{height} screen");

        var controls = new List<(string path, Rect rect)>();
        root.Walk(node =>
        {
            // ActiveInHierarchy also drops widgets whose parent is hidden. The root and the panel
            // are left out because the panel is the measure for the rest.
            if (!node.ActiveInHierarchy || node == root || node.Name == "Bg") return;
            var rect = node.GetBehaviour<RectTransform>()!.ScreenRect;
            // The rewarded button sits beside the panel by design, and is never offered.
            if (node.Name != "RewardedButton") Assert.True(Inside(rect, panel), $"{node.Path} {rect} leaves its panel {panel}");
            if (node.GetBehaviour<Selectable>() != null) controls.Add((node.Path, rect));
        });
        // The ordinal comparison takes each pair of paths once and never sets a control against
        // itself.
        foreach (var (a, ra) in controls)
        foreach (var (b, rb) in controls)
            if (string.CompareOrdinal(a, b) < 0) Assert.False(Overlaps(ra, rb), $"{a} overlaps {b}");

        // No text is hidden under a panel drawn after it (the subtotal once sat under the summary).
        var drawn = new List<(SceneNode node, Rect rect, bool text)>();
        // The walk's order stands for the drawing order, so a later entry lies over an earlier
        // one. Empty texts and images with an alpha of 0.5 or less hide nothing and are not
        // listed.
        root.Walk(node =>
        {
            if (!node.ActiveInHierarchy || node.Name == Kerbside.Game.Menus.MenuNavigator.RingName) return;
            var rect = node.GetBehaviour<RectTransform>()!.ScreenRect;
            if (node.GetBehaviour<Text>() is { Content.Length: > 0 }) drawn.Add((node, rect, true));
            else if (node.GetBehaviour<Image>() is { Enabled: true } image && image.Color.A > 0.5f) drawn.Add((node, rect, false));
        });
        for (int i = 0; i < drawn.Count; i++)
        {
            if (!drawn[i].text) continue;
            // Images beneath the text's own node are exempt. The added slash keeps a sibling such
            // as "Text2" from passing as a child of "Text".
            for (int j = i + 1; j < drawn.Count; j++)
                if (!drawn[j].text && !drawn[j].node.Path.StartsWith(drawn[i].node.Path + "/", StringComparison.Ordinal)
                    && Overlaps(drawn[i].rect, drawn[j].rect))
                    Assert.Fail($"{drawn[i].node.Path} is drawn under {drawn[j].node.Path}");
        }

        // Whatever a player taps on a control is that control, not something drawn over it.
        var events = EventSystem.For(run.Scene);
        foreach (var (path, rect) in controls)
        {
            // The hit may be a child of the control, such as its label, so the path only has to
            // begin with the control's.
            var hit = events.Raycast(rect.Center)?.Node;
            Assert.True(hit != null && hit.Path.StartsWith(path, StringComparison.Ordinal), $"a tap on {path} reaches {hit?.Path ?? "nothing"}");
        }
    }

    /// <summary>
    /// An edge 0.4 px outside still passes, one 0.6 px outside fails, which absorbs rounding from
    /// scaling.
    /// </summary>
    private static bool Inside(Rect inner, Rect outer) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.YMax <= outer.YMax + 0.5f;

    /// <summary>
    /// The shared area must exceed half a pixel both ways: boxes spanning 0 to 100 and 100 to 200
    /// share a width of 0 and only touch.
    /// </summary>
    private static bool Overlaps(Rect a, Rect b) =>
        MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X) > 0.5f && MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y) > 0.5f;
}
