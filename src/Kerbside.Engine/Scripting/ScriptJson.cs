/*
 * Turns any object into one JSON text by testing its runtime type. Simple values, engine types and
 * vectors are written directly; dictionaries, sequences and structs call the three-argument Write
 * again with a depth one higher, and other classes end as their quoted ToString. Everything is
 * appended to a single StringBuilder, so output order is call order. The depth limit is what ends
 * the walk when a collection contains itself.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Kerbside.Engine.Core;

namespace Kerbside.Engine.Scripting;

/// <summary>
/// Writes game values as JSON for dumps and failure messages: numbers in the invariant culture with
/// round-trip digits, enums by name, vectors and colours as arrays, nodes by their path, other structs by their
/// public fields. The same value always gives the same text.
/// </summary>
public static class ScriptJson
{
    /// <summary>
    /// Containers at depths 0 to 3 are opened; one at depth 4 is written as its quoted ToString.
    /// Simple values are matched before the limit is tested, so a number at depth 4 is still a
    /// number.
    /// </summary>
    private const int MaxDepth = 4;
    private static readonly JsonSerializerOptions StringOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static string Write(object? value)
    {
        var sb = new StringBuilder();
        Write(sb, value, 0);
        return sb.ToString();
    }

    public static string Quote(string s) => JsonSerializer.Serialize(s, StringOptions);

    /// <summary>
    /// Appends without clearing the builder. Pass depth 0 for a top-level value; a higher start
    /// leaves fewer levels before nesting is cut.
    /// </summary>
    public static void Write(StringBuilder sb, object? value, int depth)
    {
        switch (value)
        {
            case null: sb.Append("null"); return;
            // Strings must be caught here, because a string is also an IEnumerable and would
            // otherwise come out as an array of characters.
            case string s: sb.Append(Quote(s)); return;
            case bool b: sb.Append(b ? "true" : "false"); return;
            case char c: sb.Append(Quote(c.ToString())); return;
            case float f: Number(sb, f, f.ToString("R", CultureInfo.InvariantCulture)); return;
            case double d: Number(sb, d, d.ToString("R", CultureInfo.InvariantCulture)); return;
            case decimal m: sb.Append(m.ToString(CultureInfo.InvariantCulture)); return;
            case Enum e: sb.Append(Quote(e.ToString())); return;
            case sbyte or byte or short or ushort or int or uint or long or ulong:
                sb.Append(((IFormattable)value).ToString(null, CultureInfo.InvariantCulture)); return;
            case Vector2 v: Array(sb, v.X, v.Y); return;
            case Vector3 v: Array(sb, v.X, v.Y, v.Z); return;
            case Vector4 v: Array(sb, v.X, v.Y, v.Z, v.W); return;
            case Quaternion q: Array(sb, q.X, q.Y, q.Z, q.W); return;
            case Color c: Array(sb, c.R, c.G, c.B, c.A); return;
            case SceneNode n: sb.Append(Quote(n.Path)); return;
            // A destroyed or detached behaviour has no usable path, so only its type name is
            // written; a live one gives Type(path).
            case Behaviour b: sb.Append(Quote(b.IsDestroyed || b.Node == null ? b.GetType().Name : $"{b.GetType().Name}({b.Node.Path})")); return;
            case Type t: sb.Append(Quote(t.Name)); return;
        }
        if (depth >= MaxDepth) { sb.Append(Quote(value.ToString() ?? "")); return; }
        // Tested before IEnumerable, since a dictionary is both and would otherwise become an
        // array of entries.
        if (value is IDictionary dict)
        {
            sb.Append('{');
            bool first = true;
            foreach (DictionaryEntry kv in dict)
            {
                if (!first) sb.Append(',');
                first = false;
                sb.Append(Quote(Convert.ToString(kv.Key, CultureInfo.InvariantCulture) ?? "")).Append(':');
                Write(sb, kv.Value, depth + 1);
            }
            sb.Append('}');
            return;
        }
        if (value is IEnumerable list)
        {
            sb.Append('[');
            bool first = true;
            foreach (var item in list)
            {
                if (!first) sb.Append(',');
                first = false;
                Write(sb, item, depth + 1);
            }
            sb.Append(']');
            return;
        }
        var type = value.GetType();
        // Only structs are opened by reflection. Instance members alone are read, so a
        // ViewportRect, which has no public fields, gives {"X":0,"Y":0,"Width":1,"Height":1} for
        // the full view and its static Full is left out.
        if (type.IsValueType)
        {
            // A plain struct (a colour, a rectangle): its public fields, or its public properties when it has none.
            var fields = type.GetFields(BindingFlags.Instance | BindingFlags.Public);
            sb.Append('{');
            bool first = true;
            if (fields.Length > 0)
            {
                foreach (var f in fields) Member(sb, ref first, f.Name, f.GetValue(value), depth);
            }
            else
            {
                foreach (var p in type.GetProperties(BindingFlags.Instance | BindingFlags.Public))
                    if (p.GetIndexParameters().Length == 0 && p.CanRead) Member(sb, ref first, p.Name, p.GetValue(value), depth);
            }
            sb.Append('}');
            return;
        }
        sb.Append(Quote(value.ToString() ?? type.Name));
    }

    /// <summary>
    /// The caller's first flag is passed by ref, so the comma state carries over from one member to
    /// the next.
    /// </summary>
    private static void Member(StringBuilder sb, ref bool first, string name, object? v, int depth)
    {
        if (!first) sb.Append(',');
        first = false;
        sb.Append(Quote(name)).Append(':');
        Write(sb, v, depth + 1);
    }

    /// <summary>
    /// The text comes ready-made because a float must be formatted as a float: 0.1f gives 0.1, but
    /// widened to double it would give 0.10000000149011612. The double serves only the finite test.
    /// </summary>
    private static void Number(StringBuilder sb, double v, string text)
    {
        // JSON has no NaN or infinities: write them as strings so the line stays valid.
        if (double.IsFinite(v)) sb.Append(text); else sb.Append(Quote(text));
    }

    private static void Array(StringBuilder sb, params float[] xs)
    {
        sb.Append('[');
        for (int i = 0; i < xs.Length; i++)
        {
            if (i > 0) sb.Append(',');
            Number(sb, xs[i], xs[i].ToString("R", CultureInfo.InvariantCulture));
        }
        sb.Append(']');
    }
}
