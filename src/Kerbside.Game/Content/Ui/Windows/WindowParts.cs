using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Content.Ui.Windows;

/// <summary>
/// The pieces the level's windows are made of beyond the shared kit: sliders, segmented toggles,
/// a check box, a dialog frame and a coin pill. Same look as <see cref="UiKit"/>, same units.
/// </summary>
public static class WindowParts
{
    /// <summary>
    /// A horizontal slider: a rounded track, a yellow fill up to the value and a round handle.
    /// Its child "ValueText" shows the value to the right of the track; the caller writes it.
    /// </summary>
    public static Slider Slider(SceneNode parent, string name, Vector2 offset, float width, float min, float max, bool whole)
    {
        const float height = 64, track = 14, knob = 52;
        var node = UiKit.Rect(parent, name, UiKit.Center, new Vector2(width, height), offset);
        // An invisible hit area the height of the row, so a thumb need not find the thin track.
        var hit = node.AddBehaviour<Image>();
        hit.Color = new Color(0, 0, 0, 0);

        var background = UiKit.Rect(node, "Background", UiKit.MiddleLeft, new Vector2(width, track), Vector2.Zero, new Vector2(0, 0.5f));
        var backImage = background.AddBehaviour<Image>();
        backImage.Sprite = UiSprites.Rounded(track / 2, new Vector2(width, track));
        backImage.Color = UiStyle.ButtonColor;
        backImage.RaycastTarget = false;

        var fillArea = UiKit.Rect(node, "FillArea", UiKit.MiddleLeft, new Vector2(width, track), Vector2.Zero, new Vector2(0, 0.5f));
        var fill = new SceneNode("Fill", fillArea);
        var fillRect = fill.AddBehaviour<RectTransform>();
        fillRect.AnchorMin = Vector2.Zero;
        fillRect.AnchorMax = new Vector2(0, 1);
        fillRect.SizeDelta = Vector2.Zero;
        var fillImage = fill.AddBehaviour<Image>();
        fillImage.Sprite = UiSprites.Rounded(track / 2, new Vector2(width, track));
        fillImage.Color = UiStyle.Accent;
        fillImage.RaycastTarget = false;

        var handleArea = UiKit.Rect(node, "HandleSlideArea", UiKit.MiddleLeft, new Vector2(width, height), Vector2.Zero, new Vector2(0, 0.5f));
        var handle = new SceneNode("Handle", handleArea);
        var handleRect = handle.AddBehaviour<RectTransform>();
        handleRect.AnchorMin = new Vector2(0, 0.5f);
        handleRect.AnchorMax = new Vector2(0, 0.5f);
        handleRect.SizeDelta = new Vector2(knob);
        var handleImage = handle.AddBehaviour<Image>();
        handleImage.Sprite = UiSprites.Circle();
        handleImage.Color = UiStyle.TextColor;
        handleImage.RaycastTarget = false;

        var slider = node.AddBehaviour<Slider>();
        slider.FillRect = fillRect;
        slider.HandleRect = handleRect;
        slider.TargetGraphic = handleImage;
        slider.Colors = UiStyle.ButtonTints;
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = whole;

        var value = UiKit.Label(node, "ValueText", "0", UiStyle.Body, TextAnchor.MiddleLeft, UiStyle.Accent, bold: true,
            anchor: UiKit.MiddleRight, size: new Vector2(130, height), offset: new Vector2(36, 0));
        value.GetBehaviour<RectTransform>()!.Pivot = new Vector2(0, 0.5f);
        return slider;
    }

    /// <summary>
    /// One segment of a two-way choice: a button-coloured cell that fills yellow while it is on.
    /// The fill is the toggle's check mark; the caption turns dark on yellow.
    /// </summary>
    public static Toggle Segment(SceneNode parent, string name, string caption, ToggleGroup group, Vector2 offset, Vector2 size)
    {
        var node = UiKit.Panel(parent, name, UiKit.Center, size, offset, UiStyle.ButtonColor, UiStyle.Radius * 0.8f);
        var check = UiKit.Fill(node, "Checkmark");
        var checkImage = check.AddBehaviour<Image>();
        checkImage.Sprite = UiSprites.Rounded(UiStyle.Radius * 0.8f, size);
        checkImage.Color = UiStyle.Accent;
        checkImage.RaycastTarget = false;
        var label = UiKit.Label(node, "Label", caption, UiStyle.Body, TextAnchor.MiddleCenter, UiStyle.TextColor, bold: true).GetBehaviour<Text>()!;

        var toggle = node.AddBehaviour<Toggle>();
        toggle.Colors = UiStyle.ButtonTints;
        toggle.TargetGraphic = node.GetBehaviour<Image>();
        toggle.Graphic = checkImage;
        toggle.SetIsOnWithoutNotify(false);
        checkImage.Enabled = false;
        toggle.OnValueChanged.AddListener(on => label.Color = on ? UiStyle.InkOnAccent : UiStyle.TextColor);
        toggle.Group = group;
        return toggle;
    }

