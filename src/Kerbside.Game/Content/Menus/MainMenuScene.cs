/*
 * Builds the main menu: logo and title, the top bar, a column of buttons, and the windows those
 * buttons open. The manager and the quit prompt are created first so that the click actions can
 * capture them, and are given their loading screen and dialog later, before they join the scene.
 * Windows are built after the column, so they draw over it.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;
using Kerbside.Game.Content.Ui;
using Kerbside.Game.Content.Ui.Windows;
using Kerbside.Game.Menus;

namespace Kerbside.Game.Content.Menus;

/// <summary>"MainMenu": the game's name and a column of ways on: the chapters, the garage, the city tours, quitting.</summary>
public static class MainMenuScene
{
    public const string Name = SceneNames.MainMenu;
    public const string ButtonsName = "Buttons";
    // Six ways on fit under the title at 1280×720 and 800×600 alike.
    public static readonly Vector2 ButtonSize = new(560, 88);
    /// <summary>
    /// Distance from one button's top to the next; with a height of 88 it leaves a gap of 12.
    /// </summary>
    public const float ButtonPitch = 100;
    public const string ControlsButton = "ControlsButton";
    public const string OptionsButton = "OptionsButton";

    public static void Build(Scene scene)
    {
        var canvas = MenuKit.Canvas(scene);
        UiKit.Icon(canvas, "Logo", SpriteIcon.Steering, UiKit.TopCenter, new Vector2(130), new Vector2(0, 140), UiStyle.Accent);
        UiKit.Label(canvas, "Title", "KERBSIDE", 110, TextAnchor.MiddleCenter, UiStyle.TextColor, bold: true,
            anchor: UiKit.TopCenter, size: new Vector2(1200, 120), offset: new Vector2(0, 250));
        UiKit.Label(canvas, "Subtitle", "City bus driving", UiStyle.Heading, TextAnchor.MiddleCenter, UiStyle.MutedText,
            anchor: UiKit.TopCenter, size: new Vector2(1200, 60), offset: new Vector2(0, 362));

        MenuKit.TopBar(canvas, scene.Loop.Prefs);
        var manager = new MainMenuManager();
        var quit = new QuitPrompt();
        // The pivot puts the column's top edge at 440. The sixth button then ends at 440 + 500 +
        // 88 = 1028 of the 1080 reference units, so a seventh would run off the foot.
        var column = UiKit.Rect(canvas, ButtonsName, UiKit.TopCenter, new Vector2(ButtonSize.X, 600), new Vector2(0, 440), new Vector2(0.5f, 0));
        // Further screens (controls, settings) add their button to this column with AddButton.
        AddButton(column, "PlayButton", "Play", () => manager.loadLevels());
        AddButton(column, "GarageButton", "Bus garage", () => manager.loadGarage(), ButtonKind.Secondary);
        AddButton(column, "ToursButton", "City tours", () => manager.loadVehicleMenu(), ButtonKind.Secondary);
        // Declared empty because the window has to be built after the column to draw over it. The
        // click action captures the variable, not its value, so it finds the window assigned
        // further down; until then a click does nothing. The options screen works the same way.
        ControlsScreen? controls = null;
        AddButton(column, ControlsButton, "Controls", () => controls?.show(), ButtonKind.Secondary);
        OptionsScreen? options = null;
        AddButton(column, OptionsButton, "Display and sound", () => options?.show(), ButtonKind.Secondary);
        AddButton(column, "QuitButton", "Quit", () => quit.ask(), ButtonKind.Secondary);

        var dialog = DialogBuilder.BuildConfirmation(canvas);
        controls = ControlsWindowBuilder.Build(canvas);
        options = OptionsWindowBuilder.Build(canvas);
        manager.loadingImage = MenuKit.Loading(canvas, "LoadingImage");
        quit.dialog = dialog;
        scene.CreateNode("MainMenuManager").AddBehaviour(manager);
        scene.CreateNode("QuitPrompt").AddBehaviour(quit);
    }

    /// <summary>Adds a button under the last one of the column.</summary>
    public static SceneNode AddButton(SceneNode column, string name, string caption, Action action, ButtonKind kind = ButtonKind.Primary)
    {
        // The child count is the position, so anything else added to the column takes up a slot
        // too. The third button gets index 2 and its top edge at 200.
        int index = column.ChildCount;
        var node = MenuKit.Button(column, name, caption, UiKit.TopCenter, ButtonSize, new Vector2(0, index * ButtonPitch), action, kind);
        // Hangs the button by its top edge, so that index 0 starts at the column's top instead of
        // being centred on it.
        node.GetBehaviour<RectTransform>()!.Pivot = new Vector2(0.5f, 0);
        return node;
    }
}
