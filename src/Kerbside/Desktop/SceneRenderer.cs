using System.Diagnostics;
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Raylib_cs;
using EngineCamera = Kerbside.Engine.Rendering.Camera;
using EngineColor = Kerbside.Engine.Core.Color;
using EngineMaterial = Kerbside.Engine.Rendering.Material;
using EngineMesh = Kerbside.Engine.Rendering.Mesh;
using RlColor = Raylib_cs.Color;

namespace Kerbside.Desktop;

/// <summary>
/// Draws a scene's cameras: render-texture cameras first, then the screen cameras by depth. The
/// world is left-handed (+X right, +Y up, +Z ahead); it goes to OpenGL through the left-handed
/// matrix factories, transposed for rlgl, with raylib's "front" faces culled because the mirror
/// turns our clockwise fronts into its counter-clockwise backs.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private readonly GpuCache _gpu;
    private readonly LitShader _shader;
    private readonly StaticBatcher _batcher = new();
    private readonly InstanceBuffers _instances = new();
    private Matrix4x4 _viewProj;
    private readonly Texture2D _white;
    private readonly List<(float dist, EngineMaterial mat, RlMeshRef mesh, Matrix4x4 model, Bounds bounds)> _transparent = new();
    private readonly List<Light> _passLights = new();
    private readonly List<(float dist, StaticBatch batch)> _opaque = new();
    private readonly Vector4[] _lightPos = new Vector4[LitShader.MaxLights];
    private readonly Vector3[] _lightCol = new Vector3[LitShader.MaxLights];
    private readonly (float d, int i)[] _nearest = new (float, int)[64];
    private Frustum _frustum;
    private int _passVersion;
    private long _frame;
    private Vector3 _eye;
    private float _cullDistance;
    private const int FlushTriangles = 20000;
    private int _flushAt = int.MaxValue;

    public SceneRenderer(GpuCache gpu)
    {
        _gpu = gpu;
        _shader = new LitShader();
        _white = _shader.WhiteTexture;
        _batcher.Released = gpu.Release;
    }

    /// <summary>Mesh draws in the last frame (each is one draw call).</summary>
    public int DrawCalls { get; private set; }
    public int Triangles { get; private set; }
    public int Passes { get; private set; }

    /// <summary>The last screen pass's draws and triangles by kind: merged static, single, instanced; draws lit by lamps.</summary>
    public string Mix => $"static={_mix[0]}/{_mix[1]} single={_mix[2]}/{_mix[3]} instanced={_mix[4]}/{_mix[5]} lamp_draws={_mix[6]} lamp_vertices={_mix[7]}";
    private readonly int[] _mix = new int[8];

    public void BeginFrame() { DrawCalls = 0; Triangles = 0; Passes = 0; _frame++; _instances.BeginFrame(); }

    /// <summary>
    /// Set in bench runs: every render-texture pass is timed to its last pixel (it waits for the
    /// rasteriser, so only bench runs pay that), in milliseconds by texture name.
    /// </summary>
    public Dictionary<string, List<double>>? OffscreenTimes { get; set; }

    /// <summary>Draws every render-texture camera of the scene into its texture.</summary>
    public void RenderOffscreen(Scene scene)
    {
        var world = RenderWorld.Of(scene);
        _batcher.Update(world);
        var cameras = world.Cameras;
        for (int ci = 0; ci < cameras.Count; ci++)
        {
            var cam = cameras[ci];
            if (cam.TargetTexture is not { } rt) continue;
            bool fresh = _gpu.HasTarget(rt);
            var target = _gpu.Target(rt);
            if (fresh && cam.RenderInterval > 1 && _frame % cam.RenderInterval != 0) continue;
            long t0 = OffscreenTimes != null ? Stopwatch.GetTimestamp() : 0;
            Raylib.BeginTextureMode(target);
            RenderCamera(world, cam, rt.Width, rt.Height);
            Raylib.EndTextureMode();
            if (OffscreenTimes != null)
            {
                GlFlush.Finish();
                if (!OffscreenTimes.TryGetValue(rt.Name, out var times)) OffscreenTimes[rt.Name] = times = new List<double>();
                times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
        }
    }

    /// <summary>Draws the screen cameras into the bound frame buffer of that size.</summary>
    public void RenderScreen(Scene scene, int width, int height)
    {
        var world = RenderWorld.Of(scene);
        _batcher.Update(world);
        bool any = false;
        var cameras = world.Cameras;
        for (int ci = 0; ci < cameras.Count; ci++)
        {
            var cam = cameras[ci];
            if (cam.TargetTexture != null) continue;
            RenderCamera(world, cam, width, height);
            any = true;
        }
        if (!any)
        {
            // Only the UI will be drawn, and it draws without depth.
            SetClearColor(world.Settings.HorizonColor);
            GlClear.Color();
        }
    }

    private void RenderCamera(RenderWorld world, EngineCamera cam, int targetW, int targetH)
    {
        Passes++;
        var s = world.Settings;
        var vr = cam.Rect;
        int vx = (int)MathF.Round(vr.X * targetW), vy = (int)MathF.Round(vr.Y * targetH);
        int vw = Math.Max(1, (int)MathF.Round(vr.Width * targetW)), vh = Math.Max(1, (int)MathF.Round(vr.Height * targetH));
        float aspect = vw / (float)vh;
        var view = cam.ViewMatrix;
        var proj = cam.ProjectionMatrix(aspect);
        var viewProj = view * proj;
        _viewProj = viewProj;

        Clear(cam, s, viewProj, vx, vy, vw, vh);
        var sun = SetUpPass(world, cam, viewProj, out var sunDir);
        BeginPass(view, proj, vx, vy, vw, vh, targetH);

        int mask = cam.CullingMask;
        DrawOpaque(world, cam, mask);
        DrawBatches();
        // The opaque world is the bulk of the pixels: let the rasteriser start on it now.
        if (cam.TargetTexture == null) { Rlgl.DrawRenderBatchActive(); GlFlush.Now(); }
        _flushAt = int.MaxValue;
        Rlgl.EnableColorBlend();
        if (s.Shadows && sun is { Shadows: not LightShadows.None }) DrawBlobShadows(world, s, sunDir, mask);
        if (_transparent.Count > 0) DrawTransparent();

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
        Rlgl.Viewport(0, 0, targetW, targetH);
    }

    /// <summary>The pass's frustum, fog reach, sun, shader constants and the point lights it can see; returns the sun.</summary>
    private Light? SetUpPass(RenderWorld world, EngineCamera cam, Matrix4x4 viewProj, out Vector3 sunDir)
    {
        var s = world.Settings;
        _frustum = new Frustum(viewProj);
        _eye = cam.Node.Position;
        // Beyond the end of the fog a perspective view shows only fog; a map from above has no fog.
        _cullDistance = s.Fog && s.FogEndDistance > 0 && !cam.Orthographic ? MathF.Min(cam.FarClipPlane, s.FogEndDistance) : cam.FarClipPlane;

        var sun = s.Sun is { IsActiveAndEnabled: true } sn ? sn : FirstDirectional(world.Lights);
        sunDir = sun != null ? Vector3.Normalize(sun.Direction) : -Vector3.UnitY;
        var sunCol = sun != null ? V3(sun.Color) * sun.Intensity : Vector3.Zero;
        var amb = V3(s.AmbientLight);
        _shader.SetPass(sunDir, sunCol, amb + V3(s.SkyColor) * 0.15f, amb * 0.6f, _eye,
            new Vector4(s.FogStartDistance, s.FogEndDistance, s.Fog && !cam.Orthographic ? 1 : 0, 0), V3(s.FogColor));

        _passVersion++;
        _passLights.Clear();
        var lights = world.Lights;
        for (int li = 0; li < lights.Count; li++)
            if (lights[li] is var l && l.Type == LightType.Point && l.Intensity > 0 && l.Range > 0 && _frustum.Intersects(l.Node.Position, l.Range))
                _passLights.Add(l);
        return sun;
    }

    private static void BeginPass(Matrix4x4 view, Matrix4x4 proj, int vx, int vy, int vw, int vh, int targetH)
    {
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.Viewport(vx, targetH - vy - vh, vw, vh);
        Rlgl.SetCullFace(0);
        Rlgl.EnableBackfaceCulling();
        // raylib blends everything by default; opaque surfaces need not read the pixel behind them,
        // and on a software rasteriser that read is a good part of the cost of a pixel.
        Rlgl.DisableColorBlend();
    }

    /// <summary>The static batches near first, then the moving renderers; transparent parts are kept for later.</summary>
    private void DrawOpaque(RenderWorld world, EngineCamera cam, int mask)
    {
        _transparent.Clear();
        // Near first, so the depth test throws hidden pixels away before they are shaded; flat things
        // (ground, roads, kerbs) after everything standing on them, which hides most of their pixels.
        _opaque.Clear();
        foreach (var (bounds, batches) in _batcher.Chunks)
        {
            if (!Visible(bounds)) continue;
            foreach (var b in batches)
                if ((mask & (1 << b.Layer)) != 0 && Visible(b.Bounds))
                    _opaque.Add((Vector3.DistanceSquared(_eye, b.Bounds.Center) + (b.Bounds.Size.Y < 1f ? 1e12f : 0), b));
        }
        _opaque.Sort(NearFirst);
        _flushAt = cam.TargetTexture == null ? Triangles + FlushTriangles : int.MaxValue;
        int d0 = DrawCalls, t0 = Triangles;
        foreach (var (_, b) in _opaque) DrawMesh(b.Mesh, b.Material, Matrix4x4.Identity, b.Bounds);
        if (cam.TargetTexture == null) { Array.Clear(_mix); _mix[0] = DrawCalls - d0; _mix[1] = Triangles - t0; }
        var dynamic = world.DynamicRenderers;
        for (int ri = 0; ri < dynamic.Count; ri++)
        {
            var r = dynamic[ri];
            if (r.Mesh is not { } mesh || (mask & (1 << r.Node.Layer)) == 0) continue;
            var model = r.Node.LocalToWorld;
            if (!RoughlyVisible(mesh.Bounds, model, r.DrawDistance)) continue;
            var bounds = mesh.Bounds.Transform(model);
            if (!Visible(bounds)) continue;
            if (r.FarMesh is { } far && Vector3.DistanceSquared(new Vector3(model.M41, model.M42, model.M43), _eye) > r.FarDistance * r.FarDistance)
                mesh = far;
            var gpu = _gpu.Mesh(mesh);
            bool pieces = gpu.Parts.Count > 1;
            foreach (var p in gpu.Parts)
            {
                var mat = r.MaterialFor(p.SubMesh);
                if (mat == null) continue;
                var pb = bounds;
                if (pieces)
                {
                    pb = p.Bounds.Transform(model);
                    if (!Visible(pb)) continue;
                }
                if (mat.Transparent) { _transparent.Add((Vector3.DistanceSquared(_eye, pb.Center), mat, new RlMeshRef(p.Mesh), model, pb)); continue; }
                Batch(p.Mesh, mat, model, pb);
            }
        }
    }

    /// <summary>Transparent parts far first, over the finished opaque world, without writing depth.</summary>
    private void DrawTransparent()
    {
        _transparent.Sort(FarFirst);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        foreach (var t in _transparent) DrawPart(t.mesh.Mesh, t.mat, t.model, t.bounds);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// Soft dark patches on the ground under moving things, pushed away from the sun, fading out toward
    /// the shadow distance: one draw for all of them, where a shadow map would cost a whole extra pass.
    /// </summary>
    private void DrawBlobShadows(RenderWorld world, RenderSettings s, Vector3 sunDir, int mask)
    {
        if (s.ShadowDistance <= 0 || sunDir.Y > -0.1f) return;
        float reach2 = s.ShadowDistance * s.ShadowDistance;
        var lean = new Vector2(sunDir.X, sunDir.Z) / -sunDir.Y;
        bool begun = false;
        var dynamic = world.DynamicRenderers;
        for (int ri = 0; ri < dynamic.Count; ri++)
        {
            var r = dynamic[ri];
            if (!r.CastShadows || r.Mesh is not { } mesh || (mask & (1 << r.Node.Layer)) == 0) continue;
            if (!RoughlyVisible(mesh.Bounds, r.Node.LocalToWorld, MathF.Min(s.ShadowDistance, r.DrawDistance > 0 ? r.DrawDistance : float.MaxValue))) continue;
            var b = r.WorldBounds;
            float d2 = Vector3.DistanceSquared(b.Center, _eye);
            if (d2 > reach2 || !_frustum.Intersects(b)) continue;
            if (!begun)
            {
                var blob = _gpu.Texture(BlobTexture);
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                Rlgl.DisableBackfaceCulling();
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.SetTexture(blob.Id);
                begun = true;
            }
            var node = r.Node;
            var scale = node.LossyScale;
            var ext = mesh.Bounds.Extents;
            // The footprint, grown by half the length of the cast shadow and moved half of it away from the sun.
            float cast = b.Extents.Y * lean.Length();
            var right = Flat(node.Right) * (ext.X * MathF.Abs(scale.X) * 1.1f + 0.2f + cast * 0.5f);
            var fwd = Flat(node.Forward) * (ext.Z * MathF.Abs(scale.Z) * 1.1f + 0.2f + cast * 0.5f);
            var c = new Vector2(b.Center.X, b.Center.Z) + lean * b.Extents.Y;
            float y = b.Min.Y + 0.04f;
            // Full strength up to two thirds of the shadow distance, then fading out.
            byte alpha = (byte)(130 * Math.Clamp((1 - MathF.Sqrt(d2 / reach2)) * 3, 0, 1));
            Rlgl.Color4ub(0, 0, 0, alpha);
            Corner(c - right - fwd, 0, 0); Corner(c + right - fwd, 1, 0); Corner(c + right + fwd, 1, 1); Corner(c - right + fwd, 0, 1);

            void Corner(Vector2 p, float u, float v)
            {
                Rlgl.TexCoord2f(u, v);
                Rlgl.Vertex3f(p.X, y, p.Y);
            }
        }
        if (!begun) return;
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        DrawCalls++;

        static Vector2 Flat(Vector3 v)
        {
            var f = new Vector2(v.X, v.Z);
            return f.LengthSquared() > 1e-8f ? Vector2.Normalize(f) : Vector2.UnitX;
        }
    }

    /// <summary>A soft-edged patch, dark in the middle and clear at the rim.</summary>
    private static readonly Kerbside.Engine.Rendering.Texture BlobTexture = MakeBlob(32);

    private static Kerbside.Engine.Rendering.Texture MakeBlob(int n)
    {
        var px = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // A rounded box: flat across the middle, fading over the outer third.
                float dx = MathF.Abs((x + 0.5f) / n * 2 - 1), dy = MathF.Abs((y + 0.5f) / n * 2 - 1);
                float d = MathF.Sqrt(MathF.Pow(dx, 4) + MathF.Pow(dy, 4));
                float a = Math.Clamp((1 - d) / 0.35f, 0, 1);
                int i = (y * n + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)(a * a * 255);
            }
        return new Kerbside.Engine.Rendering.Texture(n, n, px, "Blob shadow");
    }

    /// <summary>
    /// A sphere around the mesh against the view and the distances, before the exact box is worked out:
    /// most of a town's moving things are far away or behind the camera, and this test is cheap.
    /// </summary>
    private bool RoughlyVisible(Bounds local, Matrix4x4 model, float drawDistance)
    {
        var centre = Vector3.Transform(local.Center, model);
        float sx = new Vector3(model.M11, model.M12, model.M13).LengthSquared();
        float sy = new Vector3(model.M21, model.M22, model.M23).LengthSquared();
        float sz = new Vector3(model.M31, model.M32, model.M33).LengthSquared();
        float radius = local.Extents.Length() * MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz)));
        float limit = drawDistance > 0 ? MathF.Min(drawDistance, _cullDistance) : _cullDistance;
        float reach = limit + radius;
        if (Vector3.DistanceSquared(centre, _eye) > reach * reach) return false;
        return _frustum.Intersects(centre, radius);
    }

    private bool Visible(Bounds b)
    {
        if (!_frustum.Intersects(b)) return false;
        var nearest = Vector3.Clamp(_eye, b.Min, b.Max);
        return Vector3.DistanceSquared(nearest, _eye) <= _cullDistance * _cullDistance;
    }

    private void DrawMesh(EngineMesh mesh, EngineMaterial mat, Matrix4x4 model, Bounds bounds)
    {
        var gpu = _gpu.Mesh(mesh);
        foreach (var p in gpu.Parts)
        {
            if (mat.Transparent) { _transparent.Add((Vector3.DistanceSquared(_eye, bounds.Center), mat, new RlMeshRef(p.Mesh), model, bounds)); continue; }
            DrawPart(p.Mesh, mat, model, bounds);
            FlushNowAndThen();
        }
    }

    /// <summary>
    /// On the screen, hands what is sent so far to the rasteriser every few thousand triangles, so a
    /// software rasteriser fills pixels while the rest is still being sent instead of after it all.
    /// </summary>
    private void FlushNowAndThen()
    {
        if (Triangles < _flushAt) return;
        _flushAt = Triangles + FlushTriangles;
        GlFlush.Now();
    }

    private void DrawPart(Raylib_cs.Mesh part, EngineMaterial mat, Matrix4x4 model, Bounds bounds)
    {
        int lamps = mat.Unlit ? 0 : UploadLights(bounds);
        if (lamps > 0) { _mix[6]++; _mix[7] += part.VertexCount; }
        bool textured = mat.MainTexture != null;
        ref var material = ref _shader.Select(textured, lamps, V3(mat.EffectiveEmission), mat.Unlit, mat.DoubleSided,
            flipV: mat.MainTexture is Kerbside.Engine.Rendering.RenderTexture);
        var map = &material.Maps[(int)MaterialMapIndex.Albedo];
        map->Color = ToRl(mat.Color);
        map->Texture = textured ? _gpu.Texture(mat.MainTexture!) : _white;
        if (mat.DoubleSided) Rlgl.DisableBackfaceCulling();
        Raylib.DrawMesh(part, material, Matrix4x4.Transpose(model));
        if (mat.DoubleSided) Rlgl.EnableBackfaceCulling();
        DrawCalls++;
        Triangles += part.TriangleCount;
    }

    /// <summary>Copies of one mesh part with one material, gathered over a pass and drawn in one call.</summary>
    private sealed class InstanceBatch
    {
        public Raylib_cs.Mesh Mesh;
        public EngineMaterial Material = null!;
        public Matrix4x4[] Models = new Matrix4x4[16];
        public Vector4[] Colors = new Vector4[16];
        public Bounds First;
        public int Count;
    }

    /// <summary>
    /// What copies must share to be drawn together: the mesh, and the material, or for an unlit one (a
    /// signal's lamps, lit or dark, in as many materials as there are heads) only what the shader is
    /// picked by; each copy then brings its own colour.
    /// </summary>
    private readonly record struct BatchKey(uint Vao, EngineMaterial? Material, Kerbside.Engine.Rendering.Texture? Texture, Vector3 Emission, bool TwoSided);

    private readonly Dictionary<BatchKey, InstanceBatch> _batches = new();
    private readonly List<InstanceBatch> _batchOrder = new();

    /// <summary>Moving things that share a mesh and a material (the cars of one model, their wheels) wait to be drawn together.</summary>
    private void Batch(Raylib_cs.Mesh part, EngineMaterial mat, Matrix4x4 model, Bounds bounds)
    {
        var key = mat.Unlit
            ? new BatchKey(part.VaoId, null, mat.MainTexture, V3(mat.EffectiveEmission), mat.DoubleSided)
            : new BatchKey(part.VaoId, mat, null, default, false);
        // Materials of scenes long gone must not pile up here.
        if (_batchOrder.Count == 0 && _batches.Count > 4096) _batches.Clear();
        if (!_batches.TryGetValue(key, out var b)) _batches[key] = b = new InstanceBatch { Mesh = part, Material = mat };
        if (b.Count == 0)
        {
            b.Mesh = part;
            b.Material = mat;
            b.First = bounds;
            _batchOrder.Add(b);
        }
        if (b.Count == b.Models.Length)
        {
            Array.Resize(ref b.Models, b.Count * 2);
            Array.Resize(ref b.Colors, b.Count * 2);
        }
        // As raylib sends a material's colour: in bytes, then over 255.
        var (cr, cg, cb, ca) = mat.Color.ToBytes();
        b.Colors[b.Count] = new Vector4(cr, cg, cb, ca) / 255f;
        b.Models[b.Count++] = model;
    }

    /// <summary>One call per batch: a lone copy the usual way (with its lamps), several in one instanced call lit by the sun and the sky.</summary>
    private void DrawBatches()
    {
        foreach (var b in _batchOrder)
        {
            if (b.Count == 1) { DrawPart(b.Mesh, b.Material, b.Models[0], b.First); _mix[2]++; _mix[3] += b.Mesh.TriangleCount; }
            else DrawInstanced(b.Mesh, b.Material, b.Models, b.Colors, b.Count);
            b.Count = 0;
            FlushNowAndThen();
        }
        _batchOrder.Clear();
    }

    private void DrawInstanced(Raylib_cs.Mesh part, EngineMaterial mat, Matrix4x4[] models, Vector4[] colors, int count)
    {
        bool textured = mat.MainTexture != null;
        ref var material = ref _shader.Select(textured, 0, V3(mat.EffectiveEmission), mat.Unlit, mat.DoubleSided,
            flipV: mat.MainTexture is Kerbside.Engine.Rendering.RenderTexture, instanced: true);
        var map = &material.Maps[(int)MaterialMapIndex.Albedo];
        // Each copy's colour comes with it; the material's stays white.
        map->Color = RlColor.White;
        map->Texture = textured ? _gpu.Texture(mat.MainTexture!) : _white;
        if (mat.DoubleSided) Rlgl.DisableBackfaceCulling();
        _instances.Draw(part, material, material.Shader.Locs[(int)ShaderLocationIndex.MatrixModel], _shader.InstanceColorLocation(textured),
            models.AsSpan(0, count), colors.AsSpan(0, count), _viewProj);
        if (mat.DoubleSided) Rlgl.EnableBackfaceCulling();
        DrawCalls++;
        Triangles += part.TriangleCount * count;
        _mix[4]++; _mix[5] += part.TriangleCount * count;
    }

    /// <summary>Sends the (at most eight) lamps nearest a draw that reach it; returns how many.</summary>
    private int UploadLights(Bounds bounds)
    {
        int count = 0;
        for (int i = 0; i < _passLights.Count && count < _nearest.Length; i++)
        {
            var l = _passLights[i];
            var p = l.Node.Position;
            float d = Vector3.Distance(Vector3.Clamp(p, bounds.Min, bounds.Max), p);
            if (d > l.Range) continue;
            _nearest[count++] = (d, i);
        }
        if (count == 0) return 0;
        if (count > LitShader.MaxLights) _nearest.AsSpan(0, count).Sort(NearestFirst);
        int n = Math.Min(count, LitShader.MaxLights);
        var h = new HashCode();
        for (int k = 0; k < n; k++)
        {
            var l = _passLights[_nearest[k].i];
            _lightPos[k] = new Vector4(l.Node.Position, l.Range);
            _lightCol[k] = V3(l.Color) * l.Intensity;
            h.Add(_nearest[k].i);
        }
        h.Add(_passVersion);
        _shader.SetLights(_lightPos.AsSpan(0, n), _lightCol.AsSpan(0, n), h.ToHashCode());
        return n;
    }

    private static readonly Comparison<(float d, int i)> NearestFirst = (a, b) => a.d.CompareTo(b.d);
    private static readonly Comparison<(float dist, StaticBatch batch)> NearFirst = (a, b) => a.dist.CompareTo(b.dist);
    private static readonly Comparison<(float dist, EngineMaterial mat, RlMeshRef mesh, Matrix4x4 model, Bounds bounds)> FarFirst = (a, b) => b.dist.CompareTo(a.dist);

    private static Light? FirstDirectional(IReadOnlyList<Light> lights)
    {
        for (int i = 0; i < lights.Count; i++) if (lights[i].Type == LightType.Directional) return lights[i];
        return null;
    }

    private void Clear(EngineCamera cam, RenderSettings s, Matrix4x4 viewProj, int x, int y, int w, int h)
    {
        if (cam.ClearFlags == CameraClear.Nothing) return;
        Raylib.BeginScissorMode(x, y, w, h);
        if (cam.ClearFlags == CameraClear.DepthOnly)
        {
            // Keep the picture, forget the depth.
            GlClear.Depth();
        }
        else if (cam.ClearFlags == CameraClear.SolidColor || cam.Orthographic)
        {
            SetClearColor(cam.ClearFlags == CameraClear.Sky ? s.HorizonColor : cam.BackgroundColor);
            GlClear.All();
        }
        else
        {
            // Sky: the zenith colour at the top fading to the horizon colour where the horizon crosses the view.
            SetClearColor(s.HorizonColor);
            GlClear.All();
            var fwd = cam.Node.Forward;
            var flat = new Vector3(fwd.X, 0, fwd.Z);
            float horizonY = y;
            if (flat.LengthSquared() > 1e-6f)
            {
                var p = Vector4.Transform(new Vector4(cam.Node.Position + Vector3.Normalize(flat) * 1000f, 1), viewProj);
                if (p.W > 0) horizonY = y + (0.5f - p.Y / p.W * 0.5f) * h;
            }
            else if (fwd.Y > 0) horizonY = y + h;
            int hy = (int)Math.Clamp(horizonY, y, y + h);
            if (hy > y) Raylib.DrawRectangleGradientV(x, y, w, hy - y, ToRl(s.SkyColor), ToRl(s.HorizonColor));
        }
        Raylib.EndScissorMode();
    }

    private static void SetClearColor(EngineColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        Rlgl.ClearColor(r, g, b, a);
    }

    public static RlColor ToRl(EngineColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    private static Vector3 V3(EngineColor c) => new(c.R, c.G, c.B);

    public void Dispose()
    {
        _instances.Dispose();
        _shader.Dispose();
    }

    /// <summary>A raylib mesh held in a list (the struct itself is a handle to GPU buffers).</summary>
    private readonly record struct RlMeshRef(Raylib_cs.Mesh Mesh);
}
