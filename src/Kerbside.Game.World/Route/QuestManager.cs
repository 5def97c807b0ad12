using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;
using Kerbside.Game.Content;
using Kerbside.Game.Level;
using Kerbside.Game.Traffic;

namespace Kerbside.Game.Route;

/// <summary>
/// Runs the level's quests and steers the guidance arrow <see cref="gps"/>: to the nearest gas station
/// while the low-fuel lamp is lit, to the quest target while a quest runs, otherwise to the route's
/// target stop. From level 5 on, once five passengers have boarded, a quest may start now and then:
/// one hidden marker appears and must be reached against the clock.
/// </summary>
public sealed class QuestManager : Behaviour
{
    public static QuestManager? ins => Scene.CurrentService<QuestManager>();

    public const string MissionFailedMessage = "Mission failed. No time left.";
    public const int FirstQuestLevel = 5;
    public const int PassengersForQuests = 5;
    /// <summary>A marker nearer than this is not offered.</summary>
    public const float MinQuestDistance = 200f;
    /// <summary>After a quest ends (or cannot start) the next attempt is this far off: one quest a run.</summary>
    public const float NoMoreQuests = 10000f;

    /// <summary>The guidance arrow, set in the scene.</summary>
    public SceneNode? gps;
    /// <summary>Quest targets still open in this run.</summary>
    public List<QuestMarker> questMarkers = new();
    public float questTime = 300f;
    public float nextQuestTime;
    public bool questActive;
    public bool questCompleted;
    public QuestMarker? currentQuestMarker;
    public Text? questTimeText;
    /// <summary>The bus's first and second wheel: which of them is nearer tells the target's side.</summary>
    public SceneNode? leftPoint, rightPoint;
    public GasStation[] gasStations = [];
    public GasStation? closestGasStation;
    public bool headingToGasStation;

    private SceneNode? _questTimeBox;
    private TimerText? _questClock;
    /// <summary>The arrow was last set by the station guidance.</summary>
    private bool _stationArrow;
    private Text? _distanceText;
    private readonly WholeNumberText _distance = new(" m");
    private readonly WholeNumberText _clock = new();

    protected override void Awake() => Scene.SetService(this);

    protected override void OnDestroy()
    {
        Node.Scene?.RemoveService(this);
    }

    protected override void Start()
    {
        headingToGasStation = false;
        closestGasStation = null;
        currentQuestMarker = null;
        questActive = false;
        questCompleted = false;
        nextQuestTime = Time.Time + 30f;

        var prefs = Loop.Prefs;
        var markers = Scene.FindObjectsOfType<QuestMarker>(includeInactive: true);
        questMarkers = markers.Where(m => prefs.GetInt(PrefsKeys.QuestCompleted(m.Node.Name), 0) == 0).ToList();

        var text = Scene.FindIncludingInactive(UiPaths.Canvas + "/" + UiPaths.QuestTimeTextPath);
        questTimeText = text?.GetBehaviour<Text>();
        _questClock = text?.GetBehaviour<TimerText>();
        _questTimeBox = text?.Parent;
        _questTimeBox?.SetActive(false);
        gps?.SetActive(false);
        foreach (var m in markers) m.Node.SetActive(false);
        gasStations = Scene.FindObjectsOfType<GasStation>(includeInactive: true).ToArray();
    }

    // ---------- each physics step ----------

