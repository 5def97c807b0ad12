using System.Globalization;
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;
using Kerbside.Game.Bus;
using Kerbside.Game.Route;

namespace Kerbside.Game.Level;

/// <summary>
/// The driver's report beside the level-end window: the ride's comfort and what it did to the
/// fares, the docking accuracy at the stops and its bonus, the tickets and the crashes, and the
/// best comfort and docking of the level so far. A completed level stores a better comfort or
/// docking; a lost one stores nothing and offers "Replay".
/// </summary>
public sealed class DriverReport : Behaviour
{
    public RideComfort? comfort;
    public ComfortFares? fares;
    public DockingAid? docking;
    public SceneNode? panel;
    public Text? comfortText, dockingText, stopsText, ticketsText, crashesText, bestText;
    public SceneNode? replayButton;

    /// <summary>The figures of the report the window showed last.</summary>
    public int comfortPercent, dockingPercent;
    public bool shown;

    protected override void Update()
    {
        var gm = GameManager.ins;
        var window = gm?.levelEndWindow;
        bool open = window != null && window.ActiveInHierarchy;
        bool ended = gm != null && gm.gameState is GameState.LevelCompleted or GameState.LevelFailed;
        if (!open || !ended)
        {
            // The replay hides the window for a while; the report comes back with it.
            if (!open && panel != null && panel.ActiveSelf) panel.SetActive(false);
            if (!ended) shown = false;
            return;
        }
        if (panel != null && !panel.ActiveSelf) panel.SetActive(true);
        if (shown) return;
        shown = true;
        fill(gm!, gm!.gameState == GameState.LevelCompleted);
    }

    private void fill(GameManager gm, bool completed)
    {
        float ride = fares != null && fares.ridesSettled > 0 ? fares.meanRideComfort : comfort?.mean ?? 100f;
        comfortPercent = (int)MathF.Round(ride);
        int fareCoins = fares?.comfortCoins ?? 0;
        set(comfortText, "Comfort " + pct(comfortPercent) + " " + RideComfort.describe(ride)
            + (fares != null && fares.ridesSettled > 0 ? ", fares " + signed(fareCoins) : ""));

        int stops = docking?.stops.Count ?? 0;
        dockingPercent = docking?.meanAccuracy ?? 0;
        set(dockingText, stops == 0 ? "Docking: no stop served"
            : "Docking " + pct(dockingPercent) + " at " + stops.ToString(CultureInfo.InvariantCulture) + (stops == 1 ? " stop" : " stops")
              + (docking!.dockingCoins != 0 ? ", bonus " + signed(docking.dockingCoins) : ""));

        // Each stop's own score, the last few when there were many.
        var line = new System.Text.StringBuilder();
        if (docking != null)
            for (int i = Math.Max(0, stops - 4); i < stops; i++)
            {
                var st = docking.stops[i];
                if (line.Length > 0) line.Append(", ");
                line.Append("stop ").Append(st.stop.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(pct(st.accuracy));
                if (st.bonus > 0) line.Append(" +").Append(st.bonus.ToString(CultureInfo.InvariantCulture));
            }
        set(stopsText, line.ToString());

        int tickets = gm.ticket;
        set(ticketsText, "Tickets: " + (tickets == 0 ? "none" : "$" + tickets.ToString(CultureInfo.InvariantCulture)));
        set(crashesText, "Crashes: " + gm.crashCount.ToString(CultureInfo.InvariantCulture));

        var prefs = Loop.Prefs;
        int level = gm.currentLevelIndex;
        string comfortKey = PrefsKeys.BestComfort(level), dockingKey = PrefsKeys.BestDocking(level);
        int bestComfort = prefs.GetInt(comfortKey, -1), bestDocking = prefs.GetInt(dockingKey, -1);
        if (completed)
        {
            if (comfortPercent > bestComfort) { bestComfort = comfortPercent; prefs.SetInt(comfortKey, bestComfort); }
            if (stops > 0 && dockingPercent > bestDocking) { bestDocking = dockingPercent; prefs.SetInt(dockingKey, bestDocking); }
        }
        set(bestText, "Best: comfort " + (bestComfort < 0 ? "-" : pct(bestComfort)) + ", docking " + (bestDocking < 0 ? "-" : pct(bestDocking)));
        replayButton?.SetActive(!completed);
    }

    private static string pct(int value) => value.ToString(CultureInfo.InvariantCulture) + "%";
    private static string signed(int coins) => (coins >= 0 ? "+" : "") + coins.ToString(CultureInfo.InvariantCulture);
    private static void set(Text? text, string content) { if (text != null) text.Content = content; }
}
