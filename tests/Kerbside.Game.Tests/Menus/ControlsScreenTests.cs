/*
 * Rebinds actions through the controls window, once from the main menu and once from a paused
 * level. Clicking a slot makes it listen, and the next key or pad button is taken as its binding,
 * refused or treated as a command. The first test reads the slot texts, the status line and the
 * stored Binding_ prefs; the second checks that the new key works in the level itself.
 */
using System.Numerics;
using Kerbside.Engine.Input;
using Kerbside.Engine.UI;
using Kerbside.Game.Content.Ui;
using Kerbside.Game.Menus;
using Kerbside.Game.Tests.Bus;
using Kerbside.Game.Tests.Level;

namespace Kerbside.Game.Tests.Menus;

public class ControlsScreenTests
{
    private const string Window = "Canvas/" + ControlsScreen.WindowName;

    [Fact]
    public void The_main_menu_s_controls_rebind_with_a_key_show_a_conflict_refuse_a_reserved_key_and_reset()
    {
        using var run = new MenuRun(SceneNames.MainMenu);
        run.Click("Canvas/Buttons/ControlsButton");
        Assert.True(run.Active(Window));
        Assert.Equal("O", run.Text(Window + "/Bg/BindDoors1/Text"));

        run.Click(Window + "/Bg/BindDoors2");
        Assert.Equal("...", run.Text(Window + "/Bg/BindDoors2/Text"));
        run.Key(Key.J);
        // The store keeps the device with the name, "key:J" or "pad:DpadLeft", while the slot
        // shows only the name.
        Assert.Equal("key:J", run.Prefs.GetString("Binding_Doors_2"));
        Assert.Equal("J", run.Text(Window + "/Bg/BindDoors2/Text"));

        // Space is the horn's: both are shown in red and the line says who else has it.
        run.Click(Window + "/Bg/BindDoors2");
        run.Key(Key.Space);
        Assert.Equal("Space also works Horn: change one of them.", run.Text(Window + "/Bg/Status"));
        Assert.Equal(UiStyle.Bad, run.Node(Window + "/Bg/BindHorn1/Text").GetBehaviour<Text>()!.Color);

        run.Click(Window + "/Bg/BindDoors1");
        // F12 is refused, so the slot goes back from listening to the O it had.
        run.Key(Key.F12);
        Assert.Equal("O", run.Text(Window + "/Bg/BindDoors1/Text"));
        Assert.Contains("kept for the game", run.Text(Window + "/Bg/Status"));

        // A pad button while listening; then Backspace empties a slot.
        run.Click(Window + "/Bg/BindHorn2");
        // The pad is fed as a whole state, so a press needs a second feed with no button, a frame
        // later, to be let go. Otherwise DpadLeft would still be held during the steps that
        // follow.
        run.Loop.Input.FeedGamepad(new GamepadState(true, Vector2.Zero, Vector2.Zero, 0, 0, GamepadButton.DpadLeft));
        run.Frames(1);
        run.Loop.Input.FeedGamepad(new GamepadState(true, Vector2.Zero, Vector2.Zero, 0, 0, GamepadButton.None));
        run.Frames(1);
        Assert.Equal("pad:DpadLeft", run.Prefs.GetString("Binding_Horn_2"));
        run.Click(Window + "/Bg/BindHorn1");
        run.Key(Key.Backspace);
        Assert.Equal("", run.Prefs.GetString("Binding_Horn_1"));

        // One click restores both actions changed above: the emptied horn slot and the second door
        // slot.
        run.Click(Window + "/Bg/ResetButton");
        Assert.Equal("key:Space", run.Prefs.GetString("Binding_Horn_1"));
        Assert.Equal("pad:South", run.Prefs.GetString("Binding_Doors_2"));

        // Escape while listening cancels only; the next one closes the window and stays on the menu.
        run.Click(Window + "/Bg/BindGas1");
        run.Key(Key.Escape);
        Assert.True(run.Active(Window));
        Assert.Equal("W", run.Text(Window + "/Bg/BindGas1/Text"));
        run.Key(Key.Escape);
        Assert.False(run.Active(Window));
        // The second Escape is used up by the window and does not also open the menu's
        // confirmation dialog.
        Assert.False(run.Active("Canvas/ConfirmationDialog"));
    }

    [Fact]
    public void A_key_rebound_from_the_pause_window_works_the_doors_as_soon_as_the_level_resumes()
    {
        using var run = new LevelRun();
        run.Running();
        run.Tap(Key.P);
        Assert.True(run.Ui("PauseWindow")!.ActiveSelf);
        run.Click("PauseWindow/Bg/ControlsButton");
        Assert.True(run.Ui(ControlsScreen.WindowName)!.ActiveSelf);
        // While it is open the level's keys do nothing: O is not the doors, P does not resume.
        run.Click(ControlsScreen.WindowName + "/Bg/BindDoors1");
        run.Tap(Key.U);
        // U has ended the listening, so this P is not taken as a binding; it would resume the
        // level if the level still heard its keys.
        run.Tap(Key.P);
        Assert.True(run.Ui("PauseWindow")!.ActiveSelf);
        // The second argument is what GetString returns when nothing is stored, so the check holds
        // whether the pause binding was never written or still says P.
        Assert.Equal("key:P", run.Prefs.GetString("Binding_Pause_1", "key:P"));
        run.Click(ControlsScreen.WindowName + "/Bg/CloseButton");
        run.Tap(Key.P);
        Assert.Equal(Kerbside.Game.Level.GameState.Running, run.Manager.gameState);

        // The old key is tried first, while the doors are still shut, so the opening after it can
        // only come from U.
        run.Tap(Key.O);
        Assert.False(run.Bus().doorsOpen);
        run.Tap(Key.U);
        Assert.True(run.Bus().doorsOpen);
    }
}
