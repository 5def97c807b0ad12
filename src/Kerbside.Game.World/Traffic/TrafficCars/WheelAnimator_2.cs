using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Game.Content;

namespace Kerbside.Game.Traffic.TrafficCars;

/// <summary>Spins the wheels of the town's roaming traffic cars (driven by <see cref="AIMove_2"/>) from its driver's speed, while the bus is near enough to see them.</summary>
public sealed class WheelAnimator_2 : Behaviour
{
    /// <summary>Farther from the bus than this the wheels are left as they are.</summary>
    public const float Range = 100f;

    public SceneNode[] wheels = [];
    /// <summary>Spin in degrees per second.</summary>
    public float speed = 650f;
    public AIMove_2? aiMove;
    public SceneNode? playerBus;

    private float _nextLook;

    protected override void Start() => aiMove = Node.Parent?.GetBehaviour<AIMove_2>();

    protected override void Update()
    {
        if (playerBus == null || playerBus.IsDestroyed)
        {
            // Looking the bus up by tag walks the scene: not every frame for every car.
            if (Time.Time < _nextLook) return;
            _nextLook = Time.Time + 1f;
            playerBus = Scene.FindWithTag(Tags.PlayerBus);
            if (playerBus == null) return;
        }
        if (Vector3.DistanceSquared(playerBus.Position, Node.Position) > Range * Range) return;
        speed = (aiMove?.speed ?? 0f) * 30f;
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, speed * Time.DeltaTime * Euler.Deg2Rad);
        for (int i = 0; i < wheels.Length; i++) wheels[i].LocalRotation = Quaternion.Normalize(wheels[i].LocalRotation * spin);
    }
}
