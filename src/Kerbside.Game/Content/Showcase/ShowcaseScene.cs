/*
 * Builds the whole demo scene in code, starting from Build. Light, camera and city come first,
 * because the later steps need what they return: BuildCars gives the paint materials, BuildLamps
 * the lights, and both go to BuildPanel with the sun and the map texture. BuildPanel lays out the
 * widgets and hands them, with those scene objects, to a ShowcasePanel, which does the work at run
 * time. Cars and the main camera get their own behaviours, ShowcaseMover and ShowcaseOrbit.
 * Scenery that stays put goes through AddStatic.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;
using Kerbside.Game.Content.Ui;

namespace Kerbside.Game.Content.Showcase;

/// <summary>
/// A scene that exercises the renderer and the UI: a city of a few thousand static boxes, 200 cars
/// going round it, a sun and street lamps, a map camera drawn into a raw image, and a panel with
/// every kind of widget. Space circles the camera; the panel's widgets change the scene.
/// </summary>
public static class ShowcaseScene
{
    public const string Name = "Showcase";
    /// <summary>
    /// With a pitch of 20 the 40 blocks a side have centres from -400 to 380. BuildCity and
    /// BuildCars both derive their positions from these constants, so the roads follow when they
    /// change; the lamps, ground tiles and landmark use fixed coordinates and do not.
    /// </summary>
    public const int Blocks = 40;
    public const float BlockPitch = 20f;
    /// <summary>
    /// Smaller than the pitch on purpose: 20 - 14 leaves a 6 m road between neighbouring kerbs, and
    /// the cars' lanes must fit in it.
    /// </summary>
    public const float BlockSize = 14f;
    public static readonly Vector3 CameraPosition = new(-10, 50, -200);
    /// <summary>A grey tower near the camera, lit from one side, for looking at shading.</summary>
    public static readonly Vector3 LandmarkPosition = new(20, 0, -140);

    public static readonly Vector3 CameraTarget = new(0, 0, -60);

    public static void Build(Scene scene)
    {
        var settings = RenderSettings.Of(scene);
        settings.FogStartDistance = 160;
        // Fog ends at 380, well inside the main camera's far plane of 600, so distant blocks have
        // faded before they could be clipped.
        settings.FogEndDistance = 380;
        settings.Shadows = true;

        var sunNode = scene.CreateNode("Sun");
        sunNode.EulerAngles = new Vector3(50, -30, 0);
        var sun = sunNode.AddBehaviour<Light>();
        sun.Type = LightType.Directional;
        sun.Color = new Color(1f, 0.96f, 0.88f);
        sun.Intensity = 0.9f;
        sun.Shadows = LightShadows.Soft;
        settings.Sun = sun;

        var camNode = scene.CreateNode("Main Camera");
        camNode.Tag = Camera.MainCameraTag;
        camNode.Position = CameraPosition;
        camNode.LookAt(CameraTarget);
        var cam = camNode.AddBehaviour<Camera>();
        cam.FieldOfView = 60;
        cam.FarClipPlane = 600;
        camNode.AddBehaviour<ShowcaseOrbit>();

        // BuildCity and BuildCars draw from the same Rng one after the other, so swapping them, or
        // adding a draw to the first, changes the layout of what follows.
        BuildCity(scene);
        var glow = BuildCars(scene);
        var lamps = BuildLamps(scene);

        // This one texture links the two halves of the map: the map camera draws into it, and
        // BuildPanel shows it in a raw image.
        var map = new RenderTexture(256, 256, "MapTexture");
        var mapNode = scene.CreateNode("Map Camera");
        mapNode.Position = new Vector3(0, 300, -40);
        // A pitch of 90 degrees points the camera straight down. From a height of 300 its far
        // plane of 400 still reaches past the ground.
        mapNode.EulerAngles = new Vector3(90, 0, 0);
        var mapCam = mapNode.AddBehaviour<Camera>();
        mapCam.Orthographic = true;
        mapCam.OrthographicSize = 140;
        mapCam.TargetTexture = map;
        mapCam.Depth = -1;
        mapCam.ClearFlags = CameraClear.SolidColor;
        mapCam.BackgroundColor = new Color(0.2f, 0.24f, 0.22f);
        mapCam.FarClipPlane = 400;
        mapCam.RenderInterval = 4;

        BuildPanel(scene, sun, lamps, glow, map);
    }

    private static void BuildCity(Scene scene)
    {
        // The ground in 100 m tiles, each merging with its chunk. Lamps and fog are worked out at the
        // corners, so the tiles along the lamp-lit avenue are cut into 8 m cells for the pools of light;
        // elsewhere big cells keep the triangle count (what the software rasteriser pays for most) down.
        var ground = scene.CreateNode("Ground");
        var groundMat = new Material(Color.White, "Ground");
        var asphalt = new Color(0.3f, 0.31f, 0.33f);
        var fine = new MeshBuilder().AddPlane(Vector3.Zero, new Vector2(100, 100), asphalt, 12).Build("Ground tile, fine");
        var coarse = new MeshBuilder().AddPlane(Vector3.Zero, new Vector2(100, 100), asphalt, 2).Build("Ground tile");
        // Tile centres run from -650 to 650, so the ground spans -700 to 700 and reaches well
        // beyond the blocks. The three fine tiles cover x 0 to 100 and z -200 to 100, which holds
        // all the lamps (x 7.6 and 12.4, z -190 to 40). Lamps moved outside that area would fall
        // on coarse tiles.
        for (int gx = -7; gx < 7; gx++)
            for (int gz = -7; gz < 7; gz++)
                AddStatic(new SceneNode($"Tile {gx},{gz}", ground) { LocalPosition = new Vector3(gx * 100 + 50, 0, gz * 100 + 50) },
                    gx == 0 && gz is >= -2 and <= 0 ? fine : coarse, groundMat);

        var buildings = new Material(Color.White, "Buildings");
        var kerb = new Color(0.62f, 0.62f, 0.6f);
        Color[] walls =
        [
            new(0.78f, 0.74f, 0.66f), new(0.66f, 0.42f, 0.34f), new(0.55f, 0.62f, 0.7f),
            new(0.85f, 0.85f, 0.82f), new(0.5f, 0.52f, 0.48f), new(0.72f, 0.6f, 0.42f),
        ];
        var slab = new MeshBuilder().AddBox(new Vector3(0, 0.08f, 0), new Vector3(BlockSize, 0.16f, BlockSize), kerb, bottom: false).Build("Kerb");
        // Building meshes shared by key, so hundreds of buildings need far fewer meshes. It lives
        // only for this call.
        var unit = new Dictionary<int, Mesh>();
        var city = scene.CreateNode("City");
        // The integer half of 40 times 20 gives -400, the centre of block 0. BuildCars repeats
        // this sum, and the two must agree for the cars to stay on the roads.
        float origin = -(Blocks / 2) * BlockPitch;
        for (int i = 0; i < Blocks; i++)
        {
            for (int j = 0; j < Blocks; j++)
            {
                var centre = new Vector3(origin + i * BlockPitch, 0, origin + j * BlockPitch);
                // Keeps the landmark's plot empty. Block 21,13 is centred on (20, 0, -140),
                // exactly the landmark's place, and is skipped; its neighbours are 20 m away,
                // beyond the 10 m limit, and stay.
                if (Vector3.Distance(centre, LandmarkPosition) < BlockPitch * 0.5f) continue;
                var block = new SceneNode($"Block {i},{j}", city) { LocalPosition = centre };
                AddStatic(new SceneNode("Kerb", block), slab, buildings);
                // One or two buildings per block, of a few heights and wall colours.
                int count = Rng.Range(1, 3);
                for (int b = 0; b < count; b++)
                {
                    float w = count == 1 ? BlockSize - 2 : BlockSize / 2 - 1.5f;
                    float h = Rng.Range(6f, 36f);
                    int wall = Rng.Range(0, walls.Length);
                    // Packs wall colour and whole metres of height into one number: wall 2 at 12.7
                    // m gives 2012. Heights stay under 36, far below 1000, so two colours can't
                    // share a key. The first building with a key makes the mesh that later ones
                    // reuse.
                    int key = wall * 1000 + (int)h;
                    if (!unit.TryGetValue(key, out var mesh))
                    {
                        var c = walls[wall];
                        // Centred at half its height, the box stands on its node's origin, and the
                        // node sits at 0.16, the top of the kerb slab. The bottom face rests on
                        // the slab and is left out.
                        mesh = new MeshBuilder().AddBox(new Vector3(0, h / 2, 0), new Vector3(w, h, BlockSize - 2),
                            BoxFaces.Sides(c, c * 0.8f + new Color(0, 0, 0, 0.2f), c), bottom: false).Build($"Building {key}");
                        unit[key] = mesh;
                    }
                    var node = new SceneNode($"Building {b}", block)
                    {
                        LocalPosition = new Vector3(count == 1 ? 0 : (b == 0 ? -BlockSize / 4 : BlockSize / 4), 0.16f, 0),
                        LocalScale = new Vector3(count == 1 ? 1 : 1, 1, 1),
                    };
                    AddStatic(node, mesh, buildings);
                }
            }
        }
        var landmark = scene.CreateNode("Landmark");
        landmark.Position = LandmarkPosition;
        AddStatic(landmark, new MeshBuilder().AddBox(new Vector3(0, 9, 0), new Vector3(10, 18, 10), new Color(0.8f, 0.8f, 0.8f)).Build("Landmark"),
            new Material(Color.White, "Landmark"));
    }

    /// <summary>
    /// Returns the paint materials rather than the cars, because the glow toggle works on
    /// materials.
    /// </summary>
    private static List<Material> BuildCars(Scene scene)
    {
        var carMesh = new MeshBuilder()
            .AddBox(new Vector3(0, 0.75f, 0), new Vector3(2, 1.1f, 4.4f), Color.White)
            .AddBox(new Vector3(0, 1.6f, -0.3f), new Vector3(1.8f, 0.7f, 2.4f), new Color(0.75f, 0.85f, 0.95f))
            .Build("Car");
        Color[] paints = [new(0.8f, 0.12f, 0.1f), new(0.1f, 0.3f, 0.75f), new(0.95f, 0.8f, 0.15f), new(0.92f, 0.92f, 0.92f)];
        // The emission colour is set but its keyword is not enabled, so the cars start without
        // glow, in step with the glow toggle that BuildPanel creates switched off.
        var mats = paints.Select((c, i) => new Material(c, $"Car paint {i}") { EmissionColor = c * 0.6f }).ToList();
        var traffic = scene.CreateNode("Traffic");
        float origin = -(Blocks / 2) * BlockPitch;
        float half = Blocks / 2 * BlockPitch;
        for (int k = 0; k < 200; k++)
        {
            // k % 4 covers both axes and both directions in turn: 0 and 2 run along X, 1 and 3
            // along Z, and 0 and 1 are turned round by 180 degrees. As there are four paints, each
            // paint also keeps to one heading.
            bool alongX = k % 2 == 0;
            int road = Rng.Range(0, Blocks);
            // Half a pitch past a block centre is the middle of the road, and 1.6 to either side
            // separates the two directions. Road 0 has its middle at -390, so its lanes lie at
            // -391.6 and -388.4.
            float lane = origin + road * BlockPitch + BlockPitch / 2 + (k % 4 < 2 ? -1.6f : 1.6f);
            float along = Rng.Range(-half, half);
            var car = new SceneNode($"Car {k}", traffic);
            car.Position = alongX ? new Vector3(along, 0, lane) : new Vector3(lane, 0, along);
            float yaw = (alongX ? 90 : 0) + (k % 4 < 2 ? 180 : 0);
            car.EulerAngles = new Vector3(0, yaw, 0);
            // Set up directly instead of through AddStatic, because the mover changes the car's
            // position every frame.
            var r = car.AddBehaviour<MeshRenderer>();
            r.Mesh = carMesh;
            r.Material = mats[k % mats.Count];
            var mover = car.AddBehaviour<ShowcaseMover>();
            mover.speed = Rng.Range(6f, 14f);
            // The same 400 that bounds the starting positions, so a car leaving one edge of the
            // city comes back at the opposite one.
            mover.halfExtent = half;
        }
        return mats;
    }

    private static List<Light> BuildLamps(Scene scene)
    {
        var post = new MeshBuilder().AddCylinder(new Vector3(0, 3, 0), 0.12f, 6, new Color(0.25f, 0.25f, 0.27f), 8).Build("Lamp post");
        var head = new MeshBuilder().AddSphere(new Vector3(0, 6.2f, 0), 0.35f, Color.White, 10).Build("Lamp head");
        var postMat = new Material(Color.White, "Lamp post");
        var glow = new Material(new Color(1f, 0.9f, 0.6f), "Lamp glow") { EmissionColor = new Color(1f, 0.85f, 0.5f) };
        // All lamp heads share this material and it stays lit. The panel's lamp toggle switches
        // only the Light behaviours returned from here.
        glow.EnableKeyword(Material.EmissionKeyword);
        var lamps = new List<Light>();
        var street = scene.CreateNode("Lamps");
        // Even lamps stand at x 7.6 and odd ones at 12.4. Each side has one every 20 m, with the
        // odd side shifted by 10: lamp 0 is at z -190, lamp 1 at -180, lamp 2 at -170 and lamp 23
        // at 40.
        for (int k = 0; k < 24; k++)
        {
            // Along both kerbs of the avenue east of the centre line.
            var lamp = new SceneNode($"Lamp {k}", street) { LocalPosition = new Vector3(k % 2 == 0 ? 7.6f : 12.4f, 0, -190 + k / 2 * 20 + (k % 2) * 10) };
            AddStatic(new SceneNode("Post", lamp), post, postMat);
            AddStatic(new SceneNode("Head", lamp), head, glow);
            // At 5.8 the light hangs just under the head, whose sphere reaches down to 5.85.
            var light = new SceneNode("Light", lamp) { LocalPosition = new Vector3(0, 5.8f, 0) }.AddBehaviour<Light>();
            light.Type = LightType.Point;
            light.Color = new Color(1f, 0.8f, 0.5f);
            light.Intensity = 1.1f;
            light.Range = 14;
            lamps.Add(light);
        }
        return lamps;
    }

    /// <summary>
    /// For scenery that won't move after building. Each caller gives the node its place first, then
    /// passes it here.
    /// </summary>
    private static void AddStatic(SceneNode node, Mesh mesh, Material material)
    {
        var r = node.AddBehaviour<MeshRenderer>();
        r.IsStatic = true;
        r.Mesh = mesh;
        r.Material = material;
    }

    /// <summary>
    /// Lays everything out with fixed offsets, then passes the finished widgets to ShowcasePanel. A
    /// new widget that should do something needs a field there and an assignment at the end of this
    /// method.
    /// </summary>
    private static void BuildPanel(Scene scene, Light sun, List<Light> lamps, List<Material> glow, RenderTexture map)
    {
        var canvas = UiKit.Canvas(scene);
        var panel = UiKit.Panel(canvas, "Panel", UiKit.TopLeft, new Vector2(560, 1000), new Vector2(24, 24));
        UiKit.Label(panel, "Title", "Kerbside showcase", 52, TextAnchor.MiddleLeft, bold: true,
            anchor: UiKit.TopLeft, size: new Vector2(500, 60), offset: new Vector2(28, 20));

        var red = UiKit.Rect(panel, "RedBox", UiKit.TopLeft, new Vector2(150, 70), new Vector2(28, 96));
        red.AddBehaviour<Image>().Color = new Color(0.9f, 0.08f, 0.06f);
        // Icons are 56 wide and 68 apart from x 200, so the fifth ends at 528, inside the panel's
        // 560. A sixth would stick out.
        var icons = new[] { SpriteIcon.Fuel, SpriteIcon.Horn, SpriteIcon.Door, SpriteIcon.Star, SpriteIcon.Hazard };
        for (int i = 0; i < icons.Length; i++)
            UiKit.Icon(panel, $"Icon {icons[i]}", icons[i], UiKit.TopLeft, new Vector2(56, 56), new Vector2(200 + i * 68, 103), UiStyle.Accent);

        var pressButton = UiKit.Button(panel, "PressButton", "Press me", UiKit.TopLeft, new Vector2(240, 80), new Vector2(28, 190));
        var clicks = UiKit.Label(panel, "Clicks", "Clicks: 0", UiStyle.Body, TextAnchor.MiddleLeft,
            anchor: UiKit.TopLeft, size: new Vector2(240, 80), offset: new Vector2(290, 190));

        var lampsToggle = MakeToggle(panel, "LampsToggle", "Street lamps", new Vector2(28, 300), true);
        var glowToggle = MakeToggle(panel, "GlowToggle", "Glowing cars", new Vector2(28, 370), false);

        UiKit.Label(panel, "SunLabel", "Sun", UiStyle.Body, TextAnchor.MiddleLeft, anchor: UiKit.TopLeft, size: new Vector2(120, 60), offset: new Vector2(28, 440));
        var slider = MakeSlider(panel, "SunSlider", new Vector2(150, 455), new Vector2(370, 30));
        // The range goes in before the value, so the sun's 0.9 already lies between 0 and 1.5.
        // Reading the light here makes the handle start where the scene is.
        slider.MinValue = 0; slider.MaxValue = 1.5f; slider.Value = sun.Intensity;

        var gaugeNode = UiKit.Rect(panel, "Gauge", UiKit.TopLeft, new Vector2(150, 150), new Vector2(28, 520));
        // Two equal rings lie on top of each other: this faint one always shows the full circle,
        // and the accent one above it shows the amount.
        var track = gaugeNode.AddBehaviour<Image>();
        track.Sprite = Sprite.Ring(0.16f);
        track.Color = new Color(1, 1, 1, 0.15f);
        var fillNode = UiKit.Fill(gaugeNode, "Fill");
        var gauge = fillNode.AddBehaviour<Image>();
        gauge.Sprite = Sprite.Ring(0.16f);
        gauge.Color = UiStyle.Accent;
        // ShowcasePanel drives the gauge through FillAmount, which needs the filled type. The
        // label's first text, 50%, matches the fill at time zero.
        gauge.Type = ImageType.Filled;
        gauge.FillMethod = FillMethod.Radial360;
        gauge.FillOrigin = FillOrigin.Radial360Top;
        var gaugeText = UiKit.Label(gaugeNode, "Value", "50%", UiStyle.Body, TextAnchor.MiddleCenter, bold: true);

        var maskNode = UiKit.Panel(panel, "ScrollMask", UiKit.TopLeft, new Vector2(320, 150), new Vector2(210, 520), new Color(0, 0, 0, 0.35f), 12);
        // Cuts the 800-high content down to this 150-high window while ShowcasePanel slides it.
        maskNode.AddBehaviour<Mask>();
        var content = UiKit.Rect(maskNode, "Content", UiKit.TopCenter, new Vector2(300, 800), Vector2.Zero, UiKit.TopCenter);
        var lines = string.Join("\n", Enumerable.Range(1, 24).Select(i => $"Stop {i}: {(i * 7) % 60 + 10} coins"));
        var listText = content.AddBehaviour<Text>();
        listText.Content = lines;
        listText.FontSize = UiStyle.Caption;
        listText.Color = UiStyle.TextColor;

        var info = UiKit.Panel(panel, "InfoBox", UiKit.TopLeft, new Vector2(504, 250), new Vector2(28, 700), new Color(1, 1, 1, 0.08f), 12);
        UiKit.Label(info, "InfoText",
            "Drive the city. Stop in the zone, open the doors, and every passenger who boards pays a fare. Space circles the camera; F3 shows frame times, F11 goes fullscreen, F12 saves a picture.",
            UiStyle.Body, TextAnchor.UpperLeft).GetBehaviour<RectTransform>()!.Stretch(16);

        var mapFrame = UiKit.Panel(canvas, "MapFrame", UiKit.TopRight, new Vector2(420, 420), new Vector2(-24, 24));
        var mapView = UiKit.Rect(mapFrame, "MapView", UiKit.Center, new Vector2(396, 396));
        mapView.AddBehaviour<RawImage>().Texture = map;

        // ShowcasePanel's Start adds its listeners through these fields and passes over null ones,
        // so a widget left out here shows up but does nothing.
        var wiring = canvas.AddBehaviour<ShowcasePanel>();
        wiring.pressButton = pressButton.GetBehaviour<Button>();
        wiring.clicksText = clicks.GetBehaviour<Text>();
        wiring.lampsToggle = lampsToggle;
        wiring.glowToggle = glowToggle;
        wiring.sunSlider = slider;
        wiring.gauge = gauge;
        wiring.gaugeText = gaugeText.GetBehaviour<Text>();
        wiring.scrollContent = content.GetBehaviour<RectTransform>();
        wiring.sun = sun;
        wiring.lamps = lamps;
        wiring.glowMaterials = glow;
        wiring.clickSound = canvas.AddBehaviour<Kerbside.Engine.Audio.SoundSource>();
    }

    /// <summary>
    /// The starting state is set without notifying, so no listener applies it. The caller has to
    /// pass a value that matches how the scene was built.
    /// </summary>
    private static Toggle MakeToggle(SceneNode parent, string name, string label, Vector2 offset, bool on)
    {
        var node = UiKit.Rect(parent, name, UiKit.TopLeft, new Vector2(480, 56), offset);
        var hit = node.AddBehaviour<Image>();
        // An almost invisible image over the whole 480 by 56 row, so the pointer has more to hit
        // than the small box.
        hit.Color = new Color(0, 0, 0, 0.001f);
        var box = UiKit.Panel(node, "Box", UiKit.MiddleLeft, new Vector2(48, 48), Vector2.Zero, UiStyle.ButtonColor, 8);
        var check = UiKit.Icon(box, "Check", SpriteIcon.Check, UiKit.Center, new Vector2(36, 36), color: UiStyle.Accent);
        UiKit.Label(node, "Label", label, UiStyle.Body, TextAnchor.MiddleLeft, anchor: UiKit.MiddleLeft, size: new Vector2(400, 56), offset: new Vector2(70, 0));
        var toggle = node.AddBehaviour<Toggle>();
        toggle.TargetGraphic = box.GetBehaviour<Image>();
        toggle.Graphic = check.GetBehaviour<Image>();
        toggle.SetIsOnWithoutNotify(on);
        return toggle;
    }

    private static Slider MakeSlider(SceneNode parent, string name, Vector2 offset, Vector2 size)
    {
        // Half the height as corner radius gives the track round ends: 15 for the 30-high sun
        // slider, whose handle is 1.6 times as high, 48.
        var node = UiKit.Panel(parent, name, UiKit.TopLeft, size, offset, new Color(1, 1, 1, 0.18f), size.Y / 2);
        var fillArea = UiKit.Fill(node, "Fill Area");
        var fill = UiKit.Fill(fillArea, "Fill");
        var fillImage = fill.AddBehaviour<Image>();
        fillImage.Sprite = UiSprites.Rounded(size.Y / 2, size);
        fillImage.Color = UiStyle.Accent;
        // Leaves pointer hits to the track and handle, so the fill never gets in the way of a
        // press.
        fillImage.RaycastTarget = false;
        var handle = UiKit.Rect(node, "Handle", UiKit.MiddleLeft, new Vector2(size.Y * 1.6f, size.Y * 1.6f), Vector2.Zero, UiKit.Center);
        var handleImage = handle.AddBehaviour<Image>();
        handleImage.Sprite = UiSprites.Circle();
        handleImage.Color = UiStyle.TextColor;
        var slider = node.AddBehaviour<Slider>();
        slider.FillRect = fill.GetBehaviour<RectTransform>();
        slider.HandleRect = handle.GetBehaviour<RectTransform>();
        slider.TargetGraphic = handleImage;
        return slider;
    }
}
