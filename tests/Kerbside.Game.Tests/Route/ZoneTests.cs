/*
 * Sends the bus through a trigger zone or into a traffic car placed ahead of it, and checks what
 * the contact sets off. The zone test builds one kind of zone per row and compares its reaction
 * with the speed of the pass. The car test hits an ordinary or a police car, then times how long
 * the crash, sound and glow flags stay set. Both steer the speed inside the Until predicate,
 * pressing W below the wanted speed and letting go above it.
 */
using System.Numerics;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Input;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Rendering;
using Kerbside.Game.Route;
using Kerbside.Game.Tests.Bus;
using Kerbside.Game.Tests.Level;
using Kerbside.Game.Traffic;
using Kerbside.Game.Level;

namespace Kerbside.Game.Tests.Route;

/// <summary>
/// Gas stations, secrets, quest targets and traffic cars as the bus's sensor meets them.
/// </summary>
public class ZoneTests
{
    /// <summary>
    /// The station reacts at 40 km/h but not at 70, so its limit lies between them; secrets and
    /// quest targets still react at 70.
    /// </summary>
    [Theory]
    [InlineData("GasStation", 40f, true)]
    [InlineData("GasStation", 70f, false)]
    [InlineData("Secret", 70f, true)]
    [InlineData("Quest", 70f, true)]
    public void A_zone_reacts_within_its_speed_limit(string kind, float kmh, bool reacts)
    {
        using var run = new LevelRun();
        run.Running();
        var bus = run.Bus();
        var zone = run.Scene.CreateNode("Zone");
        zone.Layer = 1;
        // The 90 m give the bus room to reach its speed. Raising the zone by 2 m, half the box's
        // height, puts the underside level with the bus node.
        zone.SetPositionAndRotation(bus.Node.Position + bus.Node.Forward * 90f + new Vector3(0, 2, 0), bus.Node.Rotation);
        zone.AddBehaviour(new BoxCollider { Size = new Vector3(6, 4, 8), IsTrigger = true });
        var mesh = zone.AddBehaviour<MeshRenderer>();
        var quests = QuestManager.ins!;
        switch (kind)
        {
            case "GasStation": zone.Tag = "GasStation"; break;
            case "Secret":
                zone.Tag = "Secret";
                // The secret sits above its zone.
                var holder = run.Scene.CreateNode("SecretHolder");
                zone.SetParent(holder);
                // The Secret behaviour is on the parent, so the found list is expected to name
                // SecretHolder and not the zone.
                holder.AddBehaviour(new Secret { amountInt = 5 });
                break;
            default:
                // The zone is the target of the quest under way.
                var marker = (QuestMarker)zone.AddBehaviour(new QuestMarker());
                quests.currentQuestMarker = marker;
                quests.questActive = true;
                quests.questTime = 100f;
                break;
        }

        bool hidden = false;
        // A bus that never gets through the zone would pass every "does not react" row.
        Assert.True(run.Until(() =>
        {
            if (bus.currentSpeed < kmh) run.Hold(Key.W); else run.Let(Key.W);
            // A station hides its mesh only while the bus is inside, so the flag has to latch; the
            // mesh alone would look untouched after the pass.
            hidden |= !mesh.Enabled;
            // Signed distance past the zone along the bus's heading: about -90 at the start, and
            // above 15 once the bus is well clear.
            return Vector3.Dot(bus.Node.Position - zone.Position, bus.Node.Forward) > 15f;
        }, 40f), "the bus drives through the zone");
        run.Let(Key.W);
        run.Frames(2);

        switch (kind)
        {
            case "GasStation":
                Assert.Equal(reacts, hidden);
                Assert.True(mesh.Enabled, "leaving the station shows it again");
                break;
            case "Secret": Assert.Equal(reacts ? ["SecretHolder"] : [], run.Manager.foundSecrets); break;
            default: Assert.Equal(reacts, quests.questCompleted); break;
        }
    }

    /// <summary>
    /// An ordinary car counts as one crash and the level runs on; a police car adds no crash but
    /// changes the game state. The 10000 s entries mean that the flag must outlast the 65 s of
    /// watching.
    /// </summary>
    [Theory]
    [InlineData(false, 1, GameState.Running, 15f, 60f, 60f)]
    [InlineData(true, 0, GameState.StartPoliceCrashAnimation, 10000f, 60f, 10000f)]
    public void A_traffic_car_hit_fast_is_a_crash_or_brings_the_police(bool police, int crashes, GameState state, float stopFor, float soundEvery, float glowFor)
    {
        using var run = new LevelRun();
        run.Running();
        var bus = run.Bus();
        var car = run.Scene.CreateNode("Car");
        car.Tag = "AICar";
        car.Layer = 8;
        car.SetPositionAndRotation(bus.Node.Position + bus.Node.Forward * 40f + new Vector3(0, 0.9f, 0), bus.Node.Rotation);
        var body = (PhysicsBody)car.AddBehaviour(new PhysicsBody { Mass = 1200f });
        car.AddBehaviour(new BoxCollider { Size = new Vector3(1.8f, 1.6f, 4.2f) });
        car.AddBehaviour(new SoundSource());
        var driver = (AICarManager)car.AddBehaviour(new AICarManager { isPolice = police, showEmissionAnimation = true, crashResponseSound = ClipSynth.Beep() });

        // The result of this wait is not checked here: if the car is never hit, crashAnimation
        // stays false and the next assertion fails.
        run.Until(() =>
        {
            if (bus.currentSpeed < 30f) run.Hold(Key.W); else run.Let(Key.W);
            return driver.crashAnimation;
        }, 30f);
        run.Let(Key.W);
        float hit = run.Time;

        Assert.True(driver.crashAnimation && driver.stoppedDuetoCrash && driver.soundPlayed && driver.emissionAnimationActive);
        Assert.Equal(crashes, run.Manager.crashCount);
        Assert.Equal(state, run.Manager.gameState);
        Assert.Equal(police, body.IsKinematic);
        if (police) Assert.Same(car, run.Manager.crashAnimationCar);

        // The crash state, the sound lock and the warning each last their own time.
        var ends = new Dictionary<string, float>();
        // TryAdd keeps the first time each flag is seen cleared. The police row can gather only
        // the sound entry, so it watches for the full 65 s.
        run.Until(() =>
        {
            if (!driver.crashAnimation) ends.TryAdd("stop", run.Time - hit);
            if (!driver.soundPlayed) ends.TryAdd("sound", run.Time - hit);
            if (!driver.emissionAnimationActive) ends.TryAdd("glow", run.Time - hit);
            return ends.Count == 3;
        }, 65f);
        foreach (var (what, seconds) in new[] { ("stop", stopFor), ("sound", soundEvery), ("glow", glowFor) })
        {
            // A time beyond the watch must have left no entry; a shorter one must match, so 15 s
            // allows 14.95 to 15.1.
            if (seconds > 65f) Assert.False(ends.ContainsKey(what), what);
            else Assert.InRange(ends[what], seconds - 0.05f, seconds + 0.1f);
        }
    }
}
