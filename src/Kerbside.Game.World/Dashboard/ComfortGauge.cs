using Kerbside.Engine.Core;
using Kerbside.Engine.UI;
using Kerbside.Game.Bus;
using Kerbside.Game.Level;

namespace Kerbside.Game.Dashboard;

/// <summary>
/// The comfort gauge over the dashboard: a bar that empties as the ride gets rough, its colour
/// going from green through yellow to red, and the comfort in words and per cent. Shown while the
/// level runs.
/// </summary>
public sealed class ComfortGauge : Behaviour
{
    public RideComfort? comfort;
    public Image? fill;
    public Text? label;
    public SceneNode? panel;

    private int _shown = -1;
    private static readonly Color Good = new(0.30f, 0.76f, 0.42f, 1f);
    private static readonly Color Fair = new(1f, 0.77f, 0.18f, 1f);
    private static readonly Color Bad = new(0.91f, 0.33f, 0.29f, 1f);

    protected override void Update()
    {
        var gm = IGameManager.ins;
        bool show = comfort != null && gm != null && gm.bus != null && gm.gameState == GameState.Running;
        if (panel != null && panel.ActiveSelf != show) panel.SetActive(show);
        if (!show) return;
        float c = comfort!.comfort;
        if (fill != null)
        {
            fill.FillAmount = c / 100f;
            fill.Color = c >= 65f ? Good : c >= 40f ? Fair : Bad;
        }
        int percent = (int)MathF.Round(c);
        if (percent == _shown || label == null) return;
        _shown = percent;
        label.Content = "Comfort " + percent.ToString(System.Globalization.CultureInfo.InvariantCulture) + "% " + RideComfort.describe(c);
    }
}
