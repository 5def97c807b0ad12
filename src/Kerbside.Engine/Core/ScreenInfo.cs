namespace Kerbside.Engine.Core;

/// <summary>
/// The window's drawable size in pixels (origin top-left, y down). The window host keeps it current;
/// headless runs keep the default 1280×720.
/// </summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public bool Fullscreen { get; set; }
    public bool HasFocus { get; set; } = true;
}
