/*
 * Drives a level, opens the replay with U, and checks the shown poses, the readouts and the state
 * of the level after Escape. The recorder writes poses at each physics step into a buffer, and the
 * viewer shows one frame of it by moving the same live scene nodes. A test therefore notes the
 * live poses before opening the replay and compares them after leaving it. Where poses must match
 * exactly, U is pressed in a frame of zero length, so that no physics step comes between the note
 * and the replay. Physics steps are 0.02 s apart, which turns seconds into frame counts.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Input;
using Kerbside.Engine.UI;
using Kerbside.Game.Bus;
using Kerbside.Game.Level;
using Kerbside.Game.Replay;
using Kerbside.Game.Tests.Bus;
using Kerbside.Game.Tests.Level;
using Kerbside.Game.Traffic;
using Kerbside.Game.Traffic.TrafficCars;

namespace Kerbside.Game.Tests.Replay;

/// <summary>The instant replay: what it keeps, what it shows at a given frame, and the level it leaves as it found it.</summary>
public class ReplayTests
{
    /// <summary>Notes the poses of some nodes at the end of one physics step, after the recorder has written it.</summary>
    private sealed class StepProbe(Scene scene, long step, SceneNode[] nodes) : ISceneSystem
    {
        /// <summary>
        /// Runs behind the recorder within the step, so the poses noted here are those the recorder
        /// has just written.
        /// </summary>
        public int Order => 200;
        public readonly List<(Vector3 p, Quaternion r)> poses = new();
        public void FixedStep(float dt)
        {
            // The step count matches once, so poses is filled once, in the order of nodes. If that
            // step never comes the list stays empty, which the count check in the test catches.
            if (scene.Loop.Time.FixedStepCount != step) return;
            foreach (var n in nodes) poses.Add((n.Position, n.Rotation));
        }
    }

    private static ReplayRecorder recorderOf(LevelRun run) => run.Scene.FindObjectOfType<ReplayRecorder>()!;
    private static ReplayViewer viewerOf(LevelRun run) => run.Scene.FindObjectOfType<ReplayViewer>()!;
    private static string text(LevelRun run, string path) => run.Ui(path)!.GetBehaviour<Text>()!.Content;

    [Fact]
    public void A_replay_frame_shows_exactly_the_poses_recorded_at_that_physics_step()
    {
        using var run = new LevelRun(traffic: true);
        run.Running();
        run.Hold(Key.W);
        run.Seconds(1.5f);
        // The cars' places are noted half a second before one is chosen; more than 2 m covered in
        // that time means a car doing over 4 m/s.
        var cars = run.Scene.FindObjectsOfType<AIMove_2>().Where(c => c.Node.ActiveInHierarchy).Select(c => (c.Node, at: c.Node.Position)).ToList();
        run.Seconds(0.5f);
        var bus = run.Bus();
        // A car on the move, not one waiting at a light or parked out of sight.
        var car = cars.First(c => Vector3.Distance(c.at, c.Node.Position) > 2f).Node;
        var person = run.Scene.FindObjectsOfType<AIPeople>().First(p => p.Node.ActiveInHierarchy).Node;
        var wheel = bus.m_Wheels[0].Node.GetChild(0);
        SceneNode[] watched = [bus.Node, wheel, car, person];
        // Twenty steps ahead, so the probe is in place before the step comes. The 1.5 s that
        // follow are about 75 steps, which leaves some 55 for the bus and car to move on from the
        // noted poses.
        long step = run.Loop.Time.FixedStepCount + 20;
        var probe = new StepProbe(run.Scene, step, watched);
        run.Scene.AddSystem(probe);
        run.Seconds(1.5f);
        run.Let(Key.W);
        Assert.Equal(watched.Length, probe.poses.Count);
        Assert.True(Vector3.Distance(probe.poses[0].p, bus.Node.Position) > 1f, "the bus has moved on since the noted step");
        Assert.True(Vector3.Distance(probe.poses[2].p, car.Position) > 1f, $"the car has moved on since the noted step ({Vector3.Distance(probe.poses[2].p, car.Position):F2} m)");
        // Taken in local space, as the replay overwrites the nodes themselves and has to put these
        // values back.
        var live = watched.Select(n => (n.LocalPosition, n.LocalRotation)).ToArray();

        // U in a frame of no time: the world stands exactly as noted.
        run.Loop.Input.PressKey(Key.U);
        run.Loop.RunFrame(0f);
        run.Loop.Input.ReleaseKey(Key.U);
        run.Frames(1);
        var viewer = viewerOf(run);
        Assert.True(viewer.watching);
        Assert.Equal(GameState.Paused, run.Manager.gameState);
        Assert.Equal(0f, run.Loop.Time.TimeScale);
        Assert.True(run.Ui("ReplayPanel")!.ActiveSelf);

        // Turns a physics step number into an index in the buffer; a negative result would mean
        // the step is not held there.
        int frame = recorderOf(run).buffer!.FrameOfStep(step);
        Assert.True(frame >= 0);
        viewer.show(frame);
        // World poses go back through each node's parent, so a rider's or a wheel's may differ in the last bit.
        for (int i = 0; i < watched.Length; i++)
        {
            Assert.True(Vector3.Distance(probe.poses[i].p, watched[i].Position) < 1e-4f, $"{watched[i].Name} at {watched[i].Position}, recorded {probe.poses[i].p}");
            // A quaternion and its negative are the same rotation, so the sign of the dot product
            // is dropped and only its closeness to 1 counts.
            Assert.True(MathF.Abs(Quaternion.Dot(probe.poses[i].r, watched[i].Rotation)) > 1f - 1e-6f, $"{watched[i].Name} turned");
        }
        // A step on with the right arrow is the next recorded step.
        run.Tap(Key.Down);
        int shown = viewer.shownFrame;
        run.Tap(Key.Right);
        Assert.Equal(shown + 1, viewer.shownFrame);
        run.Tap(Key.Left);
        Assert.Equal(shown, viewer.shownFrame);

        // The frame Escape goes down in still has no time: the world is back exactly as it was left.
        run.Loop.Input.PressKey(Key.Escape);
        run.Frames(1);
        run.Loop.Input.ReleaseKey(Key.Escape);
        Assert.False(viewer.watching);
        for (int i = 0; i < watched.Length; i++)
        {
            Assert.Equal(live[i].LocalPosition, watched[i].LocalPosition);
            // A rotation set is normalised again, which may move its last bit.
            Assert.True(MathF.Abs(Quaternion.Dot(live[i].LocalRotation, watched[i].LocalRotation)) > 1f - 1e-6f, $"{watched[i].Name} turned");
        }
        run.Frames(1);
        Assert.False(run.Ui("PauseWindow")!.ActiveSelf, "Escape leaves the replay, it does not pause");
        Assert.Equal(GameState.Running, run.Manager.gameState);
        Assert.Equal(1f, run.Loop.Time.TimeScale);
        // Counts what has been written rather than what is held, so it goes on growing even when
        // the buffer is full.
        long before = recorderOf(run).buffer!.Written;
        run.Frames(10);
        Assert.True(recorderOf(run).buffer!.Written > before, "recording goes on");
    }

    [Fact]
    public void Recording_a_step_allocates_nothing()
    {
        using var run = new LevelRun(traffic: true);
        run.Running();
        run.Seconds(1f);
        var recorder = recorderOf(run);
        // Sixty calls go first, so that one-time allocations on the first uses stay out of the
        // count.
        for (int i = 0; i < 60; i++) recorder.record();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) recorder.record();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - bytes);
        // A thousand steps of 0.02 s make twenty seconds of replay.
        Assert.Equal(1000, recorder.buffer!.capacity);
    }

    [Fact]
    public void After_a_ticket_the_hint_offers_the_replay_which_starts_before_it_and_marks_it()
    {
        using var run = new LevelRun();
        run.OnFlatGround().Running();
        run.Hold(Key.W);
        // The replay is to open 8 s before the ticket, so the drive has to last longer than that;
        // ten seconds leave two to spare.
        run.Seconds(10f);
        // Only the manager's total is raised. The recorder has to turn that into a ticket event
        // during the second that follows.
        run.Manager.ticket += 150;
        run.Seconds(1f);
        run.Let(Key.W);
        var recorder = recorderOf(run);
        Assert.Equal(ReplayEvent.Ticket, recorder.lastEvent);
        Assert.True(run.Ui("ReplayHint")!.ActiveSelf);

        run.Tap(Key.U);
        var viewer = viewerOf(run);
        Assert.Equal("Ticket", text(run, "ReplayPanel/Top/Event"));
        int eventFrame = recorder.buffer!.FrameOfStep(recorder.lastEventStep);
        // Eight seconds are 400 frames: for an event at frame 520 the replay must open between
        // frames 117 and 123.
        Assert.InRange(viewer.shownFrame, eventFrame - 8f / 0.02f - 3, eventFrame - 8f / 0.02f + 3);
        Assert.EndsWith(" km/h", text(run, "ReplayPanel/Top/Speed"));
        Assert.False(run.Ui("ReplayHint")!.ActiveSelf);
        // Played on, the replay runs on unscaled time while the level stands still.
        float levelTime = run.Time;
        run.Frames(30);
        Assert.Equal(levelTime, run.Time);
        // The start may lie up to 3 frames late, so being more than 10 past it can only come from
        // playback.
        Assert.True(viewer.shownFrame > eventFrame - 8f / 0.02f + 10);
        run.Tap(Key.Alpha2);
        Assert.Equal(ReplayCamera.Overhead, viewer.view);
        run.Tap(Key.Escape);
        Assert.Equal(GameState.Running, run.Manager.gameState);
    }
    [Fact]
    public void The_articulated_bus_s_rear_section_is_replayed_and_comes_back_folded_as_it_was()
    {
        using var run = new LevelRun(p =>
        {
            // Saved settings pick the vehicle, so selection, purchase and fuel are written in the
            // callback, before the level exists. Vehicle 3 is the one with the rear section.
            p.SetInt(PrefsKeys.SelectedVehicle, 3);
            p.SetInt(PrefsKeys.VehiclePurchased(3), 1);
            p.SetFloat(PrefsKeys.Fuel("ArticulatedBus"), 1f);
        });
        run.OnFlatGround().Running();
        var rear = run.Bus().GetBehaviour<ArticulatedBus>()!.rearBody!;
        var joint = rear.GetBehaviour<ArticulatedJoint>()!;
        run.Hold(Key.W);
        run.Seconds(3f);
        // The steering comes in only once the bus is moving, and W stays down, so the front is
        // pulled into the bend and the joint folds.
        run.Hold(Key.D);
        run.Seconds(2f);
        run.Let(Key.W);
        run.Let(Key.D);
        float fold = joint.foldAngle;
        Assert.True(MathF.Abs(fold) > 3f, $"the joint folds in the bend ({fold:F1}°)");
        var pose = (rear.LocalPosition, rear.LocalRotation);

        run.Loop.Input.PressKey(Key.U);
        run.Loop.RunFrame(0f);
        run.Loop.Input.ReleaseKey(Key.U);
        var viewer = viewerOf(run);
        // Frame 0 is the oldest one held, from before the five seconds of driving.
        viewer.show(0);
        run.Frames(2);
        Assert.True(Vector3.Distance(pose.LocalPosition, rear.LocalPosition) > 5f, "the rear section is where it was 5 s ago");

        run.Loop.Input.PressKey(Key.Escape);
        // Time still stands during the frame of Escape, so the position must match exactly;
        // physics has had no chance to shift it.
        run.Frames(1);
        run.Loop.Input.ReleaseKey(Key.Escape);
        Assert.Equal(pose.LocalPosition, rear.LocalPosition);
        run.Frames(3);
        // After three live frames the fold may drift by two degrees at most. A pose restored
        // without matching joint state could look right at first and spring away here.
        Assert.InRange(joint.foldAngle, fold - 2f, fold + 2f);
    }
}
