using System.Globalization;
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Level;

/// <summary>The player's experience on its own node's text: the menus' experience pill, grouped like the coins ("1,200").</summary>
public sealed class XPText : Behaviour
{
    public static XPText? ins => Scene.CurrentService<XPText>();

    public Text? text;
    public int xp;

    // Starts at 0; a builder may give the experience before the scene wakes it, and that is kept.
    protected override void Awake()
    {
        Scene.SetService(this);
        text ??= GetBehaviour<Text>();
    }

    protected override void OnDestroy()
    {
        Node.Scene?.RemoveService(this);
    }

    public void updateXP(int amount)
    {
        xp = amount;
        text ??= GetBehaviour<Text>();
        if (text != null) text.Content = xp.ToString("N0", CultureInfo.InvariantCulture);
    }
}
