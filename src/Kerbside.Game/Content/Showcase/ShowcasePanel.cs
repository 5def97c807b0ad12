/*
 * Connects widgets to the scene in two ways. Start hooks listeners to the button, toggles and
 * slider, and these run only when a widget changes; Update animates the gauge and list from the
 * clock each frame. The widget fields have to be filled before Start, which skips null ones.
 */
using System.Numerics;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Content.Showcase;

/// <summary>Wires the showcase panel's widgets to the scene: clicks, lamps, the sun, the gauge and the scrolling list.</summary>
public sealed class ShowcasePanel : Behaviour
{
    public Button? pressButton;
    public Text? clicksText;
    public Toggle? lampsToggle;
    public Toggle? glowToggle;
    public Slider? sunSlider;
    public Image? gauge;
    public Text? gaugeText;
    public RectTransform? scrollContent;
    public Light? sun;
    public List<Light> lamps = new();
    public List<Material> glowMaterials = new();
    public int clicks;
    public SoundSource? clickSound;
    private AudioClip? _click;

    protected override void Start()
    {
        _click = ClipSynth.Decay(ClipSynth.Tone(Waveform.Triangle, 660f, 0.25f, 0.6f, "click"), 0.05f);
        pressButton?.OnClick.AddListener(() =>
        {
            clicks++;
            clickSound?.PlayOneShot(_click);
            if (clicksText != null) clicksText.Content = $"Clicks: {clicks}";
        });
        lampsToggle?.OnValueChanged.AddListener(on => { foreach (var l in lamps) l.Enabled = on; });
        glowToggle?.OnValueChanged.AddListener(on =>
        {
            // One material per car colour: switching it lights every car that shares it.
            foreach (var m in glowMaterials)
                if (on) m.EnableKeyword(Material.EmissionKeyword); else m.DisableKeyword(Material.EmissionKeyword);
        });
        sunSlider?.OnValueChanged.AddListener(v => { if (sun != null) sun.Intensity = v; });
    }

    protected override void Update()
    {
        float t = Time.Time;
        if (gauge != null)
        {
            // The sine's -1 to 1 becomes a fill of 0 to 1, so the gauge swings from empty to full
            // and back about every 7.9 seconds.
            gauge.FillAmount = 0.5f + 0.5f * MathF.Sin(t * 0.8f);
            if (gaugeText != null) gaugeText.Content = $"{MathF.Round(gauge.FillAmount * 100)}%";
        }
        // The offset runs from 0 to -400 at 30 units a second, then jumps back to 0 after about
        // 13.3 seconds.
        if (scrollContent != null)
            scrollContent.AnchoredPosition = new Vector2(0, -(t * 30f % 400f));
    }
}
