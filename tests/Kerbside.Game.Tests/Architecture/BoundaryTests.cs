using Kerbside.Engine.Core;
using Kerbside.Game.Level;

namespace Kerbside.Game.Tests.Architecture;

/// <summary>The compiler records every assembly the game really uses, so a stray Raylib or
/// Jitter2 type anywhere in the game shows up here even if the project file looks clean.</summary>
public class BoundaryTests
{
    [Theory]
    [InlineData("Raylib-cs")]
    [InlineData("Jitter2")]
    public void The_game_assembly_uses_neither_the_window_library_nor_the_physics_library(string library)
    {
        var used = typeof(GameManager).Assembly.GetReferencedAssemblies().Select(a => a.Name);
        Assert.DoesNotContain(library, used);
    }

    [Fact]
    public void The_engine_assembly_does_not_use_the_window_library()
    {
        var used = typeof(Scene).Assembly.GetReferencedAssemblies().Select(a => a.Name);
        Assert.DoesNotContain("Raylib-cs", used);
    }
}
