/*
 * Plays the level headlessly and measures its laid-out canvas in numbers instead of comparing
 * pictures. One test sets the window size, lets the level run, and checks the top panel's parts
 * against the screen and against one another through Overlap. The other two compare a text's
 * estimated height, and in the label test its line widths, with the box it was given.
 */
using Kerbside.Engine.UI;

namespace Kerbside.Game.Tests.Level;

/// <summary>The level's windows stay on screen and their texts fit, in the window sizes players use.</summary>
public class LevelCanvasTests
{
    public static readonly TheoryData<int, int> Screens = new() { { 1280, 720 }, { 1920, 1080 }, { 1024, 768 }, { 2560, 1080 } };

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_top_panel_sits_on_screen_without_overlaps(int width, int height)
    {
        using var run = new LevelRun();
        run.Loop.Screen.Width = width;
        run.Loop.Screen.Height = height;
        // The size is set first, so these frames lay the canvas out for it; 1.1 s also carries the
        // run past the loading screen.
        run.Seconds(1.1f);
        var screen = new Rect(0, 0, width, height);
        var parts = new[] { "LevelText", "Coins", "Stars", "SettingsButton", "PauseButton" }
            .Select(n => (n, rect: run.Ui("TopPanel/" + n)!.GetBehaviour<RectTransform>()!.ScreenRect)).ToList();
        foreach (var (name, rect) in parts)
        {
            Assert.True(screen.Contains(rect.Min) && screen.Contains(rect.Max), $"{name} {rect} leaves the {width}x{height} screen");
            foreach (var (other, o) in parts)
                if (other != name) Assert.True(Overlap(rect, o) <= 0, $"{name} overlaps {other}");
        }
    }

    [Theory]
    [InlineData("Welcome aboard! Drive ahead and take those passengers. Click camera icon to change view.")]
    [InlineData("Welcome aboard! Drive ahead and take those passengers. Tab or camera icon changes view.")]
    [InlineData("Fuel is low. Find a gas station.")]
    [InlineData("You are too fast. Slowndown to take passengers.")]
    public void Feedback_messages_fit_the_feedback_line(string message)
    {
        using var run = new LevelRun();
        run.Seconds(1.1f);
        run.Manager.showFeedbackMessage(message, 0);
        var text = run.Ui("Feedback/Text")!.GetBehaviour<Text>()!;
        Assert.True(text.PreferredHeight <= text.RectTransform.Size.Y, $"{text.GetLines().Count} lines do not fit {text.RectTransform.Size}");
    }

    [Fact]
    public void Every_label_of_the_level_fits_its_box()
    {
        using var run = new LevelRun();
        run.Frames(1);
        var canvas = run.Scene.FindIncludingInactive("Canvas")!;
        canvas.Walk(n =>
        {
            var text = n.GetBehaviour<Text>();
            if (text == null || text.Content.Length == 0) return;
            var size = text.RectTransform.Size;
            // Half a unit of slack keeps rounding in the estimated sizes from failing a label that
            // fits.
            Assert.True(text.PreferredHeight <= size.Y + 0.5f, $"{n.Path} \"{text.Content}\" is taller than {size}");
            foreach (var line in text.GetLines())
                Assert.True(text.EstimateWidth(line) <= size.X + 0.5f, $"{n.Path} \"{line}\" is wider than {size}");
        });
    }

    /// <summary>
    /// Gives the shared area as overlap width times overlap height. Each side is clamped at zero
    /// first, since two negative gaps would multiply to a positive area. Spans 0..10 and 5..20
    /// across with 0..4 and 2..6 down give 5 x 2 = 10; rectangles that only touch give 0.
    /// </summary>
    private static float Overlap(Rect a, Rect b) =>
        MathF.Max(0, MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X)) * MathF.Max(0, MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y));
}
