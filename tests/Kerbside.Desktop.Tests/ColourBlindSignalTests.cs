using Kerbside.Engine.Rendering;
using Kerbside.Game.Cameras;
using Kerbside.Game.Traffic;

namespace Kerbside.Desktop.Tests;

/// <summary>
/// A signal head in each phase, photographed in the real window and seen through our own simulation
/// of protanopia, deuteranopia and tritanopia: every two phases must still look clearly different.
/// KERBSIDE_KEEP_SHOTS=1 keeps the pictures and their filtered copies.
/// </summary>
public sealed class ColourBlindSignalTests(ShowcaseWindow window) : IClassFixture<ShowcaseWindow>
{
    // Machado, Oliveira and Fernandes (2009), full severity, on linear RGB.
    private static readonly (string name, float[] m)[] eyes =
    [
        ("normal", [1, 0, 0, 0, 1, 0, 0, 0, 1]),
        ("protanopia", [0.152286f, 1.052583f, -0.204868f, 0.114503f, 0.786281f, 0.099216f, -0.003882f, -0.048116f, 1.051998f]),
        ("deuteranopia", [0.367322f, 0.860646f, -0.227968f, 0.280085f, 0.672501f, 0.047413f, -0.011820f, 0.042940f, 0.968881f]),
        ("tritanopia", [1.255528f, -0.076749f, -0.178779f, -0.078411f, 0.930809f, 0.147602f, 0.004733f, 0.691367f, 0.303900f]),
    ];

    [DisplayFact]
    public void Each_signal_phase_stays_distinguishable_through_every_colour_blind_filter()
    {
        Assert.True(window.Loop.LoadSceneNow("Game"));
        // Past the loading card; then only the street, without the level's windows and controls.
        window.Frames(80);
        window.Scene.Find("Canvas")?.SetActive(false);
        try
        {
            var head = window.Scene.FindObjectsOfType<TrafficLightsEU>().First(h => h.crossway_direction == Crossway_Direction.DIRECTION1);
            var camera = window.Scene.FindWithTag(Camera.MainCameraTag)!;
            if (camera.GetBehaviour<DriftCamera>() is { } rig) rig.Enabled = false;
            // Phases 2, 5 and 4 show direction 1 red, yellow and green.
            var shots = new List<float[]>();
            Picture? dashboard = null;
            int cropWidth = 0;
            foreach (var (phase, name) in new[] { (2, "red"), (5, "yellow"), (4, "green") })
            {
                camera.Position = head.Node.Position + head.Node.Forward * 3.2f;
                camera.LookAt(head.Node.Position);
                head.traffic_lights_mode = phase;
                head.traffic_lights_counter = 0;
                window.Frames(2);
                var picture = window.Capture($"signal-{name}.png");
                shots.Add(centre(picture));
                if (name == "red") dashboard = picture;
                cropWidth = (int)(picture.Width * 0.2f);
            }
            bool keep = Environment.GetEnvironmentVariable("KERBSIDE_KEEP_SHOTS") == "1";
            foreach (var (eye, m) in eyes)
            {
                // The dashboard's lamps and dials under the same eyes, for a look.
                if (keep && dashboard != null) save(filter(region(dashboard, 0.2f, 0.7f, 0.6f, 0.3f), m), (int)(dashboard.Width * 0.6f), Path.Combine(window.Folder, $"dashboard-{eye}.png"));
                var seen = shots.Select(s => filter(s, m)).ToArray();
                if (keep)
                    for (int k = 0; k < seen.Length; k++) save(seen[k], cropWidth, Path.Combine(window.Folder, $"signal-{k}-{eye}.png"));
                for (int a = 0; a < seen.Length; a++)
                    for (int b = a + 1; b < seen.Length; b++)
                    {
                        float d = meanDifference(seen[a], seen[b]);
                        Assert.True(d > 4f, $"{eye}: phases {a} and {b} differ by only {d:F1} of 255 on average");
                    }
            }
        }
        finally
        {
            Assert.True(window.Loop.LoadSceneNow("Showcase"));
            window.Frames(3);
        }
    }

    // A filtered crop written out for a look at it.
    private static void save(float[] rgb, int w, string path)
    {
        int h = rgb.Length / 3 / w;
        var img = Raylib_cs.Raylib.GenImageColor(w, h, Raylib_cs.Color.Black);
        for (int y = 0, i = 0; y < h; y++)
            for (int x = 0; x < w; x++, i += 3)
                Raylib_cs.Raylib.ImageDrawPixel(ref img, x, y, new Raylib_cs.Color((byte)(rgb[i] * 255), (byte)(rgb[i + 1] * 255), (byte)(rgb[i + 2] * 255), (byte)255));
        Raylib_cs.Raylib.ExportImage(img, path);
        Raylib_cs.Raylib.UnloadImage(img);
    }

    // The middle fifth of the picture, where the head stands, as linear RGB triples.
    private static float[] centre(Picture p) => region(p, 0.4f, 0.4f, 0.2f, 0.2f);

    // A part of the picture (shares of its width and height) as linear RGB triples.
    private static float[] region(Picture p, float left, float top, float width, float height)
    {
        int w = (int)(p.Width * width), h = (int)(p.Height * height), x0 = (int)(p.Width * left), y0 = (int)(p.Height * top);
        var result = new float[w * h * 3];
        int i = 0;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
            {
                var (r, g, b) = p[x, y];
                result[i++] = lin(r / 255f); result[i++] = lin(g / 255f); result[i++] = lin(b / 255f);
            }
        return result;
    }

    private static float[] filter(float[] rgb, float[] m)
    {
        var o = new float[rgb.Length];
        for (int i = 0; i < rgb.Length; i += 3)
        {
            float r = rgb[i], g = rgb[i + 1], b = rgb[i + 2];
            o[i] = gamma(m[0] * r + m[1] * g + m[2] * b);
            o[i + 1] = gamma(m[3] * r + m[4] * g + m[5] * b);
            o[i + 2] = gamma(m[6] * r + m[7] * g + m[8] * b);
        }
        return o;
    }

    private static float meanDifference(float[] a, float[] b)
    {
        double sum = 0;
        for (int i = 0; i < a.Length; i++) sum += MathF.Abs(a[i] - b[i]);
        return (float)(sum / a.Length * 255.0);
    }

    private static float lin(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
    private static float gamma(float c)
    {
        c = Math.Clamp(c, 0f, 1f);
        return c <= 0.0031308f ? 12.92f * c : 1.055f * MathF.Pow(c, 1 / 2.4f) - 0.055f;
    }
}
