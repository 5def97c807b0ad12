using Kerbside.Engine.Core;
using Kerbside.Game.Content;
using Kerbside.Game.Level;

namespace Kerbside.Game.Bus;

/// <summary>The forward/reverse lever. Every level starts in forward, with the forward shift sound.</summary>
public sealed class Gear : Behaviour
{
    /// <summary>The gear button's two letters, one shown at a time.</summary>
    public const string GearForward = "GearForward", GearReverse = "GearReverse";

    /// <summary>+1 forward, −1 reverse.</summary>
    public int gear = 1;
    /// <summary>The node "GearButton" with the two icons.</summary>
    public SceneNode? gearBox;

    protected override void Start()
    {
        gear = -1;
        gearBox = Scene.Find(UiPaths.Canvas + "/" + UiPaths.GearButtonPath);
        toggleGear();
    }

    public void toggleGear()
    {
        var sounds = SoundManager.ins;
        if (gear == 1)
        {
            gearBox?.Find(GearForward)?.SetActive(false);
            gearBox?.Find(GearReverse)?.SetActive(true);
            gear = -1;
            sounds?.playSound(sounds.reverseGearShiftSound);
        }
        else
        {
            gearBox?.Find(GearForward)?.SetActive(true);
            gearBox?.Find(GearReverse)?.SetActive(false);
            gear = 1;
            sounds?.playSound(sounds.forwardGearShiftSound);
        }
        if (InputManager.ins != null) InputManager.ins.gear = gear;
    }
}
