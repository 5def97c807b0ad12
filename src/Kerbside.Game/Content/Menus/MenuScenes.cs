using Kerbside.Engine.Core;
using Kerbside.Game.Menus;

namespace Kerbside.Game.Content.Menus;

/// <summary>The menu scenes and the two tour levels, registered after the level scene.</summary>
public static class MenuScenes
{
    /// <summary>The second town, smaller than the first: the tours' second map.</summary>
    public const string HarboursideMap = "harbourside.city.json";
    private static readonly Lazy<CityLayout> Harbourside = new(() => CityLayout.From(CityMap.LoadEmbedded(HarboursideMap)));

    public static void Register(SceneManager scenes)
    {
        scenes.Register(SceneNames.Splash, SplashScene.Build);
        scenes.Register(SceneNames.BusSelect, ChapterScene.Build);
        scenes.Register(SceneNames.VehicleMenu, GarageScene.Build);
        scenes.Register(SceneNames.MainMenu, MainMenuScene.Build);
        scenes.Register(SceneNames.VehicleSelect, ShowroomScene.Build);
        scenes.Register(SceneNames.LevelSelect, MapScene.Build);
        scenes.Register(SceneNames.Level1, LevelScene.Build);
        scenes.Register(SceneNames.Level2, scene => LevelScene.Build(scene, Harbourside.Value));
    }
}
