/*
 * Swaps an image's sprite by index or directly, and switches the image, its mask and the mask's
 * graphic on or off. indexSprite is the shared position: choosing by index moves it, next and back
 * step from it, and a sprite passed directly leaves it alone. Nothing visible changes while
 * isActive is false or the target is null.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Dashboard;

/// <summary>Switches an image's sprite, the image itself or its mask.</summary>
public sealed class ToogleImg : Behaviour
{
    public bool isActive = true;
    public Image? image;
    public int indexSprite;
    public Sprite?[] sprites = Array.Empty<Sprite?>();
    public Mask? mask;

    public void setSprite() => setSprite(-1);

    public void setSprite(int i)
    {
        if (!isActive || image == null) return;
        // −1 means the stored index. Another index is stored before the range check, so one
        // outside the list or at an empty slot moves the position but keeps the old picture.
        if (i == -1) i = indexSprite; else indexSprite = i;
        if (i >= 0 && i < sprites.Length && sprites[i] != null) image.Sprite = sprites[i];
    }

    public void setSprite(Sprite? sprite)
    {
        if (isActive && image != null && sprite != null) image.Sprite = sprite;
    }

    public void setSpriteNext()
    {
        if (sprites.Length == 0) return;
        // Wraps at the end: with three sprites, 2 goes to 0.
        indexSprite = (indexSprite + 1) % sprites.Length;
        setSprite(indexSprite);
    }

    public void setSpriteBack()
    {
        if (sprites.Length == 0) return;
        indexSprite--;
        // The remainder of −1 would stay −1 in C#, so going back wraps by a test: with three
        // sprites, 0 goes to 2.
        if (indexSprite < 0) indexSprite = sprites.Length - 1;
        setSprite(indexSprite);
    }

    public void toogleImg() { if (isActive && image != null) image.Enabled = !image.Enabled; }
    public void enableImg() => setImg(true);
    public void disableImg() => setImg(false);
    public void setImg(bool on) { if (isActive && image != null) image.Enabled = on; }
    public void toogleMask() { if (isActive && mask != null) mask.Enabled = !mask.Enabled; }
    public void enableMask() { if (isActive && mask != null) mask.Enabled = true; }
    public void disableMask() { if (isActive && mask != null) mask.Enabled = false; }
    public void toogleMaskGraph() { if (isActive && mask != null) mask.ShowMaskGraphic = !mask.ShowMaskGraphic; }
    public void enableMaskGraph() { if (isActive && mask != null) mask.ShowMaskGraphic = true; }
    public void disableMaskGraph() { if (isActive && mask != null) mask.ShowMaskGraphic = false; }
}
