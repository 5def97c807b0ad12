/*
 * Plays one script headless, first in a fresh data folder and then three times in a used one, and
 * compares the printed dumps as whole strings. Play runs Program.Run in this process with a fixed
 * seed, so the prefs folder is what differs between runs. The temporary root is made in the
 * constructor and deleted in Dispose.
 */
namespace Kerbside.Desktop.Tests;

/// <summary>A script that sets its own store and scene plays the same run whatever the data folder held before.</summary>
public sealed class ScriptRunRepeatabilityTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "kerbside-repeat-" + Guid.NewGuid().ToString("N"));

    public ScriptRunRepeatabilityTests() => Directory.CreateDirectory(_root);

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The pref clear must come before scene Game, or the scene would be built from stored values.
    /// ScriptHostBridge skips pref lines, finds scene as the first other command and loads no first
    /// scene itself. The last two lines change the store after the final dump.
    /// </summary>
    private const string Script = """
        pref clear
        pref int CurrentLevelIndex 5
        scene Game
        until GameManager.ins.gameState == Running 3
        dump GameManager.ins.targetBusStopIndex GameManager.ins.targetCoins WheelDrive:node.position
        key down W
        wait 1
        dump WheelDrive:node.position WheelDrive:currentSpeed pref:CurrentLevelIndex
        pref int TotalCoins 777
        pref int CurrentLevelIndex 12
        """;

    [Fact]
    public void The_same_seed_and_script_give_the_same_dumps_in_a_fresh_folder_and_in_one_an_earlier_run_left()
    {
        string script = Path.Combine(_root, "drive.kbs");
        File.WriteAllText(script, Script);
        string fresh = Path.Combine(_root, "fresh");
        string used = Path.Combine(_root, "used");
        Directory.CreateDirectory(used);
        // What a player's folder may hold: another level, another bus, coins.
        File.WriteAllText(Path.Combine(used, "prefs.json"), """
            {"version":1,"entries":[{"key":"CurrentLevelIndex","type":"int","value":30},
            {"key":"SelectedVehicle","type":"int","value":2},{"key":"TotalCoins","type":"int","value":5000}]}
            """);

        var first = Play(script, fresh);
        Assert.True(first.code == 0, first.stderr);
        // The script has two dump lines, and each must print one line; without this check, two
        // empty outputs would also compare equal.
        Assert.Equal(2, first.stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        for (int run = 0; run < 3; run++)
        {
            // Each run leaves the store changed for the next.
            var again = Play(script, used);
            Assert.True(again.code == 0, again.stderr);
            Assert.Equal(first.stdout, again.stdout);
        }
    }

    private static (int code, string stdout, string stderr) Play(string script, string folder)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Program.Run(["--headless", "--quiet", "--seed", "3", "--prefs", folder, "--run", script], stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }
}
