using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;

namespace Kerbside.Game.Content;

/// <summary>
/// The scene "City": the town alone with a free camera, standing where level 1 starts and looking
/// up the street towards stop 2. For looking around and for measuring what the town costs to draw.
/// </summary>
public static class CityPreviewScene
{
    public const string Name = "City";

    public static void Build(Scene scene)
    {
        var city = CityBuilder.Build(scene);
        var cam = scene.CreateNode("FreeCamera");
        cam.Tag = Camera.MainCameraTag;
        var spawn = city.TutorialSpawn;
        cam.Position = spawn.Position - spawn.Forward * 9 + Vector3.UnitY * 3.4f;
        cam.Rotation = Euler.FromEuler(8, spawn.EulerAngles.Y, 0);
        var c = cam.AddBehaviour<Camera>();
        c.FieldOfView = 60;
        c.NearClipPlane = 0.3f;
        c.FarClipPlane = 450;
        cam.AddBehaviour<FreeFlyCamera>();
    }
}
