using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Game.Content;
using Kerbside.Game.Level;

namespace Kerbside.Game.Bus;

/// <summary>
/// A bus held at full gas that does not move is stuck against something: after
/// <see cref="stuckSeconds"/> the feedback line says what blocks it and how to get away (the other
/// gear, then the gas). The line goes once the bus moves again. Sits on the bus root.
/// </summary>
public sealed class BlockedHint : Behaviour
{
    /// <summary>Seconds of full gas without movement before the hint.</summary>
    public float stuckSeconds = 2f;
    /// <summary>Slower than this (m/s) the bus counts as not moving.</summary>
    public float stillSpeed = 0.4f;
    public GasPedal? gasPedal;

    /// <summary>The hint now on the feedback line, or null.</summary>
    public string? shownHint;

    private PhysicsBody? _body;
    private float _stuckFor;
    // What the bus last pressed against, per solid body or collider node, and from which side.
    private SceneNode? _against;
    private float _againstAt = float.NegativeInfinity;

    protected override void Start()
    {
        _body = GetBehaviour<PhysicsBody>();
        gasPedal ??= Scene.Find(UiPaths.Canvas + "/" + UiPaths.GasPedalPath)?.GetBehaviour<GasPedal>();
    }

    protected override void OnCollisionStay(Collision collision) => remember(collision);
    protected override void OnCollisionEnter(Collision collision) => remember(collision);

    private void remember(Collision c)
    {
        if (c.Collider.IsTrigger || _body == null) return;
        // Only what stands in the way of the drive: the push comes against the way the bus is trying to go.
        int gear = InputManager.ins?.gear ?? 1;
        var way = Node.Forward * gear;
        if (Vector3.Dot(c.Normal, way) > -0.3f) return;
        _against = c.Node;
        _againstAt = Time.Time;
    }

    protected override void FixedUpdate()
    {
        var gm = IGameManager.ins;
        if (gm == null || _body == null) return;
        float gas = MathF.Max(gasPedal?.accelAmount ?? 0f, gasPedal?.padAmount ?? 0f);
        bool running = gm.gameState == GameState.Running && !gm.loadingPassengers;
        bool still = _body.Velocity.Length() < stillSpeed;
        if (running && still && gas >= 0.99f) _stuckFor += Time.FixedDeltaTime;
        else _stuckFor = 0f;

        if (shownHint != null && (!still || !running))
        {
            if (gm.feedbackText == shownHint) gm.closeFeedbackMessage();
            shownHint = null;
        }
        if (shownHint == null && _stuckFor >= stuckSeconds)
        {
            shownHint = hint(InputManager.ins);
            gm.showFeedbackMessage(shownHint, 0f);
        }
    }

    /// <summary>"A tree blocks the bus. Press G for reverse, then the gas, to back away."</summary>
    private string hint(InputManager? input)
    {
        var what = Time.Time - _againstAt < 0.5f ? name(_against) : "Something";
        var first = input?.bindings[DriverAction.Gear, 0];
        string key = first is { IsNone: false } b ? b.Label : input?.bindings.Label(DriverAction.Gear) ?? "G";
        bool forward = (input?.gear ?? 1) == 1;
        return forward
            ? $"{what} blocks the bus. Press {key} for reverse, then the gas, to back away."
            : $"{what} blocks the bus. Press {key} for forward, then the gas, to drive away.";
    }

    /// <summary>The thing in the game's words, by its tag or its node's name.</summary>
    public static string name(SceneNode? node)
    {
        if (node == null) return "Something";
        if (node.Tag == Tags.AICar) return "A car";
        if (node.Tag == Tags.AIPeople) return "Someone";
        string n = node.Name;
        if (n.StartsWith("Tree", StringComparison.Ordinal)) return "A tree";
        if (n.StartsWith("Lamp", StringComparison.Ordinal)) return "A lamp post";
        if (n.StartsWith("Pavement", StringComparison.Ordinal) || n.StartsWith("Plot", StringComparison.Ordinal)) return "The kerb";
        if (n.StartsWith("Building", StringComparison.Ordinal) || n.StartsWith("House", StringComparison.Ordinal)) return "A building";
        if (n.StartsWith("Fountain", StringComparison.Ordinal)) return "The fountain";
        if (n.StartsWith("SignalPole", StringComparison.Ordinal)) return "A traffic light";
        if (n.StartsWith("StopSign", StringComparison.Ordinal) || n.StartsWith("PriceSign", StringComparison.Ordinal)) return "A sign";
        if (n.StartsWith("Shelter", StringComparison.Ordinal)) return "A bus shelter";
        if (n.StartsWith("Pump", StringComparison.Ordinal)) return "A fuel pump";
        if (n.StartsWith("CanopyPillar", StringComparison.Ordinal)) return "A pillar";
        if (n.StartsWith("ParkedBus", StringComparison.Ordinal)) return "A parked bus";
        if (n.StartsWith("Barrier", StringComparison.Ordinal) || n.StartsWith("Boom", StringComparison.Ordinal)) return "The barrier";
        if (n.StartsWith("Pond", StringComparison.Ordinal)) return "The pond's edge";
        if (n.Contains("Wall", StringComparison.Ordinal)) return "A wall";
        return "Something";
    }
}
