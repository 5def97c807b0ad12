/*
 * Applies one entry of a colour list to an image or raw image and remembers its index, so the
 * colour can be toggled or applied again on enabling.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Dashboard;

/// <summary>Switches an image (or raw image) between a few colours: the dashboard backlight.</summary>
public sealed class ColorImg : Behaviour
{
    public Image? image;
    public RawImage? rawImage;
    public bool updateOnEnable, updateIndexZero;
    public int indexColor = 0;
    public Color[] colors = { new(0, 0, 0, 0), new(0, 0, 0, 0) };

    protected override void Awake()
    {
        image ??= Node.GetBehaviour<Image>();
        // The raw image is looked up only when the node has no Image.
        if (image == null) rawImage ??= Node.GetBehaviour<RawImage>();
        // Index 0 takes the colour the image starts with, so setColor(0) restores it.
        if (updateIndexZero && colors.Length > 0)
        {
            if (image != null) colors[0] = image.Color;
            else if (rawImage != null) colors[0] = rawImage.Color;
        }
    }

    protected override void OnEnable()
    {
        if (updateOnEnable && Node.ActiveInHierarchy) setColor(indexColor);
    }

    public void setColor(int index)
    {
        // An index outside the list changes neither the colour nor indexColor.
        if (index < 0 || index >= colors.Length) return;
        if (image != null) image.Color = colors[index];
        if (rawImage != null) rawImage.Color = colors[index];
        indexColor = index;
    }

    public void toogleColor()
    {
        // Any index other than 0 goes back to 0, so 2 becomes 0, not 3.
        if (colors.Length >= 2) setColor(indexColor == 0 ? 1 : 0);
    }
}
