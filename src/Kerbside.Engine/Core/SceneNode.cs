/*
 * Holds a tree of nodes in which each one stores its pose relative to its parent and derives the
 * world pose on demand. Pose setters end in MarkDirty, which flags the node and its descendants;
 * LocalToWorld then rebuilds the cached matrix at the next read, going up through the parents.
 * Activity flows downwards: RefreshActive combines the node's own flag, its scene's state and its
 * parent's result, tells the behaviours about a change and passes on to the children. Reparenting
 * updates links and scene first, then the pose, and refreshes activity last, so that behaviours
 * wake in a finished tree.
 */
using System.Numerics;

namespace Kerbside.Engine.Core;

/// <summary>
/// A named node of the scene graph: pose, parent and ordered children, active flag, tag, layer
/// and the behaviours attached to it. A node built outside a scene (a template) wakes up when it
/// is added to one.
/// </summary>
public sealed class SceneNode
{
    private readonly List<SceneNode> _children = new();
    private readonly List<Behaviour> _behaviours = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    /// <summary>
    /// Cached local-to-world matrix, valid only while _worldDirty is false; read it through
    /// LocalToWorld.
    /// </summary>
    private Matrix4x4 _world = Matrix4x4.Identity;
    private bool _worldDirty = true;
    private bool _activeSelf = true;
    private int _layer;

