using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Input;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Menus;

/// <summary>
/// Lets a player work a screen with the keyboard alone: the arrow keys move a visible focus to the
/// nearest control in that direction, Tab and Shift+Tab go through the controls in reading order,
/// Enter presses the focused one, and Left/Right move a focused slider. Only the topmost window takes
/// part: while a dialog or card covers the screen, the controls under it cannot be reached. The focus
/// shows from a screen's or window's first frame, on the window's <see cref="WindowDefault"/> when it
/// has one. A control that cannot be used yet takes the focus too when it says why (<see cref="LockReason"/>),
/// and the reason line shows why. With <see cref="modalOnly"/> (a running level, where the arrows drive)
/// it works only while a window is open.
/// </summary>
public sealed class MenuNavigator : Behaviour
{
    /// <summary>The node whose buttons are reached when no window is open; its own node when not set.</summary>
    public SceneNode? root;
    /// <summary>Only windows take part: the screen under them keeps its keys.</summary>
    public bool modalOnly;
    public Color ringColor = new(1f, 0.77f, 0.18f, 1f);
    /// <summary>Reference units the ring stands out around the focused button.</summary>
    public float ringOutset = 10f;
    public float ringThickness = 6f;

    /// <summary>Where the focused control's <see cref="LockReason"/> shows; nothing shows when not set.</summary>
    public Text? reasonText;

    /// <summary>The focused button, toggle or slider, or none.</summary>
    public Selectable? focused;
    /// <summary>The node the buttons were gathered from this frame (a window, or the root), or none.</summary>
    public SceneNode? scope;

    private SceneNode? ring;
    private readonly List<Selectable> candidates = new();

    public const string RingName = "FocusRing";

    protected override void Update()
    {
        var newScope = findScope();
        var input = Loop.Input;
        bool mouse = input.MouseDelta != Vector2.Zero || input.GetMouseButtonDown(0);
        if (newScope != scope)
        {
            scope = newScope;
            setFocus(null);
            if (scope != null)
            {
                gather(scope);
                // The ring shows from the first frame: on the window's default, else (in a menu) on the first control.
                var start = scope.GetBehaviour<WindowDefault>()?.pick();
                if (start == null && !modalOnly && candidates.Count > 0) start = candidates[0];
                if (start != null && candidates.Contains(start)) setFocus(start);
                // A key pressed this frame belongs to the window under it, which is gone.
                return;
            }
        }
        if (scope == null) return;

        if (mouse)
        {
            // The mouse took over: the ring would only point somewhere else.
            if (focused != null) setFocus(null);
            return;
        }

        gather(scope);
        if (focused != null && !candidates.Contains(focused)) setFocus(null);
        showReason();

        bool shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        if (input.GetKeyDown(Key.Tab)) step(shift ? -1 : 1);
        else if (input.GetKeyDown(Key.Up)) move(new Vector2(0, -1));
        else if (input.GetKeyDown(Key.Down)) move(new Vector2(0, 1));
        else if (input.GetKeyDown(Key.Left)) { if (!nudge(-1)) move(new Vector2(-1, 0)); }
        else if (input.GetKeyDown(Key.Right)) { if (!nudge(1)) move(new Vector2(1, 0)); }
        // Alt+Enter belongs to the window host (fullscreen).
        else if ((input.GetKeyDown(Key.Return) || input.GetKeyDown(Key.KeypadEnter)) && !input.GetKey(Key.LeftAlt) && !input.GetKey(Key.RightAlt)) activate();
    }

    /// <summary>The number of steps a focused slider's range is cut into, when it takes no whole numbers.</summary>
    public const int SliderSteps = 20;

    /// <summary>Left/Right on a focused slider move its value one step; true when a slider took the key.</summary>
    private bool nudge(int direction)
    {
        if (focused is not Slider slider || !slider.IsInteractive) return false;
        float step = slider.WholeNumbers ? 1f : (slider.MaxValue - slider.MinValue) / SliderSteps;
        slider.Value = Math.Clamp(slider.Value + direction * step, slider.MinValue, slider.MaxValue);
        return true;
    }