    protected override void FixedUpdate()
    {
        var gm = IGameManager.ins;
        var busNode = gm?.bus?.Node;
        if (gm == null || busNode == null) return;

        if (gm.busLowFuel())
        {
            if (gm.gameState == GameState.GettingFuel) headingToGasStation = false;
            else guideToGasStation(busNode);
            return;
        }
        if (_stationArrow)
        {
            // The lamp is out (the tank filled at the station or from a fuel secret): the station
            // guidance ends, and an arrow with nothing else to show must not stay frozen on screen.
            _stationArrow = false;
            headingToGasStation = false;
        }

        switch (gm.gameState)
        {
            case GameState.LevelFailedAnimation:
            case GameState.LevelFailed:
            case GameState.PoliceCrashAnimation:
                gm.closeFeedbackMessage();
                _questTimeBox?.SetActive(false);
                break;
            case GameState.Running:
                if (questActive && questTime > 0)
                {
                    runQuestClock(gm);
                    nextQuestTime = Time.Time + NoMoreQuests;
                }
                else
                {
                    // The arrow points to the target stop in every level, with quest markers or without,
                    // and after the last quest is done; with no target at all (free driving) it goes.
                    var stop = gm.getTargetBusStop();
                    if (stop != null)
                    {
                        takeWheels(gm);
                        gps?.SetActive(true);
                        pointArrow(busNode, stop);
                    }
                    else hideArrow();
                    if (questMarkers.Count > 0) tryStartQuest(gm, busNode);
                }
                break;
        }
    }

    private void guideToGasStation(SceneNode busNode)
    {
        GasStation? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (var station in gasStations)
        {
            if (station == null || station.IsDestroyed) continue;
            float d = Vector3.Distance(station.Node.Position, busNode.Position);
            if (d < bestDistance)
            {
                best = station;
                bestDistance = d;
            }
        }
        closestGasStation = best;
        if (best == null) return;
        var gm = IGameManager.ins!;
        takeWheels(gm);
        gps?.SetActive(true);
        pointArrow(busNode, best.Node);
        headingToGasStation = true;
        _stationArrow = true;
        // The stop is still the route's target: its distance stays beside the station's.
        var stop = gm.getTargetBusStop();
        if (_distanceText == null) return;
        string toStation = _distanceText.Content, toStop = stop != null ? _stopDistance.Format(edgeDistance(stop)) : "";
        // Built only when a number changes: this runs every physics step.
        if (!ReferenceEquals(toStation, _lastStation) || !ReferenceEquals(toStop, _lastStop) || _lastStationText == null)
        {
            _lastStation = toStation;
            _lastStop = toStop;
            _lastStationText = GasStationPrefix + toStation + (toStop.Length > 0 ? StopSeparator + toStop : "");
        }
        _distanceText.Content = _lastStationText;
    }

    private string? _lastStation, _lastStop, _lastStationText;

    public const string GasStationPrefix = "Gas station ", StopSeparator = " · stop ";
    private readonly WholeNumberText _stopDistance = new(" m");

    private void hideArrow()
    {
        gps?.SetActive(false);
        _distanceText ??= IGameManager.ins?.canvas?.Find(UiPaths.DistanceText)?.GetBehaviour<Text>();
        if (_distanceText != null && _distanceText.Content.Length > 0) _distanceText.Content = "";
    }

    /// <summary>The read-out's distance to a target: from the nearer reference wheel, less the bus's nose.</summary>
    private float edgeDistance(SceneNode target)
    {
        float dl = leftPoint != null ? Vector3.Distance(target.Position, leftPoint.Position) : 0f;
        float dr = rightPoint != null ? Vector3.Distance(target.Position, rightPoint.Position) : 0f;
        return MathF.Max(MathF.Min(dl, dr) - 8f, 0f);
    }

    private void tryStartQuest(IGameManager gm, SceneNode busNode)
    {
        float now = Time.Time;
        if (gm.currentLevelIndex < FirstQuestLevel || gm.passengersOnBoard < PassengersForQuests || now < nextQuestTime) return;
        // Four tries in five wait another 15 s.
        if (Rng.Range(0, 5000) < 4000)
        {
            nextQuestTime = now + 15f;
            return;
        }
        var marker = questMarkers[Rng.Range(0, questMarkers.Count)];
        float distance = Vector3.Distance(marker.Node.Position, busNode.Position);
        if (distance < MinQuestDistance)
        {
            nextQuestTime = now + 60f;
            return;
        }
        startQuest(gm, marker, distance);
    }

