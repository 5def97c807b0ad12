/*
 * Runs short text scripts against a small test game and checks what they do, print and return.
 * ScriptWorld sets up the game loop and a scene with a probe behaviour, and its Run gives back the
 * exit code while Out and Err hold the dumps and the error message. The scripts themselves advance
 * the frames, so a test does its work in one Run and then looks at the code, the two outputs and
 * the loop. Exit code 0 means success, 2 a mistake in the script, 3 an expectation that did not
 * hold and 4 an exception thrown by the game.
 */
using System.Text.Json;
using Kerbside.Engine.Core;
using Kerbside.Engine.Scripting;

namespace Kerbside.Engine.Tests.Scripting;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other. These need that, because
/// the scripts read and write static state such as ScriptProbe.greeting and GameLoop.Current.
/// </summary>
[Collection(ScriptedRuns.Name)]
public class ScriptRunnerTests
{
    // Each script ends in expectations of its own; exit 0 means every one held.
    [Theory]
    [InlineData("frames", "frames 3\nexpect ScriptProbe.ins.updates == 3")]
    [InlineData("wait in frames of the clock", "wait 0.5\nexpect ScriptProbe:updates == 30\nwait 0\nexpect ScriptProbe:updates == 30")]
    [InlineData("instance member through the type name", "frames 2\nexpect ScriptProbe.updates == 2")]
    [InlineData("private field and property", "expect ScriptProbe:secret == hidden\nexpect ScriptProbe:Secret == \"hidden\"\nexpect ScriptProbe:Doubled == 3")]
    [InlineData("list index and count", "expect ScriptProbe:stops.1 == Market\nexpect ScriptProbe:stops.Count == 2\nexpect ScriptProbe:stops contains Harbour\nexpect ScriptProbe:stops.5 == null")]
    [InlineData("enum by name, ordered by value", "expect ScriptProbe:mode == Idle\nset ScriptProbe:mode Parked\nexpect ScriptProbe:mode > Driving")]
    [InlineData("float literal equals the float it names", "set ScriptProbe:speed 0.1\nexpect ScriptProbe:speed == 0.1\nexpect ScriptProbe:speed < 0.11")]
    [InlineData("static field written", "set ScriptProbe.greeting \"good day\"\nexpect ScriptProbe.greeting == \"good day\"\nset ScriptProbe.greeting null\nexpect ScriptProbe.greeting == null")]
    [InlineData("the game's type over the engine's of the same name", "expect Prefab.kind == game")]
    [InlineData("bool set and compared", "set ScriptProbe:boom false\nexpect ScriptProbe:boom != true")]
    [InlineData("prefs", "pref int Level 3\npref float Volume 0.5\npref string Name \"two words\"\nexpect pref:Level == 3\nexpect pref:Volume == 0.5\nexpect pref:Name == \"two words\"\npref delete Level\nexpect pref:Level == null\npref clear\nexpect pref:Name == null")]
    [InlineData("node members and wildcard", "expect node:World/Target.position == [1,2,3]\nexpect node:World/*.name == Target\nexpect node:*/Mover.position.Y == 0\nexpect node:World == World")]
    [InlineData("inactive node is found and switched", "expect node:Canvas/Window.active == false\nset node:Canvas/Window.active true\nexpect node:Canvas/Window.active == true")]
    [InlineData("struct member written back", "set node:World/Mover.position.Y 7\nexpect node:World/Mover.position == [0,7,-20]")]
    [InlineData("colour as an array", "expect Image:Color == [1,1,1,1]\nset Image:Color [1,0,0]\nexpect Image:Color == [1,0,0,1]\nset Image:Color [0,0,1,0.5]\nexpect Image:Color.A == 0.5")]
    [InlineData("text", "expect text:Canvas/Label == \"Open the doors\"\nexpect text:Canvas/Label contains doors\nset text:Canvas/Label \"Close the doors\"\nexpect text:Canvas/Label == \"Close the doors\"")]
    [InlineData("click", "click Canvas/Button\nexpect ScriptProbe:clicks == 1")]
    [InlineData("press then release", "press Canvas/Button\nexpect ScriptProbe:clicks == 0\nrelease Canvas/Button\nexpect ScriptProbe:clicks == 1")]
    [InlineData("drag over time", "drag Canvas/Wheel 40 0 0.5\nexpect ScriptProbe:dragged == 40\nexpect ScriptProbe:updates == 30")]
    [InlineData("key down and up", "key down W\nframes 1\nexpect ScriptProbe:wHeld == true\nframes 5\nexpect ScriptProbe:wHeld == true\nkey up W\nframes 1\nexpect ScriptProbe:wHeld == false")]
    [InlineData("key tap is one press", "key tap Space\nframes 3\nkey tap space\nframes 1\nexpect ScriptProbe:spacePresses == 2")]
    [InlineData("until waits for the value", "until ScriptProbe:updates >= 45\nexpect ScriptProbe:updates == 45\nuntil ScriptProbe:updates >= 0\nexpect ScriptProbe:updates == 45")]
    [InlineData("until waits for a node to appear", "set node:Canvas/Window.active false\nscene Other\nscene Script\nuntil node:World.active == true 1")]
    [InlineData("place on a target with an offset; the body stays there", "frames 5\nplace node:World/Mover World/Target 0 0 2\nexpect PhysicsBody:Velocity == [0,0,0]\nexpect PhysicsBody:AngularVelocity == [0,0,0]\nframes 30\nexpect node:World/Mover.position.X > 2.999\nexpect node:World/Mover.position.X < 3.001\nexpect node:World/Mover.position.Z > 2.999\nexpect node:World/Mover.position.Z < 3.001\nexpect node:World/Mover.eulerAngles.Y > 89.9\nexpect node:World/Mover.eulerAngles.Y < 90.1")]
    [InlineData("place a behaviour's node", "place PhysicsBody: World/Target\nexpect node:World/Mover.position == [1,2,3]")]
    [InlineData("byte-order mark, tabs and CRLF", "\uFEFFframes\t2\r\nexpect ScriptProbe:updates == 2\r\n")]
    [InlineData("quoted path with spaces", "set node:World/Target.name \"Bus Stop 2\"\nexpect \"node:World/Bus Stop 2.name\" == \"Bus Stop 2\"")]
    [InlineData("scene loads and comments are ignored", "# a comment\n\nscene Other   # trailing comment\nexpect GameLoop.Current.Scenes.ActiveSceneName == Other")]
    [InlineData("quit ends the run", "quit\nexpect ScriptProbe:updates == 99")]
    public void CommandsDoWhatTheySay(string what, string script)
    {
        // Each row starts from a new world, so counts such as updates or clicks begin at zero. The
        // rows rely on a clock of 60 frames per second: waiting 0.5 s gives exactly 30 updates,
        // and waiting 0 s gives none.
        var w = new ScriptWorld();
        // Some rows pass because of what does not happen. An until whose condition already holds
        // uses no frame, so updates stay at 45, and the impossible expectation after quit would
        // turn the exit code into 3 if it were ever reached.
        int code = w.Run(script);
        // The row's description serves only to name the failing case, and Err tells which script
        // line stopped it.
        Assert.True(code == 0, $"{what}: exit {code}: {w.Err}");
    }

