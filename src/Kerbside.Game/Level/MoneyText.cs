using System.Globalization;
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Level;

/// <summary>The coin balance on its own node's text: the menus' coin pill, grouped as the rest of the menus write money ("3,000").</summary>
public sealed class MoneyText : Behaviour
{
    [ThreadStatic] public static MoneyText? ins;

    public Text? text;
    public int money;

    // Starts at 0; a builder may give the balance before the scene wakes it, and that is kept.
    protected override void Awake()
    {
        ins = this;
        text ??= GetBehaviour<Text>();
    }

    protected override void OnDestroy()
    {
        if (ins == this) ins = null;
    }

    public void updateMoney(int amount)
    {
        money = amount;
        text ??= GetBehaviour<Text>();
        if (text != null) text.Content = money.ToString("N0", CultureInfo.InvariantCulture);
    }
}
