using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Game.Bus;
using Kerbside.Game.Level;
using Kerbside.Game.Traffic;
using Kerbside.Game.Traffic.PlacedCars;
using Kerbside.Game.Traffic.TrafficCars;

namespace Kerbside.Game.Replay;

/// <summary>
/// Keeps the last <see cref="seconds"/> of the level: after every physics step (once the physics
/// has moved the bus) it writes the poses of the bus, its wheels and its rear section, of every
/// car and person, the bus's speed and doors, and every signal's phase into a
/// <see cref="ReplayBuffer"/> made once. It also notes when a ticket, a crash or a failure happened,
/// so the replay can mark it. The cars and people are found by a walk over the scene that takes a
/// few hundred nodes a step and starts over when done, into lists kept from step to step, so no
/// step pays for the whole town.
/// </summary>
public sealed class ReplayRecorder : Behaviour, ISceneSystem
{
    public float seconds = 20f;
    public int maxCars = 320;
    public int maxPeople = 128;
    public int maxBusParts = 24;
    /// <summary>Scene nodes the walk for cars and people visits in one physics step.</summary>
    public int walkNodesPerStep = 1200;

    public ReplayBuffer? buffer;
    /// <summary>While the replay is watched nothing is written.</summary>
    public bool paused;

    /// <summary>The last event and the physics step it happened at (−1: none yet).</summary>
    public ReplayEvent lastEvent;
    public long lastEventStep = -1;

    private List<AIMove_2> _cityCars = new(), _nextCityCars = new();
    private List<AIMove> _placedCars = new(), _nextPlacedCars = new();
    private List<AIPeople> _people = new(), _nextPeople = new();
    private readonly Stack<SceneNode> _walk = new();
    private bool _walked;
    private readonly List<SuspensionWheel> _wheelScratch = new();
    private SceneNode?[] _busParts = [];
    private int _busPartCount;
    private TrafficLightsEU[] _eu = [];
    private TrafficLightsUS[] _us = [];
    private WheelDrive? _bus;
    private int _ticket, _crashes;
    private GameState _state;

    int ISceneSystem.Order => 100;

    protected override void Awake()
    {
        _busParts = new SceneNode?[maxBusParts];
        Scene.AddSystem(this);
    }

    protected override void Start()
    {
        _eu = Scene.FindObjectsOfType<TrafficLightsEU>(includeInactive: true).ToArray();
        _us = Scene.FindObjectsOfType<TrafficLightsUS>(includeInactive: true).ToArray();
        int frames = (int)MathF.Ceiling(seconds / Time.FixedDeltaTime);
        buffer ??= new ReplayBuffer(frames, maxBusParts + maxCars + maxPeople, _eu.Length + _us.Length);
    }

    /// <summary>The signal heads in the order their phases are recorded: the European ones, then the American.</summary>
    public int signalCount => _eu.Length + _us.Length;
    public Behaviour signalAt(int i) => i < _eu.Length ? _eu[i] : _us[i - _eu.Length];

    /// <summary>The bus's nodes in their recorded order: the body first, then its visual wheels and rear section.</summary>
    public int busPartCount => _busPartCount;

    void ISceneSystem.FixedStep(float dt)
    {
        if (Node.IsDestroyed || !IsActiveAndEnabled || paused || buffer == null) return;
        record();
    }

