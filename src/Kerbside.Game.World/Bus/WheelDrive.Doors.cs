using Kerbside.Engine.Core;
using Kerbside.Game.Level;

namespace Kerbside.Game.Bus;

// The doors: the closed-door meshes and whether the doorway is open.
public sealed partial class WheelDrive
{
    /// <summary>Door meshes visible while the doors are closed.</summary>
    public SceneNode[] doors = [];
    public bool doorsOpen;

    public bool areDoorsOpen() => doorsOpen;

    /// <summary>The doorway shows open: every closed-door mesh hides.</summary>
    public void openDoors()
    {
        for (int i = 0; i < doors.Length; i++) doors[i]?.SetActive(false);
    }

    public void closeDoors()
    {
        for (int i = 0; i < doors.Length; i++) doors[i]?.SetActive(true);
    }

    /// <summary>Opens closed doors and closes open ones; true when they are open now.</summary>
    public bool toggleDoors()
    {
        var sounds = SoundManager.ins;
        sounds?.playSound(sounds.doorOpenCloseSound);
        if (doorsOpen)
        {
            closeDoors();
            doorsOpen = false;
            return false;
        }
        openDoors();
        doorsOpen = true;
        return true;
    }
}
