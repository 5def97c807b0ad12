using System.Runtime;

namespace Kerbside;

/// <summary>
/// Remembers which methods a start compiled, so the next start compiles them ahead on spare cores
/// while the main thread builds the first scene and opens the window: most of the first frame's
/// wait is the compiler. Window and headless runs keep separate lists; without a writable cache
/// folder the game starts as before.
/// </summary>
public static class StartupProfile
{
    public static void Start(string[] args)
    {
        try
        {
            string dir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "kerbside", "startup");
            Directory.CreateDirectory(dir);
            ProfileOptimization.SetProfileRoot(dir);
            ProfileOptimization.StartProfile(args.Contains("--headless") ? "headless.jit" : "window.jit");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { }
    }
}
