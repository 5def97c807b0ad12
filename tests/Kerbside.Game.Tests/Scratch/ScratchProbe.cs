/*
 * Prints driving and collision readings to the test output for a person to read. Each test scripts
 * keys or moves a car by hand, samples the bus at intervals and, except in the steering probe,
 * attaches a ContactLog to the bus node and prints its first contacts at the end. There are no
 * assertions, so a test fails only when something throws, and a wait that runs out of time simply
 * lets the script go on.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.Input;
using Kerbside.Engine.Physics;
using Kerbside.Game.Tests.Bus;
using Kerbside.Game.Bus;
using Kerbside.Game.Tests.Level;
using Xunit.Abstractions;

namespace Kerbside.Game.Tests.Scratch;

/// <summary>
/// Goes on the bus node and turns collision callbacks into text. A lasting touch adds to Lines at
/// each stay callback, while Enters gets one line when a touch begins, which keeps it short enough
/// to print whole.
/// </summary>
public sealed class ContactLog : Behaviour
{
    public readonly List<string> Lines = new();
    protected override void OnCollisionStay(Collision c)
    {
        // A collision without contact points falls back to the default contact, so a zero point
        // and impulse in the output can mean that none was reported.
        var cp = c.ContactCount > 0 ? c.GetContact(0) : default;
        Lines.Add($"{Time.Time:F2} {c.ThisCollider.Node.Name} vs {c.Node.Name} L{c.Collider.Layer} n={c.Normal} p={cp.Point} imp={cp.Impulse:F0}");
    }
    protected override void OnCollisionEnter(Collision c) { var cp = c.ContactCount > 0 ? c.GetContact(0) : default; Enters.Add($"ENTER {Time.Time:F2} {c.ThisCollider.Node.Name} vs {c.Node.Name} {c.Node.Parent?.Name} L{c.Collider.Layer} n={c.Normal} p={cp.Point} busAt={Node.Position}"); }
    public readonly List<string> Enters = new();
}

public class ScratchProbe(ITestOutputHelper o)
{
    [Fact]
    public void Repro()
    {
        // The fixed seed keeps repeated runs comparable; the level index and fuel are set in the
        // preferences before the level is built.
        using var run = new LevelRun(p => { p.SetInt("CurrentLevelIndex", 2); p.SetFloat("Fuel_CityBus", 1); }, seed: 7, traffic: true, placedCars: true);
        run.Until(() => run.Manager.gameState == Kerbside.Game.Level.GameManager.GameState.Running, 5);
        var log = run.Bus().Node.AddBehaviour<ContactLog>();
        run.Hold(Key.W); run.Seconds(4); run.Let(Key.W);
        run.Hold(Key.S); run.Seconds(3); run.Let(Key.S);
        // W is not released again, so the left turn, the last three seconds and the final readings
        // are all taken under throttle.
        run.Hold(Key.W); run.Seconds(4);
        // Twelve samples half a second apart, so A is held for 6 s in all.
        run.Hold(Key.A); for (int i = 0; i < 12; i++) { run.Seconds(0.5f); o.WriteLine($"t={run.Time:F1} v={run.Bus().currentSpeed:F1} pos={run.Bus().Node.Position} yaw={run.Bus().Node.EulerAngles.Y:F0} steer={run.Bus().m_Wheels[0].steerAngle:F0}"); } run.Let(Key.A);
        run.Seconds(3);
        o.WriteLine($"speed {run.Bus().currentSpeed} pos {run.Bus().Node.Position}");
        o.WriteLine($"feedback={run.Manager.feedbackText} bumps={run.Bus().GetBehaviour<KerbBumps>()!.bumps}");
        o.WriteLine($"brakesOn={run.Bus().brakesOn} gas={run.Input().gasInputMobile} brake={run.Input().brakeInputMobile} prevGear={run.Bus().previousGear} steer={run.Input().steeringInputMobile}");
        // The result of GetGroundHit is ignored, so a wheel off the ground still gets a line; its
        // collider name is then blank through the null check.
        foreach (var w in run.Bus().m_Wheels) { w.GetGroundHit(out var h); o.WriteLine($"{w.Node.Name} mt={w.motorTorque} bt={w.brakeTorque} st={w.steerAngle} g={w.isGrounded} load={h.force:F0} c={h.collider?.Node.Name} rpm={w.rpm:F1}"); }
        foreach (var l in log.Enters) o.WriteLine(l);
        // Lists the solid colliders within 6 m of a fixed point on the map. The point does not
        // follow the bus, so it has to be changed along with the scripted drive.
        foreach (var c in PhysicsWorld.Of(run.Scene).OverlapSphere(new System.Numerics.Vector3(-476, 0.5f, -41), 6f, hitTriggers: false)) o.WriteLine($"near: {c.Node.Name} {c.Node.Parent?.Name} L{c.Layer} {c.Bounds.Min} {c.Bounds.Max}");
    }
}

/// <summary>
/// Puts the bus at a fixed x with the row's heading, speed and z, drives it on and records how
/// pitch, roll and wheel speeds change.
/// </summary>
public class ScratchKerb(ITestOutputHelper o)
{
    [Theory]
    [InlineData(90f, 5f, 0f)]
    [InlineData(60f, 5f, 0f)]
    [InlineData(30f, 5f, 0f)]
    [InlineData(90f, 15f, 0f)]
    [InlineData(90f, 5f, 20f)]
    public void Kerb(float yaw, float kmh, float z)
    {
        using var run = new LevelRun(p => { p.SetInt("CurrentLevelIndex", 2); p.SetFloat("Fuel_CityBus", 1); }, seed: 7);
        run.Until(() => run.Manager.gameState == Kerbside.Game.Level.GameManager.GameState.Running, 5);
        var bus = run.Bus();
        // Moved only after the level is running; the three frames further down let physics take up
        // the new pose before sampling starts.
        bus.Node.Position = new System.Numerics.Vector3(-486, 0.05f, z);
        bus.Node.Rotation = System.Numerics.Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180, 0, 0);
        var log = bus.Node.AddBehaviour<ContactLog>();
        run.Frames(3);
        for (int i = 0; i < 40; i++)
        {
            // The throttle is decided anew each frame but printed every 15 frames: 40 samples make
            // 600 frames. Letting go of W only coasts, so the speed can overshoot the target.
            for (int f = 0; f < 15; f++) { if (bus.currentSpeed < kmh) run.Hold(Key.W); else run.Let(Key.W); run.Frames(1); }
            o.WriteLine($"t={run.Time:F1} v={bus.currentSpeed:F1} pos={bus.Node.Position} yaw={bus.Node.EulerAngles.Y:F0} pitch={bus.Node.EulerAngles.X:F1} roll={bus.Node.EulerAngles.Z:F1} " + string.Join(",", bus.m_Wheels.Select(w => w.rpm.ToString("F0"))));
        }
        foreach (var l in log.Enters) o.WriteLine(l);
    }
}

public class ScratchSteer(ITestOutputHelper o)
{
    [Theory]
    [InlineData(40f, 0.5f)]
    [InlineData(40f, 0.05f)]
    [InlineData(20f, 1.0f)]
    public void Steer(float kmh, float hold)
    {
        using var run = new LevelRun(p => { p.SetFloat("Fuel_CityBus", 1); });
        run.OnFlatGround().Running();
        var bus = run.Bus();
        var body = bus.GetBehaviour<PhysicsBody>()!;
        // Needs both the target speed and more than 8 s of run time. After 20 s the probe goes on
        // at whatever speed it has.
        run.Until(() => { if (bus.currentSpeed < kmh) run.Hold(Key.W); else run.Let(Key.W); return bus.currentSpeed >= kmh && run.Time > 8; }, 20);
        run.Hold(Key.A);
        float t0 = run.Time;
        for (int i = 0; i < 200; i++)
        {
            // A is let go once the row's hold time has passed, so the later samples show how
            // steering and yaw rate settle.
            if (run.Time - t0 >= hold) run.Let(Key.A);
            if (bus.currentSpeed < kmh) run.Hold(Key.W); else run.Let(Key.W);
            run.Frames(1);
            // Every sixth of the 200 frames is printed, 34 lines in all. The factor 57.3 turns
            // radians into degrees, so 1 rad/s shows as 57.3.
            if (i % 6 == 0) o.WriteLine($"t={run.Time - t0:F2} v={bus.currentSpeed:F1} steer={bus.m_Wheels[0].steerAngle:F1} yawRate={body.AngularVelocity.Y * 57.3f:F1} yaw={bus.Node.EulerAngles.Y:F1}");
        }
    }
}

public class ScratchShove(ITestOutputHelper o)
{
    [Fact]
    public void Shove()
    {
        using var run = new LevelRun(p => p.SetFloat("Fuel_CityBus", 1f));
        run.OnFlatGround().Running();
        var bus = run.Bus();
        var car = Kerbside.Game.Content.Traffic.CarBuilder.Build(Kerbside.Game.Content.Traffic.CarModels.Hatchback, driver: false);
        car.SetPositionAndRotation(bus.Node.Position with { Y = 0 } + bus.Node.Forward * 30f, bus.Node.Rotation);
        run.Scene.Add(car);
        run.Frames(2);
        var log = bus.Node.AddBehaviour<ContactLog>();
        // Kinematic, so the loop alone moves the car and the bus cannot push it back.
        car.GetBehaviour<PhysicsBody>()!.IsKinematic = true;
        int frame = 0; bool touched = false;
        for (int i = 0; i < 400; i++)
        {
            float step = 30f / 3.6f * LevelRun.FrameTime;
            // Subtracting a positive step moves the car towards the bus. After the first touch it
            // backs off for 12 frames and advances for 18 in each 30, a net gain of 6 steps, so
            // contact is broken and made again. The frame counter starts only with the touch,
            // because && skips the increment before it.
            car.Position -= bus.Node.Forward * (touched && frame++ % 30 < 12 ? -step : step);
            // No key is pressed, so a bus moving faster than 0.5 m/s is taken as the sign that the
            // car has reached it.
            if (!touched && bus.GetBehaviour<PhysicsBody>()!.Velocity.Length() > 0.5f) touched = true;
            run.Frames(1);
            if (i % 10 == 0) o.WriteLine($"{run.Time:F2} bus v={bus.GetBehaviour<PhysicsBody>()!.Velocity} shown={bus.currentSpeed:F1} busZ={bus.Node.Position.Z:F2} carZ={car.Position.Z:F2} crashes={run.Manager.crashCount}");
        }
        foreach (var l in log.Enters) o.WriteLine(l);
    }
}

public class ScratchPile(ITestOutputHelper o)
{
    [Fact]
    public void Pile()
    {
        using var run = new LevelRun(p => p.SetFloat("Fuel_CityBus", 1f));
        run.OnFlatGround().Running();
        var bus = run.Bus();
        var car = Kerbside.Game.Content.Traffic.CarBuilder.Build(Kerbside.Game.Content.Traffic.CarModels.Hatchback, driver: false);
        car.SetPositionAndRotation(bus.Node.Position with { Y = 0 } + bus.Node.Forward * 30f, bus.Node.Rotation);
        run.Scene.Add(car);
        run.Frames(2);
        var log = bus.Node.AddBehaviour<ContactLog>();
        run.Until(() => { if (bus.currentSpeed < 25f) run.Hold(Key.W); else run.Let(Key.W); return run.Manager.crashCount > 0; }, 20f);
        var colliders = car.GetBehavioursInChildren<Collider>().ToList();
        o.WriteLine($"colliders {colliders.Count} kinematic={car.GetBehaviour<PhysicsBody>()?.IsKinematic}");
        // Held without a speed limit from here on, to keep the bus pressing against the car.
        run.Hold(Key.W);
        for (int i = 0; i < 20; i++)
        {
            // Switches all of the car's colliders off in even rounds and on in odd ones, every 0.1
            // s. Each return can begin a new contact, and the printed crash count shows whether it
            // is counted again.
            foreach (var c in colliders) c.Enabled = i % 2 == 1;
            run.Seconds(0.1f);
            o.WriteLine($"{run.Time:F2} shown={bus.currentSpeed:F1} gap={car.Position.Z - bus.Node.Position.Z:F2} crashes={run.Manager.crashCount}");
        }
        foreach (var l in log.Enters) o.WriteLine(l);
    }
}