    // The line that stops the run, and why.
    [Theory]
    [InlineData("frames many", 2, "script:1: frames needs a whole number")]
    [InlineData("frames 1\nwibble 3", 2, "script:2: unknown command 'wibble'")]
    [InlineData("# first\n\nframes 1\nwait -1", 2, "script:4: wait needs a number of seconds")]
    [InlineData("expect text:Canvas/Label == \"unclosed", 2, "script:1: a quoted value is not closed")]
    [InlineData("expect ScriptProbe:updates ~ 3", 2, "script:1: '~' is not a comparison")]
    [InlineData("expect updates == 3", 2, "script:1: 'updates' is not a path")]
    [InlineData("set pref:Level 3", 2, "script:1: set cannot write the store")]
    [InlineData("pref int Level three", 2, "script:1: pref int needs a whole number")]
    [InlineData("frames 5\nkey down Hyper", 2, "script:2: unknown key 'Hyper'")]
    [InlineData("frames 5\nexpect Nobody.ins == null", 2, "script:2: unknown type 'Nobody'")]
    [InlineData("frames 3\nexpect ScriptProbe:nothing == 1", 2, "script:2: ScriptProbe:nothing: ScriptProbe has no member 'nothing'")]
    [InlineData("frames 3\ndump node:World.position.W", 2, "script:2: node:World.position.W: Vector3 has no member 'W'")]
    [InlineData("expect ScriptProbe.nothing == 1", 2, "script:1: ScriptProbe has no static member 'nothing'")]
    [InlineData("expect ScriptProbe:mode == Flying", 2, "script:1: 'Flying' is not a ProbeMode")]
    [InlineData("expect ScriptProbe:updates == many", 2, "script:1: 'many' is not a whole number")]
    [InlineData("set ScriptProbe:updates 1.5", 2, "script:1: '1.5' is not a whole number")]
    [InlineData("expect node:Canvas/Nothing.active == true", 2, "script:1: node:Canvas/Nothing.active: no node matches Canvas/Nothing")]
    [InlineData("frames 1\nscene Nowhere", 2, "script:2: unknown scene 'Nowhere'; scenes are: Script, Other")]
    [InlineData("scene Other\ndump ScriptProbe:updates", 2, "script:2: ScriptProbe:updates: no ScriptProbe in scene Other")]
    [InlineData("click Canvas/Window", 2, "script:1: no active node matches Canvas/Window")]
    [InlineData("click World/Target", 2, "script:1: World/Target is not a user-interface node")]
    [InlineData("screenshot shot.png", 2, "script:1: screenshot needs the window host")]
    [InlineData("expect text:World == x", 2, "script:1: text:World: node World has no Text element")]
    [InlineData("frames 2\nexpect ScriptProbe:updates == 5", 3, "script:2: expected ScriptProbe:updates == 5, got 2")]
    [InlineData("expect text:Canvas/Label == \"Close the doors\"", 3, "script:1: expected text:Canvas/Label == \"Close the doors\", got \"Open the doors\"")]
    [InlineData("until ScriptProbe:updates < 0 1", 3, "script:1: expected ScriptProbe:updates < 0 within 1 s, got 60")]
    [InlineData("scene Other\nuntil node:World.active == true 0.5", 3, "script:2: expected node:World.active == true within 0.5 s, got no node matches World")]
    [InlineData("frames 1\nset ScriptProbe:boom true\nframes 1", 4, "script:3: the game threw InvalidOperationException: the probe blew up")]
    [InlineData("set ScriptProbe:number abc\nframes 1", 4, "script:2: the game threw FormatException")]
    [InlineData("set ScriptProbe:boom true\ndump ScriptProbe:Fuse", 4, "script:2: the game threw InvalidOperationException: the fuse went")]
    public void FailuresNameTheLineAndExitWithTheirCode(string script, int exitCode, string message)
    {
        // The rows are grouped by exit code. Code 2 covers both mistakes visible in the text, such
        // as an unknown command, and those that depend on the scene at that moment, such as a
        // probe that is absent after loading Other.
        var w = new ScriptWorld();
        int code = w.Run(script);
        Assert.Equal(exitCode, code);
        // Only the start is compared, so a row may leave out the tail of a message, as the
        // FormatException row does. The until row that gets 60 follows from one second of frames
        // on the clock.
        Assert.StartsWith(message, w.Err);
        // Errors belong in Err alone. A dump that fails on one of its values must not leave a
        // partial line in Out either.
        Assert.Equal("", w.Out);
    }

