/*
 * Measures the CPU cost of a UI frame without opening a window or drawing. Run registers a scene
 * built in code, loads it, then calls the local function Frame repeatedly, first unmeasured and
 * then timed. Frame feeds input, runs the loop and walks the draw list, sharing one list, one mesh
 * and the graphics count across calls.
 */
using System.Diagnostics;
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Bench;

/// <summary>
/// A busy interface (20 masked panels × 15 buttons with icon and label, 900 graphics) at 1280×720:
/// per frame the pointer moves (hover casts), every 10th frame it clicks, and the draw list is
/// walked as the window host does (meshes, clip rectangles, sprite textures). Time and bytes per frame.
/// </summary>
public static class UiFrameBench
{
    public static void Run()
    {
        var loop = new GameLoop();
        loop.Scenes.Register("Bench", scene =>
        {
            var canvas = scene.CreateNode("Canvas");
            canvas.AddBehaviour<Canvas>();
            // Both sprites are made once and shared by all 300 buttons.
            var disc = Sprite.Circle();
            var gear = Sprite.FromIcon(SpriteIcon.Gear);
            for (int p = 0; p < 20; p++)
            {
                var panel = new SceneNode("Panel" + p, canvas);
                panel.AddBehaviour<RectTransform>().Place(Vector2.Zero, new Vector2(380, 260), new Vector2(p % 5 * 384, p / 5 * 270), Vector2.Zero);
                panel.AddBehaviour<Image>().Sprite = Sprite.RoundedRect(0.1f);
                panel.AddBehaviour<Mask>();
                for (int b = 0; b < 15; b++)
                {
                    var button = new SceneNode("Button" + b, panel);
                    button.AddBehaviour<RectTransform>().Place(Vector2.Zero, new Vector2(70, 70), new Vector2(b % 5 * 75, b / 5 * 85), Vector2.Zero);
                    button.AddBehaviour<Image>().Sprite = disc;
                    button.AddBehaviour<Button>().OnClick.AddListener(() => { });
                    var icon = new SceneNode("Icon", button);
                    icon.AddBehaviour<RectTransform>().Stretch(12);
                    // The icon lies over its button, so it is kept out of pointer casts.
                    var ii = icon.AddBehaviour<Image>(); ii.Sprite = gear; ii.RaycastTarget = false;
                    var label = new SceneNode("Text", button);
                    label.AddBehaviour<RectTransform>().Stretch();
                    label.AddBehaviour<Text>().Content = "B" + b;
                }
            }
        });
        loop.LoadSceneNow("Bench");
        // Must follow the load, which makes the scene active.
        var events = EventSystem.For(loop.ActiveScene!);
        var list = new List<Graphic>();
        var mesh = new UIMesh();
        const float dt = 1f / 60f;
        int graphics = 0;
        void Frame(int i)
        {
            var input = loop.Input;
            input.FeedMousePosition(new Vector2(i * 7 % 1280, i * 3 % 720));
            // Held for frames 0 to 4 of each ten and up for 5 to 9, so a press starts at frame 10
            // and is released at 15. Input is fed before RunFrame so that this frame handles it.
            input.FeedMouseButton(0, i % 10 < 5);
            loop.RunFrame(dt);
            // Clearing keeps the capacity, so a grown list adds no allocations of its own.
            list.Clear();
            events.CollectDrawList(list);
            graphics = list.Count;
            foreach (var g in list)
            {
                if (!g.IsDrawn) continue;
                // The discarded reads make the getters run, so their cost is counted.
                _ = g.ClipRect;
                _ = g.MainTexture;
                g.PopulateMesh(mesh);
            }
        }
        // Warm-up keeps JIT compilation and first-use growth out of the figures.
        for (int i = 0; i < 300; i++) Frame(i);
        const int frames = 2000;
        var times = new double[frames];
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            Frame(i);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        // Read before the sort and the report string, and counts this thread's allocations only.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        // Sorting turns indexes into percentiles: of 2000 times, index 1000 is the median and 1980
        // the p99, with 19 entries after it.
        Array.Sort(times);
        Console.WriteLine($"ui: graphics={graphics} frames={frames} median_ms={times[frames / 2]:F4} p99_ms={times[frames * 99 / 100]:F4} bytes_per_frame={bytes / (double)frames:F0}");
    }
}
