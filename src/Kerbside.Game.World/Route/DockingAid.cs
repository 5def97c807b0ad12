using System.Globalization;
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;
using Kerbside.Game.Bus;
using Kerbside.Game.Level;

namespace Kerbside.Game.Route;

/// <summary>
/// Docking at the kerb: while the bus stands in a stop's zone, two bars show the gap from the front
/// door to the kerb and how far the door is from the stop's mark (the flag pole). When the doors
/// open at the stop the docking is scored; a perfect stop (gap ≤ <see cref="perfectGap"/>, mark
/// within ± <see cref="perfectMark"/>) pays <see cref="perfectBonus"/> coins at once, a good one
/// <see cref="goodBonus"/> (none by default: a stop in the middle of the lane is what the route
/// always paid, and the bonus is for the driver who brings the door to the kerb).
/// </summary>
public sealed class DockingAid : Behaviour
{
    /// <summary>The node under each stop anchor at the kerb's edge abreast of the stop's mark; its right points to the pavement.</summary>
    public const string MarkName = "DockMark";

    public float perfectGap = 0.3f;
    public float perfectMark = 1f;
    /// <summary>A gap or a miss of the mark at which that half of the score is gone.</summary>
    public float worstGap = 1.5f;
    public float worstMark = 5f;
    public int perfectBonus = 5;
    public int goodBonus;
    /// <summary>The aid shows within this distance of the mark, m.</summary>
    public float showWithin = 16f;

    public SceneNode? panel;
    public Image? gapFill;
    public Text? gapText;
    public RectTransform? markNeedle;
    public Image? markNeedleImage;
    public float markTrackHalfWidth = 130f;
    public Text? markText;
    public Text? resultText;

    /// <summary>The last measurement: kerb gap (m, negative over the kerb) and the door's distance past the mark (m, negative short of it).</summary>
    public float gap, along;
    public bool inZone;

    /// <summary>Stops scored this run: their mean accuracy and the bonus coins paid.</summary>
    public readonly List<(int stop, float gap, float along, int accuracy, int bonus)> stops = new();
    public int dockingCoins;
    public int meanAccuracy => stops.Count == 0 ? 0 : (int)MathF.Round((float)stops.Sum(s => s.accuracy) / stops.Count);

    private WheelDrive? _bus;
    private Vector3 _doorLocal;
    private bool _hasDoor;
    private bool _wasLoading;
    private float _resultUntil = -1f;
    private int _gapShown = int.MinValue, _alongShown = int.MinValue;

    private static readonly Color Good = new(0.30f, 0.76f, 0.42f, 1f);
    private static readonly Color Fair = new(1f, 0.77f, 0.18f, 1f);
    private static readonly Color Bad = new(0.91f, 0.33f, 0.29f, 1f);

    /// <summary>The score of a docking, 0–100: both the kerb gap and the mark count, each falling linearly past its perfect band.</summary>
    public int accuracy(float kerbGap, float pastMark)
    {
        float g = MathF.Max(0f, kerbGap);
        float gapScore = g <= perfectGap ? 1f : Math.Clamp(1f - (g - perfectGap) / (worstGap - perfectGap), 0f, 1f);
        float m = MathF.Abs(pastMark);
        float markScore = m <= perfectMark ? 1f : Math.Clamp(1f - (m - perfectMark) / (worstMark - perfectMark), 0f, 1f);
        return (int)MathF.Round(100f * gapScore * markScore);
    }

    /// <summary>The bonus a docking of this accuracy pays.</summary>
    public int bonusFor(int score) => score >= 100 ? perfectBonus : score >= 50 ? goodBonus : 0;

    /// <summary>Measures the front door against a stop's mark; false when the bus has no door or the stop no mark.</summary>
    public bool measure(WheelDrive bus, SceneNode stopAnchor, out float kerbGap, out float pastMark)
    {
        kerbGap = pastMark = 0f;
        if (bus != _bus) { _bus = bus; _hasDoor = frontDoor(bus, out _doorLocal); }
        var mark = stopAnchor.Find(MarkName);
        if (!_hasDoor || mark == null) return false;
        var door = bus.Node.Position + Vector3.Transform(_doorLocal, bus.Node.Rotation);
        var d = door - mark.Position;
        kerbGap = -Vector3.Dot(d, mark.Right);
        pastMark = Vector3.Dot(d, mark.Forward);
        return true;
    }