    private void showReason()
    {
        if (reasonText == null || reasonText.IsDestroyed) return;
        string why = focused?.Node.GetBehaviour<LockReason>()?.reason ?? "";
        if (reasonText.Content != why) reasonText.Content = why;
        var line = reasonText.Node.Parent != null && reasonText.Node.Parent != Node ? reasonText.Node.Parent : reasonText.Node;
        if (line.ActiveSelf == (why.Length > 0)) return;
        line.SetActive(why.Length > 0);
        // Over the screen's own controls, which were built after it.
        if (why.Length > 0 && line.Parent != null) line.SetSiblingIndex(line.Parent.ChildCount - 1);
    }

    protected override void OnDisable() => setFocus(null);

    /// <summary>Puts the focus on a control (or takes it away), and the ring with it.</summary>
    public void setFocus(Selectable? target)
    {
        focused = target;
        if (target == null || target.IsDestroyed)
        {
            if (ring != null && !ring.IsDestroyed) ring.SetActive(false);
            focused = null;
            showReason();
            return;
        }
        var r = ensureRing();
        r.SetParent(target.Node, false);
        r.SetActive(true);
        showReason();
    }

    /// <summary>The buttons a key can reach now, in reading order.</summary>
    public IReadOnlyList<Selectable> Candidates
    {
        get
        {
            var s = findScope();
            if (s == null) candidates.Clear();
            else gather(s);
            return candidates;
        }
    }

    private void activate()
    {
        if (focused == null)
        {
            // In a level Enter without a focus is the window's default button, pressed by the level's keys.
            // In a menu the first Enter shows where the focus is instead of pressing something unseen.
            if (!modalOnly) step(1);
            return;
        }
        switch (focused)
        {
            case Button b: b.Press(); break;
            case Toggle t when t.IsInteractive: t.IsOn = !t.IsOn; break;
            // Enter on a slider goes on to the next control, as a form does.
            case Slider: step(1); break;
        }
    }

    private void step(int direction)
    {
        if (candidates.Count == 0) return;
        int at = focused == null ? -1 : candidates.IndexOf(focused);
        int next = at < 0 ? (direction > 0 ? 0 : candidates.Count - 1) : (at + direction + candidates.Count) % candidates.Count;
        setFocus(candidates[next]);
    }

    private void move(Vector2 direction)
    {
        if (candidates.Count == 0) return;
        if (focused == null) { setFocus(candidates[0]); return; }
        var best = nearest(focused, candidates, direction);
        if (best != null) setFocus(best);
    }

    /// <summary>
    /// The control an arrow leads to from <paramref name="from"/>: the nearest one whose rectangle lies
    /// in that direction, preferring those that overlap the focused one across the move (same row or
    /// column), then those within 45 degrees, then any ahead. Distances are between the rectangles'
    /// facing edges, so a wide button beside a small one counts as near.
    /// </summary>
    public static Selectable? nearest(Selectable from, IReadOnlyList<Selectable> among, Vector2 direction)
    {
        var a = bounds(from);
        Selectable? best = null;
        (int tier, float score) bestKey = (int.MaxValue, float.MaxValue);
        foreach (var c in among)
        {
            if (c == from) continue;
            var b = bounds(c);
            var d = b.centre - a.centre;
            float along = Vector2.Dot(d, direction);
            if (along <= 1f) continue;
            // Gap between the facing edges along the move, and the overlap across it.
            bool horizontal = direction.Y == 0;
            float gap = horizontal ? MathF.Max(0, direction.X > 0 ? b.min.X - a.max.X : a.min.X - b.max.X)
                                   : MathF.Max(0, direction.Y > 0 ? b.min.Y - a.max.Y : a.min.Y - b.max.Y);
            float overlap = horizontal ? MathF.Min(a.max.Y, b.max.Y) - MathF.Max(a.min.Y, b.min.Y)
                                       : MathF.Min(a.max.X, b.max.X) - MathF.Max(a.min.X, b.min.X);
            float across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            int tier = overlap > 0 ? 0 : across <= along ? 1 : 2;
            float score = gap + (overlap > 0 ? 0 : across) + 0.01f * across;
            if (tier < bestKey.tier || (tier == bestKey.tier && score < bestKey.score))
            {
                bestKey = (tier, score);
                best = c;
            }
        }
        return best;
    }

    private static (Vector2 min, Vector2 max, Vector2 centre) bounds(Selectable s)
    {
        var rect = s.Node.GetBehaviour<RectTransform>();
        if (rect == null) return (Vector2.Zero, Vector2.Zero, Vector2.Zero);
        var r = rect.ScreenRect;
        return (new Vector2(r.X, r.Y), new Vector2(r.X + r.Width, r.Y + r.Height), rect.ScreenCenter);
    }

