/*
 * Turns a number into a needle's z rotation and a text read-out, replaying the stored value when
 * the node is enabled.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Dashboard;

/// <summary>A needle swinging between two angles.</summary>
public sealed class NeedleIndicator : Behaviour
{
    public bool isActive = true;
    public SceneNode? needle;
    public Text? valueTxt;
    public float value, valueOffSet = 0, factor = 1, maxValue = 1, minValue = -1, currentAngle, angleOffSet = 0;
    public bool clampAngle = true;
    public float maxAngle = 90, minAngle = -90;

    protected override void OnEnable()
    {
        if (isActive && Node.ActiveInHierarchy) setValue(value);
    }

    public void setValue(float v)
    {
        if (!isActive) return;
        value = v;
        // Both offsets are in degrees, and minValue only helps set the span: with the defaults 0.5
        // gives 0.5 × 180 / 2 = 45, while 2 gives 180, which the clamp cuts to 90.
        currentAngle = valueOffSet + angleOffSet + factor * v * (maxAngle - minAngle) / (maxValue - minValue);
        if (clampAngle) currentAngle = Math.Clamp(currentAngle, MathF.Min(minAngle, maxAngle), MathF.Max(minAngle, maxAngle));
        GaugeMath.SetZKeepingXY(needle, currentAngle);
        GaugeMath.SetText(valueTxt, GaugeMath.Format(value, "000"));
    }
}
