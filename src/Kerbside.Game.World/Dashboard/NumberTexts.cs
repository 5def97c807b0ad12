using System.Globalization;

namespace Kerbside.Game.Dashboard;

/// <summary>
/// The read-outs' numbers as strings without a new string every step: a number is formatted into
/// a buffer on the stack, and the string of those characters is taken from a cache once it has been
/// made. A gauge shows the same few hundred readings again and again, so after the first minutes
/// the dashboard allocates nothing. Shared by every scene (the strings never change), locked, and bounded.
/// </summary>
public static class NumberTexts
{
    private const int MaxEntries = 8192;
    private static readonly Dictionary<string, string> Cache = new();
    private static readonly Lock Guard = new();

    /// <summary>The value in a custom numeric format in the player's number culture, padded on the left to <paramref name="width"/>.</summary>
    public static string Format(float value, string format, int width = 0)
    {
        Span<char> buffer = stackalloc char[64];
        if (!value.TryFormat(buffer, out int n, format, CultureInfo.CurrentCulture))
            return Pad(value.ToString(format, CultureInfo.CurrentCulture), width);
        return Intern(Padded(buffer, n, width));
    }

    /// <summary>The text padded on the left with spaces to <paramref name="width"/>, from the cache.</summary>
    public static string Pad(string text, int width)
    {
        if (text.Length >= width) return text;
        Span<char> buffer = stackalloc char[Math.Min(width, 256)];
        if (width > buffer.Length) return text.PadLeft(width);
        text.AsSpan().CopyTo(buffer);
        return Intern(Padded(buffer, text.Length, width));
    }

    private static ReadOnlySpan<char> Padded(Span<char> buffer, int length, int width)
    {
        if (length >= width || width > buffer.Length) return buffer[..length];
        int shift = width - length;
        buffer[..length].CopyTo(buffer[shift..]);
        buffer[..shift].Fill(' ');
        return buffer[..width];
    }

    private static string Intern(ReadOnlySpan<char> chars)
    {
        lock (Guard)
        {
            var lookup = Cache.GetAlternateLookup<ReadOnlySpan<char>>();
            if (lookup.TryGetValue(chars, out var s)) return s;
            if (Cache.Count >= MaxEntries) Cache.Clear();
            s = chars.ToString();
            Cache[s] = s;
            return s;
        }
    }
}
