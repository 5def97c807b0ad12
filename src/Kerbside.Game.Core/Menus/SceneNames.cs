namespace Kerbside.Game.Menus;

/// <summary>
/// The names of the scenes the game loads by name. The flow between them:
/// "Splash" (the ad initializer) → "BusSelect" (chapters and levels) ⇄ "VehicleMenu" (the bus
/// garage) → "Game"; "MainMenu" → "VehicleSelect" (the showroom) → "LevelSelect" (the map screen)
/// → "Level1" / "Level2". Every level scene's back and select-bus lead to "BusSelect".
/// </summary>
public static class SceneNames
{
    public const string Splash = "Splash";
    public const string BusSelect = "BusSelect";
    public const string VehicleMenu = "VehicleMenu";
    public const string Game = "Game";
    public const string VehicleSelect = "VehicleSelect";
    public const string LevelSelect = "LevelSelect";
    public const string MainMenu = "MainMenu";
    public const string Level1 = "Level1";
    public const string Level2 = "Level2";
}
