using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Game.Content;
using Kerbside.Game.Level;

namespace Kerbside.Game.Bus;

/// <summary>
/// The articulated bus's tail: while the joint is folded into a turn and the bus rolls, the rear
/// section's corners and flanks are felt for a kerb, a car or a person within <see cref="reach"/>
/// of its sides, and a warning shows on the level's screen for as long as one is there.
/// </summary>
public sealed class TailSwingWarning : Behaviour
{
    public const string Text = "Mind the tail swing!";
    /// <summary>The fold that counts as turning, degrees.</summary>
    public float foldFrom = 10f;
    /// <summary>How far outside the rear section's sides something is close enough, m.</summary>
    public float reach = 0.5f;
    public SceneNode? label;
    /// <summary>Something is at the tail now.</summary>
    public bool warning;

    // The pavement and its kerb stones are ground, raised above the road; cars, people and obstacles.
    private const int Mask = (1 << Layers.Ground) | (1 << Layers.Vehicles) | (1 << Layers.Persons) | (1 << Layers.Obstacles);
    private const float ProbeHeight = 0.4f, ProbeRadius = 0.3f;
    private readonly List<Collider> _hits = new();
    private WheelDrive? _bus;
    private SceneNode? _rear;
    private ArticulatedJoint? _joint;
    private BoxCollider? _body;
    private float _until;

    protected override void FixedUpdate()
    {
        var gm = IGameManager.ins;
        var bus = gm?.bus;
        if (bus != _bus)
        {
            _bus = bus;
            _rear = bus?.GetBehaviour<ArticulatedBus>()?.rearBody;
            _joint = _rear?.GetBehaviour<ArticulatedJoint>();
            _body = _rear?.GetBehaviourInChildren<BoxCollider>(includeInactive: true);
        }
        bool near = gm != null && gm.gameState == GameState.Running && bus != null && _joint != null && _body != null
            && MathF.Abs(_joint.foldAngle) > foldFrom && bus.currentSpeed > 1f && tailTouches();
        if (near) _until = Time.Time + 0.5f;
        warning = Time.Time < _until;
        if (label != null && label.ActiveSelf != warning) label.SetActive(warning);
    }

    /// <summary>True when a probe beside either flank or rear corner of the rear section finds something.</summary>
    public bool tailTouches()
    {
        var rear = _rear!;
        var box = _body!;
        var centre = box.Node.LocalPosition + box.Center;
        float half = box.Size.X / 2 + reach - ProbeRadius;
        float back = centre.Z - box.Size.Z / 2, mid = centre.Z;
        var world = PhysicsWorld.Of(Scene);
        for (int i = 0; i < 4; i++)
        {
            var at = rear.TransformPoint(new Vector3((i & 1) == 0 ? -half : half, ProbeHeight, i < 2 ? back : mid));
            if (world.OverlapSphere(at, ProbeRadius, _hits, Mask, hitTriggers: false) > 0) return true;
        }
        return false;
    }
}
