using Kerbside.Engine.Core;

namespace Kerbside.Game.Content;

/// <summary>Registers every scene of the game with the scene manager, in build-index order.</summary>
public static class GameScenes
{
    /// <summary>The scene the executable starts with when none is asked for: the level, until the menus exist.</summary>
    public const string FirstScene = LevelScene.Name;

    public static void RegisterAll(SceneManager scenes)
    {
        scenes.Register(LevelScene.Name, LevelScene.Build);
        scenes.Register("Empty", _ => { });
        scenes.Register(CityPreviewScene.Name, CityPreviewScene.Build);
        scenes.Register(Showcase.ShowcaseScene.Name, Showcase.ShowcaseScene.Build);
    }
}
