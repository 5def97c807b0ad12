/*
 * Tests Flasher apart from the signal buttons by attaching it to a probe node under the level's
 * canvas. running() makes that node with only a RectTransform; each test adds the image and the
 * flasher settings it needs, then steps frames and watches isFlashing and the image colour. The
 * last test leaves the probe aside and watches the frame already on the doors button.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;
using Kerbside.Game.Bus;
using Kerbside.Game.Tests.Bus;
using Kerbside.Game.Tests.Level;

namespace Kerbside.Game.Tests.Equipment;

/// <summary>The pulse itself, on a plain image of the running level's canvas.</summary>
public class FlasherTests
{
    private static readonly Color Normal = new(1, 1, 1, 1);

    private static (LevelRun run, SceneNode node) running()
    {
        var run = new LevelRun();
        run.OnFlatGround().Running();
        var node = new SceneNode("Probe", run.Scene.Find("Canvas"));
        node.AddBehaviour<RectTransform>();
        return (run, node);
    }

    /// <summary>
    /// Adds up the differences of red, green and blue against white and ignores alpha, so an image
    /// that differs only in transparency counts as at rest.
    /// </summary>
    private static bool atRest(Image image) =>
        MathF.Abs(image.Color.R - Normal.R) + MathF.Abs(image.Color.G - Normal.G) + MathF.Abs(image.Color.B - Normal.B) < 1e-4f;

    [Fact]
    public void A_timed_pulse_lasts_its_seconds_of_frame_time_then_fades_back()
    {
        var (run, node) = running();
        using var _ = run;
        var image = node.AddBehaviour<Image>();
        var flasher = node.AddBehaviour(new Flasher { images = [image], flashOnEnable = false, seconds = 2f, secondsRand = 0f }) as Flasher;
        flasher!.flash();
        run.Frames(2);
        // Read two frames, about 0.03 s, after flash(); the lower bound of 1.95 s leaves room for
        // that.
        float from = run.Time;
        Assert.True(flasher.isFlashing);
        Assert.True(run.Until(() => !flasher.isFlashing, 3f));
        Assert.InRange(run.Time - from, 1.95f, 2.05f);
        // isFlashing turns false when the pulse ends, before the colour is back, so the fade gets
        // a wait of its own.
        Assert.True(run.Until(() => atRest(image), 6f), "fades back to its resting colour");
    }

    [Fact]
    public void A_pulse_without_images_never_blinks_the_bus_lamps()
    {
        var (run, node) = running();
        using var _ = run;
        // isLeftSignal is set but no images are given, so the left lamp must stay dark for the
        // whole two seconds.
        var flasher = node.AddBehaviour(new Flasher { flashOnEnable = false, isLeftSignal = true }) as Flasher;
        flasher!.flash();
        for (int i = 0; i < 120; i++)
        {
            run.Frames(1);
            Assert.False(SignalTests.Lamp(run, "Left"));
        }
    }

    [Fact]
    public void A_frame_that_pulses_when_shown_starts_afresh_each_time_and_rests_while_hidden()
    {
        var (run, node) = running();
        using var _ = run;
        var image = node.AddBehaviour<Image>();
        // The node is hidden before the flasher is added, so the pulse can begin only when the
        // node is shown. flash() is not called in this test.
        node.SetActive(false);
        var flasher = node.AddBehaviour(new Flasher { images = [image], disableOnDisable = true }) as Flasher;
        node.SetActive(true);
        run.Seconds(0.2f);
        Assert.True(flasher!.isFlashing);
        Assert.False(atRest(image));

        node.SetActive(false);
        // No frame runs between hiding and these checks, so the stop and the return to the resting
        // colour must both happen inside SetActive(false).
        Assert.False(flasher.isFlashing);
        Assert.True(atRest(image));
        node.SetActive(true);
        run.Seconds(0.2f);
        Assert.True(flasher.isFlashing);
    }

    [Fact]
    public void The_doors_button_frame_pulses_while_it_asks_for_the_doors()
    {
        var (run, _) = running();
        using var __ = run;
        var frame = run.Ui("AccelerationControlPanel/DoorsButton/ButtonFlash")!;
        var ring = frame.GetBehaviour<Image>()!;
        run.Manager.showDoorsButtonFlasher();
        var alphas = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            run.Frames(1);
            // The pulse is measured by alpha here, over one second; the lowest and highest samples
            // must lie more than 0.5 apart.
            alphas.Add(ring.Color.A);
        }
        Assert.True(alphas.Max() - alphas.Min() > 0.5f, "the frame pulses");
        run.Manager.closeDoorsButtonFlasher();
        Assert.False(frame.ActiveSelf);
    }
}
