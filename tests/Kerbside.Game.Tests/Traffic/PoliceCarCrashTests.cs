/*
 * Drives the player's bus into a parked police car and follows the game state from the hit to the
 * failed level. The states must come in order: StartPoliceCrashAnimation, PoliceCrashAnimation,
 * then LevelFailed. Both delays are measured from the moment the first state is seen, and the
 * coins are compared with the amount stored before the level starts.
 */
using System.Numerics;
using Kerbside.Engine.Input;
using Kerbside.Engine.Physics;
using Kerbside.Engine.UI;
using Kerbside.Game.Content.Traffic;
using Kerbside.Game.Level;
using Kerbside.Game.Tests.Bus;
using Kerbside.Game.Tests.Level;
using Kerbside.Game.Traffic;

namespace Kerbside.Game.Tests.Traffic;

/// <summary>The bus runs into a real police car in the town: the officer, the camera, the ticket.</summary>
public class PoliceCarCrashTests
{
    [Fact]
    public void Hitting_a_police_car_brings_its_officer_after_three_seconds_and_the_ticket_five_later()
    {
        // Starting from a known 500 coins lets the final balance show what the ticket took.
        using var run = new LevelRun(p => p.SetInt(PrefsKeys.TotalCoins, 500));
        run.Running();
        var bus = run.Bus();
        // A police car parked in the bus's lane, 40 m up the street, with no driver to move it.
        var car = CarBuilder.Build(CarModels.Police, driver: false);
        // Y is set to 0 because the bus node's own height need not be road level; the shared
        // rotation makes this a hit from behind.
        car.SetPositionAndRotation(bus.Node.Position with { Y = 0 } + bus.Node.Forward * 40f, bus.Node.Rotation);
        run.Scene.Add(car);
        var manager = car.GetBehaviour<AICarManager>()!;

        Assert.True(run.Until(() =>
        {
            // Holding W only below 25 keeps the bus near that speed on the way to the car. The
            // condition runs again on every check, so the key follows the speed.
            if (bus.currentSpeed < 25f) run.Hold(Key.W); else run.Let(Key.W);
            return run.Manager.gameState == GameState.StartPoliceCrashAnimation;
        }, 20f), $"{run.Manager.gameState}, bus at {bus.Node.Position}");
        run.Let(Key.W);
        float hit = run.Time;
        Assert.Same(car, run.Manager.crashAnimationCar);
        Assert.True(car.GetBehaviour<PhysicsBody>()!.IsKinematic);
        Assert.True(manager.crashAnimation && manager.stoppedDuetoCrash && manager.emissionAnimationActive);
        // Hitting the police car takes its own path and leaves the ordinary crash count alone.
        Assert.Equal(0, run.Manager.crashCount);

        Assert.True(run.Until(() => run.Manager.gameState == GameState.PoliceCrashAnimation, 4f));
        // The window around 3 s allows for the state being noticed only at whole frames.
        Assert.InRange(run.Time - hit, 2.95f, 3.1f);
        var spawn = car.Find(CarBuilder.DriverSpawnName)!;
        // Single also fails if a second officer appears.
        var officer = run.Scene.Roots.Single(r => r.Name.StartsWith("PoliceOfficer", StringComparison.Ordinal));
        Assert.True(Vector3.Distance(spawn.Position, officer.Position) < 1e-3f);
        var camera = run.Scene.FindWithTag("MainCamera")!;
        var view = car.Find(CarBuilder.PlayerSpawnName)!;
        Assert.True(Vector3.Distance(view.Position, camera.Position) < 1e-3f);
        // The camera looks at the car and its officer.
        Assert.True(Vector3.Dot(camera.Forward, Vector3.Normalize(car.Position - camera.Position)) > 0.7f);

        Assert.True(run.Until(() => run.Manager.gameState == GameState.LevelFailed, 6f));
        // Counted from the hit, not from the officer: 3 s plus 5 s.
        Assert.InRange(run.Time - hit, 7.95f, 8.1f);
        Assert.Equal(3, run.Manager.failReason);
        run.Seconds(4f);
        Assert.Equal("Ticket:", run.Ui("LevelEndWindow/Bg/SubText")!.GetBehaviour<Text>()!.Content);
        // 500 less a ticket of 100.
        Assert.Equal(400, run.Prefs.GetInt(PrefsKeys.TotalCoins));
        // The scene holds its camera on the car.
        Assert.True(Vector3.Distance(view.Position, camera.Position) < 1e-3f);
    }
}
