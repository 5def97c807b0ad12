using System.Globalization;
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Game.Bus;
using Kerbside.Game.Content;
using Kerbside.Game.Route;

namespace Kerbside.Game.Level;

/// <summary>
/// Runs a level from the moment its scene is built until the player leaves it: reads the chosen
/// level and bus, spawns the bus, finds the windows, walks the level through its states and decides
/// when it is completed or failed. Everything else in a level reaches it through <see cref="ins"/>.
/// The operations live in partial files next to what they serve.
/// </summary>
public partial class GameManager : Behaviour, IGameManager
{
    /// <summary>The level's manager; set at creation.</summary>
    public static GameManager? ins => Scene.CurrentService<GameManager>();

    /// <summary>The bus templates, indexed by the stored "SelectedVehicle".</summary>
    public Prefab[] vehicles = [];
    /// <summary>Written by the bus when it starts; read by the touch steering wheel.</summary>
    public float maxSteeringAngle;
    public GameState gameState = GameState.Paused;
    public GameState previousState = GameState.Paused;
    /// <summary>The player's bus.</summary>
    public WheelDrive? bus;
    public int currentLevelIndex;
    /// <summary>Which run this is (chapter, tour, random mission, free driving) and where it keeps its progress.</summary>
    public LevelProgress progress = LevelProgress.Chapter(PrefsKeys.DefaultLevelIndex);
    public int failReason;
    public int crashCount;
    /// <summary>Police officers for the police-crash scene, each carrying a pedestrian behaviour.</summary>
    public Prefab[] policePrefabs = [];
    public int busToUnlock = -1;
    public List<string> foundSecrets = new();
    public List<string> completedQuests = new();
    public SceneNode? canvas, levelEndWindow, topPanel;
    public int coins;
    public int earnedCoins;
    public int targetCoins;
    public int damageCost, ticket, fuelCost, drivingBonus, remainingCoins;
    public readonly int passengerFee = 10;
    public int topPanelStars;
    public SceneNode? settingsWindow, pauseWindow;
    public bool levelFailedAnimation;
    public SceneNode? confirmationDialog, messageDialog;
    public int userRatedGame;
    public int levelStars = 3;
    public SceneNode? busAmbiance;
    /// <summary>The police car of the crash animation.</summary>
    public SceneNode? crashAnimationCar;
    /// <summary>The hit on the police car, with its contact points.</summary>
    public Collision? crashCollision;
    private Vector3 crashContactPoint;
    public bool brakeLightAnimationStarted;
    public readonly int defaultTrafficDensity = 10;
    /// <summary>Until this time the per-frame fuel and quest messages stay off the feedback line.</summary>
    public float overrideFeedbackTime;

    private const string TutorialSpawnName = "TutorialSpawn";
    private const string StraightRoadTag = Tags.StraightRoad;

    // ---------- set-up part one: at creation ----------

    protected override void Awake()
    {
        Loop.Time.TimeScale = 1f;
        // The log's level is the host's and the player's to choose: it is one for the whole process,
        // and a level loading beside another must not switch it under it.
        App.KeepScreenAwake = true;
        setShadowDistance(120f);
        Scene.SetService(this);
        Scene.SetService<IGameManager>(this);
        listenToTickets();
        route.exchanged += onExchanged;
        progress = LevelProgress.Read(Scene.Name, Loop.Prefs);
        currentLevelIndex = progress.level;
        // Free driving has no route: no stop is ever the target, so none wakes.
        route.hasRoute = progress.hasTarget;
        initBus();
    }

    /// <summary>Spawns the chosen bus at its start pose and picks the first target stop.</summary>
    public void initBus()
    {
        if (gameState == GameState.VehicleMenu) return;
        busStops = Scene.FindObjectsOfType<BusStop>(includeInactive: true).ToArray();

        var (position, rotation) = chooseStartPose();
        targetBusStop = progress.hasTarget ? Scene.Find(BusStop.AnchorPrefix + targetBusStopIndex.ToString(CultureInfo.InvariantCulture)) : null;

        if (vehicles.Length == 0)
        {
            Log.Warn("the level has no bus templates; no bus is spawned");
            return;
        }
        // A store written by another version or by hand must neither stop the level nor give a bus away.
        int index = SelectedBus.Read(Loop.Prefs, vehicles.Length);

        var node = Instantiate(vehicles[index], position, rotation);
        node.SetActive(true);
        bus = node.GetBehaviour<WheelDrive>();
        cabView.bus = node;
        BusEquipment.Of(Scene).bus = bus;
        route.bus = node;
        if (bus == null) Log.Warn($"bus template '{vehicles[index].Name}' has no WheelDrive on its root");

        setBusFuel(StoredFuel.Read(Loop.Prefs, node.Name));
        initCameraTargets();
    }

