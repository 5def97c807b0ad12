/*
 * Plays the level's quests in the real city scene: the conditions for a start, the waits between
 * tries, the countdown, and the outcome in coins, messages and stored prefs. Level prepares a run
 * with a given level and passenger count, and Quests reaches the quest manager through its static
 * instance. Since starting a quest depends on chance, Attempt keeps making the next try due until
 * one succeeds. Tests that need a known target first strip the marker list down to one, then place
 * the bus far enough from it. The Placing helper at the end sets the bus directly on a node.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Input;
using Kerbside.Engine.Physics;
using Kerbside.Engine.UI;
using Kerbside.Game.Content.Buses;
using Kerbside.Game.Level;
using Kerbside.Game.Route;
using Kerbside.Game.Tests.Bus;
using Kerbside.Game.Tests.Level;
using Kerbside.Game.Traffic;
using static Kerbside.Game.Level.GameManager;

namespace Kerbside.Game.Tests.Route;

/// <summary>The level's quests on the real city: when they start, their clock, their end and their pay.</summary>
public class QuestTests
{
    private static readonly string CityBusFuel = PrefsKeys.Fuel(BusTemplates.All[0].Name);

    /// <summary>
    /// Prefs are written in the callback given to the constructor, with the caller's own settings
    /// last so they can override the defaults. The passenger count is set only after the level is
    /// running, on the live manager.
    /// </summary>
    private static LevelRun Level(int level, int carried, Action<Kerbside.Engine.Storage.PrefsStore>? more = null)
    {
        var run = new LevelRun(p =>
        {
            p.SetInt(PrefsKeys.CurrentLevelIndex, level);
            p.SetFloat(CityBusFuel, 1f);
            more?.Invoke(p);
        }).Running();
        // As if that many passengers had boarded at earlier stops.
        run.Manager.passengersOnBoard = carried;
        return run;
    }

    private static QuestManager Quests => QuestManager.ins ?? throw new InvalidOperationException("no quest manager");

    /// <summary>
    /// Markers are inactive until their quest starts, so an ordinary search for active nodes would
    /// not do.
    /// </summary>
    private static QuestMarker Marker(LevelRun run, string name) =>
        run.Scene.FindIncludingInactive("City/QuestMarkers/" + name)?.GetBehaviour<QuestMarker>() ?? throw new InvalidOperationException($"no marker {name}");

    private static string Text(LevelRun run, string path) => run.Ui(path)!.GetBehaviour<Text>()!.Content;

    /// <summary>Puts the bus at rest on the marker's street, <paramref name="metres"/> before it and facing it.</summary>
    private static void PlaceBefore(LevelRun run, QuestMarker marker, float metres)
    {
        var node = marker.Node;
        var bus = run.Bus();
        var at = node.Position - node.Forward * metres;
        // Only X and Z come from the marker; the height stays the bus's own plus 5 cm, which keeps
        // it clear of the road when it is set down.
        bus.Node.SetPositionAndRotation(new Vector3(at.X, bus.Node.Position.Y + 0.05f, at.Z), node.Rotation);
        var body = bus.GetBehaviour<PhysicsBody>()!;
        // A moved body keeps its old velocity, so both parts are cleared or the bus would carry on
        // at its former speed.
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        run.Frames(2);
    }

    /// <summary>Lets every physics step try to start a quest, as if each were the next attempt, until one starts.</summary>
    private static bool Attempt(LevelRun run, float seconds)
    {
        return run.Until(() =>
        {
            // A failed try pushes the next one into the future, so the time is reset on each
            // check. It is left alone once a quest is active, since tests read what the manager
            // put there.
            if (!Quests.questActive) Quests.nextQuestTime = 0;
            return Quests.questActive;
        }, seconds);
    }

    /// <summary>
    /// Each refused row misses exactly one condition: level 4 with enough passengers, or level 5
    /// with only 4. The third row sits on both limits, so the limits are inclusive.
    /// </summary>
    [Theory]
    [InlineData(4, 5, false)]
    [InlineData(5, 4, false)]
    [InlineData(5, 5, true)]
    [InlineData(9, 12, true)]
    public void Quests_start_only_from_level_five_with_five_passengers_carried(int level, int carried, bool starts)
    {
        using var run = Level(level, carried);
        // The first wait of 30 s was set about 1.1 s before Running returned, so that much of it
        // has already gone.
        Assert.Equal(run.Time + 30f - 1.1f, Quests.nextQuestTime, 1);
        Assert.Equal(starts, Attempt(run, 4f));
        if (!starts)
        {
            Assert.Null(Quests.getCurrentQuestMarker());
            Assert.False(run.Ui("TopPanel/QuestTime")!.ActiveSelf);
            return;
        }
        var marker = Quests.currentQuestMarker!;
        Assert.True(marker.Node.ActiveSelf);
        Assert.True(run.Ui("TopPanel/QuestTime")!.ActiveSelf);
        Assert.True(run.Ui("gps")!.ActiveSelf);
        Assert.Equal(marker.questString, run.Manager.feedbackText);
        // The task text holds the feedback line while the quest runs.
        run.Manager.showFeedbackMessage("Open the doors", 0);
        run.Frames(1);
        Assert.Equal(marker.questString, run.Manager.feedbackText);
    }

    [Fact]
    public void Four_tries_in_five_wait_fifteen_seconds_and_the_first_waits_thirty()
    {
        using var run = Level(5, 5);
        var waits = new List<float>();
        float last = Quests.nextQuestTime;
        // A try is noticed by the change of nextQuestTime. Here the time is never reset, so the
        // waits are the game's own; the change that comes with a starting quest is not a wait and
        // is left out.
        run.Until(() =>
        {
            if (Quests.nextQuestTime != last)
            {
                last = Quests.nextQuestTime;
                if (!Quests.questActive) waits.Add(last - run.Time);
            }
            return Quests.questActive;
        }, 600f);
        Assert.True(Quests.questActive, "no quest in ten minutes");
        Assert.True(run.Time >= 30f, $"a quest at {run.Time}");
        // A minute when the drawn marker was too near the bus.
        Assert.All(waits, w => Assert.True(MathF.Abs(w - 15f) < 0.05f || MathF.Abs(w - 60f) < 0.05f, $"waited {w}"));
        // At least one ordinary miss is required, otherwise a run with only one-minute waits would
        // pass.
        Assert.Contains(waits, w => MathF.Abs(w - 15f) < 0.05f);
    }

    [Fact]
    public void A_marker_nearer_than_200_m_is_not_offered_and_puts_the_next_try_a_minute_off()
    {
        using var run = Level(5, 5);
        var hospital = Marker(run, "QuestHospital");
        // With one marker left, each draw can only pick the hospital, so its distance decides the
        // outcome.
        Quests.questMarkers.RemoveAll(m => m != hospital);
        PlaceBefore(run, hospital, 120f);
        bool wait = run.Until(() =>
        {
            // More than 30 s tells the one-minute refusal from the 15 s of an ordinary miss, which
            // is reset and tried again. The opening wait cannot trigger it either, as it is
            // already down to about 29 s.
            if (Quests.nextQuestTime - run.Time > 30f) return true;
            Quests.nextQuestTime = 0;
            return false;
        }, 5f);
        Assert.True(wait);
        Assert.False(Quests.questActive);
        Assert.Equal(60f, Quests.nextQuestTime - run.Time, 1);
    }

    [Fact]
    public void The_time_limit_grows_with_the_distance_the_clock_counts_whole_seconds_and_running_out_fails_the_mission()
    {
        using var run = Level(5, 5);
        var hospital = Marker(run, "QuestHospital");
        Quests.questMarkers.RemoveAll(m => m != hospital);
        PlaceBefore(run, hospital, 500f);
        float distance = Vector3.Distance(run.Bus().Node.Position, hospital.Node.Position);
        Assert.True(Attempt(run, 5f));
        // Worked through: 0.2 * 500 + 30 = 130 s. The distance is read before the start, while the
        // bus stands still.
        Assert.Equal(0.2f * distance + 30f, hospital.questTime, 0);
        Assert.Equal(130f, hospital.questTime, 0);

        run.Seconds(10f);
        Assert.InRange(Quests.questTime, hospital.questTime - 10.1f, hospital.questTime - 9.9f);
        // The clock in the top panel is a timer read-out the quest writes through.
        Assert.NotNull(run.Ui("TopPanel/QuestTime/Text")!.GetBehaviour<TimerText>());
        Assert.Equal(Quests.questTime.ToString("F0", System.Globalization.CultureInfo.InvariantCulture), Text(run, "TopPanel/QuestTime/Text"));
        // The arrow points at the marker meanwhile, and the distance shows beside it.
        Assert.EndsWith(" m", Text(run, "DistanceText"));

        // Shortened by hand so that expiry comes within the next 0.6 s instead of two minutes.
        Quests.questTime = 0.5f;
        run.Seconds(0.6f);
        Assert.False(Quests.questActive);
        Assert.Equal(0f, Quests.questTime);
        Assert.Equal("0", Text(run, "TopPanel/QuestTime/Text"));
        Assert.Equal(QuestManager.MissionFailedMessage, run.Manager.feedbackText);
        Assert.False(hospital.Node.ActiveSelf);
        Assert.False(run.Ui("TopPanel/QuestTime")!.ActiveSelf);
        // After a failure the next try lies 10000 s ahead, in effect no more quests in this play.
        Assert.Equal(10000f, Quests.nextQuestTime - run.Time, 0);
        // A failed marker stays in the list, unlike a completed one, which is removed.
        Assert.Contains(hospital, Quests.questMarkers);
        // The message stays 10 s; the arrow goes back to the route.
        run.Seconds(9.5f);
        Assert.Equal(QuestManager.MissionFailedMessage, run.Manager.feedbackText);
        run.Seconds(1f);
        Assert.Equal("", run.Manager.feedbackText);
        Assert.True(run.Ui("gps")!.ActiveSelf);
    }

    [Fact]
    public void Reaching_the_target_pays_wins_a_level_at_its_target_and_the_quest_is_gone_on_the_next_play()
    {
        using var run = Level(5, 5);
        var hospital = Marker(run, "QuestHospital");
        Quests.questMarkers.RemoveAll(m => m != hospital);
        // 300 m is beyond the 200 m minimum, so the only marker left can be offered.
        PlaceBefore(run, hospital, 300f);
        Assert.True(Attempt(run, 5f));
        // Collected while the quest runs, because the references are needed after completion to
        // check that the people were destroyed.
        var people = hospital.GetBehavioursInChildren<AIPeople>();
        Assert.NotEmpty(people);

        // Another marker touched meanwhile counts for nothing.
        Quests.OnQuestCompleted(Marker(run, "QuestSchool"));
        Assert.True(Quests.questActive);

        // Leaves the balance short by exactly the reward, so the payment lands on the target and
        // completes the level.
        run.Manager.earnedCoins = run.Manager.targetCoins - hospital.reward;
        PlaceBefore(run, hospital, 30f);
        var bus = run.Bus();
        Assert.True(run.Until(() =>
        {
            if (bus.currentSpeed < 25f) run.Hold(Key.W); else run.Let(Key.W);
            return Quests.questCompleted;
        }, 20f), "the bus did not reach the hospital");
        run.Let(Key.W);
        run.Hold(Key.S);

        Assert.Equal(run.Manager.targetCoins, run.Manager.earnedCoins);
        Assert.Equal(MissionCompletedMessage, run.Manager.feedbackText);
        Assert.Equal(["QuestHospital"], run.Manager.completedQuests);
        Assert.Empty(Quests.questMarkers);
        Assert.False(hospital.Node.ActiveSelf);
        Assert.False(run.Ui("TopPanel/QuestTime")!.ActiveSelf);
        // The people's destruction is checked a frame later than the completion itself.
        run.Frames(1);
        Assert.All(people, p => Assert.True(p.IsDestroyed));
        Assert.Equal(GameState.LevelCompletedAnimation, run.Manager.gameState);
        Assert.True(run.Until(() => run.Ui("LevelEndWindow")!.ActiveSelf, 3f));
        run.Let(Key.S);
        // Read only after the end window is up, when the completed level has stored its quests.
        Assert.Equal(1, run.Prefs.GetInt(PrefsKeys.QuestCompleted("QuestHospital"), 0));

        using var again = new LevelRun(p => p.SetInt(PrefsKeys.QuestCompleted("QuestHospital"), 1));
        again.Frames(2);
        Assert.DoesNotContain(Quests.questMarkers, m => m.Node.Name == "QuestHospital");
        // Three markers exist in all, so one finished quest leaves two.
        Assert.Equal(2, Quests.questMarkers.Count);
    }

    [Fact]
    public void A_quest_paid_below_the_target_leaves_the_level_running_and_the_arrow_back_on_the_route()
    {
        using var run = Level(5, 5);
        // Set out of reach of a single reward, so paying it cannot finish the level.
        run.Manager.targetCoins = 1000;
        Assert.True(Attempt(run, 5f));
        var marker = Quests.currentQuestMarker!;
        run.Place(marker.Node);
        Assert.True(run.Until(() => Quests.questCompleted, 2f));
        Assert.Equal(marker.reward, run.Manager.earnedCoins);
        run.Seconds(3f);
        Assert.Equal(GameState.Running, run.Manager.gameState);
        Assert.True(run.Ui("gps")!.ActiveSelf);
        // The long wait is counted from completion, and the 3 s just played are missing from it.
        Assert.InRange(Quests.nextQuestTime - run.Time, QuestManager.NoMoreQuests - 3.1f, QuestManager.NoMoreQuests - 2.9f);
        Assert.Null(Quests.getCurrentQuestMarker());
    }

    /// <summary>
    /// The stored flag decides: 0 lets the voice play, 1 keeps it silent.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void The_old_stop_quest_plays_its_voice_two_seconds_in_the_first_time_only(int played, bool plays)
    {
        using var run = Level(5, 5, p => p.SetInt(PrefsKeys.LocateBusStopAudioPlayed, played));
        var oldStop = Marker(run, "QuestOldStop");
        Assert.Equal(QuestMarker.LocateBusStopQuest, oldStop.questType);
        Quests.questMarkers.RemoveAll(m => m != oldStop);
        PlaceBefore(run, oldStop, 400f);
        Assert.True(Attempt(run, 5f));
        var sounds = SoundManager.ins!;
        // Checked right after the start, while the delayed playback is still pending: the clip
        // must be selected and its call scheduled. Both together are expected only in the first
        // row.
        Assert.Equal(plays, sounds.currentAudioClip == sounds.locateBusStop && sounds.IsInvoking(nameof(SoundManager.playCurrentAudioClip)));
        // Holds for both rows: the first play writes the flag, and the second row began with it.
        Assert.Equal(1, run.Prefs.GetInt(PrefsKeys.LocateBusStopAudioPlayed, 0));
    }
}


/// <summary>
/// Also used by the secret tests, to trigger a pickup without driving there.
/// </summary>
internal static class Placing
{
    /// <summary>The bus set down on a node's spot, at rest: the sensor sees it there on the next step.</summary>
    public static void Place(this LevelRun run, SceneNode target)
    {
        var bus = run.Bus();
        // Set down 0.6 m above the target's origin, so the body does not start out sunk into the
        // ground.
        bus.Node.SetPositionAndRotation(target.Position + new Vector3(0, 0.6f, 0), target.Rotation);
        var body = bus.GetBehaviour<PhysicsBody>()!;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        run.Frames(2);
    }
}
