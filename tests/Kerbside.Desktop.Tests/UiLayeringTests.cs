using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;
using Kerbside.Game.Content.Ui;

namespace Kerbside.Desktop.Tests;

/// <summary>
/// The painter waits with texts so they share their font's texture, but a later sibling (a window,
/// a veil, an overlay) still covers an earlier sibling's text as it covers its panel.
/// </summary>
public sealed class UiLayeringTests(ShowcaseWindow window) : IClassFixture<ShowcaseWindow>
{
    private static bool White((int r, int g, int b) c) => c.r > 200 && c.g > 200 && c.b > 200;

    /// <summary>A dark panel with a line of big white text, placed left to right across the top of the screen.</summary>
    private static (SceneNode panel, Text text) Labelled(SceneNode canvas, string name, float x)
    {
        var panel = UiKit.Panel(canvas, name, UiKit.TopLeft, new Vector2(420, 160), new Vector2(x, 60), new Color(0.1f, 0.1f, 0.15f, 1f));
        var label = UiKit.Label(panel, "Text", "HHHHHH", 72, TextAnchor.MiddleCenter, Color.White, bold: true);
        return (panel, label.GetBehaviour<Text>()!);
    }

    [DisplayFact]
    public void A_later_panel_or_veil_covers_the_text_under_it_and_text_on_top_stays_readable()
    {
        window.Reload();
        var canvasNode = UiKit.Canvas(window.Scene, "LayerTest");
        canvasNode.GetBehaviour<Canvas>()!.SortOrder = 100;

        var (_, covered) = Labelled(canvasNode, "Covered", 40);
        var (_, open) = Labelled(canvasNode, "Open", 500);
        var (veiledPanel, veiled) = Labelled(canvasNode, "Veiled", 960);
        // Later siblings: an opaque window over the first text, with its own text, and a veil over the third.
        var cover = UiKit.Panel(canvasNode, "Window", UiKit.TopLeft, new Vector2(420, 160), new Vector2(40, 60), new Color(0.8f, 0.1f, 0.1f, 1f), 0);
        var onTop = UiKit.Label(cover, "Title", "HHHHHH", 72, TextAnchor.MiddleCenter, Color.White, bold: true).GetBehaviour<Text>()!;
        onTop.Alignment = TextAnchor.LowerCenter;
        var veil = UiKit.Rect(canvasNode, "Veil", UiKit.TopLeft, new Vector2(420, 160), new Vector2(960, 60));
        veil.AddBehaviour<Image>().Color = new Color(0, 0, 0, 0.6f);
        window.Frames(1);
        var pic = window.Capture("layers.png");

        Rect Glyphs(Text t) => t.RectTransform.ScreenRect;
        Assert.True(pic.Share(Glyphs(open), White) > 0.05f, "an uncovered text shows white");
        var coveredArea = Glyphs(covered);
        // The covering window's own text sits lower; look at the covered text's upper part only.
        var upper = coveredArea with { Height = coveredArea.Height * 0.35f };
        Assert.Equal(0f, pic.Share(upper, White));
        Assert.True(pic.Share(upper, c => c.r > 150 && c.g < 80) > 0.9f, "the red window hides the text under it");
        Assert.True(pic.Share(Glyphs(onTop), White) > 0.02f, "the window's own text is drawn on the window");
        Assert.Equal(0f, pic.Share(Glyphs(veiled), White));
        Assert.True(pic.Share(Glyphs(veiled), c => c.r > 70) > 0.03f, "the veiled text is dimmed, not gone");
        Assert.True(veiledPanel.ActiveInHierarchy);
    }

    [DisplayFact]
    public void A_large_plain_backdrop_hides_what_is_under_it_and_see_through_things_on_it_still_blend()
    {
        window.Reload();
        var canvasNode = UiKit.Canvas(window.Scene, "BackdropTest");
        canvasNode.GetBehaviour<Canvas>()!.SortOrder = 100;

        var (_, under) = Labelled(canvasNode, "Under", 100);
        // Large and solid: the painter draws it without blending.
        var backdrop = UiKit.Rect(canvasNode, "Backdrop", UiKit.TopLeft, new Vector2(900, 420), new Vector2(40, 40));
        backdrop.AddBehaviour<Image>().Color = new Color(0f, 0f, 1f, 1f);
        var glass = UiKit.Panel(canvasNode, "Glass", UiKit.TopLeft, new Vector2(420, 160), new Vector2(480, 260), new Color(1f, 0f, 0f, 0.5f), 0);
        var onGlass = UiKit.Label(glass, "Text", "HHHHHH", 72, TextAnchor.MiddleCenter, Color.White, bold: true).GetBehaviour<Text>()!;
        window.Frames(1);
        var pic = window.Capture("backdrop.png");

        Assert.Equal(0f, pic.Share(under.RectTransform.ScreenRect, White));
        Assert.True(pic.Share(under.RectTransform.ScreenRect, c => c.b > 200 && c.r < 40) > 0.9f, "the backdrop hides the text under it");
        var glassRect = glass.GetBehaviour<RectTransform>()!.ScreenRect;
        var corner = new Rect(glassRect.X + 20, glassRect.Y + 10, 40, 20);
        Assert.True(pic.Share(corner, c => c.r is > 100 and < 160 && c.b is > 100 and < 160) > 0.9f, "the half see-through panel mixes with the backdrop");
        Assert.True(pic.Share(onGlass.RectTransform.ScreenRect, White) > 0.02f, "the text on the panel is drawn");
        Assert.Equal(0f, pic.Share(onGlass.RectTransform.ScreenRect, c => c.r < 60 && c.g < 60 && c.b < 60));
    }
}
