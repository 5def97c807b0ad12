/*
 * Checks how a coin text moves from one number to another: the climb in shrinking steps, the
 * direct jump when the target is lower, and the refusal to count from a text that is not a number.
 * The first test starts the manager's routine itself on the level-end text and records the values
 * shown; the others go through addCoins and the top panel. A climbing step adds a tenth of what is
 * left, rounded down, plus one, so the counter still moves when fewer than ten remain.
 */
using Kerbside.Engine.UI;
using Kerbside.Game.Tests.Level;
using static Kerbside.Game.Tests.Results.LevelEnd;

namespace Kerbside.Game.Tests.Results;

public class CounterTests
{
    /// <summary>
    /// From 0 to 90 the text shows 10, 19, 27 and so on; from 7 to 8 it takes a single step. The
    /// last row spans 4,000,000,000, more than an int can hold, so the difference has to be worked
    /// out in a wider type.
    /// </summary>
    [Theory]
    [InlineData(0, 90)]
    [InlineData(7, 8)]
    [InlineData(50, -30)]
    [InlineData(-2_000_000_000, 2_000_000_000)]
    public void A_counter_climbs_a_tenth_plus_one_each_twentieth_of_a_second_and_stops_at_its_end(int start, int end)
    {
        using var run = new LevelRun();
        run.Seconds(1.1f);
        var node = run.Ui("LevelEndWindow/Bg/Coins/Text")!;
        var text = node.GetBehaviour<Text>()!;

        var shown = new List<long> { long.Parse(text.Content) };
        run.Manager.StartRoutine(run.Manager.updateCoinsTextEnumerator(node, start, end));
        // A frame is shorter than the counter's twentieth of a second, so looking once a frame
        // misses no step. Reaching the end stops the loop before that value is recorded, and the
        // check after the loop covers it.
        for (int frame = 0; frame < 60 * 10 && text.Content != end.ToString(); frame++)
        {
            long value = long.Parse(text.Content);
            if (value != shown[^1]) shown.Add(value);
            run.Frames(1);
        }
        Assert.Equal(end.ToString(), text.Content);

        // Drops the text that stood there before the routine began, which is not one of its steps.
        shown.RemoveAt(0);
        if (end <= start)
        {
            // Straight to the end.
            Assert.All(shown, v => Assert.Equal(end, v));
            return;
        }
        long previous = start;
        foreach (long v in shown)
        {
            Assert.Equal(previous + (end - previous) / 10 + 1, v);
            previous = v;
        }
    }

    [Fact]
    public void Earnings_count_up_in_the_top_panel_and_a_fall_below_zero_shows_at_once()
    {
        using var run = new LevelRun();
        run.Seconds(1.1f);
        run.Manager.addCoins(10);
        // The first step shows at once, without a frame: 0 + 10 / 10 + 1 = 2. After that 8 / 10
        // rounds down to 0, so the text climbs by one and needs eight more steps, about 0.4 s.
        Assert.Equal("2", Text(run, "TopPanel/Coins/Text"));
        run.Seconds(0.5f);
        Assert.Equal("10", Text(run, "TopPanel/Coins/Text"));

        // Refuelling can cost more than the run has earned.
        run.Manager.earnedCoins -= 40;
        // The target is 10 - 40 = -30, below the 10 on show, so the text jumps there within the
        // call.
        run.Manager.updateEarnedTextAnimated();
        Assert.Equal("-30", Text(run, "TopPanel/Coins/Text"));
    }

    [Fact]
    public void A_text_that_is_not_a_number_starts_no_counter()
    {
        using var run = new LevelRun();
        run.Seconds(1.1f);
        run.Ui("TopPanel/Coins/Text")!.GetBehaviour<Text>()!.Content = "lots";
        run.Manager.addCoins(10);
        run.Seconds(1f);
        Assert.Equal("lots", Text(run, "TopPanel/Coins/Text"));
        // The coins are credited all the same; only the display stays behind.
        Assert.Equal(10, run.Manager.earnedCoins);
    }
}
