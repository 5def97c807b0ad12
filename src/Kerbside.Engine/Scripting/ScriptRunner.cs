using System.Globalization;
using System.Numerics;
using System.Text;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Engine.UI;

namespace Kerbside.Engine.Scripting;

/// <summary>
/// Runs an automation script against a game loop: the tool of end-to-end tests, demos and bug
/// reports. Frames are advanced with the host's clock and frame function, so a headless run with the
/// same seed and script is the same run every time. Exit codes: 0 done or quit, 2 a line that cannot
/// run, 3 a failed expect or until, 4 an exception from the game, 5 the run cut short by the host
/// (its window closed). Nothing here reaches a shell.
/// </summary>
public sealed class ScriptRunner
{
    public const int Ok = 0, ScriptError = 2, ExpectationFailed = 3, GameException = 4, CutShort = 5;

    private readonly GameLoop _loop;
    private readonly IClock _clock;
    private readonly TextWriter _out, _err;
    private readonly ScriptPathResolver _paths;
    // Seconds of frames this runner has advanced (the clock's, whatever the time scale).
    private double _elapsed;

    public ScriptRunner(GameLoop loop, IClock clock, TextWriter stdout, TextWriter stderr)
    {
        _loop = loop;
        _clock = clock;
        _out = stdout;
        _err = stderr;
        _paths = new ScriptPathResolver(loop);
    }

    /// <summary>Writes a screenshot to the given file; null where nothing is drawn (the headless host).</summary>
    public Action<string>? Screenshot { get; init; }

    /// <summary>
    /// Runs one frame of the given seconds the way the host does (poll devices, run, draw). Null runs
    /// <see cref="GameLoop.RunFrame"/> with nothing drawn.
    /// </summary>
    public Action<float>? RunFrame { get; init; }

    /// <summary>Frames this runner has advanced.</summary>
    public long FramesRun { get; private set; }

    /// <summary>Runs a script and returns its exit code.</summary>
    public static int Run(GameLoop loop, string scriptText, TextWriter stdout, TextWriter stderr, IClock clock,
        Action<string>? screenshot = null, Action<float>? runFrame = null) =>
        new ScriptRunner(loop, clock, stdout, stderr) { Screenshot = screenshot, RunFrame = runFrame }.Run(scriptText);

    /// <summary>What a test wants back from a run: the exit code and both outputs.</summary>
    public readonly record struct Result(int ExitCode, string Out, string Err)
    {
        public override string ToString() => $"exit {ExitCode}\n{Out}{Err}";
    }

