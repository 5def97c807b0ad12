/*
 * Follows coins, experience and the selected bus through the store from one screen to the next.
 * The long test plays one path in a single run: chapter level, level end, main menu, showroom,
 * purchase. The others check the experience formula on its own, carry a store over into a second
 * run, or start from a bad bus index and expect it to be corrected in the store as well as on
 * screen.
 */
using Kerbside.Engine.Storage;
using Kerbside.Game.Content.Menus;
using Kerbside.Game.Level;
using Kerbside.Game.Menus;

namespace Kerbside.Game.Tests.Menus;

/// <summary>What play earns the menus: experience, the showroom's requirements, the bus kept selected.</summary>
public class ProgressTests
{
    /// <summary>A restart of the game: a fresh run on what the last one stored.</summary>
    private static Action<PrefsStore> restartFrom(PrefsStore stored) => p =>
    {
        // Values are copied by their stored type, since each type has its own setter. The new run
        // gets its own store, so nothing it writes reaches the old one.
        foreach (var key in stored.Keys)
            switch (stored.GetRaw(key))
            {
                case int i: p.SetInt(key, i); break;
                case float f: p.SetFloat(key, f); break;
                case string s: p.SetString(key, s); break;
            }
    };

    /// <summary>
    /// Seven passengers and three stars give 7 + 30 = 37. The last row shows both limits: -4
    /// passengers count as none and nine stars as three, giving 0 + 30 = 30.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(7, 3, 37)]
    [InlineData(12, 1, 22)]
    [InlineData(-4, 9, 30)]
    public void Experience_is_one_a_passenger_and_ten_a_star(int passengers, int stars, int xp) =>
        Assert.Equal(xp, Experience.ForRun(passengers, stars));

    [Fact]
    public void Experience_earned_in_a_level_shows_in_the_top_bar_and_meets_a_showroom_requirement()
    {
        // The seeds meet the second bus's needs in coins and level but leave experience at 70,
        // short of the 100 it asks, so only the level played here can open it.
        using var run = new MenuRun(SceneNames.BusSelect, p =>
        {
            p.SetInt(PrefsKeys.Xp, 70);
            p.SetInt(PrefsKeys.TotalCoins, 300);
            p.SetInt(PrefsKeys.TourLevelUnlocked(2, 2), 1);
        }, smallTown: true);
        Assert.Equal("70", run.Text("Canvas/" + MenuKit.ExperienceName + "/Text"));
        run.Click("Canvas/ChapterPanel/Chapter1");
        run.Click("Canvas/LevelPanel/LevelButtons/LevelButton_1");
        Assert.True(run.Until(() => GameManager.ins?.gameState == GameState.Running, 3));
        var gm = GameManager.ins!;
        // Seven riders boarded in this run.
        gm.passengersOnBoard = 7;
        Assert.True(gm.completeLevel());
        Assert.True(run.Until(() => run.Active("Canvas/LevelEndWindow"), 4));
        // Seven passengers and three stars earn 37, and 70 + 37 = 107 is what the store must hold.
        Assert.Equal(37, gm.experienceEarned);
        Assert.Equal(107, run.Prefs.GetInt(PrefsKeys.Xp));

        run.Click("Canvas/LevelEndWindow/Bg/BackButton");
        Assert.Equal(SceneNames.BusSelect, run.SceneName);
        run.Frames(1);
        Assert.Equal("107", run.Text("Canvas/" + MenuKit.ExperienceName + "/Text"));

        run.Click("Canvas/ChapterPanel/MainMenuButton");
        run.Frames(1);
        run.Click("Canvas/Buttons/ToursButton");
        Assert.Equal(SceneNames.VehicleSelect, run.SceneName);
        run.Frames(1);
        // The garage's coins: 300 and the run's 150 driving bonus.
        Assert.Equal("450", run.Text("Canvas/" + MenuKit.CoinsName + "/Text"));
        run.Click("Canvas/NextButton");
        var room = VehicleSelectManager.ins!;
        // Index 1 is the second bus; its 100 experience is now met by 107.
        Assert.Equal(1, room.vehicleIndex);
        Assert.False(room.locked);
        Assert.True(run.Active("Canvas/AcceptButton"));

        // Taking it the first time buys it with the garage's coins, and the tours drive it.
        run.Click("Canvas/AcceptButton");
        Assert.Equal(SceneNames.LevelSelect, run.SceneName);
        // The price of 200 comes off the balance after the bonus, leaving 250.
        Assert.Equal(450 - 200, run.Prefs.GetInt(PrefsKeys.TotalCoins));
        Assert.Equal(1, run.Prefs.GetInt(PrefsKeys.VehiclePurchased(1)));
        Assert.Equal(1, run.Prefs.GetInt(PrefsKeys.SelectedVehicle));
    }

    [Fact]
    public void A_bus_bought_in_the_garage_is_still_selected_after_a_restart()
    {
        PrefsStore stored;
        using (var run = new MenuRun(SceneNames.VehicleMenu, p => p.SetInt(PrefsKeys.TotalCoins, 500)))
        {
            run.Click("Canvas/Panel/Buses/Bus1");
            run.Click("Canvas/Panel/ConfirmationDialog/YesButton");
            Assert.Equal(1, run.Prefs.GetInt(PrefsKeys.SelectedVehicle));
            // The store outlives the run, so it can be read after the first game has been shut
            // down.
            stored = run.Prefs;
        }
        // Only stored values cross over, so a selection kept merely in memory would be lost here.
        using (var again = new MenuRun(SceneNames.VehicleMenu, restartFrom(stored)))
        {
            Assert.True(again.Active("Canvas/Panel/Buses/Bus1/SelectedImage"));
            Assert.False(again.Active("Canvas/Panel/Buses/Bus0/SelectedImage"));
            // Picking the owned city bus is kept at once too.
            again.Click("Canvas/Panel/Buses/Bus0");
            Assert.Equal(0, again.Prefs.GetInt(PrefsKeys.SelectedVehicle));
        }
    }

    /// <summary>
    /// The three cases are an index that exists but was not bought, one past the end and one below
    /// zero.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(9)]
    [InlineData(-3)]
    public void A_stored_bus_not_owned_or_out_of_range_is_mended_to_bus_zero_in_the_garage_and_through_the_chapters(int stored)
    {
        using (var garage = new MenuRun(SceneNames.VehicleMenu, p => p.SetInt(PrefsKeys.SelectedVehicle, stored)))
        {
            Assert.True(garage.Active("Canvas/Panel/Buses/Bus0/SelectedImage"));
            Assert.Equal(0, garage.Prefs.GetInt(PrefsKeys.SelectedVehicle));
        }
        // A fresh store carries the bad index again, because the garage corrected only its own.
        // This path never visits the garage, so the correction has to happen on the way into the
        // level.
        using var run = new MenuRun(SceneNames.BusSelect, p => p.SetInt(PrefsKeys.SelectedVehicle, stored), smallTown: true);
        run.Click("Canvas/ChapterPanel/Chapter1");
        run.Click("Canvas/LevelPanel/LevelButtons/LevelButton_1");
        Assert.Equal(SceneNames.Game, run.SceneName);
        run.Frames(1);
        // The town is built with all the buses of TownBuses; after the first frame only the
        // selected one may be left among the scene's roots.
        var buses = run.Scene.Roots.Where(n => MenuRun.TownBuses.Contains(n.Name)).Select(n => n.Name).ToArray();
        Assert.Equal([MenuRun.TownBuses[0]], buses);
        Assert.Equal(0, run.Prefs.GetInt(PrefsKeys.SelectedVehicle));
    }
}
