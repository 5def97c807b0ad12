/*
 * Exercises the dashboard's small event behaviours by building a bare scene through EventScene,
 * feeding it input or calling nodes directly, and reading the result from node states. The nodes
 * are made inside the build callback, which has run by the time the EventScene constructor
 * returns; that is why the captured locals start as null! and can be used right after. Many tests
 * put a lamp in toggleObjs: it starts on, one run turns it off, and another turns it on again.
 * Lamp states carry over from one step of a test to the next, so moving or adding a step changes
 * what later assertions must expect.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Input;
using Kerbside.Game.Dashboard;

namespace Kerbside.Game.Tests.Dashboard;

/// <summary>The small behaviours scenes are wired with: listeners, switch-off events, triggers, mirrored nodes, look-at, spinners.</summary>
public class EventBehaviourTests
{
    /// <summary>
    /// Right comes before middle here, the numbering that Click and FeedMouseButton take.
    /// </summary>
    private const int Left = 0, Right = 1, Middle = 2;

    /// <summary>
    /// Without the any flag only the matching button runs the listener. With it a LeftMouse
    /// listener also answers the right button, but None still answers nothing, so None outranks the
    /// flag.
    /// </summary>
    [Theory]
    [InlineData(KeyListener.MouseButton.MiddleMouse, false, Middle, true)]
    [InlineData(KeyListener.MouseButton.MiddleMouse, false, Left, false)]
    [InlineData(KeyListener.MouseButton.MiddleMouse, false, Right, false)]
    [InlineData(KeyListener.MouseButton.LeftMouse, false, Left, true)]
    [InlineData(KeyListener.MouseButton.LeftMouse, false, Middle, false)]
    [InlineData(KeyListener.MouseButton.RightMouse, false, Right, true)]
    [InlineData(KeyListener.MouseButton.RightMouse, false, Left, false)]
    [InlineData(KeyListener.MouseButton.LeftMouse, true, Right, true)]
    [InlineData(KeyListener.MouseButton.None, true, Left, false)]
    public void A_listener_answers_only_its_own_mouse_button(KeyListener.MouseButton listensTo, bool any, int pressed, bool runs)
    {
        SceneNode lamp = null!;
        using var s = new EventScene(scene =>
        {
            lamp = scene.CreateNode("Lamp");
            scene.CreateNode("Listener").AddBehaviour(new KeyListener
            {
                mousePressed = listensTo, anyMouseButton = any, actions = new EventActions { toggleObjs = [lamp] },
            });
        });
        s.Click(pressed);
        // The lamp starts on, so a single run leaves it off and no run leaves it on.
        Assert.Equal(!runs, lamp.ActiveSelf);
        // Held down it is one press, not one a frame.
        s.Loop.Input.FeedMouseButton(pressed, true);
        // The even number of frames matters: toggling in each of the ten would bring the lamp back
        // to where it stood, while a single run changes it.
        s.Frames(10);
        s.Loop.Input.FeedMouseButton(pressed, false);
        s.Frames(1);
        // Both kinds of row end with the lamp on: two runs in the rows that answer, none in the
        // others.
        Assert.True(lamp.ActiveSelf);
    }

    /// <summary>
    /// Follows one lamp through three listeners: off after K with L, still off after J alone, on
    /// after J with Delete held, off again after U.
    /// </summary>
    [Fact]
    public void A_listener_runs_on_the_first_of_its_keys_only_with_delete_held_when_it_is_for_developers_and_switches_itself_off()
    {
        SceneNode lamp = null!, self = null!, keep = null!;
        KeyListener keys = null!, dev = null!, kept = null!;
        using var s = new EventScene(scene =>
        {
            lamp = scene.CreateNode("Lamp");
            self = scene.CreateNode("Keys");
            // The listener's own node is in disableObjs, and disableOnComplete is not set here, so
            // the value asserted later is the behaviour's own doing.
            keys = (KeyListener)self.AddBehaviour(new KeyListener { keyPressed = [Key.K, Key.L], actions = new EventActions { toggleObjs = [lamp], disableObjs = [self] } });
            dev = (KeyListener)scene.CreateNode("Dev").AddBehaviour(new KeyListener { onlyDebugMode = true, keyPressed = [Key.J], actions = new EventActions { toggleObjs = [lamp] } });
            keep = scene.CreateNode("Keep");
            // Also lists its own node, but dontDisableThis overrides that: the lamp must toggle
            // while the node stays on.
            kept = (KeyListener)keep.AddBehaviour(new KeyListener { keyPressed = [Key.U], dontDisableThis = true, actions = new EventActions { disableObjs = [keep], toggleObjs = [lamp] } });
        });
        // K and L together are one run.
        s.Loop.Input.PressKey(Key.K);
        s.Loop.Input.PressKey(Key.L);
        s.Frames(1);
        // A run for each key would have toggled the lamp off and on again, so finding it off shows
        // that there was only one.
        Assert.False(lamp.ActiveSelf);
        // Its own node among the ones to switch off: it goes off last, once the rest has run.
        Assert.False(self.ActiveSelf);
        Assert.True(keys.disableOnComplete);
        s.Loop.Input.ReleaseKey(Key.K);
        s.Loop.Input.ReleaseKey(Key.L);

        // J alone must be ignored by the onlyDebugMode listener, so the lamp stays off from the
        // previous step.
        s.Tap(Key.J);
        Assert.False(lamp.ActiveSelf);
        // Delete has to be down before the tap and stay down through it, as the listener looks for
        // it in the frame where J is pressed.
        s.Loop.Input.PressKey(Key.Delete);
        s.Tap(Key.J);
        s.Loop.Input.ReleaseKey(Key.Delete);
        Assert.True(lamp.ActiveSelf);

        s.Tap(Key.U);
        Assert.False(lamp.ActiveSelf);
        // The node survives its own disableObjs entry, and the flag checked next stays false to
        // match.
        Assert.True(keep.ActiveSelf);
        Assert.False(kept.disableOnComplete);
        // Refusing a key without Delete does not switch the developer listener off; it stays ready
        // for the next press.
        Assert.True(dev.isActive);
    }

    /// <summary>
    /// Gives each kind of action a node of its own, so that one assertion reads the effect of one
    /// action.
    /// </summary>
    [Fact]
    public void The_actions_run_in_order_off_on_flip_trigger_message_and_missing_nodes_are_skipped()
    {
        SceneNode off = null!, on = null!, flip = null!, triggered = null!, lit = null!;
        Receiver heard = null!, deaf = null!;
        KeyListener keys = null!;
        using var s = new EventScene(scene =>
        {
            off = scene.CreateNode("Off");
            on = scene.CreateNode("On");
            on.SetActive(false);
            flip = scene.CreateNode("Flip");
            lit = scene.CreateNode("Lit");
            lit.SetActive(false);
            triggered = scene.CreateNode("Triggered");
            // Lit can only come on through this behaviour, which makes it the proof that the
            // trigger reached its target.
            triggered.AddBehaviour(new ActionEvents { modeReceiver = ActionEvents.Receiver.Trigger, actions = new EventActions { enableObjs = [lit] } });
            heard = scene.CreateNode("Heard").AddBehaviour<Receiver>();
            // Has a receiver but is not among the message targets, so it must hear nothing.
            deaf = scene.CreateNode("Deaf").AddBehaviour<Receiver>();
            // Carries no behaviours at all; sending it a trigger or a message must pass without an
            // exception.
            var nobody = scene.CreateNode("Nobody");
            // The null entries stand beside real nodes to show that a gap in a list does not stop
            // the rest of the run. The heard receiver must exist before this initializer, which
            // reads its Node at once.
            keys = (KeyListener)scene.CreateNode("Keys").AddBehaviour(new KeyListener
            {
                keyPressed = [Key.K],
                actions = new EventActions
                {
                    disableObjs = [off, null], enableObjs = [on], toggleObjs = [flip],
                    sendTrigger = true, triggerTargets = [triggered, nobody, null],
                    sendMsg = true, stringMsg = nameof(Receiver.Receive), argument = "hello", sendMsgTargets = [heard.Node, nobody, null],
                },
            });
        });
        s.Tap(Key.K);
        Assert.False(off.ActiveSelf);
        Assert.True(on.ActiveSelf);
        Assert.False(flip.ActiveSelf);
        Assert.True(lit.ActiveSelf);
        // Receiver also has a Trigger method that would log its own name, so the exact list shows
        // that the trigger went to triggerTargets and not to the message targets as well.
        Assert.Equal(["hello"], heard.calls);
        Assert.Empty(deaf.calls);

        // Without the flags nothing is sent.
        keys.actions.sendTrigger = false;
        keys.actions.sendMsg = false;
        // Put back to off by hand, since a trigger that still got through would show by switching
        // it on.
        lit.SetActive(false);
        s.Tap(Key.K);
        Assert.False(lit.ActiveSelf);
        // The one call is from the first press; the second press added none.
        Assert.Single(heard.calls);
        // Flipping back on shows that the second press did run the actions, so the silence above
        // comes from the flags and not from a dead listener.
        Assert.True(flip.ActiveSelf);
    }

    /// <summary>
    /// Rows of mode, method called and whether the actions run. TriggerAction gets through in
    /// Trigger mode as well as in All, but not in None, while All does not answer a plain Trigger.
    /// The nameof calls keep the strings in step with the method names.
    /// </summary>
    public static TheoryData<ActionEvents.Receiver, string, bool> Answers => new()
    {
        { ActionEvents.Receiver.Trigger, nameof(ActionEvents.Trigger), true },
        { ActionEvents.Receiver.Trigger, nameof(ActionEvents.TriggerA), false },
        { ActionEvents.Receiver.Trigger, nameof(ActionEvents.animTrigger), false },
        { ActionEvents.Receiver.TriggerA, nameof(ActionEvents.TriggerA), true },
        { ActionEvents.Receiver.TriggerA, nameof(ActionEvents.TriggerB), false },
        { ActionEvents.Receiver.TriggerB, nameof(ActionEvents.TriggerB), true },
        { ActionEvents.Receiver.AnimTrigger, nameof(ActionEvents.animTrigger), true },
        { ActionEvents.Receiver.AnimTrigger, nameof(ActionEvents.Trigger), false },
        { ActionEvents.Receiver.All, nameof(ActionEvents.Trigger), false },
        { ActionEvents.Receiver.All, nameof(ActionEvents.TriggerAction), true },
        { ActionEvents.Receiver.Trigger, nameof(ActionEvents.TriggerAction), true },
        { ActionEvents.Receiver.None, nameof(ActionEvents.TriggerAction), false },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void Action_events_answer_only_their_own_kind_of_trigger(ActionEvents.Receiver mode, string call, bool runs)
    {
        SceneNode lamp = null!, node = null!;
        using var s = new EventScene(scene =>
        {
            lamp = scene.CreateNode("Lamp");
            node = scene.CreateNode("Events");
            node.AddBehaviour(new ActionEvents { modeReceiver = mode, actions = new EventActions { toggleObjs = [lamp] } });
        });
        // The method is called by name, and no frame runs before the assertion, so the actions
        // have to run within the call itself.
        node.SendMessage(call);
        Assert.Equal(!runs, lamp.ActiveSelf);
    }

    /// <summary>
    /// The lamp tells the runs apart: on after loading, off and on again with two switchings of the
    /// first node, then off for good after the single run of the once node.
    /// </summary>
    [Fact]
    public void Action_events_run_as_they_are_switched_on_once_when_asked_and_never_while_off()
    {
        SceneNode lamp = null!, node = null!, onceNode = null!;
        ActionEvents once = null!, off = null!;
        using var s = new EventScene(scene =>
        {
            lamp = scene.CreateNode("Lamp");
            node = scene.CreateNode("WhenEnabled");
            node.AddBehaviour(new ActionEvents { modeReceiver = ActionEvents.Receiver.WhenEnabled, actions = new EventActions { toggleObjs = [lamp] } });
            // Switched off while the scene is still being built, so the WhenEnabled actions have
            // not run when the test begins and the lamp is still on.
            node.SetActive(false);
            onceNode = scene.CreateNode("Once");
            once = (ActionEvents)onceNode.AddBehaviour(new ActionEvents { modeReceiver = ActionEvents.Receiver.Trigger, runOnce = true, actions = new EventActions { toggleObjs = [lamp], disableObjs = [onceNode] } });
            off = (ActionEvents)scene.CreateNode("Off").AddBehaviour(new ActionEvents { modeReceiver = ActionEvents.Receiver.Trigger, actions = new EventActions { toggleObjs = [lamp] } });
        });
        Assert.True(lamp.ActiveSelf);
        node.SetActive(true);
        Assert.False(lamp.ActiveSelf);
        // Only the way on counts: going off leaves the lamp alone and coming back on toggles it.
        node.SetActive(false);
        node.SetActive(true);
        Assert.True(lamp.ActiveSelf);

        once.Trigger();
        Assert.False(lamp.ActiveSelf);
        // With runOnce the behaviour disables itself after its run. Its node goes off separately,
        // through its own disableObjs entry.
        Assert.False(once.Enabled);
        Assert.False(onceNode.ActiveSelf);
        // Switching the node back on does not enable the behaviour again, so the second Trigger
        // has no effect.
        onceNode.SetActive(true);
        once.Trigger();
        Assert.False(lamp.ActiveSelf);

        // Two ways of being off, tried one at a time: first a disabled behaviour on an active
        // node, then an enabled behaviour on an inactive node.
        off.Enabled = false;
        off.Trigger();
        off.Enabled = true;
        off.Node.SetActive(false);
        off.Trigger();
        Assert.False(lamp.ActiveSelf);
    }

    [Fact]
    public void Switching_a_node_off_runs_its_disable_event_but_the_scene_going_away_does_not()
    {
        SceneNode panel = null!, lamp = null!;
        Receiver heard = null!;
        DisableEvent evt = null!;
        // Declared without using, so that the block below can end the scene and the last assertion
        // can still look at the receiver afterwards.
        var s = new EventScene(scene =>
        {
            panel = scene.CreateNode("Panel");
            // The panel lists itself in disableObjs although it is already going off when the
            // event runs; the expected single message shows that this does not set off a second
            // run.
            evt = (DisableEvent)panel.AddBehaviour(new DisableEvent
            {
                actions = new EventActions { disableObjs = [panel], toggleObjs = [lamp = scene.CreateNode("Lamp")], sendMsg = true, stringMsg = nameof(Receiver.Receive), argument = "off", sendMsgTargets = [scene.CreateNode("Heard")] },
            });
            // The target node was made inline in the initializer, so it is fetched back from the
            // list to get its receiver.
            heard = evt.actions.sendMsgTargets[0]!.AddBehaviour<Receiver>();
        });
        using (s)
        {
            panel.SetActive(false);
            Assert.False(lamp.ActiveSelf);
            Assert.Equal(["off"], heard.calls);
            panel.SetActive(true);
            // With isActive false the switch-off runs nothing; a run would have toggled the lamp
            // back on.
            evt.isActive = false;
            panel.SetActive(false);
            Assert.False(lamp.ActiveSelf);
            // The event is armed and its panel on when the scene is disposed, so a shutdown that
            // counted as a switch-off would add a second message.
            evt.isActive = true;
            panel.SetActive(true);
        }
        Assert.Single(heard.calls);
    }

    /// <summary>
    /// A and B share index 3 under the master, C has another index, and the stray has index 3 but
    /// no master above it.
    /// </summary>
    [Fact]
    public void Nodes_of_one_index_under_a_master_mirror_each_other_and_others_stay_as_they_are()
    {
        SceneNode a = null!, b = null!, c = null!, stray = null!;
        SynchStatus strayStatus = null!;
        using var s = new EventScene(scene =>
        {
            var master = scene.CreateNode("Master");
            master.AddBehaviour(new SynchStatus { isMaster = true });
            a = scene.CreateNode("A", master);
            a.AddBehaviour(new SynchStatus { index = 3 });
            var group = scene.CreateNode("Group", master);
            // B sits one level deeper than A, so the mirroring has to reach through the master's
            // descendants, not just its direct children.
            b = scene.CreateNode("B", group);
            b.AddBehaviour(new SynchStatus { index = 3 });
            c = scene.CreateNode("C", master);
            c.AddBehaviour(new SynchStatus { index = 1 });
            stray = scene.CreateNode("Stray");
            strayStatus = (SynchStatus)stray.AddBehaviour(new SynchStatus { index = 3 });
        });
        // No frames are run in this test, so the mirroring happens within SetActive.
        a.SetActive(false);
        Assert.False(b.ActiveSelf);
        Assert.True(c.ActiveSelf);
        // It works in both directions: B was switched by A, and now switches A.
        b.SetActive(true);
        Assert.True(a.ActiveSelf);
        // A parent going dark is not the node switched off.
        b.Parent!.SetActive(false);
        Assert.True(a.ActiveSelf);
        // The status follows the node's own switch, so B still counts as on while its parent keeps
        // it dark.
        Assert.True(b.GetBehaviour<SynchStatus>()!.status);
        // Without a master there is nobody to mirror: it says so and keeps to itself.
        Assert.False(strayStatus.isActive);
        // It shares A's index, so A staying on shows that an index alone does not link nodes.
        stray.SetActive(false);
        Assert.True(a.ActiveSelf);
    }

    [Fact]
    public void A_look_at_faces_its_target_and_a_spinner_turns_at_its_speed_times_its_factor()
    {
        SceneNode eye = null!, target = null!;
        Spinning spin = null!;
        using var s = new EventScene(scene =>
        {
            eye = scene.CreateNode("Eye");
            target = scene.CreateNode("Target");
            // The eye is left where it was created, at the origin, so the target's position,
            // normalized, is also the direction to look in.
            target.Position = new Vector3(10, 0, 10);
            eye.AddBehaviour(new LookAt { target = target });
            // 90 degrees a second times a factor of 2 gives 180, which is 3 degrees a frame.
            spin = (Spinning)scene.CreateNode("Wheel").AddBehaviour(new Spinning { angularSpeed = new Vector3(0, 90, 0), factor = 2 });
        });
        s.Frames(60);
        Assert.True(Vector3.Dot(eye.Forward, Vector3.Normalize(target.Position)) > 0.9999f);
        target.Position = new Vector3(-5, 5, 0);
        // One frame is enough for the new direction: the look-at turns at once, without easing.
        s.Frames(1);
        Assert.True(Vector3.Dot(eye.Forward, Vector3.Normalize(target.Position)) > 0.9999f);
        // 61 frames at 180°/s: just over half a turn; the node's yaw reads 183°.
        Assert.Equal(183f, spin.Node.EulerAngles.Y, 1);
        spin.isActive = false;
        // Left running, the wheel would have turned another 90 degrees in these 30 frames.
        s.Frames(30);
        Assert.Equal(183f, spin.Node.EulerAngles.Y, 1);
    }
}
