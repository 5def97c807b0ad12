using Kerbside.Engine.Core;

namespace Kerbside.Engine.Scripting;

/// <summary>
/// Commands a game adds to the script language (the engine's own are fixed in <see cref="ScriptParser"/>).
/// The table is shared by every loop of the process; registering a verb again replaces it.
/// </summary>
public static class ScriptVerbs
{
    /// <summary>A verb's arguments checked before the script runs; the message says what is wrong, null when they are fine.</summary>
    public delegate string? Check(IReadOnlyList<string> args);
    public delegate void Run(GameLoop loop, IReadOnlyList<string> args);

    public sealed record Verb(string Name, string Usage, Check CheckArgs, Run Execute);

    private static readonly object gate = new();
    private static Dictionary<string, Verb> verbs = new();

    public static void Register(string name, string usage, Check check, Run run)
    {
        lock (gate)
        {
            // Readers see either the old table or the new one, never one half built.
            var next = new Dictionary<string, Verb>(verbs) { [name] = new Verb(name, usage, check, run) };
            verbs = next;
        }
    }

    public static bool TryGet(string name, out Verb verb) => Volatile.Read(ref verbs).TryGetValue(name, out verb!);

    /// <summary>The added verbs' names, sorted, for the list of commands in a message.</summary>
    public static IEnumerable<string> Names => Volatile.Read(ref verbs).Keys.Order(StringComparer.Ordinal);
}