    /// <summary>The outer face of the frontmost doorway, in the bus's frame: its closed leaves hang from pivots at the doorway's edges.</summary>
    private static bool frontDoor(WheelDrive bus, out Vector3 local)
    {
        local = default;
        bool found = false;
        var inv = Quaternion.Inverse(bus.Node.Rotation);
        foreach (var door in bus.doors)
        {
            if (door == null || door.ChildCount == 0) continue;
            Vector3 sum = Vector3.Zero;
            float x = float.MinValue;
            for (int i = 0; i < door.ChildCount; i++)
            {
                var p = Vector3.Transform(door.GetChild(i).Position - bus.Node.Position, inv);
                sum += p;
                x = MathF.Max(x, p.X);
            }
            var centre = sum / door.ChildCount;
            if (!found || centre.Z > local.Z) local = new Vector3(x, 0f, centre.Z);
            found = true;
        }
        return found;
    }

    protected override void Update()
    {
        var gm = IGameManager.ins;
        var bus = gm?.bus;
        var stop = anchorOf(gm?.currentBusStop) ?? gm?.targetBusStop;
        bool running = gm != null && gm.gameState == GameState.Running;
        inZone = false;
        if (running && bus != null && stop != null && measure(bus, stop, out gap, out along))
            inZone = gm!.currentBusStop != null || (MathF.Abs(along) < showWithin && MathF.Abs(gap) < 6f);

        if (running && gm != null)
        {
            bool loading = gm.loadingPassengers;
            if (loading && !_wasLoading && anchorOf(gm.currentBusStop) is { } at && bus != null && measure(bus, at, out float g, out float a))
                score(gm, g, a);
            _wasLoading = loading;
        }

        bool showResult = Time.Time < _resultUntil;
        bool show = running && (inZone || showResult);
        if (panel != null && panel.ActiveSelf != show) panel.SetActive(show);
        if (resultText != null && resultText.Node.ActiveSelf != showResult) resultText.Node.SetActive(showResult);
        if (show && inZone) draw();
    }

    private void score(IGameManager gm, float g, float a)
    {
        int score = accuracy(g, a);
        int bonus = bonusFor(score);
        stops.Add((LevelRoute.Of(Scene).targetBusStopIndex, g, a, score, bonus));
        if (bonus > 0)
        {
            dockingCoins += bonus;
            gm.addCoins(bonus);
        }
        if (resultText != null)
        {
            string verdict = score >= 100 ? "Perfect stop" : score >= 50 ? "Good stop" : "Docking";
            resultText.Content = verdict + " " + score.ToString(CultureInfo.InvariantCulture) + "%" + (bonus > 0 ? " +" + bonus.ToString(CultureInfo.InvariantCulture) : "");
            resultText.Color = score >= 100 ? Good : score >= 50 ? Fair : Bad;
        }
        _resultUntil = Time.Time + 4f;
    }

    /// <summary>The anchor of the stop the bus stands at: the parent of the stop behaviour's node.</summary>
    private static SceneNode? anchorOf(Behaviour? stop) => stop is BusStop s ? s.anchor : null;

    private void draw()
    {
        float g = MathF.Max(0f, gap);
        if (gapFill != null)
        {
            // Full when the door is at the kerb, empty a worst gap out.
            gapFill.FillAmount = Math.Clamp(1f - g / worstGap, 0.03f, 1f);
            gapFill.Color = g <= perfectGap ? Good : g <= (perfectGap + worstGap) / 2f ? Fair : Bad;
        }
        if (markNeedle != null)
        {
            float x = Math.Clamp(along / worstMark, -1f, 1f) * markTrackHalfWidth;
            markNeedle.AnchoredPosition = new Vector2(x, markNeedle.AnchoredPosition.Y);
            if (markNeedleImage != null) markNeedleImage.Color = MathF.Abs(along) <= perfectMark ? Good : MathF.Abs(along) <= (perfectMark + worstMark) / 2f ? Fair : Bad;
        }
        int gapCm = (int)MathF.Round(g * 10f), alongDm = (int)MathF.Round(along * 10f);
        if (gapText != null && gapCm != _gapShown)
        {
            _gapShown = gapCm;
            gapText.Content = "Kerb " + (g).ToString("0.0", CultureInfo.InvariantCulture) + " m";
        }
        if (markText != null && alongDm != _alongShown)
        {
            _alongShown = alongDm;
            float m = MathF.Abs(along);
            markText.Content = m <= perfectMark ? "Mark: on it"
                : along < 0f ? "Mark " + m.ToString("0.0", CultureInfo.InvariantCulture) + " m ahead"
                : "Mark " + m.ToString("0.0", CultureInfo.InvariantCulture) + " m behind";
        }
    }
}
