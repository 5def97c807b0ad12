/*
 * Runs a speed limit zone and a sign zone inside a live level and watches their next check times
 * while no fine is given. Trigger builds the zones and SignalRig.BusFront the box that sets them
 * off, within the level's fixture, before the game reaches Running. The test then moves that box
 * from zone to zone on one timeline, so each step relies on the clock left by the step before.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Game.Tests.Level;
using Kerbside.Game.Traffic;

namespace Kerbside.Game.Tests.Traffic;

public class TrafficZoneTests
{
    /// <summary>
    /// The box is centred on the node: a zone at z 50 reaches from 47 to 53.
    /// </summary>
    private static SceneNode Trigger(Scene s, string name, Vector3 at)
    {
        var zone = s.CreateNode(name);
        zone.Position = at;
        var box = zone.AddBehaviour<BoxCollider>();
        box.Size = new Vector3(8, 5, 6);
        box.IsTrigger = true;
        return zone;
    }

    [Fact]
    public void Speed_limit_and_sign_zones_keep_their_check_times_and_fine_nothing()
    {
        SpeedLimitManager limit = null!;
        TrafficSignViolationManager sign = null!;
        SceneNode bus = null!;
        using var run = new LevelRun(fixture: s =>
        {
            SmallTown.Build(s, "CityBus");
            limit = (SpeedLimitManager)Trigger(s, "Limit", new Vector3(0, 2.5f, 0)).AddBehaviour(new SpeedLimitManager { maxSpeed = 30 });
            sign = (TrafficSignViolationManager)Trigger(s, "Sign", new Vector3(0, 2.5f, 50)).AddBehaviour(new TrafficSignViolationManager { msg = "Keep right" });
            bus = SignalRig.BusFront(s, new Vector3(0, 0, -30), 0);
        });
        Assert.True(run.Until(() => run.Manager.gameState == Kerbside.Game.Level.GameState.Running, 5));
        Assert.Equal(0f, limit.checkTime);

        // The box is placed, not driven; the two frames let the triggers notice it before
        // checkTime is read.
        void Put(float z) { bus.Position = new Vector3(0, 1.7f, z); run.Frames(2); }
        Put(0);
        float entered = limit.checkTime - 1f;
        Assert.InRange(run.Time - entered, 0f, 0.1f);
        // Staying: nothing until the check time has passed, then every 5 s.
        run.Seconds(0.5f);
        Assert.Equal(entered + 1f, limit.checkTime, 3);
        run.Seconds(0.6f);
        // About 1.1 s after entry the first check has passed, moving the time on by 5 s.
        Assert.InRange(limit.checkTime - (entered + 1f), 4.9f, 5.1f);

        Put(50);
        float first = sign.checkTime;
        Assert.InRange(first - run.Time, 29.9f, 30f);
        // Out and in again within 30 s: the sign's time stays.
        Put(100);
        Put(50);
        Assert.Equal(first, sign.checkTime);
        Assert.Equal(0, run.Manager.ticket);
        Assert.DoesNotContain("Ticket", run.Manager.feedbackText);
    }
}
