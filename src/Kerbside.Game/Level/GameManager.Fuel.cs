using Kerbside.Game.Dashboard;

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

    /// <summary>Keeps the bus's tank for its next level; stored per bus name at level completion.</summary>
    public void saveFuel()
    {
        if (bus == null) return;
        var dashboard = bus.Node.GetBehaviourInChildren<AutomotiveGUI>(includeInactive: true) ?? AutomotiveGUI.current;
        if (dashboard == null) return;
        Loop.Prefs.SetFloat(PrefsKeys.Fuel(bus.Node.Name), dashboard.fuelTarget);
        Loop.Prefs.Save();
    }
}
