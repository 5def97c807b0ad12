using System.Globalization;
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Traffic;

/// <summary>A small speed figure on its own text; it shows a fixed 100 (its bus is not read).</summary>
public sealed class SpeedManager : Behaviour
{
    [ThreadStatic] public static SpeedManager? ins;

    private static readonly string Figure = string.Format(CultureInfo.InvariantCulture, "{0:0.}", 100);

    public Text? text;
    public SceneNode? bus;

    protected override void Awake()
    {
        ins = this;
        text = GetBehaviour<Text>();
    }

    protected override void OnDestroy()
    {
        if (ins == this) ins = null;
    }

    protected override void Update()
    {
        if (text != null && text.Content != Figure) text.Content = Figure;
    }
}
