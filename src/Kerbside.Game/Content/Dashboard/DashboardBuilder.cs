using System.Numerics;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;
using Kerbside.Game.Level;
using Kerbside.Game.Route;
using Kerbside.Game.Content.Ui;
using Kerbside.Game.Dashboard;

namespace Kerbside.Game.Content.Dashboard;

/// <summary>
/// Builds a bus's dashboard: a screen panel of real instruments (speedometer and rev counter with
/// pointers, fuel and temperature, a rolling-digit odometer, the compass strip, the g-force ball,
/// the lamps, the gear letter and the console line), the map and mirror panels with their cameras,
/// and the <see cref="AutomotiveGUI"/> that drives them. All of it lives under the bus root.
/// </summary>
public static class DashboardBuilder
{
    public const string NodeName = "Dashboard";
    private static readonly Color Lit = new(1f, 0.78f, 0.2f, 1f);
    private static readonly Color Pointer = new(1f, 0.38f, 0.2f, 1f);

    /// <summary>Adds the dashboard to a bus template (detached, before the template wakes).</summary>
    public static AutomotiveGUI Attach(SceneNode busRoot, Vector3 mirrorCameraLocal) => Attach(busRoot, mirrorCameraLocal, DashboardTuning.Default);

    /// <summary>Adds the dashboard to a bus template, reading that bus's speeds and revolutions.</summary>
    internal static AutomotiveGUI Attach(SceneNode busRoot, Vector3 mirrorCameraLocal, DashboardTuning tuning)
    {
        var dash = new SceneNode(NodeName, busRoot);
        var canvas = dash.AddBehaviour<Canvas>();
        canvas.ReferenceResolution = Canvas.DefaultReference;
        // Expand: the whole 1920×1080 layout always fits, so at 4:3 or 16:10 the controls keep their
        // places at the edges instead of sliding over each other, and ultra-wide only adds room between them.
        canvas.ScreenMatch = ScreenMatchMode.Expand;
        canvas.SortOrder = -1; // under the level's windows

        var sound = dash.AddBehaviour<SoundSource>();
        var snd = new SndPlayer { som = sound, sounds = DashboardSounds.All };
        dash.AddBehaviour(snd);

        var panel = UiKit.Panel(dash, "CarPanel", UiKit.BottomCenter, new Vector2(1060, 250), new Vector2(0, -12),
            new Color(0.07f, 0.09f, 0.12f, 0.92f), 28);
        NoHits(panel);
        // The destination display: the next stop in amber on black, on the panel's top edge left of
        // the console's message line.
        var destination = UiKit.Panel(panel, "DestinationBacking", UiKit.TopLeft, new Vector2(330, 46), new Vector2(10, -50),
            new Color(0.03f, 0.03f, 0.02f, 0.96f), 10);
        NoHits(destination);
        UiKit.Label(destination, StopAnnouncer.DisplayName, "", 24, TextAnchor.MiddleCenter, new Color(1f, 0.7f, 0.15f), bold: true);

        var gui = newGui(busRoot, dash, panel, tuning);
        NoHits(panel);
        Backlit(panel, panel.GetBehaviour<Image>()!.Color, new Color(0.03f, 0.04f, 0.07f, 0.95f));

        addDials(panel, gui, tuning);
        addCompassAndGear(panel, gui);
        addOdometer(panel, gui);
        addGForce(panel, gui);
        addLamps(panel, gui);
        addConsole(dash, gui);
        addMap(dash, busRoot, gui);
        addMirror(dash, busRoot, mirrorCameraLocal, gui);

        DashboardPanels.AddDataConsole(dash, gui);
        DashboardPanels.AddCompass(dash, gui);

        dash.AddBehaviour(gui);
        return gui;
    }

