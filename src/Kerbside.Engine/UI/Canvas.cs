using System.Numerics;
using Kerbside.Engine.Core;

namespace Kerbside.Engine.UI;

public enum CanvasScaleMode
{
    /// <summary>One layout unit is one screen pixel times <see cref="Canvas.ScaleFactor"/> as set.</summary>
    ConstantPixelSize,
    /// <summary>The reference layout is scaled to the screen.</summary>
    ScaleWithScreenSize,
}

public enum ScreenMatchMode
{
    /// <summary>The whole reference layout stays visible: scale = min(w / refW, h / refH).</summary>
    Expand,
    /// <summary>The reference layout covers the screen: scale = max(w / refW, h / refH).</summary>
    Shrink,
    /// <summary>Blends between matching the width (0) and the height (1), see <see cref="Canvas.MatchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight,
}

/// <summary>
/// The root of a user-interface tree. It lays out a reference-sized layout (1920×1080 by default)
/// over the whole screen, scaled to keep its aspect, and registers itself with the scene's
/// <see cref="EventSystem"/> so its widgets hear the pointer. Canvases with a higher
/// <see cref="SortOrder"/> draw on top and are hit first. A canvas below another canvas is just a panel.
/// </summary>
public sealed class Canvas : Behaviour
{
    public static readonly Vector2 DefaultReference = new(1920, 1080);
    private float _constantScale = 1f;

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;
    public ScreenMatchMode ScreenMatch { get; set; } = ScreenMatchMode.Expand;
    public Vector2 ReferenceResolution { get; set; } = DefaultReference;
    /// <summary>0 matches the width, 1 the height, in between blends (logarithmically).</summary>
    public float MatchWidthOrHeight { get; set; }
    public int SortOrder { get; set; }

    public bool IsRootCanvas => Node.Parent?.GetBehaviourInParent<Canvas>() == null;

    public RectTransform RectTransform => Node.GetBehaviour<RectTransform>() ?? (RectTransform)Node.AddBehaviour(new RectTransform());

    /// <summary>Screen size in pixels this canvas lays out on.</summary>
    public Vector2 ScreenSize
    {
        get
        {
            var s = Node.Scene?.Loop.Screen ?? GameLoop.Current?.Screen;
            return s == null ? ReferenceResolution : new Vector2(MathF.Max(1, s.Width), MathF.Max(1, s.Height));
        }
    }

    /// <summary>Screen pixels per layout unit.</summary>
    public float ScaleFactor
    {
        get
        {
            if (ScaleMode == CanvasScaleMode.ConstantPixelSize) return _constantScale;
            var screen = ScreenSize;
            var refRes = new Vector2(MathF.Max(1, ReferenceResolution.X), MathF.Max(1, ReferenceResolution.Y));
            float sw = screen.X / refRes.X, sh = screen.Y / refRes.Y;
            float fit = ScreenMatch switch
            {
                ScreenMatchMode.Shrink => MathF.Max(sw, sh),
                ScreenMatchMode.MatchWidthOrHeight => MathF.Pow(2, float.Lerp(MathF.Log2(sw), MathF.Log2(sh), Math.Clamp(MatchWidthOrHeight, 0, 1))),
                _ => MathF.Min(sw, sh),
            };
            return fit * EffectiveUiScale;
        }
        set
        {
            if (value <= 0 || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), "scale factor must be positive");
            _constantScale = value;
        }
    }

    /// <summary>
    /// The player's UI scale as far as the layout allows: below 1 everything shrinks; above 1 it
    /// would shrink the layout below the reference every screen is laid out to fill, so it stays at 1.
    /// </summary>
    public float EffectiveUiScale
    {
        get
        {
            float asked = (Node.Scene?.Loop.Screen ?? GameLoop.Current?.Screen)?.UiScale ?? 1f;
            return float.IsNaN(asked) || asked <= 0 ? 1f : MathF.Min(asked, 1f);
        }
    }

    /// <summary>The screen in layout units: the canvas's own rectangle.</summary>
    public Vector2 LayoutSize => ScreenSize / ScaleFactor;

    /// <summary>Converts screen pixels to layout units of this canvas.</summary>
    public Vector2 ScreenToLayout(Vector2 screen) => screen / ScaleFactor;

    protected internal override void Awake()
    {
        if (Node.GetBehaviour<RectTransform>() == null) Node.AddBehaviour(new RectTransform());
    }

    protected internal override void OnEnable() => EventSystem.For(Scene).Register(this);
    protected internal override void OnDisable() => Node.Scene?.TryGetService<EventSystem>()?.Unregister(this);
}
