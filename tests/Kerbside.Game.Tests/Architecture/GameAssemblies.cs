using System.Reflection;
using Kerbside.Game.Level;

namespace Kerbside.Game.Tests.Architecture;

/// <summary>The game's assemblies, found from the one that holds the level's manager and what it references.</summary>
internal static class GameAssemblies
{
    public static readonly IReadOnlyList<Assembly> All = Find();

    private static List<Assembly> Find()
    {
        var seen = new List<Assembly>();
        var todo = new Stack<Assembly>();
        todo.Push(typeof(GameManager).Assembly);
        while (todo.Count > 0)
        {
            var a = todo.Pop();
            if (seen.Contains(a)) continue;
            seen.Add(a);
            foreach (var r in a.GetReferencedAssemblies())
                if (r.Name != null && r.Name.StartsWith("Kerbside.Game", StringComparison.Ordinal)) todo.Push(Assembly.Load(r));
        }
        return seen;
    }
}
