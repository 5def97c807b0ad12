using Kerbside.Engine.Core;
using Kerbside.Engine.UI;
using Kerbside.Game.Menus;

namespace Kerbside.Game.Ads;

/// <summary>
/// The full-screen card of an interstitial: its close button or Escape closes it, and while it is
/// up Escape reaches nothing under it.
/// </summary>
public sealed class AdCard : Behaviour
{
    public Button? closeButton;
    /// <summary>Run once when the player closes the card.</summary>
    public Action? onClose;
    private bool closed;

    protected override void OnEnable()
    {
        BackKey.PushOverlay(this);
    }

    protected override void Start()
    {
        closeButton?.OnClick.AddListener(close);
    }

    protected override void Update()
    {
        if (BackKey.Take(this)) close();
    }

    protected override void OnDisable() => BackKey.RemoveOverlay(this);

    public void close()
    {
        if (closed) return;
        closed = true;
        BackKey.RemoveOverlay(this);
        onClose?.Invoke();
    }
}
