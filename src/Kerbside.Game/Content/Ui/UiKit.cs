using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Content.Ui;

/// <summary>
/// Builds the game's widgets in one style: rounded dark panels, bus-yellow accents, white text.
/// Sizes are in the canvas's 1920×1080 reference units; the smallest text (<see cref="UiStyle.Caption"/>)
/// stays readable at 1280×720. Every builder returns the node it made, named as the caller asks, so
/// the game can find it by its path.
/// </summary>
public static class UiKit
{
    // Anchors, y down: (0, 0) is the top-left corner.
    public static readonly Vector2 TopLeft = new(0, 0), TopCenter = new(0.5f, 0), TopRight = new(1, 0);
    public static readonly Vector2 MiddleLeft = new(0, 0.5f), Center = new(0.5f, 0.5f), MiddleRight = new(1, 0.5f);
    public static readonly Vector2 BottomLeft = new(0, 1), BottomCenter = new(0.5f, 1), BottomRight = new(1, 1);

    /// <summary>The root canvas of a scene, scaling the reference layout to the window.</summary>
    public static SceneNode Canvas(Scene scene, string name = UiPaths.Canvas)
    {
        var node = scene.CreateNode(name);
        var canvas = node.AddBehaviour<Canvas>();
        canvas.ReferenceResolution = Engine.UI.Canvas.DefaultReference;
        // Expand: the whole 1920×1080 layout always fits, so at 4:3 or 16:10 the controls keep their
        // places at the edges instead of sliding over each other, and ultra-wide only adds room between them.
        canvas.ScreenMatch = ScreenMatchMode.Expand;
        // The scene's UI wears the player's colour palette (the whole scene's, the bus's dashboard too).
        if (scene.FindObjectOfType<Level.PaletteApplier>(includeInactive: true) == null)
        {
            node.AddBehaviour<Level.PaletteApplier>();
            node.AddBehaviour<Level.TextSizer>();
        }
        return node;
    }

    /// <summary>An empty rectangle placed at an anchor of its parent.</summary>
    public static SceneNode Rect(SceneNode parent, string name, Vector2 anchor, Vector2 size, Vector2 offset = default, Vector2? pivot = null)
    {
        var node = new SceneNode(name, parent);
        node.AddBehaviour<RectTransform>().Place(anchor, size, offset, pivot);
        return node;
    }

    /// <summary>An empty rectangle covering its parent, less an inset.</summary>
    public static SceneNode Fill(SceneNode parent, string name, float inset = 0)
    {
        var node = new SceneNode(name, parent);
        node.AddBehaviour<RectTransform>().Stretch(inset);
        return node;
    }

    /// <summary>A rounded panel in the panel colour (or another).</summary>
    public static SceneNode Panel(SceneNode parent, string name, Vector2 anchor, Vector2 size, Vector2 offset = default,
        Color? color = null, float radius = UiStyle.Radius)
    {
        var node = Rect(parent, name, anchor, size, offset);
        var image = node.AddBehaviour<Image>();
        image.Sprite = UiSprites.Rounded(radius, size);
        image.Color = color ?? UiStyle.PanelColor;
        return node;
    }

    /// <summary>A full-screen veil that dims the game behind a window and keeps clicks from reaching it.</summary>
    public static SceneNode Veil(SceneNode parent, string name, float alpha = 0.55f)
    {
        var node = Fill(parent, name);
        var image = node.AddBehaviour<Image>();
        image.Color = new Color(0, 0, 0, alpha);
        return node;
    }

    /// <summary>A text filling its parent (or a given rectangle when <paramref name="size"/> is set).</summary>
    public static SceneNode Label(SceneNode parent, string name, string text, int fontSize = UiStyle.Body,
        TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null, bool bold = false,
        Vector2? anchor = null, Vector2? size = null, Vector2 offset = default)
    {
        var node = size is { } s ? Rect(parent, name, anchor ?? Center, s, offset) : Fill(parent, name);
        var label = node.AddBehaviour<Text>();
        label.Content = text;
        label.FontSize = fontSize;
        label.Alignment = alignment;
        label.Color = color ?? UiStyle.TextColor;
        label.Bold = bold;
        return node;
    }

