/*
 * Checks routines, delayed calls and messages sent by method name, all of them driven through
 * behaviours on nodes in a TestWorld. Game time moves only when the test runs frames, so each wait
 * can be checked to within a frame. Timed writes its progress to a list that the tests read after
 * each stretch of time, and the two listeners record which messages reached them.
 */
using System.Collections;
using Kerbside.Engine.Core;

namespace Kerbside.Engine.Tests.Core;

public class SchedulingTests
{
    private sealed class Timed : Behaviour
    {
        public List<string> Log = new();
        public int Called;
        public void Ping() => Called++;

        /// <summary>
        /// Covers both kinds of wait: a span of game time, then a bare null that resumes on the
        /// following frame.
        /// </summary>
        public IEnumerator Steps()
        {
            Log.Add("start");
            yield return Wait.Seconds(1f);
            Log.Add("after 1s");
            yield return null;
            Log.Add("next frame");
        }

        public IEnumerator Outer()
        {
            // Yielding another enumerator holds this routine until the inner one has finished, so
            // "nested done" must come before "outer done".
            yield return Nested();
            Log.Add("outer done");
        }

        private IEnumerator Nested()
        {
            yield return Wait.Seconds(0.5f);
            Log.Add("nested done");
        }
    }

    [Fact]
    public void RoutineWaitsGameSecondsAndFramesAndStandsStillAtTimeScaleZero()
    {
        var w = new TestWorld();
        var t = new Timed();
        w.Scene.CreateNode("t").AddBehaviour(t);
        t.StartRoutine(t.Steps());
        // StartRoutine runs the body up to its first yield straight away, so "start" is there
        // before any frame has run.
        Assert.Equal(new[] { "start" }, t.Log);

        w.Seconds(0.5f);
        w.Loop.Time.TimeScale = 0;
        w.Seconds(5f);
        Assert.Equal(new[] { "start" }, t.Log);
        w.Loop.Time.TimeScale = 1;
        // This brings game time to 0.95 s, just short of the wait. The 5 s run at scale zero must
        // not count, or the routine would have resumed already.
        w.Seconds(0.45f);
        Assert.Equal(new[] { "start" }, t.Log);
        while (t.Log.Count < 2) w.Frames(1);
        // The routine can resume only on a frame boundary, so it may be late by up to one frame,
        // plus a little float error.
        Assert.InRange(w.Loop.Time.Time, 1f, 1f + w.Clock.FrameTime + 1e-4f);
        Assert.Equal(new[] { "start", "after 1s" }, t.Log);
        w.Frames(1);
        Assert.Equal(new[] { "start", "after 1s", "next frame" }, t.Log);
    }

    [Fact]
    public void DelayedCallsRunOnceOnGameTimeAndFreezeAtTimeScaleZero()
    {
        var w = new TestWorld();
        var t = new Timed();
        w.Scene.CreateNode("t").AddBehaviour(t);
        t.Invoke(nameof(Timed.Ping), 1f);
        Assert.True(t.IsInvoking(nameof(Timed.Ping)));
        w.Loop.Time.TimeScale = 0;
        w.Seconds(3f);
        Assert.Equal(0, t.Called);
        w.Loop.Time.TimeScale = 1;
        w.Seconds(1.1f);
        Assert.Equal(1, t.Called);
        // Two more seconds would show a second call if the delayed call repeated.
        w.Seconds(2f);
        Assert.Equal(1, t.Called);
    }

    [Fact]
    public void RoutinesAndDelayedCallsEndWithTheirScene()
    {
        var w = new TestWorld();
        var t = new Timed();
        w.Scene.CreateNode("t").AddBehaviour(t);
        t.StartRoutine(t.Steps());
        t.Invoke(nameof(Timed.Ping), 0.5f);
        w.Loop.Scenes.ReloadActiveScene();
        // The reload is given a frame to take effect. From then on w.Scene returns the new scene,
        // while t is still the old behaviour, so its log and counter show whether anything ran on.
        w.Frames(1);
        w.Seconds(3f);
        Assert.Equal(new[] { "start" }, t.Log);
        Assert.Equal(0, t.Called);
        Assert.Equal(0, w.Scene.Scheduler.RoutineCount);
    }

    [Fact]
    public void NestedRoutinesStopByHandleOrByName()
    {
        var w = new TestWorld();
        var t = new Timed();
        w.Scene.CreateNode("t").AddBehaviour(t);
        t.StartRoutine(t.Outer());
        w.Seconds(0.6f);
        Assert.Equal(new[] { "nested done", "outer done" }, t.Log);

        t.Log.Clear();
        // Each start logs "start" at once and is stopped before its one-second wait ends, so two
        // seconds later the log holds just those two entries.
        var h = t.StartRoutine(t.Steps());
        h.Stop();
        t.StartRoutine(nameof(Timed.Steps));
        t.StopRoutine(nameof(Timed.Steps));
        w.Seconds(2f);
        Assert.Equal(new[] { "start", "start" }, t.Log);
        Assert.True(h.IsDone);
    }

    private sealed class Listener : Behaviour
    {
        public List<object?> Got = new();
        public void OnHit() => Got.Add("none");
        public void OnScore(int points) => Got.Add(points);
    }

    private sealed class OtherListener : Behaviour
    {
        public int Hits;
        public void OnHit() => Hits++;
    }

    [Fact]
    public void SendMessageReachesEveryBehaviourWithTheMethodAndIgnoresTheRest()
    {
        var w = new TestWorld();
        var n = w.Scene.CreateNode("n");
        var a = n.AddBehaviour<Listener>();
        var b = n.AddBehaviour<OtherListener>();
        n.SendMessage("OnHit");
        n.SendMessage("OnScore", 5);
        // A message that no behaviour handles is dropped without an exception.
        n.SendMessage("NobodyHasThis", 1);
        Assert.Equal(new object?[] { "none", 5 }, a.Got);
        Assert.Equal(1, b.Hits);
    }
}
