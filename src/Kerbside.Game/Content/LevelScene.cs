using Kerbside.Engine.Core;
using Kerbside.Game.Bus;
using Kerbside.Game.Content.Buses;
using Kerbside.Game.Content.Cameras;
using Kerbside.Game.Content.Controls;
using Kerbside.Game.Content.Equipment;
using Kerbside.Game.Content.People;
using Kerbside.Game.Content.Sounds;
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

    public static void Build(Scene scene) => Build(scene, city: true);

    /// <summary>Without the city the level stands in empty space: for benches and tests that lay their own ground.</summary>
    public static void Build(Scene scene, bool city) => build(scene, city ? CityBuilder.Build : null);

    /// <summary>A level in another town.</summary>
    public static void Build(Scene scene, CityLayout town) => build(scene, s => CityBuilder.Build(s, town));

    private static void build(Scene scene, Func<Scene, City>? buildTown)
    {
        var town = buildTown?.Invoke(scene);
        if (town != null)
        {
            Route.StopFitting.Fit(town, PeopleTemplates.All);
            Traffic.SignalFitting.Fit(town);
            Traffic.TrafficBuilder.Build(town);
            Traffic.PlacedTrafficBuilder.Build(town);
            Aircraft.AircraftFitting.Fit(town);
        }
        MainCameraBuilder.Build(scene);
        var canvas = UiKit.Canvas(scene);
        LevelCanvas.BuildHud(canvas);
        GuidanceBuilder.Build(scene, town, canvas);
        ControlsCanvas.Build(canvas);
        ButtonFlashers.Fit(canvas);
        LevelCanvas.BuildOverlays(canvas);
        CraftFitting.Fit(scene, town, canvas);
        Menus.LevelMenus.Fit(scene, canvas);
        AutopilotFitting.Fit(scene, town);

        EquipmentSounds.AttachAmbiance(scene.FindIncludingInactive(BusAmbiance.NodeName) ?? scene.CreateNode(BusAmbiance.NodeName));
        LevelSounds.Build(scene);
        AutopilotFitting.FitAnnouncer(scene, canvas);

        // The manager wakes last so that everything it looks up is already awake.
        var manager = scene.CreateNode("GameManager");
        manager.AddBehaviour(new GameManager { vehicles = BusTemplates.All.ToArray(), policePrefabs = PeopleTemplates.Police.ToArray() });
        manager.AddBehaviour(new SaveProblemNotice());
        manager.AddBehaviour(new Kerbside.Game.Level.GraphicsSettings());
    }
}
