using Kerbside.Engine.Rendering;

namespace Kerbside.Engine.UI;

/// <summary>
/// A texture drawn in its rectangle through <see cref="UvRect"/>: the part of the texture shown, in
/// texture units with (0, 0) at the texture's top-left and y down. Moving the rectangle scrolls
/// the picture (a rolling digit, a compass strip, a map); with the host's repeat wrapping, values
/// outside 0..1 tile.
/// </summary>
public sealed class RawImage : Graphic
{
    public Texture? Texture { get; set; }
    public Rect UvRect { get; set; } = new(0, 0, 1, 1);

    public override Texture? MainTexture => Texture;

    public override void PopulateMesh(UIMesh mesh)
    {
        mesh.Clear();
        AddRectQuad(mesh, RectTransform.Rect, UvRect);
    }
}
