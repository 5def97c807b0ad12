/*
 * Builds the chapter and level screen as a tree of nodes under one menu canvas and leaves its
 * behaviour to the components it attaches. Build lays out a card for each entry of Chapters, then
 * the bottom buttons, then has buildLevelPanel add the hidden level panel, and creates the manager
 * node at the end. Constants of LevelManager, ChapterButton and LevelButton name many of the
 * nodes, so a rename belongs there and not here. Sibling order matters, because later nodes draw
 * over earlier ones: the level panel covers the cards, and the loading screen covers both.
 */
using System.Collections.Immutable;
using System.Globalization;
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;
using Kerbside.Game.Content.Ui;
using Kerbside.Game.Menus;

namespace Kerbside.Game.Content.Menus;

/// <summary>
/// "BusSelect": the chapter and level screen. The chapter panel holds one card per chapter and the
/// way to the garage; a chapter opens the level panel with its 15 level buttons.
/// </summary>
public static class ChapterScene
{
    public const string Name = SceneNames.BusSelect;

    /// <summary>The chapters: title, first and last level, and the scene their levels play in.</summary>
    public static readonly ImmutableArray<(string title, string subtitle, int start, int end, string scene)> Chapters =
    [
        ("Chapter 1", "First shifts downtown", 1, 15, SceneNames.Game),
        ("Chapter 2", "Rush hour", 16, 30, SceneNames.Game),
    ];

    public static void Build(Scene scene)
    {
        var canvas = MenuKit.Canvas(scene);
        MenuKit.Header(canvas, "Choose a level");
        MenuKit.TopBar(canvas, scene.Loop.Prefs);

        var chapters = UiKit.Fill(canvas, LevelManager.ChapterPanelName);
        var card = new Vector2(620, 380);
        // Centres the row of cards for any number of chapters. Two give -(2 - 1) * 680 / 2 = -340,
        // so the cards sit at -340 and 340 with 60 units between their edges; a single one would
        // sit at 0.
        float gap = 60, x0 = -(Chapters.Length - 1) * (card.X + gap) / 2;
        for (int c = 0; c < Chapters.Length; c++)
        {
            var (title, subtitle, start, end, levelScene) = Chapters[c];
            var node = UiKit.Panel(chapters, "Chapter" + (c + 1).ToString(CultureInfo.InvariantCulture), UiKit.Center, card,
                new Vector2(x0 + c * (card.X + gap), -10), UiStyle.ButtonColor);
            node.AddBehaviour<Button>().Colors = UiStyle.ButtonTints;
            UiKit.Label(node, "Title", title, UiStyle.Heading, TextAnchor.MiddleCenter, UiStyle.Accent, bold: true,
                anchor: UiKit.TopCenter, size: new Vector2(card.X, 80), offset: new Vector2(0, 90));
            UiKit.Label(node, "Subtitle", subtitle, UiStyle.Body, TextAnchor.MiddleCenter, UiStyle.TextColor,
                anchor: UiKit.TopCenter, size: new Vector2(card.X, 60), offset: new Vector2(0, 170));
            // The range label below reads its text from this object, so the start and end levels
            // have to be set first. The object joins the card at the end of the loop body, once
            // the labels and the lock are in place.
            var chapter = new ChapterButton { startLevel = start, endLevel = end, levelName = levelScene, title = title + ": " + subtitle };
            UiKit.Label(node, "Range", chapter.rangeText, UiStyle.Body, TextAnchor.MiddleCenter, UiStyle.MutedText,
                anchor: UiKit.TopCenter, size: new Vector2(card.X, 60), offset: new Vector2(0, 250));
            // Under the range text, clear of it.
            MenuKit.Lock(node, ChapterButton.DisabledImageName, 64, UiStyle.Radius, new Vector2(0, 140));
            node.AddBehaviour(chapter);
        }
        var hint = UiKit.Label(chapters, "Hint", "Arrows or Tab move, Enter picks, Escape goes back", UiStyle.Caption, TextAnchor.MiddleCenter, UiStyle.MutedText,
            anchor: UiKit.BottomCenter, size: new Vector2(1200, 50), offset: new Vector2(0, -60));
        // Offsets grow downwards, so a pivot of 1 hangs the hint by its bottom edge. It fills the
        // strip from 60 to 110 units above the canvas foot, right below the buttons, which start
        // at 110.
        hint.GetBehaviour<RectTransform>()!.Pivot = new Vector2(0.5f, 1);
        // Closing the chapters leads to the garage.
        UiKit.Button(chapters, LevelManager.CloseButtonName, "Bus garage", UiKit.BottomLeft, new Vector2(380, 100), new Vector2(56 + 190, -160), ButtonKind.Secondary);
        // Buttons are placed by their centre, so the offset is the 56-unit margin plus half the
        // 380-unit width.
        var menu = UiKit.Button(chapters, "MainMenuButton", "Main menu", UiKit.BottomRight, new Vector2(380, 100), new Vector2(-56 - 190, -160), ButtonKind.Secondary);
        MenuKit.OnClick(menu, () => scene.Loop.Scenes.LoadScene(SceneNames.MainMenu));

        buildLevelPanel(canvas);
        MenuKit.Loading(canvas, LevelManager.LoadingImageName, "Loading the city...");
        var manager = scene.CreateNode("LevelManager");
        manager.AddBehaviour<LevelManager>();
        manager.AddBehaviour<AttractMode>();
    }

