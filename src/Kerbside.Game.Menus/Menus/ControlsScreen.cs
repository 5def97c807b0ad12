using System.Collections.Immutable;
using System.Globalization;
using Kerbside.Engine.Core;
using Kerbside.Engine.Input;
using Kerbside.Engine.UI;
using Kerbside.Game.Bus;
using Kerbside.Game.Content;

namespace Kerbside.Game.Menus;

/// <summary>
/// The controls window, from the main menu and the pause window: two bindings per action, each a
/// button that listens for the next key or pad button (Escape cancels, Backspace empties the slot),
/// conflicts shown in red with who else holds the binding, reset to the defaults, and a live test
/// of the pad (a bar per axis through its response, a lamp per button). Every change is stored at
/// once and handed to a running level.
/// </summary>
public sealed class ControlsScreen : Behaviour
{
    public const string WindowName = Content.UiPaths.ControlsWindow;
    public const string ListeningText = "Press a key or pad button for {0}. Escape cancels, Backspace empties it.";

    public SceneNode? window;
    public Text? status;
    /// <summary>The binding buttons, [action, slot].</summary>
    public Button?[,] slots = new Button?[ControlBindings.Actions.Length, ControlBindings.Slots];
    /// <summary>Bars for the steer, gas and brake axes (fill 0..1, steer centred at 0.5).</summary>
    public Image?[] bars = new Image?[ControlBindings.Axes.Length];
    public (GamepadButton button, Image lamp)[] lamps = [];
    public Text? padState;

    public ControlBindings bindings = new();
    /// <summary>The slot waiting for a key, or null.</summary>
    public (DriverAction action, int slot)? listening;
    private long _listenFrame = -1;

    public bool IsOpen => window is { ActiveSelf: true };

    public void show()
    {
        if (window == null) return;
        bindings = ControlBindings.Load(Loop.Prefs);
        listening = null;
        window.SetActive(true);
        BackKey.PushOverlay(this);
        setStatus("Click a binding (or pick it with the arrows and press Enter) to change it.");
        refresh();
    }

    public void close()
    {
        listening = null;
        BackKey.RemoveOverlay(this);
        window?.SetActive(false);
    }

    /// <summary>A binding button was pressed: wait for the next key or pad button.</summary>
    public void listen(DriverAction action, int slot)
    {
        listening = (action, slot);
        _listenFrame = Time.FrameCount;
        setStatus(string.Format(CultureInfo.InvariantCulture, ListeningText, ActionNames.Of(action)));
        refresh();
    }

    public void resetToDefaults()
    {
        listening = null;
        bindings.ResetToDefaults();
        store();
        setStatus("Every control is back to its default.");
        refresh();
    }

    /// <summary>Puts a binding into the listened slot, as a key press or pad press would.</summary>
    public void assign(InputBinding binding)
    {
        if (listening is not { } at) return;
        listening = null;
        if (ControlBindings.IsReserved(binding))
        {
            setStatus($"{binding.Label} is kept for the game's own use; {ActionNames.Of(at.action)} is unchanged.");
            refresh();
            return;
        }
        bindings[at.action, at.slot] = binding;
        store();
        var other = bindings.ConflictWith(binding, at.action, at.slot);
        setStatus(other is { } o && !binding.IsNone
            ? $"{binding.Label} also works {ActionNames.Of(o.action)}: change one of them."
            : $"{ActionNames.Of(at.action)}: {bindings.Label(at.action)}");
        refresh();
    }

    protected override void Update()
    {
        if (!IsOpen) return;
        var input = Loop.Input;
        if (listening != null && Time.FrameCount != _listenFrame)
        {
            // Pad first: its South and East also read as Enter and Escape for the menus.
            foreach (var b in padButtons)
                if (input.Gamepad.GetButtonDown(b)) { assign(InputBinding.Of(b)); return; }
            if (input.GetKeyDown(Key.Escape)) { listening = null; setStatus("Nothing changed."); refresh(); BackKey.Take(this); return; }
            if (input.GetKeyDown(Key.Backspace)) { assign(InputBinding.None); return; }
            foreach (var k in allKeys)
                if (input.GetKeyDown(k)) { assign(InputBinding.Of(k)); return; }
        }
        else if (listening == null && BackKey.Take(this))
        {
            close();
            return;
        }
        liveTest(input);
    }

    protected override void OnDestroy() => BackKey.RemoveOverlay(this);

    private void liveTest(InputSystem input)
    {
        var pad = input.Gamepad;
        if (padState != null) padState.Content = pad.Connected ? "Pad connected" : "No pad connected";
        for (int i = 0; i < bars.Length; i++)
        {
            if (bars[i] == null) continue;
            var axis = (PadAxis)i;
            float raw = axis switch { PadAxis.Steer => pad.LeftStick.X, PadAxis.Gas => pad.RightTrigger, _ => pad.LeftTrigger };
            float v = bindings.Response(axis).Apply(raw);
            bars[i]!.FillAmount = axis == PadAxis.Steer ? 0.5f + v / 2f : v;
        }
        foreach (var (button, lamp) in lamps)
            lamp.Color = pad.GetButton(button) ? Content.Ui.UiStyle.Good : Content.Ui.UiStyle.ButtonColor;
    }

    private void store()
    {
        bindings.Save(Loop.Prefs);
        InputManager.ins?.OnBindingsChanged(bindings);
    }

    private void refresh()
    {
        var conflicts = bindings.Conflicts();
        foreach (var action in ControlBindings.Actions)
            for (int slot = 0; slot < ControlBindings.Slots; slot++)
            {
                var button = slots[(int)action, slot];
                if (button == null) continue;
                var b = bindings[action, slot];
                bool waiting = listening is { } l && l.action == action && l.slot == slot;
                var text = button.Node.Find(UiPaths.Text)?.GetBehaviour<Text>();
                if (text != null)
                {
                    text.Content = waiting ? "..." : b.Label;
                    text.Color = conflicts.Contains(b) ? Content.Ui.UiStyle.Bad : Content.Ui.UiStyle.TextColor;
                }
            }
    }

    private void setStatus(string text)
    {
        if (status != null) status.Content = text;
    }

    private static readonly ImmutableArray<GamepadButton> padButtons =
        [.. Enum.GetValues<GamepadButton>().Where(b => b != GamepadButton.None)];
    private static readonly ImmutableArray<Key> allKeys = [.. Enum.GetValues<Key>().Where(k => k != Key.None)];
}
