/*
 * Shows and hides the dashboard's panels and steers the GPS map's camera zoom and car marker. The
 * panel toggles share TogglePanel, which flips the node and reports its new state, while toogleHud
 * also starts and stops the dashboard itself. Missing nodes are tolerated throughout.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;

namespace Kerbside.Game.Dashboard;

// The dashboard's panels: the whole hud, the GPS map with its camera, the mirror, the data console, the compass.
public sealed partial class AutomotiveGUI
{
    public SceneNode? carPanel;
    public SceneNode? mapCamObj;
    public Camera? mapCam;
    public MoveObject? mapCamScript;
    public bool unParentMapCam = false;
    public SceneNode? mapGUI, mirrorGUI, dataConsoleGUI, compassGUI;

    public void toogleHud()
    {
        SndPlayer.playClick();
        if (carPanel == null) return;
        carPanel.SetActive(!carPanel.ActiveSelf);
        if (carPanel.ActiveSelf)
        {
            // ResetHud registers the service again, restarts the six-step wait and puts the trip
            // back to its offset.
            if (!isActive) ResetHud();
        }
        else
        {
            // Clearing isActive stops the gauge steps in FixedUpdate and makes the next showing go
            // through ResetHud.
            isActive = false;
            Scene.RemoveService(this);
            DisplayMsg.show("Hud Disabled", 5);
        }
    }

    private bool TogglePanel(SceneNode? panel, string onText, string offText)
    {
        if (panel == null) return false;
        panel.SetActive(!panel.ActiveSelf);
        Message(panel.ActiveSelf ? onText : offText);
        SndPlayer.play(SndConsole);
        return true;
    }

    public void toogleMap()
    {
        // TogglePanel is silent for a missing panel, so the key's sound is played here.
        if (mapGUI == null) { SndPlayer.play(SndConsole); return; }
        TogglePanel(mapGUI, "GPS Map ON", "GPS Map OFF");
    }

    public void toogleMirror()
    {
        if (mirrorGUI == null) { SndPlayer.play(SndConsole); return; }
        TogglePanel(mirrorGUI, "Rear Mirror ON", "Rear Mirror OFF");
    }

    public void toogleDataConsole() => TogglePanel(dataConsoleGUI, "DataConsole ON", "DataConsole OFF");
    public void toogleCompass() => TogglePanel(compassGUI, "Compass ON", "Compass OFF");

    /// <summary>
    /// The size stays within 1 to 150: zooming in from 5 gives 1, and zooming out from there gives
    /// 6.
    /// </summary>
    public void mapZoomOut() { if (mapCam != null) mapCam.OrthographicSize = Math.Clamp(mapCam.OrthographicSize + 5, 1, 150); }
    public void mapZoomIn() { if (mapCam != null) mapCam.OrthographicSize = Math.Clamp(mapCam.OrthographicSize - 5, 1, 150); }
    public void mapZoomReset() { if (mapCam != null) mapCam.OrthographicSize = 30; }

    public void setGPSRotation(Quaternion rotation)
    {
        if (carGPS == null) return;
        float yaw = Euler.ToEuler(rotation).Y;
        // Yaw is subtracted from the marker's starting angle: base 0 and yaw 90 give -90.
        // setGPSAngle adds its angle instead.
        carGPS.LocalEulerAngles = new Vector3(0, 0, carGPSBaseAngle - yaw);
    }

    public void setGPSAngle(float angle)
    {
        if (carGPS != null) carGPS.LocalEulerAngles = new Vector3(0, 0, carGPSBaseAngle + angle);
    }
}
