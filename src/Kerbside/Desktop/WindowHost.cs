using System.Diagnostics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Input;
using Kerbside.Engine.Scripting;
using Raylib_cs;

namespace Kerbside.Desktop;

/// <summary>
/// The desktop window: opens it, runs the frame loop on the real clock, feeds the devices in, draws
/// the scene and its UI, plays the mixer, and handles the host's own keys (F11 or Alt+Enter
/// fullscreen, F3 frame times, F12 screenshot). Losing focus pauses the game as an application
/// pause; closing the window ends the run.
/// </summary>
public sealed partial class WindowHost : IDisposable
{
    private readonly HostOptions _options;
    private readonly GameLoop _loop;
    private readonly WindowSettings _settings;
    private readonly DeviceInput _devices = new();
    private readonly InputSystem _deviceSink = new();
    private readonly FrameStats _stats = new();
    private GpuCache? _gpu;
    private SceneRenderer? _renderer;
    private FontSet? _fonts;
    private UiPainter? _ui;
    private AudioOutput? _audio;
    private bool _open;
    private bool _overlay;
    private bool _wasFocused;
    private bool _pauseReported;
    private int _targetFps = int.MinValue;
    private string? _pendingShot;
    private (string path, int scale)? _scaledShot;
    private bool _cursorLocked;
    private bool _pendingF12;
    private string? _shotProblem;
    private int _windowedW, _windowedH;
    private long _frames;
    private AllocationSampler? _sampler;

    public WindowHost(HostOptions options, GameLoop loop)
    {
        _options = options;
        _loop = loop;
        _settings = WindowSettings.Load(options.DataFolder, options);
    }

    public GameLoop Loop => _loop;
    /// <summary>Mesh draws plus UI batches of the last frame.</summary>
    public int DrawCalls => (_renderer?.DrawCalls ?? 0) + (_ui?.Batches ?? 0);
    public int MeshDrawCalls => _renderer?.DrawCalls ?? 0;
    public bool CloseRequested => !_open || Raylib.WindowShouldClose() || App.QuitRequested;
    public bool HasTrueTypeFont => _fonts?.HasTrueType ?? false;

    /// <summary>Opens the window; false (with a message) when no display can be opened.</summary>
    public bool Open()
    {
        string? noDisplay = LaunchChecks.Display(Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"),
            name => (X11Display.CanOpen(name, out string? why), why));
        if (noDisplay != null)
        {
            Console.Error.WriteLine(noDisplay);
            return false;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Opened small and hidden: the screen's size is known only once there is a window, and a
        // size beyond it would allocate a framebuffer the screen cannot show.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow;
        if (_settings.Vsync && _options.BenchSeconds == null) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(WindowSettings.MinWidth, WindowSettings.MinHeight, "Kerbside");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("the window could not be opened (no OpenGL 3.3?); use --headless");
            return false;
        }
        _open = true;
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(WindowSettings.MinWidth, WindowSettings.MinHeight);
        FitToScreen();
        Raylib.SetWindowSize(_settings.Width, _settings.Height);
        CentreOnScreen();
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        _windowedW = _settings.Width;
        _windowedH = _settings.Height;
        if (_settings.Fullscreen) ToggleFullscreen();
        _gpu = new GpuCache();
        _renderer = new SceneRenderer(_gpu);
        _fonts = new FontSet();
        _ui = new UiPainter(_gpu, _fonts);
        _audio = new AudioOutput(_loop.Mixer);
        _wasFocused = Raylib.IsWindowFocused();
        _loop.InputSampled += HandleHostKeys;
        ApplyDisplayRequest(atStart: true);
        UpdateScreen();
        App.CanTakeScreenshots = true;
        return true;
    }

