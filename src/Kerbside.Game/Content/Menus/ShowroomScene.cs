/*
 * Builds the bus showroom entirely in code: the 3D stage first, then the node the buses stand on,
 * then the canvas with its labels, buttons and requirements bar. Build creates a
 * VehicleSelectManager midway, because the button handlers capture it, and fills in its remaining
 * references as each widget comes into being. The manager joins the scene last, and from then on
 * the clicks reach it through those handlers. The two helpers keep no state; they only add nodes
 * to the scene or bar they are given.
 */
using System.Collections.Immutable;
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;
using Kerbside.Game.Content.Buses;
using Kerbside.Game.Content.Ui;
using Kerbside.Game.Menus;

namespace Kerbside.Game.Content.Menus;

/// <summary>
/// "VehicleSelect": the showroom. The buses turn one at a time on a lit stand, with the name over
/// them and what each requires under them; the arrows change the bus, accept takes it on tour.
/// </summary>
public static class ShowroomScene
{
    public const string Name = SceneNames.VehicleSelect;
    public const string StandName = "VehiclePosition";

    /// <summary>Money, experience and level each bus requires in the showroom, by bus index.</summary>
    public static readonly ImmutableArray<string> Money = ["0", "200", "1500", "4000"];
    /// <summary>
    /// Runs parallel to Money and Level: one index means the same bus in all three, so index 2 asks
    /// for 1500 money, 400 experience and level 4. A bus added or moved in BusTemplates.All needs
    /// the same change in each array.
    /// </summary>
    public static readonly ImmutableArray<string> Xp = ["0", "100", "400", "900"];
    public static readonly ImmutableArray<string> Level = ["1", "2", "4", "6"];

    public static void Build(Scene scene)
    {
        buildStage(scene);
        // Left at its default position, while buildStage centres the round stand on the origin and
        // aims the camera just above it; move one and the others must follow.
        var stand = scene.CreateNode(StandName);

        // No backdrop here, since the stage has to stay visible behind the widgets.
        var canvas = MenuKit.Canvas(scene, backdrop: false);
        MenuKit.Header(canvas, "Showroom");
        MenuKit.TopBar(canvas, scene.Loop.Prefs);
        // This label and the next start empty and get their words through the manager. Y offsets
        // grow downward, so these sit 210 and 290 below the top edge, while widgets anchored at
        // the bottom use negative values to rise from it.
        var name = UiKit.Label(canvas, "VehicleName", "", UiStyle.Title, TextAnchor.MiddleCenter, UiStyle.TextColor, bold: true,
            anchor: UiKit.TopCenter, size: new Vector2(1000, 90), offset: new Vector2(0, 210));
        var locked = UiKit.Label(canvas, "LockedText", "", UiStyle.Heading, TextAnchor.MiddleCenter, UiStyle.Bad, bold: true,
            anchor: UiKit.TopCenter, size: new Vector2(600, 60), offset: new Vector2(0, 290));

        // The buses come from All but their names from Models, so both lists must keep the same
        // order for a bus to appear under its own name.
        var manager = new VehicleSelectManager
        {
            vehicles = BusTemplates.All.ToArray(),
            vehiclePosition = stand,
            vehicleMoney = [.. Money],
            vehicleXP = [.. Xp],
            vehicleLevel = [.. Level],
            vehicleNames = BusTemplates.Models.Select(m => m.DisplayName).ToArray(),
            nameText = name.GetBehaviour<Text>(),
            lockedText = locked.GetBehaviour<Text>(),
            metColor = UiStyle.Good,
            unmetColor = UiStyle.Bad,
        };

        MenuKit.Button(canvas, "PreviousButton", "<", UiKit.MiddleLeft, new Vector2(120, 160), new Vector2(120, 0), () => manager.previousVehicle(), ButtonKind.Secondary);
        MenuKit.Button(canvas, "NextButton", ">", UiKit.MiddleRight, new Vector2(120, 160), new Vector2(-120, 0), () => manager.nextVehicle(), ButtonKind.Secondary);

        var bar = UiKit.Panel(canvas, "RequirementsBar", UiKit.BottomCenter, new Vector2(1200, 110), new Vector2(0, -300));
        // The bar is only a background for the figures, so it must not catch pointer hits.
        bar.GetBehaviour<Image>()!.RaycastTarget = false;
        manager.requirementsBar = bar.GetBehaviour<Image>();
        // The three columns divide the 1200-wide bar into thirds of 400, centred at -400, 0 and
        // 400.
        manager.neededMoneyText = requirement(bar, "Money", SpriteIcon.Coin, "Price", -400);
        manager.neededXPText = requirement(bar, "Xp", SpriteIcon.Star, "Experience", 0);
        manager.neededLevelText = requirement(bar, "Level", SpriteIcon.Map, "Level", 400);
        var hint = UiKit.Label(canvas, "HintText", "", UiStyle.Caption, TextAnchor.MiddleCenter, UiStyle.MutedText,
            anchor: UiKit.BottomCenter, size: new Vector2(1200, 44), offset: new Vector2(0, -232));
        manager.hintText = hint.GetBehaviour<Text>();

        // Offsets place the centre of a widget: half the 300 width plus 56 leaves a margin of 56
        // at the left edge.
        MenuKit.Button(canvas, "BackButton", "Back", UiKit.BottomLeft, new Vector2(300, 100), new Vector2(56 + 150, -120),
            () => scene.Loop.Scenes.LoadScene(SceneNames.MainMenu), ButtonKind.Secondary);
        var unlock = MenuKit.Button(canvas, "UnlockButton", "Unlock", UiKit.BottomCenter, new Vector2(420, 104), new Vector2(0, -120), () => manager.OnUnlockButtonClicked(), ButtonKind.Secondary);
        // Accept fills exactly the same rectangle as unlock, so only one of them can usefully show
        // at a time; the manager receives both.
        var accept = MenuKit.Button(canvas, "AcceptButton", "Take it on tour", UiKit.BottomCenter, new Vector2(420, 104), new Vector2(0, -120), () => manager.loadLevelSelect());
        manager.unlockButton = unlock.GetBehaviour<Button>();
        manager.acceptButton = accept.GetBehaviour<Button>();
        manager.loadingImage = MenuKit.Loading(canvas, "LoadingImage").GetBehaviour<Image>();
        // Attached last, so that whatever the engine runs on the behaviour finds all the
        // references above already set.
        scene.CreateNode("VehicleSelectManager").AddBehaviour(manager);
    }

