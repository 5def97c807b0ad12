using Kerbside.Game.Bus;
using Kerbside.Game.Route;

namespace Kerbside.Game.Level;

// The level's side of the bus's equipment: the doors wait for the exchange and open it at a stop;
// the signals and hazard are the equipment's, under the level's names.
public partial class GameManager
{
    private BusEquipment equipment
    {
        get
        {
            var e = BusEquipment.Of(Scene);
            e.bus = bus;
            e.canvas = canvas;
            return e;
        }
    }

    public bool leftSignal { get => equipment.leftSignal; set => equipment.leftSignal = value; }
    public bool rightSignal { get => equipment.rightSignal; set => equipment.rightSignal = value; }
    public bool flasher { get => equipment.flasher; set => equipment.flasher = value; }

    /// <summary>The doors button: opens or closes the doors; opened at a stop, the exchange begins.</summary>
    public void toggleDoors()
    {
        if (loadingPassengers) return;
        // The bus's door safety: they open only at walking pace and never close on someone.
        if (bus is { } b && (b.doorsOpen ? (b.doorwayBusy() ? WheelDrive.DoorwayBlocked : null) : b.doorsRefusal()) is { } why)
        {
            showFeedbackMessage(why, 3f);
            return;
        }
        if (equipment.toggleDoors() is not { } open) return;
        if (open) currentBusStop?.Node.SendMessage(nameof(BusStop.startLoadingPassengers));
        closeFeedbackMessage();
        closeDoorsButtonFlasher();
    }

    /// <summary>Closes the doors without a sound, unless passengers are walking.</summary>
    public void closeDoors()
    {
        if (loadingPassengers) return;
        equipment.closeDoors();
    }

    public void toggleLeftSignal() => equipment.toggleLeftSignal();
    public void toggleRightSignal() => equipment.toggleRightSignal();
    public void toggleFlasher() => equipment.toggleFlasher();
    public void closeFlasher() => equipment.closeFlasher();

    /// <summary>Shows the stored steering control: the wheel or the left/right buttons.</summary>
    internal void InitControlType() => DrivingControls.Of(Scene).InitControlType();

    /// <summary>Plays the horn once; a horn control may call this instead of holding the horn's own sound.</summary>
    public void Horn()
    {
        var sounds = SoundManager.ins;
        sounds?.playSound(sounds.hornSound);
    }

    /// <summary>Called by the bus's signal cancel once a turn is straightened.</summary>
    public void closeLeftSignal() => equipment.closeLeftSignal();

    /// <summary>The right side's cancel (its name as the bus calls it).</summary>
    public void closeRightLeftSignal() => equipment.closeRightLeftSignal();
}
