using Kerbside.Engine.Core;
using Kerbside.Engine.Scripting;

namespace Kerbside;

/// <summary>Runs the automation script named by --run in a host ('-' reads standard input).</summary>
public static class ScriptHostBridge
{
    /// <summary>
    /// Reads the script and runs it. <paramref name="screenshot"/> writes a picture of the window (null in
    /// the headless host); <paramref name="runFrame"/> is the host's own frame (null: run the loop with nothing drawn).
    /// </summary>
    public static int Run(GameLoop loop, HostOptions o, IClock clock, Action<string>? screenshot, Action<float>? runFrame = null)
    {
        string source = o.RunScript ?? "-";
        string text;
        try
        {
            text = source == "-" ? Console.In.ReadToEnd() : File.ReadAllText(source);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            o.Err.WriteLine($"cannot read script {source}: {e.Message}");
            return ScriptRunner.ScriptError;
        }
        // A script plays the game's first scene unless it picks its own before anything plays. Its
        // store settings come first: a first scene built from the store an earlier run left (and
        // drawing from the seed's sequence, or asking for a scene of its own) would make the same
        // script a different run.
        if (loop.ActiveScene == null && !PicksItsOwnScene(text) && !HostSetup.LoadFirstScene(loop, o)) return ScriptRunner.ScriptError;
        return ScriptRunner.Run(loop, text, o.Out, o.Err, clock, screenshot, runFrame);
    }

    /// <summary>True when the first command other than a <c>pref</c> command is <c>scene</c>.</summary>
    public static bool PicksItsOwnScene(string text)
    {
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            if (line.StartsWith("pref ", StringComparison.Ordinal)) continue;
            return line.StartsWith("scene ", StringComparison.Ordinal) || line == "scene";
        }
        return false;
    }
}
