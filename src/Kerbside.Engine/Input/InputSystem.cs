using System.Numerics;
using Kerbside.Engine.Core;

namespace Kerbside.Engine.Input;

/// <summary>
/// The input of one frame. A host (the window from devices, the headless host from a script, a test
/// by hand) feeds key, mouse, touch, gamepad and sensor events at any time; <see cref="BeginFrame"/>,
/// called by the frame loop first thing, turns what was fed into this frame's state, which stays
/// the same for the whole frame. A press fed and released between two frames still reads as held
/// for one frame and released in the next, so quick taps are never lost.
/// Screen positions are pixels, origin top-left, y down.
/// </summary>
public sealed class InputSystem
{
    public const int MouseButtonCount = 5;
    private static readonly int KeyCount = Enum.GetValues<Key>().Max(k => (int)k) + 1;

    // What the host fed since the last frame.
    private readonly bool[] _keyRaw = new bool[KeyCount], _keyPressedSince = new bool[KeyCount];
    private readonly bool[] _mouseRaw = new bool[MouseButtonCount], _mousePressedSince = new bool[MouseButtonCount];
    private Vector2 _mouseRawPos;
    private bool _mouseFed;
    private float _wheelSince;
    private GamepadState _padRaw;
    private GamepadButton _padPressedSince;
    private readonly Dictionary<int, FedFinger> _fingersRaw = new();

    // This frame's state.
    private readonly bool[] _keyNow = new bool[KeyCount], _keyPrev = new bool[KeyCount];
    private readonly bool[] _mouseNow = new bool[MouseButtonCount], _mousePrev = new bool[MouseButtonCount];
    private Vector2 _mousePrevPos;
    private bool _anyKeyNow, _anyKeyDown;
    private readonly Dictionary<int, FingerState> _fingers = new();
    private readonly List<Touch> _touches = new();
    private FingerState _mouseFinger;
    private readonly Dictionary<string, InputAxis> _axes = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    public InputSystem()
    {
        ResetAxesToDefaults();
    }

    // ---------- feeding (hosts, scripts, tests) ----------

    /// <summary>A key went down (true) or up (false).</summary>
    public void FeedKey(Key key, bool down)
    {
        int i = (int)key;
        if (key == Key.None || i < 0 || i >= KeyCount) return;
        if (down && !_keyRaw[i]) _keyPressedSince[i] = true;
        _keyRaw[i] = down;
    }

    public void PressKey(Key key) => FeedKey(key, true);
    public void ReleaseKey(Key key) => FeedKey(key, false);

    /// <summary>The pointer moved to a screen pixel (origin top-left, y down).</summary>
    public void FeedMousePosition(Vector2 position)
    {
        _mouseRawPos = position;
        if (!_mouseFed) { _mouseFed = true; _mousePrevPos = position; MousePosition = position; }
    }

    /// <summary>Mouse button 0 left, 1 right, 2 middle (3, 4 side buttons) went down or up.</summary>
    public void FeedMouseButton(int button, bool down)
    {
        if (button < 0 || button >= MouseButtonCount) return;
        if (down && !_mouseRaw[button]) _mousePressedSince[button] = true;
        _mouseRaw[button] = down;
    }

    /// <summary>Wheel notches turned since the last feed (positive away from the user); they add up until the next frame.</summary>
    public void FeedMouseWheel(float delta) => _wheelSince += delta;

    /// <summary>A finger of a touch screen is down at a position (true) or was lifted (false).</summary>
    public void FeedTouch(int fingerId, Vector2 position, bool down)
    {
        if (!_fingersRaw.TryGetValue(fingerId, out var f)) f = new FedFinger();
        if (down && !f.Down) f.PressedSince = true;
        f.Down = down;
        f.Position = position;
        _fingersRaw[fingerId] = f;
    }

    public void FeedGamepad(GamepadState state)
    {
        _padPressedSince |= state.Buttons & ~_padRaw.Buttons;
        _padRaw = state;
    }

    /// <summary>Device acceleration in units of gravity (x right, y up, z toward the user).</summary>
    public void FeedAcceleration(Vector3 acceleration) => Acceleration = acceleration;

    /// <summary>Lets go of every key, button and finger (the window lost focus).</summary>
    public void ReleaseAll()
    {
        Array.Clear(_keyRaw);
        Array.Clear(_mouseRaw);
        foreach (var id in _fingersRaw.Keys.ToArray())
        {
            var f = _fingersRaw[id];
            f.Down = false;
            _fingersRaw[id] = f;
        }
        _padRaw.Buttons = GamepadButton.None;
    }

    // ---------- the frame ----------

