using System.Reflection;
using System.Text.RegularExpressions;
using Kerbside.Engine.Core;

namespace Kerbside.Game.Tests.Architecture;

/// <summary>
/// Messages, delayed calls and named routines reach a method by its name at run time, so a
/// renamed method would silently stop being called. Every such name in the game is written as
/// nameof the method it reaches, and that method exists on a behaviour of the game; and no
/// behaviour is found by its type's name.
/// </summary>
public partial class MessageNameTests
{
    [GeneratedRegex(@"\b(SendMessage|BroadcastMessage|SendMessageUpwards|Invoke|InvokeRepeating|CancelInvoke|IsInvoking|StartRoutine|StopRoutine)\(\s*(?<arg>""|\$""|@""|nameof\((?<name>[\w.]+)\))")]
    private static partial Regex NamedCall();

    [GeneratedRegex(@"//[^\n]*")]
    private static partial Regex LineComment();

    [GeneratedRegex(@"GetType\(\)\.(Full)?Name\s*[=!]=|\bType\.GetType\(|Assembly\.GetType\(")]
    private static partial Regex TypeNameLookup();

    /// <summary>The game's source folders: one per game project under src.</summary>
    private static IEnumerable<string> GameSourceRoots() =>
        Directory.EnumerateDirectories(Path.Combine(RepoRoot(), "src"), "Kerbside.Game*");

    public static IEnumerable<(string Place, string Call, string? Name)> NamedCalls(string sourceRoot)
    {
        foreach (var file in Directory.EnumerateFiles(sourceRoot, "*.cs", SearchOption.AllDirectories))
        {
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")) continue;
            var lines = File.ReadAllLines(file);
            for (int i = 0; i < lines.Length; i++)
                foreach (Match m in NamedCall().Matches(LineComment().Replace(lines[i], "")))
                    yield return ($"{Path.GetRelativePath(sourceRoot, file)}:{i + 1}", m.Groups[1].Value,
                        m.Groups["name"].Success ? m.Groups["name"].Value.Split('.')[^1] : null);
        }
    }

    /// <summary>Methods a message or a delayed call can reach (one argument at most); a routine
    /// stopped by name is stopped by the name of the method that made it, whatever it takes.</summary>
    private static HashSet<string> Receivers(bool anyArguments) =>
        GameAssemblies.All.SelectMany(a => a.GetTypes())
            .Where(t => typeof(Behaviour).IsAssignableFrom(t))
            .SelectMany(t => t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(m => anyArguments || m.GetParameters().Length <= 1)
            .Select(m => m.Name)
            .ToHashSet(StringComparer.Ordinal);

    [Fact]
    public void Every_message_name_in_the_game_is_nameof_a_method_a_behaviour_has()
    {
        var calls = GameSourceRoots().SelectMany(NamedCalls).ToList();
        Assert.NotEmpty(calls);
        Assert.Empty(calls.Where(c => c.Name == null).Select(c => c.Place + " names its method in a string"));
        var called = Receivers(anyArguments: false);
        var routines = Receivers(anyArguments: true);
        Assert.Empty(calls.Where(c => !(c.Call == "StopRoutine" ? routines : called).Contains(c.Name!))
            .Select(c => $"{c.Place}: no behaviour has a method {c.Name}"));
    }

    [Fact]
    public void Nothing_in_the_game_finds_a_behaviour_by_its_type_name()
    {
        var root = Path.Combine(RepoRoot(), "src");
        var found = GameSourceRoots().SelectMany(r => Directory.EnumerateFiles(r, "*.cs", SearchOption.AllDirectories))
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}"))
            .SelectMany(f => File.ReadAllLines(f).Select((line, i) => (place: $"{Path.GetRelativePath(root, f)}:{i + 1}", line)))
            .Where(l => TypeNameLookup().IsMatch(LineComment().Replace(l.line, "")))
            .Select(l => l.place + ": " + l.line.Trim());
        Assert.Empty(found);
        Assert.Matches(TypeNameLookup(), "if (list[i].GetType().Name == typeName) return list[i];");
    }

    [Fact]
    public void The_check_sees_a_string_name_and_a_name_nobody_receives()
    {
        string dir = Directory.CreateTempSubdirectory("kerbside-names").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "Planted.cs"),
                "class P { void F() { SendMessage(\"startWalkingToBus\"); Invoke(nameof(Foo.noSuchMethod), 1f); m.Invoke(b, args); } }\n// Invoke(\"in a comment\")\n");
            var calls = NamedCalls(dir).ToList();
            Assert.Equal([("Planted.cs:1", "SendMessage", (string?)null), ("Planted.cs:1", "Invoke", "noSuchMethod")], calls);
            Assert.DoesNotContain("noSuchMethod", Receivers(anyArguments: true));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kerbside.sln"))) return dir.FullName;
        throw new InvalidOperationException("no Kerbside.sln above " + AppContext.BaseDirectory);
    }
}
