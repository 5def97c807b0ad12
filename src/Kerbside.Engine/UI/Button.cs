namespace Kerbside.Engine.UI;

/// <summary>A push button: its <see cref="OnClick"/> handlers run when a press and its release both land on it.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UIEvent OnClick { get; } = new();

    public void OnPointerClick(PointerEventData e) => Press();

    /// <summary>Clicks it from code, as a player would: nothing while it is not interactable or not active.</summary>
    public bool Press()
    {
        if (!IsInteractive) return false;
        OnClick.Invoke();
        return true;
    }
}
