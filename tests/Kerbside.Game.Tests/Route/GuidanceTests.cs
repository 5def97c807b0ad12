/*
 * Checks the guidance arrow's angle, the distance text and the switch between target stop and gas
 * station. Level builds a running level 3 with a chosen fuel level; the tests then move the target
 * or change the tank and let some frames pass, so that QuestManager updates the arrow and text
 * they read. The station takes over while the tank is low, and the stop returns once it is filled.
 */
using System.Globalization;
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Storage;
using Kerbside.Engine.UI;
using Kerbside.Game.Content.Buses;
using Kerbside.Game.Level;
using Kerbside.Game.Route;
using Kerbside.Game.Tests.Bus;
using Kerbside.Game.Tests.Level;

namespace Kerbside.Game.Tests.Route;

/// <summary>The guidance arrow over the distance read-out: where it points and when it moves.</summary>
public class GuidanceTests
{
    /// <summary>
    /// Fuel is stored per bus under its name, so the key has to be built from the first bus
    /// template for the seeded level to take effect.
    /// </summary>
    private static readonly string CityBusFuel = PrefsKeys.Fuel(BusTemplates.All[0].Name);

    /// <summary>
    /// The extra seeding runs last, so a test can add keys or override the level and fuel set here.
    /// </summary>
    private static LevelRun Level(float fuel = 1f, Action<PrefsStore>? more = null) => new LevelRun(p =>
    {
        p.SetInt(PrefsKeys.CurrentLevelIndex, 3);
        p.SetFloat(CityBusFuel, fuel);
        more?.Invoke(p);
    }).Running();

    private static float ArrowAngle(LevelRun run) => run.Ui("gps")!.GetBehaviour<RectTransform>()!.Rotation;

    private static string Distance(LevelRun run) => run.Ui("DistanceText")!.GetBehaviour<Text>()!.Content;

    /// <summary>
    /// The expected angle is atan2(-x, z) in degrees: (-40, 40) gives 45, and (30, -30), behind on
    /// the right, gives -135. The last row is 0.5 to the side at 200 ahead, about 0.1 degrees,
    /// which counts as straight ahead.
    /// </summary>
    [Theory]
    // Bus axes: x to the right, z ahead. A target on the first (left) wheel's side turns the arrow
    // counter-clockwise, one on the right clockwise, by the angle off the heading.
    [InlineData(-60f, 0f, 90f)]
    [InlineData(60f, 0f, -90f)]
    [InlineData(-40f, 40f, 45f)]
    [InlineData(40f, 40f, -45f)]
    [InlineData(30f, -30f, -135f)]
    [InlineData(0.5f, 200f, 0f)]
    public void The_arrow_turns_towards_the_side_of_the_nearer_front_wheel_by_the_angle_off_the_heading(float x, float z, float degrees)
    {
        using var run = Level();
        var bus = run.Bus().Node;
        var target = run.Scene.CreateNode("Target");
        // The heading is flattened to the ground so that a pitched bus does not tilt the target's
        // place. The right vector is the heading turned a quarter: heading (0, 0, 1) gives (1, 0,
        // 0).
        var flat = Vector3.Normalize(new Vector3(bus.Forward.X, 0, bus.Forward.Z));
        var right = new Vector3(flat.Z, 0, -flat.X);
        target.Position = bus.Position + x * right + z * flat;
        run.Manager.targetBusStop = target;
        run.Frames(3);

        Assert.True(run.Ui("gps")!.ActiveSelf);
        float a = ArrowAngle(run);
        // DeltaAngle compares around the circle, so an arrow reading 225 matches a wanted -135.
        Assert.True(MathF.Abs(Euler.DeltaAngle(a, degrees)) < 3f, $"arrow at {a}, wanted {degrees}");
        var wheels = run.Bus().getWheels();
        // The distance runs from the nearer of the first two wheels, less 8 m and never below
        // zero. A wheel 60 m away reads "52 m".
        float near = MathF.Min(Vector3.Distance(target.Position, wheels[0].Node.Position), Vector3.Distance(target.Position, wheels[1].Node.Position));
        Assert.Equal(MathF.Max(near - 8f, 0f).ToString("F0", CultureInfo.InvariantCulture) + " m", Distance(run));
    }

    /// <summary>
    /// The target is 3 m from the bus node, within the 8 m that are taken off, so the text must
    /// stop at zero and not turn negative.
    /// </summary>
    [Fact]
    public void Close_to_the_target_the_distance_reads_zero()
    {
        using var run = Level();
        var bus = run.Bus().Node;
        var target = run.Scene.CreateNode("Target");
        target.Position = bus.Position + bus.Forward * 3f;
        run.Manager.targetBusStop = target;
        run.Frames(3);
        Assert.Equal("0 m", Distance(run));
    }

