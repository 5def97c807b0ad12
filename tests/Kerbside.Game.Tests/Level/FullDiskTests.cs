using Kerbside.Engine.Core;
using Kerbside.Engine.Storage;
using Kerbside.Game.Level;
using Kerbside.Game.Tests.Results;

namespace Kerbside.Game.Tests.Level;

/// <summary>A disk with no space left, for the store and the log alike: the game plays on and says why nothing is kept.</summary>
[Collection(SharedLog.Name)]
public sealed class FullDiskTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kerbside-full-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (DirectoryNotFoundException) { }
    }

    [Fact]
    public void A_level_won_on_a_full_disk_plays_on_into_the_next_level_which_says_progress_cannot_be_saved()
    {
        if (!OperatingSystem.IsLinux()) return;
        var first = new PrefsStore(_dir);
        first.SetInt(PrefsKeys.TotalCoins, 300);
        first.Save();

        var store = new PrefsStore(_dir, new RecordingDisk { Recording = true, FullAt = 0 });
        bool toStderr = Log.ToStandardError;
        Log.ToStandardError = false;
        try
        {
            // The log's file fills up too: every write to this device fails as on a full disk.
            Log.OpenFile("/dev/full");
            using var run = new LevelRun(store: store);
            run.Seconds(1.1f);
            for (int i = 0; i < 5; i++) run.Manager.addCoins(run.Manager.passengerFee);
            LevelEnd.Complete(run);
            LevelEnd.LetCountersFinish(run);
            Assert.Equal("Level Completed", LevelEnd.Text(run, "LevelEndWindow/Bg/Text"));
            Assert.Contains("No space left on device", store.SaveProblem, StringComparison.Ordinal);

            run.Click("LevelEndWindow/Bg/NextLevelButton");
            Assert.True(run.Until(() => GameManager.ins?.gameState == GameState.Running, 5f));
            run.Frames(2);
            Assert.Equal(2, run.Manager.currentLevelIndex);
            Assert.StartsWith("Progress cannot be saved.", LevelEnd.Text(run, "MessageDialog/Text"), StringComparison.Ordinal);
            Log.CloseFile();
        }
        finally
        {
            Log.ToStandardError = toStderr;
            Log.CloseFile();
        }
        // The disk keeps the last whole save.
        Assert.Equal(300, new PrefsStore(_dir).GetInt(PrefsKeys.TotalCoins));
    }
}
