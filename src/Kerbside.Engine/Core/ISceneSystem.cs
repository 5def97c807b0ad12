namespace Kerbside.Engine.Core;

/// <summary>
/// A per-scene service the frame loop drives (physics, the UI's event system, ...). Registered with
/// <see cref="Scene.AddSystem"/>; lower <see cref="Order"/> runs first.
/// </summary>
public interface ISceneSystem
{
    int Order => 0;
    /// <summary>After input is sampled, before the fixed steps.</summary>
    void AfterInput() { }
    /// <summary>After every behaviour's FixedUpdate in one fixed step.</summary>
    void FixedStep(float dt) { }
    /// <summary>After LateUpdate, before drawing.</summary>
    void AfterLateUpdate() { }
    /// <summary>The scene is being unloaded.</summary>
    void Dispose() { }
}
