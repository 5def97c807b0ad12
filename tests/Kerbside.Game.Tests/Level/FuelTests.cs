/*
 * Follows the tank from the stored value to the dashboard and on to the level's end. Fuel is kept
 * per bus under a key made from its template's name, and the prefs callback writes it before the
 * level loads. Once loaded, fuelTarget on the bus's dashboard is the live value, which the tests
 * read or set directly. A low tank shows in the feedback line, and a dry one takes the game
 * through LevelFailedAnimation to LevelFailed.
 */
using Kerbside.Game.Content.Buses;
using Kerbside.Game.Dashboard;
using Kerbside.Game.Level;

namespace Kerbside.Game.Tests.Level;

public class FuelTests
{
    private static string FuelKey(int bus) => PrefsKeys.Fuel(BusTemplates.All[bus].Name);

    [Fact]
    public void An_empty_tank_fails_the_level_four_seconds_after_it_runs_dry()
    {
        using var run = new LevelRun();
        Assert.True(run.Until(() => run.Manager.gameState == GameState.Running, 3f));
        run.Manager.bus!.automotiveGUI!.fuelTarget = 0f;
        Assert.True(run.Until(() => run.Manager.gameState == GameState.LevelFailedAnimation, 1f));
        // Timed from the frame the failure began, not from when the fuel was set, so the four
        // seconds are measured alone.
        float dry = run.Time;
        Assert.Equal(4, run.Manager.failReason);
        Assert.True(run.Until(() => run.Manager.gameState == GameState.LevelFailed, 6f));
        Assert.InRange(run.Time - dry, 3.95f, 4.1f);
    }

    [Fact]
    public void A_low_tank_keeps_sending_the_driver_to_a_gas_station()
    {
        using var run = new LevelRun(p =>
        {
            p.SetInt(PrefsKeys.CurrentLevelIndex, 3);
            p.SetFloat(FuelKey(0), 0.1f);
        });
        Assert.True(run.Until(() => run.Manager.gameState == GameState.Running));
        // The dashboard lights its low-fuel lamp once it has settled.
        Assert.True(run.Until(() => run.Manager.feedbackText == "Fuel is low. Find a gas station.", 1f), run.Manager.feedbackText);
        // Another notice is written over at once, unless an override is in force.
        run.Manager.showFeedbackMessage("Open the doors", 0);
        run.Frames(1);
        Assert.Equal("Fuel is low. Find a gas station.", run.Manager.feedbackText);
        // The override is a moment on the run's clock, not a length; the 30 frames below stay well
        // inside its five seconds.
        run.Manager.overrideFeedbackTime = run.Time + 5f;
        run.Manager.showFeedbackMessage("Open the doors", 0);
        run.Frames(30);
        Assert.Equal("Open the doors", run.Manager.feedbackText);
    }

    [Fact]
    public void A_hidden_dashboard_still_owns_the_tank_and_its_low_fuel_warning()
    {
        using var run = new LevelRun(p =>
        {
            p.SetInt(PrefsKeys.CurrentLevelIndex, 3);
            p.SetFloat(FuelKey(0), 0.1f);
        });
        Assert.True(run.Until(() => run.Manager.feedbackText == "Fuel is low. Find a gas station.", 3f), run.Manager.feedbackText);
        // Held through the bus, because AutomotiveGUI.current turns null once the dashboard is
        // hidden.
        var dashboard = run.Manager.bus!.automotiveGUI!;
        dashboard.toogleHud();
        Assert.Null(AutomotiveGUI.current);

        run.Manager.showFeedbackMessage("Open the doors", 0);
        run.Frames(1);
        Assert.Equal("Fuel is low. Find a gas station.", run.Manager.feedbackText);
    }

    [Theory]
    [InlineData(0, 0.3f)]
    [InlineData(1, 0.75f)]
    public void Each_bus_starts_with_its_own_stored_fuel(int bus, float fuel)
    {
        using var run = new LevelRun(p =>
        {
            p.SetInt(PrefsKeys.SelectedVehicle, bus);
            p.SetInt(PrefsKeys.VehiclePurchased(bus), 1);
            p.SetFloat(FuelKey(bus), fuel);
            // The other bus (1 - bus turns 0 into 1 and 1 into 0) gets a different amount, so
            // reading the wrong key shows.
            p.SetFloat(FuelKey(1 - bus), 0.05f);
        });
        run.Frames(1);
        Assert.Equal(BusTemplates.All[bus].Name, run.Manager.bus!.Node.Name);
        Assert.Equal(fuel, AutomotiveGUI.current!.fuelTarget);
    }

    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(-0.25f, 0.5f)]
    [InlineData(float.NaN, 0.5f)]
    [InlineData(float.NegativeInfinity, 0.5f)]
    [InlineData(1.7f, 1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(0.02f, 0.02f)]
    public void A_stored_tank_outside_empty_to_full_is_mended_so_the_level_can_be_driven(float stored, float starts)
    {
        // Zero, anything below it and NaN start at half, anything above 1 starts full, and 0.02 is
        // kept, being low but valid. NaN needs care in the mending, as every ordered comparison
        // with it is false.
        using var run = new LevelRun(p => p.SetFloat(FuelKey(0), stored));
        run.Frames(1);
        Assert.Equal(starts, run.Manager.bus!.automotiveGUI!.fuelTarget);
        // The nearly empty tank ends its test here; the driving below is for the mended ones.
        if (starts < 0.5f) return;
        // Seconds into the level, and on a restart, the bus still runs.
        run.Seconds(4f);
        Assert.Equal(GameState.Running, run.Manager.gameState);
        // The restart loads the level anew, so the bus and its dashboard are fetched again through
        // the manager.
        run.Manager.restartLevel();
        run.Frames(1);
        Assert.Equal(starts, run.Manager.bus!.automotiveGUI!.fuelTarget);
        run.Seconds(4f);
        Assert.Equal(GameState.Running, run.Manager.gameState);
    }

    [Fact]
    public void A_bus_never_driven_to_the_end_of_a_level_starts_half_full()
    {
        using var run = new LevelRun(p =>
        {
            p.SetInt(PrefsKeys.SelectedVehicle, 2);
            // No fuel is stored for this bus, so the value comes from the default.
            p.SetInt(PrefsKeys.VehiclePurchased(2), 1);
        });
        run.Frames(1);
        Assert.Equal(0.5f, AutomotiveGUI.current!.fuelTarget);
    }
}
