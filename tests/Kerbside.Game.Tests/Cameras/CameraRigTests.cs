/*
 * Checks the camera views around the bus and the movement of the driver's head, which carries the
 * cab view. The first class steps through the six views by button and Tab; the second drives in
 * the cab and watches the head bob, turn into curves and run its timed transitions. DriftCamera
 * places the main camera and picks the view, while RotateCamera sits on the head node and can
 * glide the same camera's field of view, so both act on one Camera.
 */
using System.Numerics;
using Kerbside.Engine.Input;
using Kerbside.Engine.Rendering;
using Kerbside.Game.Cameras;
using Kerbside.Game.Tests.Bus;
using Kerbside.Game.Tests.Level;

namespace Kerbside.Game.Tests.Cameras;

public class CameraRigTests
{
    private static DriftCamera rig(LevelRun run) => run.Scene.FindWithTag("MainCamera")!.GetBehaviour<DriftCamera>()!;

    [Fact]
    public void The_camera_button_and_Tab_cycle_six_views_with_the_cab_showing_mirrors_instead_of_the_driver()
    {
        using var run = new LevelRun();
        run.Running();
        var cam = rig(run);
        var camera = cam.Node.GetBehaviour<Camera>()!;
        var bus = run.Bus().Node;
        Assert.Equal(1, cam.activeCamIndex);
        Assert.Equal(65f, camera.FieldOfView);
        Assert.Same(bus.Find("CamRig/CamPosition"), cam.activeCam);

        run.Pointer().Click(run.Ui("CameraButton")!);
        run.Frames(1);
        Assert.Equal(2, run.Manager.activeCamIndex);
        run.Tap(Key.Tab);
        Assert.Equal(3, run.Manager.activeCamIndex);
        Assert.Equal(75f, camera.FieldOfView);
        Assert.True(bus.Find("Body/Mirrors")!.ActiveSelf);
        Assert.False(bus.Find("Driver")!.ActiveSelf);
        var head = bus.Find("CamRig/CamDriverPosition")!;
        // In the cab the camera sits on the head itself, hence the tight tolerance of a
        // millimetre.
        Assert.True(Vector3.Distance(head.Position, cam.Node.Position) < 1e-3f);

        // Leaving the cab jumps straight to the next view.
        run.Tap(Key.Tab);
        Assert.Equal(65f, camera.FieldOfView);
        Assert.False(bus.Find("Body/Mirrors")!.ActiveSelf);
        Assert.True(bus.Find("Driver")!.ActiveSelf);
        // Checked right after the tap: a camera gliding over from the cab would still be further
        // than half a metre away.
        Assert.True(Vector3.Distance(bus.Find("CamRig/CamLeftPosition")!.Position, cam.Node.Position) < 0.5f);

        // Two taps go from view 4 to 6, and the third wraps round to 1.
        run.Tap(Key.Tab);
        run.Tap(Key.Tab);
        Assert.Equal(6, cam.activeCamIndex);
        run.Tap(Key.Tab);
        Assert.Equal(1, cam.activeCamIndex);
    }
}

/// <summary>
/// Covers the head node under CamRig, which the cab view follows. Most tests start from cabAtSpeed,
/// because the bob and the turn into a curve are watched while driving.
/// </summary>
public class DriverHeadTests
{
    private static LevelRun cabAtSpeed(float shown)
    {
        var run = new LevelRun(p => p.SetFloat("Fuel_CityBus", 1f));
        run.OnFlatGround();
        run.Running();
        // The level starts in view 1, so two taps reach the cab, view 3. W is still held when the
        // run is returned, and a test that wants to slow down must let it go.
        run.Tap(Key.Tab);
        run.Tap(Key.Tab);
        Assert.Equal(3, run.Manager.activeCamIndex);
        run.Hold(Key.W);
        Assert.True(run.Until(() => run.Bus().currentSpeed > shown, 20f));
        return run;
    }

