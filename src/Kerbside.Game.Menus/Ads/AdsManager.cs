using Kerbside.Engine.Core;

namespace Kerbside.Game.Ads;

/// <summary>
/// The ads of a level scene: one interstitial requested when the scene loads and shown at a level's
/// completion if it has loaded, and a top banner on request. The level never waits for an ad.
/// </summary>
public sealed class AdsManager : Behaviour
{
    public static AdsManager? ins => Scene.CurrentService<AdsManager>();

    public IAdService? service;
    public string interstitialUnit = AdsSettings.InterstitialUnit;
    public string bannerUnit = AdsSettings.BannerUnit;
    public SceneNode? loadingWindow;
    public IInterstitialAd? interstitial;
    public IBannerView? bannerView;
    public float bannerStartTime;
    /// <summary>The last load failure, for the log and the tests.</summary>
    public string lastError = "";

    protected override void Awake()
    {
        Scene.SetService(this);
        // The ads step comes with the ads: a level without them goes straight to its window.
        AdsStep.Of(Scene);
        loadingWindow?.SetActive(false);
        RequestInterstitial();
    }

    protected override void Update() => service?.Pump();

    protected override void OnDestroy()
    {
        interstitial?.Destroy();
        interstitial = null;
        bannerView?.Destroy();
        bannerView = null;
        Node.Scene?.RemoveService(this);
    }

    public void RequestInterstitial()
    {
        if (service == null) return;
        interstitial = service.CreateInterstitial(interstitialUnit, Scene);
        interstitial.OnAdClosed += HandleOnAdClosed;
        interstitial.OnAdFailedToLoad += failed;
        interstitial.LoadAd(new AdRequest.Builder().Build());
    }

    public void showInterstitial()
    {
        if (interstitial != null && interstitial.IsLoaded()) interstitial.Show();
    }

    public void RequestBanner()
    {
        bannerView?.Destroy();
        bannerView = null;
        if (service == null) return;
        // At the foot of the screen: at the top it would cover the top panel's coins, which the level's end counts up.
        bannerView = service.CreateBanner(bannerUnit, AdSize.Banner, AdPosition.Bottom, Scene);
        bannerView.OnAdFailedToLoad += failed;
        bannerView.LoadAd(new AdRequest.Builder().Build());
        bannerStartTime = Time.Time;
    }

    public void refreshBannerAd()
    {
        if (Time.Time - bannerStartTime < 15f) return;
        destroyBanner();
        RequestBanner();
    }

    public void destroyBanner()
    {
        bannerView?.Destroy();
        bannerView = null;
    }

    public void HandleOnAdClosed() => Log.Info("HandleAdClosed event received");

    private void failed(string error)
    {
        lastError = error;
        Log.Info($"ad not loaded: {error}");
    }
}
