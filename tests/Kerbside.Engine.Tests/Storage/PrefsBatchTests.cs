/*
 * Checks when PrefsStore writes its file, and what it does when that file cannot be written or
 * read. The tests save through one store and, where the disk matters, read back through a second
 * one, which sees only what reached the file. FullDisk makes a save fail partway, and a named pipe
 * or a link to an endless device takes the place of the store file. Dispose deletes the temporary
 * folder that the tests work in.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.Storage;

namespace Kerbside.Engine.Tests.Storage;

/// <summary>One action, one save; a full disk or a file that is no file costs the save, never the store.</summary>
public sealed class PrefsBatchTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the Guid gives every case its own folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kerbside-batch-" + Guid.NewGuid().ToString("N"));

    public PrefsBatchTests() => Log.ToStandardError = false;

    public void Dispose()
    {
        // The folder may not exist, as when the Linux-only test returns before making it.
        try { Directory.Delete(_dir, true); } catch (DirectoryNotFoundException) { }
    }

    private string StoreFile => Path.Combine(_dir, PrefsPaths.FileName);

    [Fact]
    public void Writes_and_saves_inside_a_batch_reach_the_file_once_when_the_outermost_batch_ends()
    {
        var s = new PrefsStore(_dir);
        s.SetInt("TotalCoins", 100);
        s.Save();
        // Taken after the first save, so the later checks count only what the batches add.
        int saves = s.SaveCount;
        using (s.Batch())
        {
            s.SetInt("TotalCoins", 40);
            s.Save();
            using (s.Batch())
            {
                s.SetInt("VehiclePurchased_2", 1);
                s.Save();
            }
            // The inner batch has ended here, yet a fresh store still reads 100 and no vehicle:
            // only the outer end writes.
            Assert.Equal(100, new PrefsStore(_dir).GetInt("TotalCoins"));
            Assert.False(new PrefsStore(_dir).HasKey("VehiclePurchased_2"));
        }
        var read = new PrefsStore(_dir);
        Assert.Equal((40, 1), (read.GetInt("TotalCoins"), read.GetInt("VehiclePurchased_2")));
        // Two Save calls and two batch ends add up to one write.
        Assert.Equal(saves + 1, s.SaveCount);

        // A batch that changed nothing saves nothing.
        using (s.Batch()) { }
        Assert.Equal(saves + 1, s.SaveCount);
    }

    /// <summary>Writes part of the file, then finds the disk full.</summary>
    private sealed class FullDisk : IPrefsDisk
    {
        public void WriteFile(string path, ReadOnlySpan<byte> bytes)
        {
            // A third of the bytes really lands on disk before the exception, so there is a
            // partial file to clean up.
            File.WriteAllBytes(path, bytes[..(bytes.Length / 3)].ToArray());
            throw new IOException("No space left on device");
        }

        public void Replace(string source, string target) => throw new IOException("No space left on device");
    }

    [Fact]
    public void A_disk_that_fills_up_mid_save_keeps_the_last_whole_save_and_the_store_runs_on_in_memory_saying_why()
    {
        // Saved through the ordinary disk, so there is a whole file for the failing store to keep.
        var first = new PrefsStore(_dir);
        first.SetInt("TotalCoins", 1234);
        first.Save();

        var s = new PrefsStore(_dir, new FullDisk());
        s.SetInt("TotalCoins", 0);
        s.Save();
        Assert.Contains("No space left on device", s.SaveProblem, StringComparison.Ordinal);
        // A second change and save after the failure: neither may throw, and memory must hold the
        // newer 7.
        s.SetInt("TotalCoins", 7);
        s.Save();
        Assert.Equal(7, s.GetInt("TotalCoins"));
        Assert.Equal(1234, new PrefsStore(_dir).GetInt("TotalCoins"));
        // The part-written copy is not left behind to fill the disk further.
        Assert.Equal([PrefsPaths.FileName], Directory.GetFileSystemEntries(_dir).Select(Path.GetFileName));
    }

    private static void MakeFifo(string path)
    {
        using var p = System.Diagnostics.Process.Start("mkfifo", [path]);
        // ExitCode can be read only once the process has ended, so the wait is tested first.
        Assert.True(p.WaitForExit(10_000) && p.ExitCode == 0, "mkfifo failed");
    }

    [Theory]
    [InlineData("pipe")]
    [InlineData("endless device")]
    public void A_store_file_that_is_no_file_is_left_alone_after_a_bounded_wait_and_nothing_is_saved_over_it(string kind)
    {
        // Elsewhere the case returns early and counts as passed, not as skipped.
        if (!OperatingSystem.IsLinux()) return;
        Directory.CreateDirectory(_dir);
        if (kind == "pipe") MakeFifo(StoreFile);
        else File.CreateSymbolicLink(StoreFile, "/dev/zero");

        // Opening a pipe that has no writer blocks and /dev/zero has no end, so the 200 ms limit
        // is what lets the constructor return.
        var s = new PrefsStore(_dir, readLimit: TimeSpan.FromMilliseconds(200));
        Assert.NotNull(s.SaveProblem);
        Assert.Contains("it is left as it is", s.SaveProblem, StringComparison.Ordinal);
        s.SetInt("TotalCoins", 5);
        s.Save();
        Assert.Equal(5, s.GetInt("TotalCoins"));
        if (kind == "pipe")
        {
            // Lets the reader that waited on the pipe finish: a writer comes and goes.
            using (new FileStream(StoreFile, FileMode.Open, FileAccess.Write)) { }
            Assert.False(File.Exists(StoreFile + ".tmp"));
        }
        else Assert.Equal("/dev/zero", new FileInfo(StoreFile).LinkTarget);
    }
}
