using System.Diagnostics;
using System.Numerics;
using System.Reflection;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Storage;
using Kerbside.Game.Content;
using Kerbside.Game.Level;
using Kerbside.Game.Traffic;

namespace Kerbside.Bench;

/// <summary>
/// The town's signals in the level scene: the phase clocks of every head of the fourteen
/// junctions (kerb and US heads) and the stop-zone tests with the bus's front standing over a stop
/// line, so every zone's stay test runs. Their own hooks are called directly, one round per fixed
/// step, so the figure is what the signals cost and nothing else; bytes are counted over the rounds.
/// </summary>
public static class SignalsBench
{
    private const float Dt = 1f / 60f;
    private const BindingFlags Hook = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;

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

        var eu = scene.FindObjectsOfType<TrafficLightsEU>().ToList();
        var us = scene.FindObjectsOfType<TrafficLightsUS>().ToList();
        var zones = scene.FindObjectsOfType<LightViolation>().ToList();
        int junctions = eu.Select(h => h.Node.Parent).Distinct().Count();

        // The bus's front collider, standing just over C7's stop line and heading for the signal.
        var bus = GameManager.ins!.bus!.Node;
        var front = bus.Find("Colliders/bodyFront") ?? FindNamed(bus, "bodyFront");
        var c7 = scene.Find("City/Signals/Junction_C7/TrafficLight_C7_S/StopZone/Front")!;
        var part = front?.GetBehaviour<Collider>();
        if (part == null) { Console.WriteLine("signals: the bus has no \"bodyFront\" collider"); loop.Shutdown(); return; }
        bus.SetPositionAndRotation(c7.Position - c7.Forward * 4f + Vector3.UnitY * 0.6f, Quaternion.Normalize(c7.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI)));
        loop.RunFrame(Dt);

        var updates = eu.Select(h => Delegate<Action>(h, "Update")).Concat(us.Select(h => Delegate<Action>(h, "Update"))).ToArray();
        var stays = zones.Select(z => Delegate<Action<Collider>>(z, "OnTriggerStay")).ToArray();

        void Round()
        {
            foreach (var u in updates) u();
            foreach (var s in stays) s(part);
        }

        for (int i = 0; i < 2000; i++) Round();
        const int rounds = 20000, batch = 500;
        var batches = new List<double>(rounds / batch);
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        for (int b = 0; b < rounds / batch; b++)
        {
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < batch; i++) Round();
            batches.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds / batch);
        }
        double bytes = (GC.GetAllocatedBytesForCurrentThread() - bytes0) / (double)rounds;
        batches.Sort();
        double median = batches[batches.Count / 2], p99 = batches[(int)(batches.Count * 0.99)];
        Console.WriteLine($"signals: junctions={junctions} heads={eu.Count}+{us.Count}us zones={zones.Count} " +
            $"per_step_ms median={median:F5} p99={p99:F5} per_head_us={median * 1000 / (eu.Count + us.Count + zones.Count):F3} bytes_per_step={bytes:F1}");
        loop.Shutdown();
    }

    private static T Delegate<T>(Behaviour b, string name) where T : Delegate =>
        b.GetType().GetMethod(name, Hook)!.CreateDelegate<T>(b);

    private static SceneNode? FindNamed(SceneNode root, string name)
    {
        if (root.Name == name) return root;
        foreach (var c in root.Children)
            if (FindNamed(c, name) is { } n) return n;
        return null;
    }
}
