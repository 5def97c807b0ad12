/*
 * Maps driver actions to the display text that ControlsScreen puts into its status messages.
 */
using Kerbside.Game.Bus;

namespace Kerbside.Game.Menus;

/// <summary>What the controls screen calls each action.</summary>
public static class ActionNames
{
    /// <summary>
    /// An action without an arm of its own falls to the last one and shows its enum member name, so
    /// adding a member cannot make the switch throw; it only reads less well until it gets an arm
    /// here.
    /// </summary>
    public static string Of(DriverAction action) => action switch
    {
        DriverAction.Gas => "Gas",
        DriverAction.Brake => "Brake",
        DriverAction.SteerLeft => "Steer left",
        DriverAction.SteerRight => "Steer right",
        DriverAction.HardBrake => "Hard brake",
        DriverAction.Gear => "Forward / reverse",
        DriverAction.Horn => "Horn",
        DriverAction.Camera => "Camera",
        DriverAction.Doors => "Doors",
        DriverAction.Hazard => "Hazard lights",
        DriverAction.LeftSignal => "Left signal",
        DriverAction.RightSignal => "Right signal",
        DriverAction.Pause => "Pause",
        DriverAction.Map => "Map",
        DriverAction.MiniMap => "Mini map",
        DriverAction.Dashboard => "Dashboard",
        DriverAction.Cruise => "Cruise hold",
        DriverAction.Announce => "Say speed and stop",
        _ => action.ToString(),
    };
}
