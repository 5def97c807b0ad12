using System.Collections;
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Game.Level;
using Kerbside.Game.Traffic;

namespace Kerbside.Game.Route;

/// <summary>
/// One stop of the level's route, on the child of its anchor "BusStop"+n. Only the target stop comes
/// alive: its passengers appear when the bus is within 250 m and its zone "Trigger" is armed within
/// 150 m. The bus's trigger detector reports the bus entering the zone; with the doors open the
/// exchange starts, with them closed the player is asked to open them.
/// </summary>
public sealed class BusStop : Behaviour
{
    /// <summary>The stop's zone and the parent of its waiting places, as its builder names them.</summary>
    public const string TriggerName = "Trigger", SpawnPointsName = "SpawnPoints";
    /// <summary>The stop's anchor is this name and its number.</summary>
    public const string AnchorPrefix = "BusStop";

    /// <summary>Passenger templates; each carries the pedestrian behaviour that walks it into the bus.</summary>
    public Prefab[] passengerPrefabs = [];
    /// <summary>What the bus announces for this stop ("Next stop: Market Square").</summary>
    public string stopName = "";
    /// <summary>The spoken "Next stop: NAME.", or none.</summary>
    public Engine.Audio.AudioClip? announcement;
    /// <summary>Waiting passengers in spawn order; boarding takes them from the front.</summary>
    public List<SceneNode> passengers = new();
    public bool busEntered;
    public bool passengersLoaded;
    /// <summary>Passengers still to board at this stop.</summary>
    public int passengerCount;
    /// <summary>Distance from the anchor to the bus at the last check, metres.</summary>
    public float dist;
    public float nextUpdateTime;
    /// <summary>Passengers have been spawned for the current visit.</summary>
    public bool initialized;
    /// <summary>The boarding routine is running.</summary>
    public bool loadingPassengers;

    /// <summary>Passengers appear within this distance of the bus, and go beyond it.</summary>
    public const float PopulateDistance = 250f;
    /// <summary>The zone is armed within this distance while someone waits.</summary>
    public const float ArmDistance = 150f;
    /// <summary>A bus below this shown speed (either unit) counts as slow enough to take passengers.</summary>
    public const float SlowSpeed = 50f;
    /// <summary>The reset after a visit comes this many seconds after its first entry, drawn between the two.</summary>
    public float resetDelayMin = 120f, resetDelayMax = 300f;
    /// <summary>A reset that finds an exchange running tries again this much later.</summary>
    private const float ResetRetry = 1f;

    private SceneNode? _trigger;
    private SceneNode? _spawnPoints;

    /// <summary>Distances are measured from the anchor "BusStop"+n, the parent of this node.</summary>
    public SceneNode anchor => Node.Parent ?? Node;

    protected override void Awake()
    {
        _trigger = Node.Find(TriggerName);
        _spawnPoints = Node.Find(SpawnPointsName);
        if (_trigger == null) Log.Warn($"{anchor.Name}: the stop has no 'Trigger' zone; the bus cannot stop there");
    }

    protected override void Start()
    {
        nextUpdateTime = Time.Time;
        busEntered = passengersLoaded = initialized = loadingPassengers = false;
        passengerCount = 0;
        passengers = new List<SceneNode>();
    }

    // ---------- the periodic check, each physics step ----------

    protected override void FixedUpdate()
    {
        float now = Time.Time;
        if (now < nextUpdateTime) return;
        var gm = IGameManager.ins;
        // Not advancing the time here retries the check on the next step.
        if (gm == null || gm.gameState != GameState.Running || gm.targetBusStop == null) return;
        var busNode = gm.bus?.Node;
        if (busNode == null) return;

        bool isTarget = gm.targetBusStop == anchor;
        nextUpdateTime = now + Rng.Range(0.3f, 0.5f);
        dist = Vector3.Distance(anchor.Position, busNode.Position);

        if (isTarget && dist < PopulateDistance && !initialized)
        {
            initPassengers();
            initialized = true;
        }
        else
        {
            if (dist > PopulateDistance && initialized)
            {
                clearBusStop();
                busEntered = false;
                initialized = false;
                passengerCount = 0;
            }
            if (!isTarget)
            {
                _trigger?.SetActive(false);
                return;
            }
        }
        _trigger?.SetActive(dist < ArmDistance && passengerCount >= 1);
    }

    /// <summary>Spawns this visit's waiting passengers at the spawn points, in place of any left from before.</summary>
    public void initPassengers()
    {
        // A stop never holds more people than one set: stragglers of an earlier set go first.
        removeWaiting();
        var points = _spawnPoints?.GetBehavioursInChildren<PassengerSpawnPoint>(includeInactive: true) ?? [];
        int k = points.Count;
        passengerCount = Rng.Range(1, k);
        if (IGameManager.ins?.currentLevelIndex == 1) passengerCount = 5;

        if (passengerPrefabs.Length == 0)
        {
            Log.Warn($"{anchor.Name}: the stop has no passenger templates; nobody waits");
            passengerCount = 0;
        }
        else if (k < passengerCount)
        {
            // A short spawn set still seats everyone: the extra passengers share the last places.
            Log.Warn($"{anchor.Name}: {passengerCount} passengers wait but the stop has {k} spawn points");
        }

        for (int i = 0; i < passengerCount; i++)
        {
            var prefab = passengerPrefabs[Rng.Range(0, passengerPrefabs.Length)];
            var at = k == 0 ? Node : points[Math.Min(i, k - 1)].Node;
            var person = Instantiate(prefab, at.Position, at.Rotation, Node);
            passengers.Add(person);
        }

        // Nobody waiting: the route skips this stop.
        if (passengerCount == 0) IGameManager.ins?.nextBusStop();
    }

