/*
 * Turns script words into typed values and tests live values against them, holding no state and
 * reading numbers in the invariant culture. Convert is driven by the type the caller asks for,
 * whereas Compare is driven by the runtime type of the value it is given. Compare settles contains
 * and null first, then takes a sign from Order and maps it to the operator. The two paths meet
 * lower down: Order calls Convert for vectors and colours, and Contains calls Compare element by
 * element.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;

namespace Kerbside.Engine.Scripting;

/// <summary>
/// Script literals against game values: turning a literal into a member's type for <c>set</c>, and
/// comparing for <c>expect</c> and <c>until</c>. Numbers compare as numbers, enums by name, booleans as
/// true/false, vectors and colours as [x,y,z]. A literal that cannot mean anything for the value's type throws
/// <see cref="ScriptException"/> (a script error, not a failed expectation).
/// </summary>
public static class ScriptValues
{
    public static object? Convert(ScriptToken token, Type target)
    {
        string s = token.Text;
        var under = Nullable.GetUnderlyingType(target);
        // Only the bare word is null; a quoted "null" carries on as ordinary text, so a string
        // member can hold those four letters.
        if (!token.Quoted && s == "null")
        {
            if (!target.IsValueType || under != null) return null;
            throw new ScriptException($"a {Describe(target)} cannot be null");
        }
        // A boxed int? is just a boxed int, so from here a nullable target can be treated as its
        // underlying type.
        target = under ?? target;
        if (target == typeof(string)) return s;
        if (target == typeof(object)) return Guess(token);
        if (target == typeof(bool))
            return s switch { "true" => true, "false" => false, _ => throw new ScriptException($"a bool is true or false, got '{s}'") };
        if (target.IsEnum) return ParseEnum(s, target);
        if (target == typeof(float)) return ParseFloat(s);
        if (target == typeof(double))
            return double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : throw NotA(s, target);
        if (target == typeof(decimal))
            return decimal.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var m) ? m : throw NotA(s, target);
        if (IsInteger(target))
        {
            // Parsing to long first separates two errors: for a byte, "1.5" is not a whole number,
            // while 300 parses and then overflows in ChangeType, giving "does not fit".
            if (!long.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var l)) throw NotA(s, target);
            try { return System.Convert.ChangeType(l, target, CultureInfo.InvariantCulture); }
            catch (OverflowException) { throw new ScriptException($"{s} does not fit in a {Describe(target)}"); }
        }
        if (target == typeof(Vector2)) { var v = Floats(s, 2); return new Vector2(v[0], v[1]); }
        if (target == typeof(Vector3)) { var v = Floats(s, 3); return new Vector3(v[0], v[1], v[2]); }
        if (target == typeof(Vector4)) { var v = Floats(s, 4); return new Vector4(v[0], v[1], v[2], v[3]); }
        if (target == typeof(Quaternion)) { var v = Floats(s, 4); return new Quaternion(v[0], v[1], v[2], v[3]); }
        // Exactly two commas select the three-number form; any other count goes to the four-number
        // one, so [1,0] is reported as needing 4 numbers.
        if (target == typeof(Core.Color))
        {
            // [r,g,b] is opaque; [r,g,b,a] sets the alpha too.
            var v = s.Count(ch => ch == ',') == 2 ? Floats(s, 3).Append(1f).ToArray() : Floats(s, 4);
            return new Core.Color(v[0], v[1], v[2], v[3]);
        }
        throw new ScriptException($"a script cannot write a {Describe(target)}");
    }

    /// <summary>True when <paramref name="actual"/> OP <paramref name="literal"/> holds.</summary>
    public static bool Compare(object? actual, CompareOp op, ScriptToken literal)
    {
        bool literalNull = !literal.Quoted && literal.Text == "null";
        // Must leave before the operator switches below, whose default arms would answer for
        // Contains as if it were another operator.
        if (op == CompareOp.Contains) return Contains(actual, literal);
        // Null equals only a bare null and has no order: against 5, a null value gives true for !=
        // and false for < or >=, without an error.
        if (actual == null || literalNull)
        {
            bool same = actual == null && literalNull;
            return op switch
            {
                CompareOp.Equal => same,
                CompareOp.NotEqual => !same,
                _ => false,
            };
        }
        int? order = Order(actual, literal, op is CompareOp.Equal or CompareOp.NotEqual);
        if (order == null) return op == CompareOp.NotEqual; // NaN: only != holds
        int c = order.Value;
        return op switch
        {
            CompareOp.Equal => c == 0,
            CompareOp.NotEqual => c != 0,
            CompareOp.Less => c < 0,
            CompareOp.LessOrEqual => c <= 0,
            CompareOp.Greater => c > 0,
            _ => c >= 0,
        };
    }

    // The sign of actual − literal; null when unordered (NaN).
    private static int? Order(object actual, ScriptToken literal, bool equalityOnly)
    {
        string s = literal.Text;
        var type = actual.GetType();
        if (actual is bool b)
        {
            bool want = s switch { "true" => true, "false" => false, _ => throw new ScriptException($"a bool compares with true or false, got '{s}'") };
            if (!equalityOnly) throw new ScriptException("a bool compares only with == or !=");
            // The 1 means only "different", not "greater"; that is sound because ordering
            // operators have already thrown.
            return b == want ? 0 : 1;
        }
        if (actual is Enum e)
        {
            // Order follows the members' numeric values, not their names, so < and > work on
            // enums.
            var want = (Enum)ParseEnum(s, type);
            return System.Convert.ToInt64(e, CultureInfo.InvariantCulture).CompareTo(System.Convert.ToInt64(want, CultureInfo.InvariantCulture));
        }
        if (actual is float f)
        {
            // The literal is rounded to float like the value: 0.1 then equals a stored 0.1f, which
            // read as a double would be about 0.1000000015 and differ.
            float want = ParseFloat(s);
            // CompareTo would call two NaNs equal and sort NaN below every number, so NaN has to
            // be caught first.
            if (float.IsNaN(f) || float.IsNaN(want)) return null;
            return f.CompareTo(want);
        }
        if (actual is double or decimal || IsInteger(type))
        {
            // Integers are compared as doubles too, so a fractional literal is allowed: 3 > 2.5
            // holds.
            if (!double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var want)) throw NotA(s, type);
            double d = System.Convert.ToDouble(actual, CultureInfo.InvariantCulture);
            if (double.IsNaN(d) || double.IsNaN(want)) return null;
            return d.CompareTo(want);
        }
        // Ordinal order goes character by character, so case matters and "10" comes before "9".
        if (actual is string str) return Math.Sign(string.CompareOrdinal(str, s));
        if (actual is Vector2 or Vector3 or Vector4 or Quaternion or Core.Color)
        {
            if (!equalityOnly) throw new ScriptException("a vector compares only with == or !=");
            // Convert builds the same type as the value, so Equals can match; the System.Numerics
            // types compare components exactly, with no tolerance.
            return Equals(Convert(literal, type), actual) ? 0 : 1;
        }
        // Anything else compares by the text a dump would show (a node by its path).
        string json = ScriptJson.Write(actual);
        // Text that was written as a JSON string is decoded, so the script literal needs no JSON
        // quotes or escapes; other JSON is compared as written.
        string text = json.StartsWith('"') ? System.Text.Json.JsonSerializer.Deserialize<string>(json) ?? "" : json;
        if (!equalityOnly) throw new ScriptException($"a {Describe(type)} compares only with ==, != or contains");
        return text == s ? 0 : 1;
    }

    private static bool Contains(object? actual, ScriptToken literal)
    {
        switch (actual)
        {
            case null: return false;
            // Has to precede the IEnumerable case, because a string is also a sequence of
            // characters.
            case string s: return s.Contains(literal.Text, StringComparison.Ordinal);
            case IEnumerable items:
                foreach (var item in items)
                {
                    // An element the literal cannot be compared with counts as no match: looking
                    // for abc in a list of 1 and "abc" throws on the 1, then finds the text.
                    try { if (Compare(item, CompareOp.Equal, literal)) return true; }
                    catch (ScriptException) { }
                }
                return false;
            default:
                throw new ScriptException($"contains needs a string or a list, but the value is a {Describe(actual.GetType())}");
        }
    }

    private static object ParseEnum(string s, Type type)
    {
        // The exact name check comes first because Enum.Parse alone would also accept numbers such
        // as "3" and comma-separated lists.
        if (Enum.GetNames(type).Contains(s, StringComparer.Ordinal)) return Enum.Parse(type, s);
        throw new ScriptException($"'{s}' is not a {type.Name}; names are: {string.Join(", ", Enum.GetNames(type))}");
    }

    private static float ParseFloat(string s) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : throw NotA(s, typeof(float));

    private static float[] Floats(string s, int n)
    {
        string inner = s.Trim();
        // The length test stops a lone "[" or an empty text before the indexing and slicing.
        // Spaces around numbers are trimmed, but a literal containing them must be quoted to reach
        // here as one word.
        if (inner.Length < 2 || inner[0] != '[' || inner[^1] != ']') throw new ScriptException($"a vector is written [x,y,z], got '{s}'");
        var parts = inner[1..^1].Split(',');
        if (parts.Length != n) throw new ScriptException($"a {n}-component vector needs {n} numbers, got '{s}'");
        var r = new float[n];
        for (int i = 0; i < n; i++) r[i] = ParseFloat(parts[i].Trim());
        return r;
    }

    /// <summary>
    /// Int is tried before TryNumber, so 3 becomes an int; quoted text is never reinterpreted, and
    /// a bare word that fits nothing stays a string.
    /// </summary>
    private static object? Guess(ScriptToken t)
    {
        if (t.Quoted) return t.Text;
        if (t.Text is "true" or "false") return t.Text == "true";
        if (int.TryParse(t.Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var i)) return i;
        if (ScriptParser.TryNumber(t.Text, out var f)) return f;
        return t.Text;
    }

    /// <summary>
    /// Matches exact types only, so an enum or a nullable integer gives false.
    /// </summary>
    internal static bool IsInteger(Type t) =>
        t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) ||
        t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(sbyte);

    private static ScriptException NotA(string s, Type t) => new($"'{s}' is not a {Describe(t)}");

    /// <summary>
    /// Gives the wording for error messages, where byte and long both read as "whole number".
    /// </summary>
    public static string Describe(Type t) => t == typeof(float) || t == typeof(double) || t == typeof(decimal) ? "number"
        : IsInteger(t) ? "whole number"
        : t == typeof(string) ? "string"
        : t == typeof(bool) ? "bool"
        : t.Name;
}
