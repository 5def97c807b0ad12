/*
 * Checks that the driving controls and dashboard gauges stay inside the window and apart from each
 * other at several window sizes. For each size and both steering control types, it starts a level,
 * collects the screen rectangles of the visible controls and the gauges, and tests each against
 * the window and then against the others. A control must be in the path list to be covered.
 */
using Kerbside.Engine.UI;
using Kerbside.Game.Content;
using Kerbside.Game.Tests.Bus;
using Kerbside.Game.Tests.Level;

namespace Kerbside.Game.Tests.Windows;

public class LevelLayoutTests
{
    /// <summary>
    /// Holds the controls of both steering types, though a level shows only those of the chosen
    /// one. The paths are looked up from the canvas, unlike the gauges, which are searched for
    /// under the bus's panel.
    /// </summary>
    private static readonly string[] Controls =
    [
        UiPaths.GasPedalPath, UiPaths.BrakePedalPath, UiPaths.GearButtonPath, UiPaths.HornButtonPath,
        UiPaths.DoorsButtonPath, UiPaths.FlasherButtonPath, UiPaths.SteeringWheelPath,
        UiPaths.LeftSignalButtonPath, UiPaths.RightSignalButtonPath,
        UiPaths.SteeringControlPanel + "/" + UiPaths.SteerLeftButton, UiPaths.SteeringControlPanel + "/" + UiPaths.SteerRightButton,
        "CameraButton", UiPaths.TopPanel + "/" + UiPaths.PauseButton, UiPaths.TopPanel + "/" + UiPaths.SettingsButton,
    ];

    [Theory]
    [InlineData(800, 720)]    // the window that used to put the wheel on the speedometer
    [InlineData(1024, 768)]   // 4:3
    [InlineData(1280, 800)]   // 16:10
    [InlineData(1280, 720)]   // 16:9
    [InlineData(2560, 1080)]  // ultra-wide
    [InlineData(3440, 1440)]
    public void No_two_controls_or_dashboard_gauges_overlap_and_all_stay_on_screen(int width, int height)
    {
        foreach (int controlType in new[] { 1, 2 })
        {
            // The type is stored before the level starts, because the level reads it when it sets
            // up its controls.
            using var run = new LevelRun(p => p.SetInt(Kerbside.Game.Level.PrefsKeys.SteeringControlType, controlType));
            run.Loop.Screen.Width = width;
            run.Loop.Screen.Height = height;
            run.Running();
            var rects = new List<(string name, Rect rect)>();
            foreach (var path in Controls)
            {
                var node = run.Ui(path);
                // A path that finds nothing is skipped just like a hidden control, so a renamed
                // control drops out of the check without a failure.
                if (node is not { ActiveInHierarchy: true }) continue;
                rects.Add((path, node.GetBehaviour<RectTransform>()!.ScreenRect));
            }
            var panel = run.Bus().carPanel!;
            foreach (var gauge in new[] { "Speedometer", "RevCounter" })
                rects.Add((gauge, find(panel, gauge)!.GetBehaviour<RectTransform>()!.ScreenRect));
            rects.Add(("CarPanel", find(panel, "CarPanel")!.GetBehaviour<RectTransform>()!.ScreenRect));

            // One pixel of tolerance on each side absorbs rounding in the scaled layout.
            foreach (var (name, r) in rects)
                Assert.True(r.X >= -1 && r.Y >= -1 && r.X + r.Width <= width + 1 && r.Y + r.Height <= height + 1,
                    $"{name} {r} leaves the {width}×{height} window");
            for (int i = 0; i < rects.Count; i++)
                for (int j = i + 1; j < rects.Count; j++)
                {
                    // The gauges lie on the panel, so those pairs may overlap. The "or" belongs to
                    // the pattern, so the CarPanel condition applies to both gauge names, and the
                    // two gauges are still compared with each other.
                    if (rects[i].name == "CarPanel" && rects[j].name is "Speedometer" or "RevCounter") continue;
                    if (rects[j].name == "CarPanel" && rects[i].name is "Speedometer" or "RevCounter") continue;
                    Assert.False(overlap(rects[i].rect, rects[j].rect),
                        $"at {width}×{height} (control type {controlType}) {rects[i].name} {rects[i].rect} overlaps {rects[j].name} {rects[j].rect}");
                }
        }
    }

    /// <summary>
    /// Searches depth first and tests the start node itself, so the panel can be found from its own
    /// root. The first match wins; null means no match.
    /// </summary>
    private static Kerbside.Engine.Core.SceneNode? find(Kerbside.Engine.Core.SceneNode node, string name)
    {
        if (node.Name == name) return node;
        for (int i = 0; i < node.ChildCount; i++)
            if (find(node.GetChild(i), name) is { } hit) return hit;
        return null;
    }

    /// <summary>
    /// Rectangles count as overlapping only if they share more than one pixel on both axes. With a
    /// spanning x 0 to 100, b starting at 99 passes (99 + 1 is not below 100) and b starting at 98
    /// does not.
    /// </summary>
    private static bool overlap(Rect a, Rect b) =>
        a.X + 1 < b.X + b.Width && b.X + 1 < a.X + a.Width && a.Y + 1 < b.Y + b.Height && b.Y + 1 < a.Y + a.Height;
}
