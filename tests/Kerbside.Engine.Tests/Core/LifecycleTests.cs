/*
 * Pins down when and in what order behaviours receive their lifecycle calls. Add attaches a
 * Recorder that writes entries such as "a.Awake" to a shared journal; a test then runs frames and
 * compares the journal, clearing it between steps to isolate what the next one causes. Destroy and
 * LoadScene wait for the end of the frame, whereas SetActive and LoadSceneNow act at once. Small
 * private behaviours stand in for the Recorder where a test needs a count, a flag or its own code
 * inside a hook.
 */
using Kerbside.Engine.Core;

namespace Kerbside.Engine.Tests.Core;

public class LifecycleTests
{
    private static Recorder Add(SceneNode node, List<string> journal, string id)
    {
        // Journal and Id must be set before the recorder is attached, because on an active node
        // Awake and OnEnable run inside AddBehaviour and already write to the journal.
        var r = new Recorder { Journal = journal, Id = id };
        node.AddBehaviour(r);
        return r;
    }

    [Fact]
    public void CreationRunsAwakeEnableThenStartBeforeTheFirstUpdates()
    {
        var journal = new List<string>();
        var w = new TestWorld();
        Add(w.Scene.CreateNode("a"), journal, "a");
        // No frame has run yet, so both entries come from AddBehaviour itself. Start is left to
        // the first frame.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, journal);
        journal.Clear();
        w.Loop.RunFrame(0.02f); // exactly one fixed step
        Assert.Equal(new[] { "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate" }, journal);
    }

    [Fact]
    public void BuilderNodesWakeOnlyAfterTheWholeSceneExists()
    {
        var journal = new List<string>();
        SceneNode? seen = null;
        var w = new TestWorld(s =>
        {
            var first = s.CreateNode("first");
            // "second" does not exist yet when the probe is attached. Waking it at that point
            // would make Find return null.
            first.AddBehaviour(new Probe { OnAwake = b => seen = b.Scene.Find("second") });
            s.CreateNode("second");
        });
        Assert.NotNull(seen);
    }

    private sealed class Probe : Behaviour
    {
        public Action<Probe>? OnAwake;
        protected internal override void Awake() => OnAwake?.Invoke(this);
    }

    [Fact]
    public void DeactivatingAndReactivatingANodeTogglesItsWholeSubtree()
    {
        var journal = new List<string>();
        var w = new TestWorld();
        var parent = w.Scene.CreateNode("p");
        var child = w.Scene.CreateNode("c", parent);
        Add(parent, journal, "p");
        Add(child, journal, "c");
        // Lets Start run now, so that a Start appearing after reactivation could only be an
        // unwanted second one.
        w.Frames(1);
        journal.Clear();

        parent.SetActive(false);
        Assert.Equal(new[] { "p.OnDisable", "c.OnDisable" }, journal);
        Assert.False(child.ActiveInHierarchy);
        // ActiveSelf is the node's own switch and is untouched by the parent; ActiveInHierarchy
        // also depends on its ancestors. This is how the child returns by itself when the parent
        // does.
        Assert.True(child.ActiveSelf);
        journal.Clear();
        w.Frames(2);
        Assert.Empty(journal); // nothing runs while inactive

        parent.SetActive(true);
        Assert.Equal(new[] { "p.OnEnable", "c.OnEnable" }, journal); // no second Awake or Start
        journal.Clear();
        w.Loop.RunFrame(1f / 60f);
        Assert.DoesNotContain(journal, j => j.EndsWith("Start") || j.EndsWith("Awake"));
    }

    [Fact]
    public void ChildOfAnInactiveParentWaitsForAwakeUntilActivated()
    {
        var journal = new List<string>();
        var w = new TestWorld();
        var parent = w.Scene.CreateNode("p");
        parent.SetActive(false);
        var child = w.Scene.CreateNode("c", parent);
        Add(child, journal, "c");
        w.Frames(3);
        Assert.Empty(journal);
        parent.SetActive(true);
        // Both calls happen inside SetActive, before another frame runs. Only Start still waits
        // for a frame.
        Assert.Equal(new[] { "c.Awake", "c.OnEnable" }, journal);
        w.Frames(1);
        Assert.Contains("c.Start", journal);
    }

    [Fact]
    public void DisabledBehaviourGetsNoUpdatesAndStartsWhenFirstEnabled()
    {
        var journal = new List<string>();
        var w = new TestWorld();
        var node = w.Scene.CreateNode("n");
        // Disabled before it is attached. Unlike an inactive node, which holds back Awake as well,
        // a disabled behaviour on an active node still gets Awake and misses only OnEnable, Start
        // and the updates.
        var r = new Recorder { Journal = journal, Id = "r", Enabled = false };
        node.AddBehaviour(r);
        w.Frames(3);
        Assert.Equal(new[] { "r.Awake" }, journal);
        r.Enabled = true;
        w.Frames(1);
        Assert.Equal(new[] { "r.Awake", "r.OnEnable", "r.Start" }, journal.Take(3));
        Assert.Contains("r.Update", journal);
    }

    private sealed class GoingAway : Behaviour
    {
        public readonly List<bool> Disables = new();
        /// <summary>
        /// Notes the flag at the moment of the call, so the list shows the reason for each disable
        /// in order.
        /// </summary>
        protected internal override void OnDisable() => Disables.Add(IsBeingDestroyed);
    }

