using System.Diagnostics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Storage;
using Kerbside.Engine.UI;
using Kerbside.Game.Content;
using Kerbside.Game.Level;

namespace Kerbside.Bench;

/// <summary>
/// The level scene at 1280×720 with its level-end window: the frame that opens it (settlement, stores,
/// five counters), the frames while the counters run, and opening and applying the settings window.
/// Each frame is the loop's frame plus the walk of the draw list the window host makes.
/// </summary>
public static class LevelWindowsBench
{
    public static void Run()
    {
        Log.ToStandardError = false;
        const int runs = 20;
        var open = new double[runs];
        var counting = new List<double>();
        var settings = new double[runs];
        for (int r = 0; r < runs; r++)
        {
            Rng.Seed(1);
            var loop = new GameLoop(new PrefsStore());
            loop.Screen.Width = 1280;
            loop.Screen.Height = 720;
            GameScenes.RegisterAll(loop.Scenes);
            loop.LoadSceneNow(LevelScene.Name);
            var events = EventSystem.For(loop.ActiveScene!);
            var list = new List<Graphic>();
            var mesh = new UIMesh();
            void Frame()
            {
                loop.RunFrame(1f / 60f);
                list.Clear();
                events.CollectDrawList(list);
                foreach (var g in list) if (g.IsDrawn) g.PopulateMesh(mesh);
            }
            for (int i = 0; i < 70; i++) Frame();
            var gm = GameManager.ins!;

            long t0 = Stopwatch.GetTimestamp();
            gm.showSettingsWindow();
            gm.closeApplySettingsWindow();
            Frame();
            settings[r] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;

            gm.earnedCoins = 90;
            gm.gameState = GameState.LevelCompleted;
            t0 = Stopwatch.GetTimestamp();
            Frame();
            open[r] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            for (int i = 0; i < 60; i++)
            {
                t0 = Stopwatch.GetTimestamp();
                Frame();
                counting.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
            loop.Shutdown();
        }
        Array.Sort(open);
        Array.Sort(settings);
        counting.Sort();
        Console.WriteLine($"level-windows: runs={runs} open_median_ms={open[runs / 2]:F3} counting_median_ms={counting[counting.Count / 2]:F3} " +
                          $"counting_p99_ms={counting[counting.Count * 99 / 100]:F3} settings_apply_median_ms={settings[runs / 2]:F3}");
    }
}
