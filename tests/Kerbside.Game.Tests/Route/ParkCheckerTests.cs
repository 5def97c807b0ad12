/*
 * Drives the level's bus into stop zones, cars and pedestrians at chosen speeds and checks how the
 * game manager judges each meeting. Every test builds its own LevelRun, brings it to the running
 * state, sets the scene, then steps the simulation with Until, whose lambda both works the gas
 * pedal and samples state. Pressing W below the wanted speed and releasing it above keeps the bus
 * close to that speed. ContactProbe sits on the struck node and records contacts independently of
 * the manager, so a test can tell a harmless hit from a miss.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Input;
using Kerbside.Engine.Physics;
using Kerbside.Game.Tests.Bus;
using Kerbside.Game.Tests.Level;
using Kerbside.Game.Level;

namespace Kerbside.Game.Tests.Route;

/// <summary>The bus's zone and contact sensor, driven at set speeds into stop zones, a car and a pedestrian.</summary>
public class ParkCheckerTests
{
    /// <summary>
    /// Compared for equality with the manager's feedback line, so it has to match the game's text
    /// character for character.
    /// </summary>
    private const string TooFast = "You are too fast. Slowndown to take passengers.";

    /// <summary>
    /// The rows bracket two thresholds for each display setting. With display 1 the bus is refused
    /// at 70 but admitted at 55, and asked for its doors at 40 but not at 55; with display 2 it is
    /// refused at 42 and prompted at 34.
    /// </summary>
    [Theory]
    [InlineData(1, 70f, true, false)]
    [InlineData(1, 55f, false, false)]
    [InlineData(1, 40f, false, true)]
    [InlineData(2, 42f, true, false)]
    [InlineData(2, 34f, false, true)]
    public void Entering_a_stop_zone_is_judged_by_the_shown_speed(int display, float speed, bool warned, bool prompted)
    {
        using var run = new LevelRun(p => p.SetInt("SpeedDisplay", display));
        run.Running();
        var stop = run.Stop(2);
        run.PlaceBefore(stop, 120f);

        bool sawWarning = false, sawPrompt = false, becameCurrent = false;
        // Negative means the zone has not reacted yet; the first warning or admission replaces it
        // once.
        float entrySpeed = -1;
        var zone = stop.Zone();
        // The flags latch with |= because a message or a current stop may last only part of the
        // pass. The result of Until is not checked here; the entry speed assertion below catches a
        // bus that never arrived.
        run.Until(() =>
        {
            var bus = run.Bus();
            if (bus.currentSpeed < speed) run.Hold(Key.W); else run.Let(Key.W);
            sawWarning |= run.Manager.feedbackText == TooFast;
            sawPrompt |= run.Manager.feedbackText == "Open the doors";
            becameCurrent |= run.Manager.currentBusStop == stop;
            if (entrySpeed < 0 && (sawWarning || becameCurrent)) entrySpeed = bus.currentSpeed;
            // The projection on the zone's forward axis is a signed distance: about -120 at the
            // start, 0 at the middle of the zone, and the pass ends beyond +12.
            return Vector3.Dot(bus.Node.Position - zone.Position, zone.Forward) > 12f;
        }, 40f);
        run.Let(Key.W);

        Assert.True(entrySpeed > 0, "the bus never entered the zone");
        Assert.InRange(entrySpeed, speed - 3f, speed + 3f);
        Assert.Equal(warned, sawWarning);
        // Refusal and admission exclude each other: a warned bus must not make the stop current,
        // and an unwarned one must.
        Assert.Equal(!warned, becameCurrent);
        Assert.Equal(prompted, sawPrompt);
        Assert.Equal(!warned, stop.busEntered);
        if (warned)
        {
            // The warning closes itself 5 s after it was shown.
            run.Seconds(5.1f);
            // The 5.1 s are counted from the end of the pass, which is later than the moment the
            // warning appeared.
            Assert.NotEqual(TooFast, run.Manager.feedbackText);
        }
    }

    [Fact]
    public void A_stop_taken_at_55_leaves_the_feedback_line_alone_until_the_bus_is_slow_in_its_zone()
    {
        using var run = new LevelRun();
        run.Running();
        Assert.StartsWith("Welcome aboard!", run.Manager.feedbackText);
        // The welcome goes by itself after a while; a hint that stays shows what the zone leaves alone.
        const string welcome = "Drive ahead and take those passengers.";
        run.Manager.showFeedbackMessage(welcome, 0);
        var stop = run.Stop(2);
        run.PlaceBefore(stop, 120f);

        // Admitted but not slow: the stop becomes current and switches its zone off, which is not
        // the bus leaving it, so the line keeps its message.
        var bus = run.Bus();
        // Until ends on the very step the stop becomes current, so the assertions after it see the
        // state at admission, with the bus still at speed.
        Assert.True(run.Until(() =>
        {
            if (bus.currentSpeed < 55f) run.Hold(Key.W); else run.Let(Key.W);
            return run.Manager.currentBusStop == stop;
        }, 40f), "the bus never entered the zone");
        Assert.InRange(bus.currentSpeed, 50f, 60f);
        Assert.Equal(welcome, run.Manager.feedbackText);
        Assert.False(run.DoorsFlashing());

        // Braked to a stand in the zone, a later entry asks for the doors.
        run.Let(Key.W);
        run.Hold(Key.S);
        Assert.True(run.Until(() => bus.currentSpeed < 0.5f, 20f), "the bus did not stop");
        run.Let(Key.S);
        // The prompt may come some steps after the standstill, hence the wait of up to 2 s instead
        // of an immediate check.
        Assert.True(run.Until(() => run.Manager.feedbackText == "Open the doors", 2f));
        Assert.True(run.DoorsFlashing());
        Assert.Same(stop, run.Manager.currentBusStop);
        // Asking for the doors does not start the exchange by itself.
        Assert.False(run.Manager.loadingPassengers);
    }

    [Theory]
    [InlineData(4f, 0)]
    [InlineData(30f, 1)]
    public void A_car_without_a_traffic_driver_counts_as_a_crash_only_when_hit_fast(float kmh, int crashes)
    {
        using var run = new LevelRun();
        run.Running();
        var bus = run.Bus();
        // The slow row gets a short run-up: at 4 km/h, about 1.1 m/s, 14 m take some 13 s, while
        // 40 m would take 36 s and nearly use up the 40 s limit.
        var car = obstacle(run, "Car", "AICar", Layer: 8, ahead: kmh > 10 ? 40f : 14f);
        var probe = car.AddBehaviour<ContactProbe>();
        run.Until(() =>
        {
            if (bus.currentSpeed < kmh) run.Hold(Key.W); else run.Let(Key.W);
            return probe.hits > 0;
        }, 40f);
        run.Let(Key.W);
        // Further contacts of the same collision get time to arrive, so an extra crash would show
        // in the count.
        run.Frames(30);
        Assert.True(probe.hits > 0, "the bus never reached the car");
        Assert.InRange(probe.speed, kmh - 2f, kmh + 2f);
        Assert.Equal(crashes, run.Manager.crashCount);
        Assert.Equal(GameState.Running, run.Manager.gameState);
    }

    [Fact]
    public void A_car_met_by_the_whole_side_of_the_bus_is_one_crash()
    {
        using var run = new LevelRun();
        run.Running();
        var bus = run.Bus();
        // Created at the bus's own position, then moved 30 m aside before any frame runs, so the
        // overlap is never simulated.
        var car = obstacle(run, "LongCar", "AICar", Layer: 8, ahead: 0f);
        car.GetBehaviour<BoxCollider>()!.Size = new Vector3(1f, 1.6f, 16f);
        var beside = car.Position + bus.Node.Right * 30f;
        car.Position = beside;
        Assert.True(run.Until(() =>
        {
            if (bus.currentSpeed < 25f) run.Hold(Key.W); else run.Let(Key.W);
            return bus.currentSpeed >= 20f;
        }, 20f));
        // It swerves into the side: the front and the rear of the body meet it together.
        var probe = car.AddBehaviour<ContactProbe>();
        for (int i = 0; i < 40 && probe.hits == 0; i++)
        {
            // The gap closes by 5 cm a pass from 3 m and is held at 1.725 m from i = 26 on (3 -
            // 1.3 = 1.7 is below the floor). The loop ends at the first contact.
            float gap = MathF.Max(1.275f + 0.45f, 3f - 0.05f * i);
            // Recomputed from the bus each pass, so the car keeps level with the moving bus while
            // it closes in.
            car.Position = bus.Node.Position + bus.Node.Right * gap + new Vector3(0, 0.9f, 0);
            if (bus.currentSpeed < 25f) run.Hold(Key.W); else run.Let(Key.W);
            run.Frames(1);
        }
        run.Frames(5);
        run.Let(Key.W);
        // Without at least two contacts, a crash count of one would say nothing about several
        // contacts being merged.
        Assert.True(probe.hits >= 2, $"the car met {probe.hits} part(s) of the bus; crashes {run.Manager.crashCount}; car at {car.Position}, bus at {bus.Node.Position}");
        Assert.Equal(1, run.Manager.crashCount);
    }

    /// <summary>
    /// The failing speed lies between 15 and 26 with display 1, and between 10 and 16 with display
    /// 2.
    /// </summary>
    [Theory]
    [InlineData(1, 15f, false)]
    [InlineData(1, 26f, true)]
    [InlineData(2, 10f, false)]
    [InlineData(2, 16f, true)]
    public void Hitting_a_pedestrian_too_fast_fails_the_level(int display, float speed, bool fails)
    {
        using var run = new LevelRun(p => p.SetInt("SpeedDisplay", display));
        run.Running();
        var bus = run.Bus();
        var person = run.Scene.Instantiate(run.Stop(2).passengerPrefabs[0], bus.Node.Position + bus.Node.Forward * 30f, bus.Node.Rotation);
        var probe = person.AddBehaviour<ContactProbe>();
        Assert.True(run.Until(() =>
        {
            if (bus.currentSpeed < speed) run.Hold(Key.W); else run.Let(Key.W);
            // Measured between node origins, so the gas is released shortly before contact and the
            // bus rolls into the person.
            return Vector3.Distance(bus.Node.Position, person.Position) < 6.5f;
        }, 40f), "the bus reaches the pedestrian");
        run.Let(Key.W);
        run.Frames(20);
        // Each row really hits the pedestrian, at about its speed: a slow row that missed would pass.
        Assert.True(probe.hits > 0, "the bus hits the pedestrian");
        Assert.InRange(probe.speed, speed - 4f, speed + 4f);
        if (!fails)
        {
            Assert.Equal(GameState.Running, run.Manager.gameState);
            Assert.NotEqual(5, run.Manager.failReason);
            return;
        }
        Assert.Equal(5, run.Manager.failReason);
        Assert.Equal(GameState.LevelFailedAnimation, run.Manager.gameState);
        // The failure passes through its animation state first; the window and its texts are
        // checked once that has ended.
        run.Seconds(4.1f);
        Assert.Equal(GameState.LevelFailed, run.Manager.gameState);
        Assert.True(run.Ui("LevelEndWindow")!.ActiveSelf);
        Assert.Equal("Game Over", run.Ui("LevelEndWindow/Bg/Text")!.GetBehaviour<Kerbside.Engine.UI.Text>()!.Content);
        Assert.Equal("You hit a pedestrian", run.Ui("LevelEndWindow/Bg/SubText")!.GetBehaviour<Kerbside.Engine.UI.Text>()!.Content);
    }

    /// <summary>
    /// The body is kinematic, so an impact does not push it and only the test moves it. Tag and
    /// layer come from the caller, because they are what the game can tell a car by.
    /// </summary>
    private static SceneNode obstacle(LevelRun run, string name, string tag, int Layer, float ahead)
    {
        var bus = run.Bus().Node;
        var node = run.Scene.CreateNode(name);
        node.Tag = tag;
        node.Layer = Layer;
        node.SetPositionAndRotation(bus.Position + bus.Forward * ahead + new Vector3(0, 0.9f, 0), bus.Rotation);
        node.AddBehaviour(new PhysicsBody { Mass = 1200f, IsKinematic = true });
        node.AddBehaviour(new BoxCollider { Size = new Vector3(1.8f, 1.6f, 4.2f) });
        return node;
    }

    private sealed class ContactProbe : Behaviour
    {
        public int hits;
        public float speed;

        protected override void OnCollisionEnter(Collision collision)
        {
            if (collision.Node.Tag != "Bus") return;
            // The post-increment makes only the first contact store the speed, before the
            // collision has slowed the bus for later ones.
            if (hits++ == 0) speed = GameManagerBus()?.currentSpeed ?? 0;
        }

        private static Kerbside.Game.Bus.WheelDrive? GameManagerBus() => Kerbside.Game.Level.GameManager.ins?.bus;
    }
}
