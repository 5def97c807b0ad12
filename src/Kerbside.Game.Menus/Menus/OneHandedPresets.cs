using Kerbside.Engine.Input;
using Kerbside.Engine.Storage;
using Kerbside.Game.Bus;
using Kerbside.Game.Level;

namespace Kerbside.Game.Menus;

/// <summary>
/// One-handed ways to play. Left hand: every driving action on a key the left hand reaches (the
/// defaults that already are, the rest on T, B and the digits), pads unchanged. Mouse only: the
/// on-screen pedals and keys toggle instead of needing a held button, so the wheel can be circled
/// while the bus rolls. Both: the defaults back.
/// </summary>
public static class OneHandedPresets
{
    public static string Apply(ControlBindings b, AccessPrefs.Hands hands, PrefsStore prefs)
    {
        switch (hands)
        {
            case AccessPrefs.Hands.LeftHand:
                b.ResetToDefaults();
                key(b, DriverAction.Doors, Key.T);
                key(b, DriverAction.Pause, Key.B);
                key(b, DriverAction.Map, Key.Alpha1);
                key(b, DriverAction.MiniMap, Key.Alpha2);
                key(b, DriverAction.Dashboard, Key.Alpha3);
                key(b, DriverAction.Announce, Key.Alpha4);
                key(b, DriverAction.Cruise, Key.LeftShift);
                return "Left hand: T doors, B pause, Shift cruise, 1 map, 2 mini map, 3 dashboard, 4 speed and stop.";
            case AccessPrefs.Hands.MouseOnly:
                prefs.SetInt(AccessPrefs.PedalToggle, 1);
                return "Mouse only: click a pedal to hold it down, again to let go; circle the wheel to steer.";
            default:
                b.ResetToDefaults();
                return "Every control is back to its default.";
        }
    }

    // The left hand's key in the first slot; the second slot keeps its pad button, never a right-hand key.
    private static void key(ControlBindings b, DriverAction action, Key k)
    {
        b[action, 0] = InputBinding.Of(k);
        if (b[action, 1].IsKey) b[action, 1] = InputBinding.None;
    }
}
