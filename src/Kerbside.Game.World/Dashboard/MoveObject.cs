using System.Numerics;
using Kerbside.Engine.Core;

namespace Kerbside.Game.Dashboard;

/// <summary>
/// Moves a node after another one, at once or smoothly: the dashboard's map camera follows the bus
/// with it. The offset is in the follower node's own axes. A smooth follower can tell when it has
/// arrived and then switch itself off or run its <see cref="actions"/>.
/// </summary>
public sealed class MoveObject : Behaviour
{
    public SceneNode? moveObj;
    public SceneNode? toObj;
    public bool translate = true, rotate = true, isMoving = true, hasFinished;
    public bool smoothLook = false, clampRotateFactor = false;
    /// <summary>−1 snaps; another non-zero rate eases towards the goal by clamp01(rate × frame time) a frame.</summary>
    public float translateFactor = 2;
    public float rotateFactor = 10;
    public Vector3 positionOffSet;
    public bool disableOnComplete, runActionOnComplete;
    /// <summary>Arrived within this distance (a negative value leaves the distance out).</summary>
    public float translateGap = 0.025f;
    /// <summary>Arrived within this angle in degrees (a negative value leaves the angle out).</summary>
    public float rotateAngle = 0.05f;
    public bool snapGap;
    /// <summary>The last measured distance and angle to the follower's node.</summary>
    public float gap, angle;
    public EventActions actions = new();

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
        toObj ??= Node;
        if (!isMoving) return;
        var goal = toObj.Position + positionOffSet.X * Node.Right + positionOffSet.Y * Node.Up + positionOffSet.Z * Node.Forward;
        if (!smoothLook)
        {
            if (translate) moveObj.Position = goal;
            if (rotate) moveObj.Rotation = toObj.Rotation;
            return;
        }
        float dt = Time.DeltaTime;
        if (translate && translateFactor != 0)
            moveObj.Position = translateFactor == -1 ? goal : Vector3.Lerp(moveObj.Position, goal, Math.Clamp(translateFactor * dt, 0f, 1f));
        if (rotate && rotateFactor != 0)
        {
            if (rotateFactor == -1) moveObj.Rotation = toObj.Rotation;
            else
            {
                float t = clampRotateFactor ? Math.Clamp(rotateFactor * dt * 50f, 0.2f, 0.8f) : rotateFactor * dt;
                moveObj.Rotation = Quaternion.Slerp(moveObj.Rotation, toObj.Rotation, Math.Clamp(t, 0f, 1f));
            }
        }
        if (disableOnComplete || runActionOnComplete) CheckArrived(goal);
    }

    private void CheckArrived(Vector3 goal)
    {
        gap = translateGap >= 0 ? Vector3.Distance(moveObj!.Position, Node.Position) : 0;
        angle = rotateAngle >= 0 ? AngleBetween(moveObj!.Forward, Node.Forward) : 0;
        if (hasFinished || !(gap == 0 || gap <= translateGap) || !(angle == 0 || angle <= rotateAngle)) return;
        if (snapGap)
        {
            if (translateFactor > 0) moveObj!.Position = goal;
            if (rotateFactor > 0) moveObj!.Rotation = toObj!.Rotation;
        }
        hasFinished = true;
        if (runActionOnComplete) run();
        else if (disableOnComplete) Node.SetActive(false);
    }

    private static float AngleBetween(Vector3 a, Vector3 b)
    {
        float d = Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b));
        return MathF.Acos(Math.Clamp(d, -1f, 1f)) * 180f / MathF.PI;
    }

    public void run()
    {
        var target = toObj ?? Node;
        actions.Run(target, () => disableOnComplete = true);
        if (disableOnComplete) target.SetActive(false);
    }
}