    /// <summary>Level 1 starts at "TutorialSpawn" heading for stop 2; later levels beside a random straight road.</summary>
    private (Vector3 position, Quaternion rotation) chooseStartPose()
    {
        var tutorial = Scene.Find(TutorialSpawnName);
        if (currentLevelIndex < 2)
        {
            targetBusStopIndex = 2;
            if (tutorial == null) Log.Warn($"the level has no '{TutorialSpawnName}'; the bus starts at the origin");
            return tutorial == null ? (Vector3.Zero, Quaternion.Identity) : (tutorial.Position, tutorial.Rotation);
        }

        var roads = Scene.FindAllWithTag(StraightRoadTag);
        var road = roads.Count > 0 ? roads[Rng.Range(0, roads.Count)] : null;
        targetBusStopIndex = Rng.Range(0, busStops.Length);
        int side = Rng.Range(1, 10);
        if (road == null)
        {
            Log.Warn($"the level has no node tagged '{StraightRoadTag}'; the bus starts at '{TutorialSpawnName}'");
            return tutorial == null ? (Vector3.Zero, Quaternion.Identity) : (tutorial.Position, tutorial.Rotation);
        }

        var lift = new Vector3(0, 2, 0);
        if (side <= 4) return (road.Position + lift + 7f * road.Right, road.Rotation);
        // The other side of the road, facing the other way.
        var turned = Quaternion.Normalize(road.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
        return (road.Position + lift - 7f * road.Right, turned);
    }

    // ---------- set-up part two: before the first frame ----------

    protected override void Start()
    {
        resetRun();
        findWindows();
        enterFirstState();
        initTargetCoins();
        if (gameState == GameState.Loading) wireTopPanelAndPause();
        activeCamIndex = 1;
        InitControlType();
        readCoins();
        wireLevelEndWindow();
        failReason = 0;
        OnLoadingCompleted();
        canvas?.Find(UiPaths.DistanceText)?.SetActive(false);
    }

    // Set-up, step 1: nothing of an earlier run is left.
    private void resetRun()
    {
        route.reset();
        foundSecrets = new List<string>();
        completedQuests = new List<string>();
        busToUnlock = -1;
        levelFailedAnimation = false;
        crashCount = 0;
        crashes.Clear();
        damageCost = 0;
        ticket = 0;
        redLightViolationCallTime = 0;
        overrideFeedbackTime = 0;
        levelStars = 3;
        brakeLightAnimationStarted = false;
        busAmbiance = Scene.Find(BusAmbiance.NodeName);
        userRatedGame = Loop.Prefs.GetInt(PrefsKeys.UserRatedGame, 0);
    }

    // Step 2: the canvas and its windows, the dialogs closed.
    private void findWindows()
    {
        canvas = Scene.Find(UiPaths.Canvas);
        BusEquipment.Of(Scene).canvas = canvas;
        if (canvas == null) Log.Warn("the level has no 'Canvas'; its windows do nothing");
        levelEndWindow = canvas?.Find(UiPaths.LevelEndWindow);
        topPanel = canvas?.Find(UiPaths.TopPanel);
        settingsWindow = canvas?.Find(UiPaths.SettingsWindow);
        pauseWindow = canvas?.Find(UiPaths.PauseWindow);
        confirmationDialog = canvas?.Find(UiPaths.ConfirmationDialog);
        messageDialog = canvas?.Find(UiPaths.MessageDialog);
        onClick(messageDialog?.Find(UiPaths.OkButton), () => closeMessageDialog());

        closeConfirmationDialog();
        closeMessageDialog();
        closeFeedbackMessage();
        closeDoorsButtonFlasher();
    }

    // Step 3: the garage runs a manager too; everywhere else the level loads.
    private void enterFirstState()
    {
        if (Scene.Name == "VehicleMenu")
        {
            gameState = GameState.VehicleMenu;
        }
        else
        {
            gameState = GameState.Loading;
            canvas?.Find(UiPaths.LoadingWindow)?.SetActive(true);
        }
    }

    // Step 4, while loading: the top panel's label, stars and buttons, and the pause window's buttons.
    private void wireTopPanelAndPause()
    {
        setText(topPanel?.Find(UiPaths.LevelText), "L: " + currentLevelIndex.ToString(CultureInfo.InvariantCulture));
        updateTopPanelStars(3);
        onClick(topPanel?.Find(UiPaths.SettingsButton), () => showSettingsWindow());
        onClick(topPanel?.Find(UiPaths.PauseButton), showPauseWindow);
        wireSettingsWindow();
        var pauseBg = pauseWindow?.Find(UiPaths.Bg);
        onClick(pauseBg?.Find(UiPaths.SettingsButton), () => showSettingsWindow());
        onClick(pauseBg?.Find(UiPaths.RestartButton), restartLevel);
        onClick(pauseBg?.Find(UiPaths.SelectBusButton), loadBusSelect);
        onClick(pauseBg?.Find(UiPaths.CloseButton), closePauseWindow);
        settingsWindow?.SetActive(false);
        pauseWindow?.SetActive(false);
    }

    // Step 5: the stored balance; nothing earned yet.
    private void readCoins()
    {
        coins = Loop.Prefs.GetInt(PrefsKeys.TotalCoins, 0);
        earnedCoins = 0;
        updateCoinsText();
    }

    // Step 6: the level-end window's buttons, the window closed.
    private void wireLevelEndWindow()
    {
        if (levelEndWindow == null) return;
        var bg = levelEndWindow.Find(UiPaths.Bg);
        onClick(bg?.Find(UiPaths.RestartButton), restartLevel);
        onClick(bg?.Find(UiPaths.NextLevelButton), loadNextLevel);
        onClick(bg?.Find(UiPaths.BackButton), loadBusSelect);
        onClick(bg?.Find(UiPaths.RateButton), () => rateGame());
        bg?.Find(UiPaths.RateButton)?.SetActive(false);
        setText(bg?.Find(UiPaths.CoinsText), "0");
        closeLevelCompletedWindow();
    }

    /// <summary>The level starts running 1 s after set-up.</summary>
    public void OnLoadingCompleted() => Invoke(nameof(OnGameStartRunning), 1f);

    public void OnGameStartRunning()
    {
        canvas?.Find(UiPaths.LoadingWindow)?.SetActive(false);
        canvas?.Find(UiPaths.DistanceText)?.SetActive(true);
        // The garage runs a manager too: it must not greet a driver who has no bus.
        if (!progress.hasTarget && gameState != GameState.VehicleMenu)
        {
            showFeedbackMessage(FreeDrivingMessage, WelcomeSeconds);
        }
        else if (currentLevelIndex == 1 && gameState != GameState.VehicleMenu)
        {
            showFeedbackMessage(welcomeMessage, 0);
            // The welcome is read in seconds; left up it would sit there until the first stop.
            Invoke(nameof(closeWelcomeMessage), WelcomeSeconds);
            playHintSound();
            playFirstMissionVoice();
        }
        gameState = GameState.Running;
    }

    // ---------- each frame and each physics step ----------

    protected override void Update()
    {
        if (backKeyPressed()) OnBackKey();

        switch (gameState)
        {
            case GameState.LevelCompleted:
                OnLevelCompleted();
                break;
            case GameState.LevelFailedAnimation:
                if (!levelFailedAnimation) StartRoutine(LevelFailedAnimationCoroutine(), nameof(LevelFailedAnimationCoroutine));
                break;
            case GameState.LevelFailed:
                showLevelFailedWindow();
                break;
        }

        if (bus == null) return;
        if (busLowFuel() && gameState != GameState.GettingFuel && overrideFeedbackTime < Time.Time)
        {
            showFeedbackMessage("Fuel is low. Find a gas station.", 0);
            return;
        }
        if (overrideFeedbackTime < Time.Time) showQuestFeedback();
    }

    protected override void FixedUpdate()
    {
        if (currentBusStop == null || bus == null) return;
        if (Vector3.Distance(bus.Node.Position, currentBusStop.Node.Position) > 30f)
        {
            currentBusStop = null;
            closeFeedbackMessage();
            // Doors never opened there: the button stops asking for them.
            if (!bus.doorsOpen) closeDoorsButtonFlasher();
        }
    }

    // ---------- the pause rule ----------

    protected override void OnApplicationPause(bool paused) => pauseRule();

    protected override void OnDisable() => pauseRule();

    // A scene without a level (the menus) must not find the last level's manager.
    protected override void OnDestroy()
    {
        Node.Scene?.RemoveService(this);
        Node.Scene?.RemoveService<IGameManager>(this);
    }

    /// <summary>Losing the application or the manager pauses the level, except while it loads.</summary>
    private void pauseRule()
    {
        if (gameState == GameState.Loading || gameState == GameState.StartRunning) return;
        showPauseWindow();
    }

    private static bool isOpen(SceneNode? window) => window != null && window.ActiveSelf;
}
