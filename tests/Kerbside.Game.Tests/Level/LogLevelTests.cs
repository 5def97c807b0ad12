using Kerbside.Engine.Core;

namespace Kerbside.Game.Tests.Level;

/// <summary>The log's level belongs to whoever runs the game: a level coming and going leaves it as it was.</summary>
[Collection(SharedLog.Name)]
public sealed class LogLevelTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Playing_a_level_and_the_next_leaves_the_logs_level_as_it_was_set(bool diagnostics)
    {
        bool was = Log.Diagnostics;
        Log.Diagnostics = diagnostics;
        try
        {
            using var run = new LevelRun(fixture: s => SmallTown.Build(s, "Bus"));
            run.Seconds(1.1f);
            Assert.Equal(diagnostics, Log.Diagnostics);
            run.Manager.loadNextLevel();
            run.Seconds(1.1f);
            Assert.Equal(diagnostics, Log.Diagnostics);
        }
        finally { Log.Diagnostics = was; }
    }
}
