namespace Kerbside.Game.Tests;

/// <summary>
/// Tests that listen to the log or switch its diagnostics: the log is one for the whole process,
/// so they run when no other test writes to it.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SharedLog
{
    public const string Name = "SharedLog";
}
