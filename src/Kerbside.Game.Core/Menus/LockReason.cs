using Kerbside.Engine.Core;

namespace Kerbside.Game.Menus;

/// <summary>
/// Why a control cannot be used yet ("Not enough coins: 150 more", "Finish level 4 first"). A control
/// with a reason takes the keyboard focus even when it cannot be pressed, and the screen's reason
/// line shows the text while it is focused. An empty reason is an open control.
/// </summary>
public sealed class LockReason : Behaviour
{
    public string reason = "";

    /// <summary>Sets (or clears, with an empty text) the reason on a control's node.</summary>
    public static void Set(SceneNode? control, string reason)
    {
        if (control == null) return;
        var r = control.GetBehaviour<LockReason>() ?? control.AddBehaviour<LockReason>();
        r.reason = reason;
    }
}