    /// <summary>Removes this visit's waiting passengers.</summary>
    public void clearBusStop()
    {
        for (int i = 0; i < passengerCount && passengers.Count > 0; i++)
        {
            var first = passengers[0];
            if (!first.IsDestroyed) Destroy(first);
            passengers.RemoveAt(0);
        }
        passengerCount = 0;
    }

    // ---------- the bus at the stop ----------

    /// <summary>The bus entered the zone at or below the stop speed limit.</summary>
    public void OnBusStopEnter()
    {
        var gm = IGameManager.ins;
        busEntered = true;
        // Re-armed by the periodic check while passengers wait, so a standing bus enters again every
        // 0.3 to 0.5 s and the rules below are applied afresh.
        _trigger?.SetActive(false);
        scheduleReset();
        if (passengerCount == 0)
        {
            passengersLoaded = true;
            return;
        }
        if (gm == null) return;

        var bus = gm.bus;
        bool slow = bus != null && bus.currentSpeed < SlowSpeed;
        if (bus != null && bus.doorsOpen)
        {
            if (slow && !gm.loadingPassengers) startExchange(gm);
        }
        else if (slow && !gm.isQuestActive())
        {
            gm.showFeedbackMessage("Open the doors", 0);
            gm.showDoorsButtonFlasher();
        }
        gm.currentBusStop = this;
    }

    /// <summary>The bus left the zone through its boundary.</summary>
    public void OnBusStopExit()
    {
        var gm = IGameManager.ins;
        if (gm == null) return;
        gm.currentBusStop = null;
        if (!gm.isQuestActive()) gm.closeFeedbackMessage();
        // Doors never opened here: the button stops asking for them once the stop is behind.
        if (gm.bus is not { doorsOpen: true }) gm.closeDoorsButtonFlasher();
    }

    /// <summary>The doors have just opened with the bus at this stop; speed plays no part here.</summary>
    public void startLoadingPassengers()
    {
        if (passengerCount <= 0) passengersLoaded = true;
        else if (IGameManager.ins is { } gm) startExchange(gm);
        scheduleReset();
    }

    /// <summary>
    /// One reset per visit, a few minutes after the first entry: a bus standing in the zone enters
    /// again every half second, and a reset for each entry would keep respawning the stop.
    /// </summary>
    private void scheduleReset()
    {
        // Drawn every time all the same, so a run's later draws do not depend on how long the bus stood.
        float delay = Rng.Range(resetDelayMin, resetDelayMax);
        if (!IsInvoking(nameof(resetBusStop))) Invoke(nameof(resetBusStop), delay);
    }

    private void startExchange(IGameManager gm)
    {
        gm.OnStartLoadingPassengers(passengerCount, this);
        StartRoutine(loadPassemgersCoroutine(), nameof(loadPassemgersCoroutine));
    }

    /// <summary>
    /// Sends the waiting passengers to the bus one by one: the first 1 s after the start, then one
    /// every 0.8 s, for as long as passengers are still expected at this stop.
    /// </summary>
    public IEnumerator loadPassemgersCoroutine()
    {
        if (loadingPassengers) yield return Wait.Frame;
        loadingPassengers = true;
        yield return Wait.Seconds(1f);
        for (int i = 0; i < passengerCount; i++)
        {
            if (passengers.Count == 0)
            {
                // Someone who was waiting is gone: the exchange must not wait for them forever.
                IGameManager.ins?.dropExpectedPassengers(passengerCount - i);
                break;
            }
            var person = passengers[0];
            passengers.RemoveAt(0);
            if (person.IsDestroyed)
            {
                IGameManager.ins?.dropExpectedPassengers(1);
                continue;
            }
            // The person's pedestrian behaviour walks it in.
            person.SendMessage(nameof(AIPeople.startWalkingToBus));
            yield return Wait.Seconds(0.8f);
        }
        loadingPassengers = false;
    }

    /// <summary>
    /// Called by name a few minutes after a visit: the stop may populate again. An exchange still
    /// running here is let finish first (its boarding counts on <see cref="passengerCount"/>), and
    /// people still waiting for this visit keep waiting rather than being joined by a second set.
    /// </summary>
    public void resetBusStop()
    {
        var gm = IGameManager.ins;
        if (loadingPassengers || (gm != null && gm.loadingPassengers && ReferenceEquals(gm.currentBusStop, this)))
        {
            Invoke(nameof(resetBusStop), ResetRetry);
            return;
        }
        if (initialized && passengerCount > 0 && waitingCount() > 0) return;
        removeWaiting();
        busEntered = false;
        initialized = false;
        passengerCount = 0;
    }

    public int getPassengerCount() => passengerCount;

    /// <summary>People standing at the stop now (the boarding routine takes each off the list as it walks).</summary>
    public int waitingCount()
    {
        int n = 0;
        foreach (var p in passengers) if (!p.IsDestroyed) n++;
        return n;
    }

    private void removeWaiting()
    {
        foreach (var p in passengers) if (!p.IsDestroyed) Destroy(p);
        passengers.Clear();
    }

    /// <summary>The exchange here is over.</summary>
    public void OnPassengersLoaded()
    {
        passengersLoaded = true;
        passengerCount = 0;
    }
}
