/*
 * Shows a digit by shifting an image's texture offset, and drives the wheels chained after it.
 * setValue walks the chain: each wheel reduces its input to its own range, tells the next how far
 * to roll over, moves its texture and passes on its raw or reduced value. The start offsets are
 * added to each position.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Dashboard;

/// <summary>One wheel of a rolling-digit counter; a chain of them makes an odometer.</summary>
public sealed class RollDigitIndicator : Behaviour
{
    public bool isActive = true;
    public RawImage? rawImg;
    public float rawValue, value, factor = 1, valueOffSet = 0;
    public bool continuousMode = false, moveX = false, moveY = true, autoStartXY = true;
    public float startX, startY;
    public bool sendValueToNext, sendRaw;
    public RollDigitIndicator? nextDigit;
    public float maxValue = 10, fraction, rollOverFactor;
    public bool debugUpdate;

    private bool _startTaken;

    // The start offsets are read before anything moves the texture, so a shown value never shifts them.
    protected override void Awake() => TakeStart();
    protected override void Start() => TakeStart();

    private void TakeStart()
    {
        // Start repeats the attempt for an image assigned after Awake; once taken, the offsets
        // stay, as UvRect may by then include a digit's shift.
        if (_startTaken || !autoStartXY || rawImg == null) return;
        _startTaken = true;
        startX = rawImg.UvRect.X;
        startY = rawImg.UvRect.Y;
    }

    protected override void OnEnable()
    {
        if (isActive && Node.ActiveInHierarchy) setValue(rawValue);
    }

    protected override void Update()
    {
        if (debugUpdate) setValue(rawValue);
    }

    public void setValue(float v)
    {
        var d = this;
        for (int guard = 0; d != null && d.isActive && guard < 32; guard++)
        {
            d.rawValue = v;
            // With factor 1 and maxValue 10, an input of 47 gives 7 and a fraction of 0.7; a next
            // wheel fed the raw 47 with factor 0.1 gets 4.7, cut to 4 when stepped.
            d.value = GaugeMath.Mod(d.factor * (d.valueOffSet + v), d.maxValue);
            if (!d.continuousMode) d.value = MathF.Truncate(d.value);
            d.fraction = MathF.Abs(GaugeMath.Mod(d.value / d.maxValue, 1f));
            var next = d.sendValueToNext ? d.nextDigit : null;
            if (next != null)
            {
                // Set before the loop reaches next, whose ApplyOffset reads it. A continuous wheel
                // at 9.5 gives (0.95 − 0.9) × 10 = 0.5; a stepped wheel at 9 passes on the roll it
                // received, so a carry runs through several nines.
                next.rollOverFactor = d.continuousMode
                    ? (d.value > 9 ? (d.fraction - 0.9f) * 10f : 0f)
                    : (d.value >= 9 ? d.rollOverFactor : 0f);
            }
            d.ApplyOffset();
            if (next == null) return;
            v = d.sendRaw ? d.rawValue : d.value;
            d = next;
        }
    }

    private void ApplyOffset()
    {
        if (continuousMode)
        {
            if (moveX) GaugeMath.SetUvX(rawImg, fraction + startX);
            if (moveY) GaugeMath.SetUvY(rawImg, fraction + startY);
        }
        else
        {
            if (moveX) GaugeMath.SetUvX(rawImg, startX + fraction + rollOverFactor / 10f);
            if (moveY) GaugeMath.SetUvY(rawImg, startY + fraction + rollOverFactor / 10f);
        }
    }
}
