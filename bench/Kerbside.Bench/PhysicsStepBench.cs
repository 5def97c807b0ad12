/*
 * Times physics steps in a scene built entirely from code. Run goes through three setups, each
 * with a GameLoop of its own: the add methods fill the scene, 500 frames let it settle, then 3,000
 * frames are timed and summed up in one printed line. addBus hands its wheels back through a list,
 * which is filled by the time the scene has loaded; the timing loop uses it to drive the bus and
 * read its speed.
 */
using System.Diagnostics;
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;

namespace Kerbside.Bench;

/// <summary>
/// A city's worth of physics at 50 Hz: one bus on six suspension wheels driving a circle, 300 kinematic
/// cars moved by the game every step, 3,000 static boxes. Milliseconds and bytes per step.
/// </summary>
public static class PhysicsStepBench
{
    /// <summary>Drives a kinematic car round its own circle, the way traffic sets poses each step.</summary>
    private sealed class CircleMover : Behaviour
    {
        public Vector3 centre;
        /// <summary>
        /// radius must not be zero, as FixedUpdate divides by it. angle is in radians and starts at
        /// 0, which matches the +20 on X where addCars first puts the car.
        /// </summary>
        public float radius, speed, angle;

        protected override void FixedUpdate()
        {
            // Dividing by the radius turns speed into an angular rate: 10 / 20 is 0.5 radians a
            // second, so a step of 0.02 s adds 0.01 radians, or 0.2 units of path.
            angle += speed / radius * Time.DeltaTime;
            Node.Position = centre + new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * radius;
            // The minus sign keeps the car's local X pointing away from the centre and its local
            // Z, the long side of its box, along the direction of travel.
            Node.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -angle);
        }
    }

    public static void Run()
    {
        Run(triggers: 0);
        // The level also has stop zones, light zones and waypoints: see what 500 trigger volumes add.
        Run(triggers: 500);
        // The traffic's sensing: per car and step three rays, a light ray and a sphere query.
        Run(triggers: 500, sensing: true);
    }

    private static void Run(int triggers, bool sensing = false)
    {
        Log.ToStandardError = false;
        var loop = new GameLoop();
        var wheels = new List<SuspensionWheel>();
        loop.Scenes.Register("Bench", s =>
        {
            addGround(s);
            addBuildings(s);
            addCars(s);
            addTriggers(s, triggers);
            addBus(s, wheels);
        });
        loop.LoadSceneNow("Bench");
        var physics = PhysicsWorld.Of(loop.ActiveScene!);
        const float dt = 0.02f;
        foreach (var w in wheels)
        {
            if (w.Node.LocalPosition.Z < 0) w.motorTorque = 1350; else w.steerAngle = 12;
        }
        wheels[0].ConfigureVehicleSubsteps(10f, 5, 1);
        // Ten simulated seconds outside the measurement, so that first-call costs and the bus
        // pulling away stay out of the figures.
        for (int i = 0; i < 500; i++) loop.RunFrame(dt);

        var cars = new List<SceneNode>();
        foreach (var r in loop.ActiveScene!.Roots) if (r.Name.StartsWith("Car", StringComparison.Ordinal)) cars.Add(r);
        var found = new List<Collider>();
        int hits = 0;

        const int steps = 3000;
        var times = new double[steps];
        int gcs = GC.CollectionCount(0);
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < steps; i++)
        {
            // Keep the bus near town speed on its circle.
            float v = wheels[0].attachedBody!.Velocity.Length();
            // On/off control, decided afresh each step: full torque below 8, none from 8 up. It
            // runs before the timestamp, so it is not part of the times.
            foreach (var w in wheels) if (w.Node.LocalPosition.Z < 0) w.motorTorque = v < 8 ? 1350 : 0;
            long t0 = Stopwatch.GetTimestamp();
            // Sensing counts towards the step's time and sees the poses left by the step before.
            if (sensing) hits += sense(physics, cars, found);
            loop.RunFrame(dt);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        gcs = GC.CollectionCount(0) - gcs;
        Array.Sort(times);
        var busSpeed = wheels[0].attachedBody!.Velocity.Length();
        // The numbers of wheels, cars and boxes and the rate are plain text here, so change them
        // together with the add methods and dt.
        Console.WriteLine($"physics: bus=1 wheels=6 kinematic_cars=300 static_boxes=3000 triggers={triggers} car_sensing={(sensing ? "4 rays + 1 sphere per car" : "off")} steps={steps} hz=50 " +
                          $"median_ms={times[steps / 2]:F4} p99_ms={times[steps * 99 / 100]:F4} bytes_per_step={bytes / (double)steps:F1} " +
                          $"gen0_collections={gcs} bus_speed={busSpeed:F1} steps_taken={physics.StepCount}");
    }

    private static void addGround(Scene s)
    {
        var ground = s.CreateNode("Ground");
        ground.Position = new Vector3(0, -0.5f, 0);
        ground.AddBehaviour<BoxCollider>().Size = new Vector3(3000, 1, 3000);
    }

    private static void addBuildings(Scene s)
    {
        // 3,000 buildings on a grid, clear of the bus's circle.
        for (int i = 0; i < 3000; i++)
        {
            var b = s.CreateNode("Building" + i);
            int gx = i % 60, gz = i / 60;
            b.Position = new Vector3(-1200 + gx * 40, 5, 150 + gz * 40);
            b.AddBehaviour<BoxCollider>().Size = new Vector3(12, 10, 12);
        }
    }

    private static void addCars(Scene s)
    {
        // 300 cars on circles of their own.
        for (int i = 0; i < 300; i++)
        {
            var car = s.CreateNode("Car" + i);
            // Centres lie 75 apart and the circles are 40 across, so cars on neighbouring circles
            // never touch.
            var centre = new Vector3(-1100 + (i % 30) * 75, 0.8f, -200 - (i / 30) * 75);
            car.Position = centre + new Vector3(20, 0, 0);
            car.AddBehaviour<BoxCollider>().Size = new Vector3(1.8f, 1.5f, 4.5f);
            car.AddBehaviour<PhysicsBody>().IsKinematic = true;
            var m = car.AddBehaviour<CircleMover>();
            m.centre = centre; m.radius = 20; m.speed = 10 + i % 5;
        }
    }

    private static void addTriggers(Scene s, int triggers)
    {
        for (int i = 0; i < triggers; i++)
        {
            var t = s.CreateNode("Zone" + i);
            // Half of them on the cars' circles, so cars drive through them.
            var centre = new Vector3(-1100 + (i % 30) * 75, 1, -200 - (i / 30 % 10) * 75);
            float a = i * 0.7f;
            // Odd zones stand in a row at z 100, 8 apart and away from the circles. The row index
            // above wraps after 300 zones, so zone 300 shares the circle of zone 0 but sits at
            // another angle.
            t.Position = i % 2 == 0 ? centre + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * 20 : new Vector3(-1200 + i * 4, 1, 100);
            var c = t.AddBehaviour<BoxCollider>();
            c.Size = new Vector3(3, 2, 3);
            c.IsTrigger = true;
        }
    }

    private static void addBus(Scene s, List<SuspensionWheel> wheels)
    {
        var bus = s.CreateNode("Bus");
        bus.Position = new Vector3(0, 0.02f, 0);
        var hull = s.CreateNode("Hull", bus);
        var box = hull.AddBehaviour<BoxCollider>();
        box.Size = new Vector3(2.55f, 2.5f, 12f);
        box.Center = new Vector3(0, 1.8f, -0.3f);
        var body = bus.AddBehaviour<PhysicsBody>();
        body.Mass = 12000;
        body.CenterOfMass = new Vector3(0, 1.2f, -0.39f);
        // Two front wheels, then four rear ones. The sign of z picks spring and damper here and
        // drive or steering in Run, so a front wheel must keep a positive z.
        foreach (var (x, z) in new[] { (-1.05f, 3.4f), (1.05f, 3.4f), (-1.1f, -2.5f), (-0.7f, -2.5f), (0.7f, -2.5f), (1.1f, -2.5f) })
        {
            var n = s.CreateNode("Wheel", bus);
            n.LocalPosition = new Vector3(x, 0.58f, z);
            var w = n.AddBehaviour<SuspensionWheel>();
            w.radius = 0.48f; w.suspensionDistance = 0.2f; w.mass = 150;
            w.spring = z > 0 ? 114000 : 102000; w.damper = z > 0 ? 15000 : 13500; w.antiRoll = 60000;
            wheels.Add(w);
        }
    }

    // The traffic's sensing, per car: three rays, a light ray and a sphere query.
    private static int sense(PhysicsWorld physics, List<SceneNode> cars, List<Collider> found)
    {
        int hits = 0;
        foreach (var car in cars)
        {
            var f = car.Forward;
            var o = car.Position + new Vector3(0, 2, 0);
            // Starting 5 behind the car leaves 25 of the ray's 30 units ahead of it. The sphere
            // below, centred 5 ahead with radius 4, spans 1 to 9 units ahead.
            if (physics.Raycast(o - f * 5, f, 30f, LayerMask.GetMask(8, 12))) hits++;
            if (physics.Raycast(o - f, f + car.Right * 0.7f, 18f, LayerMask.GetMask(8, 12))) hits++;
            if (physics.Raycast(o - f, f - car.Right * 0.7f, 18f, LayerMask.GetMask(8, 12))) hits++;
            if (physics.Raycast(o - f, f, 30f, LayerMask.GetMask(13))) hits++;
            hits += physics.OverlapSphere(o + f * 5, 4f, found);
        }
        return hits;
    }
}
