namespace Kerbside.Engine.Core;

/// <summary>
/// The window's drawable size in pixels (origin top-left, y down). The window host keeps it current;
/// headless runs keep the default 1280×720. The game asks for a window through <see cref="Request"/>;
/// the host applies what it can live and says what waits for the next start.
/// </summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public bool Fullscreen { get; set; }
    public bool HasFocus { get; set; } = true;

    /// <summary>The monitor the window is on, in pixels; 0 where the host has none (headless).</summary>
    public int MonitorWidth { get; set; }
    public int MonitorHeight { get; set; }

    /// <summary>Layout units grow by this (1 = 100 %); canvases that scale with the screen multiply by it.</summary>
    public float UiScale { get; set; } = 1f;

    /// <summary>The window the game asked for last, or null; <see cref="RequestVersion"/> counts the asks.</summary>
    public DisplayRequest? Requested { get; private set; }
    public int RequestVersion { get; private set; }

    /// <summary>Set by the host: the parts of the last request it could not apply until the next start.</summary>
    public string? AppliedOnNextStart { get; set; }

    /// <summary>Asks the host for this window; the UI scale takes effect at once.</summary>
    public void Request(DisplayRequest request)
    {
        Requested = request;
        UiScale = request.UiScale;
        RequestVersion++;
    }
}

public enum WindowMode { Windowed = 0, Fullscreen = 1, Borderless = 2 }

/// <summary>What the game asks of the window: size, mode, vsync, a frame-rate cap (0 = none) and the UI scale.</summary>
public readonly record struct DisplayRequest(int Width, int Height, WindowMode Mode, bool Vsync, int FrameRateCap, float UiScale);