    private void startQuest(IGameManager gm, QuestMarker marker, float distance)
    {
        takeWheels(gm);
        gps?.SetActive(true);
        float limit = 0.2f * distance + 30f;
        marker.questTime = limit;
        questTime = limit;
        questActive = true;
        questCompleted = false;
        currentQuestMarker = marker;
        marker.Node.SetActive(true);
        gm.showFeedbackMessage(marker.questString, 0);
        _questTimeBox?.SetActive(true);
        _questClock?.updateTimer(_clock.Format(questTime));
        var sounds = SoundManager.ins;
        sounds?.playSound(sounds.hintSound);
        if (marker.questType == QuestMarker.LocateBusStopQuest && Loop.Prefs.GetInt(PrefsKeys.LocateBusStopAudioPlayed, 0) == 0)
        {
            sounds?.playSoundDelayed(sounds.locateBusStop, 2f);
            Loop.Prefs.SetInt(PrefsKeys.LocateBusStopAudioPlayed, 1);
            Loop.Prefs.Save();
        }
    }

    private void runQuestClock(IGameManager gm)
    {
        var marker = currentQuestMarker;
        if (marker != null && gm.bus != null) pointArrow(gm.bus.Node, marker.Node);
        questTime -= Time.FixedDeltaTime;
        if (questTime <= 0)
        {
            questTime = 0;
            questActive = false;
            marker?.Node.SetActive(false);
            _questTimeBox?.SetActive(false);
            gps?.SetActive(false);
            gm.showFeedbackMessage(MissionFailedMessage, 10f);
            nextQuestTime = Time.Time + NoMoreQuests;
        }
        _questClock?.updateTimer(_clock.Format(questTime));
    }

    /// <summary>The bus drove into a quest target; only the current quest's, once, counts.</summary>
    public void OnQuestCompleted(QuestMarker marker)
    {
        if (marker != currentQuestMarker || questCompleted) return;
        questActive = false;
        questCompleted = true;
        foreach (var person in marker.GetBehavioursInChildren<AIPeople>(includeInactive: true)) Destroy(person.Node);
        marker.Node.SetActive(false);
        IGameManager.ins?.OnQuestCompleted(marker.Node.Name, marker.reward, marker.removeFromGame);
        nextQuestTime = Time.Time + NoMoreQuests;
        _questTimeBox?.SetActive(false);
        questMarkers.Remove(marker);
    }

    public bool isQuestActive() => questActive;

    /// <summary>The marker of the running quest, or null.</summary>
    public QuestMarker? getCurrentQuestMarker() => questActive ? currentQuestMarker : null;

    public bool isHeadingToGasStation() => headingToGasStation;

    // ---------- the arrow ----------

    private void takeWheels(IGameManager gm)
    {
        var wheels = gm.bus?.getWheels() ?? [];
        leftPoint = wheels.Length > 0 ? wheels[0].Node : gm.bus?.Node;
        rightPoint = wheels.Length > 1 ? wheels[1].Node : leftPoint;
    }

    /// <summary>
    /// Turns the arrow by the angle between the bus's heading and the way to the target, towards the
    /// side whose reference wheel is nearer the target, and shows the distance left.
    /// </summary>
    public void pointArrow(SceneNode busNode, SceneNode target)
    {
        var look = Euler.LookRotation(target.Position - busNode.Position, Vector3.UnitY);
        float dot = MathF.Abs(Quaternion.Dot(look, busNode.Rotation));
        float a = dot > 0.999999f ? 0f : 2f * MathF.Acos(MathF.Min(dot, 1f)) * 57.29578f;
        float dl = leftPoint != null ? Vector3.Distance(target.Position, leftPoint.Position) : 0f;
        float dr = rightPoint != null ? Vector3.Distance(target.Position, rightPoint.Position) : 0f;
        if (gps != null) gps.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (dl < dr ? a : -a) * Euler.Deg2Rad);

        _distanceText ??= IGameManager.ins?.canvas?.Find(UiPaths.DistanceText)?.GetBehaviour<Text>();
        if (_distanceText != null) _distanceText.Content = _distance.Format(edgeDistance(target));
    }
}
