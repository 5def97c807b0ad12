/*
 * Tests the four bus templates as playable vehicles, first by their scene nodes and then by
 * driving them. Both theories take template indexes from Buses, and all three tests get a started
 * level from withBus, which stores the choice of bus before the level is built and moves the bus
 * to flat ground before time runs. The tests then hold and release keys through the BusDrive
 * helpers and read the results from the bus and its nodes. Each test owns its level and disposes
 * it.
 */
using System.Numerics;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Input;
using Kerbside.Engine.Physics;
using Kerbside.Game.Bus;
using Kerbside.Game.Cameras;
using Kerbside.Game.Content.Buses;
using Kerbside.Game.Tests.Level;

namespace Kerbside.Game.Tests.Bus;

public class BusTemplateTests
{
    /// <summary>
    /// Indexes into BusTemplates.All, so a new template is tested only once its index is added
    /// here.
    /// </summary>
    public static TheoryData<int> Buses => new() { 0, 1, 2, 3 };

    private static LevelRun withBus(int index, bool city = true)
    {
        var name = BusTemplates.All[index].Name;
        // The preferences must be in place while the level is built, since the bus is chosen then.
        // The fuel key uses the template's name, the other two its index.
        var run = new LevelRun(p =>
        {
            p.SetInt("SelectedVehicle", index);
            p.SetInt("VehiclePurchased_" + index, 1);
            p.SetFloat("Fuel_" + name, 1f);
        }, fixture: city ? null : s => Content.LevelScene.Build(s, city: false));
        // This has to come before Running, which plays 1.1 seconds: the bus must be moved before
        // its first physics step.
        run.OnFlatGround();
        run.Running();
        return run;
    }

    [Theory]
    [MemberData(nameof(Buses))]
    public void Every_bus_carries_what_the_level_needs_under_its_template_name(int index)
    {
        using var run = withBus(index);
        var bus = run.Bus();
        var root = bus.Node;
        Assert.Equal(BusTemplates.All[index].Name, root.Name);

        // These paths are looked up by exact name, so renaming a node in a template breaks the
        // test for that bus.
        foreach (var view in new[] { "CamLookAtTarget", "CamPosition", "CamRearLowPosition", "CamDriverPosition", "CamLeftPosition", "CamRightPosition", "CamFrontPosition" })
            Assert.NotNull(root.Find("CamRig/" + view));
        Assert.True(root.Find("CamRig/CamDriverPosition")!.GetBehaviour<RotateCamera>()!.driverCamera);
        Assert.NotNull(root.Find("Body/Mirrors"));
        Assert.NotNull(root.Find("Driver"));
        foreach (var lamp in new[] { "BrakeLights", "SignalLights", "SignalLights/Left", "SignalLights/Right" })
            Assert.NotNull(bus.lightsRoot!.Find(lamp));
        Assert.NotEmpty(bus.doors);
        Assert.NotNull(bus.steeringWheel);
        Assert.NotNull(bus.brakeMaterial);
        Assert.True(bus.passengerWaypoints.Length >= 4);
        Assert.NotEmpty(bus.passengerWaypointsGetOff);
        Assert.True(bus.passengerWaypoints[^1].isLastWaypoint);
        Assert.Equal(3, root.GetBehaviours<SoundSource>().Count);
        Assert.NotNull(bus.automotiveGUI);

        Assert.True(bus.m_Wheels.Length >= 4);
        // The order of the wheels matters: index 0 is on the left (negative X) and index 1 on the
        // right. The key steering tests read index 0 as a front wheel.
        Assert.True(bus.m_Wheels[0].Node.LocalPosition.X < 0 && bus.m_Wheels[1].Node.LocalPosition.X > 0);
        foreach (var w in bus.m_Wheels) Assert.Equal(1, w.Node.ChildCount);

        // Inactive nodes are included, so a collider on a hidden part needs the PlayerBus tag too.
        var colliders = root.GetBehavioursInChildren<Collider>(includeInactive: true);
        Assert.NotEmpty(colliders);
        Assert.All(colliders, c => Assert.Equal("PlayerBus", c.Node.Tag));
        Assert.Contains(colliders, c => c.Node.Name == "bodyFront");
    }

    [Theory]
    [MemberData(nameof(Buses))]
    public void Every_bus_pulls_away_turns_and_brakes_to_a_stop(int index)
    {
        using var run = withBus(index);
        var bus = run.Bus();
        var start = bus.Node.Position;
        run.Hold(Key.W);
        run.Seconds(6f);
        Assert.True(run.Travelled(start) > 15f, $"{run.Travelled(start)} m");
        var heading = bus.Node.Forward;
        run.Hold(Key.A);
        run.Seconds(2f);
        run.Let(Key.A);
        // For a heading of (0, 0, 1) and a new forward of (-s, 0, c) the cross product's Y is -s,
        // so a left turn is negative. The limit of -0.1 asks for roughly 6 degrees or more.
        Assert.True(Vector3.Cross(heading, bus.Node.Forward).Y < -0.1f, "turned left");
        Assert.True(Vector3.Dot(bus.Node.Up, Vector3.UnitY) > 0.95f, "stays upright");
        run.Let(Key.W);
        run.Hold(Key.S);
        // The gas is released before the brake is held, and the bus then has 15 seconds to fall
        // below 0.5.
        Assert.True(run.Until(() => bus.currentSpeed < 0.5f, 15f));
    }

    [Fact]
    public void The_articulated_bus_tows_its_rear_section_round_a_curve()
    {
        // Open ground: the curve needs more room than the street at the tutorial spawn has.
        using var run = withBus(3, city: false);
        var front = run.Bus().Node.GetBehaviour<ArticulatedBus>()!;
        var rear = front.rearBody!;
        Assert.NotNull(rear.Find("BrakeLampL"));
        Assert.All(rear.GetBehavioursInChildren<Collider>(includeInactive: true), c => Assert.Equal("PlayerBus", c.Node.Tag));

        run.Hold(Key.W);
        run.Seconds(4f);
        run.Hold(Key.D);
        run.Seconds(2.5f);
        Assert.True(Vector3.Distance(rear.Position, front.rearBodyPosition!.Position) < 0.05f);
        // Rounding can push the dot product of two unit vectors just past 1, where Acos gives NaN,
        // so it is clamped first. A dot product of 0.5 reads as 60 degrees, the upper limit here.
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(rear.Forward, front.Node.Forward), -1f, 1f)) * 180f / MathF.PI;
        Assert.InRange(angle, 3f, 60f);
        run.Let(Key.D);
        // The gas stays on while the steering is released, because the rear section only swings
        // back into line as it is pulled along.
        run.Seconds(6f);
        angle = MathF.Acos(Math.Clamp(Vector3.Dot(rear.Forward, front.Node.Forward), -1f, 1f)) * 180f / MathF.PI;
        Assert.InRange(angle, 0f, 3f);

        // Braking lights the rear section's lamps with the front's.
        run.Let(Key.W);
        run.Hold(Key.S);
        run.Seconds(0.5f);
        Assert.True(rear.Find("BrakeLampL")!.ActiveSelf);
    }
}
