using System.Globalization;
using Raylib_cs;

namespace Kerbside.Bench;

/// <summary>
/// Compares the pictures of two folders file by file (PNG, the same names and sizes): the mean
/// difference per channel (0–255), the share of pixels off by more than 24 in any channel, and the
/// largest difference. Used to check that a renderer change leaves what the player sees as it was:
/// <c>dotnet run --project bench/Kerbside.Bench -c Release -- picture-diff BEFORE AFTER</c>.
/// The pictures come from the scripts in bench/pictures (see their README).
/// </summary>
public static unsafe class PictureDiffBench
{
    public const int Loud = 24;

    public static int Run(string before, string after)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        int worst = 0;
        foreach (var a in Directory.GetFiles(before, "*.png").Order(StringComparer.Ordinal))
        {
            string b = Path.Combine(after, Path.GetFileName(a));
            if (!File.Exists(b)) { Console.WriteLine($"picture-diff {Path.GetFileName(a)}: missing in {after}"); worst = 2; continue; }
            var (mean, loud, max) = Compare(a, b);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"picture-diff {Path.GetFileName(a)}: mean_diff={mean:0.000} loud_pixels={loud * 100:0.00}% max_diff={max}"));
        }
        return worst;
    }

    /// <summary>Mean channel difference, share of pixels off by more than <see cref="Loud"/>, largest channel difference.</summary>
    public static (double mean, double loud, int max) Compare(string a, string b)
    {
        var ia = Raylib.LoadImage(a);
        var ib = Raylib.LoadImage(b);
        try
        {
            if (ia.Width != ib.Width || ia.Height != ib.Height) return (255, 1, 255);
            Raylib.ImageFormat(ref ia, PixelFormat.UncompressedR8G8B8A8);
            Raylib.ImageFormat(ref ib, PixelFormat.UncompressedR8G8B8A8);
            var pa = (byte*)ia.Data; var pb = (byte*)ib.Data;
            long n = (long)ia.Width * ia.Height, sum = 0, loud = 0;
            int max = 0;
            for (long i = 0; i < n; i++)
            {
                int px = 0;
                for (int c = 0; c < 3; c++)
                {
                    int d = Math.Abs(pa[i * 4 + c] - pb[i * 4 + c]);
                    sum += d;
                    px = Math.Max(px, d);
                }
                if (px > Loud) loud++;
                max = Math.Max(max, px);
            }
            return (sum / (3.0 * n), loud / (double)n, max);
        }
        finally
        {
            Raylib.UnloadImage(ia);
            Raylib.UnloadImage(ib);
        }
    }
}
