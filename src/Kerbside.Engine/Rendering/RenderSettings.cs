using Kerbside.Engine.Core;

namespace Kerbside.Engine.Rendering;

/// <summary>A scene's light and air: ambient, sky, fog, the sun and its shadows.</summary>
public sealed class RenderSettings
{
    /// <summary>Light that reaches every surface from everywhere.</summary>
    public Color AmbientLight { get; set; } = new(0.42f, 0.45f, 0.5f);
    /// <summary>The sky straight up and at the horizon; the camera clears to this gradient.</summary>
    public Color SkyColor { get; set; } = new(0.36f, 0.58f, 0.86f);
    public Color HorizonColor { get; set; } = new(0.72f, 0.82f, 0.92f);
    public bool Fog { get; set; } = true;
    public Color FogColor { get; set; } = new(0.72f, 0.82f, 0.92f);
    /// <summary>Fog grows linearly from start to end (metres from the camera).</summary>
    public float FogStartDistance { get; set; } = 150f;
    public float FogEndDistance { get; set; } = 400f;
    /// <summary>The directional light that is the sun; null takes the first directional light.</summary>
    public Light? Sun { get; set; }
    /// <summary>How far from the camera shadows are drawn.</summary>
    public float ShadowDistance { get; set; } = 60f;
    /// <summary>
    /// Whether shadows are drawn at all (and the sun's <see cref="Light.Shadows"/> is not None). The
    /// window host draws soft patches under moving renderers that cast shadows (a shadow map costs a
    /// whole extra pass on a software rasteriser); off by default.
    /// </summary>
    public bool Shadows { get; set; }

    /// <summary>The settings of the running loop's active scene, or null.</summary>
    public static RenderSettings? Active
    {
        get
        {
            var scene = GameLoop.Current?.ActiveScene;
            return scene == null ? null : RenderWorld.Of(scene).Settings;
        }
    }

    public static RenderSettings Of(Scene scene) => RenderWorld.Of(scene).Settings;
}
