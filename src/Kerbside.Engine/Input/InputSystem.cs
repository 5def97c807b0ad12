namespace Kerbside.Engine.Input;

/// <summary>The input of one frame, fed by a host (devices, a script or a test) before the frame runs.</summary>
public sealed class InputSystem
{
    /// <summary>Called by the frame loop first thing: turns what the host fed into this frame's state.</summary>
    public void BeginFrame(float unscaledDelta) { }
}
