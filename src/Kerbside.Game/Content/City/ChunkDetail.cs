using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;

namespace Kerbside.Game.Content;

/// <summary>
/// Shows the town's small things (windows, markings, trees, lamps) only in the chunks near the
/// main camera; farther out the fog would hide them anyway, and they are most of the vertices.
/// </summary>
public sealed class ChunkDetail : Behaviour
{
    /// <summary>
    /// Metres from the camera to a chunk's edge within which its details are drawn: where the fog
    /// begins. Farther out the windows and markings are a pixel or two, mostly behind the houses of
    /// nearer streets, and they were a quarter of the triangles a street view sends.
    /// </summary>
    public float detailDistance = 160f;
    public float chunkSize = CityBuilder.ChunkSize;

    internal readonly List<(Vector2 centre, MeshRenderer renderer)> chunks = new();

    /// <summary>Each detail mesh with the centre of its chunk.</summary>
    public IReadOnlyList<(Vector2 centre, MeshRenderer renderer)> Chunks => chunks;

    protected override void LateUpdate()
    {
        var cam = RenderWorld.Of(Scene).MainCamera;
        if (cam == null) return;
        var p = cam.Node.Position;
        var eye = new Vector2(p.X, p.Z);
        float reach = detailDistance + chunkSize * 0.7072f;
        foreach (var (centre, r) in chunks)
        {
            float plan = Vector2.Distance(centre, eye);
            bool near = plan * plan + p.Y * p.Y < reach * reach;
            if (r.Enabled != near) r.Enabled = near;
        }
    }
}
