using System.Diagnostics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Storage;
using Kerbside.Game.Content;
using Kerbside.Game.Content.Traffic;
using Kerbside.Game.Traffic;
using Kerbside.Game.Traffic.PlacedCars;

namespace Kerbside.Bench;

/// <summary>
/// The level without its population, with 200 placed cars on the bus's ring besides its own, headless at
/// 50 frames a second (one physics step a frame): the fixed step's cost per placed car, hidden (the bus
/// far off) and driving (the bus at its start), as the median step with the cars minus the median step
/// with them switched off, and the bytes allocated per fixed step.
/// </summary>
public static class PlacedTrafficBench
{
    private const int Extra = 200;

    public static void Run()
    {
        Rng.Seed(1);
        var loop = new GameLoop(new PrefsStore());
        GameScenes.RegisterAll(loop.Scenes);
        loop.LoadSceneNow(LevelScene.Name);
        CityBlockManager.ins!.numVehicles = 0;
        var scene = loop.ActiveScene!;
        var ring = scene.FindObjectsOfType<AIMove>().First(c => c.reverse).wayPoints;
        for (int i = 0; i < Extra; i++)
            scene.Add(PlacedTrafficBuilder.Car(CarModels.Saloon, ring, reverse: i % 2 == 1, new CityMap.PlacedTrafficSpec()));
        const float step = 0.02f;
        loop.RunFrame(step);
        var cars = scene.FindObjectsOfType<AIMove>();
        var far = scene.CreateNode("FarAway");
        far.Position = new System.Numerics.Vector3(0, 0, 50000);

        var off = measure(loop, cars, active: false, bus: null);
        var hidden = measure(loop, cars, active: true, bus: far);
        var hiddenDirect = direct(cars);
        measure(loop, cars, active: true, bus: GameManagerBus(scene));
        // Again, now that every list the sensing fills has grown to what it needs.
        var driving = measure(loop, cars, active: true, bus: GameManagerBus(scene));
        int visible = cars.Count(c => !c.meshDisabled);
        var drivingDirect = direct(cars);
        var sense = sensing(cars);
        Console.WriteLine($"placed-traffic: cars={cars.Count} step_off_ms={off.ms:F3} step_hidden_ms={hidden.ms:F3} step_driving_ms={driving.ms:F3} " +
            $"hidden_us_per_car={(hidden.ms - off.ms) * 1000 / cars.Count:F2} driving_us_per_car={(driving.ms - off.ms) * 1000 / cars.Count:F2} (visible {visible}) " +
            $"bytes_per_step_hidden={hidden.bytes:F1} bytes_per_step_driving={driving.bytes:F1} bytes_per_step_off={off.bytes:F1} | " +
            $"driving_step_us_per_car={drivingDirect.us:F2} bytes_per_car_step={drivingDirect.bytes:F3} hidden_step_us_per_car={hiddenDirect.us:F3} hidden_bytes_per_car_step={hiddenDirect.bytes:F3} sensing_us={sense.us:F2} sensing_bytes={sense.bytes:F2}");
        loop.Shutdown();
    }

    /// <summary>One driving step of every car, called directly many times over: microseconds and bytes per car and step.</summary>
    private static (double us, double bytes) direct(List<AIMove> cars)
    {
        const int rounds = 200;
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        for (int r = 0; r < rounds; r++)
            foreach (var c in cars)
            {
                c.updateTime = 0f;
                c.nextWayPoint();
            }
        double us = Stopwatch.GetElapsedTime(t0).TotalMilliseconds * 1000.0 / (rounds * cars.Count);
        return (us, (GC.GetAllocatedBytesForCurrentThread() - b0) / (double)(rounds * cars.Count));
    }

    /// <summary>One car's sensing, called directly: microseconds and bytes per call.</summary>
    private static (double us, double bytes) sensing(List<AIMove> cars)
    {
        const int rounds = 20;
        foreach (var c in cars) c.aiCol!.checkCollision();
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        for (int r = 0; r < rounds; r++)
            foreach (var c in cars) c.aiCol!.checkCollision();
        double us = Stopwatch.GetElapsedTime(t0).TotalMilliseconds * 1000.0 / (rounds * cars.Count);
        return (us, (GC.GetAllocatedBytesForCurrentThread() - b0) / (double)(rounds * cars.Count));
    }

    private static SceneNode GameManagerBus(Scene scene) => scene.FindWithTag(Tags.Bus)!;

    private static (double ms, double bytes) measure(GameLoop loop, List<AIMove> cars, bool active, SceneNode? bus)
    {
        foreach (var c in cars)
        {
            c.Node.SetActive(active);
            if (bus == null) continue;
            c.playerBus = bus;
            // Driving at once, wherever the car stands: no waiting for a start time.
            c.started = true;
            c.wayPointStartTime = 0f;
        }
        const float step = 0.02f;
        for (int i = 0; i < 500; i++) loop.RunFrame(step);
        const int frames = 2000;
        var ms = new double[frames];
        long bytes = 0, steps = 0;
        for (int i = 0; i < frames; i++)
        {
            loop.RunFrame(step);
            ms[i] = loop.LastFixedStepTicks * 1000.0 / Stopwatch.Frequency;
            bytes += loop.LastFixedStepBytes;
            steps += loop.LastFixedSteps;
        }
        Array.Sort(ms);
        return (ms[frames / 2], bytes / (double)Math.Max(1, steps));
    }
}
