/*
 * Measures ride comfort in three ways: by driving a bus with keys in a live level, by calling
 * RideComfort.step directly, and by following the fares through two stops. The driving helpers
 * press and release W and S around thresholds on the pedal values, because a key is only on or off
 * while the pedal behind it ramps. SmoothTo, SmoothStop and SmoothInto keep the pedals light,
 * while Harsh uses them fully. The helpers are internal and static and keep no state of their own,
 * so everything they change lives in the LevelRun passed in.
 */
using System.Numerics;
using Kerbside.Engine.Input;
using Kerbside.Game.Bus;
using Kerbside.Game.Route;
using Kerbside.Game.Tests.Level;
using Kerbside.Game.Tests.Route;

namespace Kerbside.Game.Tests.Bus;

/// <summary>The ride's comfort from the bus's own motion, its gauge, and the fares it tops up or cuts.</summary>
public class RideComfortTests
{
    private static RideComfort comfortOf(LevelRun run) => run.Scene.FindObjectOfType<RideComfort>()!;
    private static ComfortFares faresOf(LevelRun run) => run.Scene.FindObjectOfType<ComfortFares>()!;

    /// <summary>Floors the gas until the brake hold lets go, then taps it to hold about <paramref name="kmh"/>.</summary>
    internal static void SmoothTo(LevelRun run, float kmh, float seconds)
    {
        // The pedal has to pass 0.9 once to free the brake hold. After that W is held only while
        // the pedal is under 0.35, so it hovers near that value instead of ramping to full.
        var input = run.Input();
        run.Hold(Key.W);
        Assert.True(run.Until(() => input.gasInputMobile > 0.9f, 3f), "the gas never let the brake go");
        run.Let(Key.W);
        // One pass is one frame at 60 a second, so 8 seconds gives 480 chances to correct the
        // pedal.
        for (int i = 0; i < seconds * 60; i++)
        {
            if (run.Bus().currentSpeed < kmh && input.gasInputMobile < 0.35f) run.Hold(Key.W); else run.Let(Key.W);
            run.Frames(1);
        }
        run.Let(Key.W);
    }

    /// <summary>Feathers the brake down to a crawl.</summary>
    internal static void SmoothStop(LevelRun run)
    {
        var input = run.Input();
        // The condition does the driving as well as the checking: at each call it presses or frees
        // S to keep the brake near 0.06, then reports whether the bus is down to a crawl.
        Assert.True(run.Until(() =>
        {
            if (input.brakeInputMobile < 0.06f) run.Hold(Key.S); else run.Let(Key.S);
            return run.Bus().currentSpeed < 0.5f;
        }, 40f), "the bus did not stop");
        run.Let(Key.S);
    }

    /// <summary>Taps the gas towards the stop's zone and feathers the brake so the bus comes to rest in its middle.</summary>
    internal static void SmoothInto(LevelRun run, BusStop stop, float kmh)
    {
        var zone = stop.Zone();
        var bus = run.Bus();
        var input = run.Input();
        // Signed distance along the zone's forward direction: it falls to zero at the middle and
        // turns negative beyond it, which is why the square root below is guarded by a Max with
        // zero.
        float remaining() => Vector3.Dot(zone.Position - bus.Node.Position, zone.Forward);
        run.Hold(Key.W);
        Assert.True(run.Until(() => input.gasInputMobile > 0.9f, 3f), "the gas never let the brake go");
        run.Let(Key.W);
        Assert.True(run.Until(() =>
        {
            // Slow down in proportion to what is left, a gentle 0.5 m/s² or so.
            float want = MathF.Min(kmh, 3f + 2.6f * MathF.Sqrt(MathF.Max(0f, remaining())));
            // With 16 m left the wanted speed is 3 + 2.6 × 4 = 13.4 km/h; with a limit of 18 the
            // slowing begins about 33 m out.
            float speed = bus.currentSpeed;
            // The 1 km/h margin on either side of the wanted speed means gas and brake are never
            // asked for together.
            if (speed < want - 1f && input.gasInputMobile < 0.35f) run.Hold(Key.W); else run.Let(Key.W);
            if (speed > want + 1f && input.brakeInputMobile < 0.06f) run.Hold(Key.S); else run.Let(Key.S);
            return remaining() < 0.5f || run.Manager.loadingPassengers;
        }, 60f), $"the bus did not reach {stop.anchor.Name}");
        run.Let(Key.W);
        SmoothStop(run);
    }