    /// <summary>
    /// Adds one icon, caption and figure around x and returns only the figure's Text, the one part
    /// the manager needs to update. With x = -400 the icon is centred at -530 and both labels at
    /// -390; being 220 wide, the labels start at -500, just clear of the icon's right edge at -504.
    /// </summary>
    private static Text requirement(SceneNode bar, string name, SpriteIcon icon, string caption, float x)
    {
        UiKit.Icon(bar, name + "Icon", icon, UiKit.Center, new Vector2(52), new Vector2(x - 130, 0), UiStyle.Coin);
        UiKit.Label(bar, name + "Caption", caption, UiStyle.Caption, TextAnchor.MiddleLeft, UiStyle.MutedText,
            anchor: UiKit.Center, size: new Vector2(220, 40), offset: new Vector2(x + 10, -22));
        var value = UiKit.Label(bar, name + "Text", "0", UiStyle.Heading, TextAnchor.MiddleLeft, UiStyle.Good, bold: true,
            anchor: UiKit.Center, size: new Vector2(220, 56), offset: new Vector2(x + 10, 18));
        return value.GetBehaviour<Text>()!;
    }

    /// <summary>A camera on a dark hall, a sun and a fill light, and the round stand the bus turns on.</summary>
    private static void buildStage(Scene scene)
    {
        var settings = RenderSettings.Of(scene);
        settings.SkyColor = new Color(0.08f, 0.1f, 0.14f);
        settings.HorizonColor = new Color(0.14f, 0.17f, 0.22f);
        settings.Fog = false;
        settings.AmbientLight = new Color(0.45f, 0.47f, 0.52f);
        // The camera is about 23 units from the middle of the stand, whose radius is 11, so its
        // far rim at roughly 34 still lies within this distance.
        settings.ShadowDistance = 50f;

        var sunNode = scene.CreateNode("Sun");
        sunNode.Rotation = Euler.FromEuler(55, 150, 0);
        var sun = sunNode.AddBehaviour<Light>();
        sun.Type = LightType.Directional;
        sun.Color = new Color(1f, 0.97f, 0.9f);
        sun.Intensity = 1.1f;
        settings.Sun = sun;

        var fill = scene.CreateNode("FillLight");
        // On the camera's side in Z but across from it in X, and about 14.6 units from the origin,
        // well inside the range of 30.
        fill.Position = new Vector3(-8, 7, -10);
        var fl = fill.AddBehaviour<Light>();
        fl.Type = LightType.Point;
        fl.Range = 30f;
        fl.Intensity = 0.8f;

        var floor = scene.CreateNode("Floor");
        var mb = new MeshBuilder();
        mb.AddPlane(Vector3.Zero, new Vector2(80, 80), new Color(0.12f, 0.14f, 0.17f));
        // The stand: a yellow rim round a grey disc.
        mb.AddCylinder(new Vector3(0, 0, 0), 11f, 0.12f, new Color(0.85f, 0.66f, 0.14f), 48);
        // Half a unit smaller in radius than the yellow cylinder and set higher, which leaves a
        // ring 0.5 wide showing as the rim.
        mb.AddCylinder(new Vector3(0, 0.12f, 0), 10.5f, 0.02f, new Color(0.26f, 0.28f, 0.32f), 48);
        var r = floor.AddBehaviour<MeshRenderer>();
        r.Mesh = mb.Build("ShowroomFloor");
        r.Material = new Material(Color.White, "ShowroomFloor");

        var cam = scene.CreateNode("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.Position = new Vector3(14f, 6f, -18f);
        cam.LookAt(new Vector3(0, 1.2f, 0));
        var camera = cam.AddBehaviour<Camera>();
        camera.FieldOfView = 42f;
        camera.NearClipPlane = 0.3f;
        camera.FarClipPlane = 200f;
        camera.ClearFlags = CameraClear.SolidColor;
        // Matches SkyColor above; with a solid clear this is what appears beyond the edge of the
        // floor, so change the two together.
        camera.BackgroundColor = new Color(0.08f, 0.1f, 0.14f);
    }
}
