using System.Numerics;

namespace Kerbside.Engine.Core;

/// <summary>
/// One loaded scene: its root nodes, the lists of behaviours the frame loop calls, its routines and
/// delayed calls, and its systems (physics, UI events). Nodes added while the scene is being built
/// wake up together once the builder has finished, so builders may add nodes in any order.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneNode> _roots = new();
    /// <summary>
    /// A null entry is a behaviour unregistered since the last Compact. Each behaviour stores its
    /// own index per list in UpdateSlot, FixedSlot and LateSlot, with a negative value meaning not
    /// listed, so removal needs no search.
    /// </summary>
    private readonly List<Behaviour?> _update = new(), _fixed = new(), _late = new();
    private readonly List<Behaviour> _toStart = new();
    /// <summary>
    /// Working copy for RunPendingStarts, kept as a field so its storage is reused from call to
    /// call.
    /// </summary>
    private readonly List<Behaviour> _startBatch = new();
    private readonly List<SceneNode> _destroyNodes = new();
    private readonly List<Behaviour> _destroyBehaviours = new();
    /// <summary>
    /// The due time is in game seconds, and each entry carries either a node or a behaviour, with
    /// the other null.
    /// </summary>
    private readonly List<(double due, SceneNode? node, Behaviour? behaviour)> _delayedDestroys = new();
    private readonly List<ISceneSystem> _systems = new();
    private readonly Dictionary<Type, object> _services = new();
    private bool _needsCompact;

    internal Scene(GameLoop loop, string name, int buildIndex)
    {
        Loop = loop;
        Name = name;
        BuildIndex = buildIndex;
        Scheduler = new Scheduler(loop.Time);
    }

    public GameLoop Loop { get; }
    public string Name { get; }
    public int BuildIndex { get; }
    public Scheduler Scheduler { get; }
    /// <summary>False while the builder runs: nodes wait to wake until it has finished.</summary>
    public bool IsLoaded { get; private set; }
    public bool IsUnloaded { get; private set; }
    public IReadOnlyList<SceneNode> Roots => _roots;
    public IReadOnlyList<ISceneSystem> Systems => _systems;

    // ---------- nodes ----------

    /// <summary>Creates a root node in this scene.</summary>
    public SceneNode CreateNode(string name, SceneNode? parent = null)
    {
        var node = new SceneNode(name);
        if (parent != null) node.SetParent(parent, false);
        else node.AttachToScene(this);
        return node;
    }

    /// <summary>Adds a node built elsewhere (and its children) as a root of this scene.</summary>
    public SceneNode Add(SceneNode node)
    {
        node.AttachToScene(this);
        return node;
    }

    internal void AddRootInternal(SceneNode node)
    {
        // Adding a root twice leaves one entry, at its first position.
        if (!_roots.Contains(node)) _roots.Add(node);
    }

    internal void RemoveRoot(SceneNode node) => _roots.Remove(node);
    internal int RootIndex(SceneNode node) => _roots.IndexOf(node);

    /// <summary>
    /// With worldPose false the position and rotation passed here are not applied, so the copy
    /// keeps the pose its template gave it.
    /// </summary>
    public SceneNode Instantiate(Prefab prefab, SceneNode? parent = null) =>
        Instantiate(prefab, Vector3.Zero, Quaternion.Identity, parent, worldPose: false);

    /// <summary>Builds a fresh copy of a template at a world pose, optionally under a parent.</summary>
    public SceneNode Instantiate(Prefab prefab, Vector3 position, Quaternion rotation, SceneNode? parent = null) =>
        Instantiate(prefab, position, rotation, parent, worldPose: true);

    private SceneNode Instantiate(Prefab prefab, Vector3 position, Quaternion rotation, SceneNode? parent, bool worldPose)
    {
        var node = prefab.Build();
        // Wake the copy only once it stands where it belongs.
        bool wasActive = node.ActiveSelf;
        // The template's own active flag is put back at the end, so a template built inactive
        // stays inactive. The world pose is set after parenting because it depends on the parent.
        node.SetActive(false);
        if (parent != null) node.SetParent(parent, false); else node.AttachToScene(this);
        if (worldPose) { node.Position = position; node.Rotation = rotation; }
        node.SetActive(wasActive);
        return node;
    }

    /// <summary>The first active node of that name anywhere, depth first; "A/B/C" starts at a root named A.</summary>
    public SceneNode? Find(string nameOrPath)
    {
        // "A/B/C" is split at the first slash: roots named "A" are asked for "B/C". Several roots
        // may share a name, so a miss or an inactive match under one moves on to the next.
        int slash = nameOrPath.IndexOf('/');
        if (slash >= 0)
        {
            string rootName = nameOrPath[..slash];
            foreach (var r in _roots)
            {
                if (r.Name != rootName || !r.ActiveInHierarchy) continue;
                var n = r.Find(nameOrPath[(slash + 1)..]);
                if (n != null && n.ActiveInHierarchy) return n;
            }
            return null;
        }
        foreach (var r in _roots)
        {
            if (!r.ActiveInHierarchy) continue;
            if (r.Name == nameOrPath) return r;
            var d = r.FindDeep(nameOrPath, includeInactive: false);
            if (d != null) return d;
        }
        return null;
    }

    /// <summary>Like <see cref="Find"/> but also sees inactive nodes.</summary>
    public SceneNode? FindIncludingInactive(string nameOrPath)
    {
        int slash = nameOrPath.IndexOf('/');
        foreach (var r in _roots)
        {
            // A name with a slash is only ever treated as a path; the continue keeps it out of the
            // plain-name search below.
            if (slash >= 0)
            {
                if (r.Name != nameOrPath[..slash]) continue;
                var n = r.Find(nameOrPath[(slash + 1)..]);
                if (n != null) return n;
                continue;
            }
            if (r.Name == nameOrPath) return r;
            var d = r.FindDeep(nameOrPath, includeInactive: true);
            if (d != null) return d;
        }
        return null;
    }

    public SceneNode? FindWithTag(string tag)
    {
        SceneNode? found = null;
        foreach (var r in _roots)
        {
            // The walk can't be stopped early, so the null test keeps the first match while the
            // rest of this root is still visited.
            WalkActive(r, n => { if (found == null && n.Tag == tag) found = n; });
            if (found != null) break;
        }
        return found;
    }

    public List<SceneNode> FindAllWithTag(string tag)
    {
        var list = new List<SceneNode>();
        foreach (var r in _roots) WalkActive(r, n => { if (n.Tag == tag) list.Add(n); });
        return list;
    }

    public List<SceneNode> FindAllInLayer(int layer)
    {
        var list = new List<SceneNode>();
        foreach (var r in _roots) WalkActive(r, n => { if (n.Layer == layer) list.Add(n); });
        return list;
    }

    /// <summary>
    /// Visits a node before its children, so matches come in depth-first order. An inactive node
    /// hides its whole subtree.
    /// </summary>
    private static void WalkActive(SceneNode n, Action<SceneNode> visit)
    {
        if (!n.ActiveInHierarchy) return;
        visit(n);
        for (int i = 0; i < n.ChildCount; i++) WalkActive(n.GetChild(i), visit);
    }

    /// <summary>The first behaviour of the type on an active node (depth first over the roots).</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var r in _roots)
        {
            var b = r.GetBehaviourInChildren<T>(includeInactive);
            if (b != null) return b;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var r in _roots) r.CollectInChildren(list, includeInactive);
        return list;
    }

    public Behaviour? FindObjectOfType(Type type, bool includeInactive = false)
    {
        Behaviour? found = null;
        foreach (var r in _roots)
        {
            r.Walk(n =>
            {
                if (found != null || (!includeInactive && !n.ActiveInHierarchy)) return;
                found = n.GetBehaviour(type);
            }, includeInactive);
            if (found != null) break;
        }
        return found;
    }

    // ---------- destroying ----------

    /// <summary>Destroys a node and everything below it at the end of the frame (or after a delay).</summary>
    public void Destroy(SceneNode node, float delaySeconds = 0)
    {
        // A node already queued is ignored, so it enters the queue once. A delayed one is not
        // flagged and may still be destroyed sooner; its later entry then does nothing. With a
        // delay of 2 at game time 10, the node goes in the first ApplyDestroys at time 12 or
        // later, so a time scale of 0 holds it back.
        if (node.IsDestroyed || node.DestroyQueued) return;
        if (delaySeconds > 0) { _delayedDestroys.Add((Loop.Time.TimeAsDouble + delaySeconds, node, null)); return; }
        node.DestroyQueued = true;
        _destroyNodes.Add(node);
    }

    public void Destroy(Behaviour behaviour, float delaySeconds = 0)
    {
        // Behaviours have no queued flag and may be listed twice, which is why ApplyDestroys tests
        // IsDestroyed again before each teardown.
        if (behaviour.IsDestroyed) return;
        if (delaySeconds > 0) { _delayedDestroys.Add((Loop.Time.TimeAsDouble + delaySeconds, null, behaviour)); return; }
        _destroyBehaviours.Add(behaviour);
    }

    internal void ApplyDestroys()
    {
        if (_delayedDestroys.Count > 0)
        {
            double now = Loop.Time.TimeAsDouble;
            // Runs backwards so RemoveAt doesn't shift entries still to be visited. Due items go
            // through Destroy without a delay, which queues them for the loop below in this same
            // call.
            for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
            {
                var d = _delayedDestroys[i];
                if (d.due > now) continue;
                _delayedDestroys.RemoveAt(i);
                if (d.node != null) Destroy(d.node); else if (d.behaviour != null) Destroy(d.behaviour);
            }
        }
        // Teardown code may destroy more; keep going until nothing is queued.
        while (_destroyNodes.Count > 0 || _destroyBehaviours.Count > 0)
        {
            if (_destroyBehaviours.Count > 0)
            {
                // The queue is copied and cleared first because Teardown may add to it; whatever
                // it adds is handled in a later pass.
                var bs = _destroyBehaviours.ToArray();
                _destroyBehaviours.Clear();
                foreach (var b in bs)
                {
                    if (b.IsDestroyed) continue;
                    b.Teardown();
                    b.Node.RemoveBehaviour(b);
                }
            }
            if (_destroyNodes.Count > 0)
            {
                var ns = _destroyNodes.ToArray();
                _destroyNodes.Clear();
                foreach (var n in ns) DestroyNow(n);
            }
        }
    }

    private void DestroyNow(SceneNode node)
    {
        // A node may already have gone with an ancestor from the same batch: if parent and child
        // are both queued, parent first, the child is skipped here.
        if (node.IsDestroyed) return;
        // OnDisable for the whole subtree first, then OnDestroy, as a node going away must.
        TeardownTree(node);
        if (node.Parent != null) node.SetParentForDestroy();
        else RemoveRoot(node);
        MarkDestroyed(node);
    }

    /// <summary>
    /// Tears down a node's own behaviours in list order, then its children's.
    /// </summary>
    private static void TeardownTree(SceneNode node)
    {
        var bs = node.Behaviours;
        for (int i = 0; i < bs.Count; i++) bs[i].Teardown();
        for (int i = 0; i < node.ChildCount; i++) TeardownTree(node.GetChild(i));
    }

    private static void MarkDestroyed(SceneNode node)
    {
        node.IsDestroyed = true;
        node.RefreshActive();
        for (int i = 0; i < node.ChildCount; i++) MarkDestroyed(node.GetChild(i));
    }

    /// <summary>Tears down every node (OnDisable, OnDestroy), routines and systems.</summary>
    internal void Unload()
    {
        // A second call does nothing.
        if (IsUnloaded) return;
        ApplyDestroys();
        // Teardown finishes for all roots before any is marked destroyed here, so teardown code in
        // one root doesn't find another already marked by this pass. The roots are copied because
        // that code may change the list.
        foreach (var r in _roots.ToArray()) TeardownTree(r);
        foreach (var r in _roots.ToArray()) MarkDestroyed(r);
        _roots.Clear();
        // Cleared after the teardown, so anything teardown code schedules is dropped too. Systems
        // are disposed later still, which leaves them usable from OnDisable and OnDestroy.
        Scheduler.Clear();
        foreach (var s in _systems) s.Dispose();
        _systems.Clear();
        _services.Clear();
        _update.Clear(); _fixed.Clear(); _late.Clear(); _toStart.Clear();
        IsUnloaded = true;
    }

    // ---------- systems and services ----------

    public void AddSystem(ISceneSystem system)
    {
        _systems.Add(system);
        // List.Sort is not stable, so systems with equal Order may run in any order; give them
        // different values where it matters.
        _systems.Sort((a, b) => a.Order.CompareTo(b.Order));
    }

    /// <summary>A per-scene service created on first use (the physics world, the UI event system).</summary>
    public T GetService<T>(Func<Scene, T> create) where T : class
    {
        // The key is the T asked for, not the type of the object made, so asking by an interface
        // and by its class gives two entries. Nothing is stored until create returns, so create
        // must not ask for the same T.
        if (_services.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = create(this);
        _services[typeof(T)] = made;
        if (made is ISceneSystem sys) AddSystem(sys);
        return made;
    }

    public T? TryGetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Makes <paramref name="service"/> the scene's one <typeparamref name="T"/>: a behaviour that is its scene's
    /// manager of something registers itself when it wakes.</summary>
    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;

    /// <summary>Forgets the scene's <typeparamref name="T"/> if it is still <paramref name="service"/> (a newer one stays).</summary>
    public void RemoveService<T>(T service) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var s) && ReferenceEquals(s, service)) _services.Remove(typeof(T));
    }

    /// <summary>The active scene of this thread's loop: what the static names over scene services read.
    /// Per thread through <see cref="GameLoop.Current"/>, so tests running side by side keep their own.</summary>
    public static Scene? Current => GameLoop.Current?.ActiveScene;

    /// <summary>The <typeparamref name="T"/> of <see cref="Current"/>, or null outside a scene or when it has none.</summary>
    public static T? CurrentService<T>() where T : class => Current?.TryGetService<T>();

    // ---------- behaviour lists ----------

    internal void RegisterEnabled(Behaviour b)
    {
        // A behaviour joins only the lists for hooks its type reports. The slot tests make a
        // repeated call harmless, and the Started test keeps a behaviour that is enabled again
        // from starting twice.
        var (u, f, l) = Behaviour.HooksOf(b.GetType());
        if (u && b.UpdateSlot < 0) { b.UpdateSlot = _update.Count; _update.Add(b); }
        if (f && b.FixedSlot < 0) { b.FixedSlot = _fixed.Count; _fixed.Add(b); }
        if (l && b.LateSlot < 0) { b.LateSlot = _late.Count; _late.Add(b); }
        if (!b.Started && !b.StartQueued) { b.StartQueued = true; _toStart.Add(b); }
    }

    internal void UnregisterEnabled(Behaviour b)
    {
        // Blanking the slot leaves the other behaviours' indexes valid and lets a running loop
        // skip the entry; Compact closes the gap later.
        if (b.UpdateSlot >= 0) { _update[b.UpdateSlot] = null; b.UpdateSlot = -1; _needsCompact = true; }
        if (b.FixedSlot >= 0) { _fixed[b.FixedSlot] = null; b.FixedSlot = -1; _needsCompact = true; }
        if (b.LateSlot >= 0) { _late[b.LateSlot] = null; b.LateSlot = -1; _needsCompact = true; }
    }

    internal void RunPendingStarts()
    {
        // A Start may enable further behaviours, which land in the emptied queue and are started
        // by the next round of this same call.
        while (_toStart.Count > 0)
        {
            _startBatch.AddRange(_toStart);
            _toStart.Clear();
            for (int i = 0; i < _startBatch.Count; i++)
            {
                var b = _startBatch[i];
                // Cleared before the test below, so a behaviour skipped because it is disabled can
                // be queued again when it is next enabled.
                b.StartQueued = false;
                if (b.Started || b.IsDestroyed || !b.EnabledActive) continue;
                // Set before the call, so being disabled and enabled inside its own Start doesn't
                // queue it again.
                b.Started = true;
                b.Start();
            }
            _startBatch.Clear();
        }
    }

    internal void RunFixedUpdate()
    {
        // The count is taken once, so behaviours registered by a FixedUpdate wait for the next
        // step, which is preceded by RunPendingStarts.
        int n = _fixed.Count;
        for (int i = 0; i < n; i++)
        {
            var b = _fixed[i];
            if (b != null && b.Started && b.EnabledActive) b.FixedUpdate();
        }
    }

    internal void RunUpdate()
    {
        int n = _update.Count;
        for (int i = 0; i < n; i++)
        {
            // The slot may have been blanked, or the behaviour disabled, by an Update earlier in
            // this same pass.
            var b = _update[i];
            if (b != null && b.Started && b.EnabledActive) b.Update();
        }
    }

    internal void RunLateUpdate()
    {
        int n = _late.Count;
        for (int i = 0; i < n; i++)
        {
            // A new behaviour enabled during Update is already listed here but not yet started, as
            // no starts run between the two passes; its first LateUpdate comes in a later frame.
            var b = _late[i];
            if (b != null && b.Started && b.EnabledActive) b.LateUpdate();
        }
    }

    internal void Compact()
    {
        // Moves entries, so it must not run while a hook loop is walking the lists. The frame loop
        // calls it after ApplyDestroys, which also closes the gaps those destroys leave.
        if (!_needsCompact) return;
        _needsCompact = false;
        CompactList(_update, static (b, i) => b.UpdateSlot = i);
        CompactList(_fixed, static (b, i) => b.FixedSlot = i);
        CompactList(_late, static (b, i) => b.LateSlot = i);
    }

    private static void CompactList(List<Behaviour?> list, Action<Behaviour, int> setSlot)
    {
        // Shifts live entries down in order and rewrites their stored slots. For A, null, B: A
        // stays at 0, B moves from 2 to 1, and the one leftover entry is cut off.
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var b = list[r];
            if (b == null) continue;
            list[w] = b;
            setSlot(b, w);
            w++;
        }
        list.RemoveRange(w, list.Count - w);
    }

    internal void MarkLoaded()
    {
        IsLoaded = true;
        // Everything counts as active before the first Awake, so Awake may find any node of the scene.
        var woken = new List<SceneNode>();
        foreach (var r in _roots.ToArray()) r.ActivateSilently(woken);
        // An earlier node's wake-up code may have switched this one off, so its state is checked
        // again just before it is told.
        foreach (var n in woken) if (n.ActiveInHierarchy) n.NotifyActivated();
    }

    /// <summary>Tells every active behaviour the application lost or regained focus.</summary>
    public void BroadcastApplicationPause(bool paused)
    {
        // The list is complete before the first call, so handlers may change the tree.
        // EnabledActive is read just before each call and skips behaviours an earlier handler has
        // disabled.
        foreach (var b in FindObjectsOfType<Behaviour>()) if (b.EnabledActive) b.OnApplicationPause(paused);
    }

    /// <summary>
    /// Counts blanked slots too until the next Compact.
    /// </summary>
    public int UpdateCount => _update.Count;
    public override string ToString() => Name;
}
