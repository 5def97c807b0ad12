using System.Diagnostics;
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Input;
using Kerbside.Engine.Storage;
using Kerbside.Game.Content;
using Kerbside.Game.Dashboard;
using Kerbside.Game.Level;
using Kerbside.Game.Route;

namespace Kerbside.Bench;

/// <summary>
/// The level on a low tank with the bus driving: the arrow guides to the nearest station every
/// step, the warning line prints, fades and clears every few seconds, the mini map updates once a
/// second. Bytes allocated per frame by the whole frame, by the same frames with those three
/// switched off (the difference is theirs), by the arrow's step alone, and the
/// processor time of the mini map's update (its drawing is the window's, measured there).
/// </summary>
public static class GuidanceBench
{
    public static void Run()
    {
        Log.ToStandardError = false;
        Rng.Seed(1);
        var prefs = new PrefsStore();
        prefs.SetInt(PrefsKeys.CurrentLevelIndex, 3);
        prefs.SetFloat("Fuel_CityBus", 0.11f);
        var loop = new GameLoop(prefs);
        GameScenes.RegisterAll(loop.Scenes);
        loop.LoadSceneNow(LevelScene.Name);
        const float dt = 1f / 60f;
        for (int i = 0; i < 90; i++) loop.RunFrame(dt);
        loop.Input.PressKey(Key.W);
        // The tank is kept low, never dry: the lamp stays lit and the level runs on.
        var tank = GameManager.ins!.bus!.automotiveGUI!;
        void Frame()
        {
            tank.fuelTarget = 0.11f;
            loop.RunFrame(dt);
        }
        var line = WarningTextManager.ins!;
        // Warm-up: every message once, a fade and a clear, the read-outs' distances shown once.
        for (int i = 0; i < 600; i++)
        {
            if (i % 240 == 0) line.printMessage(i % 480 == 0 ? "Slow down" : "Signal left");
            Frame();
        }

        const int frames = 3600;
        var times = new double[frames];
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            Frame();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        long frameBytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        bool guiding = QuestManager.ins!.headingToGasStation;

        // Blocks of frames with the arrow, the warning line and the mini map switched off, in turn with
        // blocks where they run: the difference is theirs, the rest is the level's.
        long onBytes = 0, offBytes = 0;
        for (int block = 0; block < 8; block++)
        {
            bool on = block % 2 == 0;
            QuestManager.ins!.Enabled = on;
            line.Enabled = on;
            MiniMapManager.ins!.Enabled = on;
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 600; i++)
            {
                if (on && i % 240 == 0) line.printMessage(i % 480 == 0 ? "Slow down" : "Signal left");
                Frame();
            }
            long b = GC.GetAllocatedBytesForCurrentThread() - b0;
            if (on) onBytes += b; else offBytes += b;
        }
        QuestManager.ins!.Enabled = true;
        line.Enabled = true;
        MiniMapManager.ins!.Enabled = true;

        // The arrow's own step, in the same running scene, over a sweep of targets it has shown before.
        var quests = QuestManager.ins!;
        var bus = GameManager.ins!.bus!.Node;
        var target = loop.ActiveScene!.CreateNode("BenchTarget");
        void sweep()
        {
            for (int i = 0; i < 20_000; i++)
            {
                target.Position = bus.Position + new Vector3(MathF.Sin(i * 0.001f) * 400f, 0, MathF.Cos(i * 0.001f) * 400f);
                quests.pointArrow(bus, target);
            }
        }
        sweep();
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        long ta = Stopwatch.GetTimestamp();
        sweep();
        double arrowUs = Stopwatch.GetElapsedTime(ta).TotalMilliseconds * 1000 / 20_000;
        long arrowBytes = GC.GetAllocatedBytesForCurrentThread() - a0;

        // The mini map's update on its own: the frames it updates against the frames it does not.
        var map = MiniMapManager.ins!;
        var update = new List<double>();
        var idle = new List<double>();
        for (int i = 0; i < 1800; i++)
        {
            int before = map.updates;
            long t0 = Stopwatch.GetTimestamp();
            Frame();
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            (map.updates != before ? update : idle).Add(ms);
        }
        update.Sort();
        idle.Sort();
        Array.Sort(times);
        Console.WriteLine($"guidance: frames={frames} guiding={guiding} median_ms={times[frames / 2]:F4} p99_ms={times[frames * 99 / 100]:F4} " +
            $"bytes_per_frame={frameBytes / (double)frames:F1} guidance_bytes_per_frame={(onBytes - offBytes) / 2400.0:F1} " +
            $"arrow_bytes_per_step={arrowBytes / 20_000.0:F1} arrow_us_per_step={arrowUs:F2} " +
            $"minimap_update_frames={update.Count} update_frame_median_ms={update[update.Count / 2]:F4} other_frame_median_ms={idle[idle.Count / 2]:F4}");
        loop.Shutdown();
    }
}
