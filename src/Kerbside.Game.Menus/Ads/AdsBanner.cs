/*
 * Requests one banner when the behaviour awakes, pumps the service on each update so that
 * callbacks queued for the main thread run, and destroys the banner together with the behaviour.
 */
using Kerbside.Engine.Core;

namespace Kerbside.Game.Ads;

/// <summary>A banner a menu scene places; it lives as long as the behaviour does.</summary>
public sealed class AdsBanner : Behaviour
{
    public IAdService? service;
    public string bannerUnit = AdsSettings.BannerUnit;
    public AdPosition adPosition = AdPosition.Bottom;
    public IBannerView? bannerView;

    protected override void Awake() => RequestBanner();

    protected override void Update() => service?.Pump();

    protected override void OnDestroy() => destroyBanner();

    public void RequestBanner()
    {
        bannerView?.Destroy();
        bannerView = null;
        // The old banner is already gone here, so without a service none is left; Awake asks only
        // once, and a service set later needs another call.
        if (service == null) return;
        bannerView = service.CreateBanner(bannerUnit, AdSize.Banner, adPosition, Scene);
        bannerView.LoadAd(new AdRequest.Builder().Build());
    }

    public void refreshBannerAd()
    {
        destroyBanner();
        RequestBanner();
    }

    public void destroyBanner()
    {
        bannerView?.Destroy();
        bannerView = null;
    }
}
