using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Input;

namespace Kerbside.Engine.UI;

/// <summary>
/// Sends the pointer to the user interface of one scene. Each frame, right after input is sampled,
/// every finger of <see cref="InputSystem.Touches"/> (the left mouse button is finger 0) is cast
/// against the canvases: the topmost active raycast target under it is hit (a higher sort order
/// first, then later siblings over earlier ones and children over parents; masks cut hits away).
/// From the hit node up, the first active, enabled behaviour with the right handler interface gets
/// the press, the drags and the release; a click goes out only when the release lands on the same
/// click handler as the press. Scripts and tests can also press, drag and release at a screen point
/// directly (<see cref="PointerDown"/>, <see cref="Click(SceneNode, int)"/>, ...).
/// </summary>
public sealed class EventSystem : ISceneSystem
{
    /// <summary>Pointer ids from here up are free for injected pointers.</summary>
    public const int InjectedPointerId = 1000;

    private readonly Scene _scene;
    private readonly List<Canvas> _canvases = new(), _ordered = new();
    private readonly Dictionary<int, PointerState> _pointers = new();
    private readonly List<Graphic> _scratch = new();
    private SceneNode? _hoverNode;

    public EventSystem(Scene scene) { _scene = scene; }

    /// <summary>The scene's event system, created on first use.</summary>
    public static EventSystem For(Scene scene) => scene.GetService(s => new EventSystem(s));

    public int Order => -100;

    /// <summary>Pixels a pressed pointer must move before drags start (0: every movement drags).</summary>
    public float DragThreshold { get; set; }

    /// <summary>False stops all pointer handling (input and injected).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The canvases, topmost first: higher sort order, then the later registered.</summary>
    public IReadOnlyList<Canvas> Canvases { get { SortCanvases(); return _ordered; } }

    internal void Register(Canvas c) { if (!_canvases.Contains(c)) _canvases.Add(c); }
    internal void Unregister(Canvas c) => _canvases.Remove(c);

    private void SortCanvases()
    {
        _canvases.RemoveAll(static c => c.IsDestroyed);
        _ordered.Clear();
        // Insertion sort into a reused list: a handful of canvases, no allocation, sort orders may change any time.
        for (int i = _canvases.Count - 1; i >= 0; i--)
        {
            var c = _canvases[i];
            int at = _ordered.Count;
            while (at > 0 && _ordered[at - 1].SortOrder < c.SortOrder) at--;
            _ordered.Insert(at, c);
        }
    }

    /// <summary>The canvases in the order the host draws them (bottom first).</summary>
    public List<Canvas> CanvasesInDrawOrder()
    {
        var list = new List<Canvas>(Canvases.Where(c => c.IsActiveAndEnabled && c.IsRootCanvas));
        list.Reverse();
        return list;
    }

    /// <summary>Every graphic to draw, bottom first, over all canvases.</summary>
    public void CollectDrawList(List<Graphic> into)
    {
        // Bottom first is the topmost-first list walked backwards; no list is made for it (every frame).
        var ordered = Canvases;
        for (int i = ordered.Count - 1; i >= 0; i--)
        {
            var c = ordered[i];
            if (c.IsActiveAndEnabled && c.IsRootCanvas) CollectGraphics(c.Node, into);
        }
    }

    /// <summary>The active graphics below a node in draw order: parents before children, earlier siblings first.</summary>
    public static void CollectGraphics(SceneNode node, List<Graphic> into)
    {
        if (!node.ActiveInHierarchy) return;
        var g = node.GetBehaviour<Graphic>();
        if (g != null && g.IsActiveAndEnabled) into.Add(g);
        for (int i = 0; i < node.ChildCount; i++) CollectGraphics(node.GetChild(i), into);
    }

    // ---------- ray casts ----------

    /// <summary>The topmost raycast target under a screen pixel, or null.</summary>
    public Graphic? Raycast(Vector2 screen)
    {
        var canvases = Canvases;
        for (int ci = 0; ci < canvases.Count; ci++)
        {
            var canvas = canvases[ci];
            if (!canvas.IsActiveAndEnabled || !canvas.IsRootCanvas) continue;
            _scratch.Clear();
            CollectGraphics(canvas.Node, _scratch);
            for (int i = _scratch.Count - 1; i >= 0; i--)
            {
                var g = _scratch[i];
                if (g.RaycastTarget && g.Raycast(screen)) return g;
            }
        }
        return null;
    }

    /// <summary>All raycast targets under a screen pixel, topmost first.</summary>
    public List<Graphic> RaycastAll(Vector2 screen)
    {
        var hits = new List<Graphic>();
        foreach (var canvas in Canvases)
        {
            if (!canvas.IsActiveAndEnabled || !canvas.IsRootCanvas) continue;
            _scratch.Clear();
            CollectGraphics(canvas.Node, _scratch);
            for (int i = _scratch.Count - 1; i >= 0; i--)
                if (_scratch[i].RaycastTarget && _scratch[i].Raycast(screen)) hits.Add(_scratch[i]);
        }
        return hits;
    }

