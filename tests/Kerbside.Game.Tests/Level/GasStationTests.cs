using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Input;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Rendering;
using Kerbside.Game.Content.Buses;
using Kerbside.Game.Dashboard;
using Kerbside.Game.Level;
using Kerbside.Game.Tests.Bus;

namespace Kerbside.Game.Tests.Level;

/// <summary>Driving into the city's gas stations: refuelling, its charge and the hold on the bus.</summary>
public class GasStationTests
{
    private static readonly string CityBusFuel = PrefsKeys.Fuel(BusTemplates.All[0].Name);

    private static LevelRun Level(float fuel, int level = 3) => new LevelRun(p =>
    {
        p.SetInt(PrefsKeys.CurrentLevelIndex, level);
        p.SetFloat(CityBusFuel, fuel);
    }).Running();

    private static AutomotiveGUI Tank(LevelRun run) => run.Bus().automotiveGUI!;

    [Fact]
    public void Driving_slowly_into_a_station_fills_a_low_tank_holds_the_bus_and_charges_a_coin_a_percent()
    {
        using var run = Level(0.3f);
        var zone = GasStationDrive.Zone(run, "GasStationWest");
        var pad = zone.GetBehaviour<MeshRenderer>()!;
        run.PullIn(zone);

        Assert.Equal(GameState.GettingFuel, run.Manager.gameState);
        Assert.Equal("Getting fuel.", run.Manager.feedbackText);
        Assert.False(pad.Enabled);
        // 0.3 left: (1 - 0.3 + 0.0001) x 100, the fraction cut off.
        Assert.Equal(70, run.Manager.fuelCost);
        float started = run.Time, from = Tank(run).fuelTarget;

        // The full brake stops the bus in a moment, and gas held all the while does not move it.
        run.Seconds(1f);
        Assert.True(run.Bus().currentSpeed < 0.5f, $"{run.Bus().currentSpeed}");
        run.Hold(Key.W);
        var at = run.Bus().Node.Position;
        run.Seconds(1f);
        Assert.InRange(Tank(run).fuelTarget - from, 0.2f, 0.28f);
        Assert.True(run.Until(() => run.Manager.gameState == GameState.Running, 8f));
        run.Let(Key.W);
        Assert.InRange(Vector3.Distance(at, run.Bus().Node.Position), 0f, 0.5f);
        // 0.12 of a tank a second: 0.7 takes about 5.8 s.
        Assert.InRange(run.Time - started, 5.6f, 6.2f);
        Assert.InRange(Tank(run).fuelTarget, 1f, 1.01f);
        Assert.Equal(-70, run.Manager.earnedCoins);
        Assert.Equal("Refueling completed.", run.Manager.feedbackText);
        run.Seconds(0.1f);
        Assert.Equal("-70", run.Ui("TopPanel/Coins/Text")!.GetBehaviour<Kerbside.Engine.UI.Text>()!.Content);

        // The message goes after 5 s; the pad shows again once the bus has left.
        run.Seconds(5f);
        Assert.Equal("", run.Manager.feedbackText);
        GasStationDrive.PlaceAt(run, zone, -40f);
        run.Frames(3);
        Assert.True(pad.Enabled);
    }

    [Fact]
    public void A_nearly_full_tank_is_left_alone_and_nothing_is_charged()
    {
        using var run = Level(0.95f);
        var zone = GasStationDrive.Zone(run, "GasStationEast");
        run.PullIn(zone, expectFuel: false);
        run.Seconds(1f);
        Assert.Equal(GameState.Running, run.Manager.gameState);
        Assert.Equal(0, run.Manager.earnedCoins);
        Assert.Equal("", run.Manager.feedbackText);
    }

    [Fact]
    public void Pausing_while_refuelling_stops_the_pump_and_closing_the_window_lets_it_finish_and_the_level_run_on()
    {
        using var run = Level(0.5f);
        run.PullIn(GasStationDrive.Zone(run, "GasStationWest"));
        run.Seconds(1f);
        run.Click("TopPanel/PauseButton");
        Assert.Equal(GameState.Paused, run.Manager.gameState);
        float held = Tank(run).fuelTarget;
        run.Seconds(3f);
        Assert.Equal(held, Tank(run).fuelTarget);
        run.Click("PauseWindow/Bg/CloseButton");
        Assert.Equal(GameState.GettingFuel, run.Manager.gameState);
        Assert.True(run.Until(() => run.Manager.gameState == GameState.Running, 6f));
        Assert.Equal(-50, run.Manager.earnedCoins);

        // Refuelling is over: the bus drives again.
        run.Hold(Key.W);
        run.Seconds(3f);
        run.Let(Key.W);
        Assert.True(run.Bus().currentSpeed > 5f, $"{run.Bus().currentSpeed}");
    }

