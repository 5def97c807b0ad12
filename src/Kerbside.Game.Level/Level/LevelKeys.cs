using System.Collections.Immutable;
using Kerbside.Engine.Core;
using Kerbside.Engine.Input;
using Kerbside.Engine.UI;
using Kerbside.Game.Content;

namespace Kerbside.Game.Level;

/// <summary>
/// Keys for the level's own buttons, so a level can be played with the keyboard alone: the doors
/// key works the doors button, the pause key the pause button (and resumes from the pause window),
/// and Enter presses the default button of the window on top. Each key presses the on-screen button
/// itself, so a key does exactly what a click would and nothing a click could not.
/// Sits on the level's canvas.
/// </summary>
public sealed class LevelKeys : Behaviour
{
    public Key doorsKey = Key.O;
    public Key pauseKey = Key.P;

    protected override void Update()
    {
        var input = Loop.Input;
        var canvas = Node;
        // A window of another canvas (the full-screen ad) is over the level's: it alone takes the keys.
        var over = Menus.MenuNavigator.TopWindow(Scene);
        if (over != null && !isBelow(over, canvas)) return;
        var top = InLevelWindows.Top(canvas);

        bool alt = input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt);
        // Alt+Enter belongs to the window host (fullscreen).
        // A button the player moved the focus to takes Enter instead of the default.
        bool focused = GetBehaviour<Menus.MenuNavigator>()?.focused != null;
        if (!alt && !focused && (input.GetKeyDown(Key.Return) || input.GetKeyDown(Key.KeypadEnter)) && top != null)
        {
            pressDefault(top.Value);
            return;
        }

        // The player's bindings when the level has them; the fields otherwise.
        var bindings = Bus.InputManager.ins?.bindings;
        bool pauseDown = bindings?.Down(input, Bus.DriverAction.Pause) ?? input.GetKeyDown(pauseKey);
        bool doorsDown = bindings?.Down(input, Bus.DriverAction.Doors) ?? input.GetKeyDown(doorsKey);

        if (pauseDown)
        {
            if (top == null) press(canvas.Find(UiPaths.PauseButtonPath));
            else if (top.Value.window.Name == UiPaths.PauseWindow) press(top.Value.window.Find(UiPaths.BgCloseButton));
        }

        if (doorsDown && top == null) press(canvas.Find(UiPaths.DoorsButtonPath));
    }

    private static void pressDefault((SceneNode window, ImmutableArray<string> defaults) top)
    {
        foreach (var path in top.defaults)
            if (press(top.window.Find(path))) return;
    }

    private static bool isBelow(SceneNode node, SceneNode ancestor)
    {
        for (var n = node; n != null; n = n.Parent) if (n == ancestor) return true;
        return false;
    }

    /// <summary>Presses a button as a click would: nothing when it is hidden or not interactable.</summary>
    private static bool press(SceneNode? button) =>
        button != null && button.ActiveInHierarchy && button.GetBehaviour<Button>() is { } b && b.Press();
}
