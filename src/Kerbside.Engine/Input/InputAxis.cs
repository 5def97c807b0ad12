namespace Kerbside.Engine.Input;

/// <summary>Which analogue gamepad value feeds an axis.</summary>
public enum GamepadAxis { None, LeftStickX, LeftStickY, RightStickX, RightStickY, LeftTrigger, RightTrigger }

/// <summary>Which mouse motion feeds an axis.</summary>
public enum MouseAxis { None, X, Y, Wheel }

/// <summary>
/// A named axis: keys push it toward +1 or −1 at <see cref="Sensitivity"/> units per second and
/// <see cref="Gravity"/> pulls it back to 0 when no key is held; with <see cref="Snap"/> a reversal
/// jumps to 0 first. Analogue sources (stick, mouse) bypass the smoothing and use <see cref="DeadZone"/>.
/// </summary>
public sealed class InputAxis
{
    public InputAxis(string name) { Name = name; }

    public string Name { get; }
    public Key PositiveKey { get; set; }
    public Key NegativeKey { get; set; }
    public Key AltPositiveKey { get; set; }
    public Key AltNegativeKey { get; set; }
    /// <summary>Units per second toward a held direction.</summary>
    public float Sensitivity { get; set; } = 3f;
    /// <summary>Units per second back to 0 when nothing is held.</summary>
    public float Gravity { get; set; } = 3f;
    /// <summary>Analogue values below this magnitude read as 0.</summary>
    public float DeadZone { get; set; } = 0.001f;
    /// <summary>Pressing the opposite direction starts from 0 instead of sliding through it.</summary>
    public bool Snap { get; set; } = true;
    public bool Invert { get; set; }
    public GamepadAxis Gamepad { get; set; }
    /// <summary>When set, the gamepad value goes through this (dead zone, sensitivity, curve) instead of <see cref="DeadZone"/>.</summary>
    public AxisResponse? PadResponse { get; set; }
    public MouseAxis Mouse { get; set; }
    /// <summary>Scale for mouse motion in pixels.</summary>
    public float MouseScale { get; set; } = 0.1f;

    /// <summary>Smoothed value, −1..1 for keys.</summary>
    public float Value { get; internal set; }
    /// <summary>Unsmoothed value this frame.</summary>
    public float RawValue { get; internal set; }

    /// <summary>Forgets every key and device binding; the axis then reads 0.</summary>
    public void ClearBindings()
    {
        PositiveKey = NegativeKey = AltPositiveKey = AltNegativeKey = Key.None;
        Gamepad = GamepadAxis.None;
        Mouse = MouseAxis.None;
        Value = RawValue = _keyValue = 0;
    }

    internal void Step(InputSystem input, float dt)
    {
        float keys = 0;
        if (input.GetKey(PositiveKey) || input.GetKey(AltPositiveKey)) keys += 1;
        if (input.GetKey(NegativeKey) || input.GetKey(AltNegativeKey)) keys -= 1;

        float analog = 0, pad = 0;
        if (Gamepad != GamepadAxis.None && input.Gamepad.Connected) analog = input.Gamepad.GetAxis(Gamepad);
        if (PadResponse is { } response) { pad = response.Apply(analog); analog = 0; }
        if (Mouse != MouseAxis.None)
        {
            analog += Mouse switch
            {
                MouseAxis.X => input.MouseDelta.X * MouseScale,
                MouseAxis.Y => -input.MouseDelta.Y * MouseScale, // screen y runs down; the axis reads up as positive
                _ => input.MouseWheel,
            };
        }
        if (MathF.Abs(analog) < DeadZone) analog = 0;
        analog += pad;

        if (Invert) { keys = -keys; analog = -analog; }

        // The keys keep their own smoothed state; analogue input is added on top unsmoothed.
        float smoothed = _keyValue;
        if (keys != 0)
        {
            if (Snap && smoothed != 0 && MathF.Sign(smoothed) != MathF.Sign(keys)) smoothed = 0;
            smoothed = MoveTowards(smoothed, keys, Sensitivity * dt);
        }
        else
        {
            smoothed = MoveTowards(smoothed, 0, Gravity * dt);
        }
        _keyValue = smoothed;
        float sum = smoothed + analog;
        // Mouse motion is not limited to ±1; keys and sticks are.
        Value = Mouse != MouseAxis.None ? sum : Math.Clamp(sum, -1f, 1f);
        RawValue = keys != 0 ? keys : analog;
    }

    private float _keyValue;

    internal void ResetSmoothing() => _keyValue = 0;

    private static float MoveTowards(float v, float target, float step)
    {
        if (step <= 0) return v;
        return MathF.Abs(target - v) <= step ? target : v + MathF.Sign(target - v) * step;
    }
}
