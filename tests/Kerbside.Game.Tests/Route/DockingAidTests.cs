/*
 * Places the bus at a stop with a chosen door position, or drives it in along the lane, and checks
 * what DockingAid measures, scores and pays. PlaceDoor does the placing by measuring once and
 * shifting by the difference, so the tests can state the door's position directly. A score enters
 * aid.stops when the doors are opened at the stop, and from there it reaches the driver's report
 * and the prefs.
 */
using System.Numerics;
using Kerbside.Engine.Physics;
using Kerbside.Engine.UI;
using Kerbside.Game.Route;
using Kerbside.Game.Tests.Bus;
using Kerbside.Game.Tests.Level;

namespace Kerbside.Game.Tests.Route;

/// <summary>Docking at the kerb: the front door's gap and its distance to the stop's mark, the aid's bars, the score and its bonus.</summary>
public class DockingAidTests
{
    private static DockingAid aidOf(LevelRun run) => run.Scene.FindObjectOfType<DockingAid>()!;

    /// <summary>Puts the bus at rest along the street with its front door <paramref name="gap"/> off the kerb and <paramref name="past"/> beyond the mark.</summary>
    internal static void PlaceDoor(LevelRun run, BusStop stop, float gap, float past)
    {
        var mark = stop.anchor.Find(DockingAid.MarkName)!;
        var bus = run.Bus();
        var body = bus.GetBehaviour<PhysicsBody>()!;
        float y = bus.Node.Position.Y + 0.05f;
        // The bus is first set on the mark itself, turned the same way. That is only a starting
        // point, since the measurement is taken at the front door and not at the bus node.
        bus.Node.SetPositionAndRotation(new Vector3(mark.Position.X, y, mark.Position.Z), mark.Rotation);
        Assert.True(aidOf(run).measure(bus, stop.anchor, out float g0, out float a0));
        // Moving right narrows the gap and moving forward raises the distance past the mark. With
        // a measured gap of 1.0 and 0.2 wanted, the bus moves 0.8 to the right.
        var shift = mark.Right * (g0 - gap) + mark.Forward * (past - a0);
        bus.Node.Position += new Vector3(shift.X, 0, shift.Z);
        // Any speed left from before would carry the bus off the spot during the frames that
        // follow.
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        run.Frames(3);
    }

    /// <summary>
    /// Gap and mark each give a share, and the shares multiply: a gap of 0.9 gives half, 3 m off
    /// the mark gives half, and both together give 25. A gap of 1.6 or a distance of 6 m brings the
    /// score to zero alone. Short of the mark counts like past it.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0.0f, 100)]
    [InlineData(0.3f, -1.0f, 100)]
    [InlineData(0.9f, 0.0f, 50)]
    [InlineData(0.2f, 3.0f, 50)]
    [InlineData(0.9f, -3.0f, 25)]
    [InlineData(1.6f, 0.0f, 0)]
    [InlineData(0.2f, 6.0f, 0)]
    public void A_stop_scores_the_kerb_gap_and_the_mark_from_where_the_front_door_stands(float gap, float past, int accuracy)
    {
        using var run = new LevelRun();
        run.Running();
        var stop = run.Stop(2);
        PlaceDoor(run, stop, gap, past);
        var aid = aidOf(run);
        Assert.True(aid.measure(run.Bus(), stop.anchor, out float g, out float a));
        Assert.Equal(gap, g, 0.05f);
        Assert.Equal(past, a, 0.05f);
        Assert.InRange(aid.accuracy(g, a), accuracy - 2, accuracy + 2);
    }

    [Fact]
    public void At_the_kerb_and_on_the_mark_the_aid_says_so_and_the_stop_pays_its_bonus()
    {
        using var run = new LevelRun();
        run.Running();
        var gm = run.Manager;
        var stop = run.Stop(2);
        PlaceDoor(run, stop, 0.2f, 0.3f);
        // The stop's zone has to notice the bus before the doors are clicked, otherwise the click
        // would not belong to this stop.
        Assert.True(run.Until(() => gm.currentBusStop == stop, 3f), "the bus at the kerb is in the stop's zone");
        run.Frames(1);
        Assert.True(run.Ui("DockingAid")!.ActiveSelf);
        Assert.Equal("Kerb 0.2 m", run.Ui("DockingAid/KerbText")!.GetBehaviour<Text>()!.Content);
        Assert.Equal("Mark: on it", run.Ui("DockingAid/MarkText")!.GetBehaviour<Text>()!.Content);

        // Taken before the doors open, because the bonus is paid at that moment and not at the end
        // of the exchange.
        int before = gm.earnedCoins;
        run.ClickDoors();
        Assert.True(gm.loadingPassengers);
        var aid = aidOf(run);
        Assert.Single(aid.stops);
        Assert.Equal(100, aid.stops[0].accuracy);
        Assert.Equal(aid.perfectBonus, gm.earnedCoins - before);
        Assert.Equal("Perfect stop 100% +5", run.Ui("DockingAid/Result")!.GetBehaviour<Text>()!.Content);

        // The level ends with the exchange (level 1's target): the report lists the stop.
        Assert.True(run.Until(() => run.Ui("DriverReport")!.ActiveSelf, 40f), "the level-end window did not open");
        run.Frames(1);
        Assert.Equal("Docking 100% at 1 stop, bonus +5", run.Ui("DriverReport/Docking")!.GetBehaviour<Text>()!.Content);
        Assert.Equal("stop 2 100% +5", run.Ui("DriverReport/Stops")!.GetBehaviour<Text>()!.Content);
        // The best docking score is stored per level, here under level 1.
        Assert.Equal(100, run.Prefs.GetInt(Kerbside.Game.Level.PrefsKeys.BestDocking(1)));
    }

    [Fact]
    public void A_stop_in_the_middle_of_the_lane_is_scored_but_pays_no_bonus()
    {
        using var run = new LevelRun();
        run.Running();
        var gm = run.Manager;
        var stop = run.Stop(2);
        // The bus starts 60 m back and is driven in without steering to the kerb, so it stops with
        // a gap above 0.5 m. The stop is still recorded, with a score below 100 and no coins.
        run.PlaceBefore(stop, 60f);
        run.DriveInto(stop, 25f);
        int before = gm.earnedCoins;
        run.ClickDoors();
        var aid = aidOf(run);
        Assert.Single(aid.stops);
        Assert.True(aid.stops[0].gap > 0.5f, $"gap {aid.stops[0].gap:F2}");
        Assert.True(aid.stops[0].accuracy < 100);
        Assert.Equal(before, gm.earnedCoins);
    }
}
