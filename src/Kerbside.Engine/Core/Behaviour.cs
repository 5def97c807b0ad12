using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Kerbside.Engine.Core;

/// <summary>
/// A piece of behaviour attached to a <see cref="SceneNode"/>. The engine calls its hooks at fixed
/// moments, all on the main thread:
/// <list type="bullet">
/// <item><see cref="Awake"/> once, when the behaviour first finds itself on a node that is active in a scene.</item>
/// <item><see cref="OnEnable"/> / <see cref="OnDisable"/> whenever "enabled and its node active in the hierarchy" turns true / false.</item>
/// <item><see cref="Start"/> once, before the first <see cref="FixedUpdate"/> or <see cref="Update"/> it receives.</item>
/// <item>Each frame: every <see cref="FixedUpdate"/> for each 0.02 s of game time (then physics and its
/// trigger and contact events), then <see cref="Update"/>, then due routines and delayed calls, then <see cref="LateUpdate"/>.</item>
/// <item><see cref="OnDestroy"/> when the behaviour or its node is destroyed (after <see cref="OnDisable"/>), at the end of the frame.</item>
/// </list>
/// Only types that override <see cref="Update"/>, <see cref="FixedUpdate"/> or <see cref="LateUpdate"/> are
/// put into those lists, so idle behaviours cost nothing per frame. Creations and destructions never
/// change a list while it is being walked: they are queued and applied between phases.
/// </summary>
public abstract class Behaviour
{
    private bool _enabled = true;
    internal bool Awakened;
    internal bool EnabledActive;
    internal bool Started;
    internal bool StartQueued;
    internal int UpdateSlot = -1, FixedSlot = -1, LateSlot = -1;

    public SceneNode Node { get; private set; } = null!;
    public Scene Scene => Node.Scene ?? throw new InvalidOperationException($"'{GetType().Name}' on '{Node.Name}' is not in a scene");
    public bool IsDestroyed { get; internal set; }
    /// <summary>True from the start of this behaviour's teardown: an OnDisable can tell going away from being switched off.</summary>
    public bool IsBeingDestroyed { get; private set; }

