using System.Globalization;
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Level;

/// <summary>A money read-out on its own node's text.</summary>
public sealed class MoneyText : Behaviour
{
    public static MoneyText? ins => Scene.CurrentService<MoneyText>();

    public Text? text;
    public int money;

    protected override void Awake()
    {
        Scene.SetService(this);
        text = GetBehaviour<Text>();
        money = 0;
    }

    protected override void OnDestroy()
    {
        Node.Scene?.RemoveService(this);
    }

    public void updateMoney(int amount)
    {
        money = amount;
        if (text != null) text.Content = money.ToString(CultureInfo.InvariantCulture);
    }
}
