using Kerbside.Engine.Core;

namespace Kerbside.Engine.Rendering;

/// <summary>
/// The scene's drawable things, kept by their behaviours as they are enabled and disabled, so the
/// renderer never walks the tree. Static renderers are listed apart: the host merges them and
/// rebuilds a merge only when <see cref="StaticVersion"/> moves.
/// </summary>
public sealed class RenderWorld
{
    private readonly List<MeshRenderer> _dynamic = new();
    private readonly List<MeshRenderer> _static = new();
    private readonly List<Light> _lights = new();
    private readonly List<Camera> _cameras = new();

    internal RenderWorld(Scene scene) { Scene = scene; Settings = new RenderSettings(); }

    public Scene Scene { get; }
    public RenderSettings Settings { get; }
    public IReadOnlyList<MeshRenderer> DynamicRenderers => _dynamic;
    public IReadOnlyList<MeshRenderer> StaticRenderers => _static;
    public IReadOnlyList<Light> Lights => _lights;
    /// <summary>Enabled cameras, ordered by <see cref="Camera.Depth"/> (lowest drawn first).</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>Bumped whenever a static renderer joins, leaves or changes.</summary>
    public int StaticVersion { get; private set; }

    public static RenderWorld Of(Scene scene) => scene.GetService(s => new RenderWorld(s));

    internal void Add(MeshRenderer r)
    {
        if (r.IsStatic) { _static.Add(r); StaticVersion++; }
        else _dynamic.Add(r);
    }

    internal void Remove(MeshRenderer r)
    {
        if (_static.Remove(r)) StaticVersion++;
        else _dynamic.Remove(r);
    }

    internal void StaticChanged() => StaticVersion++;

    internal void Add(Light l) => _lights.Add(l);
    internal void Remove(Light l) => _lights.Remove(l);

    internal void Add(Camera c) { _cameras.Add(c); SortCameras(); }
    internal void Remove(Camera c) => _cameras.Remove(c);
    internal void SortCameras() => _cameras.Sort((a, b) => a.Depth.CompareTo(b.Depth));

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var c in _cameras) if (c.Node.Tag == Camera.MainCameraTag) return c;
            return null;
        }
    }
}
