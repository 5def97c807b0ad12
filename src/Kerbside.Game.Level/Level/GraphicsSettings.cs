using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;

namespace Kerbside.Game.Level;

/// <summary>
/// The stored view distance and shadows, applied to the level: "DrawDistance" is the main camera's
/// far plane and the end of the fog (which starts at two fifths of it, so the town fades out before
/// it is cut off), "Shadows" switches the sun's shadows on the renderer. Applied when the level
/// starts and again whenever the settings window applies.
/// </summary>
public sealed class GraphicsSettings : Behaviour
{
    public const float FogStartShare = 0.4f;

    protected override void Start() => apply(Scene, Loop.Prefs);

    public static void apply(Scene scene, Engine.Storage.PrefsStore prefs)
    {
        int distance = StoredSettings.DrawDistance(prefs);
        bool shadows = StoredSettings.Shadows(prefs) == 1;
        var camera = scene.FindWithTag(Camera.MainCameraTag)?.GetBehaviour<Camera>();
        if (camera != null) camera.FarClipPlane = distance;
        var s = RenderSettings.Of(scene);
        s.FogEndDistance = distance;
        s.FogStartDistance = distance * FogStartShare;
        s.Shadows = shadows;
        if (s.Sun is { } sun) sun.Shadows = shadows ? LightShadows.Soft : LightShadows.None;
    }
}
