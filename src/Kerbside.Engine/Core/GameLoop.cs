using Kerbside.Engine.Audio;
using Kerbside.Engine.Input;
using Kerbside.Engine.Storage;

namespace Kerbside.Engine.Core;

/// <summary>
/// The frame loop shared by every host. One call to <see cref="RunFrame"/> is one frame:
/// 1 input; 2 fixed steps (FixedUpdate, then the scene systems: physics and its events);
/// 3 Start, then Update; 4 due routines and delayed calls; 5 LateUpdate; 6 draw (the host's);
/// 7 pending destroys and scene loads.
/// </summary>
public sealed class GameLoop
{
    public GameLoop(PrefsStore? prefs = null)
    {
        Time = new GameTime();
        Scenes = new SceneManager(this);
        Prefs = prefs ?? new PrefsStore();
        Current = this;
    }

    [ThreadStatic] private static GameLoop? _current;

    /// <summary>
    /// The loop most recently created on this thread: for the few static services that need one
    /// (the main camera, the active scene). Per thread, so tests running side by side keep their own.
    /// </summary>
    public static GameLoop? Current { get => _current; private set => _current = value; }

    public GameTime Time { get; }
    public SceneManager Scenes { get; }
    public InputSystem Input { get; } = new();
    public Mixer Mixer { get; } = new();
    public ScreenInfo Screen { get; } = new();
    public PrefsStore Prefs { get; set; }
    public Scene? ActiveScene => Scenes.ActiveScene;
    public bool IsInFrame { get; private set; }
    /// <summary>Frames per second the window host aims for; -1 leaves it to vsync. Per loop, so one game's
    /// developer keys do not change the pace of another running beside it.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>Fixed steps run in the last frame, the stopwatch ticks they took (FixedUpdate, physics and its events) and the bytes they allocated: for benchmarks.</summary>
    public int LastFixedSteps { get; private set; }
    public long LastFixedStepTicks { get; private set; }
    public long LastFixedStepBytes { get; private set; }

    /// <summary>Called after input is sampled each frame (hosts feed devices before this).</summary>
    public event Action? InputSampled;
    /// <summary>Raised at the end of each frame after loads and destroys.</summary>
    public event Action? FrameEnded;

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> real seconds; <paramref name="draw"/> is step 6.</summary>
    public void RunFrame(float unscaledDelta, Action? draw = null)
    {
        IsInFrame = true;
        try
        {
            var scene = Scenes.ActiveScene;
            int steps = Time.BeginFrame(unscaledDelta);
            Input.BeginFrame(unscaledDelta);
            InputSampled?.Invoke();
            if (scene != null)
            {
                var systems = scene.Systems;
                for (int i = 0; i < systems.Count; i++) systems[i].AfterInput();

                LastFixedSteps = 0;
                LastFixedStepTicks = 0;
                LastFixedStepBytes = 0;
                for (int s = 0; s < steps && scene == Scenes.ActiveScene; s++)
                {
                    scene.RunPendingStarts();
                    Time.BeginFixedStep();
                    long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                    long b0 = GC.GetAllocatedBytesForCurrentThread();
                    try
                    {
                        scene.RunFixedUpdate();
                        for (int i = 0; i < systems.Count; i++) systems[i].FixedStep(Time.FixedDeltaTime);
                    }
                    finally
                    {
                        Time.EndFixedStep();
                        LastFixedStepTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
                        LastFixedStepBytes += GC.GetAllocatedBytesForCurrentThread() - b0;
                        LastFixedSteps++;
                    }
                }

                scene.RunPendingStarts();
                scene.RunUpdate();
                scene.Scheduler.Tick();
                scene.RunLateUpdate();
                for (int i = 0; i < systems.Count; i++) systems[i].AfterLateUpdate();
            }
            Mixer.Advance(unscaledDelta);
            draw?.Invoke();
            scene?.ApplyDestroys();
            scene?.Compact();
            Scenes.ApplyPendingLoad();
        }
        finally
        {
            IsInFrame = false;
        }
        FrameEnded?.Invoke();
    }

    /// <summary>Loads a scene now, outside a frame (hosts and tests at start-up).</summary>
    public bool LoadSceneNow(string name)
    {
        if (!Scenes.LoadScene(name)) return false;
        Scenes.ApplyPendingLoad();
        return true;
    }

    /// <summary>Tells the game the window lost (true) or regained (false) focus.</summary>
    public void ApplicationPause(bool paused) => Scenes.ActiveScene?.BroadcastApplicationPause(paused);

    /// <summary>Runs frames of the clock's frame time.</summary>
    public void RunFrames(int count, IClock clock)
    {
        for (int i = 0; i < count; i++) RunFrame(clock.NextFrameDelta());
    }

    public void Shutdown() => Scenes.UnloadActive();
}
