/*
 * Builds the whole window as nodes under "Bg" in a single call and hands the parts that change
 * later to a ControlsScreen placed on the canvas: the slot buttons, axis bars, button lamps, pad
 * state and status texts. Positions are offsets in reference units from the corners of "Bg",
 * worked out from the numeric values of the enums, which also index the screen's slots and bars.
 * Clicks go straight to the screen's listen, resetToDefaults and close. The screen must exist
 * before the rows are laid out, since the loops write into it.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Input;
using Kerbside.Engine.UI;
using Kerbside.Game.Bus;
using Kerbside.Game.Menus;

namespace Kerbside.Game.Content.Ui.Windows;

/// <summary>The controls window: the actions and their two bindings on the left, the pad's live test on the right.</summary>
public static class ControlsWindowBuilder
{
    public static readonly Vector2 Size = new(1700, 980);
    private const float RowPitch = 46, RowTop = 120;

    /// <summary>Adds the window (hidden) as the canvas's last child, so it draws over every other window.</summary>
    public static ControlsScreen Build(SceneNode canvas)
    {
        var window = UiKit.Window(canvas, ControlsScreen.WindowName, "Controls", Size);
        var bg = window.Find("Bg")!;
        // Opaque: the menu or the level behind must not read through the bindings.
        bg.GetBehaviour<Image>()!.Color = UiStyle.PanelColor.WithAlpha(1f);
        // The screen sits on the canvas, not on the window, so hiding the window does not
        // deactivate the screen's own node.
        var screen = canvas.AddBehaviour<ControlsScreen>();
        screen.window = window;

        UiKit.Label(bg, "Heading1", "First", UiStyle.Caption, TextAnchor.MiddleCenter, UiStyle.MutedText, bold: true,
            anchor: UiKit.TopLeft, size: new Vector2(300, 40), offset: new Vector2(420, RowTop - 14));
        UiKit.Label(bg, "Heading2", "Second", UiStyle.Caption, TextAnchor.MiddleCenter, UiStyle.MutedText, bold: true,
            anchor: UiKit.TopLeft, size: new Vector2(300, 40), offset: new Vector2(740, RowTop - 14));
        foreach (var action in ControlBindings.Actions)
        {
            // The action's number picks both its row and its first index in slots, so a gap in the
            // numbering leaves an empty row. Action number 3 gets 120 + 30 + 3 * 46 = 288.
            float y = RowTop + 30 + (int)action * RowPitch;
            UiKit.Label(bg, "Action" + action, ActionNames.Of(action), UiStyle.Caption, TextAnchor.MiddleLeft, UiStyle.TextColor,
                anchor: UiKit.TopLeft, size: new Vector2(360, RowPitch - 6), offset: new Vector2(50, y));
            for (int slot = 0; slot < ControlBindings.Slots; slot++)
            {
                // Slot 0 lands at 420 and slot 1 at 740, the same offsets as the two headings. A
                // third slot would be placed at 1060, running into the test column at 1120.
                var node = UiKit.Button(bg, SlotName(action, slot), "", UiKit.TopLeft, new Vector2(300, RowPitch - 6),
                    new Vector2(420 + slot * 320, y), ButtonKind.Secondary);
                node.Find("Text")!.GetBehaviour<Text>()!.FontSize = UiStyle.Caption;
                // The loop variable slot is shared by its iterations, so a listener capturing it
                // directly would pass the value it holds after the loop; the copies keep each
                // button's own pair.
                var (a, s) = (action, slot);
                node.GetBehaviour<Button>()!.OnClick.AddListener(() => screen.listen(a, s));
                screen.slots[(int)action, slot] = node.GetBehaviour<Button>();
            }
        }

        // The live test.
        float x = 1120;
        UiKit.Label(bg, "TestTitle", "Test", UiStyle.Body, TextAnchor.MiddleLeft, UiStyle.Accent, bold: true,
            anchor: UiKit.TopLeft, size: new Vector2(520, 50), offset: new Vector2(x, RowTop));
        screen.padState = UiKit.Label(bg, "PadState", "No pad connected", UiStyle.Caption, TextAnchor.MiddleLeft, UiStyle.MutedText,
            anchor: UiKit.TopLeft, size: new Vector2(520, 40), offset: new Vector2(x, RowTop + 56)).GetBehaviour<Text>();
        foreach (var axis in ControlBindings.Axes)
        {
            float y = RowTop + 120 + (int)axis * 70;
            UiKit.Label(bg, "AxisName" + axis, axis.ToString(), UiStyle.Caption, TextAnchor.MiddleLeft, UiStyle.TextColor,
                anchor: UiKit.TopLeft, size: new Vector2(120, 40), offset: new Vector2(x, y));
            var track = UiKit.Panel(bg, "Axis" + axis, UiKit.TopLeft, new Vector2(400, 32), new Vector2(x + 130, y + 4), UiStyle.ButtonColor, 8);
            track.GetBehaviour<Image>()!.RaycastTarget = false;
            var fill = UiKit.Fill(track, "Fill").AddBehaviour<Image>();
            fill.Color = UiStyle.Accent;
            fill.Type = ImageType.Filled;
            fill.FillMethod = FillMethod.Horizontal;
            // Steering rests in the middle of its bar, so it starts half full; the other axes
            // start empty.
            fill.FillAmount = axis == PadAxis.Steer ? 0.5f : 0f;
            fill.RaycastTarget = false;
            screen.bars[(int)axis] = fill;
        }
        var buttons = Enum.GetValues<GamepadButton>().Where(b => b != GamepadButton.None).ToArray();
        var lamps = new List<(GamepadButton, Image)>();
        for (int i = 0; i < buttons.Length; i++)
        {
            // Three lamps to a row: lamp 4 has column 1 and row 1, giving 1120 + 176 = 1296 and
            // 120 + 340 + 52 = 512. A sixth row would be placed at 720, only ten units above the
            // status text at 730.
            float lx = x + i % 3 * 176, ly = RowTop + 340 + i / 3 * 52;
            var lamp = UiKit.Panel(bg, "Lamp" + buttons[i], UiKit.TopLeft, new Vector2(166, 42), new Vector2(lx, ly), UiStyle.ButtonColor, 10);
            lamp.GetBehaviour<Image>()!.RaycastTarget = false;
            UiKit.Label(lamp, "Text", buttons[i].ToString(), 22, TextAnchor.MiddleCenter, UiStyle.TextColor);
            lamps.Add((buttons[i], lamp.GetBehaviour<Image>()!));
        }
        screen.lamps = lamps.ToArray();

        screen.status = UiKit.Label(bg, "Status", "", UiStyle.Caption, TextAnchor.UpperLeft, UiStyle.Accent,
            anchor: UiKit.TopLeft, size: new Vector2(540, 130), offset: new Vector2(x, RowTop + 610)).GetBehaviour<Text>();
        // Both in the right-hand column, clear of the binding slots.
        var reset = UiKit.Button(bg, ResetButton, "Reset to defaults", UiKit.BottomRight, new Vector2(290, 84), new Vector2(-290, -30), ButtonKind.Secondary);
        reset.Find("Text")!.GetBehaviour<Text>()!.FontSize = UiStyle.Caption;
        reset.GetBehaviour<Button>()!.OnClick.AddListener(screen.resetToDefaults);
        var close = UiKit.Button(bg, CloseButton, "Close", UiKit.BottomRight, new Vector2(220, 84), new Vector2(-50, -30));
        close.GetBehaviour<Button>()!.OnClick.AddListener(screen.close);
        window.SetActive(false);
        return screen;
    }

    public const string ResetButton = "ResetButton", CloseButton = "CloseButton";

    /// <summary>
    /// Slots count from 0 but names from 1, so slot 0 ends in "1". Without the brackets the two
    /// numbers would be joined as text, giving "01".
    /// </summary>
    public static string SlotName(DriverAction action, int slot) => "Bind" + action + (slot + 1);
}
