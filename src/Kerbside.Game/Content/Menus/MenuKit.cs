using System.Globalization;
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;
using Kerbside.Game.Content.Sounds;
using Kerbside.Game.Content.Ui;
using Kerbside.Game.Level;
using Kerbside.Game.Menus;

namespace Kerbside.Game.Content.Menus;

/// <summary>
/// What every menu screen is made of, in the level's look: a backdrop, a header with the game's
/// name and the screen's title, the coin pill, the loading screen, the keyboard focus and the
/// sound player. Sizes in the 1920×1080 reference units.
/// </summary>
public static class MenuKit
{
    public const string BackdropName = "Backdrop", HeaderName = "Header", CoinsName = "Coins";
    public static readonly Color Backdrop = new(0.07f, 0.1f, 0.14f, 1f);
    public static readonly Color BackdropBand = new(0.1f, 0.14f, 0.2f, 1f);

    /// <summary>The canvas of a menu scene with its backdrop, the sound player and the keyboard focus.</summary>
    public static SceneNode Canvas(Scene scene, bool backdrop = true)
    {
        LevelSounds.Build(scene, SoundKind.Menus);
        var canvas = UiKit.Canvas(scene);
        if (backdrop) buildBackdrop(canvas);
        var navigator = new MenuNavigator { ringColor = UiStyle.Accent };
        canvas.AddBehaviour(navigator);
        navigator.reasonText = ReasonLine(canvas);
        return canvas;
    }

    public const string ReasonLineName = "FocusReason";

    /// <summary>
    /// The line that says why the focused control cannot be used yet: a dark pill low in the middle of
    /// the screen, hidden while there is nothing to say. The navigator moves it last when it shows, so it draws over the screen.
    /// </summary>
    public static Text ReasonLine(SceneNode canvas)
    {
        var pill = UiKit.Panel(canvas, ReasonLineName, UiKit.BottomCenter, new Vector2(1000, 76), new Vector2(0, -272), UiStyle.PanelColor.WithAlpha(1f));
        pill.GetBehaviour<Image>()!.RaycastTarget = false;
        var text = UiKit.Label(pill, "Text", "", UiStyle.Body, TextAnchor.MiddleCenter, UiStyle.Accent, bold: true);
        pill.SetActive(false);
        return text.GetBehaviour<Text>()!;
    }

    /// <summary>A dark backdrop with a road's worth of yellow kerb marks along its foot.</summary>
    private static void buildBackdrop(SceneNode canvas)
    {
        var node = UiKit.Fill(canvas, BackdropName);
        var image = node.AddBehaviour<Image>();
        image.Color = Backdrop;
        // The backdrop is not a window: it must not swallow the keyboard focus.
        image.RaycastTarget = false;
        var band = UiKit.Rect(node, "Band", UiKit.BottomCenter, new Vector2(4000, 260), Vector2.Zero, new Vector2(0.5f, 1));
        var bandImage = band.AddBehaviour<Image>();
        bandImage.Color = BackdropBand;
        bandImage.RaycastTarget = false;
        for (int i = 0; i < 24; i++)
        {
            var dash = UiKit.Rect(band, "Mark" + i.ToString(CultureInfo.InvariantCulture), UiKit.TopLeft, new Vector2(90, 14), new Vector2(i * 180 - 40, 120));
            var d = dash.AddBehaviour<Image>();
            d.Color = UiStyle.Accent.WithAlpha(0.35f);
            d.RaycastTarget = false;
        }
    }