    /// <summary>A rounded push button with a centred caption in its child "Text".</summary>
    public static SceneNode Button(SceneNode parent, string name, string caption, Vector2 anchor, Vector2 size,
        Vector2 offset = default, ButtonKind kind = ButtonKind.Primary)
    {
        var (fill, ink) = kind switch
        {
            ButtonKind.Primary => (UiStyle.Accent, UiStyle.InkOnAccent),
            ButtonKind.Danger => (UiStyle.Bad, UiStyle.InkOnAccent),
            _ => (UiStyle.ButtonColor, UiStyle.TextColor),
        };
        var node = Panel(parent, name, anchor, size, offset, fill, UiStyle.Radius * 0.8f);
        var button = node.AddBehaviour<Button>();
        button.Colors = UiStyle.ButtonTints;
        Label(node, "Text", caption, UiStyle.Body, TextAnchor.MiddleCenter, ink, bold: true);
        return node;
    }

    /// <summary>A round button showing an icon, for the top panel and the driving controls.</summary>
    public static SceneNode IconButton(SceneNode parent, string name, SpriteIcon icon, Vector2 anchor, float diameter,
        Vector2 offset = default, Color? color = null)
    {
        var node = Rect(parent, name, anchor, new Vector2(diameter), offset);
        var disc = node.AddBehaviour<Image>();
        disc.Sprite = UiSprites.Circle();
        disc.Color = color ?? UiStyle.ButtonColor;
        node.AddBehaviour<Button>().Colors = UiStyle.ButtonTints;
        Icon(node, "Icon", icon, Center, new Vector2(diameter * 0.56f));
        return node;
    }

    /// <summary>An icon drawn in one colour.</summary>
    public static SceneNode Icon(SceneNode parent, string name, SpriteIcon icon, Vector2 anchor, Vector2 size,
        Vector2 offset = default, Color? color = null)
    {
        var node = Rect(parent, name, anchor, size, offset);
        var image = node.AddBehaviour<Image>();
        image.Sprite = UiSprites.Icon(icon);
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        image.Color = color ?? UiStyle.TextColor;
        return node;
    }

    /// <summary>
    /// A modal window: a veil over the screen named <paramref name="name"/>, with the rounded
    /// "Bg" panel in its middle and the title at the top of "Bg". Buttons go under "Bg".
    /// </summary>
    public static SceneNode Window(SceneNode canvas, string name, string title, Vector2 size)
    {
        var window = Veil(canvas, name);
        var bg = Panel(window, "Bg", Center, size);
        var band = Panel(bg, "TitleBand", TopCenter, new Vector2(size.X, 96), default, UiStyle.Accent, UiStyle.Radius);
        band.GetBehaviour<Image>()!.RaycastTarget = false;
        Label(band, "Title", title, UiStyle.Heading, TextAnchor.MiddleCenter, UiStyle.InkOnAccent, bold: true);
        return window;
    }

    /// <summary>A star slot: the filled star, with its empty outline in the child "Image".</summary>
    public static SceneNode Star(SceneNode parent, string name, Vector2 anchor, float size, Vector2 offset = default)
    {
        var node = Rect(parent, name, anchor, new Vector2(size), offset);
        var star = node.AddBehaviour<Image>();
        star.Sprite = UiSprites.Icon(SpriteIcon.Star);
        star.Color = UiStyle.Star;
        star.RaycastTarget = false;
        var outline = Fill(node, "Image");
        var ring = outline.AddBehaviour<Image>();
        // The empty star: the same shape in a dark glaze, shown while the star is not earned.
        ring.Sprite = UiSprites.Icon(SpriteIcon.Star);
        ring.Color = UiStyle.EmptyStar;
        ring.RaycastTarget = false;
        return node;
    }

    public static void SetText(SceneNode? node, string text)
    {
        var label = node?.GetBehaviour<Text>();
        if (label != null) label.Content = text;
    }
}

public enum ButtonKind { Primary, Secondary, Danger }
