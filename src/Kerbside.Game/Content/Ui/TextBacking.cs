using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Content.Ui;

/// <summary>
/// A panel drawn behind a free-standing text (a sibling placed just before it), shown only while the
/// text is shown and has something to say, and sized to the text, so a read-out stays legible over
/// the sky and the street.
/// </summary>
public sealed class TextBacking : Behaviour
{
    public Text? label;
    /// <summary>Room around the text, reference units (the height is the text box's).</summary>
    public Vector2 padding = new(28, 10);

    private Image? _image;
    private RectTransform? _rect;

    protected override void Awake()
    {
        _image = GetBehaviour<Image>();
        _rect = GetBehaviour<RectTransform>();
    }

    protected override void LateUpdate()
    {
        if (_image == null || _rect == null) return;
        bool show = label != null && label.Node.ActiveInHierarchy && label.Content.Length > 0;
        _image.Enabled = show;
        if (!show) return;
        float width = MathF.Min(label!.PreferredWidth, label.RectTransform.Size.X) + 2 * padding.X;
        var size = new Vector2(width, label.RectTransform.Size.Y + 2 * padding.Y);
        if (_rect.SizeDelta != size) _rect.SizeDelta = size;
    }
}
