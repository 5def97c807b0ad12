using Kerbside.Game.Bus;
using Kerbside.Game.Level;

namespace Kerbside.Game.Menus;

/// <summary>
/// The accessibility page of the settings: subtitles and captions, stop announcements, colours and
/// text, pedals that toggle, one-handed presets and reduced motion. Every row is stored at once and
/// takes effect at once.
/// </summary>
public sealed class AccessibilityScreen : SettingsPage
{
    public const string WindowName = "AccessibilityWindow";

    private readonly (string key, string label, string[] choices, int column)[] rows =
    [
        (AccessPrefs.Subtitles, "Subtitles", ["Off", "On"], 0),
        (AccessPrefs.SoundCaptions, "Sound captions", ["Off", "On"], 0),
        (AccessPrefs.SubtitleSize, "Subtitle size", ["Normal", "Large", "Largest"], 0),
        (AccessPrefs.SubtitleBackground, "Subtitle background", ["Off", "On"], 0),
        (AccessPrefs.Announcements, "Stop announcements", ["Off", "On"], 0),
        (AccessPrefs.Palette, "Colours", ["Standard", "Protanopia", "Deuteranopia", "Tritanopia"], 0),
        (AccessPrefs.LargeText, "Larger text", ["Off", "On"], 0),
        (AccessPrefs.PedalToggle, "Gas and brake keys", ["Hold", "Toggle"], 1),
        (AccessPrefs.OneHanded, "Hands", ["Both", "Left hand", "Mouse only"], 1),
        (AccessPrefs.ReducedMotion, "Reduced motion", ["Off", "On"], 1),
    ];

    public override int RowCount => rows.Length;
    public override string RowName(int row) => rows[row].key;
    public override string RowLabel(int row) => rows[row].label;
    public override int RowColumn(int row) => rows[row].column;
    public override string RowValue(int row) => rows[row].choices[AccessPrefs.Get(Loop.Prefs, rows[row].key)];

    protected override string StepRow(int row, int by)
    {
        var (key, _, choices, _) = rows[row];
        var prefs = Loop.Prefs;
        int was = AccessPrefs.Get(prefs, key);
        int value = wrap(was + by, choices.Length);
        prefs.SetInt(key, value);
        if (key == AccessPrefs.OneHanded)
        {
            // A preset rebinds every action; what it chose is said on the status line.
            var bindings = ControlBindings.Load(prefs);
            string said = OneHandedPresets.Apply(bindings, (AccessPrefs.Hands)was, (AccessPrefs.Hands)value, prefs);
            bindings.Save(prefs);
            InputManager.ins?.OnBindingsChanged(bindings);
            return said;
        }
        prefs.Save();
        return "";
    }
}
