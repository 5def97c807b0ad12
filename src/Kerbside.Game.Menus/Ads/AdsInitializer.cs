using Kerbside.Engine.Core;
using Kerbside.Game.Menus;

namespace Kerbside.Game.Ads;

/// <summary>
/// The first scene's one job: start the advertising service and go on to the menus. The service
/// starts on a thread of its own, so the hand-over does not wait for its report to arrive by
/// itself: it happens on a fixed frame of the first scene (<see cref="handOverFrame"/>), which waits
/// there for the report a bounded stretch of real time. The same run thus reaches the menus on the
/// same frame every time, however busy the machine; a service that has not answered by then goes on
/// starting and serves the ads after.
/// </summary>
public sealed class AdsInitializer : Behaviour
{
    public IAdService? service;
    private volatile bool _initialized;
    public bool initialized => _initialized;
    /// <summary>Where the game goes once the service is ready.</summary>
    public string nextScene = SceneNames.BusSelect;
    /// <summary>The first scene's frame (counted from its first update) on which the menus are asked for.</summary>
    public int handOverFrame = 2;
    /// <summary>Real seconds the hand-over frame waits for a service that has not reported yet.</summary>
    public float answerWaitSeconds = 2f;
    private int frames;
    private bool handedOver;

    protected override void Start() => InitializeAds();

    protected override void Update()
    {
        service?.Pump();
        if (handedOver || ++frames < handOverFrame) return;
        handedOver = true;
        if (service != null && !_initialized && !service.WaitUntilStarted(TimeSpan.FromSeconds(answerWaitSeconds)))
            Log.Warn($"the advertising service has not answered within {answerWaitSeconds} s; going on, its ads come once it has started");
        goOn(Loop);
    }

    public void InitializeAds()
    {
        if (service == null)
        {
            Log.Warn("no advertising service; going on without ads");
            return;
        }
        service.Initialize(HandleInitCompleteAction);
    }

    /// <summary>The service's completion callback; may run on the service's own thread, so it touches nothing of the scene.</summary>
    public void HandleInitCompleteAction(InitializationStatus status)
    {
        Log.Info("Initialization complete.");
        _initialized = true;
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
