using Kerbside.Engine.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Content.Controls;

/// <summary>
/// Hands a control's pointer press and release to the operations bound to it at set-up. A pedal
/// (<see cref="togglesWithSetting"/>) follows "PedalToggle": then a click puts it down and the next
/// one lets it up, so nobody has to hold the mouse button.
/// </summary>
public sealed class HoldButton : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public Action? pressed;
    public Action? released;
    /// <summary>Darken the button's image while it is held (the pedals show their travel instead).</summary>
    public bool tintWhileHeld = true;
    /// <summary>A pedal: toggles on clicks while the accessibility setting asks for it.</summary>
    public bool togglesWithSetting;
    /// <summary>Down by a click, while toggling.</summary>
    public bool latched;

    private static readonly Color HeldTint = new(0.7f, 0.7f, 0.7f, 1f);

    public void OnPointerDown(PointerEventData e)
    {
        if (toggling())
        {
            latched = !latched;
            if (latched) pressed?.Invoke();
            else released?.Invoke();
            return;
        }
        tint(HeldTint);
        pressed?.Invoke();
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (toggling()) return;
        tint(Color.White);
        released?.Invoke();
    }

    private bool toggling() => togglesWithSetting && Level.AccessPrefs.On(Loop.Prefs, Level.AccessPrefs.PedalToggle);

    private void tint(Color c)
    {
        if (!tintWhileHeld) return;
        var image = GetBehaviour<Image>();
        if (image != null) image.Tint = c;
    }
}
