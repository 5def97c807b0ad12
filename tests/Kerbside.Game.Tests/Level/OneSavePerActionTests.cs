/*
 * Tests that each listed player action saves once and leaves either the old state or the new one
 * on disk. A scenario's Reach brings a game to the brink of the action and its Act performs it
 * while a RecordingDisk logs the steps. The test replays ever longer prefixes of that log into
 * copies of the folder, then repeats the action on disks that fill up at each step. Every outcome
 * is read back through State and compared with the states before and after.
 */
using Kerbside.Engine.Storage;
using Kerbside.Game.Content.Menus;
using Kerbside.Game.Level;
using Kerbside.Game.Menus;
using Kerbside.Game.Tests.Menus;
using Kerbside.Game.Tests.Results;
using Xunit.Abstractions;

namespace Kerbside.Game.Tests.Level;

/// <summary>
/// A player's action reaches the disk whole or not at all. Each action is played once while its
/// store's disk records every step; then the game is "killed" after every single step (the steps
/// up to there applied to a copy of the folder) and the file read back as the next start would.
/// The action is also played again with the disk full from each of its steps on.
/// </summary>
public sealed class OneSavePerActionTests(ITestOutputHelper output) : IDisposable
{
    private readonly List<string> _folders = new();

    public void Dispose()
    {
        // A folder that is already gone is no problem; any other failure to delete is thrown.
        foreach (var f in _folders)
            try { Directory.Delete(f, true); } catch (DirectoryNotFoundException) { }
    }

    /// <summary>A game brought to the moment before an action, and the action.</summary>
    private sealed record Scenario(Func<PrefsStore, IDisposable> Reach, Action<IDisposable> Act);

    private static string bus(int i) => "Canvas/Panel/Buses/Bus" + i;
    private const string GarageDialog = "Canvas/Panel/ConfirmationDialog";

    /// <summary>
    /// Reach runs once for the recording and again for each disk-full step, so it has to arrive at
    /// the same state from an empty store every time. Act casts the game back to the type its own
    /// Reach returned, so the two must agree.
    /// </summary>
    private static readonly Dictionary<string, Scenario> Scenarios = new()
    {
        ["buying a bus"] = new(store =>
        {
            // Coins are saved during Reach, which puts them in the "before" state and keeps this
            // save out of the action's count.
            store.SetInt(PrefsKeys.TotalCoins, 1700);
            store.Save();
            var run = new MenuRun(SceneNames.VehicleMenu, store: store);
            run.Click(bus(2));
            return run;
        }, game => ((MenuRun)game).Click(GarageDialog + "/YesButton")),

        ["a level end with a won bus, a found secret and a done quest"] = new(store =>
        {
            store.SetInt(PrefsKeys.CurrentLevelIndex, 5);
            store.SetInt(PrefsKeys.TotalCoins, 500);
            store.Save();
            var run = new LevelRun(store: store);
            run.Seconds(1.1f);
            var gm = run.Manager;
            gm.OnBusCrashed();
            for (int i = 0; i < 9; i++) gm.addCoins(gm.passengerFee);
            // The bus, secret and quest are set directly on the manager rather than earned in
            // play, so that the level end has all of them to store at once.
            gm.busToUnlock = 2;
            gm.foundSecrets.Add("Secret_Coins");
            gm.completedQuests.Add("QuestMarker3");
            return run;
        }, game => LevelEnd.Complete((LevelRun)game)),

        ["settings Apply"] = new(store =>
        {
            var run = new LevelRun(store: store, fixture: s => SmallTown.Build(s, "Bus"));
            run.Seconds(1.1f);
            run.Click("TopPanel/SettingsButton");
            run.Script("""
                drag Canvas/SettingsWindow/DrawDistanceSlider 38 0 0.2
                click Canvas/SettingsWindow/SpeedDisplayToggleGroup/mphToggle
                click Canvas/SettingsWindow/ControlTypeToggleGroup/ButtonToggle
                """);
            return run;
        }, game => ((LevelRun)game).Click("SettingsWindow/ApplyButton")),

        ["starting a map level"] = new(store =>
            new MenuRun(SceneNames.LevelSelect, store: store),
            game => ((MenuRun)game).Click("Canvas/" + MapScene.Map2Name + "/Levels/Level1")),

        ["taking a showroom bus on tour"] = new(store =>
        {
            // The bus is marked as purchased up front; the three clicks then lead to the accept
            // button, which is the action itself.
            store.SetInt(PrefsKeys.VehiclePurchased(2), 1);
            store.Save();
            var run = new MenuRun(SceneNames.VehicleSelect, store: store);
            run.Click("Canvas/NextButton");
            run.Click("Canvas/NextButton");
            run.Click("Canvas/UnlockButton");
            return run;
        }, game => ((MenuRun)game).Click("Canvas/AcceptButton")),
    };

    /// <summary>
    /// Taken from the dictionary's keys, so a new scenario becomes a test case without further
    /// wiring.
    /// </summary>
    public static TheoryData<string> Actions => new(Scenarios.Keys);

