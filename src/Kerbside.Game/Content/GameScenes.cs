using Kerbside.Engine.Core;

namespace Kerbside.Game.Content;

/// <summary>Registers every scene of the game with the scene manager, in build-index order.</summary>
public static class GameScenes
{
    /// <summary>The scene the executable starts with when none is asked for: the ad initializer, then the menus.</summary>
    public const string FirstScene = Menus.SplashScene.Name;

    public static void RegisterAll(SceneManager scenes)
    {
        scenes.Register(LevelScene.Name, LevelScene.Build);
        Menus.MenuScenes.Register(scenes);
        scenes.Register("Empty", _ => { });
        scenes.Register(CityPreviewScene.Name, CityPreviewScene.Build);
        scenes.Register(Showcase.ShowcaseScene.Name, Showcase.ShowcaseScene.Build);
        Bus.AutopilotCommand.Register();
    }
}
