using Kerbside.Engine.Core;
using Kerbside.Engine.Input;

namespace Kerbside.Game.Dashboard;

/// <summary>
/// Runs its <see cref="actions"/> when one of its keys or its mouse button goes down. A listener
/// for developers (<see cref="onlyDebugMode"/>) listens only while Delete is held.
/// </summary>
public sealed class KeyListener : Behaviour
{
    public enum MouseButton { None = 0, LeftMouse = 1, MiddleMouse = 2, RightMouse = 3 }

    // The input's button numbers.
    private const int Left = 0, Right = 1, Middle = 2;

    public bool isActive = true;
    public bool onlyDebugMode;
    public Key[] keyPressed = [];
    public MouseButton mousePressed;
    public bool anyMouseButton;
    public EventActions actions = new();
    public bool disableOnComplete, dontDisableThis;

    protected override void Update()
    {
        var input = Loop.Input;
        if (!isActive || (onlyDebugMode && !input.GetKey(Key.Delete))) return;
        foreach (var key in keyPressed)
        {
            if (!input.GetKeyDown(key)) continue;
            run();
            return;
        }
        if (mousePressed == MouseButton.None) return;
        bool left = input.GetMouseButtonDown(Left), right = input.GetMouseButtonDown(Right), middle = input.GetMouseButtonDown(Middle);
        if ((anyMouseButton && (left || right || middle))
            || (left && mousePressed == MouseButton.LeftMouse)
            || (right && mousePressed == MouseButton.RightMouse)
            || (middle && mousePressed == MouseButton.MiddleMouse))
            run();
    }

    public void run()
    {
        actions.Run(Node, () => disableOnComplete = !dontDisableThis);
        if (disableOnComplete) Node.SetActive(false);
    }
}