    public SceneNode(string name = "Node", SceneNode? parent = null)
    {
        Name = name;
        // The local pose is still the identity here and is kept, so the new node starts exactly at
        // its parent's pose.
        if (parent != null) SetParent(parent, false);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics and camera layer, 0–31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value < 0 || value > 31) throw new ArgumentOutOfRangeException(nameof(value), "layer must be 0–31");
            _layer = value;
            // Lets code that compares versions notice a layer change; the world matrix does not
            // depend on the layer, so it stays valid and the children are not touched.
            TransformVersion++;
        }
    }

    public SceneNode? Parent { get; private set; }
    public Scene? Scene { get; private set; }
    public IReadOnlyList<SceneNode> Children => _children;
    public int ChildCount => _children.Count;
    public SceneNode GetChild(int index) => _children[index];
    public IReadOnlyList<Behaviour> Behaviours => _behaviours;
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyQueued { get; set; }

    /// <summary>Bumped whenever this node's world pose (or layer) may have changed.</summary>
    public int TransformVersion { get; private set; }

    /// <summary>The template name this node was made from, if any.</summary>
    public string? PrefabName { get; internal set; }

    /// <summary>
    /// Position among the parent's children, or among the scene's roots when there is no parent; 0
    /// for a parentless node outside a scene.
    /// </summary>
    public int SiblingIndex => Parent?._children.IndexOf(this) ?? (Scene?.RootIndex(this) ?? 0);

    // ---------- activity ----------

    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this node and all its parents are active and it lives in a scene.</summary>
    public bool ActiveInHierarchy { get; private set; }

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        RefreshActive();
    }

    /// <summary>
    /// Reads the parent's ActiveInHierarchy, so a parent must be refreshed before its children. An
    /// unchanged result ends the descent. A child with its own flag on under an inactive parent
    /// stays inactive, and turns active when the parent does, without a SetActive of its own.
    /// </summary>
    internal void RefreshActive()
    {
        bool now = Scene != null && Scene.IsLoaded && !Scene.IsUnloaded && !IsDestroyed && _activeSelf && (Parent == null || Parent.ActiveInHierarchy);
        if (now == ActiveInHierarchy) return;
        // Set before the callbacks, so behaviours already read the new state in them.
        ActiveInHierarchy = now;
        if (now)
        {
            for (int i = 0; i < _behaviours.Count; i++) _behaviours[i].OnHierarchyActivated();
        }
        else
        {
            for (int i = 0; i < _behaviours.Count; i++) _behaviours[i].OnHierarchyDeactivated();
        }
        for (int i = 0; i < _children.Count; i++) _children[i].RefreshActive();
    }

    /// <summary>Marks this subtree active without waking anything; collects the nodes that turned active.</summary>
    internal void ActivateSilently(List<SceneNode> turnedActive)
    {
        // Same condition as in RefreshActive, but it only handles turning active. Parents enter
        // the list before their descendants, and the walk stops at a node that is inactive or was
        // active already.
        bool now = Scene != null && Scene.IsLoaded && !Scene.IsUnloaded && !IsDestroyed && _activeSelf && (Parent == null || Parent.ActiveInHierarchy);
        if (!now || ActiveInHierarchy) return;
        ActiveInHierarchy = true;
        turnedActive.Add(this);
        for (int i = 0; i < _children.Count; i++) _children[i].ActivateSilently(turnedActive);
    }

    /// <summary>
    /// Delivers the wake-up that ActivateSilently held back, for this node only; descendants have
    /// their own entries in the collected list.
    /// </summary>
    internal void NotifyActivated()
    {
        for (int i = 0; i < _behaviours.Count; i++) _behaviours[i].OnHierarchyActivated();
    }

    // ---------- hierarchy ----------

    public void SetParent(SceneNode? parent, bool worldPositionStays = true)
    {
        // An unchanged parent is a no-op, except for a root in a scene, which is taken out of the
        // roots and added again.
        if (parent == Parent && (parent != null || Scene == null)) return;
        // Checked before anything is changed, so the exception leaves the tree as it was.
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot be its own ancestor");
        // Read while the old parent is still linked, because all three values are computed through
        // Parent.
        Vector3 wp = Position; Quaternion wr = Rotation; Vector3 ws = LossyScale;
        if (Parent != null) Parent._children.Remove(this);
        else Scene?.RemoveRoot(this);
        Parent = parent;
        if (parent != null)
        {
            parent._children.Add(this);
            // The subtree takes over the parent's scene, which is null when the parent belongs to
            // a template.
            SetSceneRecursive(parent.Scene);
        }
        else
        {
            Scene?.AddRootInternal(this);
        }
        if (worldPositionStays) { Position = wp; Rotation = wr; SetLossyScale(ws); }
        // Needed even when the local values were kept: under another parent they give a different
        // world pose.
        MarkDirty();
        RefreshActive();
    }

    /// <summary>
    /// Makes the node a root of the scene. Its local pose is kept, so after leaving a parent that
    /// pose becomes its world pose.
    /// </summary>
    internal void AttachToScene(Scene scene)
    {
        if (Parent != null) { Parent._children.Remove(this); Parent = null; MarkDirty(); }
        else Scene?.RemoveRoot(this);
        SetSceneRecursive(scene);
        scene.AddRootInternal(this);
        RefreshActive();
    }

    internal void DetachFromScene()
    {
        Scene?.RemoveRoot(this);
        SetSceneRecursive(null);
    }

    /// <summary>
    /// Stops at a node that already has the scene, which relies on a subtree sharing one scene;
    /// SetParent and AttachToScene keep it so.
    /// </summary>
    private void SetSceneRecursive(Scene? scene)
    {
        if (Scene == scene) return;
        Scene = scene;
        for (int i = 0; i < _children.Count; i++) _children[i].SetSceneRecursive(scene);
    }

    public void SetSiblingIndex(int index)
    {
        if (Parent == null) return;
        Parent._children.Remove(this);
        // Clamped after the removal, so Count is the last possible place: with three children,
        // index 5 becomes 2. Roots are not reordered by this method.
        Parent._children.Insert(Math.Clamp(index, 0, Parent._children.Count), this);
    }

    /// <summary>Finds a descendant by a path of child names ("A/B/C"); null when any step is missing.</summary>
    public SceneNode? Find(string path)
    {
        // Walked in place: traffic looks up its children every physics step.
        SceneNode cur = this;
        var rest = path.AsSpan();
        while (!rest.IsEmpty)
        {
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            rest = slash < 0 ? ReadOnlySpan<char>.Empty : rest[(slash + 1)..];
            // Empty steps are skipped, so "/A//B" finds the same node as "A/B", and an empty path
            // returns this node.
            if (part.IsEmpty) continue;
            SceneNode? next = null;
            // Takes the first child with the name and does not go back: if two children are called
            // "A", only the first one is searched for the rest of the path.
            for (int i = 0; i < cur._children.Count; i++)
                if (part.SequenceEqual(cur._children[i].Name)) { next = cur._children[i]; break; }
            if (next == null) return null;
            cur = next;
        }
        return cur;
    }

    /// <summary>Depth-first search of all descendants by name.</summary>
    public SceneNode? FindDeep(string name, bool includeInactive = true)
    {
        for (int i = 0; i < _children.Count; i++)
        {
            var c = _children[i];
            // Skips the child's whole subtree. Nodes outside a scene are not active, so a search
            // in a template needs includeInactive.
            if (!includeInactive && !c.ActiveInHierarchy) continue;
            if (c.Name == name) return c;
            var d = c.FindDeep(name, includeInactive);
            if (d != null) return d;
        }
        return null;
    }

    /// <summary>
    /// Starts at the node itself, so a node counts as a child of itself.
    /// </summary>
    public bool IsChildOf(SceneNode other)
    {
        for (var p = this; p != null; p = p.Parent) if (p == other) return true;
        return false;
    }

    public SceneNode Root
    {
        get { var n = this; while (n.Parent != null) n = n.Parent; return n; }
    }

    /// <summary>Visits this node and every descendant, depth first.</summary>
    public void Walk(Action<SceneNode> visit, bool includeInactive = true)
    {
        // Nodes outside a scene are exempt from the activity test; otherwise a template, where
        // nothing is active, would not be visited at all.
        if (!includeInactive && !ActiveInHierarchy && Scene != null) return;
        visit(this);
        for (int i = 0; i < _children.Count; i++) _children[i].Walk(visit, includeInactive);
    }

    // ---------- behaviours ----------

    public T AddBehaviour<T>() where T : Behaviour, new() => (T)AddBehaviour(new T());

    public Behaviour AddBehaviour(Behaviour behaviour)
    {
        if (behaviour.Node != null) throw new InvalidOperationException("behaviour already belongs to a node");
        behaviour.Attach(this);
        _behaviours.Add(behaviour);
        // On an inactive node the behaviour is told later, by RefreshActive or NotifyActivated.
        if (ActiveInHierarchy) behaviour.OnHierarchyActivated();
        return behaviour;
    }

    internal void RemoveBehaviour(Behaviour b) => _behaviours.Remove(b);

    /// <summary>
    /// Destroyed behaviours can still be in the list and are passed over. T may be an interface;
    /// the first match in the order of adding wins.
    /// </summary>
    public T? GetBehaviour<T>() where T : class
    {
        for (int i = 0; i < _behaviours.Count; i++)
            if (_behaviours[i] is T t && !_behaviours[i].IsDestroyed) return t;
        return null;
    }

    public Behaviour? GetBehaviour(Type type)
    {
        for (int i = 0; i < _behaviours.Count; i++)
            if (type.IsInstanceOfType(_behaviours[i]) && !_behaviours[i].IsDestroyed) return _behaviours[i];
        return null;
    }

    public bool TryGetBehaviour<T>(out T behaviour) where T : class
    {
        behaviour = GetBehaviour<T>()!;
        return behaviour != null;
    }

    public List<T> GetBehaviours<T>() where T : class
    {
        var list = new List<T>();
        for (int i = 0; i < _behaviours.Count; i++)
            if (_behaviours[i] is T t && !_behaviours[i].IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>First behaviour of the type on this node or below, depth first.</summary>
    public T? GetBehaviourInChildren<T>(bool includeInactive = false) where T : class
    {
        // The test covers the starting node too: with the default argument an inactive node yields
        // null even if it has the behaviour itself.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetBehaviour<T>();
        if (own != null) return own;
        for (int i = 0; i < _children.Count; i++)
        {
            var r = _children[i].GetBehaviourInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public List<T> GetBehavioursInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>
    /// Appends without clearing, so a caller can gather several subtrees in one list or reuse a
    /// list it has emptied.
    /// </summary>
    public void CollectInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        for (int i = 0; i < _behaviours.Count; i++)
            if (_behaviours[i] is T t && !_behaviours[i].IsDestroyed) into.Add(t);
        for (int i = 0; i < _children.Count; i++) _children[i].CollectInChildren(into, includeInactive);
    }

    /// <summary>First behaviour of the type on this node or any parent.</summary>
    public T? GetBehaviourInParent<T>() where T : class
    {
        // Begins with this node and ignores activity, unlike the search through children.
        for (var n = this; n != null; n = n.Parent)
        {
            var b = n.GetBehaviour<T>();
            if (b != null) return b;
        }
        return null;
    }

    /// <summary>
    /// Calls every method named <paramref name="method"/> on this node's behaviours, with the
    /// argument when the method takes one. Nobody having it is fine.
    /// </summary>
    public void SendMessage(string method, object? argument = null)
    {
        // Indexed with Count read on each round, because a called method may add or remove
        // behaviours, which would make a foreach throw.
        for (int i = 0; i < _behaviours.Count; i++)
        {
            var b = _behaviours[i];
            if (b.IsDestroyed) continue;
            MethodCache.TryCall(b, method, argument);
        }
    }

    // ---------- transform ----------

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    /// <summary>Local Euler angles in degrees (pitch X, yaw Y, roll Z), read back in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Euler.ToEuler(_localRotation);
        set => LocalRotation = Euler.FromEuler(value);
    }

    public Vector3 EulerAngles
    {
        get => Euler.ToEuler(Rotation);
        set => Rotation = Euler.FromEuler(value);
    }

    /// <summary>
    /// With row vectors the leftmost factor applies first: scale, rotation, translation. With scale
    /// 2, no rotation and position (5,0,0), local (1,0,0) becomes (7,0,0).
    /// </summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    /// <summary>Local-to-world matrix (row-vector convention of System.Numerics).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (_worldDirty)
            {
                // Recursion brings stale ancestors up to date as well. A clean flag can be relied
                // on because MarkDirty on an ancestor also flags this node.
                _world = Parent == null ? LocalMatrix : LocalMatrix * Parent.LocalToWorld;
                _worldDirty = false;
            }
            return _world;
        }
    }

    public Matrix4x4 WorldToLocal
    {
        // Inverted anew on each read, so keep the result when transforming many points.
        get { Matrix4x4.Invert(LocalToWorld, out var inv); return inv; }
    }

    public Vector3 Position
    {
        // The fourth row holds the translation in the row-vector convention.
        get { var m = LocalToWorld; return new Vector3(m.M41, m.M42, m.M43); }
        set
        {
            if (Parent == null) LocalPosition = value;
            else LocalPosition = Vector3.Transform(value, Parent.WorldToLocal);
        }
    }

    public Quaternion Rotation
    {
        // a·b rotates by b first: the local rotation, then the parent's.
        get => Parent == null ? _localRotation : Quaternion.Normalize(Parent.Rotation * _localRotation);
        set
        {
            if (Parent == null) LocalRotation = value;
            else LocalRotation = Quaternion.Inverse(Parent.Rotation) * value;
        }
    }

    /// <summary>
    /// Multiplies scales axis by axis and leaves rotations out, so under a rotated, unevenly scaled
    /// parent it only approximates the scale in LocalToWorld.
    /// </summary>
    public Vector3 LossyScale => Parent == null ? _localScale : Parent.LossyScale * _localScale;

    private void SetLossyScale(Vector3 world)
    {
        if (Parent == null) { LocalScale = world; return; }
        var ps = Parent.LossyScale;
        LocalScale = new Vector3(Div(world.X, ps.X), Div(world.Y, ps.Y), Div(world.Z, ps.Z));
        // A parent scale of practically zero cannot be divided out, so the world value is kept: 6
        // under 2 gives 3, 6 under 0 gives 6.
        static float Div(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Euler.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);
    /// <summary>
    /// Rotation only, so the length is kept; TransformPoint also applies scale and translation.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));
    /// <summary>Transforms a vector with scale, without translation.</summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorld);

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var dir = worldTarget - Position;
        // Closer than about 1e-6 units there is no usable direction, and the rotation stays as it
        // is.
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = Euler.LookRotation(dir, worldUp);
    }

    public void LookAt(SceneNode target) => LookAt(target.Position);

    public void Translate(Vector3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : TransformDirection(delta);

    /// <summary>Rotates by Euler degrees about the node's own axes (or the world's).</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = Euler.FromEuler(eulerDegrees);
        // The right factor acts first: q on the left turns after the existing rotation, about
        // world axes; q on the right turns before it, about the node's own axes.
        if (worldSpace) Rotation = q * Rotation;
        else LocalRotation = _localRotation * q;
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>
    /// Does not stop at nodes that are already dirty, since TransformVersion has to rise with each
    /// change. The cost of a pose change therefore grows with the size of the subtree.
    /// </summary>
    private void MarkDirty()
    {
        TransformVersion++;
        _worldDirty = true;
        MarkChildrenDirty();
    }

    private void MarkChildrenDirty()
    {
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    /// <summary>Unhooks a destroyed node from its parent without waking anything.</summary>
    internal void SetParentForDestroy()
    {
        // Only cuts the link; the scene, the cached matrix and the active flag are left alone.
        Parent?._children.Remove(this);
        Parent = null;
    }

    public override string ToString() => Name;

    /// <summary>The node's path from its root ("Canvas/Panel/Label").</summary>
    public string Path => Parent == null ? Name : Parent.Path + "/" + Name;
}