    [Fact]
    public void OnDisableTellsASwitchOffFromADestroyAndFromTheSceneGoingAway()
    {
        var w = new TestWorld();
        var a = w.Scene.CreateNode("a").AddBehaviour<GoingAway>();
        var b = w.Scene.CreateNode("b").AddBehaviour<GoingAway>();
        w.Frames(1);
        a.Node.SetActive(false);
        // Switched on again so that the destroy has an enabled behaviour to disable, which
        // produces the second entry.
        a.Node.SetActive(true);
        w.Scene.Destroy(a.Node);
        w.Frames(1);
        Assert.Equal(new[] { false, true }, a.Disables);
        // Tears the old scene down immediately, without a frame. Behaviour b was never switched
        // off before, so it has a single entry.
        w.Loop.LoadSceneNow("Other");
        Assert.Equal(new[] { true }, b.Disables);
    }

    [Fact]
    public void DestroyTakesEffectAtFrameEndWithDisableBeforeDestroy()
    {
        var journal = new List<string>();
        var w = new TestWorld();
        var parent = w.Scene.CreateNode("p");
        var child = w.Scene.CreateNode("c", parent);
        Add(parent, journal, "p");
        Add(child, journal, "c");
        w.Frames(1);
        journal.Clear();

        w.Scene.Destroy(parent);
        Assert.False(parent.IsDestroyed); // still there until the frame ends
        // A tiny step keeps FixedUpdate out of the journal: the earlier 1/60 s plus 0.001 s is
        // about 0.0177 s, still under the 0.02 s fixed step.
        w.Loop.RunFrame(0.001f);
        Assert.True(parent.IsDestroyed && child.IsDestroyed);
        // Each update phase visits parent then child, but teardown finishes one node, disable and
        // destroy, before moving to the next.
        Assert.Equal(new[] { "p.Update", "c.Update", "p.LateUpdate", "c.LateUpdate", "p.OnDisable", "p.OnDestroy", "c.OnDisable", "c.OnDestroy" }, journal);
        Assert.Null(w.Scene.Find("p"));
        journal.Clear();
        w.Frames(2);
        Assert.Empty(journal);
    }

    [Fact]
    public void DelayedDestroyWaitsForGameTime()
    {
        var w = new TestWorld();
        var n = w.Scene.CreateNode("n");
        w.Scene.Destroy(n, 1f);
        w.Seconds(0.9f);
        Assert.False(n.IsDestroyed);
        // Brings game time to 1.1 s, past the one-second delay that 0.9 s had not reached.
        w.Seconds(0.2f);
        Assert.True(n.IsDestroyed);
    }

    [Fact]
    public void SceneChangeTearsDownTheOldSceneAndUnknownNamesKeepItRunning()
    {
        var journal = new List<string>();
        var w = new TestWorld();
        Add(w.Scene.CreateNode("n"), journal, "n");
        w.Frames(1);
        // An unknown name is refused with false and schedules nothing, so the frame that follows
        // leaves the scene as it was.
        Assert.False(w.Loop.Scenes.LoadScene("NoSuchScene"));
        w.Frames(1);
        Assert.Equal("Test", w.Loop.Scenes.ActiveSceneName);

        journal.Clear();
        Assert.True(w.Loop.Scenes.LoadScene("Other"));
        Assert.Equal("Test", w.Loop.Scenes.ActiveSceneName); // applies at the end of the frame
        w.Loop.RunFrame(0.001f);
        Assert.Equal("Other", w.Loop.Scenes.ActiveSceneName);
        Assert.Equal(1, w.Loop.Scenes.ActiveSceneIndex);
        Assert.Equal(new[] { "n.Update", "n.LateUpdate", "n.OnDisable", "n.OnDestroy" }, journal);
    }

    [Fact]
    public void BehavioursAddedDuringUpdateStartNextPhaseAndNeverBreakTheWalk()
    {
        var w = new TestWorld();
        var spawner = new Spawner();
        w.Scene.CreateNode("s").AddBehaviour(spawner);
        w.Frames(5);
        Assert.Equal(5, spawner.Spawned.Count);
        // The fifth counter is left out because it was created during the last frame's update and
        // may not have had one of its own. The first is destroyed in frame two but must still have
        // been updated, since removal waits for the frame's end.
        Assert.All(spawner.Spawned.Take(4), s => Assert.True(s.Updates > 0));
    }

    private sealed class Counter : Behaviour
    {
        public int Updates;
        protected internal override void Update() => Updates++;
    }

    private sealed class Spawner : Behaviour
    {
        public List<Counter> Spawned = new();
        protected internal override void Update()
        {
            var c = new Counter();
            Scene.CreateNode("spawned").AddBehaviour(c);
            Spawned.Add(c);
            // From the third frame on, this destroys a node that is already gone, so repeating a
            // destroy must do no harm. It also removes a node while the updates are being walked.
            if (Spawned.Count > 1) Destroy(Spawned[0].Node);
        }
    }

    [Fact]
    public void FixedStepsFollowGameTimeAndAreCappedPerFrame()
    {
        var w = new TestWorld();
        var f = new FixedCounter();
        w.Scene.CreateNode("f").AddBehaviour(f);
        // 0.1 s holds five steps of 0.02 s, which is also the most one frame may run.
        w.Loop.RunFrame(0.1f);
        Assert.Equal(5, f.Steps);
        w.Loop.RunFrame(3f); // a long hitch: at most five steps, backlog dropped
        Assert.Equal(10, f.Steps);
        // Three seconds would have needed 150 steps. Had the unused ones been kept, this frame
        // would run five again instead of one.
        w.Loop.RunFrame(0.02f);
        Assert.Equal(11, f.Steps);
        w.Loop.Time.TimeScale = 0;
        w.Loop.RunFrame(0.5f);
        Assert.Equal(11, f.Steps);
        // A time scale of zero makes game time stand still, so no time builds up towards a fixed
        // step however long the real frame is.
        Assert.Equal(0f, w.Loop.Time.DeltaTime);
    }

    private sealed class FixedCounter : Behaviour
    {
        public int Steps;
        protected internal override void FixedUpdate() => Steps++;
    }
}
