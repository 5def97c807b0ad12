using System.Collections;
using Kerbside.Engine.Core;
using Kerbside.Game.Dashboard;

namespace Kerbside.Game.Level;

// Fuel: the bus starts with its stored tank, low fuel sends it to a station, a station refills the
// tank for coins, running dry ends the level.
public partial class GameManager
{
    public const string LowFuelMessage = "Fuel is low. Find a gas station.";
    public const string GettingFuelMessage = "Getting fuel.";
    public const string RefuelingCompletedMessage = "Refueling completed.";

    /// <summary>A tank at this level or above is full enough: the station does nothing and charges nothing.</summary>
    public const float RefuelThreshold = 0.9f;
    /// <summary>Tank fraction added per second of physics step per refuelling step, and the wait between steps.</summary>
    private const float RefuelRate = 0.3f, RefuelStepSeconds = 0.05f;

    /// <summary>
    /// Where refuelling returns to. Kept apart from <see cref="previousState"/>, which the pause window
    /// overwrites when it opens during refuelling.
    /// </summary>
    private GameState _stateBeforeFuel = GameState.Running;

    /// <summary>
    /// The bus's own dashboard, which owns the tank. A hidden dashboard is no longer the current one but
    /// still burns and warns; a current one left over from an earlier scene does not count.
    /// </summary>
    private AutomotiveGUI? busDashboard =>
        bus?.automotiveGUI is { IsDestroyed: false } own ? own
        : AutomotiveGUI.current is { IsDestroyed: false } d ? d : null;

    /// <summary>Sets the tank of the bus's dashboard; a fuel secret fills it this way.</summary>
    internal void setBusFuel(float fuel)
    {
        var dashboard = busDashboard;
        if (dashboard != null) dashboard.fuelTarget = fuel;
    }

    /// <summary>The dashboard's low-fuel lamp is lit.</summary>
    internal bool busLowFuel() => busDashboard?.fuelIsOn ?? false;

    /// <summary>
    /// The bus's sensor reports it slowly inside a station's zone while running: fills the tank over a
    /// few seconds, holding the bus, for a coin a percent. A tank at nine tenths or more is left alone.
    /// </summary>
    public void OnStartGettingFuel()
    {
        if (gameState is GameState.LevelCompleted or GameState.LevelFailed or GameState.PoliceCrashAnimation or GameState.GettingFuel) return;
        var dashboard = busDashboard;
        if (bus == null || dashboard == null) return;
        if (dashboard.fuelTarget >= RefuelThreshold) return;

        closeFeedbackMessage();
        showFeedbackMessage(GettingFuelMessage, 0);
        fuelCost = (int)((1f - dashboard.fuelTarget + 0.0001f) * 100f);
        _stateBeforeFuel = previousState = gameState;
        gameState = GameState.GettingFuel;
        StartRoutine(GetFuelEnumerator(), nameof(GetFuelEnumerator));
    }

    /// <summary>Adds fuel every 0.05 s of game time until the tank is full, then ends refuelling. It stands still while paused.</summary>
    public IEnumerator GetFuelEnumerator()
    {
        while (true)
        {
            var dashboard = busDashboard;
            if (dashboard == null) yield break;
            if (dashboard.fuelTarget >= 1f) break;
            dashboard.addFuelTarget(Time.FixedDeltaTime * RefuelRate);
            yield return Wait.Seconds(RefuelStepSeconds);
        }
        OnGettingFuelCompleted();
    }

    /// <summary>The tank is full: charges the fuel, and the level goes back to the state it was in.</summary>
    public void OnGettingFuelCompleted()
    {
        closeFeedbackMessage();
        earnedCoins = Saturating.Subtract(earnedCoins, fuelCost);
        updateEarnedTextAnimated();

        if (gameState == GameState.GettingFuel) gameState = _stateBeforeFuel;
        // The pause window opened in the frame the tank filled: closing it must not bring the
        // refuelling back, or the bus would stay held for good.
        else if (gameState == GameState.Paused && previousState == GameState.GettingFuel) previousState = _stateBeforeFuel;

        playHintSound();
        showFeedbackMessage(RefuelingCompletedMessage, 5f);
    }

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
