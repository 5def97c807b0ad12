using System.Collections.Frozen;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;

namespace Kerbside.Game.Content.Sounds;

/// <summary>
/// The announcement voices shipped in the game (made by scripts/make-voices.sh): "Next stop: NAME."
/// a stop, and the words the speed and the distance are said with. Read once, on first use.
/// </summary>
public static class AnnouncementVoices
{
    public static readonly IReadOnlyList<string> WordNames =
    [
        "zero", "one", "two", "three", "four", "five", "six", "seven", "eight", "nine", "ten", "eleven", "twelve",
        "thirteen", "fourteen", "fifteen", "sixteen", "seventeen", "eighteen", "nineteen", "twenty", "thirty",
        "forty", "fifty", "sixty", "seventy", "eighty", "ninety", "hundred", "thousand", "kmh", "mph", "metres-to-stop",
    ];

    private static readonly Lazy<FrozenDictionary<string, AudioClip>> words = new(() =>
        WordNames.ToFrozenDictionary(w => w, w => GameSounds.Voice("word-" + w + ".wav", w)));

    private static readonly Lock gate = new();
    private static readonly Dictionary<string, AudioClip?> stops = new();

    public static IReadOnlyDictionary<string, AudioClip> Words => words.Value;

    /// <summary>The stop's announcement, or null when the game has no voice for that name (the subtitle still shows).</summary>
    public static AudioClip? ForStop(string stopName)
    {
        string file = "stop-" + Slug(stopName) + ".wav";
        lock (gate)
        {
            if (!stops.TryGetValue(file, out var clip))
            {
                clip = GameSounds.HasVoice(file) ? GameSounds.Voice(file, "next stop " + stopName) : null;
                if (clip == null) Log.Info($"no announcement voice for the stop '{stopName}' ({file}); its name is shown only");
                stops[file] = clip;
            }
            return clip;
        }
    }

    /// <summary>A name as its clip's file has it: lower case, anything but letters and digits a dash.</summary>
    public static string Slug(string name)
    {
        var chars = name.Trim().ToLowerInvariant().Select(c => c is >= 'a' and <= 'z' or >= '0' and <= '9' ? c : '-').ToArray();
        return new string(chars).Trim('-');
    }
}
