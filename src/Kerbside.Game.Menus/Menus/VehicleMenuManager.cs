using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;
using Kerbside.Game.Content;
using Kerbside.Game.Level;

namespace Kerbside.Game.Menus;

/// <summary>
/// The bus garage: one button per bus with its price or the selected mark. Pressing an owned bus
/// selects it; pressing an affordable one asks, then buys and selects it. The start action stores
/// the selected bus and loads the level. Escape asks before quitting the game.
/// </summary>
public sealed class VehicleMenuManager : Behaviour
{
    public const string PanelName = "Panel", TotalCoinsTextPath = "Panel/TotalCoins/Text";
    public const string ConfirmationDialogPath = "Panel/ConfirmationDialog", LoadingImagePath = "Panel/LoadingImage";
    public const string DialogTextName = "Text", YesButtonName = "YesButton", NoButtonName = "NoButton";
    public const string PurchaseQuestion = "Do you want to purchase this bus?";
    public const string QuitQuestion = "Do you want to quit the game?";
    /// <summary>What the purchase reset leaves in the store and on screen.</summary>
    public const int ResetCoins = 3000;

    public static VehicleMenuManager? ins => Scene.CurrentService<VehicleMenuManager>();

    /// <summary>The bus buttons; the one at position i carries bus index i.</summary>
    public BusButton[] busButtons = [];
    /// <summary>The menu's root: "Panel" below it holds the coins, the dialog and the loading image.</summary>
    public SceneNode? canvas;
    public SceneNode? confirmationDialog, loadingImage;
    public int selectedVehicle;
    public int vehicleIndex;
    public int totalCoins;

    private bool loading;

    protected override void Awake()
    {
        Loop.Time.TimeScale = 1f;
        App.KeepScreenAwake = true;
        Scene.SetService(this);
        totalCoins = Loop.Prefs.GetInt(PrefsKeys.TotalCoins, 0);
        Loop.Prefs.SetInt(PrefsKeys.VehiclePurchased(0), 1);
        Loop.Prefs.Save();
        RenderSettings.Of(Scene).ShadowDistance = 50f;
        // A start without a press drives the bus the buttons mark: the stored one, if it is owned.
        selectedVehicle = SelectedBus.Read(Loop.Prefs, Math.Max(1, busButtons.Length));
    }

    protected override void OnDestroy()
    {
        Node.Scene?.RemoveService(this);
    }

    protected override void Start()
    {
        canvas ??= Scene.Find(UiPaths.Canvas);
        showCoins();
        confirmationDialog = canvas?.Find(ConfirmationDialogPath);
        loadingImage = canvas?.Find(LoadingImagePath);
        loadingImage?.SetActive(false);
        foreach (var b in busButtons)
        {
            var target = b;
            b.GetBehaviour<Button>()?.OnClick.AddListener(() => OnPurchaseVehicleClicked(target));
        }
        vehicleIndex = 0;
        confirmationDialog?.SetActive(false);
    }

    protected override void Update()
    {
        if (loading || !BackKey.Take(this)) return;
        if (confirmationDialog != null && confirmationDialog.ActiveSelf)
        {
            closeConfirmationDialog();
            return;
        }
        // On a desktop one stray key must not end the game: ask first.
        showConfirmationDialog(QuitQuestion, quitGame, closeConfirmationDialog, yesIsDefault: false);
    }

    public bool isVehiclePurchased(int index) => Loop.Prefs.GetInt(PrefsKeys.VehiclePurchased(index), 0) == 1;

    public void OnPurchaseVehicleClicked(BusButton b)
    {
        MenuSounds.click();
        if (isVehiclePurchased(b.busIndex))
        {
            selectedVehicle = b.busIndex;
            SelectedBus.Store(Loop.Prefs, selectedVehicle);
            updateBusButtons();
            return;
        }
        vehicleIndex = b.busIndex;
        if (totalCoins < b.price) return;
        showConfirmationDialog(PurchaseQuestion, OnPurchaseVehicleYes, closeConfirmationDialog);
    }

