namespace Kerbside;

/// <summary>Starts the desktop window host.</summary>
public static class WindowHostEntry
{
    public static int Run(HostOptions o)
    {
        Console.Error.WriteLine("the window host is not built yet; use --headless");
        return 2;
    }
}
