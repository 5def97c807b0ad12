using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Content.Ui;

/// <summary>
/// The level's windows under "Canvas": the top panel with the level, the coins and the stars, the
/// distance read-out, the feedback line, the loading screen and the pause window. The driving
/// controls and the other windows are added by their own builders between these layers.
/// </summary>
public static class LevelCanvas
{
    /// <summary>The layers drawn under the driving controls.</summary>
    public static void BuildHud(SceneNode canvas)
    {
        buildTopPanel(canvas);

        // The distance read-out floats over the street, on a pill that follows its text.
        var backing = UiKit.Panel(canvas, "DistanceBacking", UiKit.TopCenter, new Vector2(200, 56), new Vector2(0, 128));
        backing.GetBehaviour<RectTransform>()!.Pivot = new Vector2(0.5f, 0);
        backing.GetBehaviour<Image>()!.RaycastTarget = false;
        var distance = UiKit.Label(canvas, UiPaths.DistanceText, "", UiStyle.Body, TextAnchor.MiddleCenter, UiStyle.TextColor, bold: true,
            anchor: UiKit.TopCenter, size: new Vector2(900, 56), offset: new Vector2(0, 128));
        distance.GetBehaviour<RectTransform>()!.Pivot = new Vector2(0.5f, 0);
        var follow = backing.AddBehaviour<TextBacking>();
        follow.label = distance.GetBehaviour<Text>();
        follow.padding = new Vector2(28, 0);

        // Hints sit in the top band under the distance read-out, above the bus in every view and
        // clear of the side controls; the line moves under the mirror while that is shown.
        var feedback = UiKit.Panel(canvas, UiPaths.Feedback, UiKit.TopCenter, new Vector2(760, 104), new Vector2(0, Level.FeedbackLine.Top));
        feedback.GetBehaviour<RectTransform>()!.Pivot = new Vector2(0.5f, 0);
        feedback.GetBehaviour<Image>()!.RaycastTarget = false;
        var edge = UiKit.Rect(feedback, "Edge", UiKit.MiddleLeft, new Vector2(12, 64), new Vector2(18, 0));
        var edgeImage = edge.AddBehaviour<Image>();
        edgeImage.Sprite = UiSprites.Rounded(6, new Vector2(12, 64));
        edgeImage.Color = UiStyle.Accent;
        edgeImage.RaycastTarget = false;
        // Two lines fit beside the accent edge.
        var text = UiKit.Label(feedback, "Text", "", 30, TextAnchor.MiddleCenter);
        var textRect = text.GetBehaviour<RectTransform>()!;
        textRect.SizeDelta = new Vector2(-56, -12);
        textRect.AnchoredPosition = new Vector2(20, 0);
        feedback.AddBehaviour<Level.FeedbackLine>();

        // The exchange banner sits under the hints' band, over the street ahead of the bus.
        var banner = UiKit.Panel(canvas, Level.LoadingText.NodeName, UiKit.TopCenter, new Vector2(620, 84), new Vector2(0, Level.FeedbackLine.Top + 124));
        banner.GetBehaviour<RectTransform>()!.Pivot = new Vector2(0.5f, 0);
        banner.GetBehaviour<Image>()!.RaycastTarget = false;
        UiKit.Label(banner, Level.LoadingText.TextName, Level.LoadingText.LoadingMessage, UiStyle.Heading, TextAnchor.MiddleCenter, UiStyle.Accent, bold: true);
        banner.AddBehaviour(new Level.LoadingText { followExchange = true });

        buildSubtitles(canvas);
    }

    public const string SubtitlesName = "Subtitles", SubtitlesBacking = "SubtitlesBacking", NextStopName = "NextStopText";

