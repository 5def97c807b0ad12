using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Game.Level;

namespace Kerbside.Game.Traffic.PlacedCars;

/// <summary>Spins the wheels of the placed cars (driven by <see cref="AIMove"/>, each on its map's own route) from its driver's speed, while the bus is near enough to see them.</summary>
public sealed class WheelAnimator : Behaviour
{
    /// <summary>Farther from the bus than this the wheels are left as they are.</summary>
    public const float Range = 100f;

    public SceneNode[] wheels = [];
    /// <summary>Spin in degrees per second.</summary>
    public float speed = 650f;
    public AIMove? aiMove;
    public SceneNode? playerBus;

    protected override void Start() => aiMove ??= Node.Parent?.GetBehaviour<AIMove>();

    protected override void Update()
    {
        if (playerBus == null || playerBus.IsDestroyed)
        {
            playerBus = IGameManager.ins?.bus?.Node ?? aiMove?.playerBus;
            if (playerBus == null) return;
        }
        if (Vector3.DistanceSquared(playerBus.Position, Node.Position) > Range * Range) return;
        speed = (aiMove?.speed ?? 0f) * 30f;
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, speed * Time.DeltaTime * Euler.Deg2Rad);
        for (int i = 0; i < wheels.Length; i++) wheels[i].LocalRotation = Quaternion.Normalize(wheels[i].LocalRotation * spin);
    }
}
