using System.Diagnostics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Storage;
using Kerbside.Game.Bus;
using Kerbside.Game.Content;
using Kerbside.Game.Level;

namespace Kerbside.Bench;

/// <summary>
/// The soak run: the autopilot plays level after level (the next one after a win, the same again after
/// a loss) for two hours of game time, headless at 60 frames a second. Every ten minutes of game time
/// one row: levels won and lost, the level's node count, managed memory after a full collection, and the
/// frame time and fixed step of the last ten minutes (median and p99).
/// </summary>
public static class SoakBench
{
    /// <summary>Two hours, or SOAK_MINUTES of game time for a shorter look.</summary>
    public static void Run() =>
        Run(double.TryParse(Environment.GetEnvironmentVariable("SOAK_MINUTES"), System.Globalization.CultureInfo.InvariantCulture, out var m) && m > 0 ? m * 60 : 2 * 3600);

    public static void Run(double gameSeconds)
    {
        Rng.Seed(19);
        var prefs = new PrefsStore();
        prefs.SetInt(PrefsKeys.CurrentLevelIndex, 1);
        var loop = new GameLoop(prefs);
        GameScenes.RegisterAll(loop.Scenes);
        var mode = AutopilotMode.Of(loop);
        mode.engaged = true;
        mode.playOn = true;
        int won = 0, lost = 0;
        var last = GameState.Loading;
        bool refilled = false;
        loop.Scenes.SceneLoaded += _ =>
        {
            last = GameState.Loading;
            refilled = false;
        };
        loop.LoadSceneNow(LevelScene.Name);

        const float dt = 1f / 60f;
        const double row = 600;
        var frameMs = new List<double>(36000);
        var stepMs = new List<double>(36000);
        Console.WriteLine("| game time | level | won | lost | nodes | managed MB | frame median ms | frame p99 ms | step median ms | step p99 ms |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|");
        double t = 0, nextRow = row;
        long w0 = Stopwatch.GetTimestamp();
        while (t < gameSeconds)
        {
            if (GameManager.ins is { } gm)
            {
                if (gm.gameState != last)
                {
                    if (gm.gameState == GameState.LevelCompleted) won++;
                    if (gm.gameState == GameState.LevelFailed) lost++;
                    last = gm.gameState;
                }
                // The soak is about the game's own growth, so each level starts full. Filled once the
                // level-end window is open: the completed level saves its own tank as the window opens,
                // and a fill written before that would be saved over.
                if (!refilled && gm.levelOutcomeDecided && gm.levelEndWindow is { ActiveSelf: true })
                {
                    prefs.SetFloat(PrefsKeys.Fuel(gm.bus?.Node.Name ?? "CityBus"), 1f);
                    refilled = true;
                }
            }
            long f0 = Stopwatch.GetTimestamp();
            loop.RunFrame(dt);
            frameMs.Add(Stopwatch.GetElapsedTime(f0).TotalMilliseconds);
            if (loop.LastFixedSteps > 0) stepMs.Add(loop.LastFixedStepTicks * 1000.0 / Stopwatch.Frequency / loop.LastFixedSteps);
            t += dt;
            if (t >= nextRow)
            {
                frameMs.Sort();
                stepMs.Sort();
                long bytes = GC.GetTotalMemory(forceFullCollection: true);
                int level = GameManager.ins?.currentLevelIndex ?? 0;
                Console.WriteLine($"| {t / 60:F0} min | {level} | {won} | {lost} | {nodes(loop.ActiveScene)} | {bytes / (1024.0 * 1024.0):F0} | " +
                    $"{frameMs[frameMs.Count / 2]:F2} | {frameMs[frameMs.Count * 99 / 100]:F2} | {stepMs[stepMs.Count / 2]:F2} | {stepMs[stepMs.Count * 99 / 100]:F2} |");
                frameMs.Clear();
                stepMs.Clear();
                nextRow += row;
            }
        }
        Console.WriteLine($"soak: game_seconds={t:F0} wall_seconds={Stopwatch.GetElapsedTime(w0).TotalSeconds:F0} won={won} lost={lost}");
        loop.Shutdown();
    }

    private static int nodes(Scene? scene)
    {
        if (scene == null) return 0;
        int count = 0;
        var stack = new Stack<SceneNode>(scene.Roots);
        while (stack.Count > 0)
        {
            var n = stack.Pop();
            count++;
            for (int i = 0; i < n.ChildCount; i++) stack.Push(n.GetChild(i));
        }
        return count;
    }
}
