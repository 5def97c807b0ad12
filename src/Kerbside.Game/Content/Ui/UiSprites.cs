using System.Numerics;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Content.Ui;

/// <summary>The few procedural sprites the game's widgets share, made once.</summary>
public static class UiSprites
{
    private static readonly Dictionary<SpriteIcon, Sprite> Icons = new();
    private static readonly Dictionary<int, Sprite> Rounds = new();
    private static Sprite? _circle;

    /// <summary>A rounded rectangle whose corners measure <paramref name="radius"/> units on a rectangle of <paramref name="size"/>.</summary>
    public static Sprite Rounded(float radius, Vector2 size)
    {
        float side = MathF.Max(1, MathF.Min(size.X, size.Y));
        // Sprites take the radius as a share of the short side; round it so equal panels share one sprite.
        int key = (int)MathF.Round(Math.Clamp(radius / side, 0f, 0.5f) * 200f);
        lock (Rounds)
        {
            if (!Rounds.TryGetValue(key, out var sprite))
                Rounds[key] = sprite = Sprite.RoundedRect(key / 200f, "Rounded" + key);
            return sprite;
        }
    }

    public static Sprite Circle()
    {
        lock (Rounds) return _circle ??= Sprite.Circle("UiCircle");
    }

    public static Sprite Icon(SpriteIcon icon)
    {
        lock (Icons)
        {
            if (!Icons.TryGetValue(icon, out var sprite)) Icons[icon] = sprite = Sprite.FromIcon(icon);
            return sprite;
        }
    }
}