    public void OnPurchaseVehicleYes()
    {
        MenuSounds.click();
        if (vehicleIndex >= 0 && vehicleIndex < busButtons.Length)
        {
            int price = busButtons[vehicleIndex].price;
            if (totalCoins >= price)
            {
                totalCoins -= price;
                // The coins, the bus and its choice in one save: never paid for and not owned.
                using (Loop.Prefs.Batch())
                {
                    Loop.Prefs.SetInt(PrefsKeys.TotalCoins, totalCoins);
                    Loop.Prefs.Save();
                    Loop.Prefs.SetInt(PrefsKeys.VehiclePurchased(vehicleIndex), 1);
                    Loop.Prefs.Save();
                    selectedVehicle = vehicleIndex;
                    SelectedBus.Store(Loop.Prefs, selectedVehicle);
                }
                showCoins();
                updateBusButtons();
            }
        }
        closeConfirmationDialog();
    }

    /// <summary>
    /// Attaches the two actions for this question only; closing removes them again. The focus starts
    /// on Yes, or on No where yes would lose something (quitting).
    /// </summary>
    public void showConfirmationDialog(string msg, Action yesAction, Action noAction, bool yesIsDefault = true)
    {
        if (confirmationDialog == null) return;
        WindowDefault.Set(confirmationDialog, dialogButton(yesIsDefault ? YesButtonName : NoButtonName));
        dialogButton(YesButtonName)?.OnClick.AddListener(yesAction);
        dialogButton(NoButtonName)?.OnClick.AddListener(noAction);
        var text = confirmationDialog.Find(DialogTextName)?.GetBehaviour<Text>();
        if (text != null) text.Content = msg;
        confirmationDialog.SetActive(true);
        MenuSounds.hint();
    }

    public void closeConfirmationDialog()
    {
        dialogButton(YesButtonName)?.OnClick.RemoveAllListeners();
        dialogButton(NoButtonName)?.OnClick.RemoveAllListeners();
        confirmationDialog?.SetActive(false);
        MenuSounds.click();
    }

    public void updateBusButtons()
    {
        foreach (var b in busButtons)
        {
            bool owned = isVehiclePurchased(b.busIndex);
            b.show(owned, totalCoins >= b.price, b.busIndex == selectedVehicle);
        }
    }

    /// <summary>The start action: drive the selected bus at the stored level.</summary>
    public void loadGame()
    {
        if (loading) return;
        loading = true;
        loadingImage?.SetActive(true);
        MenuSounds.click();
        Loop.Prefs.SetInt(PrefsKeys.SelectedVehicle, selectedVehicle);
        Loop.Prefs.Save();
        Loop.Scenes.LoadScene(SceneNames.Game);
    }

    /// <summary>The garage's way to the chapters and levels; the bus chosen here is kept for them.</summary>
    public void loadLevels() => leaveFor(SceneNames.BusSelect);

    public void loadMainMenu() => leaveFor(SceneNames.MainMenu);

    /// <summary>Available to a control; no flow calls it. The balance shown follows what the store keeps.</summary>
    public void resetPurchases()
    {
        var prefs = Loop.Prefs;
        using (prefs.Batch())
        {
            prefs.SetInt(PrefsKeys.TotalCoins, ResetCoins);
            prefs.Save();
            for (int i = 1; i <= 3; i++)
            {
                prefs.SetInt(PrefsKeys.VehiclePurchased(i), 0);
                prefs.Save();
            }
            prefs.SetInt(PrefsKeys.SelectedVehicle, 0);
            prefs.Save();
        }
        totalCoins = ResetCoins;
        selectedVehicle = 0;
        showCoins();
        updateBusButtons();
    }

    public void quitGame()
    {
        Log.Info("Quit Game");
        closeConfirmationDialog();
        App.Quit();
    }

    private void leaveFor(string scene)
    {
        if (loading) return;
        loading = true;
        MenuSounds.click();
        // The bus picked here is the one the levels drive, even when the player goes on by the chapters.
        Loop.Prefs.SetInt(PrefsKeys.SelectedVehicle, selectedVehicle);
        Loop.Prefs.Save();
        loadingImage?.SetActive(true);
        Loop.Scenes.LoadScene(scene);
    }

    private void showCoins()
    {
        canvas?.Find(TotalCoinsTextPath)?.GetBehaviour<MoneyText>()?.updateMoney(totalCoins);
    }

    private Button? dialogButton(string name) => confirmationDialog?.Find(name)?.GetBehaviour<Button>();
}
