using System.Globalization;

namespace Kerbside.Game.Route;

/// <summary>
/// Read-outs of whole numbers written every step (the guidance distance, the quest clock): each
/// distinct value is formatted once and kept, so a running read-out allocates nothing.
/// </summary>
public sealed class WholeNumberText(string suffix = "")
{
    /// <summary>Far more values than a level shows; past it the cache starts again.</summary>
    private const int MaxCached = 20000;
    private readonly Dictionary<int, string> _texts = new();

    /// <summary>The value as "F0" would print it (halves away from zero), with the suffix.</summary>
    public string Format(float value)
    {
        if (!float.IsFinite(value)) value = 0;
        int n = (int)Math.Clamp(MathF.Round(value, MidpointRounding.AwayFromZero), -1e9f, 1e9f);
        if (_texts.TryGetValue(n, out var text)) return text;
        if (_texts.Count >= MaxCached) _texts.Clear();
        text = n.ToString(CultureInfo.InvariantCulture) + suffix;
        _texts[n] = text;
        return text;
    }
}
