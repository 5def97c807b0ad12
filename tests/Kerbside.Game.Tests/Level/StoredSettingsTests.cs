/*
 * Starts a level with stored preferences that no settings control could have produced and checks
 * what the game makes of them. Both tests seed the store through the LevelRun constructor and then
 * look at the running level. The first follows one value, the steering sensitivity, into the touch
 * wheel and the input manager, then turns the wheel to show that it still steers. The second sends
 * six settings through the settings window and, for three of them, back into the store by way of
 * Apply.
 */
using System.Numerics;
using Kerbside.Engine.UI;
using Kerbside.Game.Bus;
using Kerbside.Game.Level;
using Kerbside.Game.Tests.Bus;

namespace Kerbside.Game.Tests.Level;

/// <summary>Stored settings a control cannot offer are read into its range, so the controls keep working.</summary>
public class StoredSettingsTests
{
    /// <summary>
    /// The range is 0.5 to 1.5, so 2.5 and infinity come down to 1.5 and -3 comes up to 0.5. NaN
    /// has no nearer end, since it compares false with both, and is read as 1.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 1.5f)]
    [InlineData(float.PositiveInfinity, 1.5f)]
    [InlineData(-3f, 0.5f)]
    [InlineData(float.NaN, 1f)]
    public void A_sensitivity_beyond_the_slider_still_steers_with_the_wheel(float stored, float readAs)
    {
        using var run = new LevelRun(p => p.SetFloat(PrefsKeys.SteeringSensitivity, stored));
        run.Running();
        var wheel = run.Ui("SteeringControlPanel/SteeringWheel")!;
        var touch = wheel.GetBehaviour<SteeringWheelTouch>()!;
        Assert.Equal(readAs, touch.steeringSensitivity);
        Assert.Equal(readAs, run.Input().steeringSensitivity);

        // A quarter turn by the mouse, as a player circles the wheel.
        var centre = EventSystem.CenterOf(wheel);
        float r = wheel.GetBehaviour<RectTransform>()!.ScreenRect.Width * 0.45f;
        // At 0 degrees the offset from the centre is (0, -r) and at 90 it is (r, 0). With r at
        // 0.45 of the width, the pointer stays just inside the wheel's half width of 0.5.
        Vector2 at(float degrees) => centre + new Vector2(MathF.Sin(degrees * MathF.PI / 180f), -MathF.Cos(degrees * MathF.PI / 180f)) * r;
        var pointer = run.Pointer();
        pointer.PointerDown(at(0));
        for (int deg = 10; deg <= 90; deg += 10)
        {
            pointer.PointerMove(at(deg));
            run.Frames(1);
        }
        // Nine steps of 10 degrees add up to 90; the degree either way absorbs rounding. Both
        // checks come before PointerUp, while the wheel is still held.
        Assert.InRange(touch.wheelAngle, 89f, 91f);
        Assert.True(run.Input().steeringInputMobile > 0.2f, $"steering {run.Input().steeringInputMobile}");
        pointer.PointerUp(at(90));
    }

    [Fact]
    public void Every_stored_setting_comes_into_the_settings_window_within_its_control()
    {
        using var run = new LevelRun(p =>
        {
            p.SetFloat(PrefsKeys.SteeringSensitivity, 7f);
            p.SetInt(PrefsKeys.TrafficDensity, 500);
            p.SetInt(PrefsKeys.DrawDistance, -40);
            p.SetInt(PrefsKeys.SpeedDisplay, 9);
            // Control type 0 is read as 2, which has to agree with the steering wheel panel and
            // its toggle below.
            p.SetInt(PrefsKeys.SteeringControlType, 0);
            p.SetInt(PrefsKeys.Shadows, 4);
        });
        run.Script("""
            until GameManager.ins.gameState == Running 3
            expect WheelDrive:speedDisplay == 1
            expect InputManager:controlType == 2
            expect node:Canvas/SteeringControlPanel/SteeringWheel.active == true
            click Canvas/TopPanel/SettingsButton
            expect text:Canvas/SettingsWindow/SteeringSensitivitySlider/ValueText == "1.5"
            expect text:Canvas/SettingsWindow/TrafficDensitySlider/ValueText == "20"
            expect text:Canvas/SettingsWindow/DrawDistanceSlider/ValueText == "100"
            """);
        Assert.True(run.Ui("SettingsWindow/SpeedDisplayToggleGroup/kmhToggle")!.GetBehaviour<Toggle>()!.IsOn);
        Assert.True(run.Ui("SettingsWindow/ControlTypeToggleGroup/SteeringWheelToggle")!.GetBehaviour<Toggle>()!.IsOn);
        Assert.False(run.Ui("SettingsWindow/ShadowsToggle")!.GetBehaviour<Toggle>()!.IsOn);

        // Apply stores what the window showed.
        run.Click("SettingsWindow/ApplyButton");
        // Had Apply left the raw values in place, these would still read 7, 500 and -40.
        Assert.Equal(1.5f, run.Prefs.GetFloat(PrefsKeys.SteeringSensitivity));
        Assert.Equal(20, run.Prefs.GetInt(PrefsKeys.TrafficDensity));
        Assert.Equal(100, run.Prefs.GetInt(PrefsKeys.DrawDistance));
    }
}