    private static AutomotiveGUI newGui(SceneNode busRoot, SceneNode dash, SceneNode panel, DashboardTuning tuning)
    {
        // The tank follows the engine's work at the wheels with a small share for idling (see docs/buses.md).
        var gui = new AutomotiveGUI
        {
            car = busRoot, carPanel = panel, maxSpeed = tuning.SpeedoMax,
            idleFuelPerSecond = tuning.IdleFuelPerMinute / 60f, fuelPerJoule = tuning.FuelPerMegajoule / 1e6f,
        };
        // A diesel's dial: idle at rest, the governed revolutions a little under the red line at top speed.
        gui.engineAmplitude = tuning.GovernedRpm;
        gui.idleEngine = tuning.IdleRpm;
        gui.criticalEngine = tuning.HotRpm;
        gui.maxRPM = tuning.DialRpm;
        // The cab's engine hum: at idle the loop plays at its own pitch, at the governed revolutions about 2.3 times it.
        gui.minPitch = 0.6f;
        gui.maxPitch = 2.3f;
        var hum = new SceneNode("EngineSound", dash);
        var engineSound = new SoundSource { Clip = Buses.BusSounds.EngineLoop, Group = (int)SoundKind.Engine, Looping = true, Volume = 0.22f, SpatialBlend = 0f };
        hum.AddBehaviour(engineSound);
        gui.EngineAS = engineSound;
        return gui;
    }

    private static void addDials(SceneNode panel, AutomotiveGUI gui, DashboardTuning tuning)
    {
        // Speedometer and rev counter.
        var speedo = Dial(panel, "Speedometer", DashboardArt.SpeedFace((int)tuning.SpeedoMax), new Vector2(-385, 0), 230, out var speedPtr);
        Unit(speedo, "km/h");
        gui.speedPointer = speedPtr;
        gui.speedTxt = Readout(speedo, "SpeedText", new Vector2(0, 82), 26, 90);
        var revs = Dial(panel, "RevCounter", DashboardArt.RevFace((int)(tuning.DialRpm / 100), (int)(tuning.RedLineRpm / 100)), new Vector2(385, 0), 230, out var revPtr);
        Unit(revs, "x100 rpm");
        gui.enginePointer = revPtr;
        gui.engineTxt = Readout(revs, "EngineText", new Vector2(0, 82), 22, 90);

        // Fuel and temperature.
        var fuel = SmallDial(panel, "Fuel", DashboardArt.FuelFace, new Vector2(-205, 40), out var fuelPtr, SpriteIcon.Fuel);
        gui.fuelPointer = fuelPtr;
        gui.fuelTxt = Readout(fuel, "FuelText", new Vector2(0, 38), 18, 60);
        var temp = SmallDial(panel, "Temperature", DashboardArt.TempFace, new Vector2(205, 40), out var tempPtr, SpriteIcon.Thermometer);
        gui.temperaturePointer = tempPtr;
        gui.temperatureTxt = Readout(temp, "TemperatureText", new Vector2(0, 38), 18, 60);
    }

    private static void addCompassAndGear(SceneNode panel, AutomotiveGUI gui)
    {
        // Compass strip, heading and gear letter.
        var compass = UiKit.Rect(panel, "Compass", UiKit.TopCenter, new Vector2(300, 40), new Vector2(0, 14));
        var strip = compass.AddBehaviour<RawImage>();
        strip.Texture = DashboardArt.Compass;
        strip.UvRect = new Rect(-0.125f, 0, 0.25f, 1);
        strip.RaycastTarget = false;
        var bar = new CompassBar { rawImg = strip };
        compass.AddBehaviour(bar);
        gui.compassBar = bar;
        var needle = UiKit.Rect(compass, "Index", UiKit.Center, new Vector2(3, 40));
        needle.AddBehaviour<Image>().Color = Pointer;
        NoHits(needle);
        gui.headingTxt = Readout(panel, "HeadingText", new Vector2(0, -58), 20);

        var gear = UiKit.Label(panel, "Gear", "N", 64, TextAnchor.MiddleCenter, Lit, bold: true, anchor: UiKit.Center, size: new Vector2(90, 80), offset: new Vector2(0, -8));
        gui.gearTxt = gear.GetBehaviour<Text>();
    }

