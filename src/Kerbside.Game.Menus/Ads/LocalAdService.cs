using System.Collections.Concurrent;
using Kerbside.Engine.Core;

namespace Kerbside.Game.Ads;

/// <summary>
/// The game's own advertising service: it shows only the game's own content (driving tips and the
/// showroom's buses), fetches nothing, sends nothing and keeps no record of the player. It starts on
/// a thread of its own, as a real service would, and hands every result to the main thread.
/// </summary>
public sealed class LocalAdService : IAdService
{
    private readonly IAdViews? views;
    private readonly IReadOnlyList<AdCreative> offered;
    private readonly HashSet<string> units;
    private readonly ConcurrentQueue<Action> mainThread = new();
    private AdCreative[] creatives = [];
    private volatile bool initialized;
    private int nextCreative;
    private Task? starting;
    private volatile InitializationStatus? status;

    /// <param name="views">Draws the ads; without it ads load but show nothing.</param>
    /// <param name="creatives">The ads on offer.</param>
    /// <param name="units">The unit identifiers served; any other unit fails to load.</param>
    public LocalAdService(IAdViews? views, IReadOnlyList<AdCreative> creatives, IEnumerable<string> units)
    {
        this.views = views;
        offered = creatives;
        this.units = new HashSet<string>(units, StringComparer.Ordinal);
    }

    public bool IsInitialized => initialized;

    /// <summary>The start-up in progress, for a caller that must wait for it with a timeout.</summary>
    public Task? Starting => starting;

    public void Initialize(Action<InitializationStatus> onComplete)
    {
        if (starting != null)
        {
            // Started before (the first screen shown again): report again, at once if the start is done.
            if (starting.IsCompleted && status != null) onComplete(status);
            else starting.ContinueWith(_ => onComplete(status!), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
            return;
        }
        // A thread of its own, not the pool: a busy pool must not hold the first screen.
        starting = Task.Factory.StartNew(() =>
        {
            var ready = offered.Where(c => !string.IsNullOrWhiteSpace(c.Title) && !string.IsNullOrWhiteSpace(c.Text)).ToArray();
            creatives = ready;
            status = new InitializationStatus(true, ready.Length, ready.Length == 0 ? "no ads on offer" : "ready");
            initialized = true;
            onComplete(status);
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    public bool WaitUntilStarted(TimeSpan limit)
    {
        var start = starting;
        // The start's thread calls the completion callback before it ends.
        return start != null && start.Wait(limit) && initialized;
    }

    public void RunOnMainThread(Action action) => mainThread.Enqueue(action);

    public void Pump()
    {
        // Only what was queued before this turn: an action that queues another waits for the next frame.
        int count = mainThread.Count;
        for (int i = 0; i < count && mainThread.TryDequeue(out var action); i++)
        {
            try { action(); }
            catch (Exception e) { Log.Error($"ad callback failed: {e}"); }
        }
    }

    public IInterstitialAd CreateInterstitial(string unitId, Scene host) => new LocalInterstitialAd(this, unitId, host);

    public IBannerView CreateBanner(string unitId, AdSize size, AdPosition position, Scene host) =>
        new LocalBannerView(this, unitId, size, position, host);

    internal IAdViews? Views => views;

    /// <summary>Picks the next ad for a unit, or says why there is none. Main thread only.</summary>
    internal bool TryServe(string unitId, out AdCreative creative, out string error)
    {
        creative = null!;
        if (!initialized) { error = "the ad service has not started"; return false; }
        if (!units.Contains(unitId)) { error = $"no ad unit '{unitId}'"; return false; }
        if (creatives.Length == 0) { error = "no ads on offer"; return false; }
        // In turn, not at random: ads must not draw from the game's seeded random numbers.
        creative = creatives[nextCreative++ % creatives.Length];
        error = "";
        return true;
    }
}
