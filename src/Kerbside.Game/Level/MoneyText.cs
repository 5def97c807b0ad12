/*
 * Writes a whole-number amount into the text on its own node, reached through a per-thread
 * instance that Awake sets.
 */
using System.Globalization;
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Level;

/// <summary>A money read-out on its own node's text.</summary>
public sealed class MoneyText : Behaviour
{
    [ThreadStatic] public static MoneyText? ins;

    public Text? text;
    public int money;

    protected override void Awake()
    {
        ins = this;
        text = GetBehaviour<Text>();
        money = 0;
    }

    protected override void OnDestroy()
    {
        if (ins == this) ins = null;
    }

    public void updateMoney(int amount)
    {
        // Replaces the amount instead of adding to it, and keeps it even without a text to draw
        // on.
        money = amount;
        if (text != null) text.Content = money.ToString(CultureInfo.InvariantCulture);
    }
}
