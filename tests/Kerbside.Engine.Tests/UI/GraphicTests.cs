/*
 * Checks what UI graphics produce for drawing: fill shapes, colours, texture coordinates, draw
 * order and text lines. A test sets up its widgets in the callback of a UiWorld, lets the graphic
 * fill an empty UIMesh and then measures that mesh. Area and Covers read the indices in threes as
 * triangles, so the tests depend on the shape covered and not on how it is cut up.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;

namespace Kerbside.Engine.Tests.UI;

public class GraphicTests
{
    /// <summary>
    /// Sums the absolute areas, so the winding of a triangle does not matter, but overlapping
    /// triangles count twice. The corners (0, 0), (200, 0) and (0, 200) give 200 * 200 / 2 = 20000.
    /// </summary>
    private static float Area(UIMesh m)
    {
        float a = 0;
        for (int i = 0; i < m.Indices.Count; i += 3)
        {
            var p0 = m.Vertices[m.Indices[i]].Position; var p1 = m.Vertices[m.Indices[i + 1]].Position; var p2 = m.Vertices[m.Indices[i + 2]].Position;
            a += MathF.Abs((p1.X - p0.X) * (p2.Y - p0.Y) - (p2.X - p0.X) * (p1.Y - p0.Y)) / 2;
        }
        return a;
    }

    /// <summary>
    /// Makes a 200 by 200 gauge reaching from 100 to 300 on both axes, with its centre at (200,
    /// 200). The callback runs inside the UiWorld constructor, so the image is set by the time it
    /// is returned.
    /// </summary>
    private static Image FilledImage(FillMethod method, int origin, float amount, bool clockwise = true)
    {
        Image img = null!;
        _ = new UiWorld(u =>
        {
            img = UiWorld.Box(u.Root, "Gauge", 100, 100, 200, 200).AddBehaviour<Image>();
            img.Type = ImageType.Filled;
            img.FillMethod = method;
            img.FillOrigin = origin;
            img.FillAmount = amount;
            img.FillClockwise = clockwise;
        });
        return img;
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.3f)]
    [InlineData(FillMethod.Vertical, 1, 0.7f)]
    [InlineData(FillMethod.Radial360, 0, 0.25f)]
    [InlineData(FillMethod.Radial360, 2, 0.625f)]
    [InlineData(FillMethod.Radial180, 0, 0.5f)]
    [InlineData(FillMethod.Radial90, 3, 0.5f)]
    [InlineData(FillMethod.Radial360, 1, 0f)]
    [InlineData(FillMethod.Radial360, 1, 1f)]
    public void FilledImageCoversItsFillAmountOfTheRectangle(FillMethod method, int origin, float amount)
    {
        var mesh = new UIMesh();
        FilledImage(method, origin, amount).PopulateMesh(mesh);
        // Compares to the nearest whole unit: an amount of 0.625 must cover 25000 of the 40000.
        // The amounts 0 and 1 test the ends, no area and the full square.
        Assert.Equal(amount * 200 * 200, Area(mesh), 0);
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, true, 110, 200)]     // from the left edge
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, true, 290, 200)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, true, 200, 290)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, true, 200, 110)]
    [InlineData(FillMethod.Radial360, FillOrigin.Radial360Top, true, 260, 120)]   // clockwise from the top goes right
    [InlineData(FillMethod.Radial360, FillOrigin.Radial360Top, false, 140, 120)]  // anticlockwise goes left
    [InlineData(FillMethod.Radial360, FillOrigin.Radial360Bottom, true, 140, 280)] // clockwise from the bottom goes left
    public void FillGrowsFromItsOrigin(FillMethod method, int origin, bool clockwise, float x, float y)
    {
        // A small fill must cover a point next to its origin.
        var mesh = new UIMesh();
        // A bar filled to 0.2 is 40 units deep, and the points lie 10 units in from its edge. A
        // full-circle fill of 0.2 sweeps 72 degrees, and the points lie about 37 degrees from the
        // origin: (260, 120) is 60 right of and 80 above the centre.
        FilledImage(method, origin, 0.2f, clockwise).PopulateMesh(mesh);
        Assert.True(Covers(mesh, new Vector2(x, y)), $"({x}, {y}) not covered");
    }

    /// <summary>
    /// A point is inside a triangle when it lies on the same side of all three edges, so only a mix
    /// of signs rules it out. This works for either winding, and a point on an edge, where the
    /// product is 0, counts as covered.
    /// </summary>
    private static bool Covers(UIMesh m, Vector2 p)
    {
        for (int i = 0; i < m.Indices.Count; i += 3)
        {
            var a = m.Vertices[m.Indices[i]].Position; var b = m.Vertices[m.Indices[i + 1]].Position; var c = m.Vertices[m.Indices[i + 2]].Position;
            float d1 = Cross(p, a, b), d2 = Cross(p, b, c), d3 = Cross(p, c, a);
            bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
            if (!(neg && pos)) return true;
        }
        return false;
        // Twice the signed area of the triangle p, a, b; the sign tells on which side of the line
        // from a to b the point p lies.
        static float Cross(Vector2 p, Vector2 a, Vector2 b) => (a.X - p.X) * (b.Y - p.Y) - (b.X - p.X) * (a.Y - p.Y);
    }

    [Fact]
    public void FillAmountIsClampedAndMeshCarriesTheColour()
    {
        var img = FilledImage(FillMethod.Horizontal, 0, 2f);
        Assert.Equal(1f, img.FillAmount);
        img.FillAmount = -1;
        Assert.Equal(0f, img.FillAmount);
        img.FillAmount = 0.5f;
        img.Color = new Color(0, 1, 0, 0.25f);
        var mesh = new UIMesh();
        img.PopulateMesh(mesh);
        Assert.All(mesh.Vertices, v => Assert.Equal(new Color(0, 1, 0, 0.25f), v.Color));
        Assert.Equal(0.5f, mesh.Vertices.Max(v => v.Uv.X), 3);   // the bar shows the left half of the sprite
    }

    [Fact]
    public void PreserveAspectLetterboxesTheSprite()
    {
        Image img = null!;
        _ = new UiWorld(u =>
        {
            var n = UiWorld.Box(u.Root, "Logo", 0, 0, 400, 100);
            n.GetBehaviour<RectTransform>()!.Pivot = new Vector2(0.5f, 0.5f);
            img = n.AddBehaviour<Image>();
            img.Sprite = Sprite.RoundedRect(0.2f, "Wide", new Vector2(200, 100));
            img.PreserveAspect = true;
        });
        // The 2:1 sprite is limited by the height of 100 and so becomes 200 wide in a box of 400.
        // The rectangle is measured from the pivot, and with the pivot in the middle it starts at
        // -100, -50.
        Assert.Equal(new Rect(-100, -50, 200, 100), img.DrawRect);
    }

    [Fact]
    public void RawImageDrawsItsUvRectangle()
    {
        RawImage raw = null!;
        _ = new UiWorld(u =>
        {
            raw = UiWorld.Box(u.Root, "MiniMap", 0, 0, 256, 256).AddBehaviour<RawImage>();
            raw.Texture = Texture.Solid(4, 4, 10, 20, 30);
            raw.UvRect = new Rect(0.4f, 0, 1, 1);
        });
        var mesh = new UIMesh();
        raw.PopulateMesh(mesh);
        Assert.Equal(0.4f, mesh.Vertices.Min(v => v.Uv.X), 4);
        // The rectangle starts at 0.4 and is 1 wide, so it ends at 1.4: coordinates beyond 1 are
        // neither clamped nor wrapped in the mesh.
        Assert.Equal(1.4f, mesh.Vertices.Max(v => v.Uv.X), 4);
        Assert.Same(raw.Texture, raw.MainTexture);
    }

    [Fact]
    public void DrawListIsInDrawOrderAndSkipsHiddenNodes()
    {
        var ui = new UiWorld(u =>
        {
            var a = UiWorld.Box(u.Root, "A", 0, 0, 10, 10); a.AddBehaviour<Image>();
            var a1 = UiWorld.Box(a, "A1", 0, 0, 10, 10); a1.AddBehaviour<Text>();
            var b = UiWorld.Box(u.Root, "B", 0, 0, 10, 10); b.AddBehaviour<Image>();
            var hidden = UiWorld.Box(u.Root, "Hidden", 0, 0, 10, 10); hidden.AddBehaviour<Image>(); hidden.SetActive(false);
        });
        var list = new List<Graphic>();
        ui.Events.CollectDrawList(list);
        // A parent comes before its child, and the whole branch of A comes before its sibling B.
        Assert.Equal(new[] { "A", "A1", "B" }, list.Select(g => g.Name));
    }

    [Fact]
    public void TextWrapsAtSpacesToItsWidth()
    {
        Text t = null!;
        _ = new UiWorld(u =>
        {
            t = UiWorld.Box(u.Root, "Feedback", 0, 0, 300, 200).AddBehaviour<Text>();
            t.FontSize = 30;
            t.Content = "You are too fast. Slowndown to take passengers.";
        });
        var lines = t.GetLines();
        Assert.True(lines.Count > 1);
        Assert.All(lines, l => Assert.True(t.EstimateWidth(l) <= 300, l));
        // A break uses up just the space it falls on, so joining the lines with single spaces
        // gives the text back.
        Assert.Equal(t.Content, string.Join(" ", lines));
        t.Wrap = false;
        Assert.Single(t.GetLines());
        // Null is stored as an empty string, so readers of Content need no null check.
        t.Content = null!;
        Assert.Equal("", t.Content);
        Assert.True(t.EstimateWidth("WWW") > t.EstimateWidth("iii"));
    }
}
