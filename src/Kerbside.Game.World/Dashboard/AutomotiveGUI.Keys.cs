/*
 * Turns key presses into dashboard actions. Update calls ReadKeys once a frame, only while useKeys
 * is set and after waitInit has counted down to zero. Some keys call a toggle method and the
 * signal keys only flip flags; UpdateWarningLamps and UpdateSignals run later in the same Update
 * and turn the changed flags into lit lamps and sounds.
 */
using Kerbside.Engine.Input;

namespace Kerbside.Game.Dashboard;

// The dashboard's own keys, read each frame once the dashboard has settled.
public sealed partial class AutomotiveGUI
{
    public bool useKeys = true;
    public Key lampKey = Key.F, leftSignalKey = Key.Q, rightSignalKey = Key.E, resetTripKey = Key.R, toogleMapKey = Key.M;
    public Key mapZoomInKey = Key.Equals, mapZoomOutKey = Key.Minus, mapZoomResetKey = Key.Backspace;
    public Key toogleMirrorKey = Key.N, toogleDataConsoleKey = Key.V, toogleCompassKey = Key.C;
    public Key gearUpKey = Key.PageUp, gearDownKey = Key.PageDown;

    private void ReadKeys()
    {
        var input = Loop.Input;
        // Delete held is the developer chord (Delete+M steps the frame rate, not the map).
        if (input.GetKey(Key.Delete)) return;
        if (input.GetKeyDown(lampKey)) toogleLamp();
        // Both signal flags may be true for a moment here; UpdateSignals settles which side stays
        // on, unless the hazard is on.
        if (input.GetKeyDown(leftSignalKey)) turnLeftIsOn = !turnLeftIsOn;
        if (input.GetKeyDown(rightSignalKey)) turnRightIsOn = !turnRightIsOn;
        if (input.GetKeyDown(resetTripKey)) resetTrip();
        if (input.GetKeyDown(toogleMapKey)) toogleMap();
        if (input.GetKeyDown(toogleMirrorKey)) toogleMirror();
        if (input.GetKeyDown(toogleDataConsoleKey)) toogleDataConsole();
        if (input.GetKeyDown(toogleCompassKey)) toogleCompass();
        if (input.GetKeyDown(mapZoomOutKey)) mapZoomOut();
        if (input.GetKeyDown(mapZoomInKey)) mapZoomIn();
        if (input.GetKeyDown(mapZoomResetKey)) mapZoomReset();
        if (input.GetKeyDown(gearUpKey)) gearUp();
        if (input.GetKeyDown(gearDownKey)) gearDown();
    }
}
