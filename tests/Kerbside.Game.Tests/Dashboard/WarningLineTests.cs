/*
 * Checks the warning line by printing to it and stepping game time. Level() starts a whole level
 * and returns the manager found through the static WarningTextManager.ins together with the Text
 * it writes to; three tests then compare content, colour and eraseTime after set spans of time.
 * The last test builds a scene holding nothing but the line, so that the rest of a level cannot
 * add to its allocation count. Each test owns its run or loop and ends it when done.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.Storage;
using Kerbside.Engine.UI;
using Kerbside.Game.Dashboard;
using Kerbside.Game.Tests.Level;

namespace Kerbside.Game.Tests.Dashboard;

/// <summary>The warning line of the level: red warnings, blue feedback, merging, fading and clearing.</summary>
public class WarningLineTests
{
    private static (LevelRun run, WarningTextManager line, Text text) Level()
    {
        var run = new LevelRun(p => p.SetFloat("Fuel_CityBus", 1f));
        run.Frames(2);
        var line = WarningTextManager.ins ?? throw new InvalidOperationException("no warning line");
        return (run, line, line.text!);
    }

    [Fact]
    public void Two_warnings_show_on_two_lines_a_repeat_shows_once_and_each_print_restarts_the_five_seconds()
    {
        var (run, line, text) = Level();
        using var _ = run;
        line.printMessage("Slow down");
        Assert.Equal("Slow down", text.Content);
        Assert.Equal(WarningTextManager.WarningColor, text.Color);
        // These two seconds let the restart show: had the first print's five seconds kept running,
        // the text would vanish three seconds after the second print, well before the 4.8 s check
        // below.
        run.Seconds(2f);
        line.printMessage("Signal left");
        Assert.Equal("Slow down\nSignal left", text.Content);
        line.printMessage("Signal left");
        Assert.Equal("Signal left", text.Content);
        Assert.Equal(run.Time + 5f, line.eraseTime, 3);

        run.Seconds(4.8f);
        Assert.Equal("Signal left", text.Content);
        run.Seconds(0.3f);
        Assert.Equal("", text.Content);
    }

    [Fact]
    public void The_line_fades_in_its_last_second_and_the_next_print_restores_it()
    {
        var (run, line, text) = Level();
        using var _ = run;
        line.printMessage("Lights on");
        run.Seconds(3.9f);
        Assert.Equal(1f, text.Color.A);
        run.Seconds(0.35f);
        // A quarter of a second into the last one: half gone.
        Assert.InRange(text.Color.A, 0.4f, 0.6f);
        // Now 4.65 s after the print: the text is fully transparent but not yet erased, which
        // happens at 5 s. That is why the next print adds a second line instead of starting
        // afresh.
        run.Seconds(0.4f);
        Assert.Equal(0f, text.Color.A);
        Assert.Equal("Lights on", text.Content);
        line.printMessage("Lights off");
        Assert.Equal(1f, text.Color.A);
        Assert.Equal("Lights on\nLights off", text.Content);
    }

    [Fact]
    public void Feedback_is_blue_on_its_own_line_and_does_not_extend_a_line_already_showing()
    {
        var (run, line, text) = Level();
        using var _ = run;
        line.printFeedback("Trip reset", erase: false, dur: 3f);
        Assert.Equal("\nTrip reset", text.Content);
        Assert.Equal(WarningTextManager.FeedbackColor, text.Color);
        Assert.Equal(run.Time + 3f, line.eraseTime, 3);

        run.Seconds(1f);
        float erase = line.eraseTime;
        // The 8 s are ignored because a line is showing and erase is false. With erase true, the
        // later call drops both lines and counts its own 2 s from that moment.
        line.printFeedback("Map zoom 2x", erase: false, dur: 8f);
        Assert.Equal("\nTrip reset\nMap zoom 2x", text.Content);
        Assert.Equal(erase, line.eraseTime);

        line.printFeedback("Mirror on", erase: true, dur: 2f);
        Assert.Equal("\nMirror on", text.Content);
        Assert.Equal(run.Time + 2f, line.eraseTime, 3);
        run.Seconds(2.1f);
        Assert.Equal("", text.Content);
    }

    [Fact]
    public void Showing_fading_and_clearing_the_line_allocates_nothing_between_prints()
    {
        var loop = new GameLoop(new PrefsStore());
        loop.Scenes.Register("Line", scene =>
        {
            var node = scene.CreateNode("WarningText");
            node.AddBehaviour(new Text());
            node.AddBehaviour<WarningTextManager>();
        });
        try
        {
            Assert.True(loop.LoadSceneNow("Line"));
            loop.RunFrame(1f / 60f);
            var line = WarningTextManager.ins!;
            line.printMessage("Slow down");
            // Half a second of warm-up keeps the cost of the first frames out of the count. With
            // the 360 frames below it makes 6.5 s, well past the erasing at 5 s.
            for (int i = 0; i < 30; i++) loop.RunFrame(1f / 60f);
            long before = GC.GetAllocatedBytesForCurrentThread();
            // Four and a half seconds of showing, the fading second and the clearing.
            for (int i = 0; i < 360; i++) loop.RunFrame(1f / 60f);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal("", line.text!.Content);
            Assert.Equal(0, bytes);
        }
        finally
        {
            loop.Shutdown();
        }
    }
}
