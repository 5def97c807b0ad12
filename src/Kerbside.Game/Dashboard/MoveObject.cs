/*
 * Each late update computes a goal from toObj's position, then either copies position and rotation
 * onto moveObj or, with smoothLook, closes part of the remaining gap. Clearing isMoving pauses
 * this without losing the references.
 */
using System.Numerics;
using Kerbside.Engine.Core;

namespace Kerbside.Game.Dashboard;

/// <summary>
/// Moves a node after another one, at once or smoothly: the dashboard's map camera follows the bus
/// with it. The offset is in the follower node's own axes.
/// </summary>
public sealed class MoveObject : Behaviour
{
    public SceneNode? moveObj;
    public SceneNode? toObj;
    public bool translate = true, rotate = true, isMoving = true, hasFinished;
    public bool smoothLook = false, clampRotateFactor = false;
    public float translateFactor = 2, rotateFactor = 10;
    public Vector3 positionOffSet;

    protected override void OnEnable()
    {
        if (Node.ActiveInHierarchy) hasFinished = false;
    }

    protected override void LateUpdate()
    {
        if (moveObj == null)
        {
            isMoving = false;
            hasFinished = false;
            Node.SetActive(false);
            return;
        }
        // With no target set, this component's own node becomes the target and stays so.
        toObj ??= Node;
        if (!isMoving) return;
        // The offset turns with Node's axes, not toObj's, and shifts position only.
        var goal = toObj.Position + positionOffSet.X * Node.Right + positionOffSet.Y * Node.Up + positionOffSet.Z * Node.Forward;
        if (!smoothLook)
        {
            if (translate) moveObj.Position = goal;
            if (rotate) moveObj.Rotation = toObj.Rotation;
            return;
        }
        float dt = Time.DeltaTime;
        // A factor of -1 snaps and 0 leaves the position alone; otherwise 2 at dt 0.02 covers 4%
        // of the gap.
        if (translate && translateFactor != 0)
            moveObj.Position = translateFactor == -1 ? goal : Vector3.Lerp(moveObj.Position, goal, Math.Clamp(translateFactor * dt, 0f, 1f));
        if (rotate && rotateFactor != 0)
        {
            if (rotateFactor == -1) moveObj.Rotation = toObj.Rotation;
            else
            {
                // At dt 0.02, factor 10 gives 0.2 unclamped, but 10 cut to 0.8 when clamped.
                float t = clampRotateFactor ? Math.Clamp(rotateFactor * dt * 50f, 0.2f, 0.8f) : rotateFactor * dt;
                moveObj.Rotation = Quaternion.Slerp(moveObj.Rotation, toObj.Rotation, Math.Clamp(t, 0f, 1f));
            }
        }
    }
}
