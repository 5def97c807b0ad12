using System.Numerics;
using System.Text.Json;
using Kerbside.Engine.Core;
using Kerbside.Engine.Input;
using Kerbside.Engine.UI;
using Kerbside.Game.Bus;
using Kerbside.Game.Level;

namespace Kerbside.Game.Automation;

/// <summary>
/// Random keys, clicks and drags over every scene for a stretch of game time, from a seed: it looks
/// for exceptions, nodes with non-finite poses, and growth in node count and memory. Every input it
/// gives is logged; a failure keeps the seed and the log, and <see cref="Replay"/> plays them again.
/// Random keys seldom win a level, so most level visits hand the bus to the autopilot until the
/// level ends, and the monkey presses what the level-end window offers. What the run reached
/// (scenes, level states, windows, level ends, purchases) is in its <see cref="Coverage"/>.
/// </summary>
public sealed class MonkeyRun
{
    /// <summary>One input: a key, a pointer action at a screen point, or a scene asked for by name.</summary>
    public sealed record Input(long frame, string kind, string key = "", float x = 0, float y = 0);

    /// <summary>
    /// The frame is counted after the failing one has run: a fault in the frame with index 41 is
    /// stored as 42. The inputs reach back to frame 0, since a replay starts there.
    /// </summary>
    public sealed record Failure(int seed, long frame, string scene, string message, List<Input> inputs);

    /// <summary>
    /// Bytes are the managed heap without a forced collection, so garbage not yet collected is
    /// included.
    /// </summary>
    public sealed record Sample(double time, string scene, int nodes, long bytes);

    public sealed class Report
    {
        public int seed;
        public double seconds;
        public long frames;
        public Dictionary<string, int> scenes = new();
        public List<Sample> samples = new();
        public Failure? failure;
        public int quits;
        public Coverage coverage = new();
    }

    /// <summary>What a run reached.</summary>
    public sealed class Coverage
    {
        /// <summary>"Scene: state" of every level state seen.</summary>
        public SortedSet<string> states = new(StringComparer.Ordinal);
        /// <summary>"Scene/Window" of every window seen open, and of every window the visited scenes have.</summary>
        public SortedSet<string> windowsOpened = new(StringComparer.Ordinal), windowsThere = new(StringComparer.Ordinal);
        public int levelsWon, levelsLost, purchases, coinWrites, autopilotLevels;

        public IEnumerable<string> windowsMissed => windowsThere.Except(windowsOpened);

        public override string ToString() =>
            $"level ends won={levelsWon} lost={levelsLost}; purchases={purchases}; coin writes={coinWrites}; levels driven by the autopilot={autopilotLevels}; " +
            $"states: {string.Join(", ", states)}; windows {windowsOpened.Count} of {windowsThere.Count}: {string.Join(", ", windowsOpened)}" +
            (windowsMissed.Any() ? $"; not reached: {string.Join(", ", windowsMissed)}" : "");
    }

    /// <summary>Share of level visits driven by the autopilot, from the start to the level-end window.</summary>
    public double autopilotShare = 0.7;
    /// <summary>Longest autopilot stretch, game seconds: a level it cannot finish is left to the monkey.</summary>
    public double autopilotLimit = 900;

    /// <summary>
    /// The order matters: a draw picks by index, so adding or moving a key changes what a seed
    /// plays. Recorded failures store key names and do not depend on it.
    /// </summary>
    private static readonly Key[] keys =
    [
        Key.W, Key.S, Key.A, Key.D, Key.Up, Key.Down, Key.Left, Key.Right, Key.X, Key.G, Key.Space, Key.Tab,
        Key.O, Key.P, Key.Return, Key.Escape, Key.F1, Key.K, Key.H, Key.M, Key.Q, Key.E, Key.F, Key.R, Key.N,
        Key.V, Key.C, Key.PageUp, Key.PageDown, Key.Backspace,
    ];

    private readonly GameLoop _loop;
    private readonly float _frameTime;
    private ulong _state;
    private readonly List<Input> _log = new();
    private readonly Dictionary<Key, long> _held = new();
    private (long upAt, Vector2 at, Vector2 step)? _pointer;
    private double _nextScene;
    private long _frame;
    private bool _autopilot;
    private GameManager? _manager;
    private double _autopilotSince;
    private GameState? _lastState;
    private Coverage? _coverage;

    /// <summary>Scenes the run jumps to now and then, as a script's <c>scene</c> would.</summary>
    public string[] sceneNames;

    public MonkeyRun(GameLoop loop, int seed, float frameTime = 1f / 60f)
    {
        _loop = loop;
        _frameTime = frameTime;
        // The cast through uint keeps a negative seed from being sign-extended: -1 enters as
        // 4294967295.
        _state = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL;
        sceneNames = loop.Scenes.SceneNames.ToArray();
        Seed = seed;
    }

