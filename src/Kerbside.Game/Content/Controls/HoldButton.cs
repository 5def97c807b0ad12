using Kerbside.Engine.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Content.Controls;

/// <summary>Hands a control's pointer press and release to the operations bound to it at set-up.</summary>
public sealed class HoldButton : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public Action? pressed;
    public Action? released;
    /// <summary>Darken the button's image while it is held (the pedals show their travel instead).</summary>
    public bool tintWhileHeld = true;

    private static readonly Color HeldTint = new(0.7f, 0.7f, 0.7f, 1f);

    public void OnPointerDown(PointerEventData e)
    {
        tint(HeldTint);
        pressed?.Invoke();
    }

    public void OnPointerUp(PointerEventData e)
    {
        tint(Color.White);
        released?.Invoke();
    }

    private void tint(Color c)
    {
        if (!tintWhileHeld) return;
        var image = GetBehaviour<Image>();
        if (image != null) image.Tint = c;
    }
}
