using Kerbside.Engine.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Level;

/// <summary>
/// The subtitle line above the dashboard: every spoken line and radio call while "Subtitles" is on
/// (the default), and the important sounds in brackets while "SoundCaptions" is on. A line stays for
/// its clip's length and at least two seconds; the newest line replaces the one shown. Size and the
/// panel behind it follow the accessibility settings.
/// </summary>
public sealed class Subtitles : Behaviour
{
    public Text? text;
    /// <summary>The panel behind the line; hidden with "SubtitleBackground" off.</summary>
    public Image? backing;
    public const float MinSeconds = 2f;

    /// <summary>The line on screen now, or "".</summary>
    public string shown = "";
    private float _until;

    /// <summary>A spoken line or radio call, shown while subtitles are on.</summary>
    public void voice(string line, float seconds) => show(line, seconds, AccessPrefs.Subtitles);

    /// <summary>An important sound, in brackets ("[Siren behind you]"), shown while sound captions are on.</summary>
    public void sound(string what, float seconds = MinSeconds) => show("[" + what + "]", seconds, AccessPrefs.SoundCaptions);

    private void show(string line, float seconds, string setting)
    {
        if (!AccessPrefs.On(Loop.Prefs, setting)) return;
        shown = line;
        _until = Time.UnscaledTime + MathF.Max(MinSeconds, seconds);
        if (text != null)
        {
            text.Content = line;
            text.FontSize = AccessPrefs.SubtitleFontSize(Loop.Prefs);
        }
        if (backing != null) backing.Node.SetActive(AccessPrefs.On(Loop.Prefs, AccessPrefs.SubtitleBackground));
        text?.Node.SetActive(true);
    }

    protected override void Update()
    {
        if (shown.Length == 0 || Time.UnscaledTime < _until) return;
        shown = "";
        if (text != null) text.Content = "";
        backing?.Node.SetActive(false);
    }

    protected override void Awake() => Scene.SetService(this);

    protected override void OnDestroy() => Node.Scene?.RemoveService(this);

    /// <summary>The level's subtitle line, or none (menus, fixtures).</summary>
    public static Subtitles? Of(Scene? scene) => scene?.TryGetService<Subtitles>();
}
