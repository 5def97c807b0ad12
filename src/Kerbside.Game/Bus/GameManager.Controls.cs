using Kerbside.Game.Content;

namespace Kerbside.Game.Level;

// The driving controls: which steering control is shown, and the horn.
public partial class GameManager
{
    /// <summary>Shows the steering wheel (2) or the steer buttons (1) as stored; other values change nothing.</summary>
    internal partial void InitControlType()
    {
        int type = StoredSettings.SteeringControlType(Loop.Prefs);
        var panel = canvas?.Find(UiPaths.SteeringControlPanel) ?? Scene.FindIncludingInactive(UiPaths.Canvas + "/" + UiPaths.SteeringControlPanel);
        if (panel == null) return;
        if (type == 2)
        {
            panel.Find(UiPaths.SteeringWheel)?.SetActive(true);
            panel.Find(UiPaths.SteerLeftButton)?.SetActive(false);
            panel.Find(UiPaths.SteerRightButton)?.SetActive(false);
        }
        else if (type == 1)
        {
            panel.Find(UiPaths.SteeringWheel)?.SetActive(false);
            panel.Find(UiPaths.SteerLeftButton)?.SetActive(true);
            panel.Find(UiPaths.SteerRightButton)?.SetActive(true);
        }
    }

    /// <summary>Plays the horn once; a horn control may call this instead of holding the horn's own sound.</summary>
    public void Horn()
    {
        var sounds = SoundManager.ins;
        sounds?.playSound(sounds.hornSound);
    }
}
