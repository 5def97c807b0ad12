using Kerbside.Game.Tests.Level;

namespace Kerbside.Game.Tests.Route;

/// <summary>The committed end-to-end script of level 1, played on the real level scene.</summary>
public class LevelOneScriptTests
{
    [Fact]
    public void The_level_one_script_plays_to_the_completed_window_and_the_stored_result()
    {
        using var run = new LevelRun();
        run.Script(File.ReadAllText(scriptPath("level1.kbs")));
    }

    /// <summary>tests/Scripts, found from the test's output folder up.</summary>
    private static string scriptPath(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "tests", "Scripts", name);
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException($"tests/Scripts/{name} not found above {AppContext.BaseDirectory}");
    }
}