    // Above the dashboard and its destination display, clear of the pedals and the wheel.
    private static void buildSubtitles(SceneNode canvas)
    {
        var backing = UiKit.Panel(canvas, SubtitlesBacking, UiKit.BottomCenter, new Vector2(200, 60), new Vector2(0, -330));
        backing.GetBehaviour<RectTransform>()!.Pivot = new Vector2(0.5f, 1);
        var image = backing.GetBehaviour<Image>()!;
        image.RaycastTarget = false;
        image.Color = new Color(0, 0, 0, 0.78f);
        var line = UiKit.Label(canvas, SubtitlesName, "", 34, TextAnchor.MiddleCenter, UiStyle.TextColor, bold: true,
            anchor: UiKit.BottomCenter, size: new Vector2(1100, 70), offset: new Vector2(0, -330));
        line.GetBehaviour<RectTransform>()!.Pivot = new Vector2(0.5f, 1);
        var follow = backing.AddBehaviour<TextBacking>();
        follow.label = line.GetBehaviour<Text>();
        follow.padding = new Vector2(24, 6);
        backing.SetActive(false);
        line.AddBehaviour(new Level.Subtitles { text = line.GetBehaviour<Text>(), backing = image });
    }

    /// <summary>The layers drawn over everything: the loading screen and the pause window.</summary>
    public static void BuildOverlays(SceneNode canvas)
    {
        var loading = UiKit.Fill(canvas, UiPaths.LoadingWindow);
        var veil = loading.AddBehaviour<Image>();
        veil.Color = new Color(0.06f, 0.09f, 0.13f, 1f);
        UiKit.Icon(loading, "Wheel", SpriteIcon.Steering, UiKit.Center, new Vector2(150), new Vector2(0, -120), UiStyle.Accent);
        UiKit.Label(loading, "Title", "KERBSIDE", UiStyle.Title, TextAnchor.MiddleCenter, UiStyle.TextColor, bold: true,
            anchor: UiKit.Center, size: new Vector2(900, 90), offset: new Vector2(0, 20));
        UiKit.Label(loading, "Text", "Loading the city...", UiStyle.Body, TextAnchor.MiddleCenter, UiStyle.MutedText,
            anchor: UiKit.Center, size: new Vector2(900, 60), offset: new Vector2(0, 100));

        var pause = UiKit.Window(canvas, UiPaths.PauseWindow, "Paused", new Vector2(640, 848));
        var bg = pause.Find("Bg")!;
        // Opaque, as the other windows: the dashboard must not read through the buttons.
        bg.GetBehaviour<Image>()!.Color = UiStyle.PanelColor.WithAlpha(1f);
        var size = new Vector2(480, 96);
        UiKit.Button(bg, "CloseButton", "Resume", UiKit.TopCenter, size, new Vector2(0, 176));
        UiKit.Button(bg, "RestartButton", "Restart", UiKit.TopCenter, size, new Vector2(0, 292), ButtonKind.Secondary);
        UiKit.Button(bg, UiPaths.SettingsButton, "Settings", UiKit.TopCenter, size, new Vector2(0, 408), ButtonKind.Secondary);
        UiKit.Button(bg, "SelectBusButton", "Select Bus", UiKit.TopCenter, size, new Vector2(0, 524), ButtonKind.Secondary);
        UiKit.Button(bg, PauseControlsButton, "Controls", UiKit.TopCenter, size, new Vector2(0, 640), ButtonKind.Secondary);
        UiKit.Button(bg, PauseOptionsButton, "Display and sound", UiKit.TopCenter, size, new Vector2(0, 756), ButtonKind.Secondary);
        foreach (var name in new[] { "CloseButton", "RestartButton", "SettingsButton", "SelectBusButton", PauseControlsButton, PauseOptionsButton })
            bg.Find(name)!.GetBehaviour<RectTransform>()!.Pivot = new Vector2(0.5f, 0.5f);
        pause.SetActive(false);

        Windows.LevelWindows.Build(canvas);

        // Drawn over the pause window it opens from.
        var controls = Windows.ControlsWindowBuilder.Build(canvas);
        pause.Find("Bg/" + PauseControlsButton)!.GetBehaviour<Button>()!.OnClick.AddListener(controls.show);
        var options = Windows.OptionsWindowBuilder.Build(canvas);
        pause.Find("Bg/" + PauseOptionsButton)!.GetBehaviour<Button>()!.OnClick.AddListener(options.show);
    }

