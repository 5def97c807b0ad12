using Kerbside.Engine.Core;
using Kerbside.Game.Content;
using Kerbside.Game.Level;

namespace Kerbside.Game.Bus;

/// <summary>The driving controls on the level's canvas, a service of its scene: which steering control is shown.</summary>
public sealed class DrivingControls
{
    private readonly Scene scene;

    private DrivingControls(Scene scene) => this.scene = scene;

    public static DrivingControls Of(Scene scene) => scene.GetService(static s => new DrivingControls(s));

    /// <summary>Shows the steering wheel (2) or the steer buttons (1) as stored; other values change nothing.</summary>
    public void InitControlType()
    {
        int type = StoredSettings.SteeringControlType(scene.Loop.Prefs);
        var panel = scene.Find(UiPaths.Canvas)?.Find(UiPaths.SteeringControlPanel) ?? scene.FindIncludingInactive(UiPaths.Canvas + "/" + UiPaths.SteeringControlPanel);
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
}
