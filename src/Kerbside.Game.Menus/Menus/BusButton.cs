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
            int stored = Loop.Prefs.GetInt(Level.PrefsKeys.SelectedVehicle, Level.PrefsKeys.DefaultSelectedVehicle);
            Node.Find(SelectedImageName)?.SetActive(stored == busIndex);
            return;
        }
        showPrice();
        var button = GetBehaviour<Button>();
        if (button != null && manager != null && manager.totalCoins < price) button.Interactable = false;
        Node.Find(SelectedImageName)?.SetActive(false);
    }

    /// <summary>Draws the state the garage gives it: owned or not, affordable or not, selected or not.</summary>
    public void show(bool owned, bool affordable, bool selected)
    {
        isVehiclePurchased = owned;
        var button = GetBehaviour<Button>();
        if (button != null) button.Interactable = owned || affordable;
        if (!owned) showPrice();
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