    /// <summary>The header: the game's name, the screen's title under it.</summary>
    public static SceneNode Header(SceneNode canvas, string title)
    {
        var header = UiKit.Rect(canvas, HeaderName, UiKit.TopLeft, new Vector2(1200, 150), new Vector2(56, 36), Vector2.Zero);
        UiKit.Icon(header, "Logo", SpriteIcon.Steering, UiKit.MiddleLeft, new Vector2(96), new Vector2(0, 0), UiStyle.Accent)
            .GetBehaviour<RectTransform>()!.Pivot = new Vector2(0, 0.5f);
        var name = UiKit.Label(header, "Game", "KERBSIDE", UiStyle.Heading, TextAnchor.MiddleLeft, UiStyle.Accent, bold: true,
            anchor: UiKit.TopLeft, size: new Vector2(900, 60), offset: new Vector2(120, 12));
        name.GetBehaviour<RectTransform>()!.Pivot = Vector2.Zero;
        var t = UiKit.Label(header, "Title", title, UiStyle.Title, TextAnchor.MiddleLeft, UiStyle.TextColor, bold: true,
            anchor: UiKit.TopLeft, size: new Vector2(1080, 80), offset: new Vector2(120, 66));
        t.GetBehaviour<RectTransform>()!.Pivot = Vector2.Zero;
        return header;
    }

    /// <summary>The coin pill at the top right: the icon and the balance, shown by the <see cref="MoneyText"/> of its child "Text".</summary>
    public static SceneNode Coins(SceneNode parent, int coins, string name = CoinsName)
    {
        var pill = UiKit.Panel(parent, name, UiKit.TopRight, new Vector2(330, 96), new Vector2(-56, 62));
        pill.GetBehaviour<RectTransform>()!.Pivot = new Vector2(1, 0);
        pill.GetBehaviour<Image>()!.RaycastTarget = false;
        UiKit.Icon(pill, "Icon", SpriteIcon.Coin, UiKit.MiddleLeft, new Vector2(62), new Vector2(22, 0), UiStyle.Coin)
            .GetBehaviour<RectTransform>()!.Pivot = new Vector2(0, 0.5f);
        var text = UiKit.Label(pill, "Text", "0", UiStyle.Heading, TextAnchor.MiddleRight, UiStyle.TextColor, bold: true,
            anchor: UiKit.MiddleRight, size: new Vector2(220, 80), offset: new Vector2(-26, 0));
        text.GetBehaviour<RectTransform>()!.Pivot = new Vector2(1, 0.5f);
        text.AddBehaviour<MoneyText>().updateMoney(coins);
        return pill;
    }

    public const string ExperienceName = "Experience";

    /// <summary>
    /// The experience pill of the top bar, left of the coin pill: the star and the stored experience
    /// in its child "Text", kept by an <see cref="Level.XPText"/>.
    /// </summary>
    public static SceneNode Experience(SceneNode parent, Kerbside.Engine.Storage.PrefsStore prefs)
    {
        var pill = UiKit.Panel(parent, ExperienceName, UiKit.TopRight, new Vector2(300, 96), new Vector2(-56 - 330 - 24, 62));
        pill.GetBehaviour<RectTransform>()!.Pivot = new Vector2(1, 0);
        pill.GetBehaviour<Image>()!.RaycastTarget = false;
        UiKit.Icon(pill, "Icon", SpriteIcon.Star, UiKit.MiddleLeft, new Vector2(58), new Vector2(22, 0), UiStyle.Star)
            .GetBehaviour<RectTransform>()!.Pivot = new Vector2(0, 0.5f);
        UiKit.Label(pill, "Caption", "XP", UiStyle.Caption, TextAnchor.MiddleLeft, UiStyle.MutedText, bold: true,
            anchor: UiKit.MiddleLeft, size: new Vector2(60, 50), offset: new Vector2(86, 0)).GetBehaviour<RectTransform>()!.Pivot = new Vector2(0, 0.5f);
        var text = UiKit.Label(pill, "Text", "0", UiStyle.Heading, TextAnchor.MiddleRight, UiStyle.TextColor, bold: true,
            anchor: UiKit.MiddleRight, size: new Vector2(150, 80), offset: new Vector2(-26, 0));
        text.GetBehaviour<RectTransform>()!.Pivot = new Vector2(1, 0.5f);
        text.AddBehaviour<Level.XPText>().updateXP(prefs.GetInt(Level.PrefsKeys.Xp, 0));
        return pill;
    }

