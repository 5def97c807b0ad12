using System.Diagnostics;
using System.Globalization;
using Kerbside.Desktop;
using Kerbside.Engine.Core;
using Kerbside.Engine.Storage;
using Kerbside.Engine.UI;
using Kerbside.Game.Content;
using Kerbside.Game.Level;
using Kerbside.Game.Menus;

namespace Kerbside.Bench;

/// <summary>
/// The menu screens and the step from a level button to the level. "menus" runs headless: each
/// menu scene's frame (the loop plus the walk of the draw list the window makes), and a press of
/// level 1 to the first frame of the level. "menus-window" does the same in a real 1280×720 window
/// (run it under a display): frames per second of each screen with vsync off, and the press to the
/// level's first drawn frame, meshes sent to the GPU and all.
/// </summary>
public static class MenusBench
{
    private static readonly string[] Screens =
        [SceneNames.BusSelect, SceneNames.VehicleMenu, SceneNames.MainMenu, SceneNames.VehicleSelect, SceneNames.LevelSelect];

    public static void Run()
    {
        Log.ToStandardError = false;
        foreach (var name in Screens)
        {
            var loop = newLoop();
            loop.LoadSceneNow(name);
            var events = EventSystem.For(loop.ActiveScene!);
            var list = new List<Graphic>();
            var mesh = new UIMesh();
            var times = new List<double>();
            for (int i = 0; i < 660; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                loop.RunFrame(1f / 60f);
                list.Clear();
                events.CollectDrawList(list);
                foreach (var g in list) if (g.IsDrawn) g.PopulateMesh(mesh);
                if (i >= 60) times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
            int runs = textureRuns(list, out string worst);
            loop.Shutdown();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"menus {name}: frame_median_ms={median(times):0.000} frame_p99_ms={p99(times):0.000} graphics={list.Count} texture_runs={runs} most_switches={worst}"));
        }

        var presses = new List<double>();
        var running = new List<double>();
        for (int r = 0; r < 5; r++)
        {
            var loop = newLoop();
            loop.LoadSceneNow(SceneNames.BusSelect);
            for (int i = 0; i < 5; i++) loop.RunFrame(1f / 60f);
            var (toFirst, toRunning) = pressLevelOne(loop, () => loop.RunFrame(1f / 60f));
            presses.Add(toFirst);
            running.Add(toRunning);
            loop.Shutdown();
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"menus level press: to_first_frame_median_ms={median(presses):0} max_ms={presses.Max():0} to_running_median_ms={median(running):0} (headless, 1/60 s frames)"));
    }

    public static void RunWindow()
    {
        Log.ToStandardError = false;
        string folder = Path.Combine(Path.GetTempPath(), "kerbside-bench-menus-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        var o = new HostOptions { Scene = SceneNames.BusSelect, PrefsDir = folder, Width = 1280, Height = 720, Quiet = true, BenchSeconds = 1 };
        var loop = HostSetup.Create(o);
        HostSetup.LoadFirstScene(loop, o);
        using var host = new WindowHost(o, loop);
        if (!host.Open())
        {
            Console.Error.WriteLine("menus-window: no window (run it under a display, e.g. xvfb-run)");
            return;
        }
        var clock = new RealClock();
        clock.NextFrameDelta();
        void step() => host.Step(Math.Min(clock.NextFrameDelta(), 0.25f));

        foreach (var name in Screens)
        {
            loop.LoadSceneNow(name);
            var warm = Stopwatch.StartNew();
            while (warm.Elapsed.TotalSeconds < 1.5) step();
            var times = new List<double>();
            var cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
            var watch = Stopwatch.StartNew();
            while (watch.Elapsed.TotalSeconds < 5)
            {
                long t0 = Stopwatch.GetTimestamp();
                step();
                times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
            // Processor time of all threads (the rasteriser's too) per frame: it moves far less than wall time on a loaded machine.
            double cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpu0).TotalMilliseconds / Math.Max(1, times.Count);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"menus-window {name}: fps={times.Count / watch.Elapsed.TotalSeconds:0.0} frame_median_ms={median(times):0.00} frame_p99_ms={p99(times):0.00} draw_calls={host.DrawCalls} cpu_ms_per_frame={cpu:0.00}"));
        }

        var presses = new List<double>();
        var running = new List<double>();
        for (int r = 0; r < 3; r++)
        {
            loop.LoadSceneNow(SceneNames.BusSelect);
            for (int i = 0; i < 10; i++) step();
            var (toFirst, toRunning) = pressLevelOne(loop, step);
            presses.Add(toFirst);
            running.Add(toRunning);
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"menus-window level press: to_first_frame_median_ms={median(presses):0} max_ms={presses.Max():0} to_running_median_ms={median(running):0} (1280x720 window)"));
        loop.Shutdown();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>Opens chapter 1, presses level 1, and times the frames to the level's first frame and to its running state.</summary>
    private static (double toFirst, double toRunning) pressLevelOne(GameLoop loop, Action step)
    {
        var scene = loop.ActiveScene!;
        var events = EventSystem.For(scene);
        events.Click(scene.Find("Canvas/ChapterPanel/Chapter1")!);
        step();
        var button = scene.Find("Canvas/LevelPanel/LevelButtons/LevelButton_1")!;
        long t0 = Stopwatch.GetTimestamp();
        events.Click(button);
        // The frame that shows the loading screen and then builds the level, then the level's first frame.
        while (loop.Scenes.ActiveSceneName != SceneNames.Game) step();
        step();
        double first = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        while (GameManager.ins?.gameState != GameState.Running) step();
        return (first, Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
    }

    /// <summary>How often the texture changes along the draw list, texts left out (the window batches them apart): about the window's batches.</summary>
    private static int textureRuns(List<Graphic> list, out string worst)
    {
        int runs = 0;
        object? last = null;
        var byParent = new Dictionary<string, int>();
        foreach (var g in list)
        {
            if (g is Text || !g.IsDrawn) continue;
            object tex = (object?)g.MainTexture ?? "white";
            if (ReferenceEquals(tex, last)) continue;
            runs++;
            last = tex;
            string key = g.Node.Parent?.Name ?? "";
            byParent[key] = byParent.GetValueOrDefault(key) + 1;
        }
        worst = string.Join(",", byParent.OrderByDescending(kv => kv.Value).Take(4).Select(kv => kv.Key + ":" + kv.Value));
        return runs;
    }

    private static GameLoop newLoop()
    {
        Rng.Seed(1);
        var loop = new GameLoop(new PrefsStore());
        loop.Screen.Width = 1280;
        loop.Screen.Height = 720;
        GameScenes.RegisterAll(loop.Scenes);
        return loop;
    }

    private static double median(List<double> t)
    {
        var s = t.OrderBy(x => x).ToList();
        return s.Count == 0 ? 0 : s[s.Count / 2];
    }

    private static double p99(List<double> t)
    {
        var s = t.OrderBy(x => x).ToList();
        return s.Count == 0 ? 0 : s[Math.Min(s.Count - 1, (int)Math.Ceiling(s.Count * 0.99) - 1)];
    }
}
