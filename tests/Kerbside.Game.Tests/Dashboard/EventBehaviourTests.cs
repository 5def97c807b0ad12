/*
 * Checks the action list that runs when something arrives, and the spinner behaviour, each in a
 * small EventScene. The actions are called directly and judged by node states and by the calls
 * Receiver records; the spinner is judged by its node's yaw after a counted number of frames.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Game.Dashboard;

namespace Kerbside.Game.Tests.Dashboard;

/// <summary>The small behaviours scenes are wired with: the actions a follower runs on arrival, spinners.</summary>
public class EventBehaviourTests
{
    [Fact]
    public void The_actions_run_in_order_off_on_flip_message_and_missing_nodes_are_skipped()
    {
        SceneNode off = null!, on = null!, flip = null!, self = null!, nobody = null!;
        Receiver heard = null!, deaf = null!;
        using var s = new EventScene(scene =>
        {
            off = scene.CreateNode("Off");
            on = scene.CreateNode("On");
            on.SetActive(false);
            flip = scene.CreateNode("Flip");
            self = scene.CreateNode("Self");
            heard = scene.CreateNode("Heard").AddBehaviour<Receiver>();
            deaf = scene.CreateNode("Deaf").AddBehaviour<Receiver>();
            nobody = scene.CreateNode("Nobody");
        });
        // The lists mix in awkward entries on purpose: nulls, the owner itself and a target
        // without a handler. Run must get past them without throwing.
        var actions = new EventActions
        {
            disableObjs = [off, self, null], enableObjs = [on], toggleObjs = [flip],
            sendMsg = true, stringMsg = nameof(Receiver.Receive), argument = "hello", sendMsgTargets = [heard.Node, nobody, null],
        };
        bool selfAsked = false;
        actions.Run(self, () => selfAsked = true);
        Assert.False(off.ActiveSelf);
        Assert.True(on.ActiveSelf);
        Assert.False(flip.ActiveSelf);
        // Its owner switches itself off once everything else has run.
        Assert.True(selfAsked && self.ActiveSelf);
        Assert.Equal(["hello"], heard.calls);
        // This node has the same handler but is not among the targets, so the message goes to
        // listed nodes and is not broadcast.
        Assert.Empty(deaf.calls);

        // Without the flag nothing is sent.
        actions.sendMsg = false;
        // A second run flips the toggled node back on, which shows that the actions ran while the
        // message alone was held back.
        actions.Run(null, null);
        Assert.Single(heard.calls);
        Assert.True(flip.ActiveSelf);
    }

    [Fact]
    public void A_spinner_turns_at_its_speed_times_its_factor_until_switched_off()
    {
        Spinning spin = null!;
        using var s = new EventScene(scene =>
            spin = (Spinning)scene.CreateNode("Wheel").AddBehaviour(new Spinning { angularSpeed = new Vector3(0, 90, 0), factor = 2 }));
        s.Frames(61);
        // 61 frames at 180°/s: just over half a turn; the node's yaw reads 183°.
        Assert.Equal(183f, spin.Node.EulerAngles.Y, 1);
        // Thirty more frames would add 90° if it still turned, so an unchanged 183° shows that it
        // stopped.
        spin.isActive = false;
        s.Frames(30);
        Assert.Equal(183f, spin.Node.EulerAngles.Y, 1);
    }
}
