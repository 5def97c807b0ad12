/*
 * Maps a value to a pointer's z angle and text, then hands it along a chain of pointers. setValue
 * does this for the whole chain in one loop, and enabling a node replays its stored input from
 * that node onwards. An inactive pointer ends the walk, so those behind it keep their last
 * reading.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Dashboard;

/// <summary>Turns a value into the z rotation of a pointer; pointers can be chained.</summary>
public sealed class PointerIndicator : Behaviour
{
    public bool isActive = true;
    public SceneNode? pointer;
    public Text? valueTxt;
    public float rawValue, value, currentAngle;
    public float factorValue = 1, valueOffSet = 0, factorAngle = -1, angleOffSet = 0;
    public float maxValue = 1, minValue = 0, maxAngle = -360, minAngle = 0;
    public bool clampAngle = true;
    public float APV = 1;
    public bool sendValueTo, sendRaw;
    public PointerIndicator? toPointer;

    protected override void OnEnable()
    {
        if (isActive && Node.ActiveInHierarchy) setValue(rawValue);
    }

    public void setValue(float v)
    {
        var p = this;
        // Walk the chain instead of recursing, so a loop of pointers cannot overflow the stack.
        for (int guard = 0; p != null && p.isActive && guard < 64; guard++)
        {
            p.value = p.valueOffSet + v * p.factorValue;
            // Keeps the input unconverted, so a replay by OnEnable does not apply the offset and
            // factor twice.
            p.rawValue = v;
            // APV is degrees per unit without a sign, so factorAngle gives the direction: with the
            // defaults 0.25 becomes 360 × (0.25 × −1) = −90.
            p.APV = MathF.Abs((p.maxAngle - p.minAngle) / (p.maxValue - p.minValue));
            float angle = p.minAngle + p.angleOffSet + p.APV * (p.value * p.factorAngle);
            if (p.clampAngle) angle = Math.Clamp(angle, MathF.Min(p.minAngle, p.maxAngle), MathF.Max(p.minAngle, p.maxAngle));
            p.currentAngle = angle;
            GaugeMath.SetZKeepingXY(p.pointer, p.currentAngle);
            GaugeMath.SetText(p.valueTxt, GaugeMath.Format(p.value, "000"));
            if (!p.sendValueTo || p.toPointer == null) return;
            v = p.sendRaw ? p.rawValue : p.value;
            p = p.toPointer;
        }
    }
}
