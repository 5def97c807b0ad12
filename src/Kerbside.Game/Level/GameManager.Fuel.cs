namespace Kerbside.Game.Level;

// Fuel: running dry ends the level.
public partial class GameManager
{
    /// <summary>The bus's drive step reports an empty tank while running; the failure window follows 4 s later.</summary>
    public void OnOutOfFuel()
    {
        failReason = 4;
        gameState = GameState.LevelFailedAnimation;
    }
}
