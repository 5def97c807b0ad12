namespace Kerbside.Game.Tests.Level;

/// <summary>The committed automation scripts in tests/Scripts.</summary>
internal static class ScriptFiles
{
    /// <summary>The text of tests/Scripts/<paramref name="name"/>, found from the test's output folder up.</summary>
    public static string Read(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "tests", "Scripts", name);
            if (File.Exists(candidate)) return File.ReadAllText(candidate);
        }
        throw new FileNotFoundException($"tests/Scripts/{name} not found above {AppContext.BaseDirectory}");
    }
}
