using System.Diagnostics;
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Storage;
using Kerbside.Game.Content;
using Kerbside.Game.Content.People;
using Kerbside.Game.Level;
using Kerbside.Game.Route;

namespace Kerbside.Bench;

/// <summary>
/// People in the level, headless at 60 frames per second. First a stop visit: the bus stands in
/// stop 2's zone of level 1, the doors open and five passengers walk on while it waits; the frames of
/// the exchange are timed. Then a crowd: 100 more people stand, text and walk about near the bus;
/// frame time with and without them, so the cost of one person per frame.
/// </summary>
public static class PeopleBench
{
    private const float Dt = 1f / 60f;

    public static void Run()
    {
        Rng.Seed(1);
        var prefs = new PrefsStore();
        prefs.SetFloat("Fuel_CityBus", 1f);
        var loop = new GameLoop(prefs);
        GameScenes.RegisterAll(loop.Scenes);
        loop.LoadSceneNow(LevelScene.Name);
        var scene = loop.ActiveScene!;
        for (int i = 0; i < 70; i++) loop.RunFrame(Dt);

        var gm = GameManager.ins!;
        var bus = gm.bus!;
        var stop = scene.Find("BusStop2")?.Find("Stop")?.GetBehaviour<BusStop>();
        var zone = stop?.Node.Find("Trigger");
        if (stop == null || zone == null)
        {
            Console.WriteLine("people: the level has no stop 2");
            loop.Shutdown();
            return;
        }
        var along = Vector3.Normalize(new Vector3(zone.Forward.X, 0, zone.Forward.Z));
        bus.Node.SetPositionAndRotation(new Vector3(zone.Position.X, bus.Node.Position.Y + 0.05f, zone.Position.Z), Euler.LookRotation(along, Vector3.UnitY));
        var body = bus.GetBehaviour<PhysicsBody>()!;
        body.Velocity = Vector3.Zero;
        for (int i = 0; i < 120; i++) loop.RunFrame(Dt);
        gm.toggleDoors();

        // The exchange: until the last passenger has boarded (or 20 s).
        var exchange = new List<double>();
        long start = Stopwatch.GetTimestamp();
        while (exchange.Count < 20 * 60 && (gm.loadingPassengers || exchange.Count < 30))
        {
            long t0 = Stopwatch.GetTimestamp();
            loop.RunFrame(Dt);
            exchange.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        double exchangeWall = Stopwatch.GetElapsedTime(start).TotalSeconds;
        int boarded = gm.passengers.Count;

        double without = timeFrames(loop, 1200, out double bytesWithout);
        var crowd = new List<SceneNode>();
        for (int i = 0; i < 100; i++)
        {
            var prefab = PeopleTemplates.All[i % PeopleTemplates.All.Count];
            var at = bus.Node.Position + bus.Node.Right * (6f + (i % 10) * 1.2f) + bus.Node.Forward * ((i / 10) * 1.5f - 7f);
            crowd.Add(scene.Instantiate(prefab, new Vector3(at.X, bus.Node.Position.Y, at.Z), Quaternion.Identity));
        }
        loop.RunFrame(Dt);
        for (int i = 0; i < crowd.Count; i++)
        {
            var p = crowd[i].GetBehaviour<Kerbside.Game.Traffic.AIPeople>()!;
            // A third walk on the spot, the others idle or text as they choose.
            if (i % 3 == 0) p.animator!.SetBool("isWalking", true);
        }
        for (int i = 0; i < 120; i++) loop.RunFrame(Dt);
        double with = timeFrames(loop, 1200, out double bytes);

        exchange.Sort();
        Console.WriteLine($"people: exchange_frames={exchange.Count} boarded={boarded} exchange_realtime_multiple={exchange.Count * Dt / exchangeWall:F1} " +
            $"exchange_median_ms={exchange[exchange.Count / 2]:F4} exchange_p99_ms={exchange[exchange.Count * 99 / 100]:F4} " +
            $"median_ms_without_crowd={without:F4} median_ms_with_100={with:F4} us_per_person={(with - without) * 10:F2} bytes_per_frame_without_crowd={bytesWithout:F0} bytes_per_frame_with_100={bytes:F0}");
        loop.Shutdown();
    }

    private static double timeFrames(GameLoop loop, int frames, out double bytesPerFrame)
    {
        var times = new double[frames];
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            loop.RunFrame(Dt);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - b0) / (double)frames;
        Array.Sort(times);
        return times[frames / 2];
    }
}