    /// <summary>The menus' top bar at the top right: experience, then the coins of the garage's purse.</summary>
    public static SceneNode TopBar(SceneNode parent, Kerbside.Engine.Storage.PrefsStore prefs, string coinsName = CoinsName)
    {
        var coins = Coins(parent, prefs.GetInt(Level.PrefsKeys.TotalCoins, 0), coinsName);
        Experience(parent, prefs);
        return coins;
    }

    /// <summary>The loading screen, shown the frame a screen is left so it is what the player sees while the next one builds.</summary>
    public static SceneNode Loading(SceneNode parent, string name, string text = "Loading...")
    {
        var loading = UiKit.Fill(parent, name);
        var veil = loading.AddBehaviour<Image>();
        veil.Color = new Color(0.06f, 0.09f, 0.13f, 1f);
        UiKit.Icon(loading, "Wheel", SpriteIcon.Steering, UiKit.Center, new Vector2(150), new Vector2(0, -120), UiStyle.Accent);
        UiKit.Label(loading, "Title", "KERBSIDE", UiStyle.Title, TextAnchor.MiddleCenter, UiStyle.TextColor, bold: true,
            anchor: UiKit.Center, size: new Vector2(900, 90), offset: new Vector2(0, 20));
        UiKit.Label(loading, "Text", text, UiStyle.Body, TextAnchor.MiddleCenter, UiStyle.MutedText,
            anchor: UiKit.Center, size: new Vector2(900, 60), offset: new Vector2(0, 100));
        loading.SetActive(false);
        return loading;
    }

    /// <summary>A button whose click runs <paramref name="action"/>.</summary>
    public static SceneNode Button(SceneNode parent, string name, string caption, Vector2 anchor, Vector2 size, Vector2 offset,
        Action action, ButtonKind kind = ButtonKind.Primary)
    {
        var node = UiKit.Button(parent, name, caption, anchor, size, offset, kind);
        node.GetBehaviour<Button>()!.OnClick.AddListener(action);
        return node;
    }

    /// <summary>Runs an action on a behaviour once it exists: buttons built before their manager call it through this.</summary>
    public static void OnClick(SceneNode button, Action action) => button.GetBehaviour<Button>()!.OnClick.AddListener(action);

    /// <summary>A star slot as the level buttons have it: the empty star, the filled one in its child "Image".</summary>
    public static SceneNode Star(SceneNode parent, string name, Vector2 anchor, float size, Vector2 offset)
    {
        var node = UiKit.Rect(parent, name, anchor, new Vector2(size), offset);
        var empty = node.AddBehaviour<Image>();
        empty.Sprite = UiSprites.Icon(SpriteIcon.Star);
        empty.Color = UiStyle.EmptyStar;
        empty.RaycastTarget = false;
        var filled = UiKit.Fill(node, LevelButton.StarImageName);
        var f = filled.AddBehaviour<Image>();
        f.Sprite = UiSprites.Icon(SpriteIcon.Star);
        f.Color = UiStyle.Star;
        f.RaycastTarget = false;
        return node;
    }

    /// <summary>A lock over a button, drawn while it is locked.</summary>
    public static SceneNode Lock(SceneNode parent, string name, float iconSize, float radius, Vector2 iconOffset = default)
    {
        var node = UiKit.Fill(parent, name);
        var veil = node.AddBehaviour<Image>();
        veil.Sprite = UiSprites.Rounded(radius, parent.GetBehaviour<RectTransform>()!.SizeDelta);
        veil.Color = new Color(0.03f, 0.05f, 0.08f, 0.72f);
        veil.RaycastTarget = false;
        UiKit.Icon(node, "Icon", SpriteIcon.Lock, UiKit.Center, new Vector2(iconSize), iconOffset, UiStyle.MutedText);
        return node;
    }
}
