using Kerbside.Engine.Core;

namespace Kerbside.Engine.Tests.Core;

// The log is the process's own: a test that points its file elsewhere runs alone.
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LogFile
{
    public const string Name = "Log file";
}

[Collection(LogFile.Name)]
public sealed class LogTests
{
    [Fact]
    public void A_log_file_on_a_full_disk_is_dropped_with_one_line_and_logging_never_throws()
    {
        if (!OperatingSystem.IsLinux()) return;
        var lines = new List<string>();
        void Keep(string line) { lock (lines) lines.Add(line); }
        bool toStderr = Log.ToStandardError;
        Log.ToStandardError = false;
        Log.LineWritten += Keep;
        try
        {
            // Every write to this device fails as on a disk with no space left.
            Log.OpenFile("/dev/full");
            Log.Error("progress cannot be saved: no space");
            Log.Warn("a second line");
            Log.CloseFile();
            Log.CloseFile();
        }
        finally
        {
            Log.LineWritten -= Keep;
            Log.ToStandardError = toStderr;
            Log.CloseFile();
        }
        Assert.Single(lines, l => l.Contains("log file /dev/full cannot be written", StringComparison.Ordinal));
        Assert.Contains("[warn] a second line", lines);
    }
}