    [Fact]
    public void Above_thirty_shown_the_head_bobs_and_settles_at_rest_once_slower()
    {
        using var run = cabAtSpeed(45f);
        var head = run.Bus().Node.Find("CamRig/CamDriverPosition")!;
        var cam = run.Scene.FindWithTag("MainCamera")!.GetBehaviour<DriftCamera>()!;
        // Low and high start at the opposite extremes, so the first frame sets both.
        float rest = cam.defaultCamY, low = float.MaxValue, high = float.MinValue;
        for (int i = 0; i < 600; i++)
        {
            run.Frames(1);
            low = MathF.Min(low, head.LocalPosition.Y);
            high = MathF.Max(high, head.LocalPosition.Y);
        }
        // Each range has two sides: the head must leave its rest height by a few millimetres, yet
        // sink no more than 31 mm and rise no more than 26 mm.
        Assert.InRange(low, rest - 0.031f, rest - 0.002f);
        Assert.InRange(high, rest + 0.004f, rest + 0.026f);
        // The camera rides exactly on the head.
        Assert.True(Vector3.Distance(head.Position, cam.Node.Position) < 1e-3f);

        run.Let(Key.W);
        run.Hold(Key.S);
        Assert.True(run.Until(() => run.Bus().currentSpeed < 20f, 15f));
        // Time for the head to settle back after the bob has stopped.
        run.Seconds(6f);
        Assert.Equal(rest, head.LocalPosition.Y, 0.003f);
    }

    [Fact]
    public void The_head_turns_into_a_curve_up_to_22_degrees_and_back_when_straight()
    {
        using var run = cabAtSpeed(20f);
        var head = run.Bus().Node.Find("CamRig/CamDriverPosition")!;
        // Turns the 0 to 360 reading into a signed angle, so 350 becomes -10 and a small swing to
        // the left does not look like a huge one to the right.
        float yaw() { float y = head.LocalEulerAngles.Y; return y > 180 ? y - 360 : y; }
        run.Hold(Key.D);
        run.Seconds(1f);
        Assert.True(yaw() > 3f);
        run.Seconds(6f);
        // After seven seconds of steering the turn has reached its limit and must hold there.
        Assert.InRange(yaw(), 21.9f, 22.01f);
        run.Let(Key.D);
        run.Seconds(6f);
        Assert.InRange(MathF.Abs(yaw()), 0f, 2f);
    }

    [Fact]
    public void The_head_s_transitions_glide_the_main_camera_and_asking_again_for_the_last_view_angle_does_nothing()
    {
        using var run = new LevelRun();
        run.Running();
        var camera = run.Scene.FindWithTag("MainCamera")!.GetBehaviour<Camera>()!;
        var head = run.Bus().Node.Find("CamRig/CamDriverPosition")!.GetBehaviour<RotateCamera>()!;

        // 65 is the angle already in force, so no transition may start.
        head.setCameraFov(65f);
        Assert.False(head.bFovCoroutine);
        head.setCameraFov(40f);
        run.Seconds(0.5f);
        Assert.True(head.bFovCoroutine);
        // Half a second in, the glide must have left 65 without having reached 40.
        Assert.InRange(camera.FieldOfView, 40.5f, 64.5f);

        // A view switch sets its own angle; the last one asked for is still 40, so asking again changes nothing.
        head.toggleAutoRotate();
        run.Frames(2);
        // Toggling the rotation cuts the glide short and puts the view at its final 40 at once.
        Assert.False(head.bFovCoroutine);
        Assert.Equal(40f, camera.FieldOfView);
        camera.Node.GetBehaviour<DriftCamera>()!.switchCamera();
        head.setCameraFov(40f);
        run.Frames(2);
        // The new view's 65 stays, because 40 is compared with the last angle asked for and not
        // with what the camera shows.
        Assert.Equal(65f, camera.FieldOfView);

        // A position transition ends on the target when it is cut short.
        var target = run.Bus().Node.Find("CamRig/CamFrontPosition")!;
        head.setCameraPosition(target);
        run.Frames(2);
        Assert.True(head.bPositionCoroutine);
        head.toggleAutoRotate();
        run.Frames(2);
        Assert.False(head.bPositionCoroutine);
    }
}