    public const string PauseControlsButton = "ControlsButton";
    public const string PauseOptionsButton = "OptionsButton";

    private static void buildTopPanel(SceneNode canvas)
    {
        var panel = new SceneNode(UiPaths.TopPanel, canvas);
        var rect = panel.AddBehaviour<RectTransform>();
        rect.AnchorMin = new Vector2(0, 0);
        rect.AnchorMax = new Vector2(1, 0);
        rect.Pivot = new Vector2(0.5f, 0);
        rect.SizeDelta = new Vector2(0, 120);
        rect.AnchoredPosition = Vector2.Zero;

        // The level badge: its text is the node "LevelText" itself, drawn over the pill behind it.
        UiKit.Panel(panel, "LevelBg", UiKit.MiddleLeft, new Vector2(170, 84), new Vector2(28, 0)).GetBehaviour<RectTransform>()!.Pivot = new Vector2(0, 0.5f);
        var level = UiKit.Label(panel, "LevelText", "L: 1", UiStyle.Heading, TextAnchor.MiddleCenter, UiStyle.Accent, bold: true,
            anchor: UiKit.MiddleLeft, size: new Vector2(170, 84), offset: new Vector2(28, 0));
        level.GetBehaviour<RectTransform>()!.Pivot = new Vector2(0, 0.5f);

        var coins = UiKit.Panel(panel, "Coins", UiKit.MiddleLeft, new Vector2(360, 84), new Vector2(218, 0));
        coins.GetBehaviour<RectTransform>()!.Pivot = new Vector2(0, 0.5f);
        // Earned coins right-aligned against the slash, the target after it: "30 / 50".
        UiKit.Icon(coins, "Icon", SpriteIcon.Coin, UiKit.MiddleLeft, new Vector2(56), new Vector2(18, 0), UiStyle.Coin);
        UiKit.Label(coins, "Text", "0", UiStyle.Heading, TextAnchor.MiddleRight, UiStyle.TextColor, bold: true,
            anchor: UiKit.MiddleLeft, size: new Vector2(130, 70), offset: new Vector2(84, 0));
        UiKit.Label(coins, "Slash", "/", UiStyle.Heading, TextAnchor.MiddleCenter, UiStyle.MutedText,
            anchor: UiKit.MiddleLeft, size: new Vector2(30, 70), offset: new Vector2(216, 0));
        UiKit.Label(coins, "TargetText", "0", UiStyle.Heading, TextAnchor.MiddleLeft, UiStyle.MutedText, bold: true,
            anchor: UiKit.MiddleLeft, size: new Vector2(110, 70), offset: new Vector2(248, 0));

        var stars = UiKit.Panel(panel, "Stars", UiKit.MiddleLeft, new Vector2(250, 84), new Vector2(598, 0));
        stars.GetBehaviour<RectTransform>()!.Pivot = new Vector2(0, 0.5f);
        for (int k = 1; k <= 3; k++)
            UiKit.Star(stars, k.ToString(System.Globalization.CultureInfo.InvariantCulture), UiKit.MiddleLeft, 64, new Vector2(17 + (k - 1) * 76, 0));

        UiKit.Label(panel, NextStopName, "", UiStyle.Caption, TextAnchor.MiddleRight, UiStyle.TextColor, bold: true,
            anchor: UiKit.MiddleRight, size: new Vector2(520, 60), offset: new Vector2(-284, 0)).GetBehaviour<RectTransform>()!.Pivot = new Vector2(1, 0.5f);
        UiKit.IconButton(panel, UiPaths.PauseButton, SpriteIcon.Pause, UiKit.MiddleRight, 88, new Vector2(-72, 0));
        UiKit.IconButton(panel, UiPaths.SettingsButton, SpriteIcon.Gear, UiKit.MiddleRight, 88, new Vector2(-176, 0));
    }
}
