namespace Kerbside.Game.Ads;

/// <summary>A banner strip: shown as soon as it has loaded, gone when destroyed.</summary>
public interface IBannerView
{
    event Action? OnAdLoaded;
    event Action<string>? OnAdFailedToLoad;

    void LoadAd(AdRequest request);
    bool IsShowing { get; }
    bool IsDestroyed { get; }
    void Destroy();
}
