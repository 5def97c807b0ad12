/*
 * Shows a banner as one strip node in the host scene and replaces it on each successful load.
 * LoadAd queues its work through the service, and the queued step asks for a creative, swaps the
 * strip and raises the loaded or the failed event. Destroy sets a flag that this step reads first,
 * so a load still pending at that moment ends without any event.
 */
using Kerbside.Engine.Core;

namespace Kerbside.Game.Ads;

/// <summary>A banner of our own provider: a strip that appears once loaded and keeps clear of the controls.</summary>
internal sealed class LocalBannerView : IBannerView
{
    private readonly LocalAdService service;
    private readonly string unitId;
    private readonly AdSize size;
    private readonly AdPosition position;
    private readonly Scene host;
    private SceneNode? strip;

    public LocalBannerView(LocalAdService service, string unitId, AdSize size, AdPosition position, Scene host)
    {
        this.service = service;
        this.unitId = unitId;
        this.size = size;
        this.position = position;
        this.host = host;
    }

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;

    public bool IsShowing => strip != null && !strip.IsDestroyed;
    public bool IsDestroyed { get; private set; }

    public void LoadAd(AdRequest request)
    {
        service.RunOnMainThread(() =>
        {
            if (IsDestroyed || host.IsUnloaded) return;
            // A failed serve returns before removeStrip, so a strip from an earlier load stays up.
            if (!service.TryServe(unitId, out var creative, out var error))
            {
                OnAdFailedToLoad?.Invoke(error);
                return;
            }
            removeStrip();
            strip = service.Views?.ShowBanner(host, creative, size, position);
            OnAdLoaded?.Invoke();
        });
    }

    public void Destroy()
    {
        IsDestroyed = true;
        removeStrip();
    }

    private void removeStrip()
    {
        if (strip != null && !strip.IsDestroyed && !host.IsUnloaded)
        {
            // Gone from this frame's picture already; the node itself goes at the frame's end.
            strip.SetActive(false);
            host.Destroy(strip);
        }
        // Dropped even when the host is unloaded, so IsShowing turns false either way.
        strip = null;
    }
}
