using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Input;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Menus;

/// <summary>
/// Lets a player work a screen with the keyboard alone: the arrow keys move a visible focus to the
/// nearest button in that direction, Tab and Shift+Tab go through the buttons in reading order, and
/// Enter presses the focused one. Only the topmost window takes part: while a dialog or card covers
/// the screen, the buttons under it cannot be reached. With <see cref="modalOnly"/> (a running
/// level, where the arrows drive) it works only while a window is open.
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

    /// <summary>The focused button or toggle, or none.</summary>
    public Selectable? focused;
    /// <summary>The node the buttons were gathered from this frame (a window, or the root), or none.</summary>
    public SceneNode? scope;

    private SceneNode? ring;
    private readonly List<Selectable> candidates = new();

    public const string RingName = "FocusRing";

    protected override void Update()
    {
        var newScope = findScope();
        if (newScope != scope)
        {
            scope = newScope;
            setFocus(null);
        }
        if (scope == null) return;

        var input = Loop.Input;
        if (input.MouseDelta != Vector2.Zero || input.GetMouseButtonDown(0))
        {
            // The mouse took over: the ring would only point somewhere else.
            if (focused != null) setFocus(null);
            return;
        }

        gather(scope);
        if (focused != null && !candidates.Contains(focused)) setFocus(null);

        bool shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        if (input.GetKeyDown(Key.Tab)) step(shift ? -1 : 1);
        else if (input.GetKeyDown(Key.Up)) move(new Vector2(0, -1));
        else if (input.GetKeyDown(Key.Down)) move(new Vector2(0, 1));
        else if (input.GetKeyDown(Key.Left)) move(new Vector2(-1, 0));
        else if (input.GetKeyDown(Key.Right)) move(new Vector2(1, 0));
        else if (input.GetKeyDown(Key.Return) || input.GetKeyDown(Key.KeypadEnter)) activate();
    }

    protected override void OnDisable() => setFocus(null);

    /// <summary>Puts the focus on a button (or takes it away), and the ring with it.</summary>
    public void setFocus(Selectable? target)
    {
        focused = target;
        if (target == null || target.IsDestroyed)
        {
            if (ring != null && !ring.IsDestroyed) ring.SetActive(false);
            focused = null;
            return;
        }
        var r = ensureRing();
        r.SetParent(target.Node, false);
        r.SetActive(true);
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
        var from = centre(focused);
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var c in candidates)
        {
            if (c == focused) continue;
            var d = centre(c) - from;
            float along = Vector2.Dot(d, direction);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            // Straight ahead wins over a nearer button off to the side.
            float score = along + 2.5f * across;
            if (score < bestScore) { bestScore = score; best = c; }
        }
        if (best != null) setFocus(best);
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
        if (s != null && s.IsInteractive && (s is Button || s is Toggle)) into.Add(s);
        for (int i = 0; i < node.ChildCount; i++) collect(node.GetChild(i), into);
    }

    /// <summary>The topmost open window over all canvases of the scene, else the root (or none when only windows count).</summary>
    private SceneNode? findScope()
    {
        foreach (var canvas in EventSystem.For(Scene).Canvases)
        {
            if (!canvas.IsActiveAndEnabled || !canvas.IsRootCanvas) continue;
            var top = topWindow(canvas.Node);
            if (top != null) return top;
        }
        return modalOnly ? null : (root ?? Node);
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
