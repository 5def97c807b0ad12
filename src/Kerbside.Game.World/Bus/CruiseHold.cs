using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Game.Level;

namespace Kerbside.Game.Bus;

/// <summary>
/// Holds the speed the bus had when the cruise key was tapped, through the pedals as a foot would:
/// gas below it, a touch of brake above it. The brake, the gas key, the gear, a window over the level
/// or a second tap let it go. Nobody needs to hold a key to keep rolling.
/// </summary>
public sealed class CruiseHold : Behaviour
{
    public GasPedal? gasPedal;
    public BrakePedal? brakePedal;
    /// <summary>The held speed in m/s, or 0 when off.</summary>
    public float heldSpeed;
    /// <summary>Below this (m/s) a tap does nothing: there is no speed to hold.</summary>
    public const float MinSpeed = 2f;

    public bool engaged => heldSpeed > 0f;

    /// <summary>Takes the bus's speed now, or lets go when already holding.</summary>
    public void toggle()
    {
        if (engaged) { release(); return; }
        float v = forwardSpeed();
        if (v < MinSpeed) return;
        heldSpeed = v;
        IGameManager.ins?.showFeedbackMessage($"Cruise hold: {MathF.Round(v * 3.6f):0} km/h. Brake or tap again to let go.", 3f);
    }

    public void release()
    {
        if (!engaged) return;
        heldSpeed = 0f;
        gasPedal?.OnGasPedalReleased();
        brakePedal?.OnBrakePedalReleased();
    }

    protected override void Update()
    {
        if (!engaged) return;
        var gm = IGameManager.ins;
        if (gm == null || gm.gameState != GameState.Running || gm.loadingPassengers || InputManager.ins is { gear: not 1 })
        {
            release();
            return;
        }
        float e = heldSpeed - forwardSpeed();
        if (e > 0.2f && (gasPedal == null || gasPedal.accelAmount < Math.Clamp(0.3f + 0.35f * e, 0f, 1f))) gasPedal?.OnGasPedalPressed();
        else gasPedal?.OnGasPedalReleased();
        if (e < -1.5f) brakePedal?.OnBrakePedalPressed();
        else brakePedal?.OnBrakePedalReleased();
    }

    private float forwardSpeed()
    {
        var bus = IGameManager.ins?.bus;
        var body = bus?.GetBehaviour<PhysicsBody>();
        return bus != null && body != null ? Vector3.Dot(body.Velocity, bus.Node.Forward) : 0f;
    }
}