    public int Seed { get; }

    /// <summary>Plays <paramref name="seconds"/> of game time of random input; stops at the first failure.</summary>
    public Report Run(double seconds, Action<string>? progress = null)
    {
        var report = new Report { seed = Seed, seconds = seconds };
        _coverage = report.coverage;
        var prefs = _loop.Prefs;
        void watch(string key)
        {
            if (key == PrefsKeys.TotalCoins) report.coverage.coinWrites++;
            // Bought in the garage: a bus marked owned while the garage is on screen.
            if (key.StartsWith("VehiclePurchased_", StringComparison.Ordinal) && prefs.GetInt(key, 0) == 1 &&
                _loop.ActiveScene?.Name == Menus.SceneNames.VehicleMenu && key != PrefsKeys.VehiclePurchased(0))
                report.coverage.purchases++;
        }
        prefs.Written += watch;
        try { run(report, seconds, progress); }
        finally { prefs.Written -= watch; }
        return report;
    }

    private void run(Report report, double end, Action<string>? progress)
    {
        double nextSample = 0;
        double t = 0;
        _nextScene = 20 + next01() * 40;
        while (t < end)
        {
            steerLevel(t);
            if (_autopilot) _nextScene = Math.Max(_nextScene, t + 1);
            if (t >= _nextScene)
            {
                string name = sceneNames[(int)(next01() * sceneNames.Length) % sceneNames.Length];
                give(new Input(_frame, "scene", name));
                _nextScene = t + 20 + next01() * 40;
            }
            else if (!_autopilot) randomInput();

            string? fault = frame();
            var scene = _loop.ActiveScene;
            string sceneName = scene?.Name ?? "";
            report.scenes[sceneName] = report.scenes.GetValueOrDefault(sceneName) + 1;
            if (fault == null && (_frame % 30) == 0) fault = checkPoses(scene);
            if ((_frame % 10) == 0) lookAround(scene, report.coverage);
            if (fault != null)
            {
                report.failure = new Failure(Seed, _frame, sceneName, fault, new List<Input>(_log));
                break;
            }
            if (App.QuitRequested)
            {
                // The game asked to quit (its quit prompt said yes): take it back to its first scene.
                report.quits++;
                App.CancelQuit();
                give(new Input(_frame, "scene", sceneNames[0]));
            }
            t += _frameTime;
            if (t >= nextSample)
            {
                var sample = new Sample(Math.Round(t, 1), sceneName, countNodes(scene), GC.GetTotalMemory(false));
                report.samples.Add(sample);
                if (progress != null) progress($"monkey: t={sample.time}s scene={sample.scene} nodes={sample.nodes} memory={sample.bytes / (1024 * 1024)}MB");
                nextSample = t + 10;
            }
        }
        report.frames = _frame;
        releaseAll();
        if (_autopilot) give(new Input(_frame, "autopilot", "off"));
    }

    // ---------- the autopilot's stretches ----------

    /// <summary>
    /// On entering a level, most times: every key and the pointer let go and the autopilot takes the
    /// bus; once the level-end window is open (or the stretch has lasted too long) it lets go again.
    /// </summary>
    private void steerLevel(double t)
    {
        var gm = GameManager.ins;
        bool level = gm != null && gm.bus != null && !gm.IsDestroyed;
        // Each level scene is a visit of its own, a restart and the next level too.
        bool arrived = level && gm != _manager;
        if (level) _manager = gm;
        if (arrived && _autopilot) give(new Input(_frame, "autopilot", "off"));
        if (arrived && next01() < autopilotShare)
        {
            releaseAll();
            give(new Input(_frame, "autopilot", "on"));
            _autopilotSince = t;
            if (_coverage != null) _coverage.autopilotLevels++;
        }
        else if (_autopilot && (!level || isOpen(gm!.levelEndWindow) || t - _autopilotSince > autopilotLimit))
            give(new Input(_frame, "autopilot", "off"));
    }

    private static bool isOpen(SceneNode? window) => window is { ActiveInHierarchy: true };

    // ---------- coverage ----------

    private static readonly string[] windowWords = ["Window", "Dialog", "Help", "Prompt"];

    private void lookAround(Scene? scene, Coverage coverage)
    {
        if (scene == null) return;
        var gm = GameManager.ins;
        if (gm != null && !gm.IsDestroyed && gm.Scene == scene)
        {
            var state = gm.gameState;
            if (state != _lastState)
            {
                coverage.states.Add($"{scene.Name}: {state}");
                if (state == GameState.LevelCompleted) coverage.levelsWon++;
                if (state == GameState.LevelFailed) coverage.levelsLost++;
                _lastState = state;
            }
        }
        else _lastState = null;
        foreach (var root in scene.Roots)
            if (root.Name == "Canvas") windows(scene.Name, root, 0, coverage);
    }

