using System.Diagnostics;
using System.Text.Json;
using Kerbside.Engine.Core;
using Kerbside.Engine.Storage;

namespace Kerbside.Engine.Tests.Storage;

public sealed class PrefsStoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kerbside-prefs-" + Guid.NewGuid().ToString("N"));

    public PrefsStoreTests() => Log.ToStandardError = false;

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
        s.SetInt("totalcoins", 7);
        s.Save();

        var r = new PrefsStore(_dir);
        Assert.Equal(-250, r.GetInt("TotalCoins"));
        Assert.Equal(7, r.GetInt("totalcoins"));
        Assert.Equal(0.35f, r.GetFloat("Volume"));
        Assert.Equal("Kerb \"side\" ü", r.GetString("Name"));
        Assert.Equal(42, r.GetInt("Missing", 42));
        Assert.Equal(5, r.GetInt("Volume", 5)); // wrong type reads the default
        Assert.Equal(new[] { "TotalCoins", "Volume", "Name", "totalcoins" }, r.Keys);
        r.DeleteKey("Name");
        Assert.False(r.HasKey("Name"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("")]
    [InlineData("{\"version\":1,\"entries\":[{\"key\":\"A\",\"type\":\"int\",\"value\":\"zzz\"}]}")]
    [InlineData("{\"version\":1,\"entries\":[{\"key\":\"A\",\"type\":\"blob\",\"value\":1}]}")]
    public void CorruptedFileIsMovedAsideAndTheGameStartsWithDefaults(string content)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, "prefs.json"), content);
        var warnings = new List<string>();
        void Hook(string l) { if (l.Contains("moved aside")) warnings.Add(l); }
        Log.LineWritten += Hook;
        try
        {
            var s = new PrefsStore(_dir);
            Assert.Equal(0, s.GetInt("A"));
            Assert.Empty(s.Keys);
            Assert.Single(warnings);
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
        Assert.True(File.Exists(writer), writer);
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
            while ((line = p.StandardOutput.ReadLine()) != null)
            {
                lastReported = int.Parse(line["saved ".Length..], System.Globalization.CultureInfo.InvariantCulture);
                if (lastReported >= target) break;
            }
            p.Kill();
            Assert.True(p.WaitForExit(10_000));

            var text = File.ReadAllText(Path.Combine(_dir, "prefs.json"));
            using var doc = JsonDocument.Parse(text); // always a whole file
            var s = new PrefsStore(_dir);
            int counter = s.GetInt("Counter");
            Assert.True(counter >= lastReported, $"file holds {counter}, writer had reported {lastReported}");
            Assert.Equal(counter * 7, s.GetInt("Check"));
            Assert.EndsWith(counter.ToString(System.Globalization.CultureInfo.InvariantCulture), s.GetString("Filler"));
        }
    }
}
