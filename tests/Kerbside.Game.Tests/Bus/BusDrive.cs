using System.Numerics;
using Kerbside.Engine.Input;
using Kerbside.Engine.Physics;
using Kerbside.Engine.UI;
using Kerbside.Game.Bus;
using Kerbside.Game.Tests.Level;

namespace Kerbside.Game.Tests.Bus;

/// <summary>The level played with the keyboard and the pointer: a bus, its controls and a few readings.</summary>
internal static class BusDrive
{
    public static WheelDrive Bus(this LevelRun run) =>
        run.Manager.bus ?? throw new InvalidOperationException("the level has no bus");

    public static InputManager Input(this LevelRun _) => InputManager.ins ?? throw new InvalidOperationException("no input manager");

    /// <summary>Plays into the running level (the loading second is over).</summary>
    public static LevelRun Running(this LevelRun run)
    {
        run.Seconds(1.1f);
        return run;
    }

    /// <summary>
    /// A flat, empty test ground far outside the city, and the bus moved onto it before its first
    /// physics step, so that driving tests see only the bus.
    /// </summary>
    public static LevelRun OnFlatGround(this LevelRun run)
    {
        var at = new Vector3(6000, 0, 6000);
        var ground = run.Scene.CreateNode("TestGround");
        ground.Layer = 15;
        ground.LocalPosition = at + new Vector3(0, -0.5f, 0);
        ground.AddBehaviour(new BoxCollider { Size = new Vector3(3000, 1, 3000) });
        var bus = run.Bus().Node;
        bus.Position = at;
        bus.Rotation = Quaternion.Identity;
        return run;
    }

    /// <summary>The first rear wheel: it carries the drive and brake torque.</summary>
    public static SuspensionWheel RearWheel(this LevelRun run) =>
        run.Bus().m_Wheels.First(w => w.Node.LocalPosition.Z < 0);

    public static void Hold(this LevelRun run, Key key) => run.Loop.Input.PressKey(key);
    public static void Let(this LevelRun run, Key key) => run.Loop.Input.ReleaseKey(key);

    /// <summary>A key pressed for one frame.</summary>
    public static void Tap(this LevelRun run, Key key)
    {
        run.Loop.Input.PressKey(key);
        run.Frames(1);
        run.Loop.Input.ReleaseKey(key);
        run.Frames(1);
    }

    public static EventSystem Pointer(this LevelRun run) => EventSystem.For(run.Scene);

    /// <summary>Metres the bus has moved over the ground since <paramref name="from"/>.</summary>
    public static float Travelled(this LevelRun run, Vector3 from)
    {
        var d = run.Bus().Node.Position - from;
        return new Vector2(d.X, d.Z).Length();
    }
}
