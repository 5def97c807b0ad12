using System.Numerics;
using Kerbside.Engine.Input;
using Kerbside.Engine.Physics;
using Kerbside.Game.Bus;
using Kerbside.Game.Cameras;
using Kerbside.Game.Tests.Level;

namespace Kerbside.Game.Tests.Bus;

/// <summary>The bus driven into a house wall on open ground, in the chase view and in the cab.</summary>
public class WallHitTests
{
    /// <summary>
    /// The wall stands wallZ ahead of the bus along Z, and its centre is raised by 3, half its
    /// height, so it starts at the level of the bus's origin. The caller takes over the run and has
    /// to dispose it.
    /// </summary>
    private static (LevelRun run, BusImpacts impacts, DriftCamera cam) atWall(bool cab, float wallZ = 40f)
    {
        var run = new LevelRun();
        run.OnFlatGround().Running();
        var bus = run.Bus();
        var wall = run.Scene.CreateNode("HouseWall");
        wall.Layer = 16;
        wall.Position = bus.Node.Position + new Vector3(0, 3, wallZ);
        wall.AddBehaviour(new BoxCollider { Size = new Vector3(30, 6, 1) });
        var cam = run.Scene.FindWithTag("MainCamera")!.GetBehaviour<DriftCamera>()!;
        // Views can only be stepped through in turn, so it switches until the cab, number 3, is
        // up.
        if (cab) while (cam.activeCamIndex != 3) cam.switchCamera();
        run.Frames(2);
        return (run, bus.GetBehaviour<BusImpacts>()!, cam);
    }

    [Fact]
    public void A_wall_hit_at_speed_thuds_and_jolts_the_view_but_is_no_crash()
    {
        var (run, impacts, cam) = atWall(cab: false);
        using var _ = run;
        var bus = run.Bus();
        bool jolted = false, thudded = false;
        var source = bus.Node.Find("ImpactSound")!.GetBehaviour<Kerbside.Engine.Audio.SoundSource>()!;
        Assert.True(run.Until(() =>
        {
            if (bus.currentSpeed < 30f) run.Hold(Key.W); else run.Let(Key.W);
            jolted |= cam.jolting;
            thudded |= source.ActiveOneShots > 0;
            return impacts.impacts > 0;
        }, 20f), "the bus never met the wall");
        run.Let(Key.W);
        run.Frames(2);
        jolted |= cam.jolting;
        thudded |= source.ActiveOneShots > 0;
        Assert.True(impacts.lastImpactSpeed > 5f, $"closing speed {impacts.lastImpactSpeed}");
        Assert.True(thudded, "no thud");
        Assert.True(jolted, "no jolt");
        Assert.Equal(0, run.Manager.crashCount);
        Assert.Equal(Kerbside.Game.Level.GameState.Running, run.Manager.gameState);

        // The jolt dies away and leaves the view as it was.
        run.Seconds(1f);
        Assert.False(cam.jolting);
        Assert.Equal(1, impacts.impacts);
    }

    [Fact]
    public void Creeping_against_a_wall_makes_no_thud()
    {
        var (run, impacts, _) = atWall(cab: false, wallZ: 12f);
        using var __ = run;
        var bus = run.Bus();
        // Walking pace into the wall, then pushing against it.
        run.Until(() =>
        {
            if (bus.currentSpeed < 5f) run.Hold(Key.W); else run.Let(Key.W);
            return false;
        }, 14f);
        run.Let(Key.W);
        // The bus's front is at the wall's face, pushing on it: a bus stopped short would make no thud either.
        float wallFace = run.Scene.Find("HouseWall")!.Position.Z - 0.5f;
        float front = bus.Node.GetBehavioursInChildren<Collider>().Where(c => !c.IsTrigger && c.IsInWorld).Max(c => c.Bounds.Max.Z);
        Assert.True(front > wallFace - 0.25f, $"the bus stopped {wallFace - front:F2} m short of the wall");
        Assert.Equal(0, impacts.impacts);
    }

    [Theory]
    [InlineData(45f)]
    [InlineData(80f)]
    public void Pressed_against_a_wall_the_cab_view_stays_in_front_of_it(float kmh)
    {
        var (run, impacts, cam) = atWall(cab: true, wallZ: 20f);
        using var _ = run;
        var bus = run.Bus();
        // Sent at the wall at that speed (a run-up would need a longer ground), the gas kept down against it.
        bus.GetBehaviour<PhysicsBody>()!.Velocity = bus.Node.Forward * (kmh / 3.6f);
        // The wall is 1 m thick, so its near face is half a metre before its centre.
        float wallFace = run.Scene.Find("HouseWall")!.Position.Z - 0.5f;
        float nearest = float.MaxValue;
        run.Hold(Key.W);
        run.Until(() =>
        {
            // Keeps the smallest gap over all four seconds, since the closest moment may come
            // during the hit and not at the end.
            nearest = MathF.Min(nearest, wallFace - cam.Node.Position.Z);
            return false;
        }, 4f);
        run.Let(Key.W);
        Assert.True(impacts.impacts > 0, "the bus never met the wall");
        float near = cam.Node.GetBehaviour<Kerbside.Engine.Rendering.Camera>()!.NearClipPlane;
        // Nearer than the near plane, the wall would be clipped away and the driver would look
        // through it.
        Assert.True(nearest > near, $"the cab view came within {nearest:F2} m of the wall (near plane {near} m)");
    }
}
