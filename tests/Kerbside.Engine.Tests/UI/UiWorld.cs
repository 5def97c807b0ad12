/*
 * Sets up a scene with one canvas so that UI tests can place boxes at known positions and work
 * them through the scene's event system. The constructor passes TestWorld a callback that sizes
 * the screen, creates the canvas and then runs the test's own build step.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Tests.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Engine.Tests.UI;

/// <summary>A loaded scene with a "Canvas" at 1920×1080 (scale 1), and helpers to lay out boxes in it.</summary>
internal sealed class UiWorld
{
    public TestWorld World { get; }
    public Canvas Canvas { get; private set; } = null!;
    public EventSystem Events => EventSystem.For(World.Scene);
    public GameLoop Loop => World.Loop;

    public UiWorld(Action<UiWorld>? build = null, int width = 1920, int height = 1080)
    {
        // The callback runs before World is assigned, so a build step can use Root but not Events,
        // Loop or Frames.
        World = new TestWorld(s =>
        {
            s.Loop.Screen.Width = width;
            s.Loop.Screen.Height = height;
            Canvas = s.CreateNode("Canvas").AddBehaviour<Canvas>();
            build?.Invoke(this);
        });
    }

    public SceneNode Root => Canvas.Node;

    /// <summary>A node under <paramref name="parent"/> covering a rectangle given from the parent's top-left corner.</summary>
    public static SceneNode Box(SceneNode parent, string name, float x, float y, float w, float h)
    {
        var n = new SceneNode(name, parent);
        var rt = n.AddBehaviour<RectTransform>();
        // With anchors and pivot at zero, AnchoredPosition is the offset between the two top-left
        // corners, y growing downward.
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(w, h);
        return n;
    }

    public static Button AddButton(SceneNode parent, string name, float x, float y, float w, float h, List<string>? clicks = null)
    {
        var n = Box(parent, name, x, y, w, h);
        n.AddBehaviour<Image>();
        var b = n.AddBehaviour<Button>();
        if (clicks != null) b.OnClick.AddListener(() => clicks.Add(name));
        return b;
    }

    public void Frames(int n) => World.Frames(n);
}