    /// <summary>
    /// The slots are numbered 1 to 15 whatever the chapter, although the second chapter's levels
    /// run from 16 to 30.
    /// </summary>
    private static void buildLevelPanel(SceneNode canvas)
    {
        var panel = UiKit.Veil(canvas, LevelManager.LevelPanelName, 0.7f);
        var size = new Vector2(1280, 860);
        // Opaque: the chapter cards behind must not read through the levels.
        var bg = UiKit.Panel(panel, "Bg", UiKit.Center, size, default, UiStyle.PanelColor.WithAlpha(1f));
        bg.GetBehaviour<Image>()!.RaycastTarget = false;
        // -860 / 2 + 48 = -382 sets the 96-unit band flush with the card's top edge. The title
        // repeats the same size and offset because it is a sibling of the band, not its child;
        // move one and the other must follow.
        var band = UiKit.Panel(panel, "TitleBand", UiKit.Center, new Vector2(size.X, 96), new Vector2(0, -size.Y / 2 + 48), UiStyle.Accent);
        band.GetBehaviour<Image>()!.RaycastTarget = false;
        UiKit.Label(panel, LevelManager.TitleName, "Chapter 1", UiStyle.Heading, TextAnchor.MiddleCenter, UiStyle.InkOnAccent, bold: true,
            anchor: UiKit.Center, size: new Vector2(size.X, 96), offset: new Vector2(0, -size.Y / 2 + 48));

        var buttons = UiKit.Rect(panel, LevelManager.LevelButtonsName, UiKit.Center, new Vector2(1100, 560), new Vector2(0, -10));
        var cell = new Vector2(190, 160);
        for (int k = 1; k <= LevelManager.ButtonsPerPanel; k++)
        {
            // Five columns and three rows around the centre: slot 1 lands at (-440, -190), slot 8
            // at (0, 0) and slot 15 at (440, 190). Subtracting 1 from the row centres exactly
            // three rows; a fourth would run into the Back button.
            int col = (k - 1) % 5, row = (k - 1) / 5;
            var b = UiKit.Panel(buttons, LevelManager.LevelButtonPrefix + k.ToString(CultureInfo.InvariantCulture), UiKit.Center, cell,
                new Vector2((col - 2) * 220, (row - 1) * 190), UiStyle.ButtonColor);
            b.AddBehaviour<Button>().Colors = UiStyle.ButtonTints;
            UiKit.Label(b, LevelButton.TextName, k.ToString(CultureInfo.InvariantCulture), UiStyle.Title, TextAnchor.MiddleCenter, UiStyle.TextColor, bold: true,
                anchor: UiKit.Center, size: new Vector2(cell.X, 90), offset: new Vector2(0, -18));
            var stars = UiKit.Rect(b, LevelButton.StarsName, UiKit.BottomCenter, new Vector2(150, 44), new Vector2(0, -30));
            for (int s = 1; s <= 3; s++) MenuKit.Star(stars, s.ToString(CultureInfo.InvariantCulture), UiKit.Center, 42, new Vector2((s - 2) * 48, 0));
            // The lock sits where the stars would, under the number.
            MenuKit.Lock(b, LevelButton.LockedImageName, 48, UiStyle.Radius, new Vector2(0, 44));
            b.AddBehaviour<LevelButton>();
        }
        UiKit.Button(panel, LevelManager.CloseButtonName, "Back", UiKit.Center, new Vector2(320, 96), new Vector2(0, size.Y / 2 - 80), ButtonKind.Secondary);
        // Hidden once it is complete, so the screen opens on the chapter cards.
        panel.SetActive(false);
    }
}