    [Theory]
    [InlineData("pref int Level 3\nframes 10\nfrmes 2")]
    [InlineData("pref int Level 3\nframes 10\nexpect ScriptProbe:updtes == 10")]
    [InlineData("pref int Level 3\nframes 10\nscene Nowhere")]
    public void ABrokenLineStopsTheScriptBeforeAnythingRuns(string script)
    {
        // Each script has two valid lines before the broken one: the first would write a pref and
        // the second would run ten frames. Either effect would show that the script had started.
        var w = new ScriptWorld();
        Assert.Equal(2, w.Run(script));
        Assert.StartsWith("script:3:", w.Err);
        // A zero frame count means that the whole text was checked before the first frame,
        // including member and scene names as well as commands.
        Assert.Equal(0, w.Loop.Time.FrameCount);
        // The store must be untouched too, since the pref line stands before any frame and would
        // not show up in the frame count.
        Assert.False(w.Loop.Prefs.HasKey("Level"));
    }

    [Fact]
    public void DumpPrintsOneJsonLineWithFrameTimeAndValues()
    {
        var w = new ScriptWorld();
        // One dump mixes the kinds of value a path can give: an enum, a vector, a float, a missing
        // pref, a text and a whole node.
        Assert.Equal(0, w.Run("frames 3\nset ScriptProbe:mode Driving\ndump ScriptProbe:mode node:World/Target.position ScriptProbe:speed pref:Missing text:Canvas/Label node:World/Mover"));
        // The text is compared exactly, so key order and number format are part of the contract.
        // The time is three frames of a sixtieth in single precision, which prints as 0.050000004
        // and not 0.05. The enum appears by name, the vector as an array, the missing pref as null
        // and the node as its path. Line ends are evened out first because they differ by
        // platform.
        Assert.Equal(
            "{\"frame\":3,\"time\":0.050000004,\"values\":{\"ScriptProbe:mode\":\"Driving\",\"node:World/Target.position\":[1,2,3]," +
            "\"ScriptProbe:speed\":1.5,\"pref:Missing\":null,\"text:Canvas/Label\":\"Open the doors\",\"node:World/Mover\":\"World/Mover\"}}\n",
            w.Out.Replace("\r\n", "\n"));
        // Parsing the whole output as one document also fails if anything but the single JSON
        // object was printed.
        using var doc = JsonDocument.Parse(w.Out);
        Assert.Equal(3, doc.RootElement.GetProperty("frame").GetInt32());
    }

