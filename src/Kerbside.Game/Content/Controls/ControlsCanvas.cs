/*
 * Builds the driving controls as scene nodes under one canvas and wires their events; it keeps no
 * state of its own beyond two read-only help tables. Build is the entry point: it adds the
 * acceleration panel, the steering panel, the camera button and the help overlay, then the
 * behaviours that take part in keyboard and gamepad driving. Pedals, gear and horn call behaviours
 * on their own nodes, while doors, hazard and signals go through GameManager.ins and the steer
 * buttons through InputManager.ins. Node names from UiPaths, Gear and KeyboardDriving are shared
 * with other classes, so a node has to keep the name it is given here.
 */
using System.Collections.Frozen;
using System.Collections.Immutable;
using System.Numerics;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;
using Kerbside.Game.Bus;
using Kerbside.Game.Cameras;
using Kerbside.Game.Content.Buses;
using Kerbside.Game.Content.Ui;
using Kerbside.Game.Level;

namespace Kerbside.Game.Content.Controls;

/// <summary>
/// The level's driving controls under the canvas: the pedals, gear, doors, hazard and horn buttons
/// on the right; the steering wheel (or steer buttons) and the signal buttons on the left; the camera
/// button; the driver's input values; the keyboard and its help overlay (F1).
/// </summary>
public static class ControlsCanvas
{
    /// <summary>The help overlay's rows: every key of the game and what it does; an empty key starts a heading.</summary>
    public static readonly ImmutableArray<(string keys, string does)> KeysHelp =
    [
        ("W / Up", "gas pedal"),
        ("S / Down", "brake pedal"),
        ("A D / Left Right", "steer"),
        ("X", "hard brake"),
        ("G", "forward / reverse"),
        ("Space", "horn"),
        ("Tab", "change camera"),
        ("O", "open / close the doors"),
        ("Q / E", "left / right signal"),
        ("Z", "hazard lights"),
        ("P", "pause / resume"),
        ("Enter", "a window's default button"),
        ("Escape", "pause, back"),
        ("M", "map"),
        ("K", "mini map on / off"),
        ("F1", "this help"),
        ("", "Dashboard"),
        ("F", "lights"),
        ("R", "reset trip"),
        ("=  -  Backspace", "map zoom in, out, reset"),
        ("N  V  C", "mirror, data console, compass"),
        ("PageUp PageDown", "gear forward / reverse"),
        ("H", "dashboard on / off"),
        ("L", "cruise hold"),
        ("I", "say speed and next stop"),
        ("", "Settings (pause window)"),
        ("Display and sound", "window, volumes, route line"),
        ("Accessibility", "subtitles, colours, one hand"),
        ("", "Gamepad"),
        ("Stick, RT / LT", "steer, gas / brake"),
        ("A  Y  X", "doors, forward / reverse, horn"),
        ("LB / RB, R3", "signals, hazard"),
        ("Start, Back, L3", "pause, camera, map"),
        ("D-pad, A, B", "menus: move, press, back"),
        ("", "Replay"),
        ("U", "instant replay, Escape back"),
        ("Arrows, 1 2 3", "step, scrub, pause; cameras"),
    ];

    /// <summary>The help rows that follow the player's bindings, by what they do.</summary>
    public static readonly FrozenDictionary<string, ImmutableArray<DriverAction>> HelpActions = new Dictionary<string, ImmutableArray<DriverAction>>
    {
        ["gas pedal"] = [DriverAction.Gas], ["brake pedal"] = [DriverAction.Brake],
        ["steer"] = [DriverAction.SteerLeft, DriverAction.SteerRight], ["hard brake"] = [DriverAction.HardBrake],
        ["forward / reverse"] = [DriverAction.Gear], ["horn"] = [DriverAction.Horn], ["change camera"] = [DriverAction.Camera],
        ["open / close the doors"] = [DriverAction.Doors], ["left / right signal"] = [DriverAction.LeftSignal, DriverAction.RightSignal],
        ["hazard lights"] = [DriverAction.Hazard], ["pause / resume"] = [DriverAction.Pause], ["map"] = [DriverAction.Map],
        ["mini map on / off"] = [DriverAction.MiniMap], ["dashboard on / off"] = [DriverAction.Dashboard],
        ["cruise hold"] = [DriverAction.Cruise], ["say speed and next stop"] = [DriverAction.Announce],
    }.ToFrozenDictionary();

