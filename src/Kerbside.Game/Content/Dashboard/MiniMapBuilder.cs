using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Game.Content.Ui;
using Kerbside.Game.Dashboard;

namespace Kerbside.Game.Content.Dashboard;

/// <summary>
/// The mini map: a camera high above the city looking straight down into a small picture, the two
/// markers it sees (the bus and the stop), the panel that shows the picture and its toggle.
/// </summary>
public static class MiniMapBuilder
{
    public const int PictureSize = 320;
    /// <summary>Half the picture's width on the ground, metres.</summary>
    public const float HalfView = 170f;

    /// <summary>What the map shows: the town itself, not the zones, cars, people or the bus (its marker stands for it).</summary>
    public static readonly int CullingMask = ~Layers.Mask(Layers.Zones, Layers.Vehicles, Layers.PlayerBus, Layers.Waypoints,
        Layers.Blocks, Layers.SignalZones, Layers.Persons);

    public static MiniMapManager Build(Scene scene, SceneNode canvas)
    {
        var picture = new RenderTexture(PictureSize, PictureSize, "MiniMapTexture");
        var (panel, image) = GuidanceCanvas.BuildMiniMap(canvas, picture);
        var button = GuidanceCanvas.BuildMiniMapButton(canvas);

        var camNode = scene.CreateNode("MiniMapCamera");
        camNode.Rotation = Euler.FromEuler(90, 0, 0);
        var cam = camNode.AddBehaviour(new Camera
        {
            Orthographic = true,
            OrthographicSize = HalfView,
            NearClipPlane = 1f,
            FarClipPlane = 1200f,
            TargetTexture = picture,
            ClearFlags = CameraClear.SolidColor,
            BackgroundColor = new Color(0.33f, 0.45f, 0.3f),
            CullingMask = CullingMask | (1 << Layers.MiniMap),
            Depth = -20,
        });

        // The markers only the map camera sees.
        foreach (var c in scene.FindObjectsOfType<Camera>(includeInactive: true))
            if (c.Node.Tag == Camera.MainCameraTag) c.CullingMask &= ~(1 << Layers.MiniMap);
        // Told apart by shape as well as colour: a triangle for the bus, a square for the stop.
        Marker(scene, MiniMapManager.PlayerBusIconName, 10f, new Color(1f, 0.77f, 0.18f), MiniMapManager.BusIconHeight, BusMarkerSides);
        Marker(scene, MiniMapManager.BusStopIconName, 12f, new Color(0.2f, 0.65f, 1f), MiniMapManager.StopIconHeight, StopMarkerSides);

        var node = scene.CreateNode("MiniMapManager");
        var manager = new MiniMapManager { miniMapImage = image, miniMapPanel = panel, mapCamera = (Camera)cam };
        node.AddBehaviour(manager);
        button.OnClick.AddListener(manager.toggleMiniMap);
        return manager;
    }

    public const int BusMarkerSides = 3, StopMarkerSides = 4;

    /// <summary>A flat shape of <paramref name="sides"/> sides with a dark rim, lying high above the city.</summary>
    private static void Marker(Scene scene, string name, float radius, Color color, float height, int sides)
    {
        var node = scene.CreateNode(name);
        node.Layer = Layers.MiniMap;
        node.Position = new Vector3(0, height, 0);
        var mb = new MeshBuilder();
        mb.AddCylinder(Vector3.Zero, radius * 1.3f, 0.2f, new Color(0.05f, 0.07f, 0.1f), sides);
        mb.AddCylinder(new Vector3(0, 0.3f, 0), radius, 0.2f, color, sides);
        var r = node.AddBehaviour<MeshRenderer>();
        r.Mesh = mb.Build(name);
        r.Material = new Material(Color.White, name) { Unlit = true };
        r.CastShadows = false;
        r.ReceiveShadows = false;
    }
}
