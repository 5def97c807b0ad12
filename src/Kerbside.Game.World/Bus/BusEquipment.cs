using Kerbside.Engine.Core;
using Kerbside.Game.Content;

namespace Kerbside.Game.Bus;

/// <summary>
/// The bus's equipment as the level's buttons work it, a service of the level's scene: the doors,
/// the turn signals and the hazard lights, with the buttons and the bus kept in step. Only the
/// buttons' pulses blink the bus's lamps; every stop of a pulse darkens them. The level's manager
/// sets <see cref="bus"/> and <see cref="canvas"/> and keeps the level's side of the doors.
/// </summary>
public sealed class BusEquipment
{
    public static BusEquipment Of(Scene scene) => scene.GetService(static _ => new BusEquipment());

    /// <summary>The player's bus.</summary>
    public WheelDrive? bus;
    /// <summary>The level's canvas, holding the buttons.</summary>
    public SceneNode? canvas;
    /// <summary>At most one of the three runs.</summary>
    public bool leftSignal, rightSignal, flasher;

    private SceneNode? doorsButton => canvas?.Find(UiPaths.DoorsButtonPath);
    private Flasher? hazardButton => canvas?.Find(UiPaths.FlasherButtonPath)?.GetBehaviour<Flasher>();
    private Flasher? leftSignalButton => canvas?.Find(UiPaths.LeftSignalButtonPath)?.GetBehaviour<Flasher>();
    private Flasher? rightSignalButton => canvas?.Find(UiPaths.RightSignalButtonPath)?.GetBehaviour<Flasher>();

    // ---------- doors ----------

    /// <summary>Opens or closes the doors and shows it on the doors button; null without a bus, else whether they are open now.</summary>
    public bool? toggleDoors()
    {
        var b = bus;
        if (b == null) return null;
        bool open = b.toggleDoors();
        showDoorsIcon(open);
        return open;
    }

    /// <summary>Closes the doors without a sound.</summary>
    public void closeDoors()
    {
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
