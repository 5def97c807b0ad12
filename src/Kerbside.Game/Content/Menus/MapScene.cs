/*
 * Builds the city tour screen: two maps of level buttons, the random mission and free driving
 * under them, and a notice window. Build creates the LevelSelectManager first, so that the click
 * actions can call it, fills in its references as the nodes appear, and adds it to the scene at
 * the end. The map method draws one town's panel and reads the stored progress once, while
 * building, so later changes to the stored values show when the scene is built again.
 */
using System.Globalization;
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;
using Kerbside.Game.Content.Ui;
using Kerbside.Game.Level;
using Kerbside.Game.Menus;

namespace Kerbside.Game.Content.Menus;

/// <summary>
/// "LevelSelect": the map screen of the city tours. Two city maps side by side, each with its
/// levels; a random mission and free driving under them; the one-time notice window.
/// </summary>
public static class MapScene
{
    public const string Name = SceneNames.LevelSelect;
    /// <summary>
    /// The grid in map is centred for two rows of five. An eleventh level would start a third row
    /// that reaches past the foot of the map panel.
    /// </summary>
    public const int LevelsPerMap = LevelProgress.TourLevels;
    public const string Map1Name = "Map1", Map2Name = "Map2", RandomMissionButtonName = "RandomMissionButton", FreeDrivingButtonName = "FreeDrivingButton";
    public const string NoticeName = "NoticeWindow";

    public static void Build(Scene scene)
    {
        var canvas = MenuKit.Canvas(scene);
        MenuKit.Header(canvas, "City tours: pick a route");
        MenuKit.TopBar(canvas, scene.Loop.Prefs);
        var manager = new LevelSelectManager();
        var prefs = scene.Loop.Prefs;

        // The town number picks the stored keys for unlocks and stars, while the action picks the
        // manager's loader, so the two must name the same map. The panels span -860 to -40 and 40
        // to 860.
        map(canvas, Map1Name, 1, "Kerbside", "The big town", new Vector2(-450, -20), i => manager.loadMap1Level(i), prefs);
        map(canvas, Map2Name, 2, "Harbourside", "A small town by the water", new Vector2(450, -20), i => manager.loadMap2Level(i), prefs);

        var random = MenuKit.Button(canvas, RandomMissionButtonName, "Random mission", UiKit.BottomCenter, new Vector2(460, 100), new Vector2(-250, -150),
            () => manager.loadRandomMission(), ButtonKind.Secondary);
        // Until the random mission opens, its place says how it opens.
        var hint = UiKit.Label(canvas, "RandomMissionHint", LevelSelectManager.RandomMissionLocked, UiStyle.Caption, TextAnchor.MiddleCenter, UiStyle.MutedText,
            anchor: UiKit.BottomCenter, size: new Vector2(460, 100), offset: new Vector2(-250, -150));
        // The hint covers the same spot as the random mission button, so the manager is given both
        // and can show one or the other.
        manager.randomMissionHint = hint;
        MenuKit.Button(canvas, FreeDrivingButtonName, "Free driving", UiKit.BottomCenter, new Vector2(460, 100), new Vector2(250, -150),
            () => manager.loadFreeDriving(), ButtonKind.Secondary);
        MenuKit.Button(canvas, "BackButton", "Back", UiKit.BottomLeft, new Vector2(300, 100), new Vector2(56 + 150, -150),
            () => manager.loadVehicleSelect(), ButtonKind.Secondary);

        var notice = UiKit.Window(canvas, NoticeName, "Notice", new Vector2(900, 420));
        // Relies on the window having a child named "Bg"; the notice's text and button are placed
        // inside it.
        var nbg = notice.Find("Bg")!;
        var text = UiKit.Label(nbg, "Text", "", UiStyle.Body, TextAnchor.MiddleCenter, UiStyle.TextColor,
            anchor: UiKit.Center, size: new Vector2(800, 120), offset: new Vector2(0, -10));
        // Created ahead of the OK button, whose click closes it, and attached to the notice once
        // its contents are complete.
        var window = new FeedbackWindow { backdrop = notice, text = text.GetBehaviour<Text>() };
        MenuKit.Button(nbg, "OkButton", "OK", UiKit.Center, new Vector2(300, 96), new Vector2(0, 130), () => window.show(false));
        notice.AddBehaviour(window);

        var loading = MenuKit.Loading(canvas, "LoadingImage", "Loading the city...");
        // This manager takes the Image on the loading node, while the main menu's manager takes
        // the node itself. The lookup works because MenuKit.Loading puts its veil image on the
        // node it returns.
        manager.loadingImage = loading.GetBehaviour<Image>();
        manager.randomMissionButton = random.GetBehaviour<Button>();
        manager.feedbackWindow = window;
        scene.CreateNode("LevelSelectManager").AddBehaviour(manager);
    }

