/*
 * Checks where the feedback line is laid out and when it is drawn. The placement test gathers the
 * screen rectangles of everything the line must not cover, from the level's canvas and from the
 * dashboard below the bus, and measures each overlap. The other tests separate the message from
 * its drawing: an open window takes the line off the draw list while feedbackText stays, whereas
 * the welcome's timer empties the text itself.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;
using Kerbside.Game.Content.Controls;
using Kerbside.Game.Level;
using Kerbside.Game.Tests.Bus;

namespace Kerbside.Game.Tests.Level;

/// <summary>The feedback line keeps off the controls, the mirror and the map, and under whatever the player opens.</summary>
public class FeedbackPlacementTests
{
    /// <summary>
    /// Shapes run from 4:3 (1024x768) to wider than 16:9 (2560x1080), since panels close in on each
    /// other or spread apart with the shape; the flag turns the mirror on.
    /// </summary>
    public static readonly TheoryData<int, int, bool> ScreensAndMirror = new()
    {
        { 1280, 720, false }, { 1920, 1080, false }, { 1024, 768, false }, { 2560, 1080, false },
        { 1280, 720, true }, { 1024, 768, true }, { 2560, 1080, true },
    };

    [Theory]
    [MemberData(nameof(ScreensAndMirror))]
    public void The_feedback_line_covers_no_control_mirror_or_map(int width, int height, bool mirror)
    {
        using var run = new LevelRun();
        run.Loop.Screen.Width = width;
        run.Loop.Screen.Height = height;
        run.Running();
        // This call is a toggle, so it is made once and only for the mirror cases.
        if (mirror) Kerbside.Game.Dashboard.AutomotiveGUI.current!.toogleMirror();
        run.Manager.showFeedbackMessage(GameManager.WelcomeMessage, 0);
        run.Frames(2);
        var line = run.Ui("Feedback")!.GetBehaviour<RectTransform>()!.ScreenRect;

        var others = new List<(string, Rect)>();
        // Every control of the level's canvas, the top panel, and the dashboard's mirror and map.
        var canvas = run.Scene.FindIncludingInactive("Canvas")!;
        canvas.Walk(n =>
        {
            // A hidden node covers nothing, so it is left out.
            if (!n.ActiveInHierarchy) return;
            if (n.GetBehaviour<Selectable>() != null || n.GetBehaviour<HoldButton>() != null || n.Name is "TopPanel" or "KeysHint" or "MiniMap" or "gps" or "DistanceBacking")
                others.Add((n.Path, n.GetBehaviour<RectTransform>()!.ScreenRect));
        });
        // These panels hang below the bus and not in the canvas, so the walk above misses them;
        // the mirror counts only when it is on.
        foreach (var name in mirror ? new[] { "MirrorPanel", "MapPanel" } : ["MapPanel"])
        {
            var panel = findBelow(run.Bus().Node, name);
            others.Add((name, panel.GetBehaviour<RectTransform>()!.ScreenRect));
        }
        // An empty list would let the loop below pass without checking a thing.
        Assert.True(others.Count > 10, "the level's controls were not found");
        // Edges that only touch have an overlap of 0 and are allowed.
        foreach (var (path, rect) in others)
            Assert.True(overlap(line, rect) <= 0, $"at {width}x{height} the feedback line {line} covers {path} {rect}");
    }

    [Theory]
    [InlineData("help")]
    [InlineData("pause")]
    [InlineData("settings")]
    public void A_window_or_the_help_opened_over_the_feedback_line_hides_it_until_closed(string what)
    {
        using var run = new LevelRun();
        run.Running();
        Assert.True(drawn(run), "the welcome is drawn");
        switch (what)
        {
            // F1 is a toggle: the same tap opens the help here and closes it further down.
            case "help": run.Tap(Kerbside.Engine.Input.Key.F1); break;
            case "pause": run.Manager.showPauseWindow(); break;
            case "settings": run.Manager.showSettingsWindow(); break;
        }
        run.Frames(1);
        Assert.False(drawn(run), $"the feedback line shows through the {what}");
        // The text is kept while the line is hidden, which is why it can return on closing.
        Assert.Equal(run.Manager.welcomeMessage, run.Manager.feedbackText);

        switch (what)
        {
            case "help": run.Tap(Kerbside.Engine.Input.Key.F1); break;
            case "pause": run.Manager.closePauseWindow(); break;
            case "settings": run.Manager.closeCancelSettingsWindow(); break;
        }
        run.Frames(1);
        Assert.True(drawn(run));
    }

    [Fact]
    public void The_welcome_goes_after_its_seconds_but_never_takes_a_later_message_with_it()
    {
        using var run = new LevelRun();
        run.Running();
        Assert.Equal(run.Manager.welcomeMessage, run.Manager.feedbackText);
        run.Seconds(GameManager.WelcomeSeconds - 1f);
        Assert.Equal(run.Manager.welcomeMessage, run.Manager.feedbackText);
        // The two waits add up to 0.2 s past WelcomeSeconds.
        run.Seconds(1.2f);
        Assert.Equal("", run.Manager.feedbackText);

        using var again = new LevelRun();
        again.Running();
        // This message replaces the welcome before its time is up, so the welcome's timer must
        // find a text that is not its own and leave it.
        again.Manager.showFeedbackMessage("Open the doors", 0);
        again.Seconds(GameManager.WelcomeSeconds + 1f);
        Assert.Equal("Open the doors", again.Manager.feedbackText);
    }

    /// <summary>
    /// Asks the event system's draw list, not the node's active flag, so a line that is active but
    /// left undrawn counts as hidden. True needs both the text and its backing image.
    /// </summary>
    private static bool drawn(LevelRun run)
    {
        var list = new List<Graphic>();
        EventSystem.For(run.Scene).CollectDrawList(list);
        var text = run.Ui("Feedback/Text")!.GetBehaviour<Text>()!;
        return list.Contains(text) && list.Contains(run.Ui("Feedback")!.GetBehaviour<Image>()!);
    }

    /// <summary>
    /// Walk goes on after a match, so the null test keeps the first one; finding none throws.
    /// </summary>
    private static SceneNode findBelow(SceneNode root, string name)
    {
        SceneNode? found = null;
        root.Walk(n => { if (found == null && n.Name == name) found = n; });
        return found ?? throw new InvalidOperationException($"the bus has no {name}");
    }

    /// <summary>
    /// The shared area in square pixels. Spans 0 to 10 and 8 to 20 share 2, and spans 0 to 10 and 5
    /// to 15 share 5, giving 10. Each side is held at 0 or more, or two gaps of -3 and -4 would
    /// multiply to a false 12.
    /// </summary>
    private static float overlap(Rect a, Rect b) =>
        MathF.Max(0, MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X)) * MathF.Max(0, MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y));
}
