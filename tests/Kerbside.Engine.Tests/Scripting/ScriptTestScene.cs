/*
 * Builds a small scene for running scripts against: a probe whose fields scripts can read and
 * change, a moving physics body, and a canvas with a button, a label, a drag target and a hidden
 * window. Constructing a ScriptWorld seeds Rng, registers both scenes and loads "Script"; Run then
 * plays a script on that loop and collects its output and errors in two writers. Clicks and drags
 * reach the probe through its static ins, which Awake sets, so they count on the probe that woke
 * last.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Input;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Scripting;
using Kerbside.Engine.UI;

namespace Kerbside.Engine.Tests.Scripting;

// Scripted runs share Rng, App's quit flag and the probe's static instance, so they run on their own.
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ScriptedRuns
{
    public const string Name = "Scripted runs";
}

public enum ProbeMode { Idle, Driving, Parked }

/// <summary>What the scripts look at: counters, a random walk, the keys and clicks it saw.</summary>
internal sealed class ScriptProbe : Behaviour
{
    public static ScriptProbe? ins;
    /// <summary>
    /// Static, so a value assigned here outlasts the scene and the world that set it.
    /// </summary>
    public static string? greeting = null;
    public int updates;
    public float speed = 1.5f;
    public ProbeMode mode = ProbeMode.Idle;
    public float wander;
    public bool wHeld;
    public int spacePresses;
    public int clicks;
    public float dragged;
    public bool boom = false;
    /// <summary>
    /// Compared for equality after the increment: 3 quits during the third update, and -1 is not
    /// met by a count that rises from 0.
    /// </summary>
    public int quitAfter = -1;
    public string? number = null;
    public int parsed;
    public List<string> stops = new() { "Harbour", "Market" };
    private readonly string secret = "hidden";

    public string Secret => secret;
    public float Doubled => speed * 2;
    public int Fuse => boom ? throw new InvalidOperationException("the fuse went") : 0;

    protected internal override void Awake() => ins = this;

    protected internal override void Update()
    {
        // Thrown before the increment, so a frame that blows up leaves the counters as they were.
        if (boom) throw new InvalidOperationException("the probe blew up");
        updates++;
        // Null skips the parse. Text that is no number throws here, after the update was counted
        // but before the walk, the keys and the quit check.
        if (number != null) parsed = int.Parse(number, System.Globalization.CultureInfo.InvariantCulture);
        wander += Rng.Range(-1f, 1f);
        wHeld = Loop.Input.GetKey(Key.W);
        // wHeld is overwritten each update, while presses add up, so a script can still see a
        // press some frames later.
        if (Loop.Input.GetKeyDown(Key.Space)) spacePresses++;
        if (updates == quitAfter) App.Quit();
    }
}

internal sealed class ScriptDragProbe : Behaviour, IDragHandler
{
    /// <summary>
    /// Needs a probe that is already awake. Deltas are signed: 10 right and then 10 left adds up to
    /// 0.
    /// </summary>
    public void OnDrag(PointerEventData e) => ScriptProbe.ins!.dragged += e.Delta.X;
}

/// <summary>A loop with the scene "Script" loaded (and "Other", an empty one), run by scripts on a 60 Hz manual clock.</summary>
internal sealed class ScriptWorld
{
    public GameLoop Loop { get; } = new();
    public ManualClock Clock { get; } = new(1f / 60f);
    public string Out => _out.ToString();
    public string Err => _err.ToString();
    private readonly StringWriter _out = new(), _err = new();

    public ScriptWorld(int seed = 1)
    {
        // Seeded before the scene loads, so draws made from the first frame on follow the seed.
        Rng.Seed(seed);
        Loop.Scenes.Register("Script", Build);
        Loop.Scenes.Register("Other", _ => { });
        Loop.LoadSceneNow("Script");
    }

    /// <summary>
    /// Writers, loop and clock belong to the world, so a second run carries on from the first and
    /// adds to the same Out and Err.
    /// </summary>
    public int Run(string script, Action<string>? screenshot = null) =>
        ScriptRunner.Run(Loop, script, _out, _err, Clock, screenshot);

    private static void Build(Scene s)
    {
        var world = s.CreateNode("World");
        world.AddBehaviour(new ScriptProbe());
        var target = s.CreateNode("Target", world);
        target.Position = new Vector3(1, 2, 3);
        target.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.PI / 2, 0, 0);
        var mover = s.CreateNode("Mover", world);
        mover.Position = new Vector3(0, 0, -20);
        mover.AddBehaviour(new BoxCollider());
        // Without gravity the height is not pulled down, and (3, 0, 4) gives a round speed of 5.
        mover.AddBehaviour(new PhysicsBody { UseGravity = false, Velocity = new Vector3(3, 0, 4), AngularVelocity = new Vector3(0, 1, 0) });

        var canvas = s.CreateNode("Canvas");
        canvas.AddBehaviour(new Canvas());
        var button = Widget(s, canvas, "Button", new Vector2(0.25f, 0.5f));
        button.AddBehaviour(new Image());
        var b = new Button();
        // Looks ins up at the click, not while building.
        b.OnClick.AddListener(() => ScriptProbe.ins!.clicks++);
        button.AddBehaviour(b);
        var label = Widget(s, canvas, "Label", new Vector2(0.5f, 0.1f));
        label.AddBehaviour(new Text { Content = "Open the doors" });
        var wheel = Widget(s, canvas, "Wheel", new Vector2(0.75f, 0.5f));
        wheel.AddBehaviour(new Image());
        wheel.AddBehaviour(new ScriptDragProbe());
        // The window opens over the button.
        var window = Widget(s, canvas, "Window", new Vector2(0.25f, 0.5f));
        window.AddBehaviour(new Image());
        // It has the button's anchor and size, so it stays inactive until a script wants the
        // button covered.
        window.SetActive(false);
    }

    private static SceneNode Widget(Scene s, SceneNode parent, string name, Vector2 anchor)
    {
        var n = s.CreateNode(name, parent);
        var rt = new RectTransform();
        n.AddBehaviour(rt);
        rt.Place(anchor, new Vector2(200, 100));
        return n;
    }
}

/// <summary>Shares its name with an engine type: a script's "Prefab." means the game's own.</summary>
internal static class Prefab
{
    public static string kind = "game";
}
