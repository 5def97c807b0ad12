using System.Globalization;

namespace Kerbside.Game.Level;

/// <summary>
/// Every key the game keeps in the preference store. Keys are case-sensitive: "SelectedVehicle" and
/// "selectedVehicle" are different entries owned by different screens. Numbered and named families
/// are built by plain appending, no separator and no leading zeros.
/// </summary>
public static class PrefsKeys
{
    // Progress, coins and ownership.
    public const string CurrentLevelIndex = "CurrentLevelIndex";
    public const string SelectedVehicle = "SelectedVehicle";
    public const string TotalCoins = "TotalCoins";
    public const string UserRatedGame = "UserRatedGame";
    public const string AdsCounter = "AdsCounter";
    public const string LocateBusStopAudioPlayed = "LocateBusStop_Audio_Played";

    // Settings.
    public const string SteeringSensitivity = "SteeringSensitivity";
    public const string SteeringControlType = "SteeringControlType";
    public const string SteeringControl = "SteeringControl";
    public const string SpeedDisplay = "SpeedDisplay";
    public const string TrafficDensity = "TrafficDensity";
    public const string DrawDistance = "DrawDistance";
    public const string Shadows = "Shadows";
    public const string ShowMiniMap = "showMiniMap";

    // Keys of the map screen, the showroom and the separate result widgets; no level code reads them.
    public const string RandomMissionActivated = "randomMissionActivated";
    public const string CurrentLevel = "currentLevel";
    public const string RandomMission = "randomMission";
    public const string FreeDriving = "freeDriving";
    public const string Money = "money";
    public const string Xp = "xp";
    public const string SelectedVehicleShowroom = "selectedVehicle";
    public const string OneTimeBonus = "oneTimeBonus";
    public const string TimePlayed = "timePlayed";

    // Defaults on read.
    public const int DefaultLevelIndex = 1;
    public const int DefaultSelectedVehicle = 0;
    public const float DefaultFuel = 0.5f;
    public const float DefaultSteeringSensitivity = 1f;
    public const int DefaultSteeringControlType = 2;
    public const int DefaultSteeringControl = 2;
    public const int DefaultSpeedDisplay = 1;
    public const int DefaultTrafficDensity = 10;
    public const int DefaultDrawDistance = 500;
    public const string DefaultShowMiniMap = "true";

    public static string LevelUnlocked(int level) => "LevelUnlocked_L" + Digits(level);
    public static string LevelPlayed(int level) => "LevelPlayed_L" + Digits(level);
    public static string LevelStars(int level) => "LevelStars_L" + Digits(level);
    public static string VehiclePurchased(int bus) => "VehiclePurchased_" + Digits(bus);
    public static string SecretFound(string secretNodeName) => "SecretFound_" + secretNodeName;
    public static string QuestCompleted(string questMarkerNodeName) => "QuestCompleted_" + questMarkerNodeName;
    public static string Fuel(string busNodeName) => "Fuel_" + busNodeName;
    /// <summary>The best ride comfort and docking accuracy (per cent) of a completed level, for the driver's report.</summary>
    public static string BestComfort(int level) => "BestComfort_L" + Digits(level);
    public static string BestDocking(int level) => "BestDocking_L" + Digits(level);

    /// <summary>The map screen's unlock flags ("levelUnlocked" + n), separate from "LevelUnlocked_L" + n.</summary>
    public static string MapLevelUnlocked(int level) => "levelUnlocked" + Digits(level);
    public static string ShowroomVehicleUnlocked(int vehicle) => "vehicleUnlocked" + Digits(vehicle);

    /// <summary>
    /// A tour level's keys by town: Kerbside's tour keeps the map's own "levelUnlocked" + n (so the random
    /// mission and the showroom read what they always read) with "levelStars"/"levelPlayed" beside it;
    /// Harbourside's tour has the same three under the prefix "harbour". Neither touches the chapters' keys.
    /// </summary>
    public static string TourLevelUnlocked(int town, int level) => town == 2 ? "harbourLevelUnlocked" + Digits(level) : MapLevelUnlocked(level);
    public static string TourLevelStars(int town, int level) => (town == 2 ? "harbourLevelStars" : "levelStars") + Digits(level);
    public static string TourLevelPlayed(int town, int level) => (town == 2 ? "harbourLevelPlayed" : "levelPlayed") + Digits(level);

    /// <summary>A control binding: "Binding_Doors_1" and "Binding_Doors_2" hold the two ways to work the doors.</summary>
    public static string Binding(string action, int slot) => "Binding_" + action + "_" + Digits(slot);
    /// <summary>A gamepad axis's response: "PadSteer_DeadZone", "PadSteer_Sensitivity", "PadSteer_Curve" (and Gas, Brake).</summary>
    public static string PadAxis(string axis, string part) => "Pad" + axis + "_" + part;

    // Invariant digits: a player's locale must never change a key.
    private static string Digits(int n) => n.ToString(CultureInfo.InvariantCulture);
}