    /// <summary>The behaviour's own switch; hooks run only while it is on and the node is active.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (Node == null || !Awakened) return;
            if (value) TryEnable();
            else TryDisable();
        }
    }

    public bool IsActiveAndEnabled => EnabledActive;

    // Handy aliases so behaviours read like the game's own code.
    public string Name => Node.Name;
    public string Tag => Node.Tag;
    public GameLoop Loop => Scene.Loop;
    public GameTime Time => Scene.Loop.Time;

    internal void Attach(SceneNode node) => Node = node;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    /// <summary>The application lost (true) or regained (false) focus.</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }

    // Physics events, delivered after each physics step (a collider switched off or destroyed sends its exits at once).
    protected internal virtual void OnTriggerEnter(Physics.Collider other) { }
    protected internal virtual void OnTriggerStay(Physics.Collider other) { }
    protected internal virtual void OnTriggerExit(Physics.Collider other) { }
    protected internal virtual void OnCollisionEnter(Physics.Collision collision) { }
    protected internal virtual void OnCollisionStay(Physics.Collision collision) { }
    protected internal virtual void OnCollisionExit(Physics.Collision collision) { }

    internal void OnHierarchyActivated()
    {
        if (IsDestroyed) return;
        if (!Awakened)
        {
            Awakened = true;
            Awake();
            if (IsDestroyed || !Node.ActiveInHierarchy) return;
        }
        if (_enabled) TryEnable();
    }

    internal void OnHierarchyDeactivated()
    {
        TryDisable();
        Node.Scene?.Scheduler.StopRoutinesOf(this);
    }

    private void TryEnable()
    {
        if (EnabledActive || IsDestroyed || !Node.ActiveInHierarchy) return;
        EnabledActive = true;
        Node.Scene!.RegisterEnabled(this);
        OnEnable();
    }

    private void TryDisable()
    {
        if (!EnabledActive) return;
        EnabledActive = false;
        Node.Scene?.UnregisterEnabled(this);
        OnDisable();
    }

    /// <summary>Runs the teardown of a destroyed behaviour: OnDisable, then OnDestroy.</summary>
    internal void Teardown()
    {
        if (IsDestroyed) return;
        IsBeingDestroyed = true;
        TryDisable();
        IsDestroyed = true;
        var scene = Node.Scene;
        scene?.Scheduler.ForgetOwner(this);
        if (Awakened) OnDestroy();
    }

    // ---------- routines and delayed calls ----------

    /// <summary>Starts a routine that lives as long as this behaviour, its node's activity and its scene.</summary>
    public TimedRoutine StartRoutine(IEnumerator routine, string? name = null)
    {
        var handle = new TimedRoutine(this, routine, name);
        if (IsDestroyed || Node.Scene == null || !Node.ActiveInHierarchy)
        {
            Log.Warn($"routine {name ?? "?"} not started: '{Node.Name}' is inactive");
            handle.Stop();
            return handle;
        }
        Node.Scene.Scheduler.Start(handle);
        return handle;
    }

    /// <summary>Starts the routine returned by this behaviour's method of that name.</summary>
    public TimedRoutine? StartRoutine(string methodName)
    {
        var m = GetType().GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (m == null || !typeof(IEnumerator).IsAssignableFrom(m.ReturnType))
        {
            Log.Warn($"{GetType().Name} has no routine named {methodName}");
            return null;
        }
        return StartRoutine((IEnumerator)m.Invoke(this, null)!, methodName);
    }

    public void StopRoutine(TimedRoutine? routine) => routine?.Stop();
    public void StopRoutine(string name) => Node.Scene?.Scheduler.StopRoutinesOf(this, name);
    public void StopAllRoutines() => Node.Scene?.Scheduler.StopRoutinesOf(this);

    /// <summary>Calls this behaviour's method of that name once, after a delay of game time.</summary>
    public void Invoke(string methodName, float delaySeconds) => Scene.Scheduler.Invoke(this, methodName, delaySeconds, -1);

    public void InvokeRepeating(string methodName, float delaySeconds, float repeatSeconds) =>
        Scene.Scheduler.Invoke(this, methodName, delaySeconds, repeatSeconds);

    public void CancelInvoke(string? methodName = null) => Node.Scene?.Scheduler.CancelInvoke(this, methodName);
    public bool IsInvoking(string methodName) => Node.Scene?.Scheduler.IsInvoking(this, methodName) ?? false;

    public void SendMessage(string methodName, object? argument = null) => Node.SendMessage(methodName, argument);

    /// <summary>Destroys a node (at the end of the frame, or after a delay of game time).</summary>
    public void Destroy(SceneNode node, float delaySeconds = 0) => Scene.Destroy(node, delaySeconds);
    public void Destroy(Behaviour behaviour, float delaySeconds = 0) => Scene.Destroy(behaviour, delaySeconds);

    public SceneNode Instantiate(Prefab prefab, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, SceneNode? parent = null) =>
        Scene.Instantiate(prefab, position, rotation, parent);

    public SceneNode Instantiate(Prefab prefab, SceneNode? parent = null) => Scene.Instantiate(prefab, parent);

    // ---------- finding things ----------

    public T? GetBehaviour<T>() where T : class => Node.GetBehaviour<T>();
    public T? GetBehaviourInChildren<T>(bool includeInactive = false) where T : class => Node.GetBehaviourInChildren<T>(includeInactive);
    public List<T> GetBehavioursInChildren<T>(bool includeInactive = false) where T : class => Node.GetBehavioursInChildren<T>(includeInactive);
    public T? GetBehaviourInParent<T>() where T : class => Node.GetBehaviourInParent<T>();

    public override string ToString() => $"{GetType().Name}({Node?.Name})";

    // ---------- per-type hook discovery ----------

    private static readonly ConcurrentDictionary<Type, (bool update, bool fixedUpdate, bool late)> HookCache = new();

    internal static (bool update, bool fixedUpdate, bool late) HooksOf(Type type) =>
        HookCache.GetOrAdd(type, t => (Overrides(t, nameof(Update)), Overrides(t, nameof(FixedUpdate)), Overrides(t, nameof(LateUpdate))));

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Behaviour);
    }
}
