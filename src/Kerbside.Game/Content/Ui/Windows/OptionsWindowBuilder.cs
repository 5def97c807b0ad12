using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;
using Kerbside.Game.Menus;

namespace Kerbside.Game.Content.Ui.Windows;

/// <summary>
/// The settings windows: a page's rows in two columns under their headings, each a label, a value
/// and a step button either side; a status line and "Close" at the bottom.
/// </summary>
public static class OptionsWindowBuilder
{
    public static readonly Vector2 Size = new(1640, 900);
    private const float RowPitch = 82, RowTop = 190, ColumnWidth = 780;
    public const string CloseButton = "CloseButton", AccessibilityButton = "AccessibilityButton";

    /// <summary>The display and sound window, with the accessibility page behind its button; both hidden, over every other window.</summary>
    public static OptionsScreen Build(SceneNode canvas)
    {
        var screen = canvas.AddBehaviour<OptionsScreen>();
        var bg = BuildPage(canvas, screen, OptionsScreen.WindowName, "Display and sound", "Display", "Sound");
        var access = canvas.AddBehaviour<AccessibilityScreen>();
        BuildPage(canvas, access, AccessibilityScreen.WindowName, "Accessibility", "Seeing and hearing", "Controls and motion");
        var open = UiKit.Button(bg, AccessibilityButton, "Accessibility", UiKit.BottomRight, new Vector2(360, 84), new Vector2(-440, -30), ButtonKind.Secondary);
        open.GetBehaviour<Button>()!.OnClick.AddListener(access.show);
        return screen;
    }

    /// <summary>Lays a page out in a new hidden window; returns the window's panel.</summary>
    public static SceneNode BuildPage(SceneNode canvas, SettingsPage page, string name, string title, string leftHeading, string rightHeading)
    {
        var window = UiKit.Window(canvas, name, title, Size);
        var bg = window.Find("Bg")!;
        // Opaque: the pause window or the menu behind must not read through the rows.
        bg.GetBehaviour<Image>()!.Color = UiStyle.PanelColor.WithAlpha(1f);
        page.window = window;
        page.values = new Text?[page.RowCount];

        UiKit.Label(bg, "LeftHeading", leftHeading, UiStyle.Body, TextAnchor.MiddleLeft, UiStyle.Accent, bold: true,
            anchor: UiKit.TopLeft, size: new Vector2(600, 50), offset: new Vector2(50, 116));
        UiKit.Label(bg, "RightHeading", rightHeading, UiStyle.Body, TextAnchor.MiddleLeft, UiStyle.Accent, bold: true,
            anchor: UiKit.TopLeft, size: new Vector2(600, 50), offset: new Vector2(50 + ColumnWidth + 30, 116));
        var inColumn = new int[2];
        for (int row = 0; row < page.RowCount; row++)
        {
            int column = Math.Clamp(page.RowColumn(row), 0, 1);
            int index = inColumn[column]++;
            var origin = new Vector2(50 + column * (ColumnWidth + 30), RowTop + index * RowPitch);
            string rowName = page.RowName(row);
            UiKit.Label(bg, "Label" + rowName, page.RowLabel(row), UiStyle.Caption, TextAnchor.MiddleLeft, UiStyle.TextColor,
                anchor: UiKit.TopLeft, size: new Vector2(360, RowPitch - 12), offset: origin);
            stepButton(bg, page, row, -1, "<", origin + new Vector2(370, 0));
            page.values[row] = UiKit.Label(bg, "Value" + rowName, "", UiStyle.Caption, TextAnchor.MiddleCenter, UiStyle.TextColor, bold: true,
                anchor: UiKit.TopLeft, size: new Vector2(250, RowPitch - 12), offset: origin + new Vector2(450, 0)).GetBehaviour<Text>();
            stepButton(bg, page, row, 1, ">", origin + new Vector2(700, 0));
        }

        page.status = UiKit.Label(bg, "Status", "", UiStyle.Caption, TextAnchor.MiddleLeft, UiStyle.Accent,
            anchor: UiKit.BottomLeft, size: new Vector2(800, 84), offset: new Vector2(50, -30)).GetBehaviour<Text>();
        var close = UiKit.Button(bg, CloseButton, "Close", UiKit.BottomRight, new Vector2(360, 84), new Vector2(-50, -30));
        close.GetBehaviour<Button>()!.OnClick.AddListener(page.close);
        // The focus starts on the first row's ">", so the keys work the page from its first frame.
        if (page.RowCount > 0)
            window.AddBehaviour(new WindowDefault { buttons = [bg.Find(StepName(page.RowName(0), 1))?.GetBehaviour<Button>()] });
        window.SetActive(false);
        return bg;
    }

    public static string ValueName(OptionsScreen.Row row) => "Value" + row;
    public static string StepName(OptionsScreen.Row row, int by) => StepName(row.ToString(), by);
    public static string StepName(string rowName, int by) => (by < 0 ? "Less" : "More") + rowName;

    private static void stepButton(SceneNode bg, SettingsPage page, int row, int by, string caption, Vector2 offset)
    {
        var node = UiKit.Button(bg, StepName(page.RowName(row), by), caption, UiKit.TopLeft, new Vector2(70, RowPitch - 12), offset, ButtonKind.Secondary);
        node.GetBehaviour<Button>()!.OnClick.AddListener(() => page.stepRow(row, by));
    }
}
