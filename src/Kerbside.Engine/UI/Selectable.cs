using Kerbside.Engine.Core;

namespace Kerbside.Engine.UI;

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

/// <summary>
/// The common part of buttons, toggles and sliders: the <see cref="Interactable"/> switch and the
/// colour states applied as a tint to <see cref="TargetGraphic"/> (the image on the same node
/// unless set). A widget that is not interactable still catches the pointer but does nothing.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool _interactable = true;
    private Graphic? _target;
    private bool _targetSet;
    private bool _hovered;
    private readonly HashSet<int> _pressedBy = new();

    public bool Interactable
    {
        get => _interactable;
        set { if (_interactable == value) return; _interactable = value; if (!value) _pressedBy.Clear(); ApplyState(); }
    }

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    public Graphic? TargetGraphic
    {
        get => _targetSet ? _target : Node?.GetBehaviour<Graphic>();
        set { _target = value; _targetSet = true; ApplyState(); }
    }

    /// <summary>Interactable, and enabled on an active node.</summary>
    public bool IsInteractive => _interactable && IsActiveAndEnabled;

    public SelectionState State =>
        !IsInteractive ? SelectionState.Disabled
        : _pressedBy.Count > 0 ? SelectionState.Pressed
        : _hovered ? SelectionState.Highlighted
        : SelectionState.Normal;

    public bool IsPressed => IsInteractive && _pressedBy.Count > 0;

    protected internal override void OnEnable() => ApplyState();

    protected internal override void OnDisable()
    {
        _pressedBy.Clear();
        _hovered = false;
        var g = TargetGraphic;
        if (g != null) g.Tint = Color.White;
    }

    /// <summary>Pushes the current state colour to the target graphic.</summary>
    protected void ApplyState()
    {
        var g = TargetGraphic;
        if (g == null || Node == null) return;
        var cb = Colors;
        var c = State switch
        {
            SelectionState.Disabled => cb.DisabledColor,
            SelectionState.Pressed => cb.PressedColor,
            SelectionState.Highlighted => cb.HighlightedColor,
            _ => cb.NormalColor,
        };
        g.Tint = c * cb.ColorMultiplier;
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractive) return;
        _pressedBy.Add(e.PointerId);
        ApplyState();
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        _pressedBy.Remove(e.PointerId);
        ApplyState();
    }

    public virtual void OnPointerEnter(PointerEventData e) { _hovered = true; ApplyState(); }
    public virtual void OnPointerExit(PointerEventData e) { _hovered = false; ApplyState(); }
}
