using System.Numerics;
using Kerbside.Engine.Rendering;

namespace Kerbside.Engine.UI;

public enum SpriteShape { Rectangle, RoundedRectangle, RoundedOutline, Circle, Ring, Arrow, Icon, Texture }

/// <summary>
/// A picture for an <see cref="Image"/>, described rather than loaded: a rounded rectangle, a circle,
/// a ring, an arrow or one of the <see cref="SpriteIcon"/>s, or a part of a <see cref="Rendering.Texture"/>.
/// Shapes are white with anti-aliased edges (the image's colour tints them) and rasterize at
/// whatever size they are drawn, so a button keeps crisp corners at any resolution.
/// </summary>
public sealed class Sprite
{
    private readonly List<(int w, int h, Texture tex)> _cache = new();
    // One shape is often shared by widgets of many sizes (every pill-shaped bar): keep enough
    // sizes that a frame never rasterizes and uploads the same shape again.
    private const int CacheSize = 32;

    private Sprite(string name, SpriteShape shape) { Name = name; Shape = shape; }

    public string Name { get; }
    public SpriteShape Shape { get; }
    public SpriteIcon Icon { get; private init; }
    /// <summary>Corner radius as a fraction of the shorter side (0.5 makes a pill).</summary>
    public float CornerRadius { get; private init; }
    /// <summary>Ring and outline thickness as a fraction of the shorter side.</summary>
    public float Thickness { get; private init; }
    /// <summary>Arrow direction in degrees, 0 pointing right, growing clockwise on screen.</summary>
    public float Direction { get; private init; }
    /// <summary>Natural size in pixels; gives the aspect kept by <see cref="Image.PreserveAspect"/>.</summary>
    public Vector2 Size { get; private init; } = new(64, 64);
    public float Aspect => Size.Y <= 0 ? 1 : Size.X / Size.Y;
    /// <summary>For a texture sprite: the texture and the part of it shown (0,0 top-left).</summary>
    public Texture? SourceTexture { get; private init; }
    public Rect UvRect { get; private init; } = new(0, 0, 1, 1);

    public static Sprite Rectangle(string name = "Rectangle") => new(name, SpriteShape.Rectangle);

    public static Sprite RoundedRect(float cornerRadius = 0.2f, string name = "RoundedRect", Vector2? size = null) =>
        new(name, SpriteShape.RoundedRectangle) { CornerRadius = Math.Clamp(cornerRadius, 0, 0.5f), Size = size ?? new Vector2(64, 64) };

    public static Sprite RoundedOutline(float cornerRadius = 0.2f, float thickness = 0.06f, string name = "RoundedOutline") =>
        new(name, SpriteShape.RoundedOutline) { CornerRadius = Math.Clamp(cornerRadius, 0, 0.5f), Thickness = Math.Clamp(thickness, 0.001f, 0.5f) };

    public static Sprite Circle(string name = "Circle") => new(name, SpriteShape.Circle);

    public static Sprite Ring(float thickness = 0.12f, string name = "Ring") =>
        new(name, SpriteShape.Ring) { Thickness = Math.Clamp(thickness, 0.001f, 0.5f) };

    public static Sprite Arrow(float directionDegrees = 0, string name = "Arrow") =>
        new(name, SpriteShape.Arrow) { Direction = directionDegrees };

    public static Sprite FromIcon(SpriteIcon icon) => new(icon.ToString(), SpriteShape.Icon) { Icon = icon };

    /// <summary>A sprite showing part of a texture (the whole of it by default).</summary>
    public static Sprite FromTexture(Texture texture, Rect? uv = null, string? name = null)
    {
        var r = uv ?? new Rect(0, 0, 1, 1);
        return new Sprite(name ?? texture.Name, SpriteShape.Texture)
        {
            SourceTexture = texture,
            UvRect = r,
            Size = new Vector2(texture.Width * r.Width, texture.Height * r.Height),
        };
    }

    /// <summary>
    /// The sprite rasterized for a target size in pixels (cached; a texture sprite gives its texture).
    /// Sizes above 16 pixels are rounded up to a multiple of 8 so that small animations reuse a picture.
    /// </summary>
    public Texture GetTexture(int width, int height)
    {
        if (SourceTexture != null) return SourceTexture;
        width = Quantize(width); height = Quantize(height);
        for (int i = 0; i < _cache.Count; i++)
        {
            if (_cache[i].w != width || _cache[i].h != height) continue;
            var hit = _cache[i];
            _cache.RemoveAt(i); _cache.Insert(0, hit);
            return hit.tex;
        }
        var tex = new Texture(width, height, Rasterize(width, height), $"{Name} {width}x{height}");
        _cache.Insert(0, (width, height, tex));
        if (_cache.Count > CacheSize) _cache.RemoveAt(_cache.Count - 1);
        return tex;
    }

