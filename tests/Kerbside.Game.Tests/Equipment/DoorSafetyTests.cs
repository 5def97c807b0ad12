/*
 * Works the doors of a bus on flat ground through the player's own keys and button, then reads the
 * bus, its wheels and the feedback line. Each test starts from running and clicks the same doors
 * button to open and to close, so the outcome depends on the state before the click. A refused
 * click leaves the doors as they were and puts the reason in feedbackText.
 */
using Kerbside.Engine.Input;
using Kerbside.Engine.Physics;
using Kerbside.Game.Bus;
using Kerbside.Game.Tests.Bus;
using Kerbside.Game.Tests.Level;
using Kerbside.Game.Tests.Route;
using Kerbside.Game.Traffic;

namespace Kerbside.Game.Tests.Equipment;

/// <summary>The doors of a real bus: only at walking pace, a door brake while open, a chime as they close, and never on a person.</summary>
public class DoorSafetyTests
{
    /// <summary>
    /// The caller owns the returned run and must dispose it.
    /// </summary>
    private static LevelRun running()
    {
        var run = new LevelRun();
        run.OnFlatGround().Running();
        return run;
    }

    [Fact]
    public void At_ten_kmh_the_doors_stay_shut_and_the_line_says_why()
    {
        using var run = running();
        run.Hold(Key.W);
        // Until returns as soon as the speed is reached, and false if ten seconds pass first.
        Assert.True(run.Until(() => run.Bus().currentSpeed > 10f, 10f));
        run.Let(Key.W);
        run.ClickDoors();
        Assert.False(run.Bus().doorsOpen);
        // A shut door is an active node, so all of them must still be active.
        Assert.All(run.Bus().doors, d => Assert.True(d.ActiveSelf));
        Assert.Equal(WheelDrive.TooFastForDoors, run.Manager.feedbackText);

        run.Hold(Key.S);
        // Nearly at rest, the same click now opens the doors, so speed was what held them.
        Assert.True(run.Until(() => run.Bus().currentSpeed < 0.5f, 10f));
        run.Let(Key.S);
        run.ClickDoors();
        Assert.True(run.Bus().doorsOpen);
    }

    [Fact]
    public void Open_doors_hold_the_bus_and_the_gas_does_nothing_until_they_close()
    {
        using var run = running();
        run.ClickDoors();
        Assert.True(run.Bus().doorsOpen);
        var body = run.Bus().GetBehaviour<PhysicsBody>()!;
        var at = run.Bus().Node.Position;
        run.Hold(Key.W);
        run.Seconds(3f);
        Assert.True(System.Numerics.Vector3.Distance(at, run.Bus().Node.Position) < 0.05f, "the bus stays where it stood");
        Assert.True(body.Velocity.Length() < 0.05f);
        // The wheel carries at least the bus's full brake torque, so it is braked and not merely
        // without drive.
        Assert.True(run.RearWheel().brakeTorque >= run.Bus().brakeTorque);
        run.Let(Key.W);

        var chime = run.Bus().chimeSource!;
        // Counted before the click, because only the difference of one belongs to the closing
        // doors.
        int chimes = chime.ActiveOneShots;
        run.ClickDoors();
        Assert.False(run.Bus().doorsOpen);
        Assert.Equal(chimes + 1, chime.ActiveOneShots);
        run.Hold(Key.W);
        Assert.True(run.Until(() => run.Bus().currentSpeed > 5f, 5f), "closed, the bus drives off");
        run.Let(Key.W);
    }

    [Fact]
    public void A_person_in_the_doorway_keeps_the_doors_open_until_they_are_through()
    {
        using var run = running();
        run.ClickDoors();
        var bus = run.Bus();
        var template = run.Stop(2).passengerPrefabs[0];
        var door = bus.doors[0];
        // Halfway between the door's first and last child nodes, which puts the person in the
        // opening.
        var middle = (door.GetChild(0).Position + door.GetChild(door.ChildCount - 1).Position) / 2;
        var person = run.Scene.Instantiate(template, middle, bus.Node.Rotation).GetBehaviour<AIPeople>()!;
        person.movingOutside = true;
        // The walk's goal lies six units to the bus's right, clear of the doorway; movingOutside
        // drops once the walk is over.
        person.randomPosition = middle + bus.Node.Right * 6f;
        run.Frames(1);

        run.ClickDoors();
        Assert.True(bus.doorsOpen, "the doors do not close on someone");
        Assert.Equal(WheelDrive.DoorwayBlocked, run.Manager.feedbackText);

        Assert.True(run.Until(() => !person.movingOutside, 10f), "the person walks on");
        run.ClickDoors();
        Assert.False(bus.doorsOpen);
    }
}
