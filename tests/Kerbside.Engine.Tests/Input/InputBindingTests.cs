/*
 * Checks how a binding to one key or pad button is read from text, stored and labelled, and how it
 * answers Down and Held against an InputSystem. The input tests feed device state first and then
 * call BeginFrame, which turns it into the phases that are queried.
 */
using System.Numerics;
using Kerbside.Engine.Input;

namespace Kerbside.Engine.Tests.Input;

public class InputBindingTests
{
    [Theory]
    [InlineData("key:W", "key:W", "W")]
    [InlineData(" KEY: left shift ", "key:LeftShift", "LeftShift")]
    [InlineData("pad:south", "pad:South", "Pad South")]
    [InlineData("key:Alpha1", "key:Alpha1", "1")]
    [InlineData("", "", "—")]
    public void Stored_bindings_read_back_to_the_same_binding(string text, string stored, string label)
    {
        Assert.True(InputBinding.TryParse(text, out var b));
        Assert.Equal(stored, b.Stored);
        Assert.Equal(label, b.Label);
        // The stored form has to be a fixed point: " KEY: left shift " is stored as
        // "key:LeftShift", and reading that must give an equal binding.
        Assert.True(InputBinding.TryParse(b.Stored, out var again));
        Assert.Equal(b, again);
    }

    [Theory]
    [InlineData("W")]
    [InlineData("key:Nope")]
    [InlineData("pad:South, East")]
    [InlineData("pad:3")]
    [InlineData("pad:None")]
    [InlineData("mouse:Left")]
    [InlineData(null)]
    public void Text_that_names_no_single_key_or_button_does_not_read(string? text)
    {
        Assert.False(InputBinding.TryParse(text, out var b));
        // A failed read still sets the out value, to the empty binding, so it holds no half-read
        // key.
        Assert.True(b.IsNone);
    }

    [Fact]
    public void A_key_and_a_pad_button_work_the_same_action_in_one_frame()
    {
        var input = new InputSystem();
        var key = InputBinding.Of(Key.O);
        var pad = InputBinding.Of(GamepadButton.West);
        input.PressKey(Key.O);
        input.FeedGamepad(new GamepadState(true, Vector2.Zero, Vector2.Zero, 0, 0, GamepadButton.West));
        input.BeginFrame(1 / 60f);
        Assert.True(key.Down(input) && pad.Down(input));
        // Nothing is fed before this frame. Both stay held because fed state lasts until it is
        // changed, but Down is true for the first frame only.
        input.BeginFrame(1 / 60f);
        Assert.True(key.Held(input) && pad.Held(input));
        Assert.False(key.Down(input) || pad.Down(input));
    }

    [Fact]
    public void The_pad_s_d_pad_and_face_buttons_read_as_the_keys_menus_listen_to()
    {
        var input = new InputSystem();
        // PadKeys maps pad buttons to keys, so menu code that asks only for keys also answers to
        // the pad: DpadDown reads as Down and South as Return.
        input.FeedGamepad(new GamepadState(true, Vector2.Zero, Vector2.Zero, 0, 0, GamepadButton.DpadDown | GamepadButton.South));
        input.BeginFrame(1 / 60f);
        Assert.True(input.GetKeyDown(Key.Down));
        Assert.True(input.GetKeyDown(Key.Return));
        Assert.False(input.GetKey(Key.Escape));
        // The default state has no buttons pressed, so the mapped key gets a proper release phase
        // as well.
        input.FeedGamepad(default);
        input.BeginFrame(1 / 60f);
        Assert.True(input.GetKeyUp(Key.Return));
        // With the map emptied, pad buttons no longer press keys, so East leaves Escape up.
        input.PadKeys.Clear();
        input.FeedGamepad(new GamepadState(true, Vector2.Zero, Vector2.Zero, 0, 0, GamepadButton.East));
        input.BeginFrame(1 / 60f);
        Assert.False(input.GetKey(Key.Escape));
    }
}
