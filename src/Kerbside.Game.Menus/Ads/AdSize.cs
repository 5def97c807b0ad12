namespace Kerbside.Game.Ads;

/// <summary>A banner's size in the interface's 1920×1080 reference units.</summary>
public readonly record struct AdSize(float Width, float Height)
{
    /// <summary>The standard banner: a strip wide enough for one line of text and an icon.</summary>
    public static readonly AdSize Banner = new(880, 100);
}
