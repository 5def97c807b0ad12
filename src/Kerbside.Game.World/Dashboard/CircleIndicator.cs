/*
 * Places a ball node by a two-axis value, which setValue scales by factor and stores, and Apply
 * turns into an offset held within maxDistance.
 */
using System.Numerics;
using Kerbside.Engine.Core;

namespace Kerbside.Game.Dashboard;

/// <summary>A ball inside a circle: the g-force display.</summary>
public sealed class CircleIndicator : Behaviour
{
    public bool isActive = true;
    public SceneNode? ball;
    public Vector2 value;
    public float factor = 1;
    public bool clampCircle = true, clampSquare = false;
    public float maxDistance = 80;

    protected override void OnEnable()
    {
        if (isActive && Node.ActiveInHierarchy) Apply();
    }

    public void setValue(float x, float y)
    {
        if (!isActive) return;
        value = factor * new Vector2(x, y);
        Apply();
    }

    private void Apply()
    {
        if (ball == null) return;
        var p = value * maxDistance;
        if (clampCircle)
        {
            // Shortens the offset but keeps its direction: value (3, 4) gives (240, 320), length
            // 400, which becomes (48, 64) at maxDistance 80.
            if (p.Length() > maxDistance) p = Vector2.Normalize(p) * maxDistance;
        }
        else if (clampSquare)
        {
            p = Vector2.Clamp(p, new Vector2(-maxDistance), new Vector2(maxDistance));
        }
        // A NaN or infinite offset is dropped, so the ball keeps its last place.
        if (float.IsFinite(p.X) && float.IsFinite(p.Y)) GaugeMath.SetLocalXY(ball, p.X, p.Y);
    }
}
