using Kerbside.Engine.Core;

namespace Kerbside.Game.Bus;

/// <summary>The brake pedal: rises to full in 1 s while held and falls back in 0.5 s, written every frame.</summary>
public sealed class BrakePedal : Behaviour
{
    public bool brake;
    public float brakeAmount;
    /// <summary>The pad's trigger, 0..1, written each frame by <see cref="PadDriving"/>; the pedal gives the larger.</summary>
    public float padAmount;

    protected override void Start()
    {
        brake = false;
        brakeAmount = 0f;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        brakeAmount = Math.Clamp(brakeAmount + (brake ? dt : -2f * dt), 0f, 1f);
        if (InputManager.ins != null) InputManager.ins.brakeInputMobile = MathF.Max(brakeAmount, padAmount);
    }

    public void OnBrakePedalPressed() => brake = true;
    public void OnBrakePedalReleased() => brake = false;
}
