using System.Numerics;
using Kerbside.Engine.Core;

namespace Kerbside.Engine.Rendering;

public enum CameraClear { Sky, SolidColor, DepthOnly, Nothing }

/// <summary>
/// Looks along its node's forward (+Z) with +Y up: perspective with a vertical field of view, or
/// orthographic showing <see cref="OrthographicSize"/> metres above and below the centre. Draws to the
/// screen or into <see cref="TargetTexture"/>; cameras draw lowest <see cref="Depth"/> first.
/// Screen points are pixels, origin top-left, y down.
/// </summary>
public sealed class Camera : RenderWorldMember
{
    public const string MainCameraTag = "MainCamera";
    private float _depth;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public bool Orthographic { get; set; }
    /// <summary>Half the view's height in metres when orthographic.</summary>
    public float OrthographicSize { get; set; } = 5f;
    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;
    public CameraClear ClearFlags { get; set; } = CameraClear.Sky;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);
    /// <summary>Layers drawn, one bit per node layer; all by default.</summary>
    public int CullingMask { get; set; } = -1;
    public ViewportRect Rect { get; set; } = ViewportRect.Full;
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>
    /// A render-texture camera redraws every this many frames and keeps its last picture in between
    /// (a mini map need not cost a full pass every frame). Screen cameras draw every frame.
    /// </summary>
    public int RenderInterval { get; set; } = 1;

    public float Depth
    {
        get => _depth;
        set { _depth = value; World?.SortCameras(); }
    }

    /// <summary>The first enabled camera tagged "MainCamera" in the running loop's active scene.</summary>
    public static Camera? Main
    {
        get
        {
            var scene = GameLoop.Current?.ActiveScene;
            return scene == null ? null : RenderWorld.Of(scene).MainCamera;
        }
    }

    public bool DrawsLayer(int layer) => (CullingMask & (1 << layer)) != 0;

    /// <summary>Pixel size of what this camera draws: its viewport of the target texture or the screen.</summary>
    public (int width, int height) PixelSize
    {
        get
        {
            int w = TargetTexture?.Width ?? Node.Scene?.Loop.Screen.Width ?? 1280;
            int h = TargetTexture?.Height ?? Node.Scene?.Loop.Screen.Height ?? 720;
            return (Math.Max(1, (int)MathF.Round(w * Rect.Width)), Math.Max(1, (int)MathF.Round(h * Rect.Height)));
        }
    }

    public float Aspect
    {
        get { var (w, h) = PixelSize; return w / (float)h; }
    }

    /// <summary>World to camera space (left-handed: +Z ahead).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var p = Node.Position;
            return Matrix4x4.CreateLookAtLeftHanded(p, p + Node.Forward, Node.Up);
        }
    }

    /// <summary>Camera space to clip space for an aspect ratio (depth 0 at the near plane, 1 at the far plane).</summary>
    public Matrix4x4 ProjectionMatrix(float aspect)
    {
        float near = MathF.Max(1e-4f, NearClipPlane), far = MathF.Max(near + 1e-3f, FarClipPlane);
        if (Orthographic)
            return Matrix4x4.CreateOrthographicLeftHanded(2 * OrthographicSize * aspect, 2 * OrthographicSize, near, far);
        float fov = Math.Clamp(FieldOfView, 0.01f, 179f) * MathF.PI / 180f;
        return Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(fov, aspect, near, far);
    }

    public Matrix4x4 ViewProjection => ViewMatrix * ProjectionMatrix(Aspect);

    /// <summary>A world point in this camera's pixels (x right, y down) and, in Z, metres in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var (w, h) = PixelSize;
        var view = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1), ProjectionMatrix(w / (float)h));
        float iw = MathF.Abs(clip.W) < 1e-9f ? 0 : 1 / clip.W;
        float x = (clip.X * iw * 0.5f + 0.5f) * w, y = (0.5f - clip.Y * iw * 0.5f) * h;
        return new Vector3(x, y, view.Z);
    }

    /// <summary>The ray from the camera through a pixel: origin on the near plane, unit direction.</summary>
    public (Vector3 origin, Vector3 direction) ScreenPointToRay(Vector2 pixel)
    {
        var (w, h) = PixelSize;
        Matrix4x4.Invert(ViewMatrix * ProjectionMatrix(w / (float)h), out var inv);
        float nx = pixel.X / w * 2 - 1, ny = 1 - pixel.Y / h * 2;
        var a = Vector4.Transform(new Vector4(nx, ny, 0, 1), inv);
        var b = Vector4.Transform(new Vector4(nx, ny, 1, 1), inv);
        var pa = new Vector3(a.X, a.Y, a.Z) / a.W;
        var pb = new Vector3(b.X, b.Y, b.Z) / b.W;
        return (pa, Vector3.Normalize(pb - pa));
    }

    private protected override void Join(RenderWorld world) => world.Add(this);
    private protected override void Leave(RenderWorld world) => world.Remove(this);
}
