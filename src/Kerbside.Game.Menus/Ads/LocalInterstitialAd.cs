/*
 * Keeps one creative between load and showing, and the card node while it is on screen. LoadAd
 * fills the creative on the main thread, Show spends it and passes close as the view's callback,
 * and close takes the card down and raises OnAdClosed. Destroy takes the card down too but raises
 * no event, and a load still pending then is dropped silently.
 */
using Kerbside.Engine.Core;

namespace Kerbside.Game.Ads;

/// <summary>An interstitial of our own provider: a full-screen card, shown once per load.</summary>
internal sealed class LocalInterstitialAd : IInterstitialAd
{
    private readonly LocalAdService service;
    private readonly string unitId;
    private readonly Scene host;
    private AdCreative? creative;
    private SceneNode? card;
    private bool destroyed;

    public LocalInterstitialAd(LocalAdService service, string unitId, Scene host)
    {
        this.service = service;
        this.unitId = unitId;
        this.host = host;
    }

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdClosed;

    public bool IsShowing => card != null && !card.IsDestroyed;

    public void LoadAd(AdRequest request)
    {
        // Results come on the main thread's next turn, the way a service answers later.
        service.RunOnMainThread(() =>
        {
            if (destroyed) return;
            if (service.TryServe(unitId, out var c, out var error))
            {
                creative = c;
                OnAdLoaded?.Invoke();
            }
            else
            {
                creative = null;
                OnAdFailedToLoad?.Invoke(error);
            }
        });
    }

    public bool IsLoaded() => creative != null && !destroyed;

    public void Show()
    {
        // Returning here leaves the creative in place: an ad loaded while a card is up can still
        // be shown once that card closes.
        if (!IsLoaded() || IsShowing || host.IsUnloaded) return;
        var shown = creative!;
        // One load, one showing.
        creative = null;
        card = service.Views?.ShowInterstitial(host, shown, close);
    }

    public void Destroy()
    {
        destroyed = true;
        creative = null;
        if (card != null && !card.IsDestroyed && !host.IsUnloaded) { card.SetActive(false); host.Destroy(card); }
        card = null;
    }

    private void close()
    {
        // A repeated close, or one after Destroy, finds no card and raises nothing.
        if (card == null) return;
        if (!card.IsDestroyed && !host.IsUnloaded) { card.SetActive(false); host.Destroy(card); }
        card = null;
        OnAdClosed?.Invoke();
    }
}
