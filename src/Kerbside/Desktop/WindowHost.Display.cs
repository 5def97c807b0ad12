using Kerbside.Engine.Core;
using Raylib_cs;

namespace Kerbside.Desktop;

/// <summary>The window the game asks for in its display settings: size, mode, vsync and frame-rate cap, applied live.</summary>
public sealed partial class WindowHost
{
    private int _displayVersion;
    private int _playerCap;

    /// <summary>The player's frame-rate cap (0 = none) as last applied.</summary>
    public int PlayerFrameRateCap => _playerCap;

    /// <param name="atStart">The window is opening: the request is the stored one, and the command line wins over it.</param>
    private void ApplyDisplayRequest(bool atStart = false)
    {
        var screen = _loop.Screen;
        int monitor = Raylib.GetCurrentMonitor();
        screen.MonitorWidth = Raylib.GetMonitorWidth(monitor);
        screen.MonitorHeight = Raylib.GetMonitorHeight(monitor);
        if (screen.RequestVersion == _displayVersion || screen.Requested is not { } r) return;
        _displayVersion = screen.RequestVersion;
        // A bench times frames as fast as they come; a script plays in the window its command line gave.
        bool bench = _options.BenchSeconds != null;
        if (!bench)
        {
            _playerCap = Math.Max(0, r.FrameRateCap);
            if (r.Vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            _settings.Vsync = r.Vsync;
        }
        bool keepCommandLine = atStart && (_options.RunScript != null || bench);
        if (!keepCommandLine && !(atStart && _options.Fullscreen != null)) SetMode(r.Mode);
        if (!keepCommandLine && !(atStart && (_options.Width != null || _options.Height != null))) SetSize(r.Width, r.Height);
        screen.AppliedOnNextStart = null;
        UpdateScreen();
    }

    private void SetSize(int width, int height)
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        if (mw > 0 && mh > 0)
        {
            width = Math.Min(width, mw);
            height = Math.Min(height, mh);
        }
        _windowedW = width;
        _windowedH = height;
        _settings.Width = width;
        _settings.Height = height;
        // A borderless window covers its screen; the size is kept for when it is windowed again.
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) return;
        Raylib.SetWindowSize(width, height);
        if (!Raylib.IsWindowFullscreen()) CentreOnScreen();
    }

    private void SetMode(WindowMode mode)
    {
        bool exclusive = Raylib.IsWindowFullscreen();
        bool borderless = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (exclusive && mode != WindowMode.Fullscreen)
        {
            Raylib.ToggleFullscreen();
            if (_windowedW > 0) Raylib.SetWindowSize(_windowedW, _windowedH);
        }
        if (borderless && mode != WindowMode.Borderless) ToggleFullscreen();
        if (mode == WindowMode.Fullscreen && !Raylib.IsWindowFullscreen())
        {
            _windowedW = Raylib.GetScreenWidth();
            _windowedH = Raylib.GetScreenHeight();
            Raylib.ToggleFullscreen();
        }
        if (mode == WindowMode.Borderless && !Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) ToggleFullscreen();
        _settings.Fullscreen = mode != WindowMode.Windowed;
    }
}
