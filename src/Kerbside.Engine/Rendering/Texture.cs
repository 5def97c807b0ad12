namespace Kerbside.Engine.Rendering;

/// <summary>
/// A picture the renderer can upload: its size and, when the pixels live on the CPU, RGBA8 bytes
/// (row by row from the top, 4 bytes a pixel). Whoever changes the pixels calls <see cref="MarkChanged"/>,
/// so a host that caches the upload knows to send it again.
/// </summary>
public class Texture
{
    public Texture(int width, int height, byte[]? pixels = null, string name = "Texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"texture '{name}' must be at least 1×1, not {width}×{height}");
        if (pixels != null && pixels.Length != width * height * 4)
            throw new ArgumentException($"texture '{name}' of {width}×{height} needs {width * height * 4} bytes, got {pixels.Length}", nameof(pixels));
        Width = width;
        Height = height;
        Pixels = pixels;
        Name = name;
    }

    public string Name { get; set; }
    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>RGBA8 pixels, top row first; null for a texture that exists only on the GPU (a render target).</summary>
    public byte[]? Pixels { get; private set; }

    /// <summary>Bumped on every change of size or pixels.</summary>
    public int Version { get; private set; }

    /// <summary>Tells the host the pixels changed.</summary>
    public void MarkChanged() => Version++;

    /// <summary>Replaces the pixels (and the size).</summary>
    public void SetPixels(int width, int height, byte[]? pixels)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"texture '{Name}' must be at least 1×1, not {width}×{height}");
        if (pixels != null && pixels.Length != width * height * 4)
            throw new ArgumentException($"texture '{Name}' of {width}×{height} needs {width * height * 4} bytes, got {pixels.Length}", nameof(pixels));
        Width = width;
        Height = height;
        Pixels = pixels;
        Version++;
    }

    /// <summary>Changes the size of a texture that keeps no CPU pixels (render targets); pixels are dropped.</summary>
    protected void Resize(int width, int height) => SetPixels(width, height, null);

    /// <summary>A texture of one colour (bytes 0–255).</summary>
    public static Texture Solid(int width, int height, byte r, byte g, byte b, byte a = 255, string name = "Solid")
    {
        var px = new byte[width * height * 4];
        for (int i = 0; i < px.Length; i += 4) { px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = a; }
        return new Texture(width, height, px, name);
    }

    public override string ToString() => $"{Name} {Width}×{Height}";
}
