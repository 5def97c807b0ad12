namespace Kerbside.Engine.Core;

/// <summary>
/// A named template: a factory that builds a fresh node hierarchy. Every copy gets the template's
/// name as its node name, so names that stored keys are built from stay stable.
/// </summary>
public sealed class Prefab
{
    private readonly Func<SceneNode> _build;

    public Prefab(string name, Func<SceneNode> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    /// <summary>Builds a detached copy; it wakes when added to a scene.</summary>
    public SceneNode Build()
    {
        var node = _build();
        node.Name = Name;
        node.PrefabName = Name;
        return node;
    }

    public override string ToString() => Name;
}
