using Kerbside.Engine.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Content.Ui;

/// <summary>The game's look in one place: colours, corner radius and type sizes (1920×1080 reference units).</summary>
public static class UiStyle
{
    public static readonly Color PanelColor = Hex("#18222FE6");
    public static readonly Color ButtonColor = Hex("#2C3B4FF2");
    public static readonly Color Accent = Hex("#FFC42EFF");
    public static readonly Color InkOnAccent = Hex("#1A1A1AFF");
    public static readonly Color TextColor = Hex("#F4F6F8FF");
    public static readonly Color MutedText = Hex("#AFC0D0FF");
    public static readonly Color Good = Level.ColourPalettes.Standard.Good;
    public static readonly Color Bad = Level.ColourPalettes.Standard.Bad;
    public static readonly Color Star = Hex("#FFD23FFF");
    public static readonly Color EmptyStar = Hex("#0B1118FF");
    public static readonly Color Coin = Hex("#F7B733FF");

    public const float Radius = 22f;

    // Type sizes: a caption of 26 is about 17 pixels at 1280×720.
    public const int Title = 64;
    public const int Heading = 44;
    public const int Body = 34;
    public const int Caption = 26;

    /// <summary>Buttons light up under the pointer and darken when pressed.</summary>
    public static readonly ColorBlock ButtonTints = new(
        Color.White,
        new Color(1.08f, 1.08f, 1.08f, 1f),
        new Color(0.78f, 0.78f, 0.78f, 1f),
        new Color(0.6f, 0.6f, 0.6f, 0.55f));

    private static Color Hex(string hex) => Color.TryParseHex(hex, out var c) ? c : Color.White;
}
