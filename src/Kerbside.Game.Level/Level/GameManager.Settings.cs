using System.Globalization;
using Kerbside.Engine.UI;
using Kerbside.Game.Bus;
using Kerbside.Game.Content;

namespace Kerbside.Game.Level;

// The in-level settings window. It does not pause the level; Apply stores the settings and hands
// them to the bus and the driving controls at once, Cancel stores nothing.
//
// Closing it runs the pause window's close step only when the pause window is open. Opened from the
// top panel while the level runs, closing leaves the level exactly as it is: the state it has moved
// on to meanwhile (the level keeps running under the window), full game speed, and no resume call to
// the bus, which was never paused.
public partial class GameManager
{
    public void showSettingsWindow()
    {
        if (settingsWindow == null || settingsWindow.ActiveSelf) return;

        var prefs = Loop.Prefs;
        float sensitivity = StoredSettings.SteeringSensitivity(prefs);
        int trafficDensity = StoredSettings.TrafficDensity(prefs, defaultTrafficDensity);
        int drawDistance = StoredSettings.DrawDistance(prefs);
        int speedDisplay = StoredSettings.SpeedDisplay(prefs);
        int controlType = StoredSettings.SteeringControlType(prefs);
        int shadows = StoredSettings.Shadows(prefs);

        setSlider(UiPaths.SteeringSensitivitySlider, sensitivity, oneDecimal(sensitivity));
        setSlider(UiPaths.TrafficDensitySlider, trafficDensity, trafficDensity.ToString(CultureInfo.InvariantCulture));
        setSlider(UiPaths.DrawDistanceSlider, drawDistance, drawDistance.ToString(CultureInfo.InvariantCulture));

        setPair(UiPaths.KmhTogglePath, UiPaths.MphTogglePath, speedDisplay);
        setPair(UiPaths.ButtonTogglePath, UiPaths.SteeringWheelTogglePath, controlType);
        var shadowsToggle = settingsToggle(UiPaths.ShadowsToggle);
        if (shadowsToggle != null && shadows is 0 or 1) shadowsToggle.IsOn = shadows == 1;

        settingsWindow.SetActive(true);
    }

    /// <summary>Apply: stores the six settings (less shadows, which this window only shows) and tells the bus and the controls.</summary>
    public void closeApplySettingsWindow()
    {
        if (settingsWindow == null) return;
        float sensitivity = settingsSlider(UiPaths.SteeringSensitivitySlider)?.Value ?? PrefsKeys.DefaultSteeringSensitivity;
        float trafficDensity = settingsSlider(UiPaths.TrafficDensitySlider)?.Value ?? defaultTrafficDensity;
        float drawDistance = settingsSlider(UiPaths.DrawDistanceSlider)?.Value ?? PrefsKeys.DefaultDrawDistance;
        bool mph = settingsToggle(UiPaths.MphTogglePath)?.IsOn ?? false;
        bool buttons = settingsToggle(UiPaths.ButtonTogglePath)?.IsOn ?? false;

        int controlType = buttons ? 1 : 2;
        int speedDisplay = mph ? 2 : 1;
        var prefs = Loop.Prefs;
        // Apply is one save: the settings are kept all together or not at all.
        using (prefs.Batch())
        {
            prefs.SetFloat(PrefsKeys.SteeringSensitivity, sensitivity);
            prefs.Save();
            prefs.SetInt(PrefsKeys.SteeringControlType, controlType);
            prefs.Save();
            prefs.SetInt(PrefsKeys.TrafficDensity, (int)trafficDensity);
            prefs.Save();
            prefs.SetInt(PrefsKeys.DrawDistance, (int)drawDistance);
            prefs.Save();
            prefs.SetInt(PrefsKeys.SpeedDisplay, speedDisplay);
            prefs.Save();
            // The shadows toggle is a real setting: stored, and with the view distance applied at once.
            if (settingsToggle(UiPaths.ShadowsToggle) is { } shadowsOn)
            {
                prefs.SetInt(PrefsKeys.Shadows, shadowsOn.IsOn ? 1 : 0);
                prefs.Save();
            }
        }
        GraphicsSettings.apply(Scene, prefs);

        // The live controls change now, not at the next level.
        (bus as WheelDrive)?.OnSpeedDisplayChanged(speedDisplay);
        var input = InputManager.ins;
        if (input != null)
        {
            input.OnControlTypeChanged(controlType);
            input.steeringSensitivity = sensitivity;
        }
        canvas?.Find(UiPaths.SteeringWheelPath)?.GetBehaviour<SteeringWheelTouch>()?.OnControlSensitivityChanged(sensitivity);

        closeSettingsWindow();
    }

