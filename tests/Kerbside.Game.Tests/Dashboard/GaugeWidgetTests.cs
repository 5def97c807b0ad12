/*
 * Checks the parts a dashboard is made of: needles, rolling digits, the compass strip, the message
 * line and the flashing lamp. World() gives each test an empty loaded scene, to which it adds
 * nodes and behaviours by hand. Needles and digits are tested by calling setValue and reading the
 * result at once, while messages and flashes depend on time and need the loop to run frames.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;
using Kerbside.Game.Dashboard;

namespace Kerbside.Game.Tests.Dashboard;

public class GaugeWidgetTests
{
    private static (GameLoop loop, Scene scene) World()
    {
        var loop = new GameLoop();
        loop.Scenes.Register("W", _ => { });
        loop.LoadSceneNow("W");
        return (loop, loop.ActiveScene!);
    }

    [Fact]
    public void PointerChainPassesRawOrScaledValuesAlong()
    {
        var (_, scene) = World();
        PointerIndicator Make(string name, float factor)
        {
            var n = scene.CreateNode(name);
            var p = n.AddBehaviour<PointerIndicator>();
            p.pointer = scene.CreateNode(name + "Needle", n);
            p.factorValue = factor;
            return p;
        }
        var a = Make("a", 2); var b = Make("b", 3); var c = Make("c", 1);
        // Links a to b to c. The last one sends nothing on, which ends the chain.
        a.sendValueTo = b.sendValueTo = true; a.toPointer = b; b.toPointer = c;

        // Sent raw, the value arrives unchanged in all three, and the factors 2 and 3 play no part
        // in what is passed on.
        a.sendRaw = b.sendRaw = true;
        a.setValue(0.1f);
        Assert.Equal(new[] { 0.1f, 0.1f, 0.1f }, new[] { a.rawValue, b.rawValue, c.rawValue });

        a.sendRaw = b.sendRaw = false;
        a.setValue(0.1f);
        // Each needle now passes on its value times its own factor: 0.1 × 2 = 0.2 reaches b, and
        // 0.2 × 3 = 0.6 reaches c.
        Assert.Equal(0.2f, b.rawValue, 5);
        Assert.Equal(0.6f, c.rawValue, 5);
        // Defaults sweep one full turn clockwise: 0.1 of it is −36°, read back in [0, 360).
        Assert.Equal(-72f, a.currentAngle, 3);
        // The factor of 2 doubles the sweep to −72°, which the node reports as 360 − 72 = 288.
        Assert.Equal(288f, a.pointer!.LocalEulerAngles.Z, 2);
    }

    /// <summary>
    /// The ones place of 1234.5 is 4 in steps and 4.5 when rolling. A digit takes a tenth of the
    /// strip, so the offsets are 0.4 and 0.45.
    /// </summary>
    [Theory]
    [InlineData(false, 4f, 0.4f)]
    [InlineData(true, 4.5f, 0.45f)]
    public void RollingDigitShowsItsPlaceOfTheValue(bool continuous, float expectedValue, float expectedOffset)
    {
        var (_, scene) = World();
        var n = scene.CreateNode("digit");
        var img = n.AddBehaviour<RawImage>();
        img.UvRect = new Rect(0, 0, 1, 0.1f);
        var d = n.AddBehaviour<RollDigitIndicator>();
        d.rawImg = img;
        d.continuousMode = continuous;
        d.setValue(1234.5f);
        Assert.Equal(expectedValue, d.value, 4);
        Assert.Equal(expectedOffset, img.UvRect.Y, 4);
        Assert.Equal(0.1f, img.UvRect.Height); // the other components stay
    }

    [Fact]
    public void OdometerChainRollsTheNextDigitOverFromNine()
    {
        var (_, scene) = World();
        RollDigitIndicator Digit(string name, float factor)
        {
            var n = scene.CreateNode(name);
            var d = n.AddBehaviour<RollDigitIndicator>();
            d.rawImg = n.AddBehaviour<RawImage>();
            d.factor = factor;
            d.continuousMode = true;
            return d;
        }
        var ones = Digit("ones", 1);
        var tens = Digit("tens", 0.1f);
        // The tens wheel needs the raw 19.5, because it applies its own factor: 19.5 × 0.1 = 1.95.
        // The ones wheel stands at 9.5, half a digit past 9, which gives the roll-over of 0.5.
        ones.sendValueToNext = true; ones.sendRaw = true; ones.nextDigit = tens;
        ones.setValue(19.5f);
        Assert.Equal(0.5f, tens.rollOverFactor, 3); // half-way from 9 to 0, the tens wheel turns along
        Assert.Equal(1.95f, tens.value, 3);
    }

    [Fact]
    public void CompassStripShiftsOneThreeSixtiethPerDegree()
    {
        var (loop, scene) = World();
        var n = scene.CreateNode("compass");
        var img = n.AddBehaviour<RawImage>();
        img.UvRect = new Rect(0.25f, 0, 0.3f, 1);
        var bar = new CompassBar { rawImg = img };
        n.AddBehaviour(bar);
        // Lets the bar start before it gets a value. The shifts are then added to the strip's own
        // offset of 0.25: 90° adds 90/360 = 0.25.
        loop.RunFrame(0.02f);
        bar.setValue(90);
        Assert.Equal(0.25f + 0.25f, img.UvRect.X, 5);
        bar.setValue(91);
        Assert.Equal(0.5f + 1f / 360f, img.UvRect.X, 5);
    }

    [Fact]
    public void AnUntimedMessageOutlivesThePendingClearOfATimedOne()
    {
        var (loop, scene) = World();
        var n = scene.CreateNode("console");
        var text = n.AddBehaviour<Text>();
        var msg = new DisplayMsg { msgTxt = text };
        n.AddBehaviour(msg);
        msg.displayMsg("Trip Reset", 5);
        // After one second the timed message still has four to go, so its clear falls within the
        // six seconds that the second message must survive.
        for (int i = 0; i < 60; i++) loop.RunFrame(1f / 60f);
        msg.displayMsg("Lights ON");
        for (int i = 0; i < 6 * 60; i++) loop.RunFrame(1f / 60f);
        Assert.Equal("Lights ON", text.Content);

        msg.displayQuickMsg("Bingo Fuel");
        for (int i = 0; i < 6 * 60; i++) loop.RunFrame(1f / 60f);
        Assert.Equal("", text.Content);
    }

    [Fact]
    public void TimedFlashStopsWithinItsRandomWindowAndFadesBack()
    {
        for (int seed = 1; seed <= 4; seed++)
        {
            // Seeding before the lamp is built makes its random draw repeatable, and four seeds
            // try several lengths.
            Rng.Seed(seed);
            var (loop, scene) = World();
            var n = scene.CreateNode("lamp");
            var img = n.AddBehaviour<Image>();
            var normal = new Color(0.2f, 0.2f, 0.2f);
            var flash = new FlashImg { image = img, seconds = 2, secondsRand = 0.5f, normalColor = normal, flashColor = Color.Red };
            n.AddBehaviour(flash);
            float stoppedAt = -1;
            for (int i = 0; i < 8 * 60; i++)
            {
                loop.RunFrame(1f / 60f);
                // Keeps only the first stop, and skips the first 0.1 s, when the lamp may not have
                // begun to flash. If it never stops, the −1 stays and fails the check below.
                if (stoppedAt < 0 && !flash.isFlashing && loop.Time.Time > 0.1f) stoppedAt = loop.Time.Time;
            }
            Assert.InRange(flash.randomTime, -0.5f, 0.5f);
            // The length is 2 s plus a draw within ±0.5, so 1.5 to 2.5, with a margin of 0.02 s,
            // slightly more than one frame.
            Assert.InRange(flash.totalTime, 1.5f - 0.02f, 2.5f + 0.02f);
            Assert.False(flash.isFlashing);
            Assert.True(stoppedAt > 1.5f, $"stopped at {stoppedAt}");
            // The eight seconds leave over five after the latest stop for the colour to fade back,
            // and the small tolerance allows for a remainder.
            Assert.True(Vector4.Distance(img.Color, normal) < 1e-3f);
        }
    }
}
