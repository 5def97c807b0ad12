using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Game.Content;

namespace Kerbside.Game.Traffic;

/// <summary>
/// The stop zone in front of a signal head: watches the bus come over the stop line and asks the
/// head above it whether that was on red. Its child "Front" sits on the stop line and faces the
/// traffic the head controls.
/// </summary>
public sealed class LightViolation : Behaviour
{
    public const string FrontName = "Front";
    public const string BodyFrontName = "bodyFront";

    private SceneNode? _front;
    private TrafficLightsEU? _head;

    protected override void Awake()
    {
        _front = Node.Find(FrontName);
        if (_front == null) Log.Warn($"stop zone '{Node.Path}' has no \"{FrontName}\" marker; it never fines");
    }

    // The head may be fitted after its zone; by the first frame it is there or missing for good.
    protected override void Start()
    {
        _head ??= Node.Parent?.GetBehaviour<TrafficLightsEU>();
        if (_head == null) Log.Warn($"stop zone '{Node.Path}' is not below a {nameof(TrafficLightsEU)} head; it never fines");
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var part = other.Node;
        if (_front == null || part.Tag != Tags.PlayerBus) return;
        // Only a part coming in from the approach side, not one reversing out of the junction.
        if (Vector3.Dot(towards(part), _front.Forward) > 0) _head?.checkRedLight();
    }

    protected override void OnTriggerStay(Collider other)
    {
        var part = other.Node;
        if (_front == null || part.Tag != Tags.PlayerBus || part.Name != BodyFrontName) return;
        // Heading toward the signal, not driving away from it.
        if (Euler.Angle(_front.Rotation, part.Rotation) <= 90f) return;
        float b = Vector3.Dot(towards(part), _front.Forward);
        // The bus front has just crossed the stop line.
        if (b > -0.4f && b < -0.1f) _head?.checkRedLight();
    }

    private Vector3 towards(SceneNode part)
    {
        var d = part.Position - _front!.Position;
        float length = d.Length();
        return length < 0.00001f ? Vector3.Zero : d / length;
    }
}
