/*
 * Runs a level with the articulated bus and compares the lamps on its rear body with the front's
 * after every frame, first under the hazard flasher and then under the right signal.
 */
using Kerbside.Game.Bus;
using Kerbside.Game.Tests.Bus;
using Kerbside.Game.Tests.Level;

namespace Kerbside.Game.Tests.Equipment;

/// <summary>The rear section of the articulated bus blinks with the front: its lamps ride on it, lit by the front's buttons.</summary>
public class ArticulatedLampTests
{
    [Fact]
    public void The_rear_sections_turn_lamps_blink_with_the_hazard_and_with_one_signal()
    {
        using var run = new LevelRun(p =>
        {
            p.SetInt("SelectedVehicle", 3);
            p.SetInt("VehiclePurchased_3", 1);
            p.SetFloat("Fuel_ArticulatedBus", 1f);
        });
        run.OnFlatGround().Running();
        var rear = run.Bus().Node.GetBehaviour<ArticulatedBus>()!.rearBody!;
        var left = rear.Find("SignalLampL")!;
        var right = rear.Find("SignalLampR")!;

        run.Click("AccelerationControlPanel/FlasherButton");
        int changes = 0;
        bool was = left.ActiveSelf;
        for (int i = 0; i < 120; i++)
        {
            run.Frames(1);
            // Compared in every frame, so a rear lamp lagging the front by a single frame fails.
            Assert.Equal(SignalTests.Lamp(run, "Left"), left.ActiveSelf);
            Assert.Equal(left.ActiveSelf, right.ActiveSelf);
            if (left.ActiveSelf != was) { changes++; was = left.ActiveSelf; }
        }
        // Without this, lamps that never lit would pass the comparisons above.
        Assert.True(changes >= 5, $"{changes} changes in 2 s");

        // The hazard is still on here; the signal has to take over from it, so the left lamp must
        // stay dark for the next 60 frames.
        run.Click("SteeringControlPanel/RightSignalButton");
        Assert.True(run.Until(() => right.ActiveSelf, 1f));
        for (int i = 0; i < 60; i++)
        {
            run.Frames(1);
            Assert.False(left.ActiveSelf);
        }
    }
}