    private static void addOdometer(SceneNode panel, AutomotiveGUI gui)
    {
        // Odometer: five wheels of metres driven, the ones wheel turning smoothly.
        var odo = UiKit.Rect(panel, "Odometer", UiKit.Center, new Vector2(5 * 30 + 12, 44), new Vector2(0, 54));
        var odoBg = odo.AddBehaviour<Image>();
        odoBg.Sprite = UiSprites.Rounded(6, new Vector2(162, 44));
        odoBg.Color = new Color(0.2f, 0.22f, 0.25f, 1);
        odoBg.RaycastTarget = false;
        odo.AddBehaviour<Mask>().ShowMaskGraphic = true;
        RollDigitIndicator? next = null;
        for (int place = 4; place >= 0; place--)
        {
            var cell = UiKit.Rect(odo, "Digit" + place, UiKit.MiddleLeft, new Vector2(28, 40), new Vector2(6 + (4 - place) * 30, 0), new Vector2(0, 0.5f));
            var img = cell.AddBehaviour<RawImage>();
            img.Texture = DashboardArt.Digits;
            img.UvRect = new Rect(0, 0, 1, 0.1f);
            img.RaycastTarget = false;
            var digit = new RollDigitIndicator
            {
                rawImg = img,
                factor = MathF.Pow(10, -place),
                continuousMode = place == 0,
                sendValueToNext = next != null,
                sendRaw = true,
                nextDigit = next,
            };
            cell.AddBehaviour(digit);
            next = digit;
        }
        gui.tripRollDigit = next;
    }

    private static void addGForce(SceneNode panel, AutomotiveGUI gui)
    {
        // The g-force ball.
        var g = UiKit.Rect(panel, "GForce", UiKit.Center, new Vector2(64, 64), new Vector2(-110, -4));
        var ringImg = g.AddBehaviour<Image>();
        ringImg.Sprite = Sprite.Ring(0.1f);
        ringImg.Color = new Color(0.55f, 0.6f, 0.66f, 1);
        ringImg.RaycastTarget = false;
        var ball = UiKit.Rect(g, "Ball", UiKit.Center, new Vector2(14, 14));
        var ballImg = ball.AddBehaviour<Image>();
        ballImg.Sprite = Sprite.Circle();
        ballImg.Color = Lit;
        ballImg.RaycastTarget = false;
        var circle = new CircleIndicator { ball = ball, maxDistance = 25 };
        g.AddBehaviour(circle);
        gui.carGCircle = circle;
        gui.carGTxt = Readout(panel, "GText", new Vector2(-110, 44), 16, 60);
    }

    private static void addLamps(SceneNode panel, AutomotiveGUI gui)
    {
        // Lamps: a dim icon always, the lit one on top while the lamp is on. The turn arrows blink
        // as the bus's lamps do (a 0.7 s period); a warning blinks for a few seconds as it comes on.
        var lamps = UiKit.Rect(panel, "Lamps", UiKit.BottomCenter, new Vector2(300, 40), new Vector2(0, -16));
        gui.turnLeftLight = Lamp(lamps, "TurnLeftLight", SpriteIcon.TurnSignalLeft, -120, new Color(0.3f, 0.95f, 0.4f, 1), blinkSeconds: -1);
        gui.lampLight = Lamp(lamps, "LampLight", SpriteIcon.Light, -60, new Color(0.35f, 0.65f, 1f, 1), blinkSeconds: 0);
        gui.fuelLight = Lamp(lamps, "FuelLight", SpriteIcon.Fuel, 0, Lit, blinkSeconds: 3);
        gui.temperatureLight = Lamp(lamps, "TemperatureLight", SpriteIcon.Coolant, 60, new Color(1f, 0.3f, 0.25f, 1), blinkSeconds: 3);
        gui.turnRightLight = Lamp(lamps, "TurnRightLight", SpriteIcon.TurnSignalRight, 120, new Color(0.3f, 0.95f, 0.4f, 1), blinkSeconds: -1);
    }

    private static void addConsole(SceneNode dash, AutomotiveGUI gui)
    {
        // Console line just above the panel.
        var consoleNode = UiKit.Label(dash, "Console", "", 28, TextAnchor.MiddleCenter, Lit, bold: true,
            anchor: UiKit.BottomCenter, size: new Vector2(700, 40), offset: new Vector2(0, -272));
        var console = new DisplayMsg { msgTxt = consoleNode.GetBehaviour<Text>() };
        consoleNode.AddBehaviour(console);
        gui.consoleMsg = console;
    }

