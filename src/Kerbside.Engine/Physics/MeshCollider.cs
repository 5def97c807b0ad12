/*
 * Supplies a static triangle mesh to the physics engine as one shape per triangle. SetMesh checks
 * and stores the arrays, then reports the change; BuildShapes bakes the placement into a
 * TriangleMesh and hands out its triangles. The baked mesh is kept and reused until the placement
 * or the arrays passed to SetMesh change.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Kerbside.Engine.Core;

namespace Kerbside.Engine.Physics;

/// <summary>
/// A triangle mesh (vertex and index arrays in the node's frame) for static scenery: roads, kerbs,
/// buildings. On a body it only makes sense for a kinematic one.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] _vertices = [];
    private int[] _indices = [];
    private TriangleMesh? _cached;
    private Vector3 _cachedPosition, _cachedScale;
    private Quaternion _cachedRotation;

    public IReadOnlyList<Vector3> Vertices => _vertices;
    public IReadOnlyList<int> Indices => _indices;

    /// <summary>Sets the triangles: three indices per triangle into <paramref name="vertices"/>.</summary>
    public void SetMesh(Vector3[] vertices, int[] indices)
    {
        if (indices.Length % 3 != 0) throw new ArgumentException("indices must come in threes", nameof(indices));
        foreach (var i in indices)
            if (i < 0 || i >= vertices.Length) throw new ArgumentException($"index {i} is outside the {vertices.Length} vertices", nameof(indices));
        // The arrays are kept, not copied, and the cache is compared by placement only, so it has
        // to be dropped here for new triangles to be seen.
        _vertices = vertices;
        _indices = indices;
        _cached = null;
        ShapeChanged();
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        if (_indices.Length == 0) return;
        if (_cached == null || _cachedPosition != position || _cachedRotation != rotation || _cachedScale != scale)
        {
            var v = new JVector[_vertices.Length];
            // Scale first, then rotation, then position: the scale acts along the mesh's own axes.
            for (int i = 0; i < v.Length; i++) v[i] = (position + Vector3.Transform(_vertices[i] * scale, rotation)).ToJ();
            try
            {
                _cached = new TriangleMesh(v, _indices, true);
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException)
            {
                Log.Warn($"mesh collider on '{Node.Name}' has no usable triangles: {e.Message}");
                // With no cache left, the next build tries again instead of reusing a mesh for an
                // older placement.
                _cached = null;
                return;
            }
            _cachedPosition = position; _cachedRotation = rotation; _cachedScale = scale;
        }
        // Counted on the built mesh, which can hold fewer triangles than _indices lists.
        int n = _cached.Indices.Length;
        if (n == 0) Log.Warn($"mesh collider on '{Node.Name}' has only degenerate triangles");
        for (int i = 0; i < n; i++) into.Add(new MeshTriangleShape(this, _cached, i));
    }
}
