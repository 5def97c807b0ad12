using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Dashboard;

/// <summary>Small shared steps of the dashboard widgets.</summary>
internal static class GaugeMath
{
    /// <summary>Sets a node's local z angle, keeping its x and y angles as read back in [0, 360).</summary>
    public static void SetZKeepingXY(SceneNode? node, float z)
    {
        if (node == null) return;
        var e = node.LocalEulerAngles;
        node.LocalEulerAngles = new Vector3(e.X, e.Y, z);
    }

    /// <summary>
    /// Moves a widget part within its parent: a user-interface node by its anchored position (whose y
    /// runs down the screen, so a positive value moves it up), any other node by its local position.
    /// </summary>
    public static void SetLocalXY(SceneNode node, float? x, float? y)
    {
        var rect = node.GetBehaviour<RectTransform>();
        if (rect != null)
        {
            var a = rect.AnchoredPosition;
            rect.AnchoredPosition = new Vector2(x ?? a.X, y.HasValue ? -y.Value : a.Y);
            return;
        }
        var p = node.LocalPosition;
        node.LocalPosition = new Vector3(x ?? p.X, y ?? p.Y, x.HasValue && y.HasValue ? 0 : p.Z);
    }

    /// <summary>Custom numeric formats ("000", "##0", "0.0") in the player's number culture.</summary>
    public static string Format(float value, string format) => NumberTexts.Format(value, format);

    /// <summary>
    /// As <see cref="Format(float, string)"/>, but a value that rounds to zero reads as zero: a bus
    /// at rest measures a speed of a few thousandths either way, and "-0" is no reading.
    /// </summary>
    public static string FormatSigned(float value, string format)
    {
        int dot = format.IndexOf('.');
        int decimals = dot < 0 ? 0 : format.Length - dot - 1;
        float half = 0.5f * MathF.Pow(10f, -decimals);
        return Format(MathF.Abs(value) < half ? 0f : value, format);
    }

    /// <summary>A heading in [0, 360) as three digits; one that rounds up to 360 reads "000", as north does.</summary>
    public static string FormatHeading(float degrees)
    {
        float h = MathF.Round(Mod(degrees, 360f));
        if (h < 0) h += 360;
        if (h >= 360) h -= 360;
        return Format(h, "000");
    }

    public static void SetText(Text? text, string value)
    {
        if (text != null) text.Content = value;
    }

    /// <summary>A remainder with the sign of the dividend, as the gauges expect.</summary>
    public static float Mod(float a, float b) => b == 0 ? 0 : a % b;

    public static void SetUvX(RawImage? img, float x)
    {
        if (img == null) return;
        var r = img.UvRect;
        img.UvRect = new Rect(x, r.Y, r.Width, r.Height);
    }

    public static void SetUvY(RawImage? img, float y)
    {
        if (img == null) return;
        var r = img.UvRect;
        img.UvRect = new Rect(r.X, y, r.Width, r.Height);
    }
}
