/*
 * Applies a uniform scale, rounded to steps and held between limits, to a panel or, without one, a
 * plain node.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Dashboard;

/// <summary>Scales a panel in steps (map and mirror sizes).</summary>
public sealed class ScaleTransform : Behaviour
{
    public RectTransform? rectTransform;
    public SceneNode? objTransform;
    public bool updateOnEnable;
    public float currentScale = 1, scaleStep = 0.25f, scaleMin = 0.25f, scaleMax = 1, initialScale = 1;

    protected override void Awake()
    {
        // Replaces what both fields held with the node's own x scale, so scaleReset aims for the
        // size found here.
        float s = rectTransform != null ? rectTransform.Node.LocalScale.X : objTransform != null ? objTransform.LocalScale.X : 1f;
        currentScale = initialScale = s;
    }

    protected override void OnEnable()
    {
        if (updateOnEnable) setScale(currentScale);
    }

    public void setScale(float s)
    {
        // Rounds down to a step before the limits apply: 0.6 with step 0.25 becomes 0.5. A step of
        // 0 leaves s unrounded.
        if (scaleStep > 0) s -= s % scaleStep;
        s = Math.Clamp(s, scaleMin, scaleMax);
        currentScale = s;
        var target = rectTransform?.Node ?? objTransform;
        if (target != null) target.LocalScale = new Vector3(s, s, s);
    }

    /// <summary>
    /// A d of 0 stands for one scaleStep.
    /// </summary>
    public void scaleIn(float d) => setScale(currentScale + (d == 0 ? scaleStep : d));
    public void scaleOut(float d) => setScale(currentScale - (d == 0 ? scaleStep : d));
    public void scaleReset() => setScale(initialScale);
}
