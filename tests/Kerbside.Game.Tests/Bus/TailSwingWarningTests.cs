/*
 * Drives the articulated bus on flat ground, places a post beside its rear section and checks that
 * the warning and its on-screen sign agree. A warning needs both the turn and the post, so two of
 * the three cases take one of them away.
 */
using System.Numerics;
using Kerbside.Engine.Input;
using Kerbside.Engine.Physics;
using Kerbside.Game.Bus;
using Kerbside.Game.Content;
using Kerbside.Game.Level;
using Kerbside.Game.Tests.Level;

namespace Kerbside.Game.Tests.Bus;

/// <summary>The articulated bus warns when its rear section swings close to something in a turn.</summary>
public class TailSwingWarningTests
{
    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Turning_past_a_post_by_the_tail_warns_and_straight_or_alone_it_does_not(bool turning, bool post)
    {
        using var run = new LevelRun(p =>
        {
            // The bus has to be selected, owned and fuelled in the preferences before the level
            // starts.
            p.SetInt(PrefsKeys.SelectedVehicle, 3);
            p.SetInt(PrefsKeys.VehiclePurchased(3), 1);
            p.SetFloat(PrefsKeys.Fuel("ArticulatedBus"), 1f);
        });
        run.OnFlatGround().Running();
        var warning = run.Scene.FindObjectOfType<TailSwingWarning>()!;
        var rear = run.Bus().GetBehaviour<ArticulatedBus>()!.rearBody!;
        run.Hold(Key.W);
        run.Seconds(2.5f);
        if (turning) run.Hold(Key.D);
        run.Seconds(1.5f);
        // Checked while already turning, so a later warning can only come from the post.
        Assert.False(warning.warning, "nothing is near yet");

        if (post)
        {
            // A post just outside the rear section's flank, wherever the tail is now.
            var at = rear.TransformPoint(new Vector3(1.6f, 0.5f, -3.5f));
            var node = run.Scene.CreateNode("Post");
            node.Layer = Layers.Obstacles;
            node.Position = at;
            node.AddBehaviour(new BoxCollider { Size = new Vector3(0.2f, 1f, 0.2f) });
        }
        // The keys are still down and the bus moves on, so the post is beside the tail only
        // briefly.
        bool seen = run.Until(() => warning.warning, 0.3f);
        run.Let(Key.W);
        run.Let(Key.D);
        Assert.Equal(turning && post, seen);
        Assert.Equal(seen, run.Ui(CraftFitting.TailSwingName)!.ActiveSelf);
    }
}
