/*
 * Checks MoveObject, which moves the node in moveObj towards a goal. In the small scenes the
 * behaviour sits on the goal node itself; on the dashboard its toObj names the bus instead.
 * EventScene's fixed frames make the smooth approach repeatable, so its pace can be checked to
 * within a frame or two. The last test runs in a real level, where the map camera has to keep up
 * with a driving bus.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Input;
using Kerbside.Game.Dashboard;
using Kerbside.Game.Tests.Bus;

namespace Kerbside.Game.Tests.Dashboard;

/// <summary>The node follower: at once, smoothly at its rate, arriving, and the dashboard's map camera riding over the bus.</summary>
public class MoveObjectTests
{
    [Fact]
    public void A_smooth_follower_closes_half_the_distance_in_about_a_third_of_a_second_and_never_overshoots()
    {
        SceneNode mover = null!, goal = null!;
        using var s = new EventScene(scene =>
        {
            mover = scene.CreateNode("Mover");
            goal = scene.CreateNode("Goal");
            goal.Position = new Vector3(0, 0, 100);
            goal.AddBehaviour(new MoveObject { moveObj = mover, smoothLook = true, rotate = false });
        });
        // The mover starts at the origin and the goal at Z 100, so 100 is the largest distance the
        // first frame may leave.
        float last = 100, halfAt = -1;
        for (int frame = 1; frame <= 600; frame++)
        {
            s.Frames(1);
            float left = goal.Position.Z - mover.Position.Z;
            // The distance may neither grow nor drop below zero, which rules out both turning back
            // and overshooting.
            Assert.True(left >= 0 && left <= last, $"frame {frame}: {left} m left after {last}");
            if (halfAt < 0 && left <= 50) halfAt = frame * EventScene.FrameTime;
            last = left;
        }
        // At 60 frames a second this window admits only frame 20 (0.333 s) and frame 21 (0.35 s).
        Assert.InRange(halfAt, 0.33f, 0.36f);
        Assert.True(last < 0.01f);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_follower_that_arrives_switches_itself_off_or_runs_its_actions(bool runActions, bool snap)
    {
        SceneNode mover = null!, goal = null!, lamp = null!;
        MoveObject follow = null!;
        using var s = new EventScene(scene =>
        {
            mover = scene.CreateNode("Mover");
            mover.Position = new Vector3(0, 0, -2);
            lamp = scene.CreateNode("Lamp");
            goal = scene.CreateNode("Goal");
            // The two endings exclude each other here: disableOnComplete is the opposite of
            // runActionOnComplete. The mover starts 2 units away and has arrived once it is within
            // 0.05.
            follow = (MoveObject)goal.AddBehaviour(new MoveObject
            {
                moveObj = mover, smoothLook = true, translateFactor = 6, rotateFactor = 6, snapGap = snap,
                disableOnComplete = !runActions, runActionOnComplete = runActions, translateGap = 0.05f, rotateAngle = 1f,
                actions = new EventActions { toggleObjs = [lamp] },
            });
        });
        bool Arrived() => follow.hasFinished;
        // The limit of ten seconds turns a follower that never arrives into a failed assertion
        // instead of an endless loop.
        for (int i = 0; i < 600 && !Arrived(); i++) s.Frames(1);
        Assert.True(follow.hasFinished);
        Assert.InRange(follow.gap, 0f, 0.05f);
        // The lamp toggles only in the row that runs the actions, and only there does the goal
        // node stay on.
        Assert.Equal(runActions, !lamp.ActiveSelf);
        Assert.Equal(runActions, goal.ActiveSelf);
        // Arriving means being within the gap, so the mover normally stops a little short; snapGap
        // closes the remainder exactly.
        if (snap) Assert.Equal(goal.Position, mover.Position);
        else Assert.NotEqual(goal.Position, mover.Position);
    }

    [Fact]
    public void A_follower_with_nothing_to_move_switches_itself_off()
    {
        SceneNode node = null!;
        MoveObject follow = null!;
        using var s = new EventScene(scene =>
        {
            node = scene.CreateNode("Follower");
            // No moveObj is given, and a single frame must be enough for the follower to notice.
            follow = (MoveObject)node.AddBehaviour(new MoveObject());
        });
        s.Frames(1);
        Assert.False(node.ActiveSelf);
        Assert.False(follow.isMoving);
    }

    [Fact]
    public void The_dashboard_s_map_camera_rides_120_m_over_the_bus_looking_straight_down()
    {
        using var run = BusDashboardTests.Level();
        var bus = run.Bus();
        var gui = bus.automotiveGUI!;
        var follower = gui.mapCamScript!;
        // The follower does not sit on its goal here, so the bus has to be named in toObj.
        Assert.Same(bus.Node, follower.toObj);
        var map = gui.mapCamObj!;
        // Detached from the bus, so it does not roll and pitch with the body.
        Assert.Null(map.Parent);
        run.Loop.Input.PressKey(Key.W);
        for (int i = 0; i < 180; i++)
        {
            // Checked after each of the 180 frames: the camera has to be in place in the same
            // frame as the bus moves, with no smoothing lag.
            run.Frames(1);
            var over = bus.Node.Position + new Vector3(0, 120, 0);
            Assert.True(Vector3.Distance(map.Position, over) < 0.01f, $"frame {i}: map camera at {map.Position}, bus at {bus.Node.Position}");
            Assert.True(Vector3.Dot(map.Forward, -Vector3.UnitY) > 0.9999f);
        }
        run.Loop.Input.ReleaseKey(Key.W);
        // Makes sure that the bus really drove, as a parked one would pass the checks above
        // without testing the following.
        Assert.True(bus.currentSpeed > 5f);
    }
}
