/*
 * Walks through the showroom's buses by its arrow buttons and checks what each one shows and
 * stores. The screen's state is read from VehicleSelectManager's static instance, the labels and
 * buttons from the scene, and the outcome from the store. Locks are approached from two sides:
 * requirements that are not met, and a bus already owned by the garage. The remaining checks
 * concern the model on the stand, including the articulated bus's separate rear section.
 */
using Kerbside.Engine.Input;
using Kerbside.Engine.Physics;
using Kerbside.Game.Content.Ui;
using Kerbside.Game.Level;
using Kerbside.Game.Menus;

namespace Kerbside.Game.Tests.Menus;

/// <summary>The showroom ("VehicleSelect"): the buses on the stand, their locks and requirements, accept and back.</summary>
public class VehicleSelectTests
{
    /// <summary>
    /// Looked up afresh at each use, so it needs an open showroom.
    /// </summary>
    private static VehicleSelectManager room => VehicleSelectManager.ins!;

    [Fact]
    public void The_first_vehicle_is_always_unlocked_and_stands_held_on_the_turning_stand()
    {
        using var run = new MenuRun(SceneNames.VehicleSelect);
        Assert.Equal(1, run.Prefs.GetInt(PrefsKeys.ShowroomVehicleUnlocked(0)));
        Assert.False(room.locked);
        Assert.Equal("City bus", run.Text("Canvas/VehicleName"));
        Assert.Equal("", run.Text("Canvas/LockedText"));
        Assert.True(run.Active("Canvas/AcceptButton"));
        Assert.False(run.Active("Canvas/UnlockButton"));
        Assert.False(run.Active("Canvas/RequirementsBar"));

        // Position and yaw are taken before 60 frames run: the first must stay within a hundredth
        // and the second must change, so the bus turns on the spot.
        var bus = room.currentVehicle!;
        var start = bus.Position;
        float yaw = bus.EulerAngles.Y;
        run.Frames(60);
        Assert.True(System.Numerics.Vector3.Distance(start, bus.Position) < 0.01f, "the bus moved off the stand");
        Assert.NotEqual(yaw, bus.EulerAngles.Y);
        // Kinematic bodies are not moved by gravity or contacts, which leaves the turning to the
        // stand alone.
        Assert.All(bus.GetBehavioursInChildren<PhysicsBody>(), b => Assert.True(b.IsKinematic));
    }

    [Fact]
    public void The_other_vehicles_read_locked_with_the_unmet_requirements_in_red_until_met()
    {
        // Exactly one of the three requirements is left unmet, so the colours show that each is
        // judged by itself.
        using var run = new MenuRun(SceneNames.VehicleSelect, p =>
        {
            // Enough money and the level for the midibus, but no experience.
            p.SetInt(PrefsKeys.TotalCoins, 500);
            p.SetInt(PrefsKeys.MapLevelUnlocked(2), 1);
        });
        run.Click("Canvas/NextButton");
        Assert.Equal("Midibus", run.Text("Canvas/VehicleName"));
        Assert.True(room.locked);
        Assert.Equal(VehicleSelectManager.Locked, run.Text("Canvas/LockedText"));
        Assert.True(run.Active("Canvas/RequirementsBar"));
        Assert.Equal(UiStyle.Good, text(run, "MoneyText").Color);
        Assert.Equal(UiStyle.Bad, text(run, "XpText").Color);
        Assert.Equal(UiStyle.Good, text(run, "LevelText").Color);
        // The bar shows the amount required, while the hint shows what is missing. With no
        // experience stored, both come to 100.
        Assert.Equal("100", text(run, "XpText").Content);
        // The lock says how it opens.
        Assert.Equal("To unlock: earn 100 more experience.", run.Text("Canvas/HintText"));
        Assert.False(run.Active("Canvas/AcceptButton"));
        Assert.True(run.Active("Canvas/UnlockButton"));
        // One bus on the stand at a time.
        Assert.Single(run.Scene.FindObjectsOfType<Kerbside.Game.Bus.WheelDrive>());

        // Accept does nothing while locked.
        room.loadLevelSelect();
        run.Frames(1);
        Assert.Equal(SceneNames.VehicleSelect, run.SceneName);
    }

    [Fact]
    public void The_unlock_button_frees_a_bus_the_garage_owns_and_only_that()
    {
        // Bus 2 is owned and bus 1 is not, so stepping through them tries Unlock on both kinds.
        using var run = new MenuRun(SceneNames.VehicleSelect, p => p.SetInt(PrefsKeys.VehiclePurchased(2), 1));
        run.Click("Canvas/NextButton");
        run.Click("Canvas/UnlockButton");
        // The click did reach the button, but without ownership it changes only the hint.
        Assert.True(room.locked);
        Assert.Equal(VehicleSelectManager.BuyInGarageFirst, run.Text("Canvas/HintText"));

        run.Click("Canvas/NextButton");
        run.Frames(1);
        Assert.Equal("Coach", run.Text("Canvas/VehicleName"));
        run.Click("Canvas/UnlockButton");
        Assert.False(room.locked);
        Assert.Equal("", run.Text("Canvas/LockedText"));
        Assert.Equal(1, run.Prefs.GetInt(PrefsKeys.ShowroomVehicleUnlocked(2)));
        Assert.True(run.Active("Canvas/AcceptButton"));

        // Accept takes it on tour: the showroom's own key, and the level's bus since the garage owns it.
        run.Click("Canvas/AcceptButton");
        Assert.Equal(SceneNames.LevelSelect, run.SceneName);
        // Two keys are written: the showroom's own choice and the one the levels read. The second
        // follows here because the garage owns the bus.
        Assert.Equal(2, run.Prefs.GetInt(PrefsKeys.SelectedVehicleShowroom));
        Assert.Equal(2, run.Prefs.GetInt(PrefsKeys.SelectedVehicle));
    }

    [Fact]
    public void The_arrows_stop_at_either_end_and_escape_goes_back_to_the_main_menu()
    {
        using var run = new MenuRun(SceneNames.VehicleSelect);
        var first = room.currentVehicle;
        run.Click("Canvas/PreviousButton");
        // The same node, not just an equal index: a press at the end must not rebuild the bus.
        Assert.Same(first, room.currentVehicle);
        // Six presses over four buses are three too many, and the index must stop at 3 and not
        // wrap round to 0.
        for (int i = 0; i < 6; i++) run.Click("Canvas/NextButton");
        Assert.Equal(3, room.vehicleIndex);
        Assert.Equal("Articulated bus", run.Text("Canvas/VehicleName"));
        run.Frames(3);
        // The articulated bus's rear section turns with it, off the floor's physics.
        var rear = run.Scene.FindWithTag(VehicleSelectManager.TrailerTag);
        Assert.NotNull(rear);
        // As a child of the bus, the rear section follows its turning.
        Assert.Equal(room.currentVehicle, rear!.Parent);

        run.Click("Canvas/PreviousButton");
        // Stepping back has to remove the rear section together with its bus; the lookup by tag is
        // made after a frame has run.
        run.Frames(1);
        Assert.Null(run.Scene.FindWithTag(VehicleSelectManager.TrailerTag));
        run.Key(Key.Escape);
        Assert.Equal(SceneNames.MainMenu, run.SceneName);
    }

    /// <summary>
    /// Returns the behaviour and not its string, because the tests read the colour as well. A wrong
    /// name fails in Node with the path in its message.
    /// </summary>
    private static Engine.UI.Text text(MenuRun run, string name) => run.Node("Canvas/RequirementsBar/" + name).GetBehaviour<Engine.UI.Text>()!;
}
