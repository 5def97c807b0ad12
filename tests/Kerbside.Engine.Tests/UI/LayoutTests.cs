/*
 * Checks how the canvas scales its 1920 by 1080 reference to a screen and where RectTransforms end
 * up in screen pixels. Each test builds a UiWorld of a given size and compares scale factors,
 * rectangles or corners with values worked out by hand. Layout units times the scale factor give
 * pixels, with y pointing down. VectorComparer absorbs rounding and is used by the corner checks.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// The smaller of the two ratios to the reference wins, so the whole layout fits. At 1024×768
    /// they are 0.533 and 0.711; 0.533 is taken, and 768 / 0.533 gives a layout 1440 high.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1f, 1920f, 1080f)]
    [InlineData(1280, 720, 2f / 3f, 1920f, 1080f)]
    [InlineData(2560, 1080, 1f, 2560f, 1080f)]   // wider than the reference: extra width, same height
    [InlineData(1024, 768, 1024f / 1920f, 1920f, 1440f)]
    public void CanvasScalesTheReferenceLayoutKeepingItsAspect(int w, int h, float scale, float layoutW, float layoutH)
    {
        var ui = new UiWorld(width: w, height: h);
        Assert.Equal(scale, ui.Canvas.ScaleFactor, 4);
        Assert.Equal(layoutW, ui.Canvas.LayoutSize.X, 1);
        Assert.Equal(layoutH, ui.Canvas.LayoutSize.Y, 1);
    }

    [Fact]
    public void MatchWidthOrHeightBlendsTheTwoScales()
    {
        var ui = new UiWorld(width: 2560, height: 1080);
        ui.Canvas.ScreenMatch = ScreenMatchMode.MatchWidthOrHeight;
        ui.Canvas.MatchWidthOrHeight = 0;
        // 0 follows the width alone and 1 the height alone, here 2560 / 1920 and 1080 / 1080.
        Assert.Equal(2560f / 1920f, ui.Canvas.ScaleFactor, 4);
        ui.Canvas.MatchWidthOrHeight = 1;
        Assert.Equal(1f, ui.Canvas.ScaleFactor, 4);
    }

    [Fact]
    public void AnchoredButtonLandsInTheSamePlaceOfAScaledScreen()
    {
        // A 200×100 button 40 units in from the bottom-right corner, at 1280×720.
        SceneNode button = null!;
        var ui = new UiWorld(u =>
        {
            button = new SceneNode("Button", u.Root);
            var rt = button.AddBehaviour<RectTransform>();
            rt.Place(new Vector2(1, 1), new Vector2(200, 100), new Vector2(-40, -40));
        }, 1280, 720);
        var c = button.GetBehaviour<RectTransform>()!.GetWorldCorners();
        // The left edge lies 40 + 200 = 240 units from the right of the screen and the top edge 40
        // + 100 = 140 from the bottom. Scaled by 2/3, the bottom-left corner is at about (1120,
        // 693.3).
        float s = 2f / 3f;
        // bottom-left, top-left, top-right, bottom-right; screen y down
        Assert.Equal(new Vector2(1280 - 240 * s, 720 - 40 * s), c[0], new VectorComparer());
        Assert.Equal(new Vector2(1280 - 240 * s, 720 - 140 * s), c[1], new VectorComparer());
        Assert.Equal(new Vector2(1280 - 40 * s, 720 - 140 * s), c[2], new VectorComparer());
        Assert.Equal(new Vector2(1280 - 40 * s, 720 - 40 * s), c[3], new VectorComparer());
    }

    [Fact]
    public void StretchedChildFollowsItsParentAndRotationTurnsAboutThePivot()
    {
        SceneNode panel = null!, inner = null!;
        var ui = new UiWorld(u =>
        {
            panel = UiWorld.Box(u.Root, "Panel", 100, 100, 400, 200);
            inner = new SceneNode("Inner", panel);
            inner.AddBehaviour<RectTransform>().Stretch(10);
        });
        var rt = inner.GetBehaviour<RectTransform>()!;
        // A margin of 10 on each side takes 20 from both sizes, 400 by 200.
        Assert.Equal(new Rect(110, 110, 380, 180), rt.ScreenRect);
        // Turning the node a quarter turn clockwise on screen (the game writes -angle about Z).
        inner.LocalEulerAngles = new Vector3(0, 0, -90);
        Assert.Equal(-90f, rt.Rotation, 3);
        var r = rt.ScreenRect;
        Assert.Equal(new Vector2(300, 200), r.Center, new VectorComparer());
        Assert.Equal(180f, r.Width, 2);
        Assert.Equal(380f, r.Height, 2);
        // The top-left corner went to the top-right after a clockwise quarter turn.
        var c = rt.GetWorldCorners();
        // From the centre (300, 200) this corner was 190 left and 90 up; the turn makes that 90
        // right and 190 up.
        Assert.Equal(new Vector2(390, 10), c[1], new VectorComparer());
    }
}

internal sealed class VectorComparer(float tolerance = 0.01f) : IEqualityComparer<Vector2>
{
    public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors that are merely close count as equal and so must share a hash; a constant is the
    /// simple way to keep that rule.
    /// </summary>
    public int GetHashCode(Vector2 v) => 0;
}
