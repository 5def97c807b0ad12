namespace Kerbside.Game.Ads;

/// <summary>A full-screen ad: loaded with a request, shown once, closed by the player.</summary>
public interface IInterstitialAd
{
    event Action? OnAdLoaded;
    event Action<string>? OnAdFailedToLoad;
    event Action? OnAdClosed;

    void LoadAd(AdRequest request);
    bool IsLoaded();
    bool IsShowing { get; }
    void Show();
    void Destroy();
}
