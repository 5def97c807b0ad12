using Kerbside.Engine.Core;
using Kerbside.Game.Content.Ui;
using Kerbside.Game.Level;

namespace Kerbside.Game.Content;

/// <summary>
/// Builds the level scene "Game": the city, the main camera, the canvas with the level's windows
/// and driving controls, the sound player, and last the level's manager, which finds all of them
/// when it wakes.
/// </summary>
public static class LevelScene
{
    public const string Name = "Game";

    public static void Build(Scene scene)
    {
        CityBuilder.Build(scene);
        var canvas = UiKit.Canvas(scene);
        LevelCanvas.BuildHud(canvas);
        LevelCanvas.BuildOverlays(canvas);

        if (scene.FindIncludingInactive("BusAmbiance") == null) scene.CreateNode("BusAmbiance");

        // The manager wakes last so that everything it looks up is already awake.
        var manager = scene.CreateNode("GameManager");
        manager.AddBehaviour<GameManager>();
    }
}