    private static void addMap(SceneNode dash, SceneNode busRoot, AutomotiveGUI gui)
    {
        // Map: an orthographic camera looking down on the bus into the panel's picture.
        var mapTexture = new RenderTexture(256, 256, "MapTexture");
        var mapPanel = UiKit.Panel(dash, "MapPanel", UiKit.TopRight, new Vector2(300, 300), new Vector2(-24, 130), new Color(0.07f, 0.09f, 0.12f, 0.92f), 18);
        NoHits(mapPanel);
        var mapPic = UiKit.Fill(mapPanel, "Map", 8);
        var mapRaw = mapPic.AddBehaviour<RawImage>();
        mapRaw.Texture = mapTexture;
        mapRaw.RaycastTarget = false;
        var arrow = UiKit.Icon(mapPanel, "Bus", SpriteIcon.Arrow, UiKit.Center, new Vector2(22, 22), default, Pointer);
        arrow.GetBehaviour<RectTransform>()!.Rotation = 90;
        gui.mapGUI = mapPanel;
        gui.carGPS = arrow;

        var mapCamNode = new SceneNode("MapCamera", busRoot) { LocalPosition = new Vector3(0, 120, 0) };
        var mapCam = mapCamNode.AddBehaviour<Camera>();
        mapCam.Orthographic = true;
        mapCam.OrthographicSize = 30;
        mapCam.NearClipPlane = 1;
        mapCam.FarClipPlane = 400;
        mapCam.TargetTexture = mapTexture;
        mapCam.Depth = -10;
        // A map from above changes little between frames: redrawn at a third of the frame rate it costs a third.
        mapCam.RenderInterval = 3;
        mapCamNode.AddBehaviour(new RenderWhileShown { panel = mapPanel, camera = mapCam });
        var follow = new MoveObject { moveObj = mapCamNode, rotate = false, positionOffSet = new Vector3(0, 0, -120) };
        mapCamNode.AddBehaviour(follow);
        gui.mapCamObj = mapCamNode;
        gui.mapCam = mapCam;
        gui.mapCamScript = follow;
        gui.unParentMapCam = true;
    }

    private static void addMirror(SceneNode dash, SceneNode busRoot, Vector3 mirrorCameraLocal, AutomotiveGUI gui)
    {
        // Rear mirror, off until asked for (N): a second camera is a whole extra pass.
        var mirrorTexture = new RenderTexture(384, 128, "MirrorTexture");
        var mirrorPanel = UiKit.Panel(dash, "MirrorPanel", UiKit.TopCenter, new Vector2(420, 150), new Vector2(0, 120), new Color(0.07f, 0.09f, 0.12f, 0.92f), 18);
        NoHits(mirrorPanel);
        var mirrorPic = UiKit.Fill(mirrorPanel, "Mirror", 8);
        var mirrorRaw = mirrorPic.AddBehaviour<RawImage>();
        mirrorRaw.Texture = mirrorTexture;
        mirrorRaw.UvRect = new Rect(1, 0, -1, 1); // a mirror shows the world flipped
        mirrorRaw.RaycastTarget = false;
        mirrorPanel.SetActive(false);
        var mirrorCamNode = new SceneNode("MirrorCamera", busRoot) { LocalPosition = mirrorCameraLocal, LocalEulerAngles = new Vector3(8, 180, 0) };
        var mirrorCam = mirrorCamNode.AddBehaviour<Camera>();
        mirrorCam.FieldOfView = 40;
        mirrorCam.FarClipPlane = 250;
        // The maps' markers and route line float over the town; a mirror must not show them in the sky.
        mirrorCam.CullingMask = ~(1 << Layers.MiniMap);
        mirrorCam.TargetTexture = mirrorTexture;
        mirrorCam.Depth = -9;
        mirrorCamNode.AddBehaviour(new RenderWhileShown { panel = mirrorPanel, camera = mirrorCam });
        gui.mirrorGUI = mirrorPanel;
    }

    private static void NoHits(SceneNode node)
    {
        var img = node.GetBehaviour<Image>();
        if (img != null) img.RaycastTarget = false;
    }

    private static Text Readout(SceneNode parent, string name, Vector2 offset, int size, float width = 160)
    {
        var node = UiKit.Label(parent, name, "", size, TextAnchor.MiddleCenter, UiStyle.TextColor, bold: true,
            anchor: UiKit.Center, size: new Vector2(width, size + 10), offset: offset);
        return node.GetBehaviour<Text>()!;
    }

