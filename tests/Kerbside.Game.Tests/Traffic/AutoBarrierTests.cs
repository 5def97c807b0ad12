/*
 * Checks a barrier arm that swings by itself: the timing of its four-step cycle, the conditions
 * for starting, and what stops it. Gate builds a small town with one arm under a turned pivot, and
 * the tests follow the arm's dir, roll and stopped while frames run. A stop comes either from a
 * falling box that hits the arm or from setting an end-of-level state; both also switch the arm's
 * collider off.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Game.Level;
using Kerbside.Game.Tests.Level;
using Kerbside.Game.Traffic;

namespace Kerbside.Game.Tests.Traffic;

public class AutoBarrierTests
{
    /// <summary>
    /// The barrier is set inside the fixture callback, which LevelRun has to call before its
    /// constructor returns. The caller disposes the run.
    /// </summary>
    internal static (LevelRun run, AutoBarrier barrier) Gate(bool collider = true, float startTime = 1f)
    {
        AutoBarrier barrier = null!;
        var run = new LevelRun(fixture: s =>
        {
            SmallTown.Build(s, "CityBus");
            var pivot = s.CreateNode("BarrierPivot");
            pivot.Position = new Vector3(0, 1, 0);
            pivot.Rotation = Euler.FromEuler(0, 90, 0);
            var arm = s.CreateNode("Barrier", pivot);
            if (collider)
            {
                var box = arm.AddBehaviour<BoxCollider>();
                // With a length of 6 m centred at -3, the box reaches from the pivot at x = 0 out
                // to x = -6.
                box.Center = new Vector3(-3, 0, 0);
                box.Size = new Vector3(6, 0.15f, 0.15f);
            }
            barrier = (AutoBarrier)arm.AddBehaviour(new AutoBarrier { startTime = startTime });
        });
        return (run, barrier);
    }

    [Fact]
    public void The_arm_opens_in_five_seconds_rests_three_closes_short_of_level_and_cycles_on()
    {
        var (run, barrier) = Gate();
        using var _ = run;
        Assert.Equal(0f, barrier.roll);
        // Steps in the order they come, with the time each took.
        var steps = new List<(int dir, float seconds, float roll)>();
        // The step under way: 1 opens, 2 rests open, 3 closes, 4 rests closed.
        int last = barrier.dir;
        float since = 0;
        bool moving = false;
        for (int i = 0; i < (int)(30 / LevelRun.FrameTime) && steps.Count < 5; i++)
        {
            float before = barrier.roll;
            run.Frames(1);
            // Timing starts with the first change of roll, so loading and the start delay are left
            // out. One frame is taken off because the movement happened during the frame just run.
            if (!moving && barrier.roll != before) { moving = true; since = run.Time - LevelRun.FrameTime; }
            if (barrier.dir != last)
            {
                // Stores the step that has just ended, with the roll it ended on.
                steps.Add((last, run.Time - since, barrier.roll));
                last = barrier.dir;
                since = run.Time;
            }
        }
        Assert.True(moving);
        Assert.Equal(new[] { 1, 2, 3, 4, 1 }, steps.Select(s => s.dir));
        Assert.InRange(steps[0].seconds, 4.95f, 5.05f);
        // Opening turns down from 360 to just past 270, about 90 degrees in 5 s or 18 degrees a
        // second. Closing ends near 358, so later swings cover about 88.5 degrees and take 88.5 /
        // 18 ≈ 4.9 s.
        Assert.InRange(steps[0].roll, 269.5f, 269.95f);
        Assert.InRange(steps[1].seconds, 2.95f, 3.05f);
        Assert.InRange(steps[2].seconds, 4.8f, 4.95f);
        Assert.InRange(steps[2].roll, 358f, 358.5f);
        Assert.InRange(steps[3].seconds, 2.95f, 3.05f);
        Assert.InRange(steps[4].seconds, 4.8f, 4.95f);
        Assert.False(barrier.stopped);
    }

    [Fact]
    public void It_stands_still_until_the_level_runs_and_its_start_time_has_passed()
    {
        var (run, barrier) = Gate(startTime: 3f);
        using var _ = run;
        Assert.True(run.Until(() => run.Manager.gameState == GameState.Running, 5));
        // The level is running well before 3 s, so what still holds the arm is its start time.
        Assert.True(run.Time < 2f);
        Assert.True(run.Until(() => barrier.roll != 0, 3));
        Assert.InRange(run.Time, 3f, 3.1f);
        // Paused: nothing moves.
        run.Click("TopPanel/PauseButton");
        float roll = barrier.roll;
        run.Frames(60);
        Assert.Equal(roll, barrier.roll);
    }

    [Fact]
    public void A_hit_breaks_the_arm_for_good_and_lets_the_bus_through()
    {
        var (run, barrier) = Gate();
        using var _ = run;
        // Waits until the arm has swung more than 20 degrees from 360; the test for above 0 rules
        // out the untouched starting value.
        Assert.True(run.Until(() => barrier.roll > 0 && barrier.roll < 340, 10));
        // A heavy box falls onto the arm, as a bus nose would meet it.
        var bus = run.Scene.CreateNode("Bus");
        var arm = barrier.Node;
        // A point 2 m out along the arm, taken to world space so that it follows the current
        // swing, then raised 3 m for the fall.
        bus.Position = Vector3.Transform(new Vector3(-2, 0, 0), arm.LocalToWorld) + new Vector3(0, 3, 0);
        bus.AddBehaviour(new PhysicsBody { Mass = 1000 });
        bus.AddBehaviour<BoxCollider>().Size = new Vector3(1, 1, 1);
        Assert.True(run.Until(() => barrier.stopped, 3), "the arm is hit");
        Assert.False(arm.GetBehaviour<BoxCollider>()!.Enabled);
        float roll = barrier.roll;
        float y = bus.Position.Y;
        // Eight seconds outlast a rest of 3 s and a swing of 5 s, so an arm still cycling would
        // show a different roll.
        run.Seconds(8);
        Assert.Equal(roll, barrier.roll);
        Assert.True(bus.Position.Y < y - 1, "the box falls through where the arm was");
    }

    [Theory]
    [InlineData(GameState.LevelCompletedAnimation)]
    [InlineData(GameState.LevelFailedAnimation)]
    public void The_end_of_the_level_stops_it(GameState end)
    {
        var (run, barrier) = Gate();
        using var _ = run;
        Assert.True(run.Until(() => barrier.roll != 0, 5));
        // The state is set directly, without playing to the end; one frame has to be enough for
        // the arm to notice.
        run.Manager.gameState = end;
        run.Frames(1);
        Assert.True(barrier.stopped);
        Assert.False(barrier.Node.GetBehaviour<BoxCollider>()!.Enabled);
    }
}
