using Kerbside.Engine.Core;

namespace Kerbside.Game.Tests.Architecture;

/// <summary>The compiler records every assembly the game really uses, so a stray Raylib or
/// Jitter2 type anywhere in the game shows up here even if the project file looks clean, and so
/// does a call from a lower game project into a higher one.</summary>
public class BoundaryTests
{
    /// <summary>The game's projects from the bottom up (docs/ARCHITECTURE.md draws them); each uses only those before it.</summary>
    private static readonly string[] Layers =
        ["Kerbside.Game.Core", "Kerbside.Game.World", "Kerbside.Game.Cameras", "Kerbside.Game.Level", "Kerbside.Game.Menus", "Kerbside.Game"];

    public static TheoryData<string> GameAssemblyNames() => new(GameAssemblies.All.Select(a => a.GetName().Name!));

    [Theory]
    [MemberData(nameof(GameAssemblyNames))]
    public void No_game_assembly_uses_the_window_library_or_the_physics_library(string assembly)
    {
        var used = GameAssemblies.All.Single(a => a.GetName().Name == assembly).GetReferencedAssemblies().Select(a => a.Name);
        Assert.DoesNotContain("Raylib-cs", used);
        Assert.DoesNotContain("Jitter2", used);
    }

    [Fact]
    public void The_engine_assembly_does_not_use_the_window_library()
    {
        var used = typeof(Scene).Assembly.GetReferencedAssemblies().Select(a => a.Name);
        Assert.DoesNotContain("Raylib-cs", used);
    }

    /// <summary>Every use of a game assembly that is not below its user, and every game assembly that has no layer.</summary>
    public static List<string> Violations(IEnumerable<(string name, IEnumerable<string> uses)> assemblies)
    {
        var found = new List<string>();
        foreach (var (name, uses) in assemblies)
        {
            int level = Array.IndexOf(Layers, name);
            if (level < 0) { found.Add($"{name} has no place in the layers"); continue; }
            foreach (var used in uses.Where(u => u.StartsWith("Kerbside.Game", StringComparison.Ordinal)))
            {
                int below = Array.IndexOf(Layers, used);
                if (below < 0 || below >= level) found.Add($"{name} uses {used}, which is not below it");
            }
        }
        return found;
    }

    [Fact]
    public void Every_game_assembly_uses_only_the_game_assemblies_below_it()
    {
        var actual = GameAssemblies.All.Select(a => (a.GetName().Name!, a.GetReferencedAssemblies().Select(r => r.Name!)));
        Assert.Empty(Violations(actual));
        Assert.Equal(Layers.Order(), GameAssemblies.All.Select(a => a.GetName().Name!).Order());
    }

    [Fact]
    public void The_layer_check_sees_an_upward_use_a_cycle_and_a_project_without_a_layer()
    {
        var planted = new (string, IEnumerable<string>)[]
        {
            ("Kerbside.Game.World", ["Kerbside.Game.Core", "Kerbside.Game.Level"]),
            ("Kerbside.Game.Level", ["Kerbside.Game.World"]),
            ("Kerbside.Game.Core", ["Kerbside.Game.Core"]),
            ("Kerbside.Game.Extra", ["Kerbside.Game.Core"]),
        };
        Assert.Equal(
            ["Kerbside.Game.World uses Kerbside.Game.Level, which is not below it",
             "Kerbside.Game.Core uses Kerbside.Game.Core, which is not below it",
             "Kerbside.Game.Extra has no place in the layers"],
            Violations(planted));
    }
}