    private static void map(SceneNode canvas, string name, int town, string title, string subtitle, Vector2 offset, Action<int> load, Kerbside.Engine.Storage.PrefsStore prefs)
    {
        var panel = UiKit.Panel(canvas, name, UiKit.Center, new Vector2(820, 560), offset);
        panel.GetBehaviour<Image>()!.RaycastTarget = false;
        UiKit.Label(panel, "Title", title, UiStyle.Heading, TextAnchor.MiddleCenter, UiStyle.Accent, bold: true,
            anchor: UiKit.TopCenter, size: new Vector2(800, 70), offset: new Vector2(0, 55));
        UiKit.Label(panel, "Subtitle", subtitle, UiStyle.Caption, TextAnchor.MiddleCenter, UiStyle.MutedText,
            anchor: UiKit.TopCenter, size: new Vector2(800, 44), offset: new Vector2(0, 110));
        // Has the same size and offset as the lock layer below, which lets one position place both
        // a button and its lock. Change the two together.
        var levels = UiKit.Rect(panel, "Levels", UiKit.Center, new Vector2(760, 320), new Vector2(0, 60));
        // The locks lie in a layer of their own over the buttons, so the buttons draw in one batch and the locks in another.
        var locks = UiKit.Rect(panel, "Locks", UiKit.Center, new Vector2(760, 320), new Vector2(0, 60));
        for (int i = 1; i <= LevelsPerMap; i++)
        {
            int col = (i - 1) % 5, row = (i - 1) / 5;
            // A copy for the click action. The loop variable is shared by all rounds, so capturing
            // it directly would make every button load the number after the last level.
            int level = i;
            // Level 1 lands at (-296, -75), level 7 at (-148, 75) and level 10 at (296, 75).
            // Subtracting 0.5 from the row sets two rows evenly about the centre.
            var at = new Vector2((col - 2) * 148, (row - 0.5f) * 150);
            var b = MenuKit.Button(levels, "Level" + i.ToString(CultureInfo.InvariantCulture), i.ToString(CultureInfo.InvariantCulture), UiKit.Center,
                new Vector2(130, 130), at, () => load(level), ButtonKind.Secondary);
            // Level 1 of the map is always open; the rest as the town's own tour keys say.
            bool open = level == 1 || prefs.GetInt(PrefsKeys.TourLevelUnlocked(town, level), 0) == 1;
            var text = b.Find("Text")!.GetBehaviour<Text>()!;
            text.FontSize = UiStyle.Heading;
            if (open)
            {
                // Clamped because the value comes from storage: a 5 counts as three stars, and a
                // negative or missing value as none. With 2 stored, the first two slots show their
                // filled star and the third stays empty.
                int stars = Math.Clamp(prefs.GetInt(PrefsKeys.TourLevelStars(town, level), 0), 0, 3);
                // Moves the number up to make room for the star row at the button's foot.
                text.GetBehaviour<RectTransform>()!.AnchoredPosition = new Vector2(0, -14);
                var starRow = UiKit.Rect(b, "Stars", UiKit.BottomCenter, new Vector2(110, 32), new Vector2(0, -24));
                for (int k = 1; k <= 3; k++)
                {
                    var star = MenuKit.Star(starRow, k.ToString(CultureInfo.InvariantCulture), UiKit.Center, 30, new Vector2((k - 2) * 34, 0));
                    star.Find(LevelButton.StarImageName)!.SetActive(k <= stars);
                }
                continue;
            }
            // Level 1 is open in any case, so the level named here is at least 1: a locked level 4
            // in the first town says "Finish level 3 of Kerbside first".
            LockReason.Set(b, "Finish level " + (level - 1).ToString(CultureInfo.InvariantCulture) + " of " + title + " first");
            text.Color = UiStyle.MutedText.WithAlpha(0.35f);
            b.GetBehaviour<Image>()!.Color = new Color(0.11f, 0.15f, 0.2f, 1f);
            // Under the number, clear of its glyphs: a lock over them would split the texts' batch.
            text.GetBehaviour<RectTransform>()!.AnchoredPosition = new Vector2(0, -16);
            // Goes into the lock layer, not the button, so it needs the button's own position; the
            // extra 40 units put it below the number.
            UiKit.Icon(locks, "Lock" + i.ToString(CultureInfo.InvariantCulture), SpriteIcon.Lock, UiKit.Center, new Vector2(38), at + new Vector2(0, 40), UiStyle.MutedText);
        }
    }
}