    /// <summary>
    /// Expects a canvas that has none of these controls yet: nothing here checks for an earlier
    /// call, so a second one would add a second set of panels and behaviours.
    /// </summary>
    public static void Build(SceneNode canvas)
    {
        canvas.AddBehaviour<InputManager>();

        buildAccelerationPanel(canvas);
        buildSteeringPanel(canvas);

        var camera = UiKit.IconButton(canvas, "CameraButton", SpriteIcon.Camera, UiKit.TopRight, 110, new Vector2(-330, 300));
        // The camera is looked up by tag on each click, not captured now, so it may be created or
        // replaced after the canvas is built. If the scene, the tagged node or its DriftCamera is
        // missing, the click does nothing.
        camera.GetBehaviour<Button>()!.OnClick.AddListener(() =>
            canvas.Scene?.FindWithTag(Tags.MainCamera)?.GetBehaviour<DriftCamera>()?.switchCamera());

        buildHelp(canvas);
        canvas.AddBehaviour<CruiseHold>();
        // Added after buildHelp, so the overlay's nodes are already there. HelpActions is keyed by
        // the exact "does" text of a KeysHelp row: reword "horn" in one table only and that row no
        // longer finds its actions. Rows without an entry, such as "lights", have no binding to
        // follow.
        canvas.AddBehaviour(new KeyboardDriving { helpRows = KeysHelp, helpActions = HelpActions });
        canvas.AddBehaviour<KeySteering>();
        canvas.AddBehaviour<PadDriving>();
        canvas.AddBehaviour<LevelKeys>();
    }

    /// <summary>
    /// Pedals stand on the bottom edge, the round buttons hang from the top. Across the 440 units,
    /// doors, hazard and horn take 10 to 130, 150 to 270 and 290 to 410. The gear button ends 320
    /// below the top and the brake starts at 600 - 10 - 240 = 350, so resizing one of them means
    /// checking its neighbours.
    /// </summary>
    private static void buildAccelerationPanel(SceneNode canvas)
    {
        var panel = UiKit.Rect(canvas, UiPaths.AccelerationControlPanel, UiKit.BottomRight, new Vector2(440, 600), new Vector2(-20, -20));

        var gas = pedal(panel, UiPaths.GasPedal, new Vector2(150, 330), new Vector2(-10, -10), UiStyle.Good);
        var gasPedal = gas.AddBehaviour<GasPedal>();
        // The cast with its throw makes a wrong type fail while the level is built, not at the
        // first press. The button's own tint is switched off because the pedal gets a PedalLook as
        // well. The pedals set togglesWithSetting; buttons made by holdButton leave it at its
        // default.
        var gasHold = gas.AddBehaviour(new HoldButton { tintWhileHeld = false, togglesWithSetting = true }) as HoldButton ?? throw new InvalidOperationException();
        // Plain assignment, so a handler set here replaces an earlier one. Press and release must
        // be set as a pair, or the pedal would be told of one and not the other.
        gasHold.pressed = gasPedal.OnGasPedalPressed;
        gasHold.released = gasPedal.OnGasPedalReleased;
        gas.AddBehaviour<PedalLook>();
        // Measured from the panel's right edge, the gas pedal covers 10 to 160 and the brake 175
        // to 395, which leaves 15 units between them.
        var brake = pedal(panel, UiPaths.BrakePedal, new Vector2(220, 240), new Vector2(-175, -10), UiStyle.Bad);
        var brakePedal = brake.AddBehaviour<BrakePedal>();
        var brakeHold = brake.AddBehaviour(new HoldButton { tintWhileHeld = false, togglesWithSetting = true }) as HoldButton ?? throw new InvalidOperationException();
        brakeHold.pressed = brakePedal.OnBrakePedalPressed;
        brakeHold.released = brakePedal.OnBrakePedalReleased;
        brake.AddBehaviour<PedalLook>();

        var gearButton = UiKit.Rect(panel, UiPaths.GearButton, UiKit.TopLeft, new Vector2(150, 150), new Vector2(50, 170));
        var disc = gearButton.AddBehaviour<Image>();
        disc.Sprite = UiSprites.Circle();
        disc.Color = UiStyle.ButtonColor;
        var gearClick = gearButton.AddBehaviour<Button>();
        gearClick.Colors = UiStyle.ButtonTints;
        // D and R share the same spot, so one of the two has to be hidden at any time. The button
        // starts out showing D, and both labels exist before Gear is added.
        UiKit.Label(gearButton, Gear.GearForward, "D", UiStyle.Title, TextAnchor.MiddleCenter, UiStyle.Good, bold: true);
        UiKit.Label(gearButton, Gear.GearReverse, "R", UiStyle.Title, TextAnchor.MiddleCenter, UiStyle.Bad, bold: true).SetActive(false);
        var gear = gearButton.AddBehaviour<Gear>();
        gearClick.OnClick.AddListener(gear.toggleGear);

        // The door, hazard and signal buttons go to the manager: it keeps the buttons and the bus in step.
        var doors = UiKit.IconButton(panel, UiPaths.DoorsButton, SpriteIcon.Door, UiKit.TopLeft, 120, new Vector2(10, 20));
        // IconButton names its picture "Icon"; renaming it lets the closed and opened pictures be
        // told apart by name. The opened one is the same sprite in another colour and starts
        // hidden, so the doors begin as closed. After this line a search for "Icon" under the
        // doors button no longer finds the closed picture.
        doors.Find("Icon")!.Name = UiPaths.DoorsClosed;
        UiKit.Icon(doors, UiPaths.DoorsOpened, SpriteIcon.Door, UiKit.Center, new Vector2(67), default, UiStyle.Good).SetActive(false);
        var flash = UiKit.Fill(doors, UiPaths.ButtonFlash, -12);
        var ring = flash.AddBehaviour<Image>();
        ring.Sprite = Sprite.Ring(0.1f);
        ring.Color = UiStyle.Accent;
        // The ring lies over the button, so it is kept out of hit testing and presses still land
        // on the button itself.
        ring.RaycastTarget = false;
        flash.SetActive(false);
        // The manager is looked up at each press, so the canvas can be built before it exists;
        // until then a press does nothing.
        doors.GetBehaviour<Button>()!.OnClick.AddListener(() => GameManager.ins?.toggleDoors());

        var hazard = UiKit.IconButton(panel, UiPaths.FlasherButton, SpriteIcon.Hazard, UiKit.TopLeft, 120, new Vector2(150, 20));
        hazard.GetBehaviour<Button>()!.OnClick.AddListener(() => GameManager.ins?.toggleFlasher());

        var horn = holdButton(panel, UiPaths.HornButton, SpriteIcon.Horn, UiKit.TopLeft, 120, new Vector2(290, 20));
        // The clip loops so that the horn can last as long as the button is held, however short
        // the recording; stopHorn on release is what ends it.
        horn.AddBehaviour(new SoundSource { Clip = BusSounds.Horn, Looping = true, Volume = 1f });
        var hornBehaviour = horn.AddBehaviour<Horn>();
        var hold = horn.GetBehaviour<HoldButton>()!;
        hold.pressed = hornBehaviour.startHorn;
        hold.released = hornBehaviour.stopHorn;
    }

