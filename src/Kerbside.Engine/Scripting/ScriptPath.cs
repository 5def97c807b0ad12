namespace Kerbside.Engine.Scripting;

public enum ScriptPathKind
{
    /// <summary><c>TypeName.member...</c>: a static member, then instance members.</summary>
    Static,
    /// <summary><c>TypeName:member...</c>: the first behaviour of that type in the scene, then its members.</summary>
    Behaviour,
    /// <summary><c>pref:KEY</c>.</summary>
    Pref,
    /// <summary><c>node:A/B/C</c>, optionally followed by <c>.active</c>, <c>.position</c>, <c>.name</c> ...</summary>
    Node,
    /// <summary><c>text:A/B/C</c>: the string of the text element on that node.</summary>
    Text,
}

/// <summary>A parsed value path of a script line.</summary>
public sealed record ScriptPath(ScriptPathKind Kind, string Head, IReadOnlyList<string> Members, string Source)
{
    public const string Forms = "a path is TypeName.member, TypeName:member, pref:KEY, node:A/B/C or text:A/B/C";

    public override string ToString() => Source;

    /// <summary>Parses a path; throws <see cref="ScriptException"/> with a message for the script's author.</summary>
    public static ScriptPath Parse(string text)
    {
        if (text.StartsWith("pref:", StringComparison.Ordinal))
        {
            string key = text[5..];
            if (key.Length == 0) throw new ScriptException("pref: needs a key");
            return new ScriptPath(ScriptPathKind.Pref, key, Array.Empty<string>(), text);
        }
        if (text.StartsWith("node:", StringComparison.Ordinal))
        {
            var (nodePath, members) = SplitNodePath(text[5..], text);
            return new ScriptPath(ScriptPathKind.Node, nodePath, members, text);
        }
        if (text.StartsWith("text:", StringComparison.Ordinal))
        {
            string nodePath = ParseNodePath(text[5..], text);
            return new ScriptPath(ScriptPathKind.Text, nodePath, Array.Empty<string>(), text);
        }
        int colon = text.IndexOf(':');
        int dot = text.IndexOf('.');
        if (colon > 0 && (dot < 0 || colon < dot))
        {
            string type = text[..colon];
            CheckIdentifier(type, text, "type name");
            string rest = text[(colon + 1)..];
            var members = rest.Length == 0 ? Array.Empty<string>() : ParseMembers(rest, text);
            return new ScriptPath(ScriptPathKind.Behaviour, type, members, text);
        }
        if (dot > 0)
        {
            string type = text[..dot];
            CheckIdentifier(type, text, "type name");
            return new ScriptPath(ScriptPathKind.Static, type, ParseMembers(text[(dot + 1)..], text), text);
        }
        throw new ScriptException($"'{text}' is not a path; {Forms}");
    }

    /// <summary>A node path from a root ("Canvas/TopPanel/*/Text"), with or without "node:".</summary>
    public static string ParseNodePath(string text, string? source = null)
    {
        if (text.StartsWith("node:", StringComparison.Ordinal)) text = text[5..];
        source ??= text;
        if (text.Length == 0) throw new ScriptException($"'{source}' needs a node path such as Canvas/Panel/Button");
        foreach (var part in text.Split('/'))
            if (part.Length == 0) throw new ScriptException($"'{source}' has an empty node name");
        return text;
    }

    private static (string nodePath, string[] members) SplitNodePath(string text, string source)
    {
        // Members start at the first dot of the last node name: node:Canvas/Window.active.
        int lastSlash = text.LastIndexOf('/');
        int dot = text.IndexOf('.', lastSlash + 1);
        if (dot < 0) return (ParseNodePath(text, source), Array.Empty<string>());
        return (ParseNodePath(text[..dot], source), ParseMembers(text[(dot + 1)..], source));
    }

    private static string[] ParseMembers(string text, string source)
    {
        var parts = text.Split('.');
        foreach (var p in parts)
        {
            if (p.Length == 0) throw new ScriptException($"'{source}' has an empty member name");
            if (p.All(char.IsAsciiDigit)) continue; // a list index
            CheckIdentifier(p, source, "member name");
        }
        return parts;
    }

    private static void CheckIdentifier(string s, string source, string what)
    {
        bool ok = s.Length > 0 && (char.IsLetter(s[0]) || s[0] == '_') && s.All(c => char.IsLetterOrDigit(c) || c == '_');
        if (!ok) throw new ScriptException($"'{s}' in '{source}' is not a {what}; {Forms}");
    }
}
