/*
 * Opens menu scenes with a known coin balance and reads the pill in two ways: the number held by
 * MoneyText and the text on screen. The purchase case goes through the garage's confirmation
 * dialog and reads both again.
 */
using Kerbside.Game.Content.Menus;
using Kerbside.Game.Level;
using Kerbside.Game.Menus;

namespace Kerbside.Game.Tests.Menus;

/// <summary>The coin pill in the menus' top bar shows the stored balance through its <see cref="MoneyText"/>.</summary>
public class CoinPillTests
{
    private const string Garage = "Canvas/" + VehicleMenuManager.TotalCoinsTextPath;

    [Theory]
    [InlineData(SceneNames.BusSelect, "Canvas/" + MenuKit.CoinsName + "/Text")]
    [InlineData(SceneNames.VehicleMenu, Garage)]
    public void The_menus_show_the_stored_coins_in_the_top_bar(string scene, string path)
    {
        using var run = new MenuRun(scene, p => p.SetInt(PrefsKeys.TotalCoins, 12345));
        // A five-digit balance shows the difference between the two: the behaviour holds 12345,
        // the text groups it as "12,345".
        var money = run.Node(path).GetBehaviour<MoneyText>();
        Assert.NotNull(money);
        Assert.Equal(12345, money.money);
        Assert.Equal("12,345", run.Text(path));
    }

    [Fact]
    public void A_purchase_in_the_garage_shows_the_new_balance_at_once()
    {
        using var run = new MenuRun(SceneNames.VehicleMenu, p => p.SetInt(PrefsKeys.TotalCoins, 1700));
        run.Click("Canvas/Panel/Buses/Bus1");
        run.Click("Canvas/Panel/ConfirmationDialog/YesButton");
        // Bus1 costs 200, so 1700 becomes 1500; the test waits for nothing between the click and
        // the reading.
        Assert.Equal(1500, run.Node(Garage).GetBehaviour<MoneyText>()!.money);
        Assert.Equal("1,500", run.Text(Garage));
    }
}
