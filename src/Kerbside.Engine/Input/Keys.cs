namespace Kerbside.Engine.Input;

/// <summary>
/// Key names for scripts, settings and the game's string lookups. A name matches a <see cref="Key"/>
/// without regard to case, spaces or underscores ("LeftShift", "left shift", "left_shift"); a few
/// common spellings are accepted too ("Enter", "Esc", "UpArrow", "1" for Alpha1, "[1]" for Keypad1).
/// </summary>
public static class Keys
{
    private static readonly Dictionary<string, Key> ByName = Build();

    /// <summary>The canonical key names, in enum order.</summary>
    public static IReadOnlyList<string> Names { get; } =
        Enum.GetValues<Key>().Where(k => k != Key.None).Select(k => k.ToString()).ToArray();

    public static bool TryParse(string? name, out Key key)
    {
        key = Key.None;
        if (string.IsNullOrWhiteSpace(name)) return false;
        return ByName.TryGetValue(Normalize(name), out key);
    }

    /// <summary>The key of that name; throws with the list of names when there is none.</summary>
    public static Key Parse(string name) =>
        TryParse(name, out var k) ? k : throw new ArgumentException(UnknownMessage(name), nameof(name));

    /// <summary>A message for a name that names no key, listing what would.</summary>
    public static string UnknownMessage(string? name) =>
        $"unknown key '{name}'; key names are: {string.Join(", ", Names)}";

    private static string Normalize(string name)
    {
        var s = name.Trim();
        // "[1]" is keypad 1, "[+]" keypad plus; keep the brackets meaningful before stripping spaces.
        if (s.Length == 3 && s[0] == '[' && s[2] == ']')
        {
            return s[1] switch
            {
                >= '0' and <= '9' => "keypad" + s[1],
                '.' => "keypadperiod", '/' => "keypaddivide", '*' => "keypadmultiply",
                '-' => "keypadminus", '+' => "keypadplus", '=' => "keypadequals",
                _ => s,
            };
        }
        return s.Replace(" ", "").Replace("_", "").ToLowerInvariant();
    }

    private static Dictionary<string, Key> Build()
    {
        var d = new Dictionary<string, Key>(StringComparer.Ordinal);
        foreach (var k in Enum.GetValues<Key>())
            if (k != Key.None) d[k.ToString().ToLowerInvariant()] = k;
        for (int i = 0; i <= 9; i++) d[i.ToString()] = Key.Alpha0 + i;
        void Alias(string a, Key k) => d[a] = k;
        Alias("enter", Key.Return);
        Alias("esc", Key.Escape);
        Alias("back", Key.Escape);
        Alias("uparrow", Key.Up); Alias("downarrow", Key.Down); Alias("leftarrow", Key.Left); Alias("rightarrow", Key.Right);
        Alias("shift", Key.LeftShift); Alias("ctrl", Key.LeftControl); Alias("control", Key.LeftControl); Alias("alt", Key.LeftAlt);
        Alias("leftctrl", Key.LeftControl); Alias("rightctrl", Key.RightControl);
        Alias("del", Key.Delete); Alias("ins", Key.Insert); Alias("pgup", Key.PageUp); Alias("pgdn", Key.PageDown);
        Alias("pageup", Key.PageUp); Alias("pagedown", Key.PageDown);
        Alias("printscreen", Key.Print); Alias("equal", Key.Equals); Alias("plus", Key.Equals);
        Alias("=", Key.Equals); Alias("-", Key.Minus); Alias(",", Key.Comma); Alias(".", Key.Period); Alias("/", Key.Slash);
        Alias(";", Key.Semicolon); Alias("'", Key.Quote); Alias("`", Key.BackQuote); Alias("\\", Key.Backslash);
        Alias("[", Key.LeftBracket); Alias("]", Key.RightBracket);
        return d;
    }
}
