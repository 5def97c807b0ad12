using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Content.Ui.Windows;

/// <summary>
/// The level-end window "LevelEndWindow", used for both outcomes: under "Bg" the title "Text", the
/// three "Stars", the "SubText" line with its coin amount, the "EarnSummary" table, the "Coins"
/// total, and the rate, back, restart and next-level buttons; beside "Bg" the "RewardedButton".
/// Every counter text starts as a number, because the animated counters count on from what they show.
/// </summary>
public static class LevelEndWindowBuilder
{
    private static readonly Vector2 BgSize = new(1100, 900);

    public static SceneNode Build(SceneNode canvas)
    {
        var window = UiKit.Veil(canvas, UiPaths.LevelEndWindow, 0.65f);
        // Opaque: the feedback line and the dashboard must not read through the result.
        var bg = UiKit.Panel(window, "Bg", UiKit.Center, BgSize, default, UiStyle.PanelColor.WithAlpha(1f));

        var band = UiKit.Panel(bg, "TitleBand", UiKit.TopCenter, new Vector2(BgSize.X, 112), default, UiStyle.Accent);
        band.GetBehaviour<Image>()!.RaycastTarget = false;
        UiKit.Label(bg, "Text", "Level Completed", UiStyle.Title, TextAnchor.MiddleCenter, UiStyle.InkOnAccent, bold: true,
            anchor: UiKit.TopCenter, size: new Vector2(BgSize.X - 80, 112));

        var stars = UiKit.Rect(bg, "Stars", UiKit.TopCenter, new Vector2(460, 140), new Vector2(0, 128));
        for (int k = 1; k <= 3; k++)
        {
            // The middle star sits higher and larger, as on a podium.
            float size = k == 2 ? 136 : 112;
            UiKit.Star(stars, k.ToString(System.Globalization.CultureInfo.InvariantCulture), UiKit.Center, size,
                new Vector2((k - 2) * 150, k == 2 ? -6 : 10));
        }

        // Read as a receipt: what the run earned and what it cost, line by line, then the subtotal on
        // its own line under them (its label left, its amount right, as the lines above), then the
        // new total of coins. A lost run writes its reason across the line instead.
        var sub = UiKit.Label(bg, "SubText", "Subtotal:", UiStyle.Heading, TextAnchor.MiddleLeft, UiStyle.TextColor, bold: true,
            anchor: UiKit.TopCenter, size: new Vector2(740, 72), offset: new Vector2(0, 586));
        var amount = UiKit.Panel(sub, "Image", UiKit.MiddleRight, new Vector2(300, 72), default, UiStyle.EmptyStar.WithAlpha(0.75f), 36);
        amount.GetBehaviour<RectTransform>()!.Pivot = new Vector2(1, 0.5f);
        amount.GetBehaviour<Image>()!.RaycastTarget = false;
        UiKit.Icon(amount, "Icon", SpriteIcon.Coin, UiKit.MiddleLeft, new Vector2(50), new Vector2(22, 0), UiStyle.Coin);
        UiKit.Label(amount, "Amount", "0", UiStyle.Heading, TextAnchor.MiddleCenter, UiStyle.Accent, bold: true,
            anchor: UiKit.Center, size: new Vector2(200, 72), offset: new Vector2(28, 0));

        // A lost run has no summary: a large restart mark fills its place, covered by the summary when there is one.
        UiKit.Icon(bg, "RetryMark", SpriteIcon.Restart, UiKit.TopCenter, new Vector2(180), new Vector2(0, 300), UiStyle.MutedText.WithAlpha(0.25f));
        buildEarnSummary(bg);

        var coins = WindowParts.CoinPill(bg, "Coins", UiKit.TopCenter, new Vector2(400, 84), new Vector2(0, 676));
        coins.GetBehaviour<Image>()!.RaycastTarget = false;
        // The total's own label, beside it and gone with it.
        var total = UiKit.Label(coins, "Label", "Total coins", UiStyle.Body, TextAnchor.MiddleRight, UiStyle.MutedText, bold: true,
            anchor: UiKit.MiddleLeft, size: new Vector2(260, 84), offset: new Vector2(-20, 0));
        total.GetBehaviour<RectTransform>()!.Pivot = new Vector2(1, 0.5f);
        // Beside the stars, out of the way of the result; offered only now and then.
        var rate = UiKit.Button(bg, "RateButton", "Rate Us", UiKit.TopRight, new Vector2(220, 80), new Vector2(-40, 158), ButtonKind.Secondary);
        UiKit.Icon(rate, "Icon", SpriteIcon.Star, UiKit.MiddleLeft, new Vector2(40), new Vector2(18, 0), UiStyle.Star);
        var caption = rate.Find("Text")!.GetBehaviour<RectTransform>()!;
        caption.SizeDelta = new Vector2(-56, 0);
        caption.AnchoredPosition = new Vector2(28, 0);

        var button = new Vector2(300, 100);
        UiKit.Button(bg, "BackButton", "Menu", UiKit.TopCenter, button, new Vector2(-360, 780), ButtonKind.Secondary);
        UiKit.Button(bg, "NextLevelButton", "Next Level", UiKit.TopCenter, new Vector2(340, 100), new Vector2(0, 780));
        UiKit.Button(bg, "RestartButton", "Restart", UiKit.TopCenter, button, new Vector2(360, 780), ButtonKind.Secondary);

        var rewarded = UiKit.Button(window, "RewardedButton", "Triple your coins", UiKit.Center, new Vector2(460, 76), new Vector2(0, 495));
        rewarded.SetActive(false);

        window.SetActive(false);
        return window;
    }

    private static void buildEarnSummary(SceneNode bg)
    {
        var size = new Vector2(820, 290);
        // Opaque, one shade darker than the panel, so the restart mark behind it never shows.
        var summary = UiKit.Panel(bg, "EarnSummary", UiKit.TopCenter, size, new Vector2(0, 282), new Color(0.066f, 0.098f, 0.137f, 1f));
        summary.GetBehaviour<Image>()!.RaycastTarget = false;
        line(summary, "Earned", "EarnedText", 14, UiStyle.TextColor);
        line(summary, "Driving Bonus", "DrivingBonusText", 82, UiStyle.Good);
        line(summary, "Damage and Tickets", "DamageCostText", 150, UiStyle.Bad);
        line(summary, "Crashes", "CrashesText", 218, UiStyle.TextColor);
    }

    private static void line(SceneNode summary, string caption, string valueName, float top, Color valueColor)
    {
        UiKit.Label(summary, valueName.Replace("Text", "Label"), caption, UiStyle.Body, TextAnchor.MiddleLeft, UiStyle.MutedText,
            anchor: UiKit.TopLeft, size: new Vector2(500, 58), offset: new Vector2(40, top));
        UiKit.Label(summary, valueName, "0", UiStyle.Body, TextAnchor.MiddleRight, valueColor, bold: true,
            anchor: UiKit.TopRight, size: new Vector2(240, 58), offset: new Vector2(-40, top));
    }
}
