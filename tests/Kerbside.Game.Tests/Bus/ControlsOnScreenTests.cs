/*
 * Checks that the on-screen pedals and gear lever follow input that never touches them, and that
 * the stuck hint turns node names into words for the player. The first test feeds pad states and
 * keys into the input, lets a few frames pass and reads the scale or visibility of the controls.
 * The second calls BlockedHint.name directly and needs no level.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Input;
using Kerbside.Game.Bus;
using Kerbside.Game.Content;
using Kerbside.Game.Tests.Level;

namespace Kerbside.Game.Tests.Bus;

/// <summary>The pedals, the wheel and the lever on screen show what the keyboard and the pad are doing.</summary>
public class ControlsOnScreenTests
{
    /// <summary>
    /// A pedal at rest has a Y scale of 1 and shrinks as it sinks, so a scale of 0.95 gives 0.05.
    /// </summary>
    private static float down(SceneNode pedal) => 1f - pedal.LocalScale.Y;

    [Fact]
    public void The_pad_s_triggers_the_hard_brake_and_the_gear_key_show_on_the_controls()
    {
        using var run = new LevelRun();
        run.OnFlatGround().Running();
        var gas = run.Ui(UiPaths.GasPedalPath)!;
        var brake = run.Ui(UiPaths.BrakePedalPath)!;
        var lever = run.Ui(UiPaths.GearButtonPath)!;

        // The last two numbers are the triggers, brake first and then gas. Each fed state replaces
        // the whole pad, so the next one lets go of the gas as it presses the brake.
        run.Loop.Input.FeedGamepad(new GamepadState(true, Vector2.Zero, Vector2.Zero, 0f, 1f, GamepadButton.None));
        run.Frames(3);
        Assert.True(down(gas) > 0.05f, "the gas pedal stayed up under the pad's trigger");
        run.Loop.Input.FeedGamepad(new GamepadState(true, Vector2.Zero, Vector2.Zero, 1f, 0f, GamepadButton.None));
        run.Frames(3);
        Assert.True(down(brake) > 0.05f, "the brake pedal stayed up under the pad's trigger");
        run.Loop.Input.FeedGamepad(new GamepadState(true, Vector2.Zero, Vector2.Zero, 0f, 0f, GamepadButton.None));
        // The pedal eases back rather than jumping, so it gets a full second to reach rest before
        // the hard brake is tried. Otherwise a pedal still down from the trigger could pass the
        // next check.
        run.Seconds(1f);
        Assert.Equal(0f, down(brake), 0.001f);

        run.Hold(Key.X);
        run.Frames(2);
        Assert.True(down(brake) > 0.05f, "the brake pedal stayed up under the hard brake");
        run.Let(Key.X);

        run.Tap(Key.G);
        Assert.True(lever.Find("GearReverse")!.ActiveSelf && !lever.Find("GearForward")!.ActiveSelf, "the lever did not show reverse");
    }

    /// <summary>
    /// The last row is the fallback for a name with no words of its own. The pavement row shows
    /// that a name may carry more after the part that is recognised.
    /// </summary>
    [Theory]
    [InlineData("Tree", "A tree")]
    [InlineData("Lamp", "A lamp post")]
    [InlineData("Building", "A building")]
    [InlineData("Pavement_B5-B6", "The kerb")]
    [InlineData("PondEdge", "The pond's edge")]
    [InlineData("SignalPole", "A traffic light")]
    [InlineData("Shelter", "A bus shelter")]
    [InlineData("BarrierPost", "The barrier")]
    [InlineData("Crate", "Something")]
    public void The_stuck_hint_names_what_blocks_the_bus_in_the_game_s_words(string node, string words) =>
        Assert.Equal(words, BlockedHint.name(new SceneNode(node)));
}
