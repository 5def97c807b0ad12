/*
 * Opens the garage with chosen coins, owned buses and a stored selection, then checks the buttons,
 * the dialog and the store after each press. A press on an owned bus moves the mark, while a press
 * on an affordable one asks first and buys on "Yes". The selection is written to the store when
 * the player starts driving. Purchases and quitting share one confirmation dialog, so the actions
 * attached to its "Yes" button must be gone whenever it closes. The balance is kept in the store,
 * in the manager and on the label, and the three have to agree.
 */
using Kerbside.Engine.Input;
using Kerbside.Engine.UI;
using Kerbside.Game.Content.Menus;
using Kerbside.Game.Level;
using Kerbside.Game.Menus;

namespace Kerbside.Game.Tests.Menus;

/// <summary>The bus garage ("VehicleMenu"): owning, selecting and buying buses.</summary>
public class GarageTests
{
    /// <summary>
    /// The index starts at 0 and is the same one that GarageScene.Prices and the purchase keys use.
    /// </summary>
    private static string bus(int i) => "Canvas/Panel/Buses/Bus" + i;
    private const string Dialog = "Canvas/Panel/ConfirmationDialog";

    private static bool interactable(MenuRun run, int i) => run.Node(bus(i)).GetBehaviour<Button>()!.Interactable;

    [Fact]
    public void On_a_first_run_bus_zero_is_owned_and_selected_and_every_other_bus_shows_its_price_and_cannot_be_pressed()
    {
        using var run = new MenuRun(SceneNames.VehicleMenu);
        // The store was empty, so the garage itself must have recorded bus 0 as owned.
        Assert.Equal(1, run.Prefs.GetInt(PrefsKeys.VehiclePurchased(0)));
        Assert.True(run.Active(bus(0) + "/SelectedImage"));
        Assert.False(run.Active(bus(0) + "/PriceTag"));
        Assert.Equal("0", run.Text("Canvas/Panel/TotalCoins/Text"));
        for (int i = 1; i < 4; i++)
        {
            Assert.True(run.Active(bus(i) + "/PriceTag"));
            // The invariant culture fixes the thousands separator, as in "3,000", so the result
            // does not depend on the machine's language.
            Assert.Equal(GarageScene.Prices[i].ToString("N0", System.Globalization.CultureInfo.InvariantCulture), run.Text(bus(i) + "/PriceTag/Text"));
            Assert.False(run.Active(bus(i) + "/SelectedImage"));
            // With no coins every priced bus is out of reach, and so its button is off.
            Assert.False(interactable(run, i));
        }
        // The level's manager runs in its menu state here and spawns nothing.
        run.Frames(90);
        Assert.Null(GameManager.ins!.bus);
    }

    [Fact]
    public void Buying_a_bus_lowers_the_stored_total_marks_it_owned_and_selected_and_only_affordable_buses_stay_pressable()
    {
        using var run = new MenuRun(SceneNames.VehicleMenu, p => p.SetInt(PrefsKeys.TotalCoins, 1700));
        Assert.True(interactable(run, 1));
        Assert.True(interactable(run, 2));
        Assert.False(interactable(run, 3));

        run.Click(bus(2));
        // The press on the bus just opens the question; coins and ownership change on "Yes".
        Assert.True(run.Active(Dialog));
        Assert.Equal(VehicleMenuManager.PurchaseQuestion, run.Text(Dialog + "/Text"));
        run.Click(Dialog + "/YesButton");

        Assert.False(run.Active(Dialog));
        // Bus 2 costs 1,500, so 1,700 leaves 200. That is exactly the price of bus 1, which must
        // stay pressable below: a balance equal to the price is enough.
        Assert.Equal(200, run.Prefs.GetInt(PrefsKeys.TotalCoins));
        Assert.Equal(1, run.Prefs.GetInt(PrefsKeys.VehiclePurchased(2)));
        Assert.Equal("200", run.Text("Canvas/Panel/TotalCoins/Text"));
        Assert.False(run.Active(bus(2) + "/PriceTag"));
        Assert.True(run.Active(bus(2) + "/SelectedImage"));
        Assert.False(run.Active(bus(0) + "/SelectedImage"));
        // 200 left: the midibus is still affordable, the articulated bus is not.
        Assert.True(interactable(run, 1));
        Assert.False(interactable(run, 3));
        Assert.Equal(2, VehicleMenuManager.ins!.selectedVehicle);
    }

    [Fact]
    public void Pressing_an_owned_bus_only_moves_the_selected_mark_and_drive_stores_it_and_spawns_it()
    {
        using var run = new MenuRun(SceneNames.VehicleMenu, p => p.SetInt(PrefsKeys.VehiclePurchased(3), 1), smallTown: true);
        run.Click(bus(3));
        Assert.False(run.Active(Dialog));
        Assert.True(run.Active(bus(3) + "/SelectedImage"));
        Assert.False(run.Active(bus(0) + "/SelectedImage"));
        // No coins were seeded, and selecting an owned bus must not charge for it again.
        Assert.Equal(0, run.Prefs.GetInt(PrefsKeys.TotalCoins));

        run.Click("Canvas/Panel/Actions/" + GarageScene.DriveButtonName);
        Assert.Equal(SceneNames.Game, run.SceneName);
        // This is written on the way into the level; the press on the bus had just moved the mark.
        Assert.Equal(3, run.Prefs.GetInt(PrefsKeys.SelectedVehicle));
        // Right after the scene change the manager may not hold the bus yet, so the name is then
        // looked up in the scene.
        Assert.Equal("ArticulatedBus", GameManager.ins!.bus?.Node.Name ?? run.Scene.Find("ArticulatedBus")?.Name);
    }

