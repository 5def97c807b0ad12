using Kerbside.Engine.Core;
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
        var canvas = scene.CreateNode("Canvas");
        buildCanvas(canvas);
        scene.CreateNode("BusAmbiance");

        // The manager wakes last so that everything it looks up is already awake.
        var manager = scene.CreateNode("GameManager");
        manager.AddBehaviour<GameManager>();
    }

    private static void buildCanvas(SceneNode canvas)
    {
        foreach (var name in new[] { "TopPanel", "LoadingWindow", "DistanceText", "Feedback" })
            new SceneNode(name, canvas);
        new SceneNode("Text", canvas.Find("Feedback"));
        var coins = new SceneNode("Coins", canvas.Find("TopPanel"));
        new SceneNode("Text", coins);
        new SceneNode("TargetText", coins);
        new SceneNode("LevelText", canvas.Find("TopPanel"));
        var pause = new SceneNode("PauseWindow", canvas);
        new SceneNode("Bg", pause);
    }
}
