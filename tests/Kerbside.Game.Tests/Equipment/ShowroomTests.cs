/*
 * Tests a bus's display behaviour in the showroom and in a level, and the sliding movement of plug
 * doors. The Showroom helper loads a single bus template into a scene named
 * BusShowoff.ShowroomScene, and the theory repeats its checks for each template index from
 * Buses(). In a level the same BusShowoff must be disabled and its doors at rest. The plug door
 * test builds its own two leaves and follows their positions frame by frame.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.Storage;
using Kerbside.Game.Bus;
using Kerbside.Game.Content.Buses;
using Kerbside.Game.Tests.Bus;
using Kerbside.Game.Tests.Level;

namespace Kerbside.Game.Tests.Equipment;

/// <summary>Every bus in the showroom swings its front doors and blinks its turn lamps; in a level it keeps still.</summary>
public class ShowroomTests
{
    public static TheoryData<int> Buses()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < BusTemplates.All.Count; i++) data.Add(i);
        return data;
    }

    private sealed class Showroom : IDisposable
    {
        public readonly GameLoop Loop = new(new PrefsStore());
        public SceneNode Bus = null!;

        public Showroom(int index)
        {
            // The scene is only registered here; Bus is filled in when LoadSceneNow runs this
            // builder, so it must not be read before the load.
            Loop.Scenes.Register(BusShowoff.ShowroomScene, scene =>
                Bus = scene.Instantiate(BusTemplates.All[index], Vector3.Zero, Quaternion.Identity));
            Assert.True(Loop.LoadSceneNow(BusShowoff.ShowroomScene));
        }

        public void Frames(int n)
        {
            for (int i = 0; i < n; i++) Loop.RunFrame(LevelRun.FrameTime);
        }

        public void Dispose() => Loop.Shutdown();
    }

    /// <summary>
    /// Angles are compared on a 0 to 360 scale, so a leaf turning the other way reads downwards
    /// from 360: 80 degrees of opposite swing is 280.
    /// </summary>
    private static float yaw(SceneNode leaf) => leaf.LocalEulerAngles.Y;

    [Theory]
    [MemberData(nameof(Buses))]
    public void In_the_showroom_the_doors_open_at_once_change_every_ten_seconds_and_the_lamps_blink_in_step(int index)
    {
        using var room = new Showroom(index);
        var doors = room.Bus.GetBehaviour<BusShowoff>()!.doors!.GetBehaviour<BusDoors>()!;
        var leaf1 = doors.doorPivot1!;
        var leaf2 = doors.doorPivot2!;
        var left = room.Bus.GetBehaviour<BusShowoff>()!.signalLampL!.GetBehaviour<MeshRenderer>()!;
        var right = room.Bus.GetBehaviour<BusShowoff>()!.signalLampR!.GetBehaviour<MeshRenderer>()!;

        room.Frames(1);
        Assert.True(doors.doorOpen);
        int changes = 0;
        bool was = left.Enabled;
        for (int i = 0; i < 180; i++)
        {
            room.Frames(1);
            Assert.Equal(left.Enabled, right.Enabled);
            if (left.Enabled != was) { changes++; was = left.Enabled; }
        }
        // At one change per 0.35 s, 3 s hold 8.6 changes, so 8 or 9 depending on where the first
        // one falls.
        Assert.True(changes is 8 or 9, $"{changes} changes in 3 s");
        // The leaves swing out about their hinges and stay upright.
        Assert.InRange(yaw(leaf1), 70f, 90f);
        Assert.InRange(yaw(leaf2), 270f, 290f);
        // DeltaAngle measures across the wrap, so 359.8 counts as 0.2 degrees from upright, not as
        // 359.8.
        Assert.True(MathF.Abs(Euler.DeltaAngle(leaf1.LocalEulerAngles.X, 0)) < 0.5f && MathF.Abs(Euler.DeltaAngle(leaf1.LocalEulerAngles.Z, 0)) < 0.5f);

        // With the 181 frames before, this makes 631, or about 10.5 s: just past the ten-second
        // change. The doors are already marked closed but may still be swinging, so the leaves get
        // 3 s more before their angles are checked.
        room.Frames(60 * 7 + 30);
        Assert.False(doors.doorOpen);
        room.Frames(60 * 3);
        Assert.True(yaw(leaf1) < 10f, $"leaf 1 at {yaw(leaf1)}");
        Assert.True(yaw(leaf2) > 350f, $"leaf 2 at {yaw(leaf2)}");
    }

    [Fact]
    public void In_a_level_the_showroom_keeps_still_and_dark()
    {
        using var run = new LevelRun();
        run.OnFlatGround().Running();
        var showoff = run.Bus().Node.GetBehaviour<BusShowoff>()!;
        Assert.False(showoff.Enabled);
        run.Seconds(1f);
        Assert.False(showoff.signalLampL!.GetBehaviour<MeshRenderer>()!.Enabled);
        var doors = showoff.doors!.GetBehaviour<BusDoors>()!;
        Assert.False(doors.doorOpen);
        Assert.Equal(0f, yaw(doors.doorPivot1!), 0.01f);
        // The second leaf rests at 359 degrees, not at 0, so the two closed leaves have different
        // expected angles.
        Assert.Equal(359f, yaw(doors.doorPivot2!), 0.01f);
    }

    [Fact]
    public void Plug_doors_push_out_then_slide_apart_and_close_the_other_way_round()
    {
        using var run = new LevelRun();
        run.Running();
        var node = run.Scene.CreateNode("PlugDoors");
        var p1 = new SceneNode("Leaf1", node) { LocalPosition = new Vector3(1.07f, 2.77f, 5.72f) };
        var p2 = new SceneNode("Leaf2", node) { LocalPosition = new Vector3(1.07f, 2.77f, 4.77f) };
        var doors = node.AddBehaviour(new BusDoors { doorPivot1 = p1, doorPivot2 = p2, openDirectionOut = true }) as BusDoors;
        run.Frames(1);
        doors!.openCloseDoors(true);

        // Holds leaf 1's X at the moment it first slides, with -1 for not yet. X is the way out
        // from the bus and Z the way along it: starting from 1.07, the leaf must be beyond 1.15
        // before Z has moved more than a millimetre from 5.72. If it never slides, the position
        // check after the loop fails.
        float firstSlide = -1;
        for (int i = 0; i < 600; i++)
        {
            run.Frames(1);
            if (firstSlide < 0 && p1.LocalPosition.Z > 5.721f)
            {
                firstSlide = p1.LocalPosition.X;
                Assert.True(firstSlide > 1.15f, "out before apart");
            }
            Assert.Equal(2.77f, p1.LocalPosition.Y, 0.001f);
        }
        Assert.True(p1.LocalPosition.Z > 6.0f && p2.LocalPosition.Z < 4.4f, $"apart: {p1.LocalPosition} {p2.LocalPosition}");

        doors.toggleDoors();
        bool inBeforeTogether = false;
        for (int i = 0; i < 900; i++)
        {
            run.Frames(1);
            // While closing, the leaf may come back in only once it has slid to within 0.06 of its
            // resting Z: 5.72 + 0.06 = 5.78. Being in while still further along would mean the
            // order was wrong.
            if (p1.LocalPosition.X < 1.15f && p1.LocalPosition.Z > 5.78f) inBeforeTogether = true;
        }
        Assert.False(inBeforeTogether);
        Assert.True(p1.LocalPosition.X < 1.1f && MathF.Abs(p1.LocalPosition.Z - 5.72f) < 0.06f, $"closed: {p1.LocalPosition}");
    }
}
