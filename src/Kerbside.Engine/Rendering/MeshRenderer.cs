namespace Kerbside.Engine.Rendering;

/// <summary>
/// Draws a mesh on its node with one material per sub-mesh (the last material serves any extra
/// sub-meshes). Switching the behaviour off hides it. A static renderer promises that its node,
/// mesh and materials stay put, so the host may merge it with its neighbours into few draw calls.
/// </summary>
public sealed class MeshRenderer : RenderWorldMember
{
    private Mesh? _mesh;
    private Material[] _materials = [];
    private bool _isStatic;

    public Mesh? Mesh { get => _mesh; set { _mesh = value; StaticTouched(); } }

    /// <summary>The first material; setting it replaces all of them with this one.</summary>
    public Material? Material
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set { _materials = value == null ? [] : [value]; StaticTouched(); }
    }

    /// <summary>One material per sub-mesh. The array is copied in and out; change the materials themselves to restyle.</summary>
    public Material[] Materials
    {
        get => (Material[])_materials.Clone();
        set { _materials = value == null ? [] : (Material[])value.Clone(); StaticTouched(); }
    }

    /// <summary>The materials themselves, without a copy (the host reads these every frame).</summary>
    public IReadOnlyList<Material> SharedMaterials => _materials;

    /// <summary>The material of a sub-mesh (the last one when there are fewer materials), or null.</summary>
    public Material? MaterialFor(int subMesh) =>
        _materials.Length == 0 ? null : _materials[Math.Min(subMesh, _materials.Length - 1)];

    /// <summary>
    /// With the scene's shadows on, the window host lays a soft patch on the ground at the bottom of a
    /// moving renderer's bounds, pushed away from the sun: switch it off for things in the air.
    /// </summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>
    /// Farther than this from the camera (metres, to the nearest of its bounds) the renderer is not drawn;
    /// 0 leaves it to the view's own end. Small moving things (the traffic) go long before the fog's end.
    /// </summary>
    public float DrawDistance { get; set; }

    /// <summary>
    /// A plainer mesh (the same sub-meshes, fewer triangles) drawn instead of <see cref="Mesh"/> once the
    /// node is farther than <see cref="FarDistance"/> from the camera, where its rounded corners are
    /// smaller than a pixel; null draws <see cref="Mesh"/> at every distance.
    /// </summary>
    public Mesh? FarMesh { get; set; }
    public float FarDistance { get; set; }
    public bool ReceiveShadows { get; set; } = true;

    /// <summary>Geometry that never moves; set it before the scene wakes or the renderer is enabled.</summary>
    public bool IsStatic
    {
        get => _isStatic;
        set
        {
            if (_isStatic == value) return;
            if (World != null) { World.Remove(this); _isStatic = value; World.Add(this); }
            else _isStatic = value;
        }
    }

    /// <summary>The box around the mesh in world space (empty without a mesh).</summary>
    public Bounds WorldBounds => _mesh == null ? Bounds.Empty : _mesh.Bounds.Transform(Node.LocalToWorld);

    private protected override void Join(RenderWorld world) => world.Add(this);
    private protected override void Leave(RenderWorld world) => world.Remove(this);

    private void StaticTouched()
    {
        if (_isStatic) World?.StaticChanged();
    }
}
