using System.Numerics;
using Kerbside.Engine.Input;
using Kerbside.Engine.Physics;
using Kerbside.Game.Bus;
using Kerbside.Game.Content;
using Kerbside.Game.Level;
using Kerbside.Game.Tests.Level;

namespace Kerbside.Game.Tests.Bus;

/// <summary>Kerbs are steps the tyres ride up; solid things stop the bus, and a stuck bus is told how to get away.</summary>
public class KerbAndBlockTests
{
    private static LevelRun onFlatGround()
    {
        var run = new LevelRun(p => p.SetFloat(PrefsKeys.Fuel("CityBus"), 1f));
        run.OnFlatGround().Running();
        return run;
    }

    /// <summary>A keyboard driver keeping to a shown speed: the gas held below it, let go above it.</summary>
    private static void keep(LevelRun run, float shown) { if (run.Bus().currentSpeed < shown) run.Hold(Key.W); else run.Let(Key.W); }

    [Theory]
    [InlineData(0f)]
    [InlineData(35f)]
    public void At_walking_pace_the_bus_rides_up_a_kerb_with_a_bump_and_drives_off_the_far_side(float angle)
    {
        using var run = onFlatGround();
        var bus = run.Bus();
        // A pavement 8 m deep (longer than the wheelbase) and a kerb's height, 12 m ahead, met square on or at an angle.
        var start = bus.Node.Position;
        var pavement = run.Scene.CreateNode("Pavement_Test");
        pavement.Layer = Layers.Ground;
        pavement.Position = start + new Vector3(0, 0.075f, 16f);
        pavement.Rotation = Quaternion.CreateFromYawPitchRoll(angle * MathF.PI / 180f, 0, 0);
        pavement.AddBehaviour(new BoxCollider { Size = new Vector3(80f, 0.15f, 8f) });
        run.Frames(2);
        var bumps = bus.GetBehaviour<KerbBumps>()!;
        // Settling onto its springs where the level put it is no bump.
        Assert.Equal(0, bumps.bumps);
        float highest = 0f, farSide = start.Z + 16f + 4f / MathF.Cos(angle * MathF.PI / 180f) + 12f;
        bool crossed = run.Until(() =>
        {
            keep(run, 5f);
            highest = MathF.Max(highest, bus.Node.Position.Y - start.Y);
            return bus.Node.Position.Z > farSide;
        }, 60f);
        run.Let(Key.W);
        Assert.True(crossed, $"the bus stopped at {bus.Node.Position} (speed {bus.currentSpeed})");
        Assert.True(highest > 0.1f, $"the bus rose only {highest:F3} m onto the pavement");
        // Up and down, at each axle: the player hears the kerb.
        Assert.True(bumps.bumps >= 2, $"{bumps.bumps} bumps");
        Assert.All(bus.m_Wheels, w => Assert.True(w.isGrounded));
        Assert.Null(bus.GetBehaviour<BlockedHint>()!.shownHint);
    }

    [Fact]
    public void Full_gas_against_a_wall_shows_what_blocks_the_bus_within_three_seconds_and_reverse_frees_it()
    {
        using var run = onFlatGround();
        var bus = run.Bus();
        var wall = run.Scene.CreateNode("HouseWall");
        wall.Layer = Layers.Buildings;
        wall.Position = bus.Node.Position + new Vector3(0, 3, 14f);
        wall.AddBehaviour(new BoxCollider { Size = new Vector3(30, 6, 1) });
        run.Frames(2);

        // Up to the wall at walking pace, then the gas floored against it.
        Assert.True(run.Until(() => { keep(run, 5f); return bus.GetBehaviour<BusImpacts>()!.impacts > 0 || bus.Node.Position.Z > wall.Position.Z - 7.5f; }, 30f));
        run.Hold(Key.W);
        float pressed = run.Time;
        Assert.True(run.Until(() => run.Manager.feedbackText.Length > 0 && bus.GetBehaviour<BlockedHint>()!.shownHint != null, 6f), "no hint");
        Assert.True(run.Time - pressed <= 3f, $"the hint came {run.Time - pressed:F2} s after the gas");
        Assert.Equal("A building blocks the bus. Press G for reverse, then the gas, to back away.", run.Manager.feedbackText);

        // As the hint says: G, then the gas.
        run.Let(Key.W);
        run.Tap(Key.G);
        var stuckAt = bus.Node.Position;
        run.Hold(Key.W);
        Assert.True(run.Until(() => run.Travelled(stuckAt) > 3f, 8f), "reverse did not free the bus");
        run.Let(Key.W);
        Assert.True(bus.Node.Position.Z < stuckAt.Z);
        Assert.Equal("", run.Manager.feedbackText);
    }

    [Fact]
    public void The_reported_turn_across_the_street_rides_over_the_far_kerb_and_is_never_left_without_a_way_out()
    {
        // Level 2 with seed 7: W 4 s; S 3 s; W 4 s; A+W 6 s; release A; W 3 s more. The bus used to stop
        // dead at the far kerb, its nose against a tree at the kerb, with no word of why.
        using var run = new LevelRun(p => { p.SetInt(PrefsKeys.CurrentLevelIndex, 2); p.SetFloat(PrefsKeys.Fuel("CityBus"), 1f); }, seed: 7, traffic: true, placedCars: true);
        Assert.True(run.Until(() => run.Manager.gameState == GameState.Running, 5f));
        var bus = run.Bus();
        run.Hold(Key.W); run.Seconds(4f); run.Let(Key.W);
        run.Hold(Key.S); run.Seconds(3f); run.Let(Key.S);
        run.Hold(Key.W); run.Seconds(4f);
        run.Hold(Key.A);
        float before = bus.Node.Position.Y, highest = before;
        for (int i = 0; i < 360; i++) { run.Frames(1); highest = MathF.Max(highest, bus.Node.Position.Y); }
        run.Let(Key.A);
        for (int i = 0; i < 180; i++) { run.Frames(1); highest = MathF.Max(highest, bus.Node.Position.Y); }

        // The tyres took the kerb: the whole bus stood up on the pavement, not against it.
        Assert.True(highest - before > 0.12f, $"the bus never rose onto the pavement ({highest - before:F3} m)");
        Assert.All(bus.m_Wheels, w => Assert.NotEqual("GroundCollider", w.GetGroundHit(out var h) ? h.collider.Node.Name : "GroundCollider"));
        Assert.Equal(0, run.Manager.crashCount);
        // If something behind the pavement holds it, the line says what, and the way out works.
        if (bus.currentSpeed < 1f)
        {
            Assert.EndsWith("blocks the bus. Press G for reverse, then the gas, to back away.", run.Manager.feedbackText);
            run.Let(Key.W);
            run.Tap(Key.G);
            var stuckAt = bus.Node.Position;
            run.Hold(Key.W);
            Assert.True(run.Until(() => run.Travelled(stuckAt) > 3f, 8f), "reverse did not free the bus");
        }
        run.Let(Key.W);
    }
}
