using Kerbside.Engine.Core;

namespace Kerbside.Engine.UI;

/// <summary>Keeps at most one of its toggles on, and (unless <see cref="AllowSwitchOff"/>) exactly one once it has started.</summary>
public sealed class ToggleGroup : Behaviour
{
    private readonly List<Toggle> _toggles = new();

    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => _toggles;

    internal void Register(Toggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }
    internal void Unregister(Toggle t) => _toggles.Remove(t);

    internal void NotifyToggleOn(Toggle on, bool notify)
    {
        foreach (var t in _toggles.ToArray())
        {
            if (t == on || !t.IsOn) continue;
            if (notify) t.IsOn = false; else t.SetIsOnWithoutNotify(false);
        }
    }

    internal bool AnyOtherOn(Toggle except)
    {
        foreach (var t in _toggles) if (t != except && t.IsOn) return true;
        return false;
    }

    public bool AnyTogglesOn() => _toggles.Exists(t => t.IsOn);

    public IEnumerable<Toggle> ActiveToggles() => _toggles.Where(t => t.IsOn);

    /// <summary>Turns every toggle off, even when switching off is not allowed.</summary>
    public void SetAllTogglesOff(bool notify = true)
    {
        bool old = AllowSwitchOff;
        AllowSwitchOff = true;
        try
        {
            foreach (var t in _toggles.ToArray())
                if (notify) t.IsOn = false; else t.SetIsOnWithoutNotify(false);
        }
        finally { AllowSwitchOff = old; }
    }

    protected internal override void Start() => EnsureValidState();

    /// <summary>With switching off not allowed: turns the first toggle on when none is, and keeps only the first that is on.</summary>
    public void EnsureValidState()
    {
        if (_toggles.Count == 0) return;
        if (!AllowSwitchOff && !AnyTogglesOn()) { _toggles[0].IsOn = true; return; }
        var first = _toggles.FirstOrDefault(t => t.IsOn);
        if (first != null) NotifyToggleOn(first, notify: true);
    }
}