    private static Vector2 centre(Selectable s) => s.Node.GetBehaviour<RectTransform>()?.ScreenCenter ?? Vector2.Zero;

    private void gather(SceneNode from)
    {
        candidates.Clear();
        collect(from, candidates);
        // Reading order: rows from the top, then left to right; buttons within a few pixels share a row.
        candidates.Sort((a, b) =>
        {
            var pa = centre(a);
            var pb = centre(b);
            if (MathF.Abs(pa.Y - pb.Y) > 12f) return pa.Y.CompareTo(pb.Y);
            return pa.X.CompareTo(pb.X);
        });
    }

    private static void collect(SceneNode node, List<Selectable> into)
    {
        if (!node.ActiveInHierarchy) return;
        var s = node.GetBehaviour<Selectable>();
        // A control that cannot be used yet is still reached when it can say why.
        bool reachable = s != null && (s.IsInteractive || (s.IsActiveAndEnabled && node.GetBehaviour<LockReason>() is { reason.Length: > 0 }));
        if (reachable && (s is Button || s is Toggle || s is Slider)) into.Add(s!);
        for (int i = 0; i < node.ChildCount; i++) collect(node.GetChild(i), into);
    }

    /// <summary>The topmost open window over all canvases of the scene, else the root (or none when only windows count).</summary>
    private SceneNode? findScope() => TopWindow(Scene) ?? (modalOnly ? null : (root ?? Node));

    /// <summary>The open window drawn over everything else in the scene, on whichever canvas; none when no window is open.</summary>
    public static SceneNode? TopWindow(Scene scene)
    {
        // An index loop: a foreach over the read-only list boxes its enumerator every frame.
        var canvases = EventSystem.For(scene).Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled || !canvas.IsRootCanvas) continue;
            var top = topWindow(canvas.Node);
            if (top != null) return top;
        }
        return null;
    }

    /// <summary>The last window in drawing order below a node: what is drawn last is on top.</summary>
    private static SceneNode? topWindow(SceneNode node)
    {
        for (int i = node.ChildCount - 1; i >= 0; i--)
        {
            var child = node.GetChild(i);
            if (!child.ActiveInHierarchy) continue;
            var inner = topWindow(child);
            if (inner != null) return inner;
            if (isWindow(child)) return child;
        }
        return null;
    }

    /// <summary>A window covers its whole canvas with something that catches the pointer.</summary>
    public static bool isWindow(SceneNode n)
    {
        if (!n.ActiveInHierarchy || n.Name == RingName) return false;
        var image = n.GetBehaviour<Image>();
        var rect = n.GetBehaviour<RectTransform>();
        return image != null && image.IsActiveAndEnabled && image.RaycastTarget && rect != null
            && rect.AnchorMin == Vector2.Zero && rect.AnchorMax == Vector2.One && rect.SizeDelta == Vector2.Zero;
    }

    private SceneNode ensureRing()
    {
        if (ring != null && !ring.IsDestroyed) return ring;
        ring = new SceneNode(RingName, Node);
        var rect = ring.AddBehaviour<RectTransform>();
        rect.Stretch(-ringOutset);
        // Four bars make the outline, so the button shows through.
        bar(ring, "Top", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, ringThickness), new Vector2(0.5f, 0));
        bar(ring, "Bottom", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, ringThickness), new Vector2(0.5f, 1));
        bar(ring, "Left", new Vector2(0, 0), new Vector2(0, 1), new Vector2(ringThickness, 0), new Vector2(0, 0.5f));
        bar(ring, "Right", new Vector2(1, 0), new Vector2(1, 1), new Vector2(ringThickness, 0), new Vector2(1, 0.5f));
        ring.SetActive(false);
        return ring;
    }

    private void bar(SceneNode parent, string name, Vector2 min, Vector2 max, Vector2 size, Vector2 pivot)
    {
        var node = new SceneNode(name, parent);
        var rect = node.AddBehaviour<RectTransform>();
        rect.AnchorMin = min;
        rect.AnchorMax = max;
        rect.Pivot = pivot;
        rect.SizeDelta = size;
        rect.AnchoredPosition = Vector2.Zero;
        var image = node.AddBehaviour<Image>();
        image.Color = ringColor;
        image.RaycastTarget = false;
    }
}
