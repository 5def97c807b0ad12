/*
 * Collects the game's assemblies once, by walking references from the one that holds the scene
 * builders, for the architecture tests to inspect.
 */
using System.Reflection;
using Kerbside.Game.Content;

namespace Kerbside.Game.Tests.Architecture;

/// <summary>The game's assemblies: the top one (the builders) and every game assembly below it.</summary>
internal static class GameAssemblies
{
    public static readonly IReadOnlyList<Assembly> All = Find();

    private static List<Assembly> Find()
    {
        var seen = new List<Assembly>();
        var todo = new Stack<Assembly>();
        todo.Push(typeof(GameScenes).Assembly);
        while (todo.Count > 0)
        {
            var a = todo.Pop();
            // An assembly can be pushed by several users; skipping repeats keeps the list free of
            // duplicates and ends the walk.
            if (seen.Contains(a)) continue;
            seen.Add(a);
            foreach (var r in a.GetReferencedAssemblies())
                if (r.Name != null && r.Name.StartsWith("Kerbside.Game", StringComparison.Ordinal)) todo.Push(Assembly.Load(r));
        }
        return seen;
    }
}
