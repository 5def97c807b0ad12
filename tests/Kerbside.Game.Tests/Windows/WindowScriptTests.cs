/*
 * Plays the repository's level-windows.txt through a fresh level run and looks for two expected
 * numbers in the printed output.
 */
using Kerbside.Game.Tests.Level;

namespace Kerbside.Game.Tests.Windows;

public class WindowScriptTests
{
    [Fact]
    public void The_committed_windows_script_plays_through()
    {
        string path = Path.Combine(RepoRoot(), "scripts", "level-windows.txt");
        using var run = new LevelRun();
        string output = run.Script(File.ReadAllText(path));
        Assert.Contains("490", output);
        Assert.Contains("-10", output);
    }

    /// <summary>
    /// Climbs from the test binaries' folder to the first ancestor holding the solution file, and
    /// throws at the drive root.
    /// </summary>
    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kerbside.sln"))) return dir.FullName;
        throw new InvalidOperationException("no Kerbside.sln above " + AppContext.BaseDirectory);
    }
}
