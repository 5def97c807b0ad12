using System.Numerics;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Ads;

/// <summary>Finds where a banner can stand near its edge of the screen without covering a control.</summary>
public static class BannerPlacement
{
    /// <summary>
    /// The top-left pixel of a free spot for a banner of <paramref name="size"/> pixels, searching
    /// from the asked-for edge inwards (at most 40 % of the screen) and from its side outwards; none
    /// when every spot covers a control.
    /// </summary>
    public static Vector2? Find(Vector2 screen, Vector2 size, AdPosition position, IReadOnlyList<Rect> controls, float margin = 6f)
    {
        if (size.X > screen.X || size.Y > screen.Y) return null;
        bool top = position is AdPosition.Top or AdPosition.TopLeft or AdPosition.TopRight;
        float startX = position switch
        {
            AdPosition.TopLeft or AdPosition.BottomLeft => 0,
            AdPosition.TopRight or AdPosition.BottomRight => screen.X - size.X,
            _ => (screen.X - size.X) / 2,
        };
        float stepY = MathF.Max(4f, screen.Y / 90f), stepX = MathF.Max(8f, screen.X / 48f);
        for (float dy = 0; dy <= screen.Y * 0.4f; dy += stepY)
        {
            float y = top ? dy : screen.Y - size.Y - dy;
            for (int k = 0; ; k++)
            {
                // 0, +1, −1, +2, −2 ... steps from the preferred x.
                float dx = (k + 1) / 2 * stepX * (k % 2 == 1 ? 1 : -1);
                float x = startX + dx;
                bool leftOut = x < 0, rightOut = x + size.X > screen.X;
                if (leftOut && rightOut) break;
                if (!leftOut && !rightOut && free(new Rect(x, y, size.X, size.Y), controls, margin)) return new Vector2(x, y);
                if (MathF.Abs(dx) > screen.X) break;
            }
        }
        return null;
    }

    private static bool free(Rect banner, IReadOnlyList<Rect> controls, float margin)
    {
        foreach (var c in controls)
        {
            if (banner.X < c.XMax + margin && banner.XMax + margin > c.X && banner.Y < c.YMax + margin && banner.YMax + margin > c.Y) return false;
        }
        return true;
    }
}
