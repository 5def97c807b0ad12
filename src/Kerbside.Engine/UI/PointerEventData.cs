using System.Numerics;
using Kerbside.Engine.Core;

namespace Kerbside.Engine.UI;

/// <summary>What a pointer handler is told. Positions are screen pixels, origin top-left, y down.</summary>
public sealed class PointerEventData
{
    /// <summary>Finger id (0 is the mouse's left button); injected pointers use their own ids.</summary>
    public int PointerId { get; internal set; }
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the previous event of this pointer.</summary>
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>The node under the pointer that caught the ray (a raycast target), if any.</summary>
    public SceneNode? Hovered { get; internal set; }
    /// <summary>The node that received the press.</summary>
    public SceneNode? PointerPress { get; internal set; }
    /// <summary>The node that receives drags of this press.</summary>
    public SceneNode? PointerDrag { get; internal set; }
    public bool Dragging { get; internal set; }
    public bool EligibleForClick { get; internal set; }
    /// <summary>Set by a handler that has dealt with the event.</summary>
    public bool Used { get; set; }
    public void Use() => Used = true;
}
