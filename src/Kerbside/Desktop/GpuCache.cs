using Raylib_cs;
using EngineMesh = Kerbside.Engine.Rendering.Mesh;
using EngineTexture = Kerbside.Engine.Rendering.Texture;
using EngineRenderTexture = Kerbside.Engine.Rendering.RenderTexture;

namespace Kerbside.Desktop;

/// <summary>
/// What has been uploaded: meshes, textures and render targets, keyed by the engine object and
/// refreshed when its version moves. Entries nobody drew for a while are unloaded, so scene
/// changes and sprites rasterized at new sizes do not pile up on the GPU.
/// </summary>
internal sealed unsafe class GpuCache : IDisposable
{
    private const int KeepFrames = 600;
    private readonly Dictionary<EngineMesh, (GpuMesh gpu, long used)> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<EngineTexture, (Texture2D tex, int version, long used)> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<EngineRenderTexture, (RenderTexture2D rt, int w, int h, long used)> _targets = new(ReferenceEqualityComparer.Instance);
    private long _frame;

    public int MeshUploads { get; private set; }
    public int TextureUploads { get; private set; }

    public GpuMesh Mesh(EngineMesh m)
    {
        if (_meshes.TryGetValue(m, out var e) && e.gpu.Version == m.Version)
        {
            _meshes[m] = (e.gpu, _frame);
            return e.gpu;
        }
        e.gpu?.Dispose();
        var gpu = GpuMesh.Upload(m);
        MeshUploads++;
        _meshes[m] = (gpu, _frame);
        return gpu;
    }

    /// <summary>Unloads a mesh's upload now (a merged mesh that was rebuilt).</summary>
    public void Release(EngineMesh m)
    {
        if (!_meshes.Remove(m, out var e)) return;
        e.gpu.Dispose();
    }

    /// <summary>The GPU texture of an engine texture (a render target's colour buffer for a render texture).</summary>
    public Texture2D Texture(EngineTexture t)
    {
        if (t is EngineRenderTexture rt) return Target(rt).Texture;
        if (_textures.TryGetValue(t, out var e) && e.version == t.Version)
        {
            _textures[t] = (e.tex, e.version, _frame);
            return e.tex;
        }
        Texture2D tex;
        if (e.tex.Id != 0 && e.tex.Width == t.Width && e.tex.Height == t.Height && t.Pixels != null)
        {
            tex = e.tex;
            fixed (byte* p = t.Pixels) Raylib.UpdateTexture(tex, p);
        }
        else
        {
            if (e.tex.Id != 0) Raylib.UnloadTexture(e.tex);
            tex = Upload(t);
        }
        TextureUploads++;
        _textures[t] = (tex, t.Version, _frame);
        return tex;
    }

    private static Texture2D Upload(EngineTexture t)
    {
        var pixels = t.Pixels ?? new byte[t.Width * t.Height * 4];
        Texture2D tex;
        fixed (byte* p = pixels)
        {
            var img = new Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(img);
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
        return tex;
    }

    /// <summary>True when the render texture already has a target of its current size (and so a picture).</summary>
    public bool HasTarget(EngineRenderTexture rt) => _targets.TryGetValue(rt, out var e) && e.w == rt.Width && e.h == rt.Height;

    /// <summary>The render target of a render texture, remade when its size changed.</summary>
    public RenderTexture2D Target(EngineRenderTexture rt)
    {
        if (_targets.TryGetValue(rt, out var e) && e.w == rt.Width && e.h == rt.Height)
        {
            _targets[rt] = (e.rt, e.w, e.h, _frame);
            return e.rt;
        }
        if (e.rt.Id != 0) Raylib.UnloadRenderTexture(e.rt);
        var target = Raylib.LoadRenderTexture(rt.Width, rt.Height);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        // A camera's picture does not tile: clamped, its edges do not bleed into each other.
        Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        _targets[rt] = (target, rt.Width, rt.Height, _frame);
        return target;
    }

    /// <summary>Ends a frame: now and then unloads what was not used for a while.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 120 != 0) return;
        long old = _frame - KeepFrames;
        // Removing while walking is allowed for a dictionary's own enumerator, and it allocates nothing.
        foreach (var (k, v) in _meshes) if (v.used < old) { v.gpu.Dispose(); _meshes.Remove(k); }
        foreach (var (k, v) in _textures) if (v.used < old) { Raylib.UnloadTexture(v.tex); _textures.Remove(k); }
        foreach (var (k, v) in _targets) if (v.used < old) { Raylib.UnloadRenderTexture(v.rt); _targets.Remove(k); }
    }

    public void Dispose()
    {
        foreach (var v in _meshes.Values) v.gpu.Dispose();
        foreach (var v in _textures.Values) Raylib.UnloadTexture(v.tex);
        foreach (var v in _targets.Values) Raylib.UnloadRenderTexture(v.rt);
        _meshes.Clear(); _textures.Clear(); _targets.Clear();
    }
}
