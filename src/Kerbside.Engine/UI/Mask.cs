using Kerbside.Engine.Core;

namespace Kerbside.Engine.UI;

/// <summary>
/// Clips everything below its node to its rectangle, for drawing and for the pointer: a press
/// outside the mask never reaches a child that pokes out of it. Its own graphic, if any, is drawn
/// only with <see cref="ShowMaskGraphic"/>.
/// </summary>
public sealed class Mask : Behaviour
{
    public bool ShowMaskGraphic { get; set; } = true;

    public RectTransform RectTransform => Node.GetBehaviour<RectTransform>() ?? (RectTransform)Node.AddBehaviour(new RectTransform());

    protected internal override void Awake()
    {
        if (Node.GetBehaviour<RectTransform>() == null) Node.AddBehaviour(new RectTransform());
    }
}
