/*
 * Measures fuel as the drop in the dashboard's fuelTarget over a fixed stretch of game time on
 * flat ground. One test bounds the cost of idling, the other ranks three ways of driving against
 * each other, so it holds even if the rates are tuned.
 */
using Kerbside.Engine.Input;
using Kerbside.Game.Content.Buses;
using Kerbside.Game.Level;
using Kerbside.Game.Tests.Bus;

namespace Kerbside.Game.Tests.Level;

/// <summary>The tank follows the engine's work: little for idling, more the harder the bus is driven.</summary>
public class FuelUseTests
{
    [Fact]
    public void Five_minutes_of_idling_cost_under_three_per_cent_of_a_tank()
    {
        const int bus = 0;
        using var run = new LevelRun(p =>
        {
            p.SetInt(PrefsKeys.SelectedVehicle, bus);
            p.SetFloat(PrefsKeys.Fuel(BusTemplates.Models[bus].NodeName), 1f);
        });
        run.OnFlatGround().Running();
        var gui = run.Bus().automotiveGUI!;
        float before = gui.fuelTarget;
        // Five minutes of game time in frames of 0.1 s: each frame still runs its five physics steps.
        for (int i = 0; i < 3000; i++) run.Loop.RunFrame(0.1f);
        float used = before - gui.fuelTarget;
        Assert.True(used > 0f, "idling burnt nothing");
        Assert.True(used < 0.03f, $"idling 5 min took {used * 100:F2} % of the tank");
    }

    [Fact]
    public void Driving_burns_more_than_idling_and_full_gas_more_than_a_steady_crawl()
    {
        // Each measurement gets a level of its own with a full tank, so no way of driving inherits
        // another's speed or fuel. The key is let go afterwards because a drive may end with it
        // held.
        float used(Action<LevelRun> drive)
        {
            using var run = new LevelRun(p => p.SetFloat(PrefsKeys.Fuel("CityBus"), 1f));
            run.OnFlatGround().Running();
            var gui = run.Bus().automotiveGUI!;
            float before = gui.fuelTarget;
            drive(run);
            run.Let(Key.W);
            return before - gui.fuelTarget;
        }
        float idle = used(run => run.Seconds(20f));
        // The condition always returns false, so Until runs its full 20 s and serves as a
        // per-frame driver: gas below 15, none from 15 up, which holds the speed near 15.
        float crawl = used(run => run.Until(() => { if (run.Bus().currentSpeed < 15f) run.Hold(Key.W); else run.Let(Key.W); return false; }, 20f));
        float floored = used(run => { run.Hold(Key.W); run.Seconds(20f); });
        Assert.True(idle < crawl && crawl < floored, $"20 s: idle {idle * 100:F3} %, crawl {crawl * 100:F3} %, full gas {floored * 100:F3} %");
    }
}
