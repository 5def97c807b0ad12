/*
 * Checks PrefsStore against its JSON file: round trips, corrupt files, single bad entries, a
 * writer process killed while saving, links, and places that cannot be read or written. Most tests
 * first put the folder into a chosen state and then open a store, because loading and finding a
 * SaveProblem both happen in the constructor. Results are read from the disk itself or through a
 * second store on the same folder. Log lines arrive through a process-wide event, so a test that
 * hooks it must unhook in its finally block.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.Json;
using Kerbside.Engine.Core;
using Kerbside.Engine.Storage;

namespace Kerbside.Engine.Tests.Storage;

public sealed class PrefsStoreTests : IDisposable
{
    /// <summary>
    /// Unique for each test case, which keeps parallel tests apart and lets a log line be traced to
    /// its test by folder name.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kerbside-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (DirectoryNotFoundException) { }
    }

    [Fact]
    public void ValuesRoundTripThroughTheFileByCaseSensitiveKey()
    {
        var s = new PrefsStore(_dir);
        s.SetInt("TotalCoins", -250);
        s.SetFloat("Volume", 0.35f);
        s.SetString("Name", "Kerb \"side\" ü");
        // Differs from the first key only in case, and must not overwrite its -250.
        s.SetInt("totalcoins", 7);
        s.Save();

        var r = new PrefsStore(_dir);
        Assert.Equal(-250, r.GetInt("TotalCoins"));
        Assert.Equal(7, r.GetInt("totalcoins"));
        Assert.Equal(0.35f, r.GetFloat("Volume"));
        Assert.Equal("Kerb \"side\" ü", r.GetString("Name"));
        Assert.Equal(42, r.GetInt("Missing", 42));
        Assert.Equal(5, r.GetInt("Volume", 5)); // wrong type reads the default
        // The keys come back in the order they were first set, even after a trip through the file.
        Assert.Equal(new[] { "TotalCoins", "Volume", "Name", "totalcoins" }, r.Keys);
        r.DeleteKey("Name");
        Assert.False(r.HasKey("Name"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"version\":1}")]
    [InlineData("{\"version\":1,\"entries\":{\"A\":1}}")]
    public void CorruptedFileIsMovedAsideAndTheGameStartsWithDefaults(string content)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, "prefs.json"), content);
        // Other tests log from other threads meanwhile: a queue takes their lines safely.
        var warnings = new ConcurrentQueue<string>();
        // The event carries lines from the whole process. Filtering by this test's own folder
        // keeps another test's warning from breaking the check for a single one.
        void Hook(string l) { if (l.Contains("moved aside") && l.Contains(_dir)) warnings.Enqueue(l); }
        // Hooked before the store is opened, since the warning is written while the constructor
        // loads the file.
        Log.LineWritten += Hook;
        try
        {
            var s = new PrefsStore(_dir);
            Assert.Equal(0, s.GetInt("A"));
            Assert.Empty(s.Keys);
            Assert.Single(warnings);
            // The file is moved, not copied, so the name is free and the save below starts a new
            // file.
            Assert.False(File.Exists(Path.Combine(_dir, "prefs.json")));
            var aside = Assert.Single(Directory.GetFiles(_dir, "prefs.json.corrupt-*"));
            Assert.Equal(content, File.ReadAllText(aside)); // the player's data is kept, not lost
            s.SetInt("A", 3);
            s.Save();
            Assert.Equal(3, new PrefsStore(_dir).GetInt("A"));
        }
        finally { Log.LineWritten -= Hook; }
    }

    [Fact]
    public void AWriterKilledMidSaveLeavesTheLastCompleteSave()
    {
        string writer = Path.Combine(AppContext.BaseDirectory, "PrefsWriter.dll");
        // The writer is a separate program that has to lie beside the test assembly; if it is
        // missing, the failure shows the path looked for.
        Assert.True(File.Exists(writer), writer);
        // The rounds share one folder, so later writers start on the file a killed one left. They
        // are stopped after about 50, 90 and 130 reported saves.
        for (int round = 0; round < 3; round++)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
            psi.ArgumentList.Add(writer);
            psi.ArgumentList.Add(_dir);
            psi.ArgumentList.Add("100000");
            using var p = Process.Start(psi)!;
            int lastReported = 0;
            // Let it get well into its saves, then kill it without warning.
            int target = 50 + round * 40;
            string? line;
            // ReadLine gives null once the writer has exited and closed its output, so the loop
            // also ends if the target is not reached.
            while ((line = p.StandardOutput.ReadLine()) != null)
            {
                // Cuts off the prefix: "saved 57" gives 57. A line in another form fails the test
                // here.
                lastReported = int.Parse(line["saved ".Length..], System.Globalization.CultureInfo.InvariantCulture);
                if (lastReported >= target) break;
            }
            p.Kill();
            // The file is read only after the process is gone, as it could still change before
            // that.
            Assert.True(p.WaitForExit(10_000));

            var text = File.ReadAllText(Path.Combine(_dir, "prefs.json"));
            using var doc = JsonDocument.Parse(text); // always a whole file
            var s = new PrefsStore(_dir);
            int counter = s.GetInt("Counter");
            // The file may be ahead of the last line read, because the writer goes on saving until
            // the kill takes effect. It may not be behind, since a reported save has to be on
            // disk.
            Assert.True(counter >= lastReported, $"file holds {counter}, writer had reported {lastReported}");
            // The three values depend on one another: with a counter of 57 the check is 399 and
            // the filler ends in "57". A file mixed from two saves would break this.
            Assert.Equal(counter * 7, s.GetInt("Check"));
            Assert.EndsWith(counter.ToString(System.Globalization.CultureInfo.InvariantCulture), s.GetString("Filler"));
        }
    }
    private string StoreFile => Path.Combine(_dir, "prefs.json");

    // Other tests log from other threads meanwhile: a queue takes their lines safely.
    private ConcurrentQueue<string> Warnings()
    {
        var lines = new ConcurrentQueue<string>();
        // Takes every line the process logs from now on, so callers must search the queue by
        // content rather than count it.
        Log.LineWritten += lines.Enqueue;
        // Delegates are equal when target and method are equal, so naming lines.Enqueue again
        // removes the handler added above.
        _unhook = () => Log.LineWritten -= lines.Enqueue;
        return lines;
    }

    /// <summary>
    /// Stays null until Warnings has run, which is why it is invoked with a null check.
    /// </summary>
    private Action? _unhook;

    /// <summary>
    /// Puts the bad entry second of four, at index 1, which is why entries without a key are
    /// reported as "entry 1". Good entries on both sides show that reading goes on past the bad
    /// one. NaN is written as a string because JSON has no number for it.
    /// </summary>
    private static string Store(string badEntry) =>
        "{\"version\":1,\"entries\":[" +
        "{\"key\":\"CurrentLevelIndex\",\"type\":\"int\",\"value\":7}," + badEntry + "," +
        "{\"key\":\"TotalCoins\",\"type\":\"int\",\"value\":1234}," +
        "{\"key\":\"Fuel_CityBus\",\"type\":\"float\",\"value\":\"NaN\"}]}";

    /// <summary>
    /// The cases cover a value of the wrong kind, a fraction for an int, 1e12 beyond the int limit
    /// of 2147483647, 1e300 beyond the float range, an unknown type, a missing value, a missing key
    /// and an entry that is no object.
    /// </summary>
    [Theory]
    [InlineData("{\"key\":\"SteeringSensitivity\",\"type\":\"float\",\"value\":\"fast\"}", "SteeringSensitivity")]
    [InlineData("{\"key\":\"SelectedVehicle\",\"type\":\"int\",\"value\":12.5}", "SelectedVehicle")]
    [InlineData("{\"key\":\"AdsCounter\",\"type\":\"int\",\"value\":1e12}", "AdsCounter")]
    [InlineData("{\"key\":\"AdsCounter\",\"type\":\"int\",\"value\":\"zzz\"}", "AdsCounter")]
    [InlineData("{\"key\":\"Volume\",\"type\":\"float\",\"value\":1e300}", "Volume")]
    [InlineData("{\"key\":\"showMiniMap\",\"type\":\"string\",\"value\":true}", "showMiniMap")]
    [InlineData("{\"key\":\"Blob\",\"type\":\"blob\",\"value\":1}", "Blob")]
    [InlineData("{\"key\":\"NoValue\",\"type\":\"int\"}", "NoValue")]
    [InlineData("{\"type\":\"int\",\"value\":3}", "entry 1")]
    [InlineData("17", "entry 1")]
    public void OneBadEntryIsDroppedWithAWarningNamingItAndEveryGoodEntryIsKept(string badEntry, string named)
    {
        Directory.CreateDirectory(_dir);
        string content = Store(badEntry);
        File.WriteAllText(StoreFile, content);
        var lines = Warnings();
        try
        {
            var s = new PrefsStore(_dir);
            Assert.Equal(7, s.GetInt("CurrentLevelIndex"));
            Assert.Equal(1234, s.GetInt("TotalCoins"));
            Assert.True(float.IsNaN(s.GetFloat("Fuel_CityBus")));
            Assert.Equal(3, s.Keys.Count);
            // A dropped entry does not stop saving, unlike a file that cannot be read at all.
            Assert.Null(s.SaveProblem);
            Assert.Contains(lines, l => l.Contains(named, StringComparison.Ordinal) && l.Contains("dropped", StringComparison.Ordinal));

            // The file stays where it is; a copy keeps it exactly as it was.
            Assert.Equal(content, File.ReadAllText(StoreFile));
            var copy = Assert.Single(Directory.GetFiles(_dir, "prefs.json.bad-entries-*"));
            Assert.Equal(content, File.ReadAllText(copy));
            Assert.Empty(Directory.GetFiles(_dir, "prefs.json.corrupt-*"));

            s.SetInt("TotalCoins", 1244);
            s.Save();
            var again = new PrefsStore(_dir);
            // Still three keys after the save: the dropped entry is not written back.
            Assert.Equal((7, 1244, 3), (again.GetInt("CurrentLevelIndex"), again.GetInt("TotalCoins"), again.Keys.Count));
        }
        finally { _unhook?.Invoke(); }
    }

    [Fact]
    public void TwoSetAsideCopiesInTheSameSecondNeverOverwriteEachOther()
    {
        Directory.CreateDirectory(_dir);
        for (int i = 0; i < 3; i++)
        {
            File.WriteAllText(StoreFile, "broken " + i);
            // Opening the store is enough to move the broken file aside, which frees the name for
            // the next round.
            _ = new PrefsStore(_dir);
        }
        // Sorted by content, because GetFiles promises no order.
        var asides = Directory.GetFiles(_dir, "prefs.json.corrupt-*").Select(File.ReadAllText).Order(StringComparer.Ordinal);
        Assert.Equal(["broken 0", "broken 1", "broken 2"], asides);
    }

    [Fact]
    public void AStoreThatCannotBeReadAsAFileIsLeftWhereItIsAndNothingIsSavedOverIt()
    {
        // A folder where the file should be: reading it is refused, as it is for a file without read permission.
        Directory.CreateDirectory(StoreFile);
        // A file inside shows whether the folder was emptied or replaced.
        File.WriteAllText(Path.Combine(StoreFile, "inside"), "kept");
        var s = new PrefsStore(_dir);
        Assert.NotNull(s.SaveProblem);
        Assert.Contains(StoreFile, s.SaveProblem, StringComparison.Ordinal);
        s.SetInt("TotalCoins", 5);
        s.Save();
        Assert.Equal(5, s.GetInt("TotalCoins"));
        Assert.True(Directory.Exists(StoreFile));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(StoreFile, "inside")));
        // The folder holds nothing else, so neither a temporary file nor a set-aside copy was
        // made.
        Assert.Equal(["prefs.json"], Directory.GetFileSystemEntries(_dir).Select(Path.GetFileName));
    }

    [UnixPermissionsFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void AFileWithoutReadPermissionIsNotCorruptItStaysAndIsNotOverwritten()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(StoreFile, "{\"version\":1,\"entries\":[{\"key\":\"TotalCoins\",\"type\":\"int\",\"value\":1234}]}");
        // Only the file is locked. The folder stays writable, so renaming or replacing the file
        // would still be possible, and that is what must not happen.
        File.SetUnixFileMode(StoreFile, UnixFileMode.None);
        try
        {
            var s = new PrefsStore(_dir);
            Assert.NotNull(s.SaveProblem);
            s.SetInt("TotalCoins", 0);
            s.Save();
            // Read permission has to be back before a second store can show that 1234 survived the
            // save of 0.
            File.SetUnixFileMode(StoreFile, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            Assert.Equal(1234, new PrefsStore(_dir).GetInt("TotalCoins"));
            Assert.Empty(Directory.GetFiles(_dir, "prefs.json.*"));
        }
        finally { File.SetUnixFileMode(StoreFile, UnixFileMode.UserRead | UnixFileMode.UserWrite); }
    }

    [UnixPermissionsFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void AReadOnlyFolderIsToldAtOnceAndSavingStops()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(StoreFile, "{\"version\":1,\"entries\":[{\"key\":\"TotalCoins\",\"type\":\"int\",\"value\":1234}]}");
        // Read and execute still let the store open its file, but creating or renaming anything in
        // the folder needs the write bit.
        File.SetUnixFileMode(_dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        // The finally block gives the write bit back, without which Dispose could not delete the
        // file in the folder.
        try
        {
            var s = new PrefsStore(_dir);
            Assert.Equal(1234, s.GetInt("TotalCoins"));
            // The problem is known before any Save is called.
            Assert.NotNull(s.SaveProblem);
        }
        finally { File.SetUnixFileMode(_dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute); }
    }

    [Fact]
    public void AFolderThatCannotBeMadeIsToldAtOnceAndSavingStops()
    {
        // A plain file where a parent folder should be: nobody, not even root, can make the folder.
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, "file"), "");
        // The path runs through the plain file, so creating the folder fails whatever the
        // permissions are.
        var s = new PrefsStore(Path.Combine(_dir, "file", "kerbside"));
        Assert.NotNull(s.SaveProblem);
        Assert.Contains("cannot be written", s.SaveProblem, StringComparison.Ordinal);
        s.SetInt("A", 1);
        s.Save();
        Assert.Equal(1, s.GetInt("A"));
    }

    [Fact]
    public void AStoreThatIsASymbolicLinkIsSavedThroughTheLink()
    {
        string elsewhere = Path.Combine(_dir, "synced", "kerbside-prefs.json");
        Directory.CreateDirectory(Path.GetDirectoryName(elsewhere)!);
        var first = new PrefsStore(Path.Combine(_dir, "synced"));
        first.SetInt("TotalCoins", 10);
        first.Save();
        // The store picks its own file name, so a valid file is saved first and then renamed to
        // serve as the link's target.
        File.Move(Path.Combine(_dir, "synced", "prefs.json"), elsewhere);
        Directory.CreateDirectory(Path.Combine(_dir, "data"));
        string link = Path.Combine(_dir, "data", "prefs.json");
        File.CreateSymbolicLink(link, elsewhere);

        var s = new PrefsStore(Path.Combine(_dir, "data"));
        Assert.Equal(10, s.GetInt("TotalCoins"));
        s.SetInt("TotalCoins", 20);
        s.Save();
        // Renaming a new file over the link would have turned it into a plain file and cut it off
        // from its target.
        Assert.Equal(elsewhere, new FileInfo(link).LinkTarget);
        // Read from the target itself, without going through the link or the store.
        Assert.Equal(20, ReadCoins(elsewhere));
        Assert.Equal(20, new PrefsStore(Path.Combine(_dir, "data")).GetInt("TotalCoins"));
        Assert.Empty(Directory.GetFiles(Path.Combine(_dir, "data"), "*.tmp"));
    }

    /// <summary>
    /// Takes the first entry without looking at its key, so it fits only a file where TotalCoins
    /// was set first.
    /// </summary>
    private static int ReadCoins(string file)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        return doc.RootElement.GetProperty("entries")[0].GetProperty("value").GetInt32();
    }
}
