using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Ads;

/// <summary>
/// Keeps a banner where it covers no control: every few frames, and whenever the window changes
/// size, it looks for a free spot near its edge; with none free it stays hidden.
/// </summary>
public sealed class BannerStrip : Behaviour
{
    public AdPosition position = AdPosition.Top;
    /// <summary>The strip's own rectangle (a child of this node's canvas).</summary>
    public RectTransform? strip;
    public int everyFrames = 15;

    private Vector2 lastScreen;
    private long nextCheck;
    private readonly List<Rect> controls = new();

    /// <summary>The strip's tint while a window is open over the screen: dimmed like everything else under it.</summary>
    public static readonly Color DimmedTint = new(0.35f, 0.35f, 0.35f, 1f);

    private bool dimmed;
    private readonly List<Graphic> graphics = new();

    protected override void LateUpdate()
    {
        if (strip == null) return;
        var canvas = strip.Canvas;
        if (canvas == null) return;
        dim(Menus.MenuNavigator.TopWindow(Scene) != null);
        var screen = canvas.ScreenSize;
        if (screen == lastScreen && Time.FrameCount < nextCheck) return;
        lastScreen = screen;
        nextCheck = Time.FrameCount + everyFrames;
        place(canvas, screen);
    }

    /// <summary>A window's veil dims the screen under it; the banner draws over the screen's canvas, so it dims itself.</summary>
    private void dim(bool covered)
    {
        if (covered == dimmed) return;
        dimmed = covered;
        graphics.Clear();
        strip!.Node.CollectInChildren(graphics, includeInactive: true);
        foreach (var g in graphics) g.Tint = covered ? DimmedTint : Color.White;
    }

    /// <summary>Places the strip now; true when it found a free spot.</summary>
    public bool place() => strip?.Canvas is { } c && place(c, c.ScreenSize);

    private bool place(Canvas canvas, Vector2 screen)
    {
        controls.Clear();
        foreach (var s in Scene.FindObjectsOfType<Selectable>())
        {
            if (!s.IsInteractive || s.Node.GetBehaviourInParent<BannerStrip>() != null) continue;
            var r = s.Node.GetBehaviour<RectTransform>();
            if (r != null) controls.Add(r.ScreenRect);
        }
        float scale = canvas.ScaleFactor;
        var sizePx = strip!.SizeDelta * scale;
        var spot = BannerPlacement.Find(screen, sizePx, position, controls);
        strip.Node.SetActive(spot != null);
        if (spot is not { } p) return false;
        strip.AnchorMin = Vector2.Zero;
        strip.AnchorMax = Vector2.Zero;
        strip.Pivot = Vector2.Zero;
        strip.AnchoredPosition = p / scale;
        return true;
    }
}
