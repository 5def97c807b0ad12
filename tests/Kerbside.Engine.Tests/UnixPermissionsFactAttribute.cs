namespace Kerbside.Engine.Tests;

/// <summary>A test of file permissions: skipped where they do not bind (Windows, or running as root).</summary>
public sealed class UnixPermissionsFactAttribute : FactAttribute
{
    public UnixPermissionsFactAttribute()
    {
        if (OperatingSystem.IsWindows()) Skip = "no Unix file modes";
        else if (Environment.IsPrivilegedProcess) Skip = "running as root: permissions do not stop it";
    }
}
