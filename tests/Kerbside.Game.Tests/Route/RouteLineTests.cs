/*
 * Checks the route line drawn on the maps against the game's current target and the autopilot's
 * plan. Both tests let the level run for a while before comparing, since the line is redrawn at
 * intervals and lags behind a change.
 */
using System.Numerics;
using Kerbside.Game.Bus;
using Kerbside.Game.Content;
using Kerbside.Game.Level;
using Kerbside.Game.Route;
using Kerbside.Game.Tests.Bus;
using Kerbside.Game.Tests.Level;

namespace Kerbside.Game.Tests.Route;

/// <summary>The way to the target on the maps: from the autopilot's planner, following the target.</summary>
public class RouteLineTests
{
    /// <summary>
    /// Inactive nodes are searched too, so the line is found whatever its state.
    /// </summary>
    private static RouteLine lineOf(LevelRun run) =>
        run.Scene.FindIncludingInactive(AutopilotFitting.RouteLineName)!.GetBehaviour<RouteLine>()!;

    /// <summary>
    /// Height is ignored, because the line, the bus and the stops need not share one.
    /// </summary>
    private static float flatDistance(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    [Fact]
    public void The_line_runs_from_the_bus_to_the_target_stop_follows_a_new_target_and_hides_when_asked()
    {
        using var run = new LevelRun();
        run.Running();
        var line = lineOf(run);
        Assert.True(run.Until(() => line.points.Count >= 2, 3f), "no route was drawn");
        var stop = run.Manager.getTargetBusStop()!;
        Assert.Same(stop, line.target);
        Assert.True(line.line!.Enabled);
        Assert.True(flatDistance(line.points[0], run.Manager.bus!.Node.Position) < 1f);
        // The plan ends in the stop's lane, beside its anchor.
        Assert.True(flatDistance(line.points[^1], stop.Position) < 15f, $"the line ends {flatDistance(line.points[^1], stop.Position):F0} m from the stop");

        // Moves the target on without driving, so only the line's own refresh can bring the
        // change.
        run.Manager.nextBusStop();
        var next = run.Manager.getTargetBusStop()!;
        Assert.NotSame(stop, next);
        Assert.True(run.Until(() => line.target == next, 2f), "the line did not follow the new target");
        Assert.True(flatDistance(line.points[^1], next.Position) < 15f);

        // The setting is changed in mid-run and must take effect without a reload.
        run.Prefs.SetInt(DisplayPrefs.ShowRoute, 0);
        Assert.True(run.Until(() => !line.line!.Enabled, 2f), "the line stayed on the map");
    }

    [Fact]
    public void While_the_autopilot_drives_the_line_is_its_plan()
    {
        using var run = new LevelRun(seed: 3);
        run.Running();
        AutopilotMode.Of(run.Loop).engaged = true;
        var line = lineOf(run);
        var ap = Autopilot.ins!;
        run.Seconds(4f);
        Assert.True(ap.path.Count >= 2);
        // The condition is never true, so this simply plays 0.6 s, time for a redraw.
        run.Until(() => false, 0.6f);
        // The plan from where the bus had got to when the line was last drawn, to the plan's end.
        int from = ap.path.Count - line.points.Count;
        Assert.InRange(from, 0, ap.progress);
        for (int i = 0; i < line.points.Count; i++)
            Assert.Equal(ap.path[from + i].X, line.points[i].X, 3);
        Assert.Equal(ap.path[^1].X, line.points[^1].X, 3);
        Assert.Equal(ap.path[^1].Z, line.points[^1].Z, 3);
    }
}
