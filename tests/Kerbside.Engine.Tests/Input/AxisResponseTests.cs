using System.Numerics;
using Kerbside.Engine.Input;

namespace Kerbside.Engine.Tests.Input;

public class AxisResponseTests
{
    [Theory]
    // dead zone, sensitivity, curve, raw, expected
    [InlineData(0.2f, 1f, 1f, 0.19f, 0f)]        // inside the dead zone
    [InlineData(0.2f, 1f, 1f, 0.2f, 0f)]         // its edge
    [InlineData(0.2f, 1f, 1f, 0.6f, 0.5f)]       // stretched back over 0..1: no jump past the edge
    [InlineData(0.2f, 1f, 1f, -0.6f, -0.5f)]     // the sign is kept
    [InlineData(0.2f, 1f, 1f, 1f, 1f)]
    [InlineData(0f, 1f, 2f, 0.5f, 0.25f)]        // a curve of 2 is fine near the centre
    [InlineData(0f, 1f, 0.5f, 0.25f, 0.5f)]      // below 1 it starts quickly
    [InlineData(0f, 2f, 1f, 0.3f, 0.6f)]         // sensitivity scales
    [InlineData(0f, 2f, 1f, 0.8f, 1f)]           // and stays within full lock
    [InlineData(0.1f, 1f, 1f, 1.5f, 1f)]         // a pad reporting past 1 reads 1
    [InlineData(0.1f, 1f, 1f, float.NaN, 0f)]
    [InlineData(2f, 1f, 1f, 1f, 1f)]             // a dead zone past its limit still lets full travel through
    public void A_response_maps_raw_travel_to_control_value(float deadZone, float sensitivity, float curve, float raw, float expected)
    {
        Assert.Equal(expected, new AxisResponse(deadZone, sensitivity, curve).Apply(raw), 4);
    }

    [Fact]
    public void An_axis_with_a_pad_response_uses_it_and_keys_still_add_on_top()
    {
        var input = new InputSystem();
        var h = input.Axis("Horizontal");
        h.PadResponse = new AxisResponse(0.25f, 1f, 2f);
        input.FeedGamepad(new GamepadState(true, new Vector2(0.2f, 0), Vector2.Zero, 0, 0, GamepadButton.None));
        input.BeginFrame(1 / 60f);
        Assert.Equal(0f, input.GetAxis("Horizontal"));
        input.FeedGamepad(new GamepadState(true, new Vector2(0.625f, 0), Vector2.Zero, 0, 0, GamepadButton.None));
        input.BeginFrame(1 / 60f);
        Assert.Equal(0.25f, input.GetAxis("Horizontal"), 4);
        input.PressKey(Key.D);
        input.BeginFrame(0.5f);
        Assert.Equal(1f, input.GetAxis("Horizontal"), 4);
    }
}
