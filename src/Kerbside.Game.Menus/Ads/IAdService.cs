using Kerbside.Engine.Core;

namespace Kerbside.Game.Ads;

/// <summary>
/// The advertising service the game calls. Callbacks may arrive on another thread; whatever must
/// touch the game is handed to <see cref="RunOnMainThread"/>, which runs it at the main thread's
/// next <see cref="Pump"/>. Another provider can stand in for ours behind this interface.
/// </summary>
public interface IAdService
{
    bool IsInitialized { get; }

    /// <summary>Starts the service; <paramref name="onComplete"/> may be called on any thread.</summary>
    void Initialize(Action<InitializationStatus> onComplete);

    /// <summary>
    /// Waits at most <paramref name="limit"/> of real time for the start to report; true once it has
    /// (its completion callback has run). A provider that cannot wait says only whether it has started.
    /// </summary>
    bool WaitUntilStarted(TimeSpan limit) => IsInitialized;

    /// <summary>Queues an action for the main thread (any thread may call this).</summary>
    void RunOnMainThread(Action action);

    /// <summary>The main thread's turn, once a frame: runs what was queued for it.</summary>
    void Pump();

    /// <summary>An interstitial for a unit, shown over the scene <paramref name="host"/>.</summary>
    IInterstitialAd CreateInterstitial(string unitId, Scene host);

    /// <summary>A banner for a unit, placed on the scene <paramref name="host"/>.</summary>
    IBannerView CreateBanner(string unitId, AdSize size, AdPosition position, Scene host);
}
