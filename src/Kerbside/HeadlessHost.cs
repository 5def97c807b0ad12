using Kerbside.Engine.Core;

namespace Kerbside;

/// <summary>Runs the game with no window and no sound device, on a fixed frame time, as fast as it goes.</summary>
public static class HeadlessHost
{
    public static int Run(HostOptions o)
    {
        var loop = HostSetup.Create(o);
        try
        {
            if (o.RunScript == null && !HostSetup.LoadFirstScene(loop, o)) return 2;
            if (o.MonkeySeconds != null || o.MonkeyReplay != null) return MonkeyHost.Run(loop, o);
            // Nobody listens here: keep the sources' timing, skip mixing their samples.
            loop.Mixer.RenderOutput = false;
            var clock = new ManualClock(o.FrameTime);
            if (o.RunScript != null)
            {
                if (o.Scene != null && !HostSetup.LoadFirstScene(loop, o)) return 2;
                return ScriptHostBridge.Run(loop, o, clock, screenshot: null);
            }
            if (o.BenchSeconds is { } seconds)
            {
                HeadlessBench.Run(loop, o, clock, seconds);
                return App.ExitCode;
            }
            int frames = o.Frames ?? 600;
            for (int i = 0; i < frames && !App.QuitRequested; i++) loop.RunFrame(clock.NextFrameDelta());
            return App.ExitCode;
        }
        finally
        {
            loop.Shutdown();
            Log.CloseFile();
        }
    }
}