    /// <summary>
    /// The wheel and the two steer buttons are alternatives that occupy the same part of the panel.
    /// All three are built here, with the wheel showing and the buttons hidden.
    /// </summary>
    private static void buildSteeringPanel(SceneNode canvas)
    {
        var panel = UiKit.Rect(canvas, UiPaths.SteeringControlPanel, UiKit.BottomLeft, new Vector2(430, 600), new Vector2(20, -20));

        var wheel = UiKit.Rect(panel, UiPaths.SteeringWheel, UiKit.BottomCenter, new Vector2(380, 380), new Vector2(0, -10));
        // Turned about its centre, so the finger circles the middle of the wheel.
        wheel.GetBehaviour<RectTransform>()!.Pivot = new Vector2(0.5f, 0.5f);
        // Moving the pivot to the centre would shift the wheel, so its position is set again: the
        // 10 unit gap below it plus half of its 380 gives 200 above the panel's bottom edge.
        wheel.GetBehaviour<RectTransform>()!.AnchoredPosition = new Vector2(0, -200);
        var rim = wheel.AddBehaviour<Image>();
        rim.Sprite = Sprite.Ring(0.17f);
        rim.Color = new Color(0.1f, 0.11f, 0.13f, 0.92f);
        var spokes = UiKit.Rect(wheel, "Spokes", UiKit.Center, new Vector2(330, 40));
        decorate(spokes, UiSprites.Rounded(20, new Vector2(330, 40)), new Color(0.2f, 0.22f, 0.26f, 0.95f));
        var hub = UiKit.Rect(wheel, "Hub", UiKit.Center, new Vector2(120, 120));
        decorate(hub, UiSprites.Circle(), new Color(0.26f, 0.28f, 0.32f, 1f));
        UiKit.Icon(hub, "Icon", SpriteIcon.Steering, UiKit.Center, new Vector2(70), default, UiStyle.MutedText);
        var mark = UiKit.Rect(wheel, "TopMark", UiKit.TopCenter, new Vector2(26, 50), new Vector2(0, 4));
        decorate(mark, UiSprites.Rounded(10, new Vector2(26, 50)), UiStyle.Accent);
        wheel.AddBehaviour<SteeringWheelTouch>();

        var left = holdButton(panel, UiPaths.SteerLeftButton, SpriteIcon.Arrow, UiKit.BottomLeft, 190, new Vector2(10, -100));
        // The arrow sprite points right, so the left button turns it by half a circle. This relies
        // on holdButton naming the picture "Icon".
        left.Find("Icon")!.GetBehaviour<RectTransform>()!.Rotation = 180f;
        var leftHold = left.GetBehaviour<HoldButton>()!;
        // A lambda rather than a method reference, so InputManager.ins is read at the moment of
        // the press and may still be null while the panel is built.
        leftHold.pressed = () => InputManager.ins?.OnLeftButtonDown();
        leftHold.released = () => InputManager.ins?.OnLeftButtonUp();
        // Hidden because it would cover the wheel: the button stands 100 to 290 above the panel's
        // bottom, the wheel 10 to 390. Whatever shows the buttons should hide the wheel.
        left.SetActive(false);

        // Clear of the dashboard, which starts 430 units in from the left edge.
        var right = holdButton(panel, UiPaths.SteerRightButton, SpriteIcon.Arrow, UiKit.BottomRight, 190, new Vector2(-30, -100));
        // The button's right edge lies at 20 + 430 - 30 = 420 units from the screen's left, 10
        // short of the dashboard. The left button ends at 200 within the panel and this one starts
        // at 210.
        var rightHold = right.GetBehaviour<HoldButton>()!;
        rightHold.pressed = () => InputManager.ins?.OnRightButtonDown();
        rightHold.released = () => InputManager.ins?.OnRightButtonUp();
        right.SetActive(false);

        var leftSignal = UiKit.IconButton(panel, UiPaths.LeftSignalButton, SpriteIcon.TurnSignalLeft, UiKit.TopLeft, 110, new Vector2(10, 20));
        leftSignal.GetBehaviour<Button>()!.OnClick.AddListener(() => GameManager.ins?.toggleLeftSignal());
        var rightSignal = UiKit.IconButton(panel, UiPaths.RightSignalButton, SpriteIcon.TurnSignalRight, UiKit.TopRight, 110, new Vector2(-10, 20));
        rightSignal.GetBehaviour<Button>()!.OnClick.AddListener(() => GameManager.ins?.toggleRightSignal());
    }

