using System.Globalization;
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Level;

/// <summary>The coin balance on its own node's text: the menus' coin pill, grouped as the rest of the menus write money ("3,000").</summary>
public sealed class MoneyText : Behaviour
{
    public static MoneyText? ins => Scene.CurrentService<MoneyText>();

    public Text? text;
    public int money;

    // Starts at 0; a builder may give the balance before the scene wakes it, and that is kept.
    protected override void Awake()
    {
        Scene.SetService(this);
        text ??= GetBehaviour<Text>();
    }

    protected override void OnDestroy()
    {
        Node.Scene?.RemoveService(this);
    }

    public void updateMoney(int amount)
    {
        money = amount;
        text ??= GetBehaviour<Text>();
        if (text != null) text.Content = money.ToString("N0", CultureInfo.InvariantCulture);
    }
}
