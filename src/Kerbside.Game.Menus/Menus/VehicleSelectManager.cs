using System.Globalization;
using System.Numerics;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Engine.UI;
using Kerbside.Game.Bus;
using Kerbside.Game.Dashboard;
using Kerbside.Game.Level;

namespace Kerbside.Game.Menus;

/// <summary>
/// The showroom of the city tours: one vehicle at a time turns on the stand with its name, its
/// price and what it requires in money, experience and level. A vehicle whose requirements are not
/// met reads "LOCKED"; the unlock button frees it when the garage already owns that bus. Accept
/// takes the shown vehicle to the map screen; Escape goes back to the main menu.
/// </summary>
public sealed class VehicleSelectManager : Behaviour
{
    public const string Locked = "LOCKED";
    public const string TrailerTag = "BusTrailer";
    public const int MaxVehicles = 20;
    public const string BuyInGarageFirst = "Buy this bus in the garage to unlock it here.";

    public static VehicleSelectManager? ins => Scene.CurrentService<VehicleSelectManager>();

    public Prefab[] vehicles = [];
    /// <summary>Where the shown vehicle stands; it turns with this node.</summary>
    public SceneNode? vehiclePosition;
    public string[] vehicleMoney = [], vehicleXP = [], vehicleLevel = [];
    /// <summary>The names shown over the stand, by vehicle.</summary>
    public string[] vehicleNames = [];
    public Text? neededMoneyText, neededXPText, neededLevelText, lockedText, nameText, hintText;
    public Image? requirementsBar;
    public Button? unlockButton, acceptButton;
    public Image? loadingImage;
    public Color metColor = new(0.3f, 0.76f, 0.42f, 1f), unmetColor = new(0.91f, 0.33f, 0.29f, 1f);

    public int vehicleIndex;
    public int previousVehicleIndex = -1;
    public SceneNode? currentVehicle;
    public int[] levelUnlocked = new int[LevelSelectManager.LevelCount];
    public int[] vehicleUnlocked = new int[MaxVehicles];
    public bool locked;
    public int money;
    public int xp;
    public bool loading;

    protected override void Awake()
    {
        Loop.Time.TimeScale = 1f;
        Scene.SetService(this);
    }

    protected override void OnDestroy()
    {
        Node.Scene?.RemoveService(this);
    }

    protected override void Start()
    {
        var prefs = Loop.Prefs;
        locked = false;
        // The garage's balance: one purse for the whole game, earned in every level.
        money = prefs.GetInt(PrefsKeys.TotalCoins, 0);
        xp = prefs.GetInt(PrefsKeys.Xp, 0);
        levelUnlocked = new int[LevelSelectManager.LevelCount];
        levelUnlocked[0] = 1;
        levelUnlocked[1] = 1;
        // A level counts as reached on either town's tour.
        for (int n = 2; n < levelUnlocked.Length; n++)
            levelUnlocked[n] = prefs.GetInt(PrefsKeys.TourLevelUnlocked(1, n), 0) == 1 || prefs.GetInt(PrefsKeys.TourLevelUnlocked(2, n), 0) == 1 ? 1 : 0;
        vehicleUnlocked = new int[MaxVehicles];
        vehicleUnlocked[0] = 1;
        prefs.SetInt(PrefsKeys.ShowroomVehicleUnlocked(0), 1);
        prefs.Save();
        for (int i = 1; i < MaxVehicles; i++) vehicleUnlocked[i] = prefs.GetInt(PrefsKeys.ShowroomVehicleUnlocked(i), 0);
        vehicleIndex = 0;
        previousVehicleIndex = -1;
        initVehicle();
        loadingImage?.Node.SetActive(false);
        unlockButton?.Node.SetActive(locked);
        loading = false;
    }

    protected override void Update()
    {
        if (loading || !BackKey.Take(this)) return;
        loading = true;
        MenuSounds.click();
        Loop.Scenes.LoadScene(SceneNames.MainMenu);
    }

    public void initVehicle()
    {
        setText(lockedText, "");
        setText(hintText, "");
        locked = false;
        acceptButton?.Node.SetActive(true);
        unlockButton?.Node.SetActive(false);
        if (vehicleIndex < 0 || vehicleIndex >= vehicles.Length) return;
        currentVehicle = present(Instantiate(vehicles[vehicleIndex], vehiclePosition?.Position ?? Vector3.Zero, vehiclePosition?.Rotation ?? Quaternion.Identity, vehiclePosition));
        previousVehicleIndex = vehicleIndex;
        setText(nameText, vehicleIndex < vehicleNames.Length ? vehicleNames[vehicleIndex] : vehicles[vehicleIndex].Name);

        if (vehicleUnlocked[vehicleIndex] == 1)
        {
            requirementsBar?.Node.SetActive(false);
            return;
        }
        requirementsBar?.Node.SetActive(true);
        int needMoney = requirement(vehicleMoney, "money");
        int needXp = requirement(vehicleXP, "experience");
        int needLevel = requirement(vehicleLevel, "level");
        showRequirement(neededMoneyText, needMoney.ToString("N0", CultureInfo.InvariantCulture), metColor);
        showRequirement(neededXPText, needXp.ToString("N0", CultureInfo.InvariantCulture), metColor);
        showRequirement(neededLevelText, needLevel.ToString(CultureInfo.InvariantCulture), metColor);
        var why = new List<string>();
        if (needLevel < 0 || needLevel >= levelUnlocked.Length || levelUnlocked[needLevel] == 0)
        {
            lockOn(neededLevelText);
            why.Add("reach level " + needLevel.ToString(CultureInfo.InvariantCulture) + " of a city tour");
        }
        if (money < needMoney)
        {
            lockOn(neededMoneyText);
            why.Add("earn " + (needMoney - money).ToString("N0", CultureInfo.InvariantCulture) + " more coins");
        }
        if (xp < needXp)
        {
            lockOn(neededXPText);
            why.Add("earn " + (needXp - xp).ToString("N0", CultureInfo.InvariantCulture) + " more experience");
        }
        // Every lock says how to open it.
        if (why.Count > 0) setText(hintText, "To unlock: " + string.Join(", ", why) + ".");
    }