    /// <summary>
    /// Full gas for the given time, then full brake to a crawl. Both keys are up again on return,
    /// so calls can follow one another.
    /// </summary>
    internal static void Harsh(LevelRun run, float seconds)
    {
        run.Hold(Key.W);
        run.Seconds(seconds);
        run.Let(Key.W);
        run.Hold(Key.S);
        Assert.True(run.Until(() => run.Bus().currentSpeed < 0.5f, 10f));
        run.Let(Key.S);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_smooth_drive_keeps_the_passengers_comfortable_and_a_harsh_one_does_not(bool smooth)
    {
        using var run = new LevelRun();
        run.OnFlatGround().Running();
        var comfort = comfortOf(run);
        if (smooth)
        {
            SmoothTo(run, 20f, 8f);
            SmoothStop(run);
        }
        else
        {
            Harsh(run, 6f);
            Harsh(run, 4f);
        }
        if (smooth)
        {
            Assert.True(comfort.mean > 90f, $"mean comfort {comfort.mean:F1}");
            Assert.True(comfort.lowest > 75f, $"lowest {comfort.lowest:F1}");
        }
        else
        {
            Assert.True(comfort.lowest < 45f, $"lowest {comfort.lowest:F1}");
            Assert.True(comfort.mean < 80f, $"mean comfort {comfort.mean:F1}");
        }
        var gauge = run.Ui("ComfortGauge")!;
        Assert.True(gauge.ActiveSelf);
        Assert.Equal($"Comfort {MathF.Round(comfort.comfort):0}% {RideComfort.describe(comfort.comfort)}", run.Ui("ComfortGauge/Text")!.GetBehaviour<Kerbside.Engine.UI.Text>()!.Content);
    }

    [Fact]
    public void Comfort_comes_back_with_smooth_driving_and_a_kerb_strike_costs_it()
    {
        var comfort = new RideComfort();
        // One second at 4.5 is expected to cost twice the acceleration penalty, and the gentle
        // step after it to win back the recovery rate for each of its 5 seconds.
        comfort.step(4.5f, 0f, 0f, 1f);
        float afterBrake = comfort.comfort;
        Assert.Equal(100f - comfort.accelerationPenalty * 2f, afterBrake, 3);
        comfort.step(0.5f, 0f, 0.2f, 5f);
        Assert.Equal(afterBrake + 5f * comfort.recoveryRate, comfort.comfort, 3);
        float before = comfort.comfort;
        comfort.step(0f, 9f, 0f, 0.2f);
        Assert.True(comfort.comfort < before - 7f, "a 9 m/s² jolt is felt");
        comfort.step(0f, 0f, 4f, 1f);
        Assert.True(comfort.comfort >= 0f);
        // The last step is a bad one, so the current value must also be the lowest seen, below the
        // dip left by the first braking.
        Assert.Equal(comfort.comfort, comfort.lowest);
    }

    [Theory]
    [InlineData(0f, -2)]
    [InlineData(25f, -1)]
    [InlineData(50f, 0)]
    [InlineData(75f, 1)]
    [InlineData(100f, 2)]
    [InlineData(140f, 2)]
    public void A_ride_pays_eighty_to_a_hundred_and_twenty_per_cent_of_the_fare(float rideComfort, int extra)
    {
        // The share runs in a line from 80% at comfort 0 to 120% at 100. With a fare of 10,
        // comfort 25 pays 90%, which is -1, and 140 is held to the top at +2.
        Assert.Equal(extra, new ComfortFares().adjustment(10, rideComfort));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Riders_set_down_after_a_smooth_ride_tip_and_after_a_harsh_one_pay_less(bool smooth)
    {
        using var run = new LevelRun();
        run.Running();
        var gm = run.Manager;
        gm.targetCoins = 10_000;
        var first = run.Stop(2);
        // The first stop only takes riders on. Its doors must be shut again before the bus is
        // moved, so that these riders have a ride to be judged at the next stop.
        run.PlaceBefore(first, 60f);
        run.DriveInto(first, 25f);
        run.ClickDoors();
        Assert.True(run.Until(() => !gm.loadingPassengers, 20f));
        run.ClickDoors();
        Assert.False(run.Bus().doorsOpen);

        // The ride itself, on the open road, then to the next stop.
        var next = run.Stop(3);
        run.PlaceBefore(next, 70f);
        var fares = faresOf(run);
        if (smooth) SmoothInto(run, next, 18f);
        else
        {
            Harsh(run, 4f);
            run.DriveInto(next, 30f);
        }
        // Read before the doors open, so the difference at the end covers this stop's earnings
        // alone.
        int before = gm.earnedCoins;
        run.ClickDoors();
        // Taken straight after the click, before the riders start leaving, to have the full number
        // to compare with the rides settled.
        int leaving = gm.passengersToGetoff;
        Assert.True(leaving >= 1);
        Assert.True(run.Until(() => !gm.loadingPassengers, 30f));

        Assert.Equal(leaving, fares.ridesSettled);
        int each = fares.adjustment(gm.passengerFee, fares.meanRideComfort);
        if (smooth) Assert.True(each > 0, $"a smooth ride ({fares.meanRideComfort:F0}%) tips");
        else Assert.True(each < 0, $"a harsh ride ({fares.meanRideComfort:F0}%) pays less");
        // What the stop earned beyond five plain fares must be exactly the comfort coins, so tips
        // and cuts reach the purse once and nowhere else.
        Assert.Equal(fares.comfortCoins, gm.earnedCoins - before - gm.passengerFee * 5);
    }
}
