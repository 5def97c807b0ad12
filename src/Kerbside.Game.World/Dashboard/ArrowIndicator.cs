/*
 * Scales a number in setValue and stores it, then Apply places the marker and writes the text from
 * the stored result, which OnEnable shows again without scaling it twice.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Dashboard;

/// <summary>Moves a marker along x and/or y in proportion to a value.</summary>
public sealed class ArrowIndicator : Behaviour
{
    public bool isActive = true;
    public SceneNode? arrow;
    public Text? valueTxt;
    public float value, valueFactor = 1, valueOffSet = 0, maxValue = 100, minValue = -100;
    public bool moveX = true, moveY = false;
    public float currentX, currentY, factorX = 1, factorY = 1, offSetX = 0, offSetY = 0;
    public float maxX = 115, maxY = 115, minX = -115, minY = -115;
    public bool clampX = true, clampY = true;

    protected override void OnEnable()
    {
        if (isActive && Node.ActiveInHierarchy) Apply();
    }

    public void setValue(float v)
    {
        if (!isActive) return;
        value = valueOffSet + valueFactor * v;
        Apply();
    }

    private void Apply()
    {
        float span = (maxValue - minValue);
        if (moveX)
        {
            // With the defaults 50 gives 50 * 230 / 200 = 57.5, and 150 gives 172.5, clamped to
            // 115. minValue only widens the span, so 0 lands on offSetX.
            float c = offSetX + value * factorX * (maxX - minX) / span;
            // Math.Clamp throws if its lower bound exceeds the upper; ordering them allows minX
            // above maxX for a reversed marker.
            if (clampX) c = Math.Clamp(c, MathF.Min(minX, maxX), MathF.Max(minX, maxX));
            // A zero span with a zero value gives NaN, which clamping lets through; the marker
            // then stays put.
            if (float.IsFinite(c))
            {
                currentX = c;
                if (arrow != null) GaugeMath.SetLocalXY(arrow, c, null);
            }
        }
        if (moveY)
        {
            float c = offSetY + value * factorY * (maxY - minY) / span;
            if (clampY) c = Math.Clamp(c, MathF.Min(minY, maxY), MathF.Max(minY, maxY));
            if (float.IsFinite(c))
            {
                currentY = c;
                if (arrow != null) GaugeMath.SetLocalXY(arrow, null, c);
            }
        }
        GaugeMath.SetText(valueTxt, GaugeMath.Format(value, "000"));
    }
}
