using Kerbside.Engine.Core;

namespace Kerbside.Engine.Rendering;

/// <summary>
/// A behaviour that the scene's render world lists while it is enabled (renderers, lights,
/// cameras), so the renderer walks short lists instead of the whole tree.
/// </summary>
public abstract class RenderWorldMember : Behaviour
{
    /// <summary>The render world this behaviour is listed in; null while disabled.</summary>
    private protected RenderWorld? World { get; private set; }

    private protected abstract void Join(RenderWorld world);
    private protected abstract void Leave(RenderWorld world);

    protected internal override void OnEnable()
    {
        World = RenderWorld.Of(Scene);
        Join(World);
    }

    protected internal override void OnDisable()
    {
        if (World != null) Leave(World);
        World = null;
    }
}
