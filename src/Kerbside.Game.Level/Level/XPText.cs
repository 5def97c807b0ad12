using System.Globalization;
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Level;

/// <summary>A experience read-out on its own node's text.</summary>
public sealed class XPText : Behaviour
{
    public static XPText? ins => Scene.CurrentService<XPText>();

    public Text? text;
    public int xp;

    protected override void Awake()
    {
        Scene.SetService(this);
        text = GetBehaviour<Text>();
        xp = 0;
    }

    protected override void OnDestroy()
    {
        Node.Scene?.RemoveService(this);
    }

    public void updateXP(int amount)
    {
        xp = amount;
        if (text != null) text.Content = xp.ToString(CultureInfo.InvariantCulture);
    }
}
