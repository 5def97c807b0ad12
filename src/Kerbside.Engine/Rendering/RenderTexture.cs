namespace Kerbside.Engine.Rendering;

/// <summary>
/// A picture a camera draws into (a mini map, a mirror), shown in the UI through a raw image. Its
/// pixels live on the GPU only; the window host makes and fills the target.
/// </summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height, string name = "RenderTexture") : base(width, height, null, name) { }

    /// <summary>Changes the size; the host remakes the target before the next draw.</summary>
    public void SetSize(int width, int height)
    {
        if (width == Width && height == Height) return;
        Resize(width, height);
    }
}
