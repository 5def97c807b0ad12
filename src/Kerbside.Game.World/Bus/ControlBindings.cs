using System.Collections.Immutable;
using System.Globalization;
using Kerbside.Engine.Core;
using Kerbside.Engine.Input;
using Kerbside.Engine.Storage;
using Kerbside.Game.Level;

namespace Kerbside.Game.Bus;

/// <summary>
/// The player's bindings: two per action (a key or a pad button each), and the pad's three
/// analogue responses. Read from and written to the preference store under their own keys; a
/// stored value that does not read back leaves that binding at its default and says so once.
/// Keys the game keeps for itself (Escape, Enter, F1, F3, F11, F12, and Delete for the developer chords) cannot be taken by an action.
/// </summary>
public sealed class ControlBindings
{
    public const int Slots = 2;
    public static readonly ImmutableArray<DriverAction> Actions = [.. Enum.GetValues<DriverAction>()];
    public static readonly ImmutableArray<PadAxis> Axes = [.. Enum.GetValues<PadAxis>()];

    /// <summary>Keys that always do the same thing, whatever is bound.</summary>
    public static readonly ImmutableArray<Key> Reserved = [Key.Escape, Key.Return, Key.KeypadEnter, Key.F1, Key.F3, Key.F11, Key.F12, Key.Delete];

    public const float DeadZoneMax = 0.5f, SensitivityMin = 0.25f, SensitivityMax = 2f, CurveMin = 0.5f, CurveMax = 3f;

    private readonly InputBinding[,] _bindings = new InputBinding[Actions.Length, Slots];
    private readonly AxisResponse[] _axes = new AxisResponse[Axes.Length];

    public ControlBindings() => ResetToDefaults();

    public InputBinding this[DriverAction action, int slot]
    {
        get => _bindings[(int)action, slot];
        set => _bindings[(int)action, slot] = value;
    }

    public AxisResponse Response(PadAxis axis) => _axes[(int)axis];
    public void SetResponse(PadAxis axis, AxisResponse response) => _axes[(int)axis] = clamp(response);

    /// <summary>The action's binding held this frame (either slot).</summary>
    public bool Held(InputSystem input, DriverAction action) =>
        this[action, 0].Held(input) || this[action, 1].Held(input);

    /// <summary>The action's binding went down this frame (either slot).</summary>
    public bool Down(InputSystem input, DriverAction action) =>
        this[action, 0].Down(input) || this[action, 1].Down(input);

    /// <summary>"W / Up", "O / Pad South": what the help and the controls screen show.</summary>
    public string Label(DriverAction action)
    {
        var a = this[action, 0]; var b = this[action, 1];
        if (a.IsNone) return b.Label;
        return b.IsNone ? a.Label : a.Label + " / " + b.Label;
    }

    /// <summary>The other action (and its slot) that already uses this binding, if any.</summary>
    public (DriverAction action, int slot)? ConflictWith(InputBinding binding, DriverAction except, int exceptSlot)
    {
        if (binding.IsNone) return null;
        foreach (var action in Actions)
            for (int slot = 0; slot < Slots; slot++)
                if ((action != except || slot != exceptSlot) && this[action, slot] == binding) return (action, slot);
        return null;
    }

    /// <summary>Every binding used by more than one action or slot.</summary>
    public IReadOnlyCollection<InputBinding> Conflicts()
    {
        var seen = new HashSet<InputBinding>();
        var twice = new HashSet<InputBinding>();
        foreach (var action in Actions)
            for (int slot = 0; slot < Slots; slot++)
            {
                var b = this[action, slot];
                if (!b.IsNone && !seen.Add(b)) twice.Add(b);
            }
        return twice;
    }

    public static bool IsReserved(InputBinding binding) => binding.IsKey && Reserved.Contains(binding.Key);

