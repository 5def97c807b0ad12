using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Game.Bus;
using Kerbside.Game.Route;

namespace Kerbside.Game.Level;

/// <summary>
/// The level's manager as the bus, the route, the traffic, the dashboard and the cameras see it:
/// what they read of the level's state and the few operations they call on it. The manager
/// implements it and registers itself as the scene's service, so these parts build without it.
/// </summary>
public interface IGameManager
{
    /// <summary>The active scene's level, or null outside a level.</summary>
    public static IGameManager? ins => Scene.CurrentService<IGameManager>();

    GameState gameState { get; set; }
    GameState previousState { get; }
    /// <summary>The player's bus.</summary>
    WheelDrive? bus { get; }
    int currentLevelIndex { get; }
    int activeCamIndex { get; }
    int failReason { get; set; }
    int busToUnlock { get; set; }
    float maxSteeringAngle { get; set; }
    int passengerFee { get; }
    int passengersOnBoard { get; }
    SceneNode? canvas { get; }
    SceneNode? levelEndWindow { get; }

    // The route, which the manager names as its own.
    Behaviour? currentBusStop { get; set; }
    SceneNode? targetBusStop { get; }
    bool loadingPassengers { get; }
    SceneNode? getTargetBusStop();
    void nextBusStop();
    void OnStartLoadingPassengers(int passengerCount, BusStop busStop);
    void addPassengerOnBoard(SceneNode passenger);
    void removePassengerFromBus(SceneNode passenger);
    void dropExpectedPassengers(int count);

    bool isQuestActive();
    bool isHeadingToGasStation();
    bool busLowFuel();
    void setBusFuel(float amount);
    void addCoins(int amount);
    void showFeedbackMessage(string msg, float closeAfter);
    void closeFeedbackMessage();
    /// <summary>The text the feedback line shows now; empty when it is hidden.</summary>
    string feedbackText { get; }
    void showDoorsButtonFlasher();
    void closeDoorsButtonFlasher();
    void toggleDoors();
    void showPauseWindow();
    void OnOutOfFuel();
    void OnStartGettingFuel();
    /// <summary>One crash into traffic, with the kind of car the bus hit.</summary>
    void OnBusCrashed(string? what = null);
    void startPoliceCrashAnimation(Collision collision);
    void OnSecretFound(string name, string msg, int reward);
    void OnQuestCompleted(string name, int reward, bool removeFromGame);
}