    [Fact]
    public void TheSameSeedAndScriptGiveTheSameDumpByteForByte()
    {
        // The script dumps twice, with a key tap and a wait between, so that input and clock must
        // repeat exactly as well as the random walk.
        const string script = "frames 30\ndump ScriptProbe:wander ScriptProbe:updates\nkey tap Space\nwait 1.5\ndump ScriptProbe:wander ScriptProbe:spacePresses node:World/Target.position\n";
        // Every call builds its own world, so nothing carries over between runs and the seed is
        // the only difference.
        string Run(int seed)
        {
            var w = new ScriptWorld(seed);
            Assert.Equal(0, w.Run(script));
            return w.Out;
        }
        string first = Run(7);
        Assert.Equal(first, Run(7));
        Assert.NotEqual(first, Run(8)); // the dump really carries the seeded walk
    }

    [Fact]
    public void AGameExceptionIsLoggedWithItsStack()
    {
        var w = new ScriptWorld();
        // Other test classes log from their own threads meanwhile.
        var lines = new System.Collections.Concurrent.ConcurrentQueue<string>();
        // The log event is static and outlives this test, so the handler is removed in the finally
        // block even when the assertion throws. Both mentions of lines.Enqueue make equal
        // delegates, which is why the removal finds the one that was added.
        Log.LineWritten += lines.Enqueue;
        try { Assert.Equal(4, w.Run("set ScriptProbe:boom true\nframes 1")); }
        finally { Log.LineWritten -= lines.Enqueue; }
        // One and the same log line must hold the script line and the stack frame in the probe's
        // Update. Looking for any match lets unrelated lines from other tests pass by.
        Assert.Contains(lines, l => l.Contains("script:2:") && l.Contains("ScriptProbe.Update()"));
    }

    [Fact]
    public void TheGameQuittingEndsTheRun()
    {
        // Here the game ends the run by itself, not a quit command in the script.
        var w = new ScriptWorld();
        // The quit comes in the middle of the 100 frames, so the command has to stop early. The
        // expectation behind it is false and would give code 3 if the script went on.
        Assert.Equal(0, w.Run("set ScriptProbe:quitAfter 3\nframes 100\nexpect ScriptProbe:updates == 99"));
        // Exactly three frames ran, so no further frame follows the one in which the game quit.
        Assert.Equal(3, w.Loop.Time.FrameCount);
        Assert.Equal("", w.Err);
    }

    [Fact]
    public void CaptureHandsBackTheExitCodeAndBothOutputs()
    {
        var w = new ScriptWorld();
        // Capture takes the loop and the clock directly and returns both outputs as strings. The
        // script dumps first and then fails, since no frame has run and updates is still 0, so a
        // single call fills both outputs.
        var r = ScriptRunner.Capture(w.Loop, "dump ScriptProbe:updates\nexpect ScriptProbe:updates == 1", w.Clock);
        Assert.Equal(3, r.ExitCode);
        // What was dumped before the failure is kept, and its frame number is 0 because nothing
        // has advanced the loop.
        Assert.StartsWith("{\"frame\":0,", r.Out);
        Assert.StartsWith("script:2: expected", r.Err);
    }

    [Fact]
    public void ScreenshotGoesToTheHostsCallback()
    {
        var w = new ScriptWorld();
        var shots = new List<string>();
        // The callback stands for the host that takes the picture, and here it merely records the
        // name. Without one, the same command is a script error. The quotes keep the path with its
        // spaces together as one argument.
        Assert.Equal(0, w.Run("frames 1\nscreenshot \"out dir/shot one.png\"", shots.Add));
        // The callback is called once, with the path unchanged and without its quotes.
        Assert.Equal(new[] { "out dir/shot one.png" }, shots);
    }

    [Fact]
    public void AScreenshotNameWithANulIsAScriptErrorBeforeAnythingRuns()
    {
        var w = new ScriptWorld();
        var shots = new List<string>();
        // In the C# string, \0 is a NUL character followed by the letter b. The script has to be
        // refused for that name, with the code for script errors.
        Assert.Equal(ScriptRunner.ScriptError, w.Run("frames 1\nscreenshot \"a\0b.png\"", shots.Add));
        // The bad name must not reach the host's callback.
        Assert.Empty(shots);
    }

    [Fact]
    public void AClickLandsOnWhateverCoversTheNode()
    {
        // A click is aimed at the node's place on the screen and goes to whatever is on top there.
        // With the window open the button counts 0 clicks; after closing it the same command
        // counts 1, which shows that the window alone was in the way.
        var w = new ScriptWorld();
        // The window opens over the button; a player's finger would land on the window.
        int code = w.Run("set node:Canvas/Window.active true\nclick Canvas/Button\nexpect ScriptProbe:clicks == 0\nset node:Canvas/Window.active false\nclick Canvas/Button\nexpect ScriptProbe:clicks == 1");
        // The click that lands on the window is still a success for the script; a failing code
        // here comes from one of the two expectations or from a command that could not run.
        Assert.True(code == 0, w.Err);
    }
}