    /// <summary>The dashboard backlight: the head lamps (F) switch every such picture to its night colour.</summary>
    internal static void Backlit(SceneNode node, Color day, Color night) =>
        node.AddBehaviour(new ColorImg { colors = [day, night], updateOnEnable = true });

    internal static readonly Color NightFace = new(1f, 0.8f, 0.55f, 1f);

    private static void Unit(SceneNode dial, string text) =>
        UiKit.Label(dial, "Unit", text, 14, TextAnchor.MiddleCenter, UiStyle.MutedText, anchor: UiKit.Center, size: new Vector2(100, 20), offset: new Vector2(0, 50));

    private static SceneNode Dial(SceneNode panel, string name, Texture face, Vector2 offset, float size, out PointerIndicator pointer)
    {
        var dial = UiKit.Rect(panel, name, UiKit.Center, new Vector2(size), offset);
        var raw = dial.AddBehaviour<RawImage>();
        raw.Texture = face;
        raw.RaycastTarget = false;
        Backlit(dial, Color.White, NightFace);
        var hand = UiKit.Rect(dial, "Pointer", UiKit.Center, new Vector2(8, size * 0.42f), default, new Vector2(0.5f, 1f));
        var img = hand.AddBehaviour<Image>();
        img.Sprite = UiSprites.Rounded(4, new Vector2(8, size * 0.42f));
        img.Color = Pointer;
        img.RaycastTarget = false;
        var cap = UiKit.Rect(dial, "Cap", UiKit.Center, new Vector2(22, 22));
        var capImg = cap.AddBehaviour<Image>();
        capImg.Sprite = Sprite.Circle();
        capImg.Color = new Color(0.2f, 0.22f, 0.25f, 1);
        capImg.RaycastTarget = false;
        // 0 at lower left, 1 at lower right, turning clockwise over the top.
        pointer = new PointerIndicator { pointer = hand, minAngle = -DashboardArt.SweepFrom, maxAngle = -DashboardArt.SweepTo, factorAngle = -1 };
        dial.AddBehaviour(pointer);
        return dial;
    }

    private static SceneNode SmallDial(SceneNode panel, string name, Texture face, Vector2 offset, out PointerIndicator pointer, SpriteIcon icon)
    {
        var dial = UiKit.Rect(panel, name, UiKit.Center, new Vector2(110), offset);
        var raw = dial.AddBehaviour<RawImage>();
        raw.Texture = face;
        raw.RaycastTarget = false;
        Backlit(dial, Color.White, NightFace);
        UiKit.Icon(dial, "Icon", icon, UiKit.Center, new Vector2(20), new Vector2(0, 14), UiStyle.MutedText);
        var hand = UiKit.Rect(dial, "Pointer", UiKit.Center, new Vector2(5, 44), default, new Vector2(0.5f, 1f));
        var img = hand.AddBehaviour<Image>();
        img.Color = Pointer;
        img.RaycastTarget = false;
        pointer = new PointerIndicator { pointer = hand, minAngle = 45, maxAngle = -45, factorAngle = -1 };
        dial.AddBehaviour(pointer);
        return dial;
    }

    /// <summary>A lamp: <paramref name="blinkSeconds"/> −1 blinks while lit, 0 stays steady, more blinks that long as it lights.</summary>
    private static SceneNode Lamp(SceneNode row, string name, SpriteIcon icon, float x, Color lit, float blinkSeconds)
    {
        var off = new Color(0.22f, 0.25f, 0.3f, 1);
        UiKit.Icon(row, name + "Off", icon, UiKit.Center, new Vector2(34), new Vector2(x, 0), off);
        var on = UiKit.Icon(row, name, icon, UiKit.Center, new Vector2(34), new Vector2(x, 0), lit);
        if (blinkSeconds != 0)
        {
            // Lit at rest, dark at the pulse's peak: one blink per 2 / speed seconds.
            on.AddBehaviour(new FlashImg { normalColor = lit, flashColor = off, speed = 2f / 0.7f, seconds = blinkSeconds, disableOnDisable = true });
        }
        on.SetActive(false);
        return on;
    }
}
