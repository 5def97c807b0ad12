/*
 * Presses the doors button of a running level and checks that the bus state, the door nodes, the
 * button's icons and the sound agree. assertDoors compares all the visual state in one place,
 * while doorSounds counts the one-shots on the shared SoundManager source. Sounds are therefore
 * judged by the difference around a click, not by an absolute count. Boarding is tested through
 * StopProbe and by setting loadingPassengers on the manager.
 */
using Kerbside.Engine.Core;
using Kerbside.Game.Level;
using Kerbside.Game.Tests.Bus;
using Kerbside.Game.Tests.Level;

namespace Kerbside.Game.Tests.Equipment;

/// <summary>The doors button of the running level: the doors, their sound and the button's icons.</summary>
public class DoorTests
{
    private const string Button = "AccelerationControlPanel/DoorsButton";

    /// <summary>Stands in for a stop the bus is at: notes when the doors ask it to start boarding.</summary>
    private sealed class StopProbe : Behaviour
    {
        public int calls;
        /// <summary>
        /// Nothing is overridden or implemented here, so the manager can reach this method only by
        /// its name; renaming it would leave the count at zero.
        /// </summary>
        public void startLoadingPassengers() => calls++;
    }

    private static LevelRun running()
    {
        var run = new LevelRun();
        run.OnFlatGround().Running();
        return run;
    }

    private static int doorSounds() => SoundManager.ins!.audioSource!.ActiveOneShots;

    private static void assertDoors(LevelRun run, bool open)
    {
        Assert.Equal(open, run.Bus().doorsOpen);
        Assert.Equal(open, run.Bus().areDoorsOpen());
        // Open doors are shown by switching their nodes off. The check also passes on an empty
        // list, which is why the first test asserts that there are doors.
        Assert.All(run.Bus().doors, d => Assert.Equal(!open, d.ActiveSelf));
        Assert.Equal(!open, run.Ui(Button + "/DoorsClosed")!.ActiveSelf);
        Assert.Equal(open, run.Ui(Button + "/DoorsOpened")!.ActiveSelf);
    }

    [Fact]
    public void The_button_opens_and_closes_the_doors_with_their_sound_and_swaps_its_icon()
    {
        using var run = running();
        assertDoors(run, open: false);
        Assert.NotEmpty(run.Bus().doors);
        // Put up both hints first, so that the checks after the click prove it took them down.
        run.Manager.showFeedbackMessage("Open the doors", 0);
        run.Manager.showDoorsButtonFlasher();

        int before = doorSounds();
        run.Click(Button);
        assertDoors(run, open: true);
        Assert.Equal(before + 1, doorSounds());
        Assert.False(run.Ui("Feedback")!.ActiveSelf);
        Assert.False(run.Ui(Button + "/ButtonFlash")!.ActiveSelf);

        run.Seconds(2f);
        // Counted again after the pause, since the opening sound may have ended; the old number
        // would make the difference wrong.
        before = doorSounds();
        run.Click(Button);
        assertDoors(run, open: false);
        Assert.Equal(before + 1, doorSounds());
    }

    [Fact]
    public void Opening_at_a_stop_starts_the_boarding_and_elsewhere_only_shows_the_open_icon()
    {
        using var run = running();
        var probe = run.Scene.CreateNode("StopProbe").AddBehaviour<StopProbe>();

        run.Click(Button);
        assertDoors(run, open: true);
        run.Click(Button);
        // The probe is in the scene but is not yet the current stop, so opening the doors must not
        // reach it.
        Assert.Equal(0, probe.calls);

        run.Manager.currentBusStop = probe;
        run.Click(Button);
        assertDoors(run, open: true);
        Assert.Equal(1, probe.calls);
        // Closing asks nothing of the stop.
        run.Click(Button);
        Assert.Equal(1, probe.calls);
    }

    [Fact]
    public void While_passengers_board_neither_the_button_nor_the_quiet_close_moves_the_doors()
    {
        using var run = running();
        run.Click(Button);
        run.Manager.loadingPassengers = true;
        run.Click(Button);
        run.Manager.closeDoors();
        assertDoors(run, open: true);

        run.Manager.loadingPassengers = false;
        // Gives the opening sound time to end, so its finishing cannot hide a sound made by
        // closeDoors() in the comparison below.
        run.Seconds(2f);
        int before = doorSounds();
        run.Manager.closeDoors();
        run.Frames(1);
        assertDoors(run, open: false);
        Assert.Equal(before, doorSounds());
    }
}
