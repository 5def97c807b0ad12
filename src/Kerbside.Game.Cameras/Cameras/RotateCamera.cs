using System.Collections;
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Game.Content;
using Kerbside.Game.Level;
using Kerbside.Game.Bus;

namespace Kerbside.Game.Cameras;

/// <summary>
/// The driver's head ("CamDriverPosition"): turns into curves while the player looks from the cab
/// and faces straight ahead otherwise. Also offers smooth moves of the main camera for menus.
/// </summary>
public sealed class RotateCamera : Behaviour, IDriverHead
{
    /// <summary>Looked at once before the first frame.</summary>
    public SceneNode? target;
    public bool bAutoRotate;
    /// <summary>This node is the driver's head.</summary>
    public bool driverCamera;
    public bool bPositionCoroutine, bFovCoroutine;
    public TimedRoutine? positionCoroutine, fovCoroutine;
    /// <summary>Last field of view asked for through <see cref="setCameraFov"/>.</summary>
    public float previousFov = 65f;
    /// <summary>Rest pitch of the head, degrees.</summary>
    public float defaultRotX;

    private const float ForwardYawLimit = 22f;
    private const float ReverseYawLimit = 3f;

    protected override void Start()
    {
        var gm = IGameManager.ins;
        if (gm == null || gm.gameState != GameState.VehicleMenu)
            target = Node.Parent?.Parent?.Find(VehicleNodes.Body);
        defaultRotX = Node.LocalEulerAngles.X;
        previousFov = 65f;
        bPositionCoroutine = bFovCoroutine = false;
        if (target != null) Node.LookAt(target.Position);
    }

    protected override void Update()
    {
        if (!driverCamera || IGameManager.ins == null || IGameManager.ins.activeCamIndex == 3) return;
        var e = Node.LocalEulerAngles;
        Node.LocalEulerAngles = new Vector3(e.X, 0f, 0f);
    }

    /// <summary>Called by the drivetrain each physics step in the cab view with the front-wheel angle.</summary>
    public void rotateDriverCameraOnTurn(float angle)
    {
        float M = IGameManager.ins?.bus?.maxAngle ?? 45f;
        float t = Time.FixedDeltaTime;
        if (angle > -0.2f * M && angle < 0.2f * M)
        {
            var e = Node.LocalEulerAngles;
            var straight = Euler.FromEuler(e.X, 0f, 0f);
            Node.LocalRotation = Quaternion.Slerp(Node.LocalRotation, straight, Math.Clamp(1.2f * t, 0f, 1f));
            float yaw = Node.LocalEulerAngles.Y;
            Node.LocalEulerAngles = new Vector3(defaultRotX, yaw, 0f);
            return;
        }
        // Turning changes the yaw only; the head keeps its rest pitch and no roll. Entering the cab
        // in a curve must not keep the one-time look at the body, which lies behind and below.
        var a = Node.LocalEulerAngles;
        a.X = defaultRotX;
        a.Z = 0f;
        a.Y += angle * 0.5f * Math.Clamp(0.5f * t, 0f, 1f);
        Node.LocalEulerAngles = a;
        a = Node.LocalEulerAngles;
        float y = a.Y > 180f ? a.Y - 360f : a.Y;
        float limit = InputManagerGear() == 1 ? ForwardYawLimit : ReverseYawLimit;
        a.Y = Math.Clamp(y, -limit, limit);
        Node.LocalEulerAngles = a;
    }

    private static int InputManagerGear() => Bus.InputManager.ins?.gear ?? 1;

    /// <summary>The scene's main camera; a scene without one falls back on the camera that follows the bus.</summary>
    private static SceneNode? mainCamera(Scene scene) =>
        RenderWorld.Of(scene).MainCamera?.Node ?? scene.FindObjectOfType<DriftCamera>()?.Node;

    /// <summary>Glides the main camera onto <paramref name="target"/>.</summary>
    public void setCameraPosition(SceneNode target)
    {
        StopRoutine(positionCoroutine);
        positionCoroutine = StartRoutine(positionTransition(target), nameof(setCameraPosition));
    }

    private IEnumerator positionTransition(SceneNode to)
    {
        var cam = mainCamera(Scene);
        bAutoRotate = false;
        bPositionCoroutine = true;
        while (true)
        {
            bool arrived = Vector3.DistanceSquared(Node.Position, to.Position) < 1e-10f
                && MathF.Abs(Quaternion.Dot(Node.Rotation, to.Rotation)) > 0.999999f;
            if (arrived || !bPositionCoroutine)
            {
                cam?.SetPositionAndRotation(to.Position, to.Rotation);
                bPositionCoroutine = false;
                yield break;
            }
            if (cam != null)
            {
                float f = Math.Clamp(Time.DeltaTime * 3f, 0f, 1f);
                cam.Position = Vector3.Lerp(cam.Position, to.Position, f);
                cam.Rotation = Quaternion.Slerp(cam.Rotation, to.Rotation, f);
            }
            yield return Wait.Seconds(0.01f);
        }
    }

    /// <summary>Eases the main camera's field of view; asking again for the last value does nothing.</summary>
    public void setCameraFov(float fov)
    {
        if (fov == previousFov) return;
        StopRoutine(fovCoroutine);
        fovCoroutine = StartRoutine(fovTransition(fov), nameof(setCameraFov));
        previousFov = fov;
    }

    private IEnumerator fovTransition(float fov)
    {
        var cam = mainCamera(Scene)?.GetBehaviour<Camera>();
        bAutoRotate = false;
        bFovCoroutine = true;
        while (true)
        {
            if (cam == null || cam.FieldOfView == fov || !bFovCoroutine)
            {
                if (cam != null) cam.FieldOfView = fov;
                bFovCoroutine = false;
                yield break;
            }
            cam.FieldOfView += (fov - cam.FieldOfView) * Math.Clamp(Time.DeltaTime, 0f, 1f);
            yield return Wait.Seconds(0.01f);
        }
    }

    /// <summary>Switching it on ends running transitions at their next step.</summary>
    public void toggleAutoRotate()
    {
        bAutoRotate = !bAutoRotate;
        if (bAutoRotate) bPositionCoroutine = bFovCoroutine = false;
    }

    public void stopAutoRotate() => bAutoRotate = false;
}