    /// <summary>True when the pointer at that pixel would land on the user interface (so the game may ignore it).</summary>
    public bool IsPointerOverUI(Vector2 screen) => Raycast(screen) != null;

    /// <summary>The first active, enabled behaviour with handler <typeparamref name="T"/> on the node or above it.</summary>
    public static T? FindHandler<T>(SceneNode? start) where T : class
    {
        for (var n = start; n != null; n = n.Parent)
        {
            var bs = n.Behaviours;
            for (int i = 0; i < bs.Count; i++)
                if (bs[i] is T t && bs[i].IsActiveAndEnabled) return t;
        }
        return null;
    }

    // ---------- the frame ----------

    void ISceneSystem.AfterInput()
    {
        if (!Enabled) return;
        var input = _scene.Loop.Input;
        var touches = input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            switch (t.Phase)
            {
                case TouchPhase.Began: PointerDown(t.Position, t.FingerId); break;
                case TouchPhase.Moved: PointerMove(t.Position, t.FingerId); break;
                case TouchPhase.Ended:
                case TouchPhase.Canceled: PointerUp(t.Position, t.FingerId); break;
            }
        }
        if (input.MousePresent) UpdateHover(input.MousePosition);
    }

    void ISceneSystem.Dispose()
    {
        _pointers.Clear();
        _canvases.Clear();
        _ordered.Clear();
        _hoverNode = null;
    }

    private void UpdateHover(Vector2 screen)
    {
        // Every frame the mouse is there: the handlers' closures are made only when the hover moves.
        var node = Raycast(screen)?.Node;
        if (node != _hoverNode) HoverMoved(screen, node);
    }

    private void HoverMoved(Vector2 screen, SceneNode? node)
    {
        var e = new PointerEventData { PointerId = 0, Position = screen, Hovered = node };
        var oldEnter = FindHandler<IPointerExitHandler>(_hoverNode);
        var newEnter = FindHandler<IPointerEnterHandler>(node);
        _hoverNode = node;
        if (oldEnter != null && !ReferenceEquals(oldEnter, newEnter)) Safe(() => oldEnter.OnPointerExit(e));
        if (newEnter != null && !ReferenceEquals(oldEnter, newEnter)) Safe(() => newEnter.OnPointerEnter(e));
    }

    // ---------- pointer actions (also called directly by scripts and tests) ----------

    /// <summary>A pointer goes down at a screen pixel. Returns the node that was hit (null for none).</summary>
    public SceneNode? PointerDown(Vector2 screen, int pointerId = InjectedPointerId)
    {
        if (_pointers.ContainsKey(pointerId)) PointerUp(_pointers[pointerId].Data.Position, pointerId);
        var hit = Raycast(screen)?.Node;
        var e = new PointerEventData { PointerId = pointerId, Position = screen, PressPosition = screen, Hovered = hit, EligibleForClick = true };
        var st = new PointerState { Data = e, HitAtPress = hit };
        var down = FindHandler<IPointerDownHandler>(hit);
        var click = FindHandler<IPointerClickHandler>(hit);
        st.Down = down;
        st.Click = click;
        st.Up = FindHandler<IPointerUpHandler>(hit);
        st.Drag = FindHandler<IDragHandler>(hit);
        e.PointerPress = ((down as Behaviour) ?? (click as Behaviour))?.Node;
        e.PointerDrag = (st.Drag as Behaviour)?.Node;
        _pointers[pointerId] = st;
        if (down != null) Safe(() => down.OnPointerDown(e));
        return hit;
    }

    /// <summary>A pressed pointer moves to a screen pixel: drags go to what took the press.</summary>
    public void PointerMove(Vector2 screen, int pointerId = InjectedPointerId)
    {
        if (!_pointers.TryGetValue(pointerId, out var st)) return;
        var e = st.Data;
        e.Delta = screen - e.Position;
        e.Position = screen;
        e.Used = false;
        if (e.Delta == Vector2.Zero) return;
        e.Hovered = Raycast(screen)?.Node;
        if (st.Drag == null) return;
        if (!e.Dragging)
        {
            if (Vector2.Distance(screen, e.PressPosition) < DragThreshold) return;
            e.Dragging = true;
            // A drag that belongs to something other than what was pressed takes the press away.
            if (st.Down != null && !ReferenceEquals(st.Down as Behaviour, st.Drag as Behaviour) && (st.Down as Behaviour)?.Node != (st.Drag as Behaviour)?.Node)
            {
                var up = st.Up;
                if (Alive(up)) Safe(() => up!.OnPointerUp(e));
                st.Up = null; st.Down = null; st.Click = null;
                e.EligibleForClick = false;
            }
            if (!Alive(st.Drag)) return;
            var begin = FindHandler<IBeginDragHandler>(e.PointerDrag);
            if (begin != null) Safe(() => begin.OnBeginDrag(e));
        }
        var drag = st.Drag;
        if (Alive(drag)) Safe(() => drag.OnDrag(e));
    }

    /// <summary>A pointer is released at a screen pixel. Returns true when a click was sent.</summary>
    public bool PointerUp(Vector2 screen, int pointerId = InjectedPointerId)
    {
        if (!_pointers.TryGetValue(pointerId, out var st)) return false;
        // The release point counts as a last movement.
        if (screen != st.Data.Position) PointerMove(screen, pointerId);
        _pointers.Remove(pointerId);
        var e = st.Data;
        e.Position = screen;
        e.Delta = Vector2.Zero;
        var hitNow = Raycast(screen)?.Node;
        e.Hovered = hitNow;
        var up = st.Up;
        if (Alive(up)) Safe(() => up!.OnPointerUp(e));
        bool clicked = false;
        var click = st.Click;
        if (Alive(click) && e.EligibleForClick && ReferenceEquals(FindHandler<IPointerClickHandler>(hitNow), click))
        {
            Safe(() => click!.OnPointerClick(e));
            clicked = true;
        }
        if (e.Dragging)
        {
            var end = Alive(st.Drag) ? FindHandler<IEndDragHandler>(e.PointerDrag) : null;
            if (end != null) Safe(() => end.OnEndDrag(e));
            e.Dragging = false;
        }
        return clicked;
    }

    /// <summary>Press and release at one screen pixel; true when a click was sent.</summary>
    public bool Click(Vector2 screen, int pointerId = InjectedPointerId)
    {
        PointerDown(screen, pointerId);
        return PointerUp(screen, pointerId);
    }

    /// <summary>The screen pixel at the centre of a user-interface node; an error names a node without a rectangle.</summary>
    public static Vector2 CenterOf(SceneNode node)
    {
        var rt = node.GetBehaviour<RectTransform>()
            ?? throw new InvalidOperationException($"'{node.Path}' is not a user-interface node (it has no RectTransform)");
        return rt.ScreenCenter;
    }

    /// <summary>
    /// Clicks at the centre of a node, as a finger would: whatever is on top there gets it. Returns
    /// the node hit, so a caller can tell when something else covered the one it meant.
    /// </summary>
    public SceneNode? Click(SceneNode node, int pointerId = InjectedPointerId)
    {
        var p = CenterOf(node);
        var hit = PointerDown(p, pointerId);
        PointerUp(p, pointerId);
        return hit;
    }

    /// <summary>Presses at the centre of a node and holds; returns the node hit.</summary>
    public SceneNode? Press(SceneNode node, int pointerId = InjectedPointerId) => PointerDown(CenterOf(node), pointerId);

    /// <summary>Lets go of a held pointer where it is.</summary>
    public bool Release(int pointerId = InjectedPointerId) =>
        _pointers.TryGetValue(pointerId, out var st) && PointerUp(st.Data.Position, pointerId);

    /// <summary>Where a held pointer is, if it is held.</summary>
    public Vector2? PointerPosition(int pointerId = InjectedPointerId) =>
        _pointers.TryGetValue(pointerId, out var st) ? st.Data.Position : null;

    public bool IsPointerDown(int pointerId = InjectedPointerId) => _pointers.ContainsKey(pointerId);

    /// <summary>Press at a node's centre, move by <paramref name="offset"/> pixels in <paramref name="steps"/> equal moves, release.</summary>
    public SceneNode? Drag(SceneNode node, Vector2 offset, int steps = 10, int pointerId = InjectedPointerId)
    {
        var start = CenterOf(node);
        var hit = PointerDown(start, pointerId);
        steps = Math.Max(1, steps);
        for (int i = 1; i <= steps; i++) PointerMove(start + offset * (i / (float)steps), pointerId);
        PointerUp(start + offset, pointerId);
        return hit;
    }

    // A handler whose node was hidden or destroyed since the press hears nothing more.
    private static bool Alive(object? handler) => handler is Behaviour b ? !b.IsDestroyed && b.IsActiveAndEnabled : handler != null;

    private static void Safe(Action a)
    {
        try { a(); }
        catch (Exception ex) { Log.Error($"UI pointer handler failed: {ex}"); }
    }

    private sealed class PointerState
    {
        public required PointerEventData Data;
        public SceneNode? HitAtPress;
        public IPointerDownHandler? Down;
        public IPointerUpHandler? Up;
        public IPointerClickHandler? Click;
        public IDragHandler? Drag;
    }
}
