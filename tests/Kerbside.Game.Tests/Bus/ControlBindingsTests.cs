/*
 * Tests how driver bindings are stored, checked for conflicts and repaired on loading.
 * ControlBindings is indexed by action and by a slot counted from 0, while the stored names count
 * slots from 1. The first test follows a change from Save through a second PrefsStore on the same
 * folder into a running level. The others work on bindings or a store alone, without a level.
 */
using Kerbside.Engine.Input;
using Kerbside.Engine.Storage;
using Kerbside.Game.Bus;
using Kerbside.Game.Tests.Level;

namespace Kerbside.Game.Tests.Bus;

public class ControlBindingsTests
{
    [Fact]
    public void A_rebinding_round_trips_through_the_store_under_its_own_keys_and_a_new_level_plays_it()
    {
        var dir = Directory.CreateTempSubdirectory("kerbside-bind-");
        try
        {
            var store = new PrefsStore(dir.FullName);
            var b = ControlBindings.Load(store);
            // Slot 0 is stored as Binding_Doors_1 and slot 1 as Binding_Gear_2, as the assertions
            // on the stored text below show.
            b[DriverAction.Doors, 0] = InputBinding.Of(Key.J);
            b[DriverAction.Gear, 1] = InputBinding.Of(GamepadButton.DpadLeft);
            b.SetResponse(PadAxis.Steer, new AxisResponse(0.3f, 1.5f, 2f));
            b.Save(store);

            // A restart: the file read afresh.
            var again = new PrefsStore(dir.FullName);
            Assert.Equal("key:J", again.GetString("Binding_Doors_1"));
            Assert.Equal("pad:DpadLeft", again.GetString("Binding_Gear_2"));
            Assert.Equal(0.3f, again.GetFloat("PadSteer_DeadZone"));
            var read = ControlBindings.Load(again);
            Assert.Equal(InputBinding.Of(Key.J), read[DriverAction.Doors, 0]);
            Assert.Equal(new AxisResponse(0.3f, 1.5f, 2f), read.Response(PadAxis.Steer));

            // The level is declared inside the try block, so it is disposed before the finally
            // block deletes the folder its store uses.
            using var run = new LevelRun(store: again);
            run.Running();
            // The F1 help names the key the player chose.
            int row = Kerbside.Game.Content.Controls.ControlsCanvas.KeysHelp.ToList().FindIndex(r => r.does == "open / close the doors");
            Assert.Equal("J", run.Ui("KeysHelp/Rows/Keys" + row)!.GetBehaviour<Kerbside.Engine.UI.Text>()!.Content);
            // The old key is tried first, while the doors are shut: if O still worked, it would
            // open them and the next assertion would fail.
            run.Tap(Key.O);
            Assert.False(run.Bus().doorsOpen);
            run.Tap(Key.J);
            Assert.True(run.Bus().doorsOpen);
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void A_binding_another_action_holds_is_named_as_the_conflict()
    {
        var b = new ControlBindings();
        Assert.Empty(b.Conflicts());
        Assert.Equal((DriverAction.Horn, 0), b.ConflictWith(InputBinding.Of(Key.Space), DriverAction.Doors, 0));
        // The slot that is being set does not conflict with itself, so choosing the binding it
        // already has gives null.
        Assert.Null(b.ConflictWith(InputBinding.Of(Key.Space), DriverAction.Horn, 0));
        // The indexer accepts a binding that is already in use. Conflicts then lists Space once,
        // although two slots hold it.
        b[DriverAction.Doors, 1] = InputBinding.Of(Key.Space);
        Assert.Equal([InputBinding.Of(Key.Space)], b.Conflicts());
        b.ResetToDefaults();
        Assert.Empty(b.Conflicts());
        Assert.Equal("O / Pad South", b.Label(DriverAction.Doors));
    }

    /// <summary>
    /// The three values fail in different ways: a real key that the game reserves, a name that is
    /// no key, and a key name without the "key:" prefix.
    /// </summary>
    [Theory]
    [InlineData("Binding_Doors_1", "key:Escape")]   // the game's own key
    [InlineData("Binding_Doors_1", "key:Nope")]
    [InlineData("Binding_Doors_1", "O")]
    public void A_stored_binding_that_cannot_work_falls_back_to_the_default(string key, string value)
    {
        var store = new PrefsStore();
        store.SetString(key, value);
        Assert.Equal(InputBinding.Of(Key.O), ControlBindings.Load(store)[DriverAction.Doors, 0]);
    }

    [Fact]
    public void An_emptied_slot_stays_empty_and_pad_responses_read_into_range()
    {
        var store = new PrefsStore();
        store.SetString("Binding_Doors_2", "");
        store.SetFloat("PadGas_DeadZone", 5f);
        store.SetFloat("PadGas_Curve", float.NaN);
        var b = ControlBindings.Load(store);
        Assert.True(b[DriverAction.Doors, 1].IsNone);
        // A dead zone of 5 is pulled down to the maximum. NaN has no nearest limit, since every
        // ordered comparison with it is false, so the curve reads as 1 instead.
        Assert.Equal(ControlBindings.DeadZoneMax, b.Response(PadAxis.Gas).DeadZone);
        Assert.Equal(1f, b.Response(PadAxis.Gas).Curve);
    }
}