    /// <summary>
    /// The bus is placed at each station in turn with a tenth of a tank, so the choice must follow
    /// the bus's position and not the order of the stations.
    /// </summary>
    [Theory]
    [InlineData("GasStationWest")]
    [InlineData("GasStationEast")]
    public void A_low_tank_points_the_arrow_at_the_nearest_gas_station(string near)
    {
        using var run = Level(fuel: 0.1f);
        var zone = GasStationDrive.Zone(run, near);
        GasStationDrive.PlaceAt(run, zone, -60f);
        run.Frames(30);
        var quests = QuestManager.ins!;
        Assert.True(quests.headingToGasStation);
        Assert.True(quests.isHeadingToGasStation());
        Assert.Equal(near, quests.closestGasStation!.Node.Name);
        Assert.True(run.Ui("gps")!.ActiveSelf);
        // The station lies straight ahead, along the forecourt.
        Assert.True(MathF.Abs(Euler.DeltaAngle(ArrowAngle(run), 0f)) < 5f, $"{ArrowAngle(run)}");
        Assert.True(run.Manager.isHeadingToGasStation());

        // Refuelling there ends the station guidance.
        run.PullIn(zone);
        run.Frames(2);
        Assert.False(quests.headingToGasStation);
    }

    /// <summary>
    /// Quest markers and station guidance share one manager, so an empty marker list must not
    /// switch off the arrow. The tank starts at 0.6, high enough for the stop to be shown first.
    /// </summary>
    [Fact]
    public void With_every_quest_done_for_good_the_arrow_still_points_to_the_stop_and_to_the_station_while_the_tank_is_low()
    {
        using var run = Level(fuel: 0.6f, more: p =>
        {
            foreach (var q in new[] { "QuestHospital", "QuestSchool", "QuestOldStop" }) p.SetInt(PrefsKeys.QuestCompleted(q), 1);
        });
        run.Seconds(2f);
        Assert.Empty(QuestManager.ins!.questMarkers);
        Assert.True(run.Ui("gps")!.ActiveSelf);
        Assert.Matches(@"^\d+ m$", Distance(run));

        // Only the target is set, and the guidance follows some time later, hence the wait of up
        // to 20 s in both directions.
        run.Bus().automotiveGUI!.fuelTarget = 0.05f;
        Assert.True(run.Until(() => QuestManager.ins!.headingToGasStation, 20f));
        // The station's distance, and the stop's beside it.
        Assert.Matches(@"^Gas station \d+ m · stop \d+ m$", Distance(run));
        // A fuel secret fills the tank: the guidance goes back to the stop.
        run.Bus().automotiveGUI!.fuelTarget = 1f;
        Assert.True(run.Until(() => !QuestManager.ins!.headingToGasStation, 20f));
        run.Frames(3);
        Assert.True(run.Ui("gps")!.ActiveSelf);
        Assert.Matches(@"^\d+ m$", Distance(run));
    }

    [Fact]
    public void A_level_without_quest_markers_still_points_the_arrow_at_the_target_stop()
    {
        using var run = Level();
        // Inactive markers are removed as well, and the manager's own list is cleared after that
        // so it does not go on holding destroyed markers.
        foreach (var m in run.Scene.FindObjectsOfType<QuestMarker>(includeInactive: true)) run.Scene.Destroy(m.Node);
        QuestManager.ins!.questMarkers.Clear();
        run.Seconds(2f);
        Assert.True(run.Ui("gps")!.ActiveSelf);
        Assert.Matches(@"^\d+ m$", Distance(run));
        // No target (free driving): no arrow and no distance.
        run.Manager.targetBusStop = null;
        run.Frames(3);
        Assert.False(run.Ui("gps")!.ActiveSelf);
        Assert.Equal("", Distance(run));
    }

    /// <summary>
    /// The arrow is updated during play, so garbage from its text would build up. The two sweeps
    /// follow the same path: the first shows each distance once, and the second must manage without
    /// new memory.
    /// </summary>
    [Fact]
    public void Pointing_the_arrow_allocates_nothing_once_its_distances_have_been_shown()
    {
        using var run = Level();
        var quests = QuestManager.ins!;
        var bus = run.Bus().Node;
        var target = run.Scene.CreateNode("Target");
        void sweep()
        {
            for (int i = 0; i < 2000; i++)
            {
                // The target circles the bus at a radius of 300 while drifting up to 200 ahead,
                // which brings many angles and distances into the sweep.
                target.Position = bus.Position + new Vector3(MathF.Sin(i * 0.01f) * 300f, 0, MathF.Cos(i * 0.01f) * 300f + i * 0.1f);
                quests.pointArrow(bus, target);
            }
        }
        sweep();
        // The counter covers this thread only, so work on other threads does not disturb the
        // result. It is read after the first sweep to leave the one-time costs out.
        long before = GC.GetAllocatedBytesForCurrentThread();
        sweep();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
