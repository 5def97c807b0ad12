using Kerbside.Engine.Core;
using Kerbside.Game.Bus;
using Kerbside.Game.Content;
using Kerbside.Game.Route;

namespace Kerbside.Game.Level;

// The door, signal and hazard buttons: the manager keeps the buttons and the bus in step. Only the
// buttons' pulses blink the bus's lamps; every stop of a pulse darkens them.
public partial class GameManager
{
    private SceneNode? doorsButton => canvas?.Find(UiPaths.DoorsButtonPath);
    private Flasher? hazardButton => canvas?.Find(UiPaths.FlasherButtonPath)?.GetBehaviour<Flasher>();
    private Flasher? leftSignalButton => canvas?.Find(UiPaths.LeftSignalButtonPath)?.GetBehaviour<Flasher>();
    private Flasher? rightSignalButton => canvas?.Find(UiPaths.RightSignalButtonPath)?.GetBehaviour<Flasher>();

    // ---------- doors ----------

    /// <summary>The doors button: opens or closes the doors; opened at a stop, the exchange begins.</summary>
    public void toggleDoors()
    {
        if (loadingPassengers) return;
        var b = bus;
        if (b == null) return;
        bool open = b.toggleDoors();
        showDoorsIcon(open);
        if (open) currentBusStop?.Node.SendMessage(nameof(BusStop.startLoadingPassengers));
        closeFeedbackMessage();
        closeDoorsButtonFlasher();
    }

    /// <summary>Closes the doors without a sound.</summary>
    public void closeDoors()
    {
        if (loadingPassengers) return;
        var b = bus;
        if (b != null)
        {
            b.closeDoors();
            b.doorsOpen = false;
        }
        showDoorsIcon(false);
    }

    private void showDoorsIcon(bool open)
    {
        var button = doorsButton;
        button?.Find(UiPaths.DoorsClosed)?.SetActive(!open);
        button?.Find(UiPaths.DoorsOpened)?.SetActive(open);
    }

    // ---------- turn signals and hazard: at most one of the three runs ----------

    public void toggleLeftSignal()
    {
        if (flasher) closeFlasher();
        bool was = leftSignal;
        // Switching sides: the bus and its dashboard let go of the other side too, or a dashboard
        // that is out of view would wake up with both arrows set.
        if (rightSignal) bus?.closeRightSignal();
        rightSignal = false;
        flasher = false;
        leftSignal = !was;
        bus?.toggleLeftSignal(leftSignal);
        hazardButton?.stopFlash();
        rightSignalButton?.stopFlash();
        if (leftSignal) leftSignalButton?.flash();
        else leftSignalButton?.stopFlash();
    }

    public void toggleRightSignal()
    {
        if (flasher) closeFlasher();
        bool was = rightSignal;
        if (leftSignal) bus?.closeLeftSignal();
        leftSignal = false;
        flasher = false;
        rightSignal = !was;
        bus?.toggleRightSignal(rightSignal);
        hazardButton?.stopFlash();
        leftSignalButton?.stopFlash();
        if (rightSignal) rightSignalButton?.flash();
        else rightSignalButton?.stopFlash();
    }

    public void toggleFlasher()
    {
        bool was = flasher;
        leftSignal = false;
        rightSignal = false;
        flasher = !was;
        bus?.toggleFlasher(flasher);
        if (flasher)
        {
            hazardButton?.flash();
            leftSignalButton?.flash();
            rightSignalButton?.flash();
        }
        else
        {
            hazardButton?.stopFlash();
            leftSignalButton?.stopFlash();
            rightSignalButton?.stopFlash();
        }
    }

    public void closeFlasher()
    {
        leftSignal = false;
        rightSignal = false;
        rightSignalButton?.stopFlash();
        leftSignalButton?.stopFlash();
        flasher = false;
        bus?.closeFlasher();
        hazardButton?.stopFlash();
    }

    /// <summary>Called by the bus's signal cancel once a turn is straightened.</summary>
    public void closeLeftSignal()
    {
        leftSignal = false;
        bus?.closeLeftSignal();
        leftSignalButton?.stopFlash();
    }

    /// <summary>The right side's cancel (its name as the bus calls it).</summary>
    public void closeRightLeftSignal()
    {
        rightSignal = false;
        bus?.closeRightSignal();
        rightSignalButton?.stopFlash();
    }
}
