namespace Kerbside.Engine.Scripting;

/// <summary>One word of a script line; <see cref="Quoted"/> keeps "true" apart from true.</summary>
public readonly record struct ScriptToken(string Text, bool Quoted)
{
    public override string ToString() => Quoted ? "\"" + Text.Replace("\\", "\\\\").Replace("\"", "\\\"") + "\"" : Text;

    /// <summary>
    /// Splits a line into words. Double quotes hold spaces (\" and \\ escape inside them); a # at the
    /// start of a word begins a comment. Throws <see cref="ScriptException"/> for an unclosed quote.
    /// </summary>
    public static List<ScriptToken> Split(string line)
    {
        var tokens = new List<ScriptToken>();
        int i = 0;
        while (i < line.Length)
        {
            char c = line[i];
            if (char.IsWhiteSpace(c)) { i++; continue; }
            if (c == '#') break;
            var sb = new System.Text.StringBuilder();
            if (c == '"')
            {
                i++;
                bool closed = false;
                while (i < line.Length)
                {
                    char q = line[i];
                    if (q == '\\' && i + 1 < line.Length && (line[i + 1] == '"' || line[i + 1] == '\\')) { sb.Append(line[i + 1]); i += 2; continue; }
                    if (q == '"') { closed = true; i++; break; }
                    sb.Append(q);
                    i++;
                }
                if (!closed) throw new ScriptException("a quoted value is not closed");
                if (i < line.Length && !char.IsWhiteSpace(line[i])) throw new ScriptException("a quoted value must be followed by a space");
                tokens.Add(new ScriptToken(sb.ToString(), true));
                continue;
            }
            while (i < line.Length && !char.IsWhiteSpace(line[i]))
            {
                if (line[i] == '"') throw new ScriptException("a quote may only start a value");
                sb.Append(line[i]);
                i++;
            }
            tokens.Add(new ScriptToken(sb.ToString(), false));
        }
        return tokens;
    }
}
