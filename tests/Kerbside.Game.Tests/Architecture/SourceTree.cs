using System.Reflection;
using Kerbside.Engine.Core;
using Kerbside.Game.Level;

namespace Kerbside.Game.Tests.Architecture;

/// <summary>Where the sources and assemblies of the game are, whatever projects the game is split into.</summary>
internal static class SourceTree
{
    public static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kerbside.sln"))) return dir.FullName;
        throw new InvalidOperationException("no Kerbside.sln above " + AppContext.BaseDirectory);
    }

    /// <summary>Every project under src/, with the namespace its folders start from.</summary>
    public static IEnumerable<(string dir, string rootNamespace)> SourceProjects()
    {
        foreach (var csproj in Directory.EnumerateFiles(Path.Combine(RepoRoot(), "src"), "*.csproj", SearchOption.AllDirectories))
        {
            var text = File.ReadAllText(csproj);
            var declared = System.Text.RegularExpressions.Regex.Match(text, @"<RootNamespace>\s*([\w.]+)\s*</RootNamespace>");
            yield return (Path.GetDirectoryName(csproj)!, declared.Success ? declared.Groups[1].Value : Path.GetFileNameWithoutExtension(csproj));
        }
    }

    /// <summary>The C# files a project compiles: everything under its folder but build output.</summary>
    public static IEnumerable<string> SourceFiles(string projectDir) =>
        Directory.EnumerateFiles(projectDir, "*.cs", SearchOption.AllDirectories)
            .Where(f => !Path.GetRelativePath(projectDir, f).Replace('\\', '/').Split('/')
                .Any(part => part is "bin" or "obj"));

    /// <summary>The game's assemblies: the one holding <see cref="GameManager"/> and every Kerbside
    /// assembly it or the tests reach, but the engine's.</summary>
    public static IReadOnlyList<Assembly> GameAssemblies()
    {
        var found = new Dictionary<string, Assembly>();
        var queue = new Queue<Assembly>([typeof(GameManager).Assembly, typeof(SourceTree).Assembly]);
        while (queue.Count > 0)
        {
            var asm = queue.Dequeue();
            foreach (var name in asm.GetReferencedAssemblies())
            {
                if (name.Name is not { } n || !n.StartsWith("Kerbside", StringComparison.Ordinal) || found.ContainsKey(n)) continue;
                var loaded = Assembly.Load(name);
                found[n] = loaded;
                queue.Enqueue(loaded);
            }
        }
        found[typeof(GameManager).Assembly.GetName().Name!] = typeof(GameManager).Assembly;
        var engine = typeof(Scene).Assembly;
        return [.. found.Values.Distinct().Where(a => a != engine && a != typeof(SourceTree).Assembly
            && !a.GetName().Name!.StartsWith("Kerbside.Engine", StringComparison.Ordinal))];
    }
}
