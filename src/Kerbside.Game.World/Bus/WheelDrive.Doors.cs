using System.Numerics;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Game.Level;
using Kerbside.Game.Traffic;

namespace Kerbside.Game.Bus;

// The doors: the closed-door meshes, whether the doorway is open, and the door safety a real bus
// has: they open only at walking pace, a door brake holds the bus while they are open, a chime
// sounds as they close, and they stay open while someone stands in a doorway.
public sealed partial class WheelDrive
{
    /// <summary>Door meshes visible while the doors are closed.</summary>
    public SceneNode[] doors = [];
    public bool doorsOpen;
    /// <summary>Fastest shown speed at which the doors still open, km/h (the mph twin is × 0.621).</summary>
    public float doorOpenLimit = 3f;
    /// <summary>A person this close to a doorway's middle, m, stands in it.</summary>
    public float doorwayReach = 0.9f;
    /// <summary>Played as the doors begin to close.</summary>
    public AudioClip? doorChime;

    public const string TooFastForDoors = "Slow down to walking pace to open the doors";
    public const string DoorwayBlocked = "Someone is in the doorway";

    public bool areDoorsOpen() => doorsOpen;

    /// <summary>The bus's second sound source, which the drivetrain leaves free.</summary>
    public SoundSource? chimeSource => audioSources.Length > 1 ? audioSources[1] : null;

    /// <summary>The door brake: while the doors are open the bus is held and the gas does nothing.</summary>
    public bool doorBrake => doorsOpen;

    /// <summary>Why the doors may not open now, or null when they may.</summary>
    public string? doorsRefusal()
    {
        float limit = speedDisplay == mph ? doorOpenLimit * MphPerKmh : doorOpenLimit;
        return currentSpeed >= limit ? TooFastForDoors : null;
    }

    /// <summary>True while a walking person stands in one of the doorways: the doors must not close on them.</summary>
    public bool doorwayBusy()
    {
        var scene = Node.Scene;
        if (scene == null) return false;
        foreach (var person in scene.FindObjectsOfType<AIPeople>())
        {
            if (!(person.walkingToBus || person.gettingOffTheBus || person.movingOutside)) continue;
            var at = person.Node.Position;
            for (int i = 0; i < doors.Length; i++)
                if (doors[i] is { } door && door.ChildCount > 0 && flatDistance(doorwayMiddle(door), at) < doorwayReach) return true;
        }
        return false;
    }

    private static Vector3 doorwayMiddle(SceneNode door)
    {
        var sum = Vector3.Zero;
        for (int i = 0; i < door.ChildCount; i++) sum += door.GetChild(i).Position;
        return sum / door.ChildCount;
    }

    private static float flatDistance(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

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
        // The chime comes from the bus itself, on its spare source, over the door's own sound.
        if (doorsOpen && doorChime != null) chimeSource?.PlayOneShot(doorChime);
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
