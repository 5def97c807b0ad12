/*
 * Loads the stored steering choice and sensitivity into toggles, a slider and a label, and writes
 * them back when the player applies them. Start fills the controls from the prefs, Update then
 * polls the slider into steeringSensitivity, and applySettings stores that field and the chosen
 * toggle before closing the window. Until then a change lives in the window alone. The status
 * field mirrors whether the backdrop is shown, so opening and closing go through showSettings.
 */
using System.Globalization;
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Level;

/// <summary>
/// The settings screen outside the level: tilt, buttons or wheel, and the steering sensitivity,
/// stored under "SteeringControl" (its own key, not the level's "SteeringControlType").
/// </summary>
public sealed class SettingsWindow : Behaviour
{
    public static SettingsWindow? ins => Scene.CurrentService<SettingsWindow>();

    public SceneNode? backdrop;
    public Toggle? tiltToggle, buttonToggle, steeringWheelToggle;
    public Slider? steeringSensitivitySlider;
    public Text? steeringSensitivityText;
    public float steeringSensitivity;
    public bool status;

    protected override void Awake()
    {
        Scene.SetService(this);
        status = false;
        backdrop?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        Node.Scene?.RemoveService(this);
    }

    protected override void Start()
    {
        int control = StoredSettings.SteeringControl(Loop.Prefs);
        steeringSensitivity = StoredSettings.SteeringSensitivity(Loop.Prefs);
        var chosen = control switch { 0 => tiltToggle, 1 => buttonToggle, 2 => steeringWheelToggle, _ => null };
        // A stored number outside 0 to 2 gives null, and the toggles then stay as the scene built
        // them.
        if (chosen != null)
        {
            foreach (var toggle in new[] { tiltToggle, buttonToggle, steeringWheelToggle })
                if (toggle != null && toggle != chosen) toggle.IsOn = false;
            chosen.IsOn = true;
        }
        steeringSensitivitySlider?.SetValueWithoutNotify(steeringSensitivity);
        refreshText();
        backdrop?.SetActive(false);
        status = false;
    }

    protected override void Update()
    {
        // Exact comparison is enough: the field is a copy of the slider's value, so the label is
        // rebuilt only after a move.
        if (steeringSensitivitySlider == null || steeringSensitivitySlider.Value == steeringSensitivity) return;
        steeringSensitivity = steeringSensitivitySlider.Value;
        refreshText();
    }

    public void resetSteeringSensitivity()
    {
        // Changes the window alone; the stored value stays until applySettings runs.
        steeringSensitivity = 1f;
        steeringSensitivitySlider?.SetValueWithoutNotify(1f);
        refreshText();
    }

    public void applySettings()
    {
        var prefs = Loop.Prefs;
        using var apply = prefs.Batch();
        prefs.SetFloat(PrefsKeys.SteeringSensitivity, steeringSensitivity);
        prefs.Save();
        // The first toggle that is on wins, in the order tilt, buttons, wheel; with none on, the
        // stored choice is left as it was.
        int? control =
            tiltToggle is { IsOn: true } ? 0 :
            buttonToggle is { IsOn: true } ? 1 :
            steeringWheelToggle is { IsOn: true } ? 2 : null;
        if (control is int c)
        {
            prefs.SetInt(PrefsKeys.SteeringControl, c);
            prefs.Save();
        }
        showSettings(false);
    }

    public void showSettings(bool show)
    {
        if (show == status) return;
        backdrop?.SetActive(show);
        status = show;
    }

    private void refreshText()
    {
        if (steeringSensitivityText != null)
            steeringSensitivityText.Content = "Steering Sensitivity: " + steeringSensitivity.ToString("0.0", CultureInfo.InvariantCulture);
    }
}
