/*
 * Checks what the player is told when the preference store cannot be read. The test works in its
 * own folder under the temp path, which Dispose removes. It blocks the store's file with a
 * directory, hands the store to a LevelRun and follows the message dialog through OK and a
 * restart.
 */
using Kerbside.Engine.Storage;
using Kerbside.Game.Level;

namespace Kerbside.Game.Tests.Level;

public sealed class SaveProblemTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kerbside-save-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test that stops before creating the folder leaves nothing to delete, and only that
        // case is ignored.
        try { Directory.Delete(_dir, true); } catch (DirectoryNotFoundException) { }
    }

    [Fact]
    public void A_store_that_cannot_be_read_is_told_once_in_the_level_and_left_alone()
    {
        // A folder where the store's file should be refuses reading as a file without permission does.
        string file = Path.Combine(_dir, PrefsPaths.FileName);
        Directory.CreateDirectory(file);
        var store = new PrefsStore(_dir);
        using var run = new LevelRun(store: store);
        Assert.True(run.Until(() => run.Manager.gameState == GameState.Running, 3f));
        run.Frames(1);
        Assert.True(run.Ui("MessageDialog")!.ActiveSelf);
        string text = run.Ui("MessageDialog/Text")!.GetBehaviour<Kerbside.Engine.UI.Text>()!.Content;
        Assert.StartsWith("Progress cannot be saved.", text, StringComparison.Ordinal);
        Assert.Contains(file, text, StringComparison.Ordinal);

        run.Click("MessageDialog/OkButton");
        Assert.False(run.Ui("MessageDialog")!.ActiveSelf);
        // The restarted level still uses the unreadable store, so a dialog here would mean the
        // player is told twice.
        run.Manager.restartLevel();
        Assert.True(run.Until(() => run.Manager.gameState == GameState.Running, 3f));
        run.Frames(2);
        Assert.False(run.Ui("MessageDialog")!.ActiveSelf);
        Assert.True(Directory.Exists(file));
    }
}