    private static void windows(string scene, SceneNode node, int depth, Coverage coverage)
    {
        for (int i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            if (windowWords.Any(w => child.Name.EndsWith(w, StringComparison.Ordinal)))
            {
                string name = scene + "/" + child.Name;
                coverage.windowsThere.Add(name);
                if (child.ActiveInHierarchy) coverage.windowsOpened.Add(name);
            }
            else if (depth < 2) windows(scene, child, depth + 1, coverage);
        }
    }

    /// <summary>Plays a failure's inputs again on a fresh loop seeded the same; the failure it meets, or null.</summary>
    public static Failure? Replay(GameLoop loop, Failure recorded, float frameTime = 1f / 60f)
    {
        // The frame time is not part of the failure, so the caller must pass the one used in the
        // recorded run.
        var run = new MonkeyRun(loop, recorded.seed, frameTime);
        int i = 0;
        for (long f = 0; f <= recorded.frame; f++)
        {
            while (i < recorded.inputs.Count && recorded.inputs[i].frame == f) run.apply(recorded.inputs[i++]);
            string? fault = run.frame();
            // Same rhythm as in Run, so a bad pose is found at the same frame count.
            if (fault == null && (run._frame % 30) == 0) fault = checkPoses(loop.ActiveScene);
            if (fault != null) return new Failure(recorded.seed, run._frame, loop.ActiveScene?.Name ?? "", fault, recorded.inputs);
            // Only the request is cancelled here; the scene load that followed it is in the log.
            if (App.QuitRequested) App.CancelQuit();
        }
        return null;
    }

    /// <summary>The longest monkey run, in game seconds.</summary>
    public const double MaxSeconds = 86400;

    /// <summary>
    /// Why a failure read from a file cannot be replayed as it stands (a frame no run of at most
    /// <see cref="MaxSeconds"/> reaches, inputs out of order or after it), or null.
    /// </summary>
    public static string? CannotReplay(Failure f, float frameTime)
    {
        long maxFrames = (long)Math.Ceiling(MaxSeconds / frameTime);
        if (f.frame < 0 || f.frame > maxFrames)
            return $"frame {f.frame} is not one a monkey run reaches (0 to {maxFrames} at a frame time of {frameTime.ToString(System.Globalization.CultureInfo.InvariantCulture)} s)";
        if (f.inputs == null) return "there is no list of inputs";
        long last = 0;
        foreach (var input in f.inputs)
        {
            if (input == null || input.frame < last || input.frame > f.frame)
                return $"input at frame {input?.frame.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "null"} is out of order or after the failure's frame {f.frame}";
            last = input.frame;
        }
        return null;
    }

    public static string ToJson(Failure f) => JsonSerializer.Serialize(f, jsonOptions);
    /// <summary>
    /// Malformed text throws a JsonException; the JSON literal null gives null.
    /// </summary>
    public static Failure? FromJson(string json) => JsonSerializer.Deserialize<Failure>(json, jsonOptions);
    private static readonly JsonSerializerOptions jsonOptions = new() { WriteIndented = true, IncludeFields = true };

    // ---------- input ----------

    private void randomInput()
    {
        // Keys let go when their time is up.
        foreach (var (key, upAt) in _held.ToList())
            if (_frame >= upAt) give(new Input(_frame, "key-up", key.ToString()));

        if (_pointer is { } p)
        {
            if (_frame >= p.upAt) give(new Input(_frame, "up", "", p.at.X, p.at.Y));
            else give(new Input(_frame, "move", "", p.at.X + p.step.X, p.at.Y + p.step.Y));
        }
        else if (next01() < 0.06)
        {
            var at = target();
            give(new Input(_frame, "down", "", at.X, at.Y));
            bool drag = next01() < 0.3;
            // A click is released on the next frame. A drag lasts 5 to 64 frames: with 5, a press
            // at frame 100 moves at 101 to 104 and lets go at 105.
            long length = drag ? 5 + (long)(next01() * 60) : 1;
            var step = drag ? new Vector2((float)(next01() - 0.5) * 30f, (float)(next01() - 0.5) * 30f) : Vector2.Zero;
            _pointer = (_frame + length, at, step);
        }

        if (next01() < 0.08)
        {
            var key = keys[(int)(next01() * keys.Length) % keys.Length];
            // A key still held is not pressed again, but its draw is used up all the same.
            if (!_held.ContainsKey(key)) give(new Input(_frame, "key-down", key.ToString()));
        }
    }

