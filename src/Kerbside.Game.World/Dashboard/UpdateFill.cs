/*
 * Copies one slider's value or one image's fill to lists of sliders and images, on enabling, every
 * frame or when updateFill is called.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Dashboard;

/// <summary>Copies a slider's value or an image's fill into other sliders and fills.</summary>
public sealed class UpdateFill : Behaviour
{
    public bool onEnable;
    public bool update = true;
    public Slider? fromSlider;
    public Image? fromFill;
    public List<Slider?> toSliders = new();
    public List<Image?> toFills = new();

    protected override void OnEnable()
    {
        if (onEnable) updateFill();
    }

    protected override void Update()
    {
        if (update) updateFill();
    }

    public void updateFill()
    {
        if (toSliders.Count > 0)
        {
            foreach (var s in toSliders)
            {
                if (s == null) continue;
                if (fromSlider != null) s.Value = fromSlider.Value;
                // Written second, so the image's fill wins when both sources are set; with
                // neither, the targets keep their values.
                if (fromFill != null) s.Value = fromFill.FillAmount;
            }
        }
        if (toFills.Count > 0)
        {
            foreach (var f in toFills)
            {
                if (f == null) continue;
                // The slider's number is copied as it is, with no scaling by the slider's range.
                if (fromSlider != null) f.FillAmount = fromSlider.Value;
                if (fromFill != null) f.FillAmount = fromFill.FillAmount;
            }
        }
    }
}