    /// <summary>
    /// Everything is sized from KeysHelp, so a new row needs no change here. With its 37 rows the
    /// first heading is at index 16, giving 16 rows on the left and 21 on the right; the longer
    /// column makes rowsHeight 20 + 21 * 36 = 776 and the panel 896 high.
    /// </summary>
    private static void buildHelp(SceneNode canvas)
    {
        // The hint hangs on the canvas, not on the overlay, so it stays visible while the overlay
        // is hidden.
        UiKit.Label(canvas, "KeysHint", "F1  keys", UiStyle.Caption, TextAnchor.MiddleLeft, UiStyle.MutedText,
            anchor: UiKit.TopLeft, size: new Vector2(240, 40), offset: new Vector2(30, 132));

        // Two columns, the level's own keys on the left and from the first heading on to the right,
        // a row every 36 px: the panel grows with the longer column and fits a 4:3 and an ultra-wide screen.
        const float pitch = 36f, column = 760f;
        int split = KeysHelp.ToList().FindIndex(k => k.keys.Length == 0);
        // Without a heading FindIndex gives -1; then all rows go into the left column and the
        // right one stays empty.
        if (split < 0) split = KeysHelp.Length;
        int longest = Math.Max(split, KeysHelp.Length - split);
        float rowsHeight = 20 + longest * pitch;
        var help = UiKit.Panel(canvas, InLevelWindows.KeysHelp, UiKit.Center, new Vector2(2 * column + 40, 120 + rowsHeight), new Vector2(0, 40),
            UiStyle.PanelColor.WithAlpha(1f));
        // The background lets presses through, so the controls beneath it keep working while the
        // help is open.
        help.GetBehaviour<Image>()!.RaycastTarget = false;
        UiKit.Label(help, "Title", "Keys", UiStyle.Heading, TextAnchor.MiddleCenter, UiStyle.Accent, bold: true,
            anchor: UiKit.TopCenter, size: new Vector2(820, 70), offset: new Vector2(0, 20));
        var rows = UiKit.Rect(help, KeyboardDriving.HelpRows, UiKit.TopCenter, new Vector2(2 * column, rowsHeight), new Vector2(0, 100));
        for (int i = 0; i < KeysHelp.Length; i++)
        {
            var (keys, does) = KeysHelp[i];
            float x = i < split ? 0 : column;
            // The right column counts from its own top: row 16 lands at y = 10, row 17 at 46. The
            // last row, 36, starts at 730 and ends at 766, inside the 776 of the rows area.
            float y = 10 + (i < split ? i : i - split) * pitch;
            if (keys.Length == 0)
            {
                // A heading takes up a row and an index but gets no keys label, so the numbers in
                // the keys labels' names have gaps.
                UiKit.Label(rows, "Heading" + i, does, UiStyle.Caption, TextAnchor.MiddleLeft, UiStyle.Accent, bold: true,
                    anchor: UiKit.TopLeft, size: new Vector2(column - 20, pitch), offset: new Vector2(x, y));
                continue;
            }
            // The number in the name is the index into KeysHelp, not the row within the column.
            // KeyboardDriving receives the same array, so name and entry must keep matching. The
            // keys take x + 20 to x + 300 and the description x + 310 to x + 740, leaving 20 units
            // before the next column.
            UiKit.Label(rows, KeyboardDriving.HelpKeysPrefix + i, keys, UiStyle.Caption, TextAnchor.MiddleLeft, UiStyle.TextColor, bold: true,
                anchor: UiKit.TopLeft, size: new Vector2(280, pitch), offset: new Vector2(x + 20, y));
            UiKit.Label(rows, "Does" + i, does, UiStyle.Caption, TextAnchor.MiddleLeft, UiStyle.MutedText,
                anchor: UiKit.TopLeft, size: new Vector2(column - 330, pitch), offset: new Vector2(x + 310, y));
        }
        // Hidden only once it is complete; the overlay starts closed.
        help.SetActive(false);
    }