    public void ResetToDefaults()
    {
        void set(DriverAction a, InputBinding first, InputBinding second) { this[a, 0] = first; this[a, 1] = second; }
        static InputBinding k(Key key) => InputBinding.Of(key);
        set(DriverAction.Gas, k(Key.W), k(Key.Up));
        set(DriverAction.Brake, k(Key.S), k(Key.Down));
        set(DriverAction.SteerLeft, k(Key.A), k(Key.Left));
        set(DriverAction.SteerRight, k(Key.D), k(Key.Right));
        set(DriverAction.HardBrake, k(Key.X), InputBinding.None);
        set(DriverAction.Gear, k(Key.G), InputBinding.Of(GamepadButton.North));
        set(DriverAction.Horn, k(Key.Space), InputBinding.Of(GamepadButton.West));
        set(DriverAction.Camera, k(Key.Tab), InputBinding.Of(GamepadButton.Back));
        set(DriverAction.Doors, k(Key.O), InputBinding.Of(GamepadButton.South));
        set(DriverAction.Hazard, k(Key.Z), InputBinding.Of(GamepadButton.RightStick));
        set(DriverAction.LeftSignal, k(Key.Q), InputBinding.Of(GamepadButton.LeftShoulder));
        set(DriverAction.RightSignal, k(Key.E), InputBinding.Of(GamepadButton.RightShoulder));
        set(DriverAction.Pause, k(Key.P), InputBinding.Of(GamepadButton.Start));
        set(DriverAction.Map, k(Key.M), InputBinding.Of(GamepadButton.LeftStick));
        set(DriverAction.MiniMap, k(Key.K), InputBinding.None);
        set(DriverAction.Dashboard, k(Key.H), InputBinding.None);
        set(DriverAction.Cruise, k(Key.L), InputBinding.None);
        set(DriverAction.Announce, k(Key.I), InputBinding.None);
        for (int i = 0; i < _axes.Length; i++) _axes[i] = AxisResponse.Default;
        // Triggers rest at 0 and need no more than a sliver of dead zone.
        _axes[(int)PadAxis.Gas] = _axes[(int)PadAxis.Brake] = new AxisResponse(0.05f, 1f, 1f);
    }

    /// <summary>The stored bindings, each key falling back to its default when absent or unreadable.</summary>
    public static ControlBindings Load(PrefsStore prefs)
    {
        var b = new ControlBindings();
        foreach (var action in Actions)
            for (int slot = 0; slot < Slots; slot++)
            {
                string key = PrefsKeys.Binding(action.ToString(), slot + 1);
                if (!prefs.HasKey(key)) continue;
                if (!prefs.TryGetString(key, out string text))
                {
                    // A number where a key's name belongs would read as an empty slot and unbind the action.
                    Log.Warn($"stored {key} is {prefs.KindOf(key)} {prefs.GetRaw(key)}, not a key or pad button's name; using {b[action, slot].Label}");
                    continue;
                }
                if (InputBinding.TryParse(text, out var binding) && !IsReserved(binding)) b[action, slot] = binding;
                else Log.Warn($"stored {key} '{text}' is not a key or pad button the game can bind; using {b[action, slot].Label}");
            }
        foreach (var axis in Axes)
        {
            var d = b.Response(axis);
            float read(string part, float def)
            {
                string key = PrefsKeys.PadAxis(axis.ToString(), part);
                if (!prefs.HasKey(key)) return def;
                if (prefs.TryGetFloat(key, out float value)) return value;
                Log.Warn($"stored {key} is {prefs.KindOf(key)} {prefs.GetRaw(key)}, not a number the pad's response can use; using {def.ToString("0.##", CultureInfo.InvariantCulture)}");
                return def;
            }
            var stored = new AxisResponse(read("DeadZone", d.DeadZone), read("Sensitivity", d.Sensitivity), read("Curve", d.Curve));
            var mended = clamp(stored);
            if (mended != stored) Log.Warn($"stored pad {axis} response {describe(stored)} is outside what the controls offer; using {describe(mended)}");
            b._axes[(int)axis] = mended;
        }
        return b;
    }

    /// <summary>Writes every binding and response under its own key, then saves once.</summary>
    public void Save(PrefsStore prefs)
    {
        foreach (var action in Actions)
            for (int slot = 0; slot < Slots; slot++)
                prefs.SetString(PrefsKeys.Binding(action.ToString(), slot + 1), this[action, slot].Stored);
        foreach (var axis in Axes)
        {
            var r = Response(axis);
            prefs.SetFloat(PrefsKeys.PadAxis(axis.ToString(), "DeadZone"), r.DeadZone);
            prefs.SetFloat(PrefsKeys.PadAxis(axis.ToString(), "Sensitivity"), r.Sensitivity);
            prefs.SetFloat(PrefsKeys.PadAxis(axis.ToString(), "Curve"), r.Curve);
        }
        prefs.Save();
    }

    private static AxisResponse clamp(AxisResponse r) => new(
        float.IsNaN(r.DeadZone) ? AxisResponse.Default.DeadZone : Math.Clamp(r.DeadZone, 0f, DeadZoneMax),
        float.IsNaN(r.Sensitivity) ? 1f : Math.Clamp(r.Sensitivity, SensitivityMin, SensitivityMax),
        float.IsNaN(r.Curve) ? 1f : Math.Clamp(r.Curve, CurveMin, CurveMax));

    private static string describe(AxisResponse r) => string.Create(CultureInfo.InvariantCulture,
        $"dead zone {r.DeadZone:0.##}, sensitivity {r.Sensitivity:0.##}, curve {r.Curve:0.##}");
}
