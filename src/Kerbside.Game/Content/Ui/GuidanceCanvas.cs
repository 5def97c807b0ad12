using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;
using Kerbside.Game.Dashboard;

namespace Kerbside.Game.Content.Ui;

/// <summary>
/// The guidance on the level's canvas: the arrow "gps" over the distance read-out, the quest time
/// box "QuestTime" in the top panel, the warning line, and the mini map with its toggle button.
/// </summary>
public static class GuidanceCanvas
{
    /// <summary>The map panel's side in reference units.</summary>
    public const float MapSize = 270f;

    /// <summary>The arrow, drawn pointing up when its node is not turned.</summary>
    public static SceneNode BuildGps(SceneNode canvas)
    {
        // In the top band, over the distance read-out; it turns about its middle.
        var gps = UiKit.Rect(canvas, UiPaths.Gps, UiKit.TopCenter, new Vector2(104), new Vector2(0, 66), new Vector2(0.5f, 0.5f));
        var disc = gps.AddBehaviour<Image>();
        disc.Sprite = UiSprites.Circle();
        disc.Color = UiStyle.PanelColor;
        disc.RaycastTarget = false;
        // The icon points to the right; a quarter turn makes it point ahead.
        var arrow = UiKit.Icon(gps, "Arrow", SpriteIcon.Arrow, UiKit.Center, new Vector2(70), default, UiStyle.Accent);
        arrow.GetBehaviour<RectTransform>()!.Rotation = 90;
        return gps;
    }

    /// <summary>The quest's remaining seconds, "Text" in a box of the top panel, hidden until a quest runs.</summary>
    public static void BuildQuestTime(SceneNode topPanel)
    {
        var box = UiKit.Panel(topPanel, UiPaths.QuestTime, UiKit.MiddleRight, new Vector2(220, 84), new Vector2(-290, 0), UiStyle.Accent);
        box.GetBehaviour<RectTransform>()!.Pivot = new Vector2(1, 0.5f);
        box.GetBehaviour<Image>()!.RaycastTarget = false;
        UiKit.Label(box, "Label", "TIME", UiStyle.Caption, TextAnchor.MiddleLeft, UiStyle.InkOnAccent, bold: true,
            anchor: UiKit.MiddleLeft, size: new Vector2(90, 60), offset: new Vector2(20, 0));
        UiKit.Label(box, UiPaths.Text, "0", UiStyle.Heading, TextAnchor.MiddleRight, UiStyle.InkOnAccent, bold: true,
            anchor: UiKit.MiddleRight, size: new Vector2(120, 70), offset: new Vector2(-20, 0)).AddBehaviour<Level.TimerText>();
        box.SetActive(false);
    }

    /// <summary>The warning line under the feedback line.</summary>
    public static WarningTextManager BuildWarningLine(SceneNode canvas)
    {
        var node = UiKit.Label(canvas, UiPaths.WarningText, "", UiStyle.Body, TextAnchor.UpperCenter, WarningTextManager.WarningColor, bold: true,
            anchor: UiKit.TopCenter, size: new Vector2(1200, 140), offset: new Vector2(0, 320));
        node.GetBehaviour<RectTransform>()!.Pivot = new Vector2(0.5f, 0);
        var manager = new WarningTextManager { text = node.GetBehaviour<Text>() };
        node.AddBehaviour(manager);
        return manager;
    }

    /// <summary>
    /// The map panel at the top left under the top panel: a round-cornered frame that clips the
    /// turning picture, which is larger than the frame so that its corners never show.
    /// </summary>
    public static (SceneNode panel, RawImage image) BuildMiniMap(SceneNode canvas, Texture picture)
    {
        var panel = UiKit.Panel(canvas, UiPaths.MiniMap, UiKit.TopLeft, new Vector2(MapSize), new Vector2(28, 190), UiStyle.PanelColor, 18);
        panel.GetBehaviour<Image>()!.RaycastTarget = false;
        panel.AddBehaviour<Mask>();
        var pic = UiKit.Rect(panel, UiPaths.MiniMapImage, UiKit.Center, new Vector2(MapSize * 1.45f));
        var image = pic.AddBehaviour<RawImage>();
        image.Texture = picture;
        image.RaycastTarget = false;
        return (panel, image);
    }

    /// <summary>The round button that shows and hides the map; it stays when the map is hidden.</summary>
    public static Button BuildMiniMapButton(SceneNode canvas)
    {
        var node = UiKit.IconButton(canvas, UiPaths.MiniMapButton, SpriteIcon.Map, UiKit.TopLeft, 64, new Vector2(28 + MapSize - 72, 198));
        return node.GetBehaviour<Button>()!;
    }
}