    /// <summary>Cancel, or the back key while the window is open: nothing is stored, the live controls stay.</summary>
    /// <summary>
    /// Cancel, or Escape: nothing is stored. Opened from the pause window, it goes back to the pause
    /// window, as a desktop player expects of Escape in a sub-menu; opened from the top panel, it just closes.
    /// </summary>
    public void closeCancelSettingsWindow()
    {
        if (settingsWindow == null) return;
        settingsWindow.SetActive(false);
    }

    public void OnSteeringSensitivitySliderValueChanged() =>
        showSliderValue(UiPaths.SteeringSensitivitySlider, v => oneDecimal(v));

    public void OnTrafficDensitySliderValueChanged() =>
        showSliderValue(UiPaths.TrafficDensitySlider, v => v.ToString(CultureInfo.InvariantCulture));

    public void OnDrawDistanceSliderValueChanged() =>
        showSliderValue(UiPaths.DrawDistanceSlider, v => v.ToString(CultureInfo.InvariantCulture));

    /// <summary>Attaches the sliders' value handlers (they ignore the value they are given) and Apply and Cancel.</summary>
    private void wireSettingsWindow()
    {
        settingsSlider(UiPaths.SteeringSensitivitySlider)?.OnValueChanged.AddListener(_ => OnSteeringSensitivitySliderValueChanged());
        settingsSlider(UiPaths.TrafficDensitySlider)?.OnValueChanged.AddListener(_ => OnTrafficDensitySliderValueChanged());
        settingsSlider(UiPaths.DrawDistanceSlider)?.OnValueChanged.AddListener(_ => OnDrawDistanceSliderValueChanged());
        onClick(settingsWindow?.Find(UiPaths.ApplyButton), closeApplySettingsWindow);
        onClick(settingsWindow?.Find(UiPaths.CancelButton), closeCancelSettingsWindow);
    }

    private void closeSettingsWindow()
    {
        settingsWindow?.SetActive(false);
        if (isOpen(pauseWindow)) closePauseWindow();
    }

    private void setSlider(string name, float value, string text)
    {
        var node = settingsWindow?.Find(name);
        // Quietly: the handlers would write the clamped value over the stored one.
        node?.GetBehaviour<Slider>()?.SetValueWithoutNotify(value);
        setText(node?.Find(UiPaths.ValueText), text);
    }

    private void showSliderValue(string name, Func<float, string> format)
    {
        var node = settingsWindow?.Find(name);
        var slider = node?.GetBehaviour<Slider>();
        if (slider != null) setText(node!.Find(UiPaths.ValueText), format(slider.Value));
    }

    /// <summary>1 turns the first toggle on and the second off, 2 the reverse; other values leave both.</summary>
    private void setPair(string first, string second, int value)
    {
        if (value is not (1 or 2)) return;
        var a = settingsToggle(first);
        var b = settingsToggle(second);
        // On before off, so a group that keeps one toggle on never refuses the change.
        var (on, off) = value == 1 ? (a, b) : (b, a);
        if (on != null) on.IsOn = true;
        if (off != null) off.IsOn = false;
    }

    private Slider? settingsSlider(string name) => settingsWindow?.Find(name)?.GetBehaviour<Slider>();

    private Toggle? settingsToggle(string path) => settingsWindow?.Find(path)?.GetBehaviour<Toggle>();

    private static string oneDecimal(float value) => value.ToString("0.0", CultureInfo.InvariantCulture);
}
