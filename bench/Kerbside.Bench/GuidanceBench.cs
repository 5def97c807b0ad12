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
/// second. Bytes allocated per frame by the whole frame, by those three (blocks with them on
/// against blocks with them off), by the arrow's step alone, and the mini map's updates in a minute
/// (its drawing is the window's: <c>--bench-seconds 10 --bench-passes</c>).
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

        // The mini map's updates in a minute of frames: once a second, whatever the frame rate.
        var map = MiniMapManager.ins!;
        int updates0 = map.updates;
        for (int i = 0; i < 3600; i++) Frame();
        int mapUpdates = map.updates - updates0;
        // The warning line on its own: frames of showing, fading and clearing one message, the rest of
        // the level switched off around it (last: switching the manager off pauses the level).
        long lineBytes = LineOnly(loop, line, dt);

        Array.Sort(times);
        Console.WriteLine($"guidance: frames={frames} guiding={guiding} median_ms={times[frames / 2]:F4} p99_ms={times[frames * 99 / 100]:F4} " +
            $"bytes_per_frame={frameBytes / (double)frames:F1} warning_line_bytes_per_frame={lineBytes / 360.0:F1} " +
            $"arrow_bytes_per_step={arrowBytes / 20_000.0:F1} arrow_us_per_step={arrowUs:F2} " +
            $"minimap_updates_per_minute={mapUpdates}");
        loop.Shutdown();
    }

    /// <summary>Bytes allocated by 360 frames of the warning line alone: every other behaviour of the scene switched off.</summary>
    private static long LineOnly(GameLoop loop, WarningTextManager line, float dt)
    {
        var off = new List<Behaviour>();
        foreach (var root in loop.ActiveScene!.Roots)
            root.Walk(n =>
            {
                foreach (var b in n.Behaviours)
                    if (b != line && b.Enabled && b is not Kerbside.Engine.UI.Canvas && b is not Kerbside.Engine.UI.RectTransform && b is not Kerbside.Engine.UI.Graphic) { b.Enabled = false; off.Add(b); }
            });
        line.printMessage("Slow down");
        for (int i = 0; i < 30; i++) loop.RunFrame(dt);
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 360; i++) loop.RunFrame(dt);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - b0;
        foreach (var b in off) b.Enabled = true;
        return bytes;
    }
}
