using Kerbside.Engine.Core;

namespace Kerbside.Game.Level;

/// <summary>Puts the stored palette on the scene's UI when it starts, and again whenever the setting changes.</summary>
public sealed class PaletteApplier : Behaviour
{
    /// <summary>The pair the scene wears now.</summary>
    public ColourPalettes.Pair worn = ColourPalettes.Standard;
    private float _nextCheck;
    private int _stored = -1;

    protected override void Update()
    {
        if (Time.UnscaledTime < _nextCheck) return;
        _nextCheck = Time.UnscaledTime + 0.25f;
        int stored = Loop.Prefs.GetInt(AccessPrefs.Palette, 0);
        if (stored == _stored) return;
        _stored = stored;
        var want = ColourPalettes.Of((AccessPrefs.ColourPalette)AccessPrefs.Get(Loop.Prefs, AccessPrefs.Palette));
        if (want == worn) return;
        ColourPalettes.Recolour(Scene, worn, want);
        worn = want;
    }
}
