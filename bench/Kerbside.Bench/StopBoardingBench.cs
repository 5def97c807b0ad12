/*
 * Repeats the same stop visit in a freshly loaded level, three times as warm-up and five times
 * counted, and pools the counted frames into one line of figures. Each round places the bus in the
 * stop's zone, waits until the game manager reports that stop, opens the doors, and runs frames
 * until loading ends.
 */
using System.Diagnostics;
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Storage;
using Kerbside.Game.Content;
using Kerbside.Game.Level;
using Kerbside.Game.Route;

namespace Kerbside.Bench;

/// <summary>
/// Level 1 headless at 60 frames per second with the bus standing at stop 2, doors open, its five
/// passengers walking aboard: simulated seconds per wall-clock second over the exchange, frame
/// times and bytes allocated per frame.
/// </summary>
public static class StopBoardingBench
{
    public static void Run()
    {
        const float dt = 1f / 60f;
        const int rounds = 5;
        // The first visits only warm the code up (the JIT keeps tiering up for a while); they are not counted.
        const int warmUp = 3;
        double simulated = 0, wall = 0;
        long bytes = 0;
        var times = new List<double>();
        int boarded = 0;
        for (int round = -warmUp; round < rounds; round++)
        {
            // Seeds run from -2 to 0 in the warm-up and from 1 to 5 in the counted rounds, so each
            // round has its own seed and every run of the benchmark uses the same ones.
            Rng.Seed(1 + round);
            var prefs = new PrefsStore();
            prefs.SetFloat("Fuel_CityBus", 1f);
            var loop = new GameLoop(prefs);
            GameScenes.RegisterAll(loop.Scenes);
            loop.LoadSceneNow(LevelScene.Name);
            for (int i = 0; i < 70; i++) loop.RunFrame(dt);

            var gm = GameManager.ins!;
            var stop = loop.ActiveScene!.Find("BusStop2")!.Find("Stop")!.GetBehaviour<BusStop>()!;
            var zone = stop.Node.Find("Trigger")!;
            var bus = gm.bus!;
            bus.Node.SetPositionAndRotation(new Vector3(zone.Position.X, bus.Node.Position.Y + 0.05f, zone.Position.Z), bus.Node.Rotation);
            bus.GetBehaviour<PhysicsBody>()!.Velocity = Vector3.Zero;
            // Allows up to two simulated seconds for the stop to register. The doors are toggled
            // only after that, and a failure throws rather than timing an empty visit.
            for (int i = 0; i < 120 && gm.currentBusStop != stop; i++) loop.RunFrame(dt);
            if (gm.currentBusStop != stop) throw new InvalidOperationException("the bus did not stop at stop 2");
            gm.toggleDoors();

            bool counted = round >= 0;
            long bytes0 = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            int frames = 0;
            // Ends when loading is over or after 30 simulated seconds. loadingPassengers must
            // already be true when toggleDoors returns, or the round adds no frames.
            while (gm.loadingPassengers && frames < 60 * 30)
            {
                long t0 = Stopwatch.GetTimestamp();
                loop.RunFrame(dt);
                if (counted) times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                frames++;
            }
            if (counted)
            {
                wall += Stopwatch.GetElapsedTime(start).TotalSeconds;
                bytes += GC.GetAllocatedBytesForCurrentThread() - bytes0;
                // Game time, not wall time: 600 frames count as 10 s. Divided by the wall time, it
                // gives the realtime multiple.
                simulated += frames * dt;
                // Summed over the counted rounds, so five passengers a visit print as 25.
                boarded += gm.getPassengersOnBoard();
            }
            loop.Shutdown();
        }
        times.Sort();
        int n = times.Count;
        Console.WriteLine($"stop: rounds={rounds} frames={n} simulated_s={simulated:F1} realtime_multiple={simulated / wall:F1} " +
            $"median_ms={times[n / 2]:F4} p99_ms={times[n * 99 / 100]:F4} bytes_per_frame={bytes / (double)n:F0} boarded={boarded}");
    }
}
