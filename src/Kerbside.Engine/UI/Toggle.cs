namespace Kerbside.Engine.UI;

/// <summary>
/// An on/off switch. A click flips it; <see cref="Graphic"/> (the check mark) is shown while it is on.
/// In a <see cref="ToggleGroup"/> turning one on turns the others off, and unless the group allows
/// it, the one that is on cannot be switched off.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;

    public UIEvent<bool> OnValueChanged { get; } = new();

    /// <summary>The check mark; enabled while the toggle is on.</summary>
    public Graphic? Graphic { get; set; }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.Unregister(this);
            _group = value;
            if (_group != null)
            {
                _group.Register(this);
                if (_isOn) _group.NotifyToggleOn(this, notify: true);
            }
        }
    }

    public void OnPointerClick(PointerEventData e) => Press();

    /// <summary>Flips it from code, as a click would.</summary>
    public bool Press()
    {
        if (!IsInteractive) return false;
        IsOn = !IsOn;
        return true;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (_group != null) _group.Register(this);
        ShowGraphic();
    }

    protected internal override void OnDestroy() => _group?.Unregister(this);

    private void Set(bool value, bool notify)
    {
        // In a group that may not be all off, the last one on stays on.
        if (!value && _group != null && !_group.AllowSwitchOff && _isOn && !_group.AnyOtherOn(this)) return;
        if (_isOn == value) return;
        _isOn = value;
        if (value) _group?.NotifyToggleOn(this, notify);
        ShowGraphic();
        if (notify) OnValueChanged.Invoke(value);
    }

    private void ShowGraphic()
    {
        if (Graphic != null) Graphic.Enabled = _isOn;
    }
}
