using Kerbside.Engine.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Menus;

/// <summary>
/// The button a window's keyboard focus starts on when it opens, so Enter presses it at once: the
/// affirmative one of a question, except where saying yes loses something (quitting asks with "No").
/// The first of <see cref="buttons"/> that is shown and can be pressed counts. Sits on the window node.
/// </summary>
public sealed class WindowDefault : Behaviour
{
    public Selectable?[] buttons = [];

    public Selectable? pick()
    {
        foreach (var b in buttons)
            if (b != null && !b.IsDestroyed && b.IsInteractive) return b;
        return null;
    }

    /// <summary>The window's dialog asks a new question: <paramref name="button"/> is where its focus starts.</summary>
    public static void Set(SceneNode? window, Selectable? button)
    {
        var d = window?.GetBehaviour<WindowDefault>();
        if (d != null) d.buttons = [button];
    }
}
