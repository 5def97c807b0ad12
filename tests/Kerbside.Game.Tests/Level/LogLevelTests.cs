/*
 * Sets the process-wide diagnostics switch, plays a small fixture level and checks what the log
 * does afterwards. Because the switch is static, each test remembers its value and puts it back in
 * a finally block, and the class joins a shared test collection so that tests in it do not run
 * alongside one another.
 */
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
            // Moving on ends one level and starts another, so both the teardown and the second
            // start are covered by the check after it.
            run.Manager.loadNextLevel();
            run.Seconds(1.1f);
            Assert.Equal(diagnostics, Log.Diagnostics);
        }
        finally { Log.Diagnostics = was; }
    }

    [Fact]
    public void Info_lines_are_written_through_a_level_whatever_the_diagnostics()
    {
        bool was = Log.Diagnostics;
        Log.Diagnostics = false;
        var lines = new List<string>();
        // The lock keeps the list whole if a line arrives from another thread.
        void Keep(string l) { lock (lines) lines.Add(l); }
        try
        {
            using var run = new LevelRun(fixture: s => SmallTown.Build(s, "Bus"));
            run.Seconds(1.1f);
            // Listening starts only after the level is up, so its start-up lines stay out of the
            // exact comparison below.
            Log.LineWritten += Keep;
            Log.Info("the monkey is still here");
            Log.Line("enable");
        }
        finally
        {
            Log.LineWritten -= Keep;
            Log.Diagnostics = was;
        }
        // Exactly one line is expected: with diagnostics off, the Info call is written and the
        // Line call is not.
        Assert.Equal(["[info] the monkey is still here"], lines);
    }
}