    private static int Quantize(int n)
    {
        n = Math.Clamp(n, 1, 4096);
        return n <= 16 ? n : (n + 7) / 8 * 8;
    }

    /// <summary>RGBA8 pixels (top row first) of the shape at that size: white, alpha = coverage.</summary>
    public byte[] Rasterize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"sprite '{Name}' cannot be rasterized at {width}×{height}");
        var px = new byte[width * height * 4];
        RasterizeInto(px, width, height);
        return px;
    }

    public void RasterizeInto(byte[] rgba, int width, int height)
    {
        if (rgba.Length < width * height * 4) throw new ArgumentException($"buffer too small for {width}×{height}", nameof(rgba));
        if (SourceTexture != null)
        {
            var src = SourceTexture.Pixels
                ?? throw new InvalidOperationException($"sprite '{Name}' shows texture '{SourceTexture.Name}', which keeps no pixels on the CPU (a render target); draw it instead of rasterizing it");
            SampleTexture(src, SourceTexture.Width, SourceTexture.Height, rgba, width, height);
            return;
        }
        var size = new Vector2(width, height);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                float d = DistancePixels(new Vector2(x + 0.5f, y + 0.5f), size);
                float cover = Math.Clamp(0.5f - d, 0f, 1f);
                int i = (y * width + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
                rgba[i + 3] = (byte)MathF.Round(cover * 255f);
            }
        }
    }

    /// <summary>Coverage 0..1 at a pixel centre of a picture of that size (for tests and hit shapes).</summary>
    public float CoverageAt(Vector2 pixel, Vector2 size) => Math.Clamp(0.5f - DistancePixels(pixel, size), 0f, 1f);

    private float DistancePixels(Vector2 p, Vector2 size)
    {
        float s = MathF.Min(size.X, size.Y);
        var half = size / 2;
        switch (Shape)
        {
            case SpriteShape.Rectangle:
                return Sdf.Box(p, half, half);
            case SpriteShape.RoundedRectangle:
                return Sdf.Box(p, half, half, CornerRadius * s);
            case SpriteShape.RoundedOutline:
            {
                float t = Thickness * s;
                return Sdf.Outline(Sdf.Box(p, half, half - new Vector2(t / 2), MathF.Max(0, CornerRadius * s - t / 2)), t / 2);
            }
            case SpriteShape.Circle:
                return Sdf.Circle(p, half, s / 2);
            case SpriteShape.Ring:
            {
                float t = Thickness * s;
                return Sdf.Outline(Sdf.Circle(p, half, s / 2 - t / 2), t / 2);
            }
            default:
            {
                // Icons and arrows live in a unit square [-1, 1]² (y down) fitted into the centre.
                float k = s / 2;
                var u = (p - half) / k;
                float d = Shape == SpriteShape.Arrow
                    ? ArrowShape(Sdf.Rotate(u, -Direction * MathF.PI / 180f))
                    : SpriteIcons.Distance(Icon, u);
                return d * k;
            }
        }
    }

    internal static float ArrowShape(Vector2 u)
    {
        ReadOnlySpan<Vector2> pts =
        [
            new(-0.85f, -0.22f), new(0.15f, -0.22f), new(0.15f, -0.6f), new(0.9f, 0f),
            new(0.15f, 0.6f), new(0.15f, 0.22f), new(-0.85f, 0.22f),
        ];
        return Sdf.Polygon(u, pts);
    }

    // Nearest-pixel copy of the shown part of the texture.
    private void SampleTexture(byte[] src, int sw, int sh, byte[] dst, int dw, int dh)
    {
        var uv = UvRect;
        for (int y = 0; y < dh; y++)
        {
            int sy = Math.Clamp((int)MathF.Floor((uv.Y + (y + 0.5f) / dh * uv.Height) * sh), 0, sh - 1);
            for (int x = 0; x < dw; x++)
            {
                int sx = Math.Clamp((int)MathF.Floor((uv.X + (x + 0.5f) / dw * uv.Width) * sw), 0, sw - 1);
                Array.Copy(src, (sy * sw + sx) * 4, dst, (y * dw + x) * 4, 4);
            }
        }
    }

    public override string ToString() => $"Sprite({Name})";
}