    /// <summary>Called by the frame loop first thing: turns what the host fed into this frame's state.</summary>
    public void BeginFrame(float unscaledDelta)
    {
        if (unscaledDelta < 0 || float.IsNaN(unscaledDelta)) unscaledDelta = 0;
        FrameDelta = unscaledDelta;

        Gamepad.Advance(_padRaw, _padPressedSince);
        _padPressedSince = GamepadButton.None;
        var padKeys = padHeldKeys();

        Array.Copy(_keyNow, _keyPrev, KeyCount);
        _anyKeyNow = _anyKeyDown = false;
        for (int i = 1; i < KeyCount; i++)
        {
            _keyNow[i] = _keyRaw[i] || _keyPressedSince[i] || (padKeys != null && padKeys[i]);
            _keyPressedSince[i] = false;
            _anyKeyNow |= _keyNow[i];
            _anyKeyDown |= _keyNow[i] && !_keyPrev[i];
        }

        Array.Copy(_mouseNow, _mousePrev, MouseButtonCount);
        for (int i = 0; i < MouseButtonCount; i++)
        {
            _mouseNow[i] = _mouseRaw[i] || _mousePressedSince[i];
            _mousePressedSince[i] = false;
            _anyKeyNow |= _mouseNow[i];
            _anyKeyDown |= _mouseNow[i] && !_mousePrev[i];
        }
        _mousePrevPos = MousePosition;
        MousePosition = _mouseRawPos;
        MouseDelta = MousePosition - _mousePrevPos;
        MouseWheel = _wheelSince;
        _wheelSince = 0;

        BuildTouches(unscaledDelta);

        foreach (var axis in _axes.Values) axis.Step(this, unscaledDelta);
    }

    // Keys the pad's buttons hold this frame through PadKeys; null when none does.
    private bool[]? padHeldKeys()
    {
        if (PadKeys.Count == 0 || !Gamepad.Connected || Gamepad.Buttons == GamepadButton.None) return null;
        Array.Clear(_padKeys);
        foreach (var (button, key) in PadKeys)
            if (Gamepad.GetButton(button) && Valid(key)) _padKeys[(int)key] = true;
        return _padKeys;
    }

    private readonly bool[] _padKeys = new bool[KeyCount];

    /// <summary>
    /// Gamepad buttons that read as keys while held, so screens made for the keyboard work with a pad:
    /// by default the d-pad is the arrows, South is Enter and East is Escape. Clear it to turn that off.
    /// </summary>
    public Dictionary<GamepadButton, Key> PadKeys { get; } = new()
    {
        [GamepadButton.DpadUp] = Key.Up, [GamepadButton.DpadDown] = Key.Down,
        [GamepadButton.DpadLeft] = Key.Left, [GamepadButton.DpadRight] = Key.Right,
        [GamepadButton.South] = Key.Return, [GamepadButton.East] = Key.Escape,
    };

    private void BuildTouches(float dt)
    {
        _touches.Clear();
        bool anyFinger = false;
        foreach (var (id, raw) in _fingersRaw.ToArray())
        {
            _fingers.TryGetValue(id, out var st);
            bool held = raw.Down || raw.PressedSince;
            var f = raw; f.PressedSince = false;
            if (!f.Down && !held) _fingersRaw.Remove(id); else _fingersRaw[id] = f;
            if (Step(ref st, held, raw.Position, id, dt, out var touch)) { _touches.Add(touch); anyFinger = true; }
            if (st.Held) _fingers[id] = st; else _fingers.Remove(id);
        }
        foreach (var id in _fingers.Keys.ToArray())
        {
            if (_fingersRaw.ContainsKey(id)) continue;
            var st = _fingers[id];
            if (Step(ref st, false, st.Position, id, dt, out var touch)) { _touches.Add(touch); anyFinger = true; }
            _fingers.Remove(id);
        }

        // Without a touch screen in use, the left mouse button is finger 0.
        if (MouseActsAsTouch && !anyFinger)
        {
            if (Step(ref _mouseFinger, _mouseNow[0], MousePosition, 0, dt, out var touch)) _touches.Add(touch);
        }
        else if (_mouseFinger.Held)
        {
            // Real fingers took over: the mouse finger ends rather than hanging on.
            if (Step(ref _mouseFinger, false, MousePosition, 0, dt, out var ended) && !_fingers.ContainsKey(0)) _touches.Add(ended);
        }
    }

    private static bool Step(ref FingerState st, bool held, Vector2 pos, int id, float dt, out Touch touch)
    {
        touch = default;
        if (held && !st.Held)
        {
            st = new FingerState { Held = true, Position = pos, Start = pos };
            touch = new Touch(id, pos, Vector2.Zero, TouchPhase.Began, dt) { StartPosition = pos };
            return true;
        }
        if (held)
        {
            var delta = pos - st.Position;
            st.Position = pos;
            touch = new Touch(id, pos, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved, dt) { StartPosition = st.Start };
            return true;
        }
        if (st.Held)
        {
            var delta = pos - st.Position;
            touch = new Touch(id, pos, delta, TouchPhase.Ended, dt) { StartPosition = st.Start };
            st = default;
            return true;
        }
        return false;
    }

    // ---------- queries ----------

    /// <summary>Unscaled seconds of the current frame.</summary>
    public float FrameDelta { get; private set; }

    public bool GetKey(Key key) => Valid(key) && _keyNow[(int)key];
    public bool GetKeyDown(Key key) => Valid(key) && _keyNow[(int)key] && !_keyPrev[(int)key];
    public bool GetKeyUp(Key key) => Valid(key) && !_keyNow[(int)key] && _keyPrev[(int)key];