    public void nextVehicle() => showVehicle(Math.Min(vehicleIndex + 1, vehicles.Length - 1));

    public void previousVehicle() => showVehicle(Math.Max(vehicleIndex - 1, 0));

    /// <summary>Accept: takes the shown vehicle to the map screen, paying its money requirement the first time.</summary>
    public void loadLevelSelect()
    {
        if (locked || loading) return;
        var prefs = Loop.Prefs;
        // Paid, owned and chosen in one save.
        using var choice = prefs.Batch();
        if (vehicleUnlocked[vehicleIndex] != 1)
        {
            prefs.SetInt(PrefsKeys.ShowroomVehicleUnlocked(vehicleIndex), 1);
            prefs.Save();
            vehicleUnlocked[vehicleIndex] = 1;
            // Taking a bus the first time buys it with the garage's coins, so the tours drive what was taken here.
            if (prefs.GetInt(PrefsKeys.VehiclePurchased(vehicleIndex), vehicleIndex == 0 ? 1 : 0) != 1)
            {
                money = Saturating.Subtract(money, requirement(vehicleMoney, "money"));
                prefs.SetInt(PrefsKeys.TotalCoins, money);
                prefs.Save();
                prefs.SetInt(PrefsKeys.VehiclePurchased(vehicleIndex), 1);
                prefs.Save();
            }
        }
        prefs.SetInt(PrefsKeys.SelectedVehicleShowroom, vehicleIndex);
        prefs.Save();
        // The map's levels spawn the level scene's bus: the one taken here, when the garage owns it.
        if (prefs.GetInt(PrefsKeys.VehiclePurchased(vehicleIndex), vehicleIndex == 0 ? 1 : 0) == 1)
        {
            prefs.SetInt(PrefsKeys.SelectedVehicle, vehicleIndex);
            prefs.Save();
        }
        loadingImage?.Node.SetActive(true);
        loading = true;
        MenuSounds.click();
        Loop.Scenes.LoadScene(SceneNames.LevelSelect);
    }

    public void unLockVehicle(int id)
    {
        if (id < 0 || id >= MaxVehicles) return;
        Loop.Prefs.SetInt(PrefsKeys.ShowroomVehicleUnlocked(id), 1);
        Loop.Prefs.Save();
        vehicleUnlocked[id] = 1;
        if (id != vehicleIndex) return;
        setText(lockedText, "");
        setText(hintText, "");
        locked = false;
        acceptButton?.Node.SetActive(true);
        unlockButton?.Node.SetActive(false);
        requirementsBar?.Node.SetActive(false);
    }

    /// <summary>The unlock button: a bus the garage owns is free here too; otherwise it says where to buy it.</summary>
    public void OnUnlockButtonClicked()
    {
        MenuSounds.click();
        if (Loop.Prefs.GetInt(PrefsKeys.VehiclePurchased(vehicleIndex), 0) == 1) unLockVehicle(vehicleIndex);
        else setText(hintText, BuyInGarageFirst);
    }

    private void showVehicle(int index)
    {
        if (vehicles.Length == 0) return;
        vehicleIndex = index;
        if (vehicleIndex == previousVehicleIndex) return;
        MenuSounds.click();
        if (currentVehicle != null && !currentVehicle.IsDestroyed) Destroy(currentVehicle);
        foreach (var trailer in Scene.FindAllWithTag(TrailerTag)) Destroy(trailer);
        initVehicle();
    }

    private void lockOn(Text? requirementText)
    {
        setText(lockedText, Locked);
        if (requirementText != null) requirementText.Color = unmetColor;
        locked = true;
        acceptButton?.Node.SetActive(false);
        unlockButton?.Node.SetActive(true);
    }

    private int requirement(string[] values, string what)
    {
        if (vehicleIndex >= values.Length) return 0;
        if (int.TryParse(values[vehicleIndex], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) return n;
        Log.Warn($"the showroom's {what} requirement '{values[vehicleIndex]}' of vehicle {vehicleIndex} is not a number; it counts as 0");
        return 0;
    }

    /// <summary>A bus on the stand is a model: no drive, no dashboard, no engine sound, held in place.</summary>
    private static SceneNode present(SceneNode vehicle)
    {
        var drive = vehicle.GetBehaviour<WheelDrive>();
        if (drive != null) drive.Enabled = false;
        vehicle.GetBehaviourInChildren<AutomotiveGUI>(includeInactive: true)?.Node.SetActive(false);
        foreach (var s in vehicle.GetBehavioursInChildren<SoundSource>(includeInactive: true)) s.Enabled = false;
        foreach (var b in vehicle.GetBehavioursInChildren<PhysicsBody>(includeInactive: true)) b.IsKinematic = true;
        var stand = vehicle.AddBehaviour<ShowroomStand>();
        stand.vehicle = vehicle;
        return vehicle;
    }

    private static void showRequirement(Text? text, string value, Color color)
    {
        if (text == null) return;
        text.Content = value;
        text.Color = color;
    }

    private static void setText(Text? text, string value)
    {
        if (text != null) text.Content = value;
    }
}