    /// <summary>Runs a script with its outputs caught, for tests: <c>Assert.True(r.ExitCode == 0, r.Err)</c>.</summary>
    public static Result Capture(GameLoop loop, string scriptText, IClock clock, Action<string>? screenshot = null)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Run(loop, scriptText, stdout, stderr, clock, screenshot);
        return new Result(code, stdout.ToString(), stderr.ToString());
    }

    public int Run(string scriptText)
    {
        List<ScriptCommand> commands;
        try
        {
            commands = ScriptParser.Parse(scriptText);
            foreach (var c in commands) Check(c);
        }
        catch (ScriptException e) { return Fail(e); }

        App.ResetQuit();
        int line = 0;
        try
        {
            foreach (var c in commands)
            {
                line = c.Line;
                if (c is QuitCommand) return Ok;
                try { Execute(c); }
                catch (ScriptException e) { throw e.AtLine(line); }
                if (App.QuitRequested) return App.ExitCode;
            }
            return Ok;
        }
        catch (ScriptException e) { return Fail(e); }
        catch (Exception e)
        {
            Log.Error($"script:{line}: the game threw {e}");
            _err.WriteLine($"script:{line}: the game threw {e.GetType().Name}: {e.Message}");
            _err.Flush();
            return GameException;
        }
        finally { _out.Flush(); }
    }

    private int Fail(ScriptException e)
    {
        _err.WriteLine($"script:{e.Line}: {e.Message}");
        _err.Flush();
        return e.ExitCode;
    }

    // Names that do not depend on what the game is doing are checked before the first line runs.
    private void Check(ScriptCommand c)
    {
        try
        {
            switch (c)
            {
                case SceneCommand s when !_loop.Scenes.IsRegistered(s.Name):
                    throw new ScriptException($"unknown scene '{s.Name}'; scenes are: {string.Join(", ", _loop.Scenes.SceneNames)}");
                case ScreenshotCommand when Screenshot == null:
                    throw new ScriptException("screenshot needs the window host; the headless host draws nothing");
                case ScreenshotCommand s when s.File.Contains('\0', StringComparison.Ordinal):
                    throw new ScriptException("screenshot: a file name cannot hold a NUL character");
                case DumpCommand d: foreach (var p in d.Paths) CheckPath(p); break;
                case ExpectCommand e: CheckPath(e.Path); break;
                case UntilCommand u: CheckPath(u.Path); break;
                case SetCommand s: CheckPath(s.Path); break;
                case PlaceCommand p: CheckPath(p.Path); break;
            }
        }
        catch (ScriptException e) { throw e.AtLine(c.Line); }
    }

    private void CheckPath(ScriptPath p) => _paths.Check(p);

    // ---------- commands ----------

    private void Execute(ScriptCommand command)
    {
        switch (command)
        {
            case SceneCommand c: LoadScene(c); break;
            case PrefSetCommand c:
                switch (c.Value)
                {
                    case int i: _loop.Prefs.SetInt(c.Key, i); break;
                    case float f: _loop.Prefs.SetFloat(c.Key, f); break;
                    default: _loop.Prefs.SetString(c.Key, (string)c.Value); break;
                }
                _loop.Prefs.Save();
                break;
            case PrefDeleteCommand c: _loop.Prefs.DeleteKey(c.Key); _loop.Prefs.Save(); break;
            case PrefClearCommand: _loop.Prefs.DeleteAll(); _loop.Prefs.Save(); break;
            case WaitCommand c: Wait(c.Seconds); break;
            case FramesCommand c: for (int i = 0; i < c.Count && !App.QuitRequested; i++) Step(); break;
            case UntilCommand c: Until(c); break;
            case KeyCommand c:
                if (c.Action != "up") _loop.Input.PressKey(c.Key);
                // A tap fed between two frames still reads as held for one frame.
                if (c.Action != "down") _loop.Input.ReleaseKey(c.Key);
                break;
            case PointerCommand c: Pointer(c); break;
            case PlaceCommand c: Place(c); break;
            case SetCommand c: _paths.Set(c.Path, c.Value); break;
            case DumpCommand c: Dump(c); break;
            case ExpectCommand c: Expect(c); break;
            case ScreenshotCommand c: Screenshot!(c.File); break;
            case VerbCommand c:
                if (!ScriptVerbs.TryGet(c.Verb, out var verb)) throw new ScriptException($"unknown command '{c.Verb}'");
                verb.Execute(_loop, c.Args);
                break;
        }
    }

    private void Step()
    {
        float dt = _clock.NextFrameDelta();
        if (RunFrame != null) RunFrame(dt); else _loop.RunFrame(dt);
        FramesRun++;
        _elapsed += dt;
    }

    // Advances whole frames until the seconds have passed (a hair of slack for float frame times).
    private void Wait(double seconds)
    {
        double end = _elapsed + seconds - 1e-6;
        while (_elapsed < end && !App.QuitRequested) Step();
    }

    private void LoadScene(SceneCommand c)
    {
        _loop.Scenes.LoadScene(c.Name);
        // The load takes effect at the end of a frame; a builder that asks for yet another scene is the game's business.
        Step();
        if (_loop.Scenes.ActiveSceneName != c.Name && !App.QuitRequested && !_loop.Scenes.IsLoadPending)
            throw new ScriptException(c.Line, $"scene {c.Name} did not load (the active scene is '{_loop.Scenes.ActiveSceneName}')");
    }

    private void Until(UntilCommand c)
    {
        double start = _elapsed;
        while (true)
        {
            var r = _paths.Get(c.Path);
            if (r.Missing == null && Holds(c.Line, r.Value, c.Op, c.Value)) return;
            if (App.QuitRequested) return;
            if (_elapsed - start >= c.TimeoutSeconds - 1e-6)
            {
                string got = r.Missing ?? ScriptJson.Write(r.Value);
                throw new ScriptException(c.Line,
                    $"expected {c.Path} {ScriptParser.OpText(c.Op)} {c.Value} within {Seconds(c.TimeoutSeconds)} s, got {got}", ExpectationFailed);
            }
            Step();
        }
    }

    private void Expect(ExpectCommand c)
    {
        var r = _paths.Get(c.Path);
        if (r.Missing != null) throw new ScriptException(c.Line, $"{c.Path}: {r.Missing}");
        if (!Holds(c.Line, r.Value, c.Op, c.Value))
            throw new ScriptException(c.Line, $"expected {c.Path} {ScriptParser.OpText(c.Op)} {c.Value}, got {ScriptJson.Write(r.Value)}", ExpectationFailed);
    }

    private static bool Holds(int line, object? value, CompareOp op, ScriptToken literal)
    {
        try { return ScriptValues.Compare(value, op, literal); }
        catch (ScriptException e) { throw e.AtLine(line); }
    }

    private void Dump(DumpCommand c)
    {
        var sb = new StringBuilder();
        sb.Append("{\"frame\":").Append(_loop.Time.FrameCount.ToString(CultureInfo.InvariantCulture));
        sb.Append(",\"time\":");
        ScriptJson.Write(sb, _loop.Time.Time, 0);
        sb.Append(",\"values\":{");
        for (int i = 0; i < c.Paths.Count; i++)
        {
            var r = _paths.Get(c.Paths[i]);
            if (r.Missing != null) throw new ScriptException(c.Line, $"{c.Paths[i]}: {r.Missing}");
            if (i > 0) sb.Append(',');
            sb.Append(ScriptJson.Quote(c.Paths[i].Source)).Append(':');
            ScriptJson.Write(sb, r.Value, 0);
        }
        sb.Append("}}");
        _out.WriteLine(sb.ToString());
        _out.Flush();
    }

    // ---------- pointer ----------

    private void Pointer(PointerCommand c)
    {
        var node = UiNode(c);
        var events = EventSystem.For(_loop.ActiveScene!);
        var centre = EventSystem.CenterOf(node);
        switch (c.Action)
        {
            case PointerAction.Press:
                Pressed(node, events.PointerDown(centre));
                break;
            case PointerAction.Release:
                events.PointerUp(centre);
                break;
            case PointerAction.Click:
                // A finger stays down for at least a frame.
                Pressed(node, events.PointerDown(centre));
                Step();
                events.PointerUp(centre);
                break;
            case PointerAction.Drag:
            {
                Pressed(node, events.PointerDown(centre));
                double start = _elapsed;
                do
                {
                    Step();
                    double k = c.Seconds <= 0 ? 1 : Math.Min(1, (_elapsed - start) / c.Seconds);
                    events.PointerMove(centre + c.Delta * (float)k);
                } while (_elapsed - start < c.Seconds - 1e-6 && !App.QuitRequested);
                events.PointerUp(centre + c.Delta);
                break;
            }
        }
    }

    private SceneNode UiNode(PointerCommand c)
    {
        var node = _paths.FindNode(c.NodePath, out var missing, activeOnly: true)
            ?? throw new ScriptException(c.Line, $"{missing} for {c.Action.ToString().ToLowerInvariant()}");
        if (node.GetBehaviour<RectTransform>() == null)
            throw new ScriptException(c.Line, $"{node.Path} is not a user-interface node (it has no RectTransform)");
        return node;
    }

    // Whatever lies on top at the centre gets the pointer, as it would for a player; say so when that is something else.
    private static void Pressed(SceneNode meant, SceneNode? hit)
    {
        if (hit != null && hit.IsChildOf(meant)) return;
        Log.Warn($"the pointer at the centre of {meant.Path} hit {(hit == null ? "nothing" : hit.Path)}");
    }

    // ---------- place ----------

    private void Place(PlaceCommand c)
    {
        var r = _paths.Get(c.Path);
        if (r.Missing != null) throw new ScriptException(c.Line, $"{c.Path}: {r.Missing}");
        var node = r.Value switch
        {
            SceneNode n => n,
            Behaviour b => b.Node,
            null => throw new ScriptException(c.Line, $"{c.Path} is null"),
            _ => throw new ScriptException(c.Line, $"place needs a node or a behaviour; {c.Path} is a {r.Value.GetType().Name}"),
        };
        var target = _paths.FindNode(c.Target, out var missing) ?? throw new ScriptException(c.Line, missing);
        var rotation = target.Rotation;
        node.SetPositionAndRotation(target.Position + Vector3.Transform(c.Offset, rotation), rotation);
        ZeroVelocity(node);
    }

    // A body put somewhere new follows its node at the next step; without this it would keep its old speed.
    private static void ZeroVelocity(SceneNode node)
    {
        var body = node.GetBehaviour<PhysicsBody>();
        if (body == null) return;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        body.WakeUp();
    }

    private static string Seconds(double s) => s.ToString("R", CultureInfo.InvariantCulture);
}
