using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;
using Kerbside.Game.Level;

namespace Kerbside.Game.Content.Ui.Windows;

/// <summary>
/// The in-level settings window "SettingsWindow": three sliders with their "ValueText", the speed
/// unit and steering control choices, the shadows box, Cancel and Apply. The manager fills it in
/// when it opens and reads it back on Apply.
/// </summary>
public static class SettingsWindowBuilder
{
    /// <summary>Slider ranges: the ones stored settings are read into.</summary>
    public const float SensitivityMin = StoredSettings.SensitivityMin, SensitivityMax = StoredSettings.SensitivityMax;
    public const float TrafficDensityMin = StoredSettings.TrafficDensityMin, TrafficDensityMax = StoredSettings.TrafficDensityMax;
    public const float DrawDistanceMin = StoredSettings.DrawDistanceMin, DrawDistanceMax = StoredSettings.DrawDistanceMax;

    private const float Left = -490, Controls = -40, SliderWidth = 380;

    public static SceneNode Build(SceneNode canvas)
    {
        var window = WindowParts.Frame(canvas, UiPaths.SettingsWindow, "Settings", new Vector2(1100, 860));

        row(window, "SensitivityLabel", "Steering Sensitivity", -260);
        slider(window, UiPaths.SteeringSensitivitySlider, -260, SensitivityMin, SensitivityMax, whole: false);
        row(window, "TrafficDensityLabel", "Traffic Density", -170);
        slider(window, UiPaths.TrafficDensitySlider, -170, TrafficDensityMin, TrafficDensityMax, whole: true);
        row(window, "DrawDistanceLabel", "Draw Distance", -80);
        slider(window, UiPaths.DrawDistanceSlider, -80, DrawDistanceMin, DrawDistanceMax, whole: true);

        row(window, "SpeedDisplayLabel", "Speed Unit", 15);
        choice(window, UiPaths.SpeedDisplayToggleGroup, 15, (UiPaths.KmhToggle, "km/h"), (UiPaths.MphToggle, "mph"));
        row(window, "ControlTypeLabel", "Steering Control", 110);
        choice(window, UiPaths.ControlTypeToggleGroup, 110, (UiPaths.ButtonToggle, "Buttons"), (UiPaths.SteeringWheelToggle, "Wheel"));

        row(window, "ShadowsLabel", "Shadows", 205);
        WindowParts.CheckBox(window, UiPaths.ShadowsToggle, new Vector2(Controls + 32, 205));

        var size = new Vector2(300, 96);
        UiKit.Button(window, "CancelButton", "Cancel", UiKit.Center, size, new Vector2(-180, 335), ButtonKind.Secondary);
        UiKit.Button(window, "ApplyButton", "Apply", UiKit.Center, size, new Vector2(180, 335));

        window.SetActive(false);
        return window;
    }

    private static void row(SceneNode window, string name, string text, float y) => WindowParts.RowLabel(window, name, text, y, Left);

    private static void slider(SceneNode window, string name, float y, float min, float max, bool whole) =>
        WindowParts.Slider(window, name, new Vector2(Controls + SliderWidth / 2, y), SliderWidth, min, max, whole);

    /// <summary>
    /// A group node spanning the row with its two segments as children, so "Group/Toggle" paths
    /// find them; the group keeps one of them on.
    /// </summary>
    private static void choice(SceneNode window, string groupName, float y, (string name, string caption) a, (string name, string caption) b)
    {
        var cell = new Vector2(190, 72);
        var groupNode = UiKit.Rect(window, groupName, UiKit.Center, new Vector2(2 * cell.X + 10, cell.Y), new Vector2(Controls + cell.X + 5, y));
        var group = groupNode.AddBehaviour<ToggleGroup>();
        WindowParts.Segment(groupNode, a.name, a.caption, group, new Vector2(-(cell.X + 10) / 2, 0), cell);
        WindowParts.Segment(groupNode, b.name, b.caption, group, new Vector2((cell.X + 10) / 2, 0), cell);
    }
}
