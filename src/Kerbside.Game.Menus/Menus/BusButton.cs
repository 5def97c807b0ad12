using System.Globalization;
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Menus;

/// <summary>A bus of the garage: its price while it is not owned, a selected mark on the one to drive.</summary>
public sealed class BusButton : Behaviour
{
    public const string PriceTagName = "PriceTag", PriceTextPath = "PriceTag/Text", SelectedImageName = "SelectedImage";

    public int busIndex;
    public int price;
    public bool isVehiclePurchased;

    protected override void Start()
    {
        var manager = VehicleMenuManager.ins;
        isVehiclePurchased = manager?.isVehiclePurchased(busIndex) ?? busIndex == 0;
        if (isVehiclePurchased)
        {
            Node.Find(PriceTagName)?.SetActive(false);
            // The garage's own choice: the stored one, mended when it named no owned bus.
            int selected = manager?.selectedVehicle ?? Loop.Prefs.GetInt(Level.PrefsKeys.SelectedVehicle, Level.PrefsKeys.DefaultSelectedVehicle);
            Node.Find(SelectedImageName)?.SetActive(selected == busIndex);
            return;
        }
        showPrice();
        var button = GetBehaviour<Button>();
        if (button != null && manager != null && manager.totalCoins < price) button.Interactable = false;
        sayWhy(owned: false, manager?.totalCoins ?? int.MaxValue);
        Node.Find(SelectedImageName)?.SetActive(false);
    }

    /// <summary>"Not enough coins: 150 more": an unaffordable bus is still reached by the keys, and says what it lacks.</summary>
    public static string NotEnoughCoins(int missing) => "Not enough coins: " + missing.ToString("N0", CultureInfo.InvariantCulture) + " more";

    private void sayWhy(bool owned, int coins) =>
        LockReason.Set(Node, owned || coins >= price ? "" : NotEnoughCoins(price - coins));

    /// <summary>Draws the state the garage gives it: owned or not, affordable or not, selected or not.</summary>
    public void show(bool owned, bool affordable, bool selected)
    {
        isVehiclePurchased = owned;
        var button = GetBehaviour<Button>();
        if (button != null) button.Interactable = owned || affordable;
        if (!owned) showPrice();
        var manager = VehicleMenuManager.ins;
        sayWhy(owned, affordable ? price : manager?.totalCoins ?? 0);
        Node.Find(PriceTagName)?.SetActive(!owned);
        Node.Find(SelectedImageName)?.SetActive(owned && selected);
    }

    private void showPrice()
    {
        var label = Node.Find(PriceTextPath)?.GetBehaviour<Text>();
        if (label != null) label.Content = price.ToString("N0", CultureInfo.InvariantCulture);
        Node.Find(PriceTagName)?.SetActive(true);
    }
}
