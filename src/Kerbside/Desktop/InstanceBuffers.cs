using System.Numerics;
using Raylib_cs;

namespace Kerbside.Desktop;

/// <summary>
/// Instanced draws through buffers that live as long as the window: raylib's own instanced draw
/// makes a buffer for the matrices, fills it and frees it on every call, which on a software
/// driver costs more than the draw. Each instanced draw of a frame takes the next buffer of the
/// pool (grown when a draw needs more room) and overwrites it; a buffer is not written twice in
/// one frame, so no draw still waiting in the driver sees another draw's matrices.
/// </summary>
internal sealed unsafe class InstanceBuffers : IDisposable
{
    private const int GlFloat = 0x1406;
    private readonly List<(uint id, int capacity)> _pool = new();
    private int _next;

    /// <summary>The pool starts over: the frame before is on the screen.</summary>
    public void BeginFrame() => _next = 0;

    /// <summary>
    /// Draws a copy of <paramref name="mesh"/> for each of <paramref name="models"/> with the material's shader, the
    /// model matrices (row-vector form, as System.Numerics keeps them) feeding the attribute at
    /// <paramref name="instanceLocation"/>; <paramref name="viewProj"/> is the pass's view and projection.
    /// The shader's own uniforms (sun, fog, surface) must be sent already.
    /// </summary>
    public void Draw(Mesh mesh, Material material, int instanceLocation, int colorLocation, ReadOnlySpan<Matrix4x4> models,
        ReadOnlySpan<Vector4> colors, Matrix4x4 viewProj)
    {
        int count = models.Length;
        if (count == 0 || instanceLocation < 0) return;
        var shader = material.Shader;
        var locs = shader.Locs;
        Rlgl.EnableShader(shader.Id);
        var map = material.Maps[(int)MaterialMapIndex.Albedo];
        int colorLoc = locs[(int)ShaderLocationIndex.ColorDiffuse];
        if (colorLoc != -1)
        {
            var c = new Vector4(map.Color.R, map.Color.G, map.Color.B, map.Color.A) / 255f;
            Rlgl.SetUniform(colorLoc, &c, (int)ShaderUniformDataType.Vec4, 1);
        }
        int mvpLoc = locs[(int)ShaderLocationIndex.MatrixMvp];
        // The same layout rlgl sends its own matrices in: the column-vector matrix, column by column.
        if (mvpLoc != -1) Rlgl.SetUniformMatrix(mvpLoc, Matrix4x4.Transpose(viewProj));
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(map.Texture.Id);
        int samplerLoc = locs[(int)ShaderLocationIndex.MapAlbedo];
        if (samplerLoc != -1)
        {
            int slot = 0;
            Rlgl.SetUniform(samplerLoc, &slot, (int)ShaderUniformDataType.Int, 1);
        }

        uint vbo = Take(count * sizeof(Matrix4x4));
        uint colorVbo = colorLocation >= 0 ? Take(count * sizeof(Vector4)) : 0;
        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.EnableVertexBuffer(vbo);
        // A row-vector matrix's rows are the column-vector matrix's columns: the four vec4s of the mat4 attribute.
        fixed (Matrix4x4* m = models) Rlgl.UpdateVertexBuffer(vbo, m, count * sizeof(Matrix4x4), 0);
        for (uint i = 0; i < 4; i++)
        {
            uint loc = (uint)instanceLocation + i;
            Rlgl.EnableVertexAttribute(loc);
            Rlgl.SetVertexAttribute(loc, 4, GlFloat, false, sizeof(Matrix4x4), (int)(i * sizeof(Vector4)));
            Rlgl.SetVertexAttributeDivisor(loc, 1);
        }
        if (colorVbo != 0)
        {
            Rlgl.EnableVertexBuffer(colorVbo);
            fixed (Vector4* c = colors) Rlgl.UpdateVertexBuffer(colorVbo, c, count * sizeof(Vector4), 0);
            Rlgl.EnableVertexAttribute((uint)colorLocation);
            Rlgl.SetVertexAttribute((uint)colorLocation, 4, GlFloat, false, sizeof(Vector4), 0);
            Rlgl.SetVertexAttributeDivisor((uint)colorLocation, 1);
        }
        Rlgl.EnableVertexBufferElement(mesh.VboId[6]);
        Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, count);

        Rlgl.DisableTexture();
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
        Rlgl.DisableShader();
    }

    /// <summary>The frame's next buffer, with room for <paramref name="bytes"/>.</summary>
    private uint Take(int bytes)
    {
        if (_next == _pool.Count) _pool.Add((0, 0));
        var (id, capacity) = _pool[_next];
        if (capacity < bytes)
        {
            if (id != 0) Rlgl.UnloadVertexBuffer(id);
            capacity = Math.Max(bytes, Math.Max(capacity * 2, 64 * sizeof(Matrix4x4)));
            id = Rlgl.LoadVertexBuffer(null, capacity, true);
            _pool[_next] = (id, capacity);
        }
        _next++;
        return id;
    }

    public void Dispose()
    {
        foreach (var (id, _) in _pool) if (id != 0) Rlgl.UnloadVertexBuffer(id);
        _pool.Clear();
    }
}
