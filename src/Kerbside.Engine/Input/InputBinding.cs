namespace Kerbside.Engine.Input;

/// <summary>
/// One way to work an action: a keyboard key or a gamepad button (or nothing). Its stored form is
/// "key:NAME", "pad:NAME" or the empty string; <see cref="TryParse"/> reads it back.
/// </summary>
public readonly record struct InputBinding(Key Key, GamepadButton Button)
{
    public static readonly InputBinding None = default;

    public static InputBinding Of(Key key) => new(key, GamepadButton.None);
    public static InputBinding Of(GamepadButton button) => new(Key.None, button);

    public bool IsNone => Key == Key.None && Button == GamepadButton.None;
    public bool IsKey => Key != Key.None;
    public bool IsPad => Key == Key.None && Button != GamepadButton.None;

    public bool Held(InputSystem input) =>
        IsKey ? input.GetKey(Key) : IsPad && input.Gamepad.GetButton(Button);

    public bool Down(InputSystem input) =>
        IsKey ? input.GetKeyDown(Key) : IsPad && input.Gamepad.GetButtonDown(Button);

    /// <summary>The stored form.</summary>
    public string Stored => IsKey ? "key:" + Key : IsPad ? "pad:" + Button : "";

    /// <summary>What a player reads: "W", "Pad South", or "—" for nothing.</summary>
    public string Label => IsKey ? KeyLabel(Key) : IsPad ? "Pad " + Button : "—";

    public override string ToString() => Stored;

    /// <summary>Reads a stored form; the empty string is <see cref="None"/>. A single pad button only.</summary>
    public static bool TryParse(string? text, out InputBinding binding)
    {
        binding = None;
        if (text == null) return false;
        var t = text.Trim();
        if (t.Length == 0) return true;
        int colon = t.IndexOf(':');
        if (colon <= 0) return false;
        var kind = t[..colon].Trim().ToLowerInvariant();
        var name = t[(colon + 1)..].Trim();
        if (kind == "key" && Keys.TryParse(name, out var key)) { binding = Of(key); return true; }
        if (kind == "pad" && TryPadButton(name, out var button)) { binding = Of(button); return true; }
        return false;
    }

    private static bool TryPadButton(string name, out GamepadButton button)
    {
        button = GamepadButton.None;
        if (name.Length == 0 || char.IsDigit(name[0]) || name[0] == '-' || name.Contains(',')) return false;
        if (!Enum.TryParse(name, ignoreCase: true, out button) || button == GamepadButton.None) return false;
        // One named button, not a combination of flags.
        return ((int)button & ((int)button - 1)) == 0;
    }

    private static string KeyLabel(Key key) => key switch
    {
        >= Key.Alpha0 and <= Key.Alpha9 => ((int)(key - Key.Alpha0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        Key.Return => "Enter",
        Key.Equals => "=",
        Key.Minus => "-",
        _ => key.ToString(),
    };
}
