using Kerbside.Engine.Rendering;

namespace Kerbside.Desktop;

/// <summary>One merged piece of static geometry: everything of one chunk that shares a material.</summary>
internal sealed class StaticBatch(Material material, Mesh mesh, Bounds bounds, bool castShadows, int layer)
{
    public int Layer { get; } = layer;
    public Material Material { get; } = material;
    public Mesh Mesh { get; } = mesh;
    public Bounds Bounds { get; } = bounds;
    public bool CastShadows { get; } = castShadows;
}

/// <summary>
/// Merges static renderers into world-space meshes, one per material per chunk of the ground plan,
/// so a city of thousands of parts costs a few draw calls per chunk and whole chunks are culled at
/// once. Only chunks whose renderers changed are merged again.
/// </summary>
internal sealed class StaticBatcher
{
    public const float ChunkSize = 64f;

    private readonly Dictionary<(int x, int z), (int hash, List<StaticBatch> batches, Bounds bounds)> _chunks = new();
    private RenderWorld? _world;
    private int _version = -1;

    private readonly List<(Bounds bounds, List<StaticBatch> batches)> _chunkList = new();

    /// <summary>Every chunk's bounds and batches (a list kept between merges, so walking it costs nothing).</summary>
    public List<(Bounds bounds, List<StaticBatch> batches)> Chunks => _chunkList;
    public int ChunkCount => _chunks.Count;
    public int Rebuilds { get; private set; }

    /// <summary>Told about every merged mesh that is thrown away, so its upload can go at once.</summary>
    public Action<Mesh>? Released { get; set; }

    /// <summary>Brings the merge up to date with the scene's static renderers.</summary>
    public void Update(RenderWorld world)
    {
        if (world != _world)
        {
            foreach (var c in _chunks.Values) Release(c.batches);
            _chunks.Clear();
            _chunkList.Clear();
            _world = world;
            _version = -1;
        }
        if (world.StaticVersion == _version) return;
        _version = world.StaticVersion;

        var groups = new Dictionary<(int, int), List<MeshRenderer>>();
        foreach (var r in world.StaticRenderers)
        {
            if (r.Mesh == null || r.SharedMaterials.Count == 0) continue;
            var c = r.WorldBounds.Center;
            var key = ((int)MathF.Floor(c.X / ChunkSize), (int)MathF.Floor(c.Z / ChunkSize));
            if (!groups.TryGetValue(key, out var list)) groups[key] = list = new List<MeshRenderer>();
            list.Add(r);
        }
        foreach (var key in _chunks.Keys.Where(k => !groups.ContainsKey(k)).ToList())
        {
            Release(_chunks[key].batches);
            _chunks.Remove(key);
        }
        foreach (var (key, list) in groups)
        {
            int hash = Hash(list);
            if (_chunks.TryGetValue(key, out var old))
            {
                if (old.hash == hash) continue;
                Release(old.batches);
            }
            _chunks[key] = Merge(key, list, hash);
            Rebuilds++;
        }
        _chunkList.Clear();
        foreach (var c in _chunks.Values) _chunkList.Add((c.bounds, c.batches));
    }

    private void Release(List<StaticBatch> batches)
    {
        if (Released == null) return;
        foreach (var b in batches) Released(b.Mesh);
    }

    private static int Hash(List<MeshRenderer> list)
    {
        var h = new HashCode();
        foreach (var r in list)
        {
            h.Add(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(r));
            h.Add(r.Mesh!.Version);
            h.Add(r.Node.TransformVersion);
            foreach (var m in r.SharedMaterials) h.Add(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(m));
        }
        return h.ToHashCode();
    }

    private static (int, List<StaticBatch>, Bounds) Merge((int x, int z) key, List<MeshRenderer> list, int hash)
    {
        var byMaterial = new Dictionary<(Material mat, int layer), (MeshBuilder builder, bool shadows)>();
        var chunkBounds = Bounds.Empty;
        // Tall things first: walls hide pavements and roads far more often than the other way round,
        // and whatever is drawn first saves the pixels behind it.
        var ordered = list.Select(r => (r, h: r.WorldBounds.Size.Y)).OrderByDescending(x => x.h).Select(x => x.r);
        foreach (var r in ordered)
        {
            var mesh = r.Mesh!;
            var world = r.Node.LocalToWorld;
            chunkBounds = chunkBounds.Encapsulate(mesh.Bounds.Transform(world));
            for (int s = 0; s < mesh.SubMeshCount; s++)
            {
                var mat = r.MaterialFor(s);
                if (mat == null) continue;
                var k = (mat, r.Node.Layer);
                if (!byMaterial.TryGetValue(k, out var entry)) byMaterial[k] = entry = (new MeshBuilder(), false);
                byMaterial[k] = (entry.builder, entry.shadows || r.CastShadows);
                entry.builder.Transform = world;
                AddSubMesh(entry.builder, mesh, s);
            }
        }
        var batches = new List<StaticBatch>();
        foreach (var ((mat, layer), (builder, shadows)) in byMaterial)
        {
            var mesh = builder.Build($"static {key.x},{key.z} {mat.Name}");
            mesh.IsStatic = true;
            batches.Add(new StaticBatch(mat, mesh, mesh.Bounds, shadows, layer));
        }
        return (hash, batches, chunkBounds);
    }

    private static void AddSubMesh(MeshBuilder builder, Mesh mesh, int subMesh)
    {
        if (mesh.SubMeshCount == 1) { builder.AddMesh(mesh); return; }
        // A sub-mesh as a mesh of its own: same vertices, only its triangles.
        var sub = mesh.SubMeshes[subMesh];
        var part = new Mesh(mesh.Name);
        part.SetData(mesh.Positions, mesh.Indices.AsSpan(sub.IndexStart, sub.IndexCount).ToArray(), mesh.Normals, mesh.Colors, mesh.Uvs);
        builder.AddMesh(part);
    }
}
