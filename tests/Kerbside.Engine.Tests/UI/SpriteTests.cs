using System.Numerics;
using Kerbside.Engine.UI;

namespace Kerbside.Engine.Tests.UI;

public class SpriteTests
{
    private static byte Alpha(byte[] px, int w, int x, int y) => px[(y * w + x) * 4 + 3];

    [Fact]
    public void CircleIsOpaqueInsideClearOutsideAndSoftAtItsEdge()
    {
        var px = Sprite.Circle().Rasterize(64, 64);
        Assert.Equal(255, Alpha(px, 64, 32, 32));
        Assert.Equal(0, Alpha(px, 64, 0, 0));
        // Pixels straddling the rim are partly covered (anti-aliased).
        int partial = 0;
        for (int x = 0; x < 64; x++) { var a = Alpha(px, 64, x, 32); if (a > 0 && a < 255) partial++; }
        Assert.InRange(partial, 1, 4);
        Assert.All(Enumerable.Range(0, 64 * 64), i => Assert.Equal(255, px[i * 4]));   // white, tinted by the image
    }

    [Theory]
    [InlineData(0.5f, 0, 0)]      // a pill: clear corners, and clear well inside them
    [InlineData(0.1f, 0, 255)]    // a 4-pixel radius: only the corner pixel is cut
    [InlineData(0f, 255, 255)]    // a plain rectangle fills its corners
    public void RoundedRectCornersFollowTheRadius(float radius, byte cornerAlpha, byte nearCornerAlpha)
    {
        var px = Sprite.RoundedRect(radius).Rasterize(120, 40);
        Assert.Equal(cornerAlpha, Alpha(px, 120, 0, 0));
        Assert.Equal(nearCornerAlpha, Alpha(px, 120, 6, 2));
        Assert.Equal(255, Alpha(px, 120, 60, 20));
        Assert.Equal(255, Alpha(px, 120, 60, 0));     // the middle of the top edge is always in
    }

    [Fact]
    public void RingIsHollow()
    {
        var px = Sprite.Ring(0.1f).Rasterize(100, 100);
        Assert.Equal(0, Alpha(px, 100, 50, 50));
        Assert.Equal(255, Alpha(px, 100, 50, 2));
    }

    public static TheoryData<SpriteIcon> Icons => new(Enum.GetValues<SpriteIcon>());

    [Theory]
    [MemberData(nameof(Icons))]
    public void EveryIconDrawsSomethingInsideItsSquare(SpriteIcon icon)
    {
        const int N = 48;
        var px = Sprite.FromIcon(icon).Rasterize(N, N);
        int covered = 0, border = 0;
        for (int y = 0; y < N; y++)
            for (int x = 0; x < N; x++)
            {
                byte a = Alpha(px, N, x, y);
                if (a > 127) covered++;
                if ((x == 0 || y == 0 || x == N - 1 || y == N - 1) && a > 0) border++;
            }
        Assert.InRange(covered, N * N / 20, N * N * 3 / 4);   // a shape, neither empty nor a filled square
        Assert.Equal(0, border);                               // with a margin all round
    }

    [Fact]
    public void ArrowPointsWhereItIsTurned()
    {
        var right = Sprite.Arrow(0).Rasterize(64, 64);
        var down = Sprite.Arrow(90).Rasterize(64, 64);
        // The tip reaches the right edge region for 0° and the bottom region for 90° (clockwise on screen).
        Assert.True(Alpha(right, 64, 58, 32) > 200);
        Assert.True(Alpha(down, 64, 32, 58) > 200);
        Assert.True(Alpha(down, 64, 58, 32) < 50);
    }

    [Fact]
    public void TexturesAreCachedPerSizeAndSizesAreRounded()
    {
        var s = Sprite.RoundedRect(0.3f, "Button");
        var a = s.GetTexture(197, 61);
        Assert.Equal((200, 64), (a.Width, a.Height));
        Assert.Same(a, s.GetTexture(199, 64));
        Assert.NotSame(a, s.GetTexture(300, 64));
        Assert.Equal(4, a.Pixels!.Length / (a.Width * a.Height));
    }

    [Fact]
    public void TextureSpriteShowsOnlyItsPart()
    {
        // A 2×4 texture: left column red, right column blue; the sprite shows the right half.
        var px = new byte[2 * 4 * 4];
        for (int y = 0; y < 4; y++)
        {
            px[(y * 2) * 4] = 255; px[(y * 2) * 4 + 3] = 255;
            px[(y * 2 + 1) * 4 + 2] = 255; px[(y * 2 + 1) * 4 + 3] = 255;
        }
        var tex = new Kerbside.Engine.Rendering.Texture(2, 4, px, "halves");
        var s = Sprite.FromTexture(tex, new Rect(0.5f, 0, 0.5f, 1));
        Assert.Same(tex, s.GetTexture(10, 10));
        var out_ = s.Rasterize(3, 3);
        Assert.All(Enumerable.Range(0, 9), i => Assert.Equal((0, 255), (out_[i * 4], out_[i * 4 + 2])));
        Assert.Equal(new Vector2(1, 4), s.Size);
        var gpuOnly = Sprite.FromTexture(new Kerbside.Engine.Rendering.Texture(8, 8));
        Assert.Throws<InvalidOperationException>(() => gpuOnly.Rasterize(4, 4));
    }

    [Fact]
    public void ImageAsksForItsSpriteAtItsScreenSize()
    {
        Image img = null!;
        _ = new UiWorld(u =>
        {
            img = UiWorld.Box(u.Root, "Icon", 0, 0, 96, 96).AddBehaviour<Image>();
            img.Sprite = Sprite.FromIcon(SpriteIcon.Gear);
        }, 1280, 720);
        var tex = img.MainTexture!;
        Assert.Equal(64, tex.Width);                           // 96 layout units at 2/3 scale
        Assert.Equal(new Vector2(1, 1), new Vector2(img.Sprite!.Aspect));
    }
}