    /// <summary>Runs until the window closes, the game quits, or the frame or bench limit is reached.</summary>
    public int Run()
    {
        if (_options.RunScript != null)
        {
            var clock = new ManualClock(_options.FrameTime);
            _scriptRunning = true;
            try { return ScriptHostBridge.Run(_loop, _options, clock, ScriptScreenshot, Step); }
            finally { _scriptRunning = false; }
        }
        var real = new RealClock();
        var bench = _options.BenchSeconds;
        using var sampler = bench != null && Environment.GetEnvironmentVariable("KERBSIDE_ALLOC_SAMPLES") == "1" ? new AllocationSampler() : null;
        _sampler = sampler;
        var watch = Stopwatch.StartNew();
        double warmup = 2.0;
        bool timing = false;
        real.NextFrameDelta();
        while (!CloseRequested)
        {
            // A long stall (a window drag, a breakpoint) must not turn into a burst of catch-up.
            float dt = Math.Min(real.NextFrameDelta(), 0.25f);
            Step(dt);
            if (_options.Frames is { } n && _frames >= n) break;
            if (bench is { } seconds)
            {
                double t = watch.Elapsed.TotalSeconds;
                if (!timing && t >= warmup)
                {
                    _stats.StartTiming();
                    _sampler?.Start();
                    if (_options.BenchPasses) _renderer!.OffscreenTimes = new Dictionary<string, List<double>>();
                    timing = true;
                }
                if (timing && t >= warmup + seconds) break;
            }
        }
        if (bench != null)
        {
            string process = _stats.ProcessLine();
            Console.WriteLine(_stats.BenchLine());
            Console.Error.WriteLine(process);
            Console.Error.WriteLine(_stats.PhaseLine());
            if (_sampler != null) Console.Error.WriteLine(_sampler.Report());
            Console.Error.WriteLine(_stats.DetailLine(_renderer!.Triangles, _renderer.Passes, _ui!.Graphics) + $" texture_uploads={_gpu!.TextureUploads} mesh_uploads={_gpu.MeshUploads} frames={_frames} {_renderer.Mix} ui_batches={_ui.Batches}");
            // Each picture a camera draws off screen: how often, and what it costs on average per timed frame.
            int timed = _stats.TimedFrames;
            foreach (var (name, times) in _renderer.OffscreenTimes ?? new Dictionary<string, List<double>>())
            {
                times.Sort();
                double total = times.Sum();
                Console.Error.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"bench-offscreen: texture={name} passes={times.Count} pass_median_ms={times[times.Count / 2]:0.00} pass_max_ms={times[^1]:0.00} per_frame_ms={(timed > 0 ? total / timed : 0):0.000}"));
            }
        }
        return App.ExitCode;
    }

    /// <summary>One frame: devices, the host's keys, the game's frame with drawing, sound.</summary>
    public void Step(float dt)
    {
        if (!_open) return;
        if (Raylib.WindowShouldClose())
        {
            // A script the player closed the window on did not finish; it must not look as if it had.
            if (_scriptRunning) throw new ScriptException(0, "the window was closed before the script ended", ScriptRunner.CutShort);
            App.Quit(App.ExitCode);
            return;
        }
        // While a script plays, it is the only player: the desk's keys, mouse and focus would make
        // the same script a different run. Their events are still read, into nothing.
        if (_scriptRunning) _devices.Poll(_deviceSink);
        else
        {
            HandleFocus();
            _devices.Poll(_loop.Input);
        }
        ApplyDisplayRequest();
        ApplyTargetFrameRate();
        UpdateScreen();
        _stats.BeginPhase();
        _loop.RunFrame(dt, Draw);
        if (_scaledShot is { } shot)
        {
            _scaledShot = null;
            CaptureScaled(shot.path, shot.scale);
        }
        ApplyCursorLock();
        _audio?.Pump();
        _gpu!.EndFrame();
        _stats.FrameEnded(DrawCalls);
        if (_frames == 0) _stats.FirstFrameDrawn();
        _frames++;
    }

    /// <summary>
    /// Draws the current state again without running the game and saves it (scripts, tests); false
    /// with <see cref="LastScreenshotProblem"/> when no picture was saved.
    /// </summary>
    public bool Screenshot(string name, int scale)
    {
        string? path = ScreenCapture.Resolve(name, _options.DataFolder, out _shotProblem);
        if (path == null) return false;
        if (!_open) { _shotProblem = "the window is closed"; return false; }
        if (scale > 1) return (_shotProblem = CaptureScaled(path, scale)) == null;
        _pendingShot = path;
        _shotProblem = "the frame was not drawn";
        Draw();
        return _shotProblem == null;
    }

    /// <summary>Why the last screenshot was not saved, or null when it was.</summary>
    public string? LastScreenshotProblem => _shotProblem;

    // A script's screenshot that was not saved stops the script, saying why.
    private void ScriptScreenshot(string name)
    {
        if (!Screenshot(name, 1)) throw new ScriptException($"screenshot {name} was not saved: {_shotProblem}");
    }

    private bool _scriptRunning;

    private void Draw()
    {
        // A screenshot the game asked for this frame: the window's size is taken as it is drawn, a larger one afterwards.
        if (App.TakeScreenshotRequest(out var asked, out int askedScale))
        {
            string? path = ScreenCapture.Resolve(asked, _options.DataFolder, out var problem);
            if (path == null) Log.Warn($"screenshot {asked} not saved: {problem}");
            else if (askedScale > 1) _scaledShot = (path, askedScale);
            else _pendingShot = path;
        }
        var scene = _loop.ActiveScene;
        _stats.EndPhase(FramePhase.Simulation);
        PresentPending();
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        _renderer!.BeginFrame();
        if (scene != null) _renderer.RenderOffscreen(scene);
        Raylib.BeginDrawing();
        _stats.EndPhase(FramePhase.Offscreen);
        if (scene != null)
        {
            _renderer.RenderScreen(scene, w, h);
            _stats.EndPhase(FramePhase.World);
            _ui!.Paint(scene, h);
        }
        else Raylib.ClearBackground(Raylib_cs.Color.Black);
        if (_pendingF12)
        {
            // Named when it is taken, so a picture of an earlier run is never written over.
            _pendingF12 = false;
            string shot = ScreenCapture.NextFreeShot(_options.DataFolder, _loop.Time.FrameCount);
            string? problem = ScreenCapture.SaveBackBuffer(shot);
            // Taken before the notice is drawn, so the notice is never in the picture.
            _notice = problem == null ? "Screenshot saved: " + Path.GetFileName(shot) : "Screenshot not saved: " + problem;
            _noticeUntil = _loop.Time.UnscaledTime + NoticeSeconds;
        }
        if (_pendingShot != null)
        {
            _shotProblem = ScreenCapture.SaveBackBuffer(_pendingShot);
            _pendingShot = null;
        }
        if (_overlay) _stats.DrawOverlay(_fonts!, w, h, DrawCalls, _renderer.Triangles, _renderer.Passes, _ui!.Graphics);
        if (Notice is { } notice) FrameStats.DrawNotice(_fonts!, w, h, notice);
        _stats.SubmitEnded();
        // Everything is sent; the software rasteriser fills the pixels on its own threads while this
        // thread goes on with the next frame's input and simulation, and the picture is swapped onto
        // the screen at the start of the next frame's drawing.
        GlFlush.Now();
        _stats.EndPhase(FramePhase.Ui);
        _presentPending = true;
    }

    private bool _presentPending;

    /// <summary>Puts the frame drawn last on the screen (raylib reads the devices' events there too).</summary>
    private void PresentPending()
    {
        if (!_presentPending) return;
        _presentPending = false;
        Raylib.EndDrawing();
        _stats.EndPhase(FramePhase.Swap);
    }

    /// <summary>Draws the frame again at a multiple of the window size into a target and saves that.</summary>
    private string? CaptureScaled(string path, int scale)
    {
        var scene = _loop.ActiveScene;
        int w = Raylib.GetScreenWidth() * scale, h = Raylib.GetScreenHeight() * scale;
        var target = Raylib.LoadRenderTexture(w, h);
        int oldW = _loop.Screen.Width, oldH = _loop.Screen.Height;
        // The layout follows the screen size, so the UI is laid out afresh at the larger size.
        _loop.Screen.Width = w; _loop.Screen.Height = h;
        try
        {
            _renderer!.BeginFrame();
            if (scene != null) _renderer.RenderOffscreen(scene);
            Raylib.BeginTextureMode(target);
            if (scene != null)
            {
                _renderer.RenderScreen(scene, w, h);
                _ui!.Paint(scene, h);
            }
            Rlgl.DrawRenderBatchActive();
            Raylib.EndTextureMode();
            return ScreenCapture.SaveTarget(target, path);
        }
        finally
        {
            _loop.Screen.Width = oldW; _loop.Screen.Height = oldH;
            Raylib.UnloadRenderTexture(target);
        }
    }

    /// <summary>The host's own keys, read from the frame's input so that scripts can press them too.</summary>
    private void HandleHostKeys()
    {
        var input = _loop.Input;
        bool alt = input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt);
        if (input.GetKeyDown(Key.F11) || (alt && (input.GetKeyDown(Key.Return) || input.GetKeyDown(Key.KeypadEnter))))
            ToggleFullscreen();
        if (input.GetKeyDown(Key.F3)) _overlay = !_overlay;
        if (input.GetKeyDown(Key.F12)) _pendingF12 = true;
    }

    /// <summary>The asked-for size, at most the screen the window opened on.</summary>
    private void FitToScreen()
    {
        int monitor = Raylib.GetCurrentMonitor();
        int w = Raylib.GetMonitorWidth(monitor), h = Raylib.GetMonitorHeight(monitor);
        if (w <= 0 || h <= 0) return;
        var (fw, fh) = _settings.FitTo(w, h);
        if ((fw, fh) != (_settings.Width, _settings.Height))
            Log.Info($"the window of {_settings.Width}×{_settings.Height} is larger than the screen; it opens at {fw}×{fh}");
        (_settings.Width, _settings.Height) = (fw, fh);
    }

    /// <summary>Where a window of the final size would have opened: the middle of its screen.</summary>
    private void CentreOnScreen()
    {
        int monitor = Raylib.GetCurrentMonitor();
        var origin = Raylib.GetMonitorPosition(monitor);
        int w = Raylib.GetMonitorWidth(monitor), h = Raylib.GetMonitorHeight(monitor);
        if (w <= 0 || h <= 0) return;
        Raylib.SetWindowPosition((int)origin.X + (w - _settings.Width) / 2, (int)origin.Y + (h - _settings.Height) / 2);
    }

    public const float NoticeSeconds = 3f;
    private string? _notice;
    private float _noticeUntil;

    /// <summary>The short notice after F12 ("Screenshot saved: NAME"), while it is shown; else null.</summary>
    public string? Notice => _notice != null && _loop.Time.UnscaledTime < _noticeUntil ? _notice : null;

    /// <summary>True while the frame-time overlay (F3) is shown.</summary>
    public bool OverlayShown => _overlay;

    private void ToggleFullscreen()
    {
        if (!Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            _windowedW = Raylib.GetScreenWidth();
            _windowedH = Raylib.GetScreenHeight();
        }
        Raylib.ToggleBorderlessWindowed();
        bool full = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (!full && _windowedW > 0) Raylib.SetWindowSize(_windowedW, _windowedH);
        _settings.Fullscreen = full;
        UpdateScreen();
    }

    private void HandleFocus()
    {
        bool focused = Raylib.IsWindowFocused();
        _loop.Screen.HasFocus = focused;
        if (focused == _wasFocused) return;
        _wasFocused = focused;
        if (!focused)
        {
            _devices.ReleaseAll(_loop.Input);
            _pauseReported = true;
            _loop.Mixer.Paused = _loop.Mixer.MuteWhenUnfocused;
            _loop.ApplicationPause(true);
        }
        else if (_pauseReported)
        {
            _pauseReported = false;
            _loop.Mixer.Paused = false;
            _loop.ApplicationPause(false);
        }
    }

    private void ApplyCursorLock()
    {
        if (App.CursorLocked == _cursorLocked) return;
        _cursorLocked = App.CursorLocked;
        if (_cursorLocked) Raylib.DisableCursor();
        else Raylib.EnableCursor();
    }

    private void ApplyTargetFrameRate()
    {
        // The developers' frame-rate key wins over the player's cap while it is set.
        int fps = _options.BenchSeconds != null ? 0 : _loop.TargetFrameRate > 0 ? _loop.TargetFrameRate : _playerCap;
        if (fps == _targetFps) return;
        _targetFps = fps;
        Raylib.SetTargetFPS(fps);
    }

    private void UpdateScreen()
    {
        _loop.Screen.Width = Math.Max(1, Raylib.GetScreenWidth());
        _loop.Screen.Height = Math.Max(1, Raylib.GetScreenHeight());
        _loop.Screen.Fullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        App.CanTakeScreenshots = false;
        _loop.InputSampled -= HandleHostKeys;
        if (!Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            _settings.Width = Raylib.GetScreenWidth();
            _settings.Height = Raylib.GetScreenHeight();
        }
        else { _settings.Width = _windowedW; _settings.Height = _windowedH; }
        FitToScreen();
        // A script's window is the default one and is not remembered.
        if (_options.RunScript == null) _settings.Save(_options.DataFolder);
        PresentPending();
        _audio?.Dispose();
        _renderer?.Dispose();
        _fonts?.Dispose();
        _gpu?.Dispose();
        _devices.Dispose();
        Raylib.CloseWindow();
    }
}