    [Theory]
    [MemberData(nameof(Actions))]
    public void A_game_killed_at_any_point_of_an_action_or_out_of_disk_finds_it_whole_or_not_begun(string action)
    {
        var scenario = Scenarios[action];

        // Played once, recorded.
        string folder = NewFolder();
        var disk = new RecordingDisk();
        var store = new PrefsStore(folder, disk);
        string file = Path.Combine(folder, PrefsPaths.FileName);
        byte[]? beforeBytes;
        string before, after;
        int saves;
        using (var game = scenario.Reach(store))
        {
            // Null means that nothing had been saved yet; the copies below then start without a
            // file too.
            beforeBytes = File.Exists(file) ? File.ReadAllBytes(file) : null;
            before = State(folder);
            int savesBefore = store.SaveCount;
            // Notes each key written to the store among the disk steps, so a kill is also tried
            // between two writes. These notes carry nothing to apply to a folder.
            store.Written += key => disk.Note("wrote " + key);
            disk.Recording = true;
            scenario.Act(game);
            disk.Recording = false;
            saves = store.SaveCount - savesBefore;
            // Read while the game is still open, so a save made on shutdown cannot stand in for
            // one the action failed to make.
            after = State(folder);
        }
        // An action that changed nothing would make every kill look like "not begun" and prove
        // nothing.
        Assert.NotEqual(before, after);
        Assert.Null(store.SaveProblem);

        // Killed after every point.
        var points = disk.Points;
        int killedBefore = 0, killedAfter = 0;
        var between = new List<string>();
        // Runs to points.Count inclusive, because k is the number of points that got through: two
        // points give three kills, after none, one and both.
        for (int k = 0; k <= points.Count; k++)
        {
            string copy = NewFolder();
            if (beforeBytes != null) File.WriteAllBytes(Path.Combine(copy, PrefsPaths.FileName), beforeBytes);
            // Redirects a recorded path from the original folder to the same place in the copy, so
            // replaying leaves the original untouched.
            string map(string path) => Path.Combine(copy, Path.GetRelativePath(folder, path));
            foreach (var p in points.Take(k)) p.Apply?.Invoke(map);
            string found = State(copy);
            if (found == before) killedBefore++;
            else if (found == after) killedAfter++;
            else between.Add(k == 0 ? "at the start" : "after " + points[k - 1].What);
        }

        // Out of disk from each disk step on: the game runs on and the store is whole.
        int diskSteps = disk.DiskSteps, fullBefore = 0, fullAfter = 0;
        // Each pass replays the scenario in a new folder with the disk full from step f, counted
        // from zero; the failure text adds one.
        for (int f = 0; f < diskSteps; f++)
        {
            string again = NewFolder();
            var full = new RecordingDisk { FullAt = f };
            var fullStore = new PrefsStore(again, full);
            using (var game = scenario.Reach(fullStore))
            {
                full.Recording = true;
                scenario.Act(game);
                full.Recording = false;
                // Ten more frames show that the game survives the failed save. The folder is read
                // only after the game is disposed, so whatever shutdown does is included.
                RunOn(game);
            }
            Assert.NotNull(fullStore.SaveProblem);
            string found = State(again);
            if (found == before) fullBefore++;
            else if (found == after) fullAfter++;
            else between.Add($"disk full from step {f + 1}");
        }

        int writes = points.Count(p => p.Apply == null);
        output.WriteLine($"{action}: {writes} writes, {saves} save(s); killed at {points.Count + 1} points: " +
            $"{killedBefore} before, {killedAfter} after, {between.Count(b => !b.StartsWith("disk", StringComparison.Ordinal))} between; " +
            $"disk full at {diskSteps} steps: {fullBefore} before, {fullAfter} after");
        // Mixed states are collected and reported together, so one failure names every bad point.
        Assert.True(between.Count == 0, $"{action} left the store half done: {string.Join("; ", between)}");
        // One save is demanded even when the action writes several keys; a second would open a gap
        // in which a kill leaves half of them.
        Assert.Equal(1, saves);
    }

    private static void RunOn(IDisposable game)
    {
        if (game is LevelRun level) level.Frames(10);
        else ((MenuRun)game).Frames(10);
    }

    /// <summary>What the next start of the game would read: every key and value.</summary>
    private static string State(string folder)
    {
        // Opens a separate store on the folder, so only what reached the disk counts. Sorting the
        // keys ordinally makes two stores with the same pairs give the same text, whatever order
        // they were written in.
        var s = new PrefsStore(folder);
        return string.Join("\n", s.Keys.Order(StringComparer.Ordinal).Select(k => $"{k}={s.GetRaw(k)}"));
    }

    private string NewFolder()
    {
        // The GUID gives each copy its own folder, and listing it lets Dispose remove it even when
        // the test fails.
        string f = Path.Combine(Path.GetTempPath(), "kerbside-kill-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(f);
        _folders.Add(f);
        return f;
    }
}
