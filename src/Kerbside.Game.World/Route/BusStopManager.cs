using Kerbside.Engine.Core;

namespace Kerbside.Game.Route;

/// <summary>
/// A stop indicator placed on a stop in a scene: shows its child "BusStopIndicator" and can line up
/// a row of waiting people from its templates. Scene controls call it; no game rule does.
/// </summary>
public sealed class BusStopManager : Behaviour
{
    public static BusStopManager? ins => Scene.CurrentService<BusStopManager>();

    public Prefab[] passengerModels = [];
    public SceneNode[] passengers = [];
    public int minPassengers = 2;
    public int maxPassengers = 6;
    public int passengerToLoad;
    public bool loaded;
    public bool bLastBusStop;

    protected override void Awake() => Scene.SetService(this);

    protected override void OnDestroy()
    {
        Node.Scene?.RemoveService(this);
    }

    protected override void Start()
    {
        loaded = false;
        bLastBusStop = false;
        passengerToLoad = 0;
        showIndicator(false);
    }

    public void showIndicator(bool shown)
    {
        var indicator = Node.Find("BusStopIndicator");
        if (indicator == null)
        {
            Log.Line("BusStopIndicator is null. Did you use same bus stop twice in the level?");
            return;
        }
        indicator.SetActive(shown);
    }

    public void setLastBusStop(bool isLast)
    {
        bLastBusStop = isLast;
        if (isLast) showIndicator(true);
    }

    public bool isLastBusStop() => bLastBusStop;

    /// <summary>Lines up the waiting people side by side along the stop, each a little in front of or behind the line.</summary>
    public void initPassengers()
    {
        showIndicator(true);
        int count = Rng.Range(minPassengers, maxPassengers + 1);
        if (passengerModels.Length == 0)
        {
            passengers = [];
            return;
        }
        var placed = new SceneNode[count];
        int model = Rng.Range(0, passengerModels.Length);
        for (int i = 0; i < count; i++)
        {
            var at = Node.Position + Node.Right * (-4f + 0.8f * i) + Node.Forward * Rng.Range(-0.6f, 0.85f) + new System.Numerics.Vector3(0, 0.1f, 0);
            placed[i] = Instantiate(passengerModels[model], at, Node.Rotation);
            model = (model + 1) % passengerModels.Length;
        }
        passengers = placed;
    }
}
