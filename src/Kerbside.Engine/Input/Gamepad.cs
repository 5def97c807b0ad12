using System.Numerics;

namespace Kerbside.Engine.Input;

[Flags]
public enum GamepadButton
{
    None = 0,
    South = 1 << 0, East = 1 << 1, West = 1 << 2, North = 1 << 3,
    LeftShoulder = 1 << 4, RightShoulder = 1 << 5,
    Back = 1 << 6, Start = 1 << 7, Guide = 1 << 8,
    LeftStick = 1 << 9, RightStick = 1 << 10,
    DpadUp = 1 << 11, DpadDown = 1 << 12, DpadLeft = 1 << 13, DpadRight = 1 << 14,
}

/// <summary>
/// What a host reads from a game controller: sticks −1..1 (x right, y up), triggers 0..1, buttons held.
/// </summary>
public record struct GamepadState(bool Connected, Vector2 LeftStick, Vector2 RightStick, float LeftTrigger, float RightTrigger, GamepadButton Buttons);

/// <summary>The first game controller as seen in this frame.</summary>
public sealed class Gamepad
{
    private GamepadState _now, _prev;

    public bool Connected => _now.Connected;
    public Vector2 LeftStick => _now.LeftStick;
    public Vector2 RightStick => _now.RightStick;
    public float LeftTrigger => _now.LeftTrigger;
    public float RightTrigger => _now.RightTrigger;
    public GamepadButton Buttons => _now.Buttons;

    public bool GetButton(GamepadButton b) => b != GamepadButton.None && (_now.Buttons & b) == b;
    public bool GetButtonDown(GamepadButton b) => GetButton(b) && (_prev.Buttons & b) != b;
    public bool GetButtonUp(GamepadButton b) => b != GamepadButton.None && !GetButton(b) && (_prev.Buttons & b) == b;

    public float GetAxis(GamepadAxis axis) => axis switch
    {
        GamepadAxis.LeftStickX => _now.LeftStick.X,
        GamepadAxis.LeftStickY => _now.LeftStick.Y,
        GamepadAxis.RightStickX => _now.RightStick.X,
        GamepadAxis.RightStickY => _now.RightStick.Y,
        GamepadAxis.LeftTrigger => _now.LeftTrigger,
        GamepadAxis.RightTrigger => _now.RightTrigger,
        _ => 0,
    };

    internal void Advance(GamepadState fed, GamepadButton pressedSince)
    {
        _prev = _now;
        // A button pressed and released between two frames still counts as held for one frame.
        fed.Buttons |= pressedSince;
        if (!fed.Connected) fed = default;
        _now = fed;
    }
}
