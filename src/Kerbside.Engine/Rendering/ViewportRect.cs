namespace Kerbside.Engine.Rendering;

/// <summary>The part of the screen (or render texture) a camera draws into, as fractions 0–1, origin top-left.</summary>
public record struct ViewportRect(float X, float Y, float Width, float Height)
{
    public static ViewportRect Full => new(0, 0, 1, 1);
}
