using Kerbside.Engine.Core;
using Kerbside.Game.Menus;

namespace Kerbside.Game.Ads;

/// <summary>
/// The first scene's one job: start the advertising service and, once it reports back, go on to
/// the menus. The report may come on another thread; the scene change is handed to the service's
/// main-thread runner. Until the service reports, the first screen stays.
/// </summary>
public sealed class AdsInitializer : Behaviour
{
    public IAdService? service;
    private volatile bool _initialized;
    public bool initialized => _initialized;
    /// <summary>Where the game goes once the service is ready.</summary>
    public string nextScene = SceneNames.BusSelect;
    private GameLoop? loop;

    protected override void Start() => InitializeAds();

    protected override void Update() => service?.Pump();

    public void InitializeAds()
    {
        if (service == null)
        {
            Log.Warn("no advertising service; going on without ads");
            goOn(Loop);
            return;
        }
        loop = Loop;
        service.Initialize(HandleInitCompleteAction);
    }

    /// <summary>The service's completion callback; may run on the service's own thread.</summary>
    public void HandleInitCompleteAction(InitializationStatus status)
    {
        Log.Info("Initialization complete.");
        _initialized = true;
        // Nothing of the scene is touched here: the change waits for the main thread's next frame.
        var target = loop;
        service?.RunOnMainThread(() =>
        {
            if (!IsDestroyed && target != null) goOn(target);
        });
    }

    /// <summary>
    /// To the menus, unless another scene was asked for meanwhile (a script's or the command line's
    /// <c>scene</c>): the first scene must not take the player back out of it.
    /// </summary>
    private void goOn(GameLoop target)
    {
        if (target.Scenes.IsLoadPending) return;
        target.Scenes.LoadScene(nextScene);
    }
}
