using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;
using Kerbside.Game.Menus;

namespace Kerbside.Game.Content.Ui.Windows;

/// <summary>The display and sound window: display rows on the left, sound rows on the right, each a label, a value and a step button either side.</summary>
public static class OptionsWindowBuilder
{
    public static readonly Vector2 Size = new(1640, 900);
    private const float RowPitch = 82, RowTop = 190, ColumnWidth = 780;
    public const string CloseButton = "CloseButton";

    /// <summary>Adds the window (hidden) as the canvas's last child, so it draws over every other window.</summary>
    public static OptionsScreen Build(SceneNode canvas)
    {
        var window = UiKit.Window(canvas, OptionsScreen.WindowName, "Display and sound", Size);
        var bg = window.Find("Bg")!;
        var screen = canvas.AddBehaviour<OptionsScreen>();
        screen.window = window;

        UiKit.Label(bg, "DisplayHeading", "Display", UiStyle.Body, TextAnchor.MiddleLeft, UiStyle.Accent, bold: true,
            anchor: UiKit.TopLeft, size: new Vector2(600, 50), offset: new Vector2(50, 116));
        UiKit.Label(bg, "SoundHeading", "Sound", UiStyle.Body, TextAnchor.MiddleLeft, UiStyle.Accent, bold: true,
            anchor: UiKit.TopLeft, size: new Vector2(600, 50), offset: new Vector2(50 + ColumnWidth + 30, 116));
        foreach (var row in Enum.GetValues<OptionsScreen.Row>())
        {
            bool sound = row >= OptionsScreen.Row.Master;
            int index = sound ? row - OptionsScreen.Row.Master : (int)row;
            var origin = new Vector2(50 + (sound ? ColumnWidth + 30 : 0), RowTop + index * RowPitch);
            UiKit.Label(bg, "Label" + row, OptionsScreen.Label(row), UiStyle.Caption, TextAnchor.MiddleLeft, UiStyle.TextColor,
                anchor: UiKit.TopLeft, size: new Vector2(360, RowPitch - 12), offset: origin);
            stepButton(bg, screen, row, -1, "<", origin + new Vector2(370, 0));
            screen.values[(int)row] = UiKit.Label(bg, ValueName(row), "", UiStyle.Caption, TextAnchor.MiddleCenter, UiStyle.TextColor, bold: true,
                anchor: UiKit.TopLeft, size: new Vector2(250, RowPitch - 12), offset: origin + new Vector2(450, 0)).GetBehaviour<Text>();
            stepButton(bg, screen, row, 1, ">", origin + new Vector2(700, 0));
        }

        screen.status = UiKit.Label(bg, "Status", "", UiStyle.Caption, TextAnchor.MiddleLeft, UiStyle.Accent,
            anchor: UiKit.BottomLeft, size: new Vector2(1100, 84), offset: new Vector2(50, -30)).GetBehaviour<Text>();
        var close = UiKit.Button(bg, CloseButton, "Close", UiKit.BottomRight, new Vector2(360, 84), new Vector2(-50, -30));
        close.GetBehaviour<Button>()!.OnClick.AddListener(screen.close);
        window.SetActive(false);
        return screen;
    }

    public static string ValueName(OptionsScreen.Row row) => "Value" + row;
    public static string StepName(OptionsScreen.Row row, int by) => (by < 0 ? "Less" : "More") + row;

    private static void stepButton(SceneNode bg, OptionsScreen screen, OptionsScreen.Row row, int by, string caption, Vector2 offset)
    {
        var node = UiKit.Button(bg, StepName(row, by), caption, UiKit.TopLeft, new Vector2(70, RowPitch - 12), offset, ButtonKind.Secondary);
        node.GetBehaviour<Button>()!.OnClick.AddListener(() => screen.step(row, by));
    }
}
