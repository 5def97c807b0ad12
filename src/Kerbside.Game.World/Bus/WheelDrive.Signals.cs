/*
 * Keeps the turn signal and hazard flags in step with the dashboard and, separately, switches the
 * lamp nodes on the bus. The open, close and toggle methods of a signal or the flasher tell the
 * dashboard and set the flag, but touch no lamp. The methods ending in Light or Lights set or flip
 * lamps without reading a flag, so a blink takes repeated calls. Start finds the lamp nodes; until
 * then those methods do nothing.
 */
using Kerbside.Engine.Core;
using Kerbside.Game.Dashboard;

namespace Kerbside.Game.Bus;

// The turn signals and hazard: the bus's state, its lamps, and the dashboard's arrows.
public sealed partial class WheelDrive
{
    public bool leftSignal, rightSignal, flasher;
    /// <summary>A signal is set and the bus turned far enough for it to cancel when the wheels straighten.</summary>
    public bool autoCloseSignals;

    private SceneNode? _signalLights, _signalLeft, _signalRight;

    /// <summary>
    /// Searched anew on each read, inactive nodes included, so code that may need it twice keeps it
    /// in a local.
    /// </summary>
    private AutomotiveGUI? dashboard => Node.GetBehaviourInChildren<AutomotiveGUI>(includeInactive: true);

    public void openLeftSignal()
    {
        dashboard?.openLeftSignal();
        leftSignal = true;
    }

    public void closeLeftSignal()
    {
        dashboard?.closeLeftSignal();
        leftSignal = false;
    }

    public void openRightSignal()
    {
        dashboard?.openRightSignal();
        rightSignal = true;
    }

    public void closeRightSignal()
    {
        dashboard?.closeRightSignal();
        rightSignal = false;
    }

    public void toggleLeftSignal(bool on)
    {
        if (on) openLeftSignal(); else closeLeftSignal();
    }

    public void toggleRightSignal(bool on)
    {
        if (on) openRightSignal(); else closeRightSignal();
    }

    public void toggleFlasher(bool on)
    {
        var d = dashboard;
        if (on) d?.openFlasher(); else d?.closeFlasher();
        flasher = on;
    }

    public void closeFlasher()
    {
        dashboard?.closeFlasher();
        flasher = false;
    }

    /// <summary>Both turn lamps blink together.</summary>
    public void toggleFlasherLights()
    {
        _signalLights?.SetActive(true);
        if (_signalRight == null) return;
        _signalRight.SetActive(!_signalRight.ActiveSelf);
        // Left copies right instead of flipping itself, so lamps out of step fall in together:
        // right off and left on becomes both on.
        _signalLeft?.SetActive(_signalRight.ActiveSelf);
    }

    public void toggleLeftSignalLights()
    {
        _signalLights?.SetActive(true);
        _signalLeft?.SetActive(!_signalLeft.ActiveSelf);
        // Puts out a lamp that the hazard or the other side left lit.
        _signalRight?.SetActive(false);
    }

    public void toggleRightSignalLights()
    {
        _signalLights?.SetActive(true);
        _signalRight?.SetActive(!_signalRight.ActiveSelf);
        _signalLeft?.SetActive(false);
    }

    public void openLeftSignalLight() { _signalLights?.SetActive(true); _signalLeft?.SetActive(true); }
    public void closeLeftSignalLight() { _signalLights?.SetActive(true); _signalLeft?.SetActive(false); }
    public void openRightSignalLight() { _signalLights?.SetActive(true); _signalRight?.SetActive(true); }
    public void closeRightSignalLight() { _signalLights?.SetActive(true); _signalRight?.SetActive(false); }
}
