namespace Kerbside.Game.Content;

/// <summary>
/// Names and paths of the level's UI nodes that a builder makes and a behaviour finds: named once,
/// so a renamed node breaks the build, not the game. Paths are below the canvas unless they start
/// with <see cref="Canvas"/>.
/// </summary>
public static class UiPaths
{
    public const string Canvas = "Canvas";

    // On the canvas.
    public const string TopPanel = "TopPanel";
    public const string DistanceText = "DistanceText";
    public const string Feedback = "Feedback";
    public const string LoadingWindow = "LoadingWindow";
    public const string PauseWindow = "PauseWindow";
    public const string SettingsWindow = "SettingsWindow";
    public const string LevelEndWindow = "LevelEndWindow";
    public const string MessageDialog = "MessageDialog";
    public const string ConfirmationDialog = "ConfirmationDialog";
    public const string KeysHelp = "KeysHelp";
    /// <summary>The controls screen when it is opened over a level.</summary>
    public const string ControlsWindow = "ControlsWindow";
    /// <summary>The instant replay's screen: while it shows, it is the window on top.</summary>
    public const string ReplayPanel = "ReplayPanel";
    public const string AccelerationControlPanel = "AccelerationControlPanel";
    public const string SteeringControlPanel = "SteeringControlPanel";

    // Inside the kit's windows and widgets: a window's panel, a widget's caption or filling, a slider's read-out.
    public const string Bg = "Bg";
    public const string Text = "Text";
    public const string Image = "Image";
    public const string ValueText = "ValueText";

    // On the top panel (and the pause window's settings button).
    public const string PauseButton = "PauseButton";
    public const string SettingsButton = "SettingsButton";
    public const string LevelText = "LevelText";
    public const string Coins = "Coins";
    public const string CoinsText = Coins + "/" + Text;
    public const string CoinsTargetText = Coins + "/TargetText";
    public const string Stars = "Stars";
    public const string PauseButtonPath = TopPanel + "/" + PauseButton;

    // The windows' buttons, under their "Bg".
    public const string OkButton = "OkButton";
    public const string ApplyButton = "ApplyButton";
    public const string CancelButton = "CancelButton";
    public const string CloseButton = "CloseButton";
    public const string RestartButton = "RestartButton";
    public const string SelectBusButton = "SelectBusButton";
    public const string NextLevelButton = "NextLevelButton";
    public const string BackButton = "BackButton";
    public const string RateButton = "RateButton";
    public const string BgCloseButton = Bg + "/" + CloseButton;

    // The level-end window: under "Bg" the title "Text", the stars, the subtotal line with its amount,
    // the earnings table and the coins total; beside "Bg" the rewarded button.
    public const string RewardedButton = "RewardedButton";
    public const string SubText = "SubText";
    public const string ImageAmount = Image + "/Amount";
    public const string SubTextAmount = SubText + "/" + ImageAmount;
    public const string EarnSummary = "EarnSummary";
    public const string EarnedText = EarnSummary + "/EarnedText";
    public const string DrivingBonusText = EarnSummary + "/DrivingBonusText";
    public const string DamageCostText = EarnSummary + "/DamageCostText";
    public const string BgStars = Bg + "/" + Stars;
    public const string BgRateButton = Bg + "/" + RateButton;

    // On the acceleration panel.
    public const string GasPedal = "GasPedal";
    public const string BrakePedal = "BrakePedal";
    public const string GearButton = "GearButton";
    public const string DoorsButton = "DoorsButton";
    public const string ButtonFlash = "ButtonFlash";
    public const string FlasherButton = "FlasherButton";
    public const string HornButton = "HornButton";
    // The doors button's two icons, one shown at a time.
    public const string DoorsClosed = "DoorsClosed";
    public const string DoorsOpened = "DoorsOpened";

    // On the steering panel.
    public const string SteeringWheel = "SteeringWheel";
    public const string SteerLeftButton = "SteerLeftButton";
    public const string SteerRightButton = "SteerRightButton";
    public const string LeftSignalButton = "LeftSignalButton";
    public const string RightSignalButton = "RightSignalButton";

    public const string GasPedalPath = AccelerationControlPanel + "/" + GasPedal;
    public const string BrakePedalPath = AccelerationControlPanel + "/" + BrakePedal;
    public const string GearButtonPath = AccelerationControlPanel + "/" + GearButton;
    public const string HornButtonPath = AccelerationControlPanel + "/" + HornButton;
    public const string DoorsButtonPath = AccelerationControlPanel + "/" + DoorsButton;
    public const string DoorsButtonFlashPath = DoorsButtonPath + "/" + ButtonFlash;
    public const string FlasherButtonPath = AccelerationControlPanel + "/" + FlasherButton;
    public const string SteeringWheelPath = SteeringControlPanel + "/" + SteeringWheel;
    public const string LeftSignalButtonPath = SteeringControlPanel + "/" + LeftSignalButton;
    public const string RightSignalButtonPath = SteeringControlPanel + "/" + RightSignalButton;

    // The settings window's controls.
    public const string SteeringSensitivitySlider = "SteeringSensitivitySlider";
    public const string TrafficDensitySlider = "TrafficDensitySlider";
    public const string DrawDistanceSlider = "DrawDistanceSlider";
    public const string SpeedDisplayToggleGroup = "SpeedDisplayToggleGroup";
    public const string KmhToggle = "kmhToggle";
    public const string MphToggle = "mphToggle";
    public const string KmhTogglePath = SpeedDisplayToggleGroup + "/" + KmhToggle;
    public const string MphTogglePath = SpeedDisplayToggleGroup + "/" + MphToggle;
    public const string ControlTypeToggleGroup = "ControlTypeToggleGroup";
    public const string ButtonToggle = "ButtonToggle";
    public const string SteeringWheelToggle = "SteeringWheelToggle";
    public const string ButtonTogglePath = ControlTypeToggleGroup + "/" + ButtonToggle;
    public const string SteeringWheelTogglePath = ControlTypeToggleGroup + "/" + SteeringWheelToggle;
    public const string ShadowsToggle = "ShadowsToggle";

    // Guidance: the arrow, the quest clock, the warning line and the mini map.
    public const string Gps = "gps";
    public const string QuestTime = "QuestTime";
    public const string QuestTimeTextPath = TopPanel + "/" + QuestTime + "/Text";
    public const string WarningText = "WarningText";
    public const string MiniMap = "MiniMap";
    public const string MiniMapImage = "MiniMapImage";
    public const string MiniMapButton = "MiniMapButton";
}
