using Kerbside.Engine.Core;

namespace Kerbside.Game.Bus;

/// <summary>
/// The gas pedal: held, its amount rises at <see cref="acceleration"/> per second; released, it falls
/// at 0.8 per second. It writes the amount into the input values every frame, in every game state.
/// </summary>
public sealed class GasPedal : Behaviour
{
    /// <summary>The pedal is held.</summary>
    public bool accel;
    public float accelAmount;
    /// <summary>The pad's trigger, 0..1, written each frame by <see cref="PadDriving"/>; the pedal gives the larger.</summary>
    public float padAmount;
    /// <summary>Rise per second while held.</summary>
    public float acceleration = 1f;

    protected override void Start()
    {
        accel = false;
        accelAmount = 0f;
    }

    protected override void Update()
    {
        accelAmount = Math.Clamp(accelAmount + Time.DeltaTime * (accel ? acceleration : -0.8f), 0f, 1f);
        // The pedal keeps its own amount, so a 0 written by the drivetrain lasts one frame at most.
        if (InputManager.ins != null) InputManager.ins.gasInputMobile = MathF.Max(accelAmount, padAmount);
    }

    public void OnGasPedalPressed() => accel = true;
    public void OnGasPedalReleased() => accel = false;
}
