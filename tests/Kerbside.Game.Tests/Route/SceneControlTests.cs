/*
 * Covers the scene behaviours BusStopManager and PassengerController by adding them to nodes made
 * in a running level, so no stop of the city is altered. Each test runs a frame before it builds
 * its node, and those that depend on start-up run another before checking. The log test changes
 * static state, so it puts back what it touched.
 */
using System.Numerics;
using Kerbside.Engine.Animation;
using Kerbside.Engine.Core;
using Kerbside.Game.Route;
using Kerbside.Game.Tests.Level;

namespace Kerbside.Game.Tests.Route;

/// <summary>The small behaviours scenes use for people and stop indicators, placed into the running level.</summary>
[Collection(SharedLog.Name)]
public class SceneControlTests
{
    [Fact]
    public void A_stop_indicator_lines_up_its_people_and_shows_itself()
    {
        using var run = new LevelRun();
        run.Frames(1);
        var node = run.Scene.CreateNode("IndicatorStop");
        // The quarter turn makes the node's right and forward differ from the world axes, so
        // people lined up along world axes would fail the offsets below.
        node.SetPositionAndRotation(new Vector3(10, 0, 20), Euler.FromEuler(0, 90, 0));
        // The child is there before the manager is added, and its name must match: without it
        // showIndicator only logs a message.
        var indicator = run.Scene.CreateNode("BusStopIndicator", node);
        var manager = (BusStopManager)node.AddBehaviour(new BusStopManager { passengerModels = run.Stop(2).passengerPrefabs, minPassengers = 3, maxPassengers = 3 });
        run.Frames(1);
        Assert.Same(manager, BusStopManager.ins);
        Assert.False(indicator.ActiveSelf);

        manager.setLastBusStop(true);
        Assert.True(manager.isLastBusStop());
        Assert.True(indicator.ActiveSelf);

        manager.initPassengers();
        Assert.Equal(3, manager.passengers.Length);
        for (int i = 0; i < 3; i++)
        {
            var offset = manager.passengers[i].Position - node.Position;
            // People stand 0.8 m apart along the node's right, from -4: -4, -3.2 and -2.4. Their
            // forward offset is only held within a band.
            Assert.Equal(-4f + 0.8f * i, Vector3.Dot(offset, node.Right), 3);
            Assert.InRange(Vector3.Dot(offset, node.Forward), -0.6f, 0.85f);
            Assert.Equal(0.1f, offset.Y, 3);
        }
    }

    [Fact]
    public void A_stop_indicator_without_its_child_says_so_in_the_log()
    {
        using var run = new LevelRun();
        run.Frames(1);
        var lines = new List<string>();
        void listen(string line) => lines.Add(line);
        // Log settings and listeners are static, so the old value is kept and restored in the
        // finally block even if the call throws; otherwise later tests would inherit them.
        bool diagnostics = Log.Diagnostics;
        Log.Diagnostics = true;
        Log.LineWritten += listen;
        try
        {
            var manager = run.Scene.CreateNode("BareStop").AddBehaviour<BusStopManager>();
            manager.showIndicator(true);
        }
        finally
        {
            Log.LineWritten -= listen;
            Log.Diagnostics = diagnostics;
        }
        Assert.Contains("BusStopIndicator is null. Did you use same bus stop twice in the level?", lines);
    }

    [Fact]
    public void A_walker_placed_in_the_scene_turns_back_after_its_time_and_walks_on()
    {
        using var run = new LevelRun();
        run.Frames(1);
        var node = run.Scene.CreateNode("Stroller");
        var anim = (AnimationDriver)node.AddBehaviour(new AnimationDriver().UsePersonRules());
        var walker = (PassengerController)node.AddBehaviour(new PassengerController { anim = anim, startWalking = true });
        run.Frames(1);
        Assert.Equal(1f, anim.GetFloat("Speed"));
        // The turn is drawn at least about a minute ahead; 59 leaves room for the time already
        // gone.
        Assert.InRange(walker.turnTime - run.Time, 59f, 180f);

        var before = node.Forward;
        // Brings the turn to 0.1 s from now, so 0.2 s covers it. A dot product of -1 means the
        // walker now faces exactly the other way, and a fresh time must have been drawn.
        walker.turnTime = run.Time + 0.1f;
        run.Seconds(0.2f);
        Assert.Equal(-1f, Vector3.Dot(before, node.Forward), 3);
        Assert.InRange(walker.turnTime - run.Time, 59f, 180f);

        walker.Idle();
        Assert.Equal(0f, anim.GetFloat("Speed"));
        walker.Walk();
        Assert.Equal(1f, anim.GetFloat("Speed"));
    }
}
