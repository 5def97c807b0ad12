using System.Globalization;
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Traffic;

/// <summary>A small speed figure on its own text; it shows a fixed 100 (its bus is not read).</summary>
public sealed class SpeedManager : Behaviour
{
    public static SpeedManager? ins => Scene.CurrentService<SpeedManager>();

    private static readonly string Figure = string.Format(CultureInfo.InvariantCulture, "{0:0.}", 100);

    public Text? text;
    public SceneNode? bus;

    protected override void Awake()
    {
        Scene.SetService(this);
        text = GetBehaviour<Text>();
    }

    protected override void OnDestroy()
    {
        Node.Scene?.RemoveService(this);
    }

    protected override void Update()
    {
        if (text != null && text.Content != Figure) text.Content = Figure;
    }
}
