/*
 * Turns polled raylib state into the events of the engine's InputSystem. Poll drains the key
 * queue, compares the mapped keys and the mouse buttons with what it saw last time, then hands on
 * the wheel and the pad. Keys and buttons go out as changes, while a connected pad's state is sent
 * whole on each call. _down and _mouse are the memory behind those changes, so ReleaseAll has to
 * clear them together with the engine's own state.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Input;
using Raylib_cs;
using EngineButton = Kerbside.Engine.Input.GamepadButton;
using RlButton = Raylib_cs.GamepadButton;
using GamepadAxis = Raylib_cs.GamepadAxis;

namespace Kerbside.Desktop;

/// <summary>
/// Reads the window's devices once a frame and feeds them to the engine's input: keys (presses
/// from raylib's queue, so a tap between two frames still counts), the mouse (which the input
/// model also turns into finger 0), the wheel, and the first gamepad, which may come and go.
/// </summary>
internal sealed class DeviceInput : IDisposable
{
    private static readonly (KeyboardKey rl, Key key)[] KeyMap = BuildKeyMap();
    /// <summary>
    /// Built from KeyMap, so it must stay below it: static fields initialise in textual order.
    /// ToDictionary throws on a duplicate, so a raylib key may appear in the map only once.
    /// </summary>
    private static readonly Dictionary<KeyboardKey, Key> ByRaylib = KeyMap.ToDictionary(k => k.rl, k => k.key);

    /// <summary>
    /// The face buttons are matched by position, not by label. The analog triggers are absent
    /// because PollGamepad reads them as axes.
    /// </summary>
    private static readonly (RlButton rl, EngineButton button)[] PadMap =
    [
        (RlButton.RightFaceDown, EngineButton.South), (RlButton.RightFaceRight, EngineButton.East),
        (RlButton.RightFaceLeft, EngineButton.West), (RlButton.RightFaceUp, EngineButton.North),
        (RlButton.LeftTrigger1, EngineButton.LeftShoulder), (RlButton.RightTrigger1, EngineButton.RightShoulder),
        (RlButton.MiddleLeft, EngineButton.Back), (RlButton.MiddleRight, EngineButton.Start), (RlButton.Middle, EngineButton.Guide),
        (RlButton.LeftThumb, EngineButton.LeftStick), (RlButton.RightThumb, EngineButton.RightStick),
        (RlButton.LeftFaceUp, EngineButton.DpadUp), (RlButton.LeftFaceDown, EngineButton.DpadDown),
        (RlButton.LeftFaceLeft, EngineButton.DpadLeft), (RlButton.LeftFaceRight, EngineButton.DpadRight),
    ];

    /// <summary>
    /// Indexed by position in KeyMap, unlike _tapped, which is indexed by the engine key's number.
    /// </summary>
    private readonly bool[] _down = new bool[KeyMap.Length];
    /// <summary>
    /// Marks keys that came through the queue during the current Poll. The length is the highest
    /// Key value plus one, so a key's number can index it directly.
    /// </summary>
    private readonly bool[] _tapped = new bool[Enum.GetValues<Key>().Max(k => (int)k) + 1];
    private readonly bool[] _mouse = new bool[InputSystem.MouseButtonCount];
    private bool _padConnected;
    // Presses raylib keeps no trace of when they are released within the same frame.
    private readonly X11ClickWatch? _clicks = X11ClickWatch.TryOpen();
    private bool _triggersRest; // some pads report released triggers as -1, others as 0 until first touched

    public void Poll(InputSystem input)
    {
        int k;
        // The queue returns 0 once it is empty. Keys without an entry in the map are taken out and
        // dropped.
        while ((k = Raylib.GetKeyPressed()) != 0)
            if (ByRaylib.TryGetValue((KeyboardKey)k, out var key))
            {
                input.FeedKey(key, true);
                _tapped[(int)key] = true;
            }
        // A key newly held is fed as pressed again here, and _down remembers it. A key tapped
        // between frames has down and _down both false, so only its _tapped mark gets the release
        // sent.
        for (int i = 0; i < KeyMap.Length; i++)
        {
            bool down = Raylib.IsKeyDown(KeyMap[i].rl);
            int key = (int)KeyMap[i].key;
            // A tap shorter than a frame comes only through the queue: feed its release too, or the
            // game would see the key held for ever (the input keeps the press visible for a frame).
            if (down != _down[i] || (!down && _tapped[key])) input.FeedKey(KeyMap[i].key, down);
            _down[i] = down;
            _tapped[key] = false;
        }

        // The position goes in before the buttons, so a press fed below meets this frame's pointer
        // and not the last one.
        input.FeedMousePosition(Raylib.GetMousePosition());
        var pressedSince = _clicks != null ? _clicks.Poll() : default;
        // Taps from the click watch count only while the window has focus and the cursor is over
        // it, so clicks made elsewhere are not fed to the game.
        bool ours = Raylib.IsWindowFocused() && Raylib.IsCursorOnScreen();
        for (int b = 0; b < _mouse.Length; b++)
        {
            // The index is cast straight to raylib's button, so the engine and raylib must number
            // the mouse buttons alike.
            var rb = (MouseButton)b;
            bool down = Raylib.IsMouseButtonDown(rb) || Raylib.IsMouseButtonPressed(rb);
            // Pressed and released since the last frame: raylib saw neither, the X server did.
            bool tapped = !down && !_mouse[b] && ours && b < pressedSince.Length && pressedSince[b] > 0;
            // Both halves of the click are fed at once and _mouse stays false, so the next frame
            // sees no change. An entry above 1 still gives a single click.
            if (tapped)
            {
                input.FeedMouseButton(b, true);
                input.FeedMouseButton(b, false);
                continue;
            }
            if (down != _mouse[b]) input.FeedMouseButton(b, down);
            _mouse[b] = down;
            // A click shorter than a frame: pressed and already up again.
            if (down && !Raylib.IsMouseButtonDown(rb)) { input.FeedMouseButton(b, false); _mouse[b] = false; }
        }
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) input.FeedMouseWheel(wheel);

        PollGamepad(input);
    }

    public void Dispose() => _clicks?.Dispose();

    /// <summary>Lets go of everything (the window lost focus: keys released elsewhere never reach us).</summary>
    public void ReleaseAll(InputSystem input)
    {
        // With the memory cleared, a key or button still held at the next Poll differs from it and
        // is fed as a new press. _tapped needs no clearing, since Poll leaves it all false.
        Array.Clear(_down);
        Array.Clear(_mouse);
        input.ReleaseAll();
    }

    private void PollGamepad(InputSystem input)
    {
        bool connected = Raylib.IsGamepadAvailable(0);
        if (connected != _padConnected)
        {
            _padConnected = connected;
            _triggersRest = false;
            if (connected) Log.Info($"gamepad connected: {Raylib.GetGamepadName_(0)}");
            else Log.Info("gamepad disconnected");
            // The empty state is sent once on disconnect, so buttons and sticks held at that
            // moment do not stay held. Later polls return just below.
            if (!connected) input.FeedGamepad(default);
        }
        if (!connected) return;
        var buttons = EngineButton.None;
        foreach (var (rl, b) in PadMap) if (Raylib.IsGamepadButtonDown(0, rl)) buttons |= b;
        float lt = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger), rt = Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger);
        // One reading below -0.5 shows that this pad's triggers rest at -1. The flag then holds
        // for both triggers until the pad connects or disconnects, and it is set before Trigger
        // uses it below.
        if (lt < -0.5f || rt < -0.5f) _triggersRest = true;
        // raylib reports a stick pushed up as negative Y; the sign is turned so that up is
        // positive.
        input.FeedGamepad(new GamepadState(true,
            new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY)),
            new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY)),
            Trigger(lt), Trigger(rt), buttons));
    }

    /// <summary>
    /// With rest at -1, the readings -1, 0 and 1 become 0, 0.5 and 1. Otherwise 0 stays 0, so an
    /// untouched trigger is not taken for one half pulled.
    /// </summary>
    private float Trigger(float v) => _triggersRest ? Math.Clamp((v + 1) * 0.5f, 0, 1) : Math.Clamp(v, 0, 1);

    private static (KeyboardKey, Key)[] BuildKeyMap()
    {
        var map = new List<(KeyboardKey, Key)>();
        // The four loops rely on letters, digits, keypad digits and function keys being numbered
        // consecutively in both enums. Keys that break such a run need a pair of their own below.
        for (int i = 0; i < 26; i++) map.Add((KeyboardKey.A + i, Key.A + i));
        for (int i = 0; i < 10; i++) map.Add((KeyboardKey.Zero + i, Key.Alpha0 + i));
        for (int i = 0; i < 10; i++) map.Add((KeyboardKey.Kp0 + i, Key.Keypad0 + i));
        for (int i = 0; i < 12; i++) map.Add((KeyboardKey.F1 + i, Key.F1 + i));
        map.AddRange(new (KeyboardKey, Key)[]
        {
            (KeyboardKey.KpDecimal, Key.KeypadPeriod), (KeyboardKey.KpDivide, Key.KeypadDivide), (KeyboardKey.KpMultiply, Key.KeypadMultiply),
            (KeyboardKey.KpSubtract, Key.KeypadMinus), (KeyboardKey.KpAdd, Key.KeypadPlus), (KeyboardKey.KpEnter, Key.KeypadEnter), (KeyboardKey.KpEqual, Key.KeypadEquals),
            (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
            (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Return), (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Tab, Key.Tab),
            (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Insert, Key.Insert), (KeyboardKey.Home, Key.Home),
            (KeyboardKey.End, Key.End), (KeyboardKey.PageUp, Key.PageUp), (KeyboardKey.PageDown, Key.PageDown),
            (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift), (KeyboardKey.LeftControl, Key.LeftControl),
            (KeyboardKey.RightControl, Key.RightControl), (KeyboardKey.LeftAlt, Key.LeftAlt), (KeyboardKey.RightAlt, Key.RightAlt),
            (KeyboardKey.LeftSuper, Key.LeftSuper), (KeyboardKey.RightSuper, Key.RightSuper), (KeyboardKey.CapsLock, Key.CapsLock),
            (KeyboardKey.ScrollLock, Key.ScrollLock), (KeyboardKey.NumLock, Key.NumLock), (KeyboardKey.PrintScreen, Key.Print),
            (KeyboardKey.Pause, Key.Pause), (KeyboardKey.KeyboardMenu, Key.Menu),
            (KeyboardKey.Minus, Key.Minus), (KeyboardKey.Equal, Key.Equals), (KeyboardKey.LeftBracket, Key.LeftBracket),
            (KeyboardKey.RightBracket, Key.RightBracket), (KeyboardKey.Backslash, Key.Backslash), (KeyboardKey.Semicolon, Key.Semicolon),
            (KeyboardKey.Apostrophe, Key.Quote), (KeyboardKey.Grave, Key.BackQuote), (KeyboardKey.Comma, Key.Comma),
            (KeyboardKey.Period, Key.Period), (KeyboardKey.Slash, Key.Slash),
        });
        return map.ToArray();
    }
}
