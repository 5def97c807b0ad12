/*
 * Builds a small street in code, pushes a bus into a parked police car and follows the crash scene
 * until the level is failed. Street supplies the ground, car, camera, canvas and a manager whose
 * prefabs create the bus and the officer. PoliceCarSensor, mounted on the bus, turns the physics
 * contact into a call to startPoliceCrashAnimation. The test then measures from the moment of the
 * hit, and it finds its nodes by name or tag, so those strings must match on both sides.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Rendering;
using Kerbside.Game.Bus;
using Kerbside.Game.Content.Ui;
using Kerbside.Game.Level;

namespace Kerbside.Game.Tests.Level;

/// <summary>The bus runs into a parked police car; the officer steps out and the level is lost.</summary>
public class PoliceCrashTests
{
    /// <summary>Stands in for the bus's contact sensor: a police car hit while running starts the police scene.</summary>
    private sealed class PoliceCarSensor : Behaviour
    {
        protected override void OnCollisionEnter(Collision collision)
        {
            var gm = GameManager.ins;
            // Starting the scene takes the state out of Running, so further contacts while the two
            // bodies touch do not start it again. A missing manager fails the pattern too.
            if (collision.Node.Tag == "PoliceCar" && gm is { gameState: GameState.Running })
                gm.startPoliceCrashAnimation(collision);
        }
    }

    private static void Street(Scene scene)
    {
        scene.CreateNode("TutorialSpawn").Position = new Vector3(0, 1.52f, 0);
        var ground = scene.CreateNode("Ground");
        // The box is 1 m high and centred at -0.5, which puts its top at height 0.
        ground.Position = new Vector3(0, -0.5f, 0);
        ground.AddBehaviour<BoxCollider>().Size = new Vector3(200, 1, 200);
        // The stops stand 60 m to the side, out of the way of a bus rolling along Z.
        for (int n = 0; n < 3; n++) scene.CreateNode("BusStop" + n).Position = new Vector3(60, 0, n * 50);

        var car = scene.CreateNode("PoliceCar");
        car.Tag = "PoliceCar";
        // Half the car's length is 2.25 m, so its near face is at Z 11.75. A 12 m bus centred on
        // the spawn has its front at Z 6, which leaves a gap of 5.75 m: about one second at 6 m/s,
        // well within the three the test allows.
        car.Position = new Vector3(0, 1.2f, 14);
        car.AddBehaviour<BoxCollider>().Size = new Vector3(2, 2.4f, 4.5f);
        new SceneNode("DriverSpawn", car).LocalPosition = new Vector3(-2, -0.8f, 0);
        var view = new SceneNode("PlayerSpawn", car);
        view.LocalPosition = new Vector3(6, 2, -4);

        var camera = scene.CreateNode("Main Camera");
        camera.Tag = "MainCamera";
        camera.Position = new Vector3(0, 5, -12);

        var canvas = UiKit.Canvas(scene);
        LevelCanvas.BuildHud(canvas);
        new SceneNode("AccelerationControlPanel", canvas);
        new SceneNode("SteeringControlPanel", canvas);
        LevelCanvas.BuildOverlays(canvas);

        var manager = scene.CreateNode("GameManager").AddBehaviour<GameManager>();
        manager.vehicles = [new Prefab("Bus", () =>
        {
            var bus = new SceneNode("Bus");
            var body = bus.AddBehaviour<PhysicsBody>();
            body.Mass = 12000;
            // Without rotation the bus stays straight through the impact, so backing off the car
            // is a move along negative Z.
            body.FreezeRotation = true;
            bus.AddBehaviour<BoxCollider>().Size = new Vector3(2.5f, 3, 12);
            bus.AddBehaviour<PoliceCarSensor>();
            // A drivetrain without wheels: the bus here is pushed by the test.
            bus.AddBehaviour<WheelDrive>().brakeMaterial = new Material("BrakeLamps");
            new SceneNode("Driver", bus);
            return bus;
        })];
        manager.policePrefabs = [new Prefab("Officer", () =>
        {
            var officer = new SceneNode("Officer");
            officer.AddBehaviour<PhysicsBody>();
            officer.AddBehaviour<BoxCollider>().Size = new Vector3(0.6f, 1.8f, 0.4f);
            return officer;
        })];
    }

    [Fact]
    public void Hitting_a_police_car_brings_the_officer_after_three_seconds_and_fails_the_level_five_later()
    {
        using var run = new LevelRun(fixture: Street);
        var bus = run.Scene.Roots.Single(r => r.Name == "Bus");
        Assert.True(run.Until(() => run.Manager.gameState == GameState.Running));
        // Roll forward at 6 m/s, as if the driver kept the gas down, until the police car is hit.
        var busBody = bus.GetBehaviour<PhysicsBody>()!;
        // The state is checked before the push, so the bus is no longer driven once the hit has
        // registered. The speed is set anew at each check so that friction cannot stop the bus
        // short, and Y is kept so that gravity still acts.
        Assert.True(run.Until(() =>
        {
            if (run.Manager.gameState == GameState.StartPoliceCrashAnimation) return true;
            busBody.Velocity = new Vector3(0, busBody.Velocity.Y, 6);
            return false;
        }, 3f), $"{run.Manager.gameState} {bus.Position}");
        float hit = run.Time;
        var car = run.Scene.Find("PoliceCar")!;
        Assert.Same(car, run.Manager.crashAnimationCar);

        // Holds the position from the last check before the state changes. The bus may still shift
        // in the three seconds after the hit, and this keeps that drift out of the distance
        // measured below.
        var before = bus.Position;
        Assert.True(run.Until(() =>
        {
            if (run.Manager.gameState == GameState.PoliceCrashAnimation) return true;
            before = bus.Position;
            return false;
        }, 4f));
        Assert.InRange(run.Time - hit, 2.95f, 3.1f);
        Assert.True(bus.GetBehaviour<PhysicsBody>()!.IsKinematic);
        Assert.False(bus.Find("Driver")!.ActiveSelf);
        Assert.False(run.Ui("AccelerationControlPanel")!.ActiveSelf);
        Assert.False(run.Ui("SteeringControlPanel")!.ActiveSelf);
        // Backed 1.5 m off the car, at the height it had.
        var moved = bus.Position - before;
        Assert.Equal(0f, moved.Y, 2);
        Assert.InRange(new Vector2(moved.X, moved.Z).Length(), 1.4f, 1.6f);
        // The length alone would also accept a move sideways or into the car; this one pins the
        // direction.
        Assert.True(moved.Z < -1.3f, $"the bus moved {moved}");

        var officer = run.Scene.Roots.Single(r => r.Name == "Officer");
        Assert.True(Vector3.Distance(car.Find("DriverSpawn")!.Position, officer.Position) < 1e-3f);
        // Kinematic and without a collider, the officer is neither pushed by physics nor an
        // obstacle to the bus he stands beside.
        Assert.True(officer.GetBehaviour<PhysicsBody>()!.IsKinematic);
        Assert.False(officer.GetBehaviour<BoxCollider>()!.Enabled);
        Assert.True(Vector3.Distance(car.Find("PlayerSpawn")!.Position, run.Scene.FindWithTag("MainCamera")!.Position) < 1e-3f);
        Assert.Equal(3, run.Manager.failReason);
        Assert.True(run.Manager.brakeLightAnimationStarted);
        // The brake lamps blink: 0.7 s on, 0.7 s off.
        var lamps = bus.GetBehaviour<WheelDrive>()!.brakeMaterial!;
        // Samples fall about 0.35, 1.05, 1.75 and 2.45 s after the crash scene begins, well away
        // from the switches at multiples of 0.7 s.
        var seen = new List<bool>();
        run.Seconds(0.35f); // sample in the middle of each phase
        for (int i = 0; i < 4; i++) { seen.Add(lamps.IsKeywordEnabled(Material.EmissionKeyword)); run.Seconds(0.7f); }
        Assert.Equal([true, false, true, false], seen);

        Assert.True(run.Until(() => run.Manager.gameState == GameState.LevelFailed, 6f));
        // Three seconds to the officer plus five to the failure, counted from the hit, with a
        // little room for whole frames.
        Assert.InRange(run.Time - hit, 7.95f, 8.1f);
    }
}
