using Kerbside.Engine.Core;

namespace Kerbside;

/// <summary>Runs an automation script in a host. The script runner itself comes with scripted runs.</summary>
public static class ScriptHostBridge
{
    public static int Run(GameLoop loop, HostOptions o, IClock clock, Action<string>? screenshot)
    {
        Console.Error.WriteLine("scripts are not supported yet");
        return 2;
    }
}
