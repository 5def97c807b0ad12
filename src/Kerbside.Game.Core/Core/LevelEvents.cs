using Kerbside.Engine.Core;

namespace Kerbside.Game.Core;

/// <summary>
/// The moments of a level that other parts join without the level knowing them, a service of the
/// level's scene: the level raises them, the ads step (and whatever else comes) listens.
/// </summary>
public sealed class LevelEvents
{
    public static LevelEvents Of(Scene scene) => scene.GetService(static _ => new LevelEvents());

    /// <summary>The level was won and its completed window is about to open; the level's index.</summary>
    public event Action<int>? completing;

    public void raiseCompleting(int levelIndex) => completing?.Invoke(levelIndex);
}
