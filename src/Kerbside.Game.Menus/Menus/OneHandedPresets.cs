using Kerbside.Engine.Input;
using Kerbside.Engine.Storage;
using Kerbside.Game.Bus;
using Kerbside.Game.Level;

namespace Kerbside.Game.Menus;

/// <summary>
/// One-handed ways to play. Left hand: every driving action on a key the left hand reaches (the
/// defaults that already are, the rest on T, B and the digits), pads unchanged. Mouse only: the
/// on-screen pedals and keys toggle instead of needing a held button, so the wheel can be circled
/// while the bus rolls. Both: the player's own bindings back, as they were before the first preset
/// (kept under "BindingsBeforeHands"), so trying a preset never loses a binding the player chose.
/// </summary>
public static class OneHandedPresets
{
    public const string Kept = "BindingsBeforeHands";

    public static string Apply(ControlBindings b, AccessPrefs.Hands from, AccessPrefs.Hands hands, PrefsStore prefs)
    {
        if (from == AccessPrefs.Hands.Both && hands != AccessPrefs.Hands.Both) prefs.SetString(Kept, keep(b));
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
                giveBack(b, prefs);
                prefs.SetInt(AccessPrefs.PedalToggle, 1);
                return "Mouse only: click a pedal to hold it down, again to let go; circle the wheel to steer.";
            default:
                giveBack(b, prefs);
                prefs.DeleteKey(Kept);
                return "Your own bindings are back.";
        }
    }

    // Every binding as "Action.slot=stored;" for the way back.
    private static string keep(ControlBindings b)
    {
        var text = new System.Text.StringBuilder();
        foreach (var action in ControlBindings.Actions)
            for (int slot = 0; slot < ControlBindings.Slots; slot++)
                text.Append(action).Append('.').Append(slot).Append('=').Append(b[action, slot].Stored).Append(';');
        return text.ToString();
    }

    // The bindings kept before the first preset, where there are any.
    private static void giveBack(ControlBindings b, PrefsStore prefs)
    {
        string kept = prefs.GetString(Kept, "");
        if (kept.Length == 0) { b.ResetToDefaults(); return; }
        b.ResetToDefaults();
        foreach (var entry in kept.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            int dot = entry.IndexOf('.'), eq = entry.IndexOf('=');
            if (dot < 0 || eq < dot || !Enum.TryParse<DriverAction>(entry[..dot], out var action) ||
                !int.TryParse(entry[(dot + 1)..eq], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int slot) ||
                slot < 0 || slot >= ControlBindings.Slots) continue;
            if (InputBinding.TryParse(entry[(eq + 1)..], out var binding) && !ControlBindings.IsReserved(binding)) b[action, slot] = binding;
        }
    }

    // The left hand's key in the first slot; the second slot keeps its pad button, never a right-hand key.
    private static void key(ControlBindings b, DriverAction action, Key k)
    {
        b[action, 0] = InputBinding.Of(k);
        if (b[action, 1].IsKey) b[action, 1] = InputBinding.None;
    }
}