    // Most presses go to a button on screen (that is where things happen), mostly one not pressed
    // before, so that every window and flow behind a button is reached; the rest anywhere.
    private Vector2 target()
    {
        var scene = _loop.ActiveScene;
        if (scene != null && next01() < 0.7)
        {
            var buttons = scene.FindObjectsOfType<Selectable>().Where(s => s.Node.ActiveInHierarchy).ToList();
            var fresh = buttons.Where(b => !_pressed.Contains(scene.Name + "/" + b.Node.Path)).ToList();
            var from = fresh.Count > 0 && next01() < 0.6 ? fresh : buttons;
            if (from.Count > 0)
            {
                var button = from[(int)(next01() * from.Count) % from.Count].Node;
                _pressed.Add(scene.Name + "/" + button.Path);
                return EventSystem.CenterOf(button);
            }
        }
        return new Vector2((float)next01() * _loop.Screen.Width, (float)next01() * _loop.Screen.Height);
    }

    /// <summary>Buttons the run has aimed at, by scene and path.</summary>
    private readonly HashSet<string> _pressed = new(StringComparer.Ordinal);

    private void give(Input input)
    {
        _log.Add(input);
        apply(input);
    }

    private void apply(Input input)
    {
        var scene = _loop.ActiveScene;
        switch (input.kind)
        {
            case "key-down":
                if (!Enum.TryParse<Key>(input.key, out var down)) return;
                _loop.Input.PressKey(down);
                _held[down] = input.frame + 1 + (long)(next01() * 90);
                break;
            case "key-up":
                if (!Enum.TryParse<Key>(input.key, out var up)) return;
                _loop.Input.ReleaseKey(up);
                _held.Remove(up);
                break;
            case "down":
                if (scene != null) EventSystem.For(scene).PointerDown(new Vector2(input.x, input.y));
                break;
            case "move":
                if (scene != null) EventSystem.For(scene).PointerMove(new Vector2(input.x, input.y));
                if (_pointer is { } p) _pointer = (p.upAt, new Vector2(input.x, input.y), p.step);
                break;
            case "up":
                if (scene != null) EventSystem.For(scene).PointerUp(new Vector2(input.x, input.y));
                _pointer = null;
                break;
            case "scene":
                _loop.Scenes.LoadScene(input.key);
                break;
            case "autopilot":
                _autopilot = input.key == "on";
                AutopilotMode.Of(_loop).engaged = _autopilot;
                break;
        }
    }

    private void releaseAll()
    {
        // Goes straight to the input, not through give, so this tidying up is not logged.
        foreach (var key in _held.Keys.ToList()) _loop.Input.ReleaseKey(key);
        _held.Clear();
        if (_pointer is { } p && _loop.ActiveScene is { } scene) EventSystem.For(scene).PointerUp(p.at);
        _pointer = null;
    }

    // ---------- the frame and its checks ----------

    private string? frame()
    {
        try
        {
            _loop.RunFrame(_frameTime);
            return null;
        }
        catch (Exception e)
        {
            // Counted even when the frame throws, which is why a failure's frame is one past the
            // index it ran under.
            return $"{e.GetType().Name}: {e.Message}";
        }
        finally { _frame++; }
    }

    private static string? checkPoses(Scene? scene)
    {
        if (scene == null) return null;
        foreach (var root in scene.Roots)
            if (firstNonFinite(root) is { } bad) return $"non-finite pose at {bad.Path}: {bad.LocalPosition} {bad.LocalRotation}";
        return null;
    }

    private static SceneNode? firstNonFinite(SceneNode n)
    {
        var p = n.LocalPosition;
        var q = n.LocalRotation;
        // One NaN or infinity makes the whole sum non-finite, so a single test covers all
        // components.
        if (!float.IsFinite(p.X + p.Y + p.Z) || !float.IsFinite(q.X + q.Y + q.Z + q.W)) return n;
        for (int i = 0; i < n.ChildCount; i++)
            if (firstNonFinite(n.GetChild(i)) is { } bad) return bad;
        return null;
    }

    private static int countNodes(Scene? scene)
    {
        if (scene == null) return 0;
        int count = 0;
        foreach (var r in scene.Roots) count += countBelow(r);
        return count;
    }

    private static int countBelow(SceneNode n)
    {
        // Starts at 1 for the node itself; a node with two leaf children gives 3.
        int c = 1;
        for (int i = 0; i < n.ChildCount; i++) c += countBelow(n.GetChild(i));
        return c;
    }

    // xorshift64*: the monkey's own draws, so the game's Rng sees exactly what it would without it.
    private double next01()
    {
        _state ^= _state >> 12;
        _state ^= _state << 25;
        _state ^= _state >> 27;
        // The shift keeps the top 53 bits, as many as a double holds exactly, so the result runs
        // from 0 to just under 1. A zero state would stay zero for ever.
        return ((_state * 2685821657736338717UL) >> 11) * (1.0 / (1UL << 53));
    }
}