    /// <summary>A round button that acts while held (press and release), not on a click.</summary>
    private static SceneNode holdButton(SceneNode parent, string name, SpriteIcon icon, Vector2 anchor, float diameter, Vector2 offset)
    {
        var node = UiKit.Rect(parent, name, anchor, new Vector2(diameter), offset);
        var disc = node.AddBehaviour<Image>();
        disc.Sprite = UiSprites.Circle();
        disc.Color = UiStyle.ButtonColor;
        // The button comes back without handlers; the caller has to set both pressed and released.
        node.AddBehaviour<HoldButton>();
        UiKit.Icon(node, "Icon", icon, UiKit.Center, new Vector2(diameter * 0.56f));
        return node;
    }

    /// <summary>
    /// For pictures laid on top of a control: they take no hits, so a finger on the hub or a spoke
    /// still reaches the wheel, and one on a rib still reaches the pedal.
    /// </summary>
    private static void decorate(SceneNode node, Sprite sprite, Color color)
    {
        var image = node.AddBehaviour<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.RaycastTarget = false;
    }

    /// <summary>A pedal pad standing on the panel's bottom edge, right-aligned, with ribs across it.</summary>
    private static SceneNode pedal(SceneNode panel, string name, Vector2 size, Vector2 offset, Color color)
    {
        var node = UiKit.Panel(panel, name, UiKit.BottomRight, size, offset, color, 28);
        for (int i = 0; i < 4; i++)
        {
            // Ribs are anchored at fractions of the pad, 0.22, 0.41, 0.60 and 0.79 of its height,
            // and are 68% of its width, so they fit either pedal: 102 units wide on the gas, about
            // 150 on the brake.
            var rib = UiKit.Rect(node, "Rib" + i, new Vector2(0.5f, 0.22f + i * 0.19f), new Vector2(size.X * 0.68f, 14), default, new Vector2(0.5f, 0.5f));
            decorate(rib, UiSprites.Rounded(7, new Vector2(size.X * 0.68f, 14)), new Color(0, 0, 0, 0.3f));
        }
        return node;
    }
}