    [Fact]
    public void Pausing_in_the_frame_the_tank_fills_still_returns_to_driving()
    {
        using var run = Level(0.85f);
        run.PullIn(GasStationDrive.Zone(run, "GasStationWest"));
        // Open the pause window, then let the pump's last step fall due in the same frame.
        var tank = Tank(run);
        tank.fuelTarget = 1f;
        run.Manager.showPauseWindow();
        run.Manager.OnGettingFuelCompleted();
        run.Manager.closePauseWindow();
        Assert.Equal(GameState.Running, run.Manager.gameState);
    }

    [Theory]
    [InlineData(0f, 100)]
    [InlineData(0.5f, 50)]
    [InlineData(0.899f, 10)]
    public void The_charge_is_the_missing_percent_and_may_take_the_earnings_below_zero(float fuel, int cost)
    {
        using var run = Level(1f);
        run.Manager.addCoins(30);
        Tank(run).fuelTarget = fuel;
        // Called as the sensor would, before the drive step can see an empty tank.
        run.Manager.OnStartGettingFuel();
        Assert.Equal(cost, run.Manager.fuelCost);
        Assert.True(run.Until(() => run.Manager.gameState == GameState.Running, 10f));
        Assert.Equal(30 - cost, run.Manager.earnedCoins);
    }

    [Fact]
    public void A_tank_filled_at_a_station_is_the_next_levels_tank_once_the_level_is_completed()
    {
        using var run = Level(0.3f, level: 2);
        run.PullIn(GasStationDrive.Zone(run, "GasStationWest"));
        Assert.True(run.Until(() => run.Manager.gameState == GameState.Running, 8f));
        float filled = Tank(run).fuelTarget;
        Results.LevelEnd.Complete(run);
        Assert.Equal(filled, run.Prefs.GetFloat(CityBusFuel, 0));

        using var next = new LevelRun(p => p.SetFloat(CityBusFuel, run.Prefs.GetFloat(CityBusFuel, 0)));
        next.Frames(1);
        // The last refuelling step may carry the tank a hair past full; it starts the next level full.
        Assert.Equal(Math.Min(filled, 1f), next.Bus().automotiveGUI!.fuelTarget);
    }
}

/// <summary>Bringing the bus onto a station's forecourt, beside the pumps.</summary>
internal static class GasStationDrive
{
    public static SceneNode Zone(LevelRun run, string station) =>
        run.Scene.Find($"City/Lots/{station}/Zone") ?? throw new InvalidOperationException($"no station {station}");

    /// <summary>The bus at rest in the pump lane on the street side, <paramref name="along"/> metres along the zone from its middle.</summary>
    public static void PlaceAt(LevelRun run, SceneNode zone, float along)
    {
        var bus = run.Bus();
        var at = zone.TransformPoint(new Vector3(-3.5f, 0, along));
        bus.Node.SetPositionAndRotation(new Vector3(at.X, zone.Position.Y + 0.6f, at.Z), zone.Rotation);
        var body = bus.GetBehaviour<PhysicsBody>()!;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
    }

    /// <summary>From the start of the forecourt, rolls slowly into the zone as a driver pulling up to a pump would.</summary>
    public static void PullIn(this LevelRun run, SceneNode zone, bool expectFuel = true)
    {
        PlaceAt(run, zone, -20f);
        run.Frames(30);
        var bus = run.Bus();
        bool arrived = run.Until(() =>
        {
            if (bus.currentSpeed < 12f) run.Hold(Key.W); else run.Let(Key.W);
            return run.Manager.gameState == GameState.GettingFuel || Vector3.Dot(bus.Node.Position - zone.Position, zone.Forward) > -2f;
        }, 20f);
        run.Let(Key.W);
        Assert.True(arrived, "the bus did not reach the pumps");
        if (expectFuel) Assert.Equal(GameState.GettingFuel, run.Manager.gameState);
        else
        {
            run.Hold(Key.S);
            run.Until(() => bus.currentSpeed < 0.5f, 10f);
            run.Let(Key.S);
        }
    }
}
