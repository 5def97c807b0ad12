/*
 * Forwards each interface member to the manager's own field or method, since a C# field cannot
 * implement an interface property; Awake registers the manager as the IGameManager service.
 */
namespace Kerbside.Game.Level;

// The manager's fields as the world's parts read them through IGameManager.
public partial class GameManager
{
    /// <summary>
    /// Setting this leaves previousState unchanged; Update's switch acts on the new value when it
    /// next runs.
    /// </summary>
    GameState IGameManager.gameState { get => gameState; set => gameState = value; }
    GameState IGameManager.previousState => previousState;
    Bus.WheelDrive? IGameManager.bus => bus;
    int IGameManager.currentLevelIndex => currentLevelIndex;
    int IGameManager.failReason { get => failReason; set => failReason = value; }
    int IGameManager.busToUnlock { get => busToUnlock; set => busToUnlock = value; }
    float IGameManager.maxSteeringAngle { get => maxSteeringAngle; set => maxSteeringAngle = value; }
    int IGameManager.passengerFee => passengerFee;
    Engine.Core.SceneNode? IGameManager.canvas => canvas;
    Engine.Core.SceneNode? IGameManager.levelEndWindow => levelEndWindow;
    /// <summary>
    /// No recursion: an explicit member cannot be called by simple name, so this reaches the
    /// class's own method.
    /// </summary>
    bool IGameManager.busLowFuel() => busLowFuel();
    void IGameManager.setBusFuel(float amount) => setBusFuel(amount);
    void IGameManager.dropExpectedPassengers(int count) => dropExpectedPassengers(count);
}
