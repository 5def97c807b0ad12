using Kerbside.Engine.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Level;

/// <summary>
/// "LargeText": every text of the scene a fifth larger, and back to its own size when switched off.
/// Each text's own size is kept the first time it is grown, so growing never compounds.
/// </summary>
public sealed class TextSizer : Behaviour
{
    public const float LargeScale = 1.2f;

    private readonly Dictionary<Text, int> _ownSize = new();
    private float _nextCheck;
    private int _stored = -1;
    /// <summary>Whether the scene's texts are grown now.</summary>
    public bool grown;

    protected override void Update()
    {
        if (Time.UnscaledTime < _nextCheck) return;
        _nextCheck = Time.UnscaledTime + 0.25f;
        int stored = Loop.Prefs.GetInt(AccessPrefs.LargeText, 0);
        if (stored == _stored) return;
        _stored = stored;
        bool want = AccessPrefs.On(Loop.Prefs, AccessPrefs.LargeText);
        if (want == grown) return;
        grown = want;
        foreach (var text in Scene.FindObjectsOfType<Text>(includeInactive: true))
        {
            if (!_ownSize.TryGetValue(text, out int own)) _ownSize[text] = own = text.FontSize;
            text.FontSize = want ? (int)MathF.Round(own * LargeScale) : own;
        }
    }
}