    /// <summary>A check box: a rounded square with a yellow tick while it is on.</summary>
    public static Toggle CheckBox(SceneNode parent, string name, Vector2 offset, float size = 64)
    {
        var node = UiKit.Panel(parent, name, UiKit.Center, new Vector2(size), offset, UiStyle.ButtonColor, size * 0.22f);
        var tick = UiKit.Icon(node, "Checkmark", SpriteIcon.Check, UiKit.Center, new Vector2(size * 0.7f), default, UiStyle.Accent);
        var toggle = node.AddBehaviour<Toggle>();
        toggle.Colors = UiStyle.ButtonTints;
        toggle.TargetGraphic = node.GetBehaviour<Image>();
        var tickImage = tick.GetBehaviour<Image>()!;
        toggle.Graphic = tickImage;
        toggle.SetIsOnWithoutNotify(false);
        tickImage.Enabled = false;
        return toggle;
    }

    /// <summary>A row caption on the left half of a window centred on the screen.</summary>
    public static SceneNode RowLabel(SceneNode parent, string name, string text, float y, float left)
    {
        var node = UiKit.Label(parent, name, text, UiStyle.Body, TextAnchor.MiddleLeft, UiStyle.TextColor,
            anchor: UiKit.Center, size: new Vector2(420, 64), offset: new Vector2(left, y));
        node.GetBehaviour<RectTransform>()!.Pivot = new Vector2(0, 0.5f);
        return node;
    }

    /// <summary>
    /// A modal frame whose widgets are direct children of the window node: a veil named
    /// <paramref name="name"/>, a panel "Bg" centred on it and a yellow band with the heading.
    /// Widgets placed on the window with centre anchors land on the panel.
    /// </summary>
    public static SceneNode Frame(SceneNode canvas, string name, string heading, Vector2 size)
    {
        var window = UiKit.Veil(canvas, name);
        // Opaque, so the feedback line and the dashboard never read through the window's text.
        var bg = UiKit.Panel(window, "Bg", UiKit.Center, size, default, UiStyle.PanelColor.WithAlpha(1f));
        var band = UiKit.Panel(bg, "TitleBand", UiKit.TopCenter, new Vector2(size.X, 96), default, UiStyle.Accent, UiStyle.Radius);
        band.GetBehaviour<Image>()!.RaycastTarget = false;
        band.GetBehaviour<RectTransform>()!.Pivot = new Vector2(0.5f, 0);
        UiKit.Label(band, "Title", heading, UiStyle.Heading, TextAnchor.MiddleCenter, UiStyle.InkOnAccent, bold: true);
        return window;
    }

    /// <summary>A dark pill with a coin and a number in its child "Text" (the number starts at "0").</summary>
    public static SceneNode CoinPill(SceneNode parent, string name, Vector2 anchor, Vector2 size, Vector2 offset, int fontSize = UiStyle.Heading)
    {
        var pill = UiKit.Panel(parent, name, anchor, size, offset, UiStyle.EmptyStar.WithAlpha(0.75f), size.Y / 2);
        UiKit.Icon(pill, "Icon", SpriteIcon.Coin, UiKit.MiddleLeft, new Vector2(size.Y * 0.7f), new Vector2(size.Y * 0.6f, 0), UiStyle.Coin);
        var text = UiKit.Label(pill, "Text", "0", fontSize, TextAnchor.MiddleCenter, UiStyle.TextColor, bold: true,
            anchor: UiKit.Center, size: new Vector2(size.X - size.Y * 1.4f, size.Y), offset: new Vector2(size.Y * 0.45f, 0));
        _ = text;
        return pill;
    }
}
