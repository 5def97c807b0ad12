using Kerbside.Game.Menus;

namespace Kerbside.Game.Tests.Menus;

/// <summary>The committed script of a new player's first session through the menus, on the real level scene.</summary>
public class FlowScriptTests
{
    [Fact]
    public void The_menus_script_plays_from_the_first_scene_through_level_one_to_a_bought_bus_in_level_two()
    {
        using var run = new MenuRun(SceneNames.Splash, firstFrame: false, warmAds: true);
        run.Script(File.ReadAllText(scriptPath("menus-flow.kbs")));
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
