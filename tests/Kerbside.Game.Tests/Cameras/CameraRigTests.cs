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
        Assert.True(Vector3.Distance(head.Position, cam.Node.Position) < 1e-3f);

        // Leaving the cab jumps straight to the next view.
        run.Tap(Key.Tab);
        Assert.Equal(65f, camera.FieldOfView);
        Assert.False(bus.Find("Body/Mirrors")!.ActiveSelf);
        Assert.True(bus.Find("Driver")!.ActiveSelf);
        Assert.True(Vector3.Distance(bus.Find("CamRig/CamLeftPosition")!.Position, cam.Node.Position) < 0.5f);

        run.Tap(Key.Tab);
        run.Tap(Key.Tab);
        Assert.Equal(6, cam.activeCamIndex);
        run.Tap(Key.Tab);
        Assert.Equal(1, cam.activeCamIndex);
    }
}
