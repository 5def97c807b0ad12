using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Game.Content.Ui;
using Kerbside.Game.Level;

namespace Kerbside.Game.Tests.Level;

/// <summary>
/// A level scene without the city: three straight roads, a tutorial spawn, five stop anchors, the
/// level's windows and the manager. Cheap to build, for rules that do not need the streets.
/// </summary>
internal static class SmallTown
{
    public static readonly (Vector3 position, float yaw)[] Roads = [(new(100, 0, 50), 0f), (new(-80, 0, 200), 90f), (new(30, 0, -150), 225f)];
    public static readonly Vector3 Tutorial = new(12, 0.5f, -30);

    /// <summary>The town with buses made of bare nodes, named as given.</summary>
    public static void Build(Scene scene, params string[] buses)
    {
        foreach (var (position, yaw) in Roads)
        {
            var road = scene.CreateNode("Road");
            road.Tag = "StraightRoad";
            road.Position = position;
            road.Rotation = Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, 0, 0);
        }
        var spawn = scene.CreateNode("TutorialSpawn");
        spawn.Position = Tutorial;
        spawn.Rotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0, 0);
        for (int n = 0; n < 5; n++)
        {
            var anchor = scene.CreateNode("BusStop" + n);
            anchor.Position = new Vector3(n * 40, 0, 300);
            // The stops are counted by their stop behaviours, which sit on a child of the anchor.
            scene.CreateNode("Stop", anchor).AddBehaviour<Kerbside.Game.Route.BusStop>();
        }
        var canvas = UiKit.Canvas(scene);
        LevelCanvas.BuildHud(canvas);
        LevelCanvas.BuildOverlays(canvas);
        var manager = scene.CreateNode("GameManager").AddBehaviour<GameManager>();
        manager.vehicles = buses.Select(name => new Prefab(name, () => new SceneNode(name))).ToArray();
    }

}
