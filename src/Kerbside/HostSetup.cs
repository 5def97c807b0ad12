/*
 * Prepares a game loop and, as a separate step, loads its opening scene. Create opens the log,
 * sets the process-wide App and Rng state, then makes the loop on the preferences store and
 * applies the stored sound and display settings. It registers scenes without loading one, so a
 * script's store settings can run before LoadFirstScene builds anything.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.Storage;
using Kerbside.Game.Content;
using Kerbside.Game.Level;

namespace Kerbside;

/// <summary>What both hosts do before their first frame: log, seed, store, scenes.</summary>
public static class HostSetup
{
    public static GameLoop Create(HostOptions o)
    {
        Log.ToStandardError = !o.Quiet;
        string folder = o.DataFolder;
        try
        {
            Log.OpenFile(Path.Combine(folder, "logs", "kerbside.log"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be written costs the log file, not the run.
            Log.Warn($"no log file in {folder}: {e.Message}");
        }
        App.DataFolder = folder;
        App.IsHeadless = o.Headless;
        // Seeded before the loop exists, so draws made while scenes are built already follow
        // o.Seed.
        Rng.Seed(o.Seed);
        var loop = new GameLoop(new PrefsStore(folder));
        GameScenes.RegisterAll(loop.Scenes);
        SoundPrefs.Apply(loop.Mixer, loop.Prefs);
        DisplayPrefs.ApplyStored(loop.Screen, loop.Prefs);
        if (o.Debug) DeveloperTools.Attach(loop.Scenes);
        if (o.Autopilot)
        {
            var mode = Kerbside.Game.Bus.AutopilotMode.Of(loop);
            mode.engaged = true;
            mode.playOn = true;
        }
        return loop;
    }

    /// <summary>Loads the asked-for scene (or the first one); false with a message when unknown.</summary>
    public static bool LoadFirstScene(GameLoop loop, HostOptions o)
    {
        string name = o.Scene ?? GameScenes.FirstScene;
        if (loop.LoadSceneNow(name)) return true;
        o.Err.WriteLine($"unknown scene '{name}'; known scenes: {string.Join(", ", loop.Scenes.SceneNames)}");
        return false;
    }
}