    [Fact]
    public void Declining_changes_nothing_and_drops_the_dialogs_actions_so_the_next_purchase_runs_only_its_own()
    {
        using var run = new MenuRun(SceneNames.VehicleMenu, p => p.SetInt(PrefsKeys.TotalCoins, 5000));
        run.Click(bus(3));
        run.Click(Dialog + "/NoButton");
        Assert.False(run.Active(Dialog));
        Assert.Equal(5000, run.Prefs.GetInt(PrefsKeys.TotalCoins));
        // The same button serves each question, so its listener count shows whether an action was
        // left behind.
        var yes = run.Node(Dialog + "/YesButton").GetBehaviour<Button>()!;
        Assert.Equal(0, yes.OnClick.ListenerCount);

        run.Click(bus(1));
        Assert.Equal(1, yes.OnClick.ListenerCount);
        run.Click(Dialog + "/YesButton");
        // 5,000 less the 200 for bus 1. Had the declined action survived, this "Yes" would have
        // bought bus 3 as well.
        Assert.Equal(4800, run.Prefs.GetInt(PrefsKeys.TotalCoins));
        Assert.Equal(1, run.Prefs.GetInt(PrefsKeys.VehiclePurchased(1)));
        Assert.Equal(0, run.Prefs.GetInt(PrefsKeys.VehiclePurchased(3)));
    }

    [Fact]
    public void A_bus_won_from_a_secret_shows_as_owned_without_coins_spent()
    {
        using var run = new MenuRun(SceneNames.VehicleMenu, p =>
        {
            p.SetInt(PrefsKeys.VehiclePurchased(1), 1);
            p.SetInt(PrefsKeys.TotalCoins, 40);
        });
        Assert.False(run.Active(bus(1) + "/PriceTag"));
        // The 40 coins would not pay for bus 1 at 200, so the button is on because the bus is
        // owned.
        Assert.True(interactable(run, 1));
        Assert.Equal("40", run.Text("Canvas/Panel/TotalCoins/Text"));
    }

    [Theory]
    [InlineData(2, true, 2)]    // stored and owned: the marked bus is the one a start drives
    [InlineData(2, false, 0)]   // stored but not owned (a hand-edited store): bus 0
    [InlineData(9, false, 0)]   // no such bus
    public void A_start_without_a_press_drives_the_bus_the_buttons_mark(int stored, bool owned, int driven)
    {
        using var run = new MenuRun(SceneNames.VehicleMenu, p =>
        {
            p.SetInt(PrefsKeys.SelectedVehicle, stored);
            // Without this the stored bus is not owned, and the garage must fall back to bus 0,
            // which it gives to everyone.
            if (owned) p.SetInt(PrefsKeys.VehiclePurchased(stored), 1);
        });
        Assert.Equal(driven, VehicleMenuManager.ins!.selectedVehicle);
        VehicleMenuManager.ins.loadGame();
        // Starting also corrects the store: a stored 9 has become 0.
        Assert.Equal(driven, run.Prefs.GetInt(PrefsKeys.SelectedVehicle));
    }

    [Fact]
    public void The_purchase_reset_leaves_the_balance_it_stores()
    {
        using var run = new MenuRun(SceneNames.VehicleMenu, p =>
        {
            p.SetInt(PrefsKeys.TotalCoins, 10);
            p.SetInt(PrefsKeys.VehiclePurchased(2), 1);
            p.SetInt(PrefsKeys.SelectedVehicle, 2);
        });
        VehicleMenuManager.ins!.resetPurchases();
        // The stored total, the manager's field and the label are checked in turn, as one could be
        // reset without the others.
        Assert.Equal(VehicleMenuManager.ResetCoins, run.Prefs.GetInt(PrefsKeys.TotalCoins));
        Assert.Equal(VehicleMenuManager.ResetCoins, VehicleMenuManager.ins.totalCoins);
        Assert.Equal("3,000", run.Text("Canvas/Panel/TotalCoins/Text"));
        Assert.Equal(0, run.Prefs.GetInt(PrefsKeys.VehiclePurchased(2)));
        // Bus 2 was the selected one and is no longer owned, so the mark has to return to bus 0.
        Assert.True(run.Active(bus(0) + "/SelectedImage"));
        Assert.True(run.Active(bus(2) + "/PriceTag"));
    }

    [Fact]
    public void Escape_asks_before_quitting_and_escape_again_keeps_the_garage()
    {
        using var run = new MenuRun(SceneNames.VehicleMenu);
        run.Key(Key.Escape);
        Assert.True(run.Active(Dialog));
        Assert.Equal(VehicleMenuManager.QuitQuestion, run.Text(Dialog + "/Text"));
        run.Key(Key.Escape);
        Assert.False(run.Active(Dialog));
        // A quit action left on "Yes" would run with the next purchase.
        Assert.Equal(0, run.Node(Dialog + "/YesButton").GetBehaviour<Button>()!.OnClick.ListenerCount);
        Assert.Equal(SceneNames.VehicleMenu, run.SceneName);
    }
}
