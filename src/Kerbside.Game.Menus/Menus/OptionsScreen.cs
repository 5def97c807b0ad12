using System.Globalization;
using Kerbside.Engine.Core;
using Kerbside.Game.Level;

namespace Kerbside.Game.Menus;

/// <summary>
/// The display and sound settings, from the main menu and the pause window: each row steps its
/// value with a button either side (mouse, Enter on the focused button, the pad's A), stores it at
/// once and applies it live: the window through the host, the volumes through the mixer's groups.
/// What the host can only change on the next start is said on the status line.
/// </summary>
public sealed class OptionsScreen : SettingsPage
{
    public const string WindowName = "OptionsWindow";

    public enum Row
    {
        WindowSize, WindowMode, Vsync, FrameRateCap, UiScale, RouteLine,
        Master, Engine, Effects, Voices, Traffic, Menus, MuteUnfocused,
    }

    /// <summary>The row labels, as the screen shows them.</summary>
    public static string Label(Row row) => row switch
    {
        Row.WindowSize => "Window size",
        Row.WindowMode => "Window mode",
        Row.Vsync => "Vsync",
        Row.FrameRateCap => "Frame-rate cap",
        Row.UiScale => "UI scale",
        Row.RouteLine => "Route on the maps",
        Row.Master => "Master volume",
        Row.Engine => "Engine",
        Row.Effects => "Effects",
        Row.Voices => "Voices and radio",
        Row.Traffic => "Traffic and ambience",
        Row.Menus => "Menus",
        _ => "Mute when the window loses focus",
    };

    private string? _shownHostNote;

    public override int RowCount => Enum.GetValues<Row>().Length;
    public override string RowName(int row) => ((Row)row).ToString();
    public override string RowLabel(int row) => Label((Row)row);
    public override int RowColumn(int row) => (Row)row >= Row.Master ? 1 : 0;
    public override string RowValue(int row) => ValueOf((Row)row);

    /// <summary>Steps a row's value by one place (−1 or +1), stores it and applies it.</summary>
    public void step(Row row, int by) => stepRow((int)row, by);

    protected override string StepRow(int index, int by)
    {
        var row = (Row)index;
        string note = "";
        var prefs = Loop.Prefs;
        if (row <= Row.UiScale)
        {
            var screen = Loop.Screen;
            var r = current();
            r = row switch
            {
                Row.WindowSize => withSize(r, by),
                Row.WindowMode => r with { Mode = (WindowMode)wrap((int)r.Mode + by, 3) },
                Row.Vsync => r with { Vsync = !r.Vsync },
                Row.FrameRateCap => r with { FrameRateCap = DisplayPrefs.Caps[wrap(indexOf(DisplayPrefs.Caps, r.FrameRateCap) + by, DisplayPrefs.Caps.Count)] },
                _ => r with { UiScale = DisplayPrefs.Scales[Math.Clamp(indexOf(DisplayPrefs.Scales, percent(r.UiScale)) + by, 0, DisplayPrefs.Scales.Count - 1)] / 100f },
            };
            DisplayPrefs.Write(prefs, r);
            screen.AppliedOnNextStart = null;
            screen.Request(r);
            _shownHostNote = null;
            if (row == Row.UiScale) note = scaleNote(r.UiScale);
        }
        else if (row == Row.RouteLine)
        {
            prefs.SetInt(DisplayPrefs.ShowRoute, DisplayPrefs.RouteShown(prefs) ? 0 : 1);
            prefs.Save();
        }
        else if (row == Row.MuteUnfocused)
        {
            prefs.SetInt(SoundPrefs.MuteWhenUnfocused, SoundPrefs.Mutes(prefs) ? 0 : 1);
            prefs.Save();
            SoundPrefs.Apply(Loop.Mixer, prefs);
        }
        else
        {
            string key = volumeKey(row);
            prefs.SetInt(key, Math.Clamp(SoundPrefs.Volume(prefs, key) + by * 10, 0, 100));
            prefs.Save();
            SoundPrefs.Apply(Loop.Mixer, prefs);
        }
        return note;
    }

    /// <summary>What a row shows now.</summary>
    public string ValueOf(Row row)
    {
        var prefs = Loop.Prefs;
        var r = current();
        return row switch
        {
            Row.WindowSize => $"{r.Width.ToString(CultureInfo.InvariantCulture)} × {r.Height.ToString(CultureInfo.InvariantCulture)}",
            Row.WindowMode => r.Mode.ToString(),
            Row.Vsync => r.Vsync ? "On" : "Off",
            Row.FrameRateCap => r.FrameRateCap == 0 ? "Unlimited" : r.FrameRateCap.ToString(CultureInfo.InvariantCulture),
            Row.UiScale => percent(r.UiScale).ToString(CultureInfo.InvariantCulture) + " %",
            Row.RouteLine => DisplayPrefs.RouteShown(prefs) ? "Shown" : "Hidden",
            Row.MuteUnfocused => SoundPrefs.Mutes(prefs) ? "On" : "Off",
            _ => SoundPrefs.Volume(prefs, volumeKey(row)).ToString(CultureInfo.InvariantCulture) + " %",
        };
    }

    protected override void Update()
    {
        base.Update();
        if (!IsOpen) return;
        // The host answers a request on its next frame.
        string? note = Loop.Screen.AppliedOnNextStart;
        if (note != null && note != _shownHostNote)
        {
            _shownHostNote = note;
            setStatus(note);
        }
    }

    /// <summary>The window as stored, or as it is now when the player never chose one.</summary>
    private DisplayRequest current()
    {
        var prefs = Loop.Prefs;
        if (DisplayPrefs.Stored(prefs)) return DisplayPrefs.Read(prefs);
        var s = Loop.Screen;
        return new DisplayRequest(Math.Max(DisplayPrefs.MinWidth, s.Width), Math.Max(DisplayPrefs.MinHeight, s.Height),
            s.Fullscreen ? WindowMode.Borderless : WindowMode.Windowed, true, 0, s.UiScale);
    }

    private DisplayRequest withSize(DisplayRequest r, int by)
    {
        var sizes = DisplayPrefs.SizesFor(Loop.Screen.MonitorWidth, Loop.Screen.MonitorHeight);
        int at = -1;
        for (int i = 0; i < sizes.Count; i++)
            if (sizes[i].w == r.Width && sizes[i].h == r.Height) at = i;
        // A size of the player's own (a dragged window) steps to the nearest listed one.
        if (at < 0)
        {
            at = 0;
            for (int i = 0; i < sizes.Count; i++)
                if (sizes[i].w * sizes[i].h <= r.Width * r.Height) at = i;
            if (by < 0) by = 0;
        }
        var (w, h) = sizes[Math.Clamp(at + by, 0, sizes.Count - 1)];
        return r with { Width = w, Height = h };
    }

    // Above 100 % the layout would lose room every screen needs (see Canvas.EffectiveUiScale).
    private static string scaleNote(float asked) =>
        asked > 1f ? "The screens fill the window at 100 %, so the UI grows to 100 % and no more." : "";

    private static string volumeKey(Row row) => row switch
    {
        Row.Master => SoundPrefs.Master,
        Row.Engine => SoundPrefs.Key(SoundKind.Engine),
        Row.Effects => SoundPrefs.Key(SoundKind.Effects),
        Row.Voices => SoundPrefs.Key(SoundKind.Voices),
        Row.Traffic => SoundPrefs.Key(SoundKind.Traffic),
        _ => SoundPrefs.Key(SoundKind.Menus),
    };

    private static int percent(float scale) => (int)MathF.Round(scale * 100);
}
