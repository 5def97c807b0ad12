using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;
using Kerbside.Game.Ads;
using Kerbside.Game.Content.Ui;

namespace Kerbside.Game.Content.Menus;

/// <summary>How our ads look: an interstitial is a full-screen card in the game's style with a close button; a banner a slim strip.</summary>
public sealed class AdViews : IAdViews
{
    public const string InterstitialCanvas = "AdCanvas", BannerCanvas = "AdBannerCanvas", CardName = "AdCard", StripName = "Strip";

    public SceneNode ShowInterstitial(Scene scene, AdCreative creative, Action close)
    {
        var root = UiKit.Canvas(scene, InterstitialCanvas);
        // Over every window of the level.
        root.GetBehaviour<Canvas>()!.SortOrder = 100;
        var card = UiKit.Veil(root, CardName, 0.8f);
        var bg = UiKit.Panel(card, "Bg", UiKit.Center, new Vector2(1100, 620));
        var band = UiKit.Panel(bg, "TitleBand", UiKit.TopCenter, new Vector2(1100, 96), default, UiStyle.Accent);
        band.GetBehaviour<Image>()!.RaycastTarget = false;
        UiKit.Label(band, "Title", creative.Title, UiStyle.Heading, TextAnchor.MiddleCenter, UiStyle.InkOnAccent, bold: true);
        UiKit.Icon(bg, "Icon", creative.Kind == AdCreativeKind.Bus ? SpriteIcon.Steering : SpriteIcon.Star, UiKit.Center,
            new Vector2(140), new Vector2(0, -100), UiStyle.Accent);
        UiKit.Label(bg, "Text", creative.Text, UiStyle.Body, TextAnchor.MiddleCenter, UiStyle.TextColor,
            anchor: UiKit.Center, size: new Vector2(960, 150), offset: new Vector2(0, 60));
        UiKit.Label(bg, "Note", "An ad of our own. Press Escape or Close to go on.", UiStyle.Caption, TextAnchor.MiddleCenter, UiStyle.MutedText,
            anchor: UiKit.Center, size: new Vector2(960, 50), offset: new Vector2(0, 160));
        var closeButton = UiKit.Button(bg, "CloseButton", "Close", UiKit.Center, new Vector2(320, 96), new Vector2(0, 240));
        root.AddBehaviour(new AdCard { closeButton = closeButton.GetBehaviour<Button>(), onClose = close });
        // Only the card takes keys while it is up: Enter closes it instead of pressing a button under it.
        card.AddBehaviour(new Kerbside.Game.Menus.WindowDefault { buttons = [closeButton.GetBehaviour<Button>()] });
        return root;
    }

    /// <summary>
    /// The strip takes its size straight from the size argument. Both texts are 130 narrower, for
    /// their offset of 110 and 20 to spare, so a strip 730 wide gives them 600. A width of 130 or
    /// less would leave them no room.
    /// </summary>
    public SceneNode ShowBanner(Scene scene, AdCreative creative, AdSize size, AdPosition position)
    {
        var root = UiKit.Canvas(scene, BannerCanvas);
        // Over the level, under its windows' dialogs: it covers no control anyway.
        root.GetBehaviour<Canvas>()!.SortOrder = 50;
        var strip = UiKit.Panel(root, StripName, UiKit.TopLeft, new Vector2(size.Width, size.Height), default,
            new Color(0.09f, 0.13f, 0.19f, 0.94f), 18);
        var rect = strip.GetBehaviour<RectTransform>()!;
        // The pivot moves to the top left corner, so a position set on this rect places that
        // corner and not the middle.
        rect.Pivot = Vector2.Zero;
        // A banner is looked at, never clicked: it catches no pointer.
        strip.GetBehaviour<Image>()!.RaycastTarget = false;
        UiKit.Label(strip, "Tag", "AD", UiStyle.Caption, TextAnchor.MiddleCenter, UiStyle.InkOnAccent, bold: true,
            anchor: UiKit.MiddleLeft, size: new Vector2(64, 40), offset: new Vector2(48, 0));
        var tag = strip.Find("Tag")!;
        var tagBg = UiKit.Panel(strip, "TagBg", UiKit.MiddleLeft, new Vector2(64, 40), new Vector2(48, 0), UiStyle.Accent, 10);
        tagBg.GetBehaviour<Image>()!.RaycastTarget = false;
        // The tag's text over its pill.
        tag.SetParent(tagBg, false);
        // Stretch replaces the anchor, size and offset the label was made with, which were meant
        // for the strip and not for its new parent, the pill.
        tag.GetBehaviour<RectTransform>()!.Stretch();
        UiKit.Label(strip, "Title", creative.Title, UiStyle.Caption, TextAnchor.MiddleLeft, UiStyle.Accent, bold: true,
            anchor: UiKit.MiddleLeft, size: new Vector2(size.Width - 130, 36), offset: new Vector2(110, -20));
        UiKit.Label(strip, "Text", creative.Text, UiStyle.Caption, TextAnchor.MiddleLeft, UiStyle.TextColor,
            anchor: UiKit.MiddleLeft, size: new Vector2(size.Width - 130, 40), offset: new Vector2(110, 18));
        var placer = new BannerStrip { position = position, strip = rect };
        root.AddBehaviour(placer);
        // Placed at once, so the strip already stands where position wants it when the root is
        // returned; until here it sits at the top left.
        placer.place();
        return root;
    }
}
