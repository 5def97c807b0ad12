using Kerbside.Engine.Core;
using Kerbside.Game.Dashboard;

namespace Kerbside.Game.Content;

/// <summary>The developer keys (<see cref="DebugTools"/>), put into every scene of a game started with --debug.</summary>
public static class DeveloperTools
{
    public const string NodeName = "DebugTools";

    /// <summary>Every scene loaded from now on gets the developer keys.</summary>
    public static void Attach(SceneManager scenes) => scenes.SceneLoaded += scene => AddTo(scene);

    public static DebugTools AddTo(Scene scene) => scene.CreateNode(NodeName).AddBehaviour<DebugTools>();
}
