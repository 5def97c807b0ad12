using Kerbside.Engine.Core;

namespace Kerbside.Game.Ads;

/// <summary>How our provider draws its ads: the scene content supplies the look.</summary>
public interface IAdViews
{
    /// <summary>A full-screen card with a close button; <paramref name="close"/> runs when the player closes it.</summary>
    SceneNode ShowInterstitial(Scene scene, AdCreative creative, Action close);

    /// <summary>A strip of <paramref name="size"/> near <paramref name="position"/> that keeps clear of every control.</summary>
    SceneNode ShowBanner(Scene scene, AdCreative creative, AdSize size, AdPosition position);
}
