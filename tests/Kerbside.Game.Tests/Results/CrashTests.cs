using Kerbside.Engine.Input;
using Kerbside.Engine.Physics;
using Kerbside.Engine.UI;
using Kerbside.Game.Content.Traffic;
using Kerbside.Game.Level;
using Kerbside.Game.Tests.Bus;
using Kerbside.Game.Tests.Level;
using static Kerbside.Game.Tests.Results.LevelEnd;

namespace Kerbside.Game.Tests.Results;

/// <summary>Crashes into cars: one per car and contact, by the bus's own speed, and the player sees each one.</summary>
public class CrashTests
{
    /// <summary>The level on flat ground with a parked hatchback 30 m up the bus's lane.</summary>
    private static (LevelRun run, Kerbside.Engine.Core.SceneNode car) withCarAhead()
    {
        var run = new LevelRun(p => p.SetFloat(PrefsKeys.Fuel("CityBus"), 1f));
        run.OnFlatGround().Running();
        var bus = run.Bus();
        var car = CarBuilder.Build(CarModels.Hatchback, driver: false);
        car.SetPositionAndRotation(bus.Node.Position with { Y = 0 } + bus.Node.Forward * 30f, bus.Node.Rotation);
        run.Scene.Add(car);
        run.Frames(2);
        return (run, car);
    }

    [Fact]
    public void A_crash_shows_its_count_and_the_lost_star_fades_out_and_pushing_on_is_the_same_crash()
    {
        var (run, car) = withCarAhead();
        using var _r = run;
        var bus = run.Bus();
        Assert.True(run.Until(() =>
        {
            if (bus.currentSpeed < 25f) run.Hold(Key.W); else run.Let(Key.W);
            return run.Manager.crashCount > 0;
        }, 20f), "the bus never reached the car");
        Assert.Equal("Crash! 1 of 5", run.Manager.feedbackText);
        Assert.Equal(2, run.Manager.levelStars);

        // The third star swells and fades over most of a second, then stays clear with its outline.
        var star = run.Ui("TopPanel/Stars/3")!;
        var image = star.GetBehaviour<Image>()!;
        run.Seconds(0.3f);
        Assert.True(star.LocalScale.X > 1.05f && image.Color.A is > 0.05f and < 0.95f, $"scale {star.LocalScale.X:F2}, alpha {image.Color.A:F2}");
        run.Seconds(0.7f);
        Assert.Equal(1f, star.LocalScale.X, 0.001f);
        Assert.Equal(2, StarsDrawn(run, "TopPanel/Stars"));

        // Shoving on into the same car, its contacts coming and going as in a pile-up, is still the one crash.
        var colliders = car.GetBehavioursInChildren<Collider>().ToList();
        run.Hold(Key.W);
        for (int i = 0; i < 8; i++)
        {
            foreach (var c in colliders) c.Enabled = i % 2 == 1;
            run.Seconds(0.5f);
        }
        run.Let(Key.W);
        Assert.True(run.Manager.crashCount == 1, $"{run.Manager.crashCount} crashes");
    }

    [Fact]
    public void A_car_shoving_the_bus_along_is_no_crash_of_the_bus()
    {
        var (run, car) = withCarAhead();
        using var _r = run;
        var bus = run.Bus();
        // The car (a kinematic body following its node) backs into the standing bus at 30 km/h and keeps
        // coming: the bus is knocked away, slows, and is caught and knocked again.
        car.GetBehaviour<PhysicsBody>()!.IsKinematic = true;
        float start = bus.Node.Position.Z;
        run.Until(() =>
        {
            car.Position -= bus.Node.Forward * (30f / 3.6f * LevelRun.FrameTime);
            return false;
        }, 8f);
        Assert.True(start - bus.Node.Position.Z > 20f, "the car never shoved the bus along");
        Assert.True(run.Manager.crashCount == 0, $"{run.Manager.crashCount} crashes: {string.Join(", ", run.Manager.crashes)}");
    }

    [Fact]
    public void The_level_end_window_lists_the_crashes()
    {
        var (run, _) = withCarAhead();
        using var _r = run;
        var bus = run.Bus();
        run.Until(() => { if (bus.currentSpeed < 25f) run.Hold(Key.W); else run.Let(Key.W); return run.Manager.crashCount > 0; }, 20f);
        run.Let(Key.W);
        Complete(run);
        Assert.Equal("1 of 5", Text(run, "LevelEndWindow/Bg/EarnSummary/CrashesText"));
        Assert.Equal("Crashes: Hatchback", Text(run, "LevelEndWindow/Bg/EarnSummary/CrashesLabel"));
        Assert.True(Shown(run, "LevelEndWindow/Bg/EarnSummary/CrashesText"));
    }
}