    public bool GetKey(string name) => TryKey(name, out var k) && GetKey(k);
    public bool GetKeyDown(string name) => TryKey(name, out var k) && GetKeyDown(k);
    public bool GetKeyUp(string name) => TryKey(name, out var k) && GetKeyUp(k);

    /// <summary>Any key or mouse button held / gone down this frame.</summary>
    public bool AnyKey => _anyKeyNow;
    public bool AnyKeyDown => _anyKeyDown;

    public bool GetMouseButton(int button) => button >= 0 && button < MouseButtonCount && _mouseNow[button];
    public bool GetMouseButtonDown(int button) => GetMouseButton(button) && !_mousePrev[button];
    public bool GetMouseButtonUp(int button) => button >= 0 && button < MouseButtonCount && !_mouseNow[button] && _mousePrev[button];

    /// <summary>True once a host has fed a mouse position (there is a pointer that can hover).</summary>
    public bool MousePresent => _mouseFed;

    /// <summary>Pointer position in screen pixels, origin top-left, y down.</summary>
    public Vector2 MousePosition { get; private set; }
    /// <summary>Pointer movement since the previous frame, pixels.</summary>
    public Vector2 MouseDelta { get; private set; }
    /// <summary>Wheel notches turned during the last frame.</summary>
    public float MouseWheel { get; private set; }

    /// <summary>With no touch screen in use, the left mouse button acts as finger 0.</summary>
    public bool MouseActsAsTouch { get; set; } = true;

    /// <summary>This frame's fingers, including those that ended in it.</summary>
    public IReadOnlyList<Touch> Touches => _touches;
    public int TouchCount => _touches.Count;
    public Touch GetTouch(int index) => _touches[index];

    /// <summary>Device acceleration in units of gravity; zero where there is no sensor.</summary>
    public Vector3 Acceleration { get; private set; }

    public Gamepad Gamepad { get; } = new();

    // ---------- axes ----------

    public IReadOnlyCollection<InputAxis> Axes => _axes.Values;

    /// <summary>The smoothed value of a named axis; 0 (and one warning) for a name no axis has.</summary>
    public float GetAxis(string name) => FindAxis(name)?.Value ?? 0f;

    /// <summary>The axis without smoothing: −1, 0 or 1 from keys, or the analogue value.</summary>
    public float GetAxisRaw(string name) => FindAxis(name)?.RawValue ?? 0f;

    public InputAxis? TryGetAxis(string name) => _axes.GetValueOrDefault(name);

    /// <summary>The axis of that name, created (unbound) when missing, for the game to bind.</summary>
    public InputAxis Axis(string name)
    {
        if (!_axes.TryGetValue(name, out var a)) _axes[name] = a = new InputAxis(name);
        return a;
    }

    public bool RemoveAxis(string name) => _axes.Remove(name);

    /// <summary>Puts every axis back to 0 (as after a scene change or a pause).</summary>
    public void ResetAxes()
    {
        foreach (var a in _axes.Values) { a.Value = 0; a.RawValue = 0; a.ResetSmoothing(); }
    }

    /// <summary>The stock axes: "Horizontal" (arrows and A/D), "Vertical" (arrows and W/S), "Mouse X", "Mouse Y", "Mouse ScrollWheel".</summary>
    public void ResetAxesToDefaults()
    {
        _axes.Clear();
        var h = Axis("Horizontal");
        h.PositiveKey = Key.Right; h.NegativeKey = Key.Left; h.AltPositiveKey = Key.D; h.AltNegativeKey = Key.A;
        h.Gamepad = GamepadAxis.LeftStickX; h.DeadZone = 0.19f;
        var v = Axis("Vertical");
        v.PositiveKey = Key.Up; v.NegativeKey = Key.Down; v.AltPositiveKey = Key.W; v.AltNegativeKey = Key.S;
        v.Gamepad = GamepadAxis.LeftStickY; v.DeadZone = 0.19f;
        Axis("Mouse X").Mouse = MouseAxis.X;
        Axis("Mouse Y").Mouse = MouseAxis.Y;
        var w = Axis("Mouse ScrollWheel"); w.Mouse = MouseAxis.Wheel; w.MouseScale = 1f;
    }

    private InputAxis? FindAxis(string name)
    {
        if (_axes.TryGetValue(name, out var a)) return a;
        if (_warned.Add("axis:" + name)) Log.Warn($"input axis '{name}' is not set up; it reads 0. Axes: {string.Join(", ", _axes.Keys)}");
        return null;
    }

    private bool TryKey(string name, out Key key)
    {
        if (Keys.TryParse(name, out key)) return true;
        if (_warned.Add("key:" + name)) Log.Warn(Keys.UnknownMessage(name));
        return false;
    }

    private static bool Valid(Key key) => key > Key.None && (int)key < KeyCount;

    private struct FedFinger { public bool Down, PressedSince; public Vector2 Position; }
    private struct FingerState { public bool Held; public Vector2 Position, Start; }
}
