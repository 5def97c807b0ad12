/*
 * Writes a whole-number total into the text on its own node, reached through a per-thread instance
 * that Awake sets.
 */
using System.Globalization;
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Level;

/// <summary>A experience read-out on its own node's text.</summary>
public sealed class XPText : Behaviour
{
    [ThreadStatic] public static XPText? ins;

    public Text? text;
    public int xp;

    protected override void Awake()
    {
        ins = this;
        text = GetBehaviour<Text>();
        xp = 0;
    }

    protected override void OnDestroy()
    {
        if (ins == this) ins = null;
    }

    public void updateXP(int amount)
    {
        // The caller passes the new total, not a gain: 50 and then 70 shows 70.
        xp = amount;
        if (text != null) text.Content = xp.ToString(CultureInfo.InvariantCulture);
    }
}
