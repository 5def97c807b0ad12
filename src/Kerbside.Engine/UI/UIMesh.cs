using System.Numerics;
using Kerbside.Engine.Core;

namespace Kerbside.Engine.UI;

/// <summary>A corner of a drawn triangle: screen pixel, texture coordinate (0,0 top-left of the texture), colour.</summary>
public record struct UIVertex(Vector2 Position, Vector2 Uv, Color Color);

/// <summary>Triangles a graphic asks the host to draw, in screen pixels. Reused between frames.</summary>
public sealed class UIMesh
{
    public List<UIVertex> Vertices { get; } = new();
    /// <summary>Three indices into <see cref="Vertices"/> per triangle.</summary>
    public List<int> Indices { get; } = new();

    public void Clear() { Vertices.Clear(); Indices.Clear(); }

    public int Add(UIVertex v) { Vertices.Add(v); return Vertices.Count - 1; }

    public void AddTriangle(int a, int b, int c) { Indices.Add(a); Indices.Add(b); Indices.Add(c); }

    /// <summary>Adds a quad from four vertices in order around it.</summary>
    public void AddQuad(UIVertex a, UIVertex b, UIVertex c, UIVertex d)
    {
        int i = Add(a); Add(b); Add(c); Add(d);
        AddTriangle(i, i + 1, i + 2);
        AddTriangle(i, i + 2, i + 3);
    }
}
