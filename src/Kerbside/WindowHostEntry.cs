/*
 * Opens the desktop window on a new game loop and returns the exit code, 2 when the scene or
 * window fails.
 */
using Kerbside.Desktop;
using Kerbside.Engine.Core;

namespace Kerbside;

/// <summary>Starts the desktop window host.</summary>
public static class WindowHostEntry
{
    public static int Run(HostOptions o)
    {
        var loop = HostSetup.Create(o);
        try
        {
            // A script run without o.Scene loads nothing here, as the script may pick its own
            // scene.
            if (o.RunScript == null || o.Scene != null)
                if (!HostSetup.LoadFirstScene(loop, o)) return 2;
            using var host = new WindowHost(o, loop);
            if (!host.Open()) return 2;
            return host.Run();
        }
        finally
        {
            loop.Shutdown();
            Log.CloseFile();
        }
    }
}
