using Kerbside.Game.Dashboard;

namespace Kerbside.Game.Level;

// Fuel: the bus starts with its stored tank, low fuel sends it to a station, running dry ends the level.
public partial class GameManager
{
    /// <summary>
    /// The bus's own dashboard, which owns the tank. A hidden dashboard is no longer the current one but
    /// still burns and warns; a current one left over from an earlier scene does not count.
    /// </summary>
    private AutomotiveGUI? busDashboard =>
        bus?.automotiveGUI is { IsDestroyed: false } own ? own
        : AutomotiveGUI.current is { IsDestroyed: false } d ? d : null;

    private void setBusFuel(float fuel)
    {
        var dashboard = busDashboard;
        if (dashboard != null) dashboard.fuelTarget = fuel;
    }

    private bool busLowFuel() => busDashboard?.fuelIsOn ?? false;

    /// <summary>The bus's drive step reports an empty tank while running; the failure window follows 4 s later.</summary>
    public void OnOutOfFuel()
    {
        if (levelOutcomeDecided) return;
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
