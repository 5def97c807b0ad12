using System.Text.RegularExpressions;

namespace Kerbside.Game.Tests.Architecture;

/// <summary>
/// The build's own folder check skips every file holding part of a type split across files, so this
/// reads each file's namespace and holds it to the file's folder.
/// </summary>
public class NamespaceFolderTests
{
    private static readonly Regex FileNamespace = new(@"^\s*namespace\s+([\w.]+)\s*[;{]", RegexOptions.Multiline);

    /// <summary>The namespace a file in <paramref name="relativeDir"/> of a project must declare.</summary>
    internal static string Expected(string rootNamespace, string relativeDir)
    {
        var parts = relativeDir.Replace('\\', '/').Split('/', StringSplitOptions.RemoveEmptyEntries).Where(p => p != ".");
        var expected = string.Join('.', new[] { rootNamespace }.Concat(parts));
        // The city's types live in the Content namespace itself: a Content.City namespace would hide the City class.
        return expected.EndsWith(".Content.City", StringComparison.Ordinal) ? expected[..^".City".Length] : expected;
    }

    /// <summary>Each file whose namespace is not the one its folder names, as "path: found (wanted)".</summary>
    internal static IEnumerable<string> Mismatches(string projectDir, string rootNamespace)
    {
        foreach (var file in SourceTree.SourceFiles(projectDir))
        {
            var rel = Path.GetRelativePath(projectDir, file).Replace('\\', '/');
            var wanted = Expected(rootNamespace, Path.GetDirectoryName(rel) ?? "");
            var declared = FileNamespace.Matches(File.ReadAllText(file)).Select(m => m.Groups[1].Value).ToList();
            // A file without a namespace holds top-level statements or assembly attributes only.
            foreach (var found in declared.Where(d => d != wanted))
                yield return $"{rel}: {found} (wanted {wanted})";
        }
    }

    [Fact]
    public void Every_source_file_declares_the_namespace_of_its_folder()
    {
        var projects = SourceTree.SourceProjects().ToList();
        Assert.Contains(projects, p => p.rootNamespace == "Kerbside.Game");
        var wrong = projects.SelectMany(p => Mismatches(p.dir, p.rootNamespace).Select(m => Path.GetFileName(p.dir) + "/" + m));
        Assert.Empty(wrong);
    }

    [Fact]
    public void A_partial_class_in_a_foreign_namespace_is_found()
    {
        var dir = Path.Combine(Path.GetTempPath(), "kerbside-ns-" + Path.GetRandomFileName());
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "Level"));
            Directory.CreateDirectory(Path.Combine(dir, "Bus"));
            Directory.CreateDirectory(Path.Combine(dir, "Content", "City"));
            File.WriteAllText(Path.Combine(dir, "Level", "Hub.cs"), "namespace Kerbside.Game.Level;\npublic partial class Hub { }\n");
            File.WriteAllText(Path.Combine(dir, "Level", "Hub.Extra.cs"), "namespace Kerbside.Game.Menus;\npublic partial class Hub { }\n");
            File.WriteAllText(Path.Combine(dir, "Level", "GameManager.Extra.cs"), "namespace Kerbside.Game.Bus;\npublic partial class GameManager { }\n");
            // The level's manager has all its parts in Level/: a part beside another folder's code is found too.
            File.WriteAllText(Path.Combine(dir, "Bus", "GameManager.Doors.cs"), "namespace Kerbside.Game.Level;\npublic partial class GameManager { }\n");
            File.WriteAllText(Path.Combine(dir, "Content", "City", "Town.cs"), "namespace Kerbside.Game.Content;\npublic class Town { }\n");
            Assert.Equal(
                ["Bus/GameManager.Doors.cs: Kerbside.Game.Level (wanted Kerbside.Game.Bus)", "Level/GameManager.Extra.cs: Kerbside.Game.Bus (wanted Kerbside.Game.Level)", "Level/Hub.Extra.cs: Kerbside.Game.Menus (wanted Kerbside.Game.Level)"],
                Mismatches(dir, "Kerbside.Game").Order());
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