    /// <summary>Writes one frame: the state the world is in now.</summary>
    public void record()
    {
        var gm = GameManager.ins;
        var bus = gm?.bus;
        if (gm == null || bus == null || buffer == null) return;
        if (bus != _bus) takeBus(bus);
        walk(_walked ? walkNodesPerStep : int.MaxValue);
        noteEvents(gm);

        buffer.Begin(Time.FixedStepCount, Time.Time, bus.currentSpeed, bus.doorsOpen);
        for (int i = 0; i < _busPartCount; i++)
            if (_busParts[i] is { IsDestroyed: false } part) buffer.Add(part);
        int cars = 0;
        for (int i = 0; i < _cityCars.Count && cars < maxCars; i++)
            if (_cityCars[i].Node is { IsDestroyed: false, ActiveInHierarchy: true } n && buffer.Add(n)) cars++;
        for (int i = 0; i < _placedCars.Count && cars < maxCars; i++)
            if (_placedCars[i].Node is { IsDestroyed: false, ActiveInHierarchy: true } n && buffer.Add(n)) cars++;
        int people = 0;
        for (int i = 0; i < _people.Count && people < maxPeople; i++)
            if (_people[i].Node is { IsDestroyed: false, ActiveInHierarchy: true } n && buffer.Add(n)) people++;
        for (int i = 0; i < _eu.Length; i++) buffer.SetSignal(i, _eu[i].traffic_lights_mode);
        for (int i = 0; i < _us.Length; i++) buffer.SetSignal(_eu.Length + i, _us[i].traffic_lights_mode);
        buffer.End();
    }

    private void takeBus(WheelDrive bus)
    {
        _bus = bus;
        _busPartCount = 0;
        addPart(bus.Node);
        _wheelScratch.Clear();
        bus.Node.CollectInChildren(_wheelScratch, includeInactive: true);
        var rear = bus.GetBehaviour<ArticulatedBus>()?.rearBody;
        if (rear != null)
        {
            addPart(rear);
            rear.CollectInChildren(_wheelScratch, includeInactive: true);
            // The towed section's wheels are plain meshes it turns itself.
            if (rear.GetBehaviour<ArticulatedJoint>() is { } joint)
                foreach (var w in joint.wheels) if (w != null) addPart(w);
        }
        // The visual wheel is each wheel's first child; it spins and follows the suspension.
        foreach (var w in _wheelScratch) addPart(w.Node.ChildCount > 0 ? w.Node.GetChild(0) : w.Node);
    }

    private void addPart(SceneNode node)
    {
        if (_busPartCount < _busParts.Length) _busParts[_busPartCount++] = node;
    }

    /// <summary>Visits up to <paramref name="budget"/> nodes of the walk; a finished walk becomes the lists recorded.</summary>
    private void walk(int budget)
    {
        if (_walk.Count == 0)
        {
            var roots = Scene.Roots;
            for (int i = roots.Count - 1; i >= 0; i--) _walk.Push(roots[i]);
        }
        while (budget-- > 0 && _walk.Count > 0)
        {
            var n = _walk.Pop();
            if (n.IsDestroyed || !n.ActiveSelf) continue;
            if (n.GetBehaviour<AIMove_2>() is { } city) _nextCityCars.Add(city);
            else if (n.GetBehaviour<AIMove>() is { } placed) _nextPlacedCars.Add(placed);
            else if (n.GetBehaviour<AIPeople>() is { } person) _nextPeople.Add(person);
            for (int i = n.ChildCount - 1; i >= 0; i--) _walk.Push(n.GetChild(i));
        }
        if (_walk.Count > 0) return;
        (_cityCars, _nextCityCars) = (_nextCityCars, _cityCars);
        (_placedCars, _nextPlacedCars) = (_nextPlacedCars, _placedCars);
        (_people, _nextPeople) = (_nextPeople, _people);
        _nextCityCars.Clear();
        _nextPlacedCars.Clear();
        _nextPeople.Clear();
        _walked = true;
    }

    private void noteEvents(GameManager gm)
    {
        var kind = ReplayEvent.None;
        if (gm.ticket > _ticket) kind = ReplayEvent.Ticket;
        if (gm.crashCount > _crashes) kind = ReplayEvent.Crash;
        bool failing = gm.gameState is GameState.LevelFailedAnimation or GameState.LevelFailed;
        bool wasFailing = _state is GameState.LevelFailedAnimation or GameState.LevelFailed;
        if (failing && !wasFailing) kind = ReplayEvent.Failure;
        _ticket = gm.ticket;
        _crashes = gm.crashCount;
        _state = gm.gameState;
        if (kind == ReplayEvent.None) return;
        lastEvent = kind;
        lastEventStep = Time.FixedStepCount;
    }
}
