using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Game.Content;
using Kerbside.Game.Traffic.PlacedCars;
using Kerbside.Game.Traffic.TrafficCars;

namespace Kerbside.Game.Traffic;

/// <summary>
/// The senses of a placed car: three rays from "FrontPos" that see only cars, the bus and people, a
/// look round for the bus close ahead or behind, and a ray for the signals' stop zones. From what it
/// sees it stops its <see cref="AIMove"/>, backs it up, turns it left out of a jam, swaps lanes to
/// overtake, and after 30 s stuck sends it on to its next waypoint. The back-up and the left turn run
/// each frame.
/// </summary>
public sealed class AICollision : Behaviour
{
    public static AICollision? ins => Scene.CurrentService<AICollision>();

    public bool collision, frontCollision, leftCollision, rightCollision;
    public float checkCollisionTime;
    /// <summary>Left-turn manoeuvre deadline.</summary>
    public float leftTime;
    /// <summary>Back-up deadline.</summary>
    public float backTime;
    public AIMove? aiMove;
    public SceneNode? frontPos;
    public bool forceNoCollision;

    private readonly List<RaycastHit> _hits = new(16);
    private readonly List<Collider> _found = new(16);
    private static readonly Vector3 Raise = new(0, 2f, 0);

    private float now => Time.Time;
    private PhysicsWorld physics => PhysicsWorld.Of(Scene);

    protected override void Awake()
    {
        Scene.SetService(this);
        aiMove = GetBehaviour<AIMove>();
        frontPos = Node.Find(AIMove_2.FrontPosName);
    }

    protected override void OnDestroy()
    {
        Node.Scene?.RemoveService(this);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (backTime > now)
        {
            if (busBehind()) backTime = 0f;
            else Node.Position -= Node.Forward * (4f * dt);
        }
        if (leftTime > now)
        {
            if (busAtLeft()) leftTime = 0f;
            else turnYaw(-Rng.Range(10f, 20f) * dt);
        }
    }

    private void turnYaw(float degrees) =>
        Node.Rotation = Quaternion.Normalize(Node.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * Euler.Deg2Rad));

    /// <summary>
    /// A ray that keeps only the closest car, bus or person that is not <paramref name="car"/> itself
    /// (its own colliders sit on its root or two levels below it).
    /// </summary>
    public static bool FilteredRay(PhysicsWorld world, SceneNode car, Vector3 origin, Vector3 direction, float length, List<RaycastHit> scratch, out RaycastHit hit)
    {
        hit = default;
        int n = world.RaycastAll(origin, direction, scratch, length);
        for (int i = 0; i < n; i++)
        {
            var node = scratch[i].Collider.Node;
            if (!counts(node.Tag) || node == car || node.Parent?.Parent == car || node.Parent == car) continue;
            hit = scratch[i];
            scratch.Clear();
            return true;
        }
        scratch.Clear();
        return false;
    }

    private static bool counts(string tag) => tag == Tags.AICar || tag == Tags.PlayerBus || tag == Tags.Human || tag == Tags.AIPeople;

    /// <summary>Looks ahead and about, sets the car's flags and lanes, and says whether something is in the way.</summary>
    public bool checkCollision()
    {
        var move = aiMove;
        var fp0 = frontPos;
        if (move == null || fp0 == null) return false;
        collision = frontCollision = leftCollision = rightCollision = false;
        var world = physics;
        float dt = Time.DeltaTime;
        var car = Node;
        var fwd = car.Forward;
        var fp = fp0.Position + Raise;

        bool hitF = FilteredRay(world, car, fp - fwd * 10f, fwd, 30f, _hits, out var front);
        bool hitR = FilteredRay(world, car, fp - fwd, fwd + car.Right * 0.65f, 18f, _hits, out var right);
        bool hitL = FilteredRay(world, car, fp - fwd, fwd - fp0.Right * 0.65f, 18f, _hits, out var left);
        collision = hitF || hitR || hitL;

        if (collision && hitF) onFrontHit(move, car, fwd, dt, front);

        if (hitR && right.Distance <= 4f) onRightHit(move, car, dt, hitF, right);

        if (hitL && left.Distance <= 4f) onLeftHit(move, dt, left);

        if (move.collisionTime > AIMove.StuckSeconds) move.transformToNextWayPoint();

        if (!frontCollision && !leftCollision && !rightCollision) collision = false;

        if (busClose())
        {
            halt();
            collision = true;
            leftTime = 0f;
        }

        checkLight(world, move, fp, fwd, fp0);

        checkCollisionTime = now + Rng.Range(0.05f, 0.1f);
        if (forceNoCollision) collision = false;
        return collision;
    }

    /// <summary>Something ahead: stop or back off, and trade lanes with a slower car in front.</summary>
    private void onFrontHit(AIMove move, SceneNode car, Vector3 fwd, float dt, in RaycastHit front)
    {
        frontCollision = front.Distance < 20f;
        bool bus = isBus(front);
        if (front.Distance < 15f && !busBehind())
        {
            move.bStop = true;
            car.Position -= fwd * (Rng.Range(1f, 10f) * dt);
            backTime = now + 1f;
            if (bus && speedOf(front) < 1f)
            {
                backTime = 0f;
                halt();
            }
        }
        else if (front.Distance >= 15f && front.Distance < 20f && !busBehind()) move.bStop = true;
        forceNoCollision = false;

        var other = front.Node.Tag == Tags.AICar ? front.Node.GetBehaviourInParent<AIMove>() : null;
        if (other != null && other.realSpeed < move.realSpeed)
        {
            other.forceRightLaneOnRearCollision();
            move.forceLeftLaneOnFrontCollision();
            move.leftLaneTime = now + 10f;
            other.rightLaneTime = now + 10f;
        }
        else move.changeLaneOnFrontCollision();

        if (front.Node.Tag == Tags.AICar && carSpeed(front.Node) > move.speed && front.Distance > 10f) frontCollision = false;
    }

    /// <summary>Something close at the right: back off, turn out or change lanes.</summary>
    private void onRightHit(AIMove move, SceneNode car, float dt, bool hitF, in RaycastHit right)
    {
        rightCollision = true;
        bool bus = isBus(right);
        if (!hitF && move.speed < 1f && !busAtLeft())
        {
            // Wedged against something at the right: back off and turn out to the left.
            turnYaw(-Rng.Range(10f, 20f) * dt);
            car.Position -= car.Forward * (4f * dt);
            backTime = now + 1f;
            leftTime = now + 1f;
            move.bStop = true;
            if (bus)
            {
                backTime = leftTime = 0f;
                halt();
            }
        }
        if (right.Distance < 3f)
        {
            move.stop();
            move.changeLane();
        }
        else
        {
            move.bStop = true;
            if (bus) halt();
        }
        if (bus) backOffTheBus(move, dt);
    }

    /// <summary>Something close at the left.</summary>
    private void onLeftHit(AIMove move, float dt, in RaycastHit left)
    {
        leftCollision = true;
        bool bus = isBus(left);
        if (left.Distance < 3f) move.stop();
        else
        {
            move.bStop = true;
            if (bus)
            {
                leftTime = 0f;
                halt();
            }
        }
        if (bus) backOffTheBus(move, dt);
    }

    /// <summary>Stops the car and forgets how long it was stuck: the bus is there, not a jam.</summary>
    private void halt()
    {
        if (aiMove == null) return;
        aiMove.stop();
        aiMove.collisionTime = 0f;
    }

    private void backOffTheBus(AIMove move, float dt)
    {
        move.stop();
        if (move.speed >= 1f) return;
        Node.Position -= Node.Forward * (4f * dt);
        backTime = now + 1f;
        move.collisionTime = 0f;
    }

    private void checkLight(PhysicsWorld world, AIMove move, Vector3 fp, Vector3 fwd, SceneNode fp0)
    {
        int n = world.RaycastAll(fp - fwd, fwd, _hits, 20f);
        for (int i = 0; i < n; i++)
        {
            var zone = _hits[i].Collider.Node;
            if (zone.Tag != Tags.LightViolation || zone == Node || zone.Parent?.Parent == Node) continue;
            var zoneFront = zone.Find(LightViolation.FrontName);
            if (zoneFront == null || Euler.Angle(zoneFront.Rotation, fp0.Rotation) <= 150f) continue;
            var head = zone.Parent?.GetBehaviour<TrafficLightsEU>();
            if (head == null) continue;
            if (head.isRed)
            {
                move.bStop = true;
                collision = true;
            }
            else move.trafficLightsCounter = head.traffic_lights_counter <= 2f ? 28f : head.traffic_lights_counter;
        }
        _hits.Clear();
    }

    private static bool isBus(in RaycastHit hit) => hit.Node.Tag == Tags.PlayerBus;

    private static float speedOf(in RaycastHit hit) => hit.Body?.Velocity.Length() ?? 0f;

    /// <summary>Current speed of the car a collider belongs to, whichever driver it has.</summary>
    private static float carSpeed(SceneNode part)
    {
        var placed = part.GetBehaviourInParent<AIMove>();
        if (placed != null) return placed.speed;
        return part.GetBehaviourInParent<AIMove_2>()?.speed ?? 0f;
    }

    // ---------- where the bus is ----------

    private bool busNear()
    {
        var bus = aiMove?.playerBus;
        return bus != null && !bus.IsDestroyed && Vector3.DistanceSquared(bus.Position, Node.Position) < 100f * 100f;
    }

    private bool busWithin(Vector3 centre, float radius)
    {
        physics.OverlapSphere(centre, radius, _found);
        bool seen = false;
        for (int i = 0; i < _found.Count && !seen; i++) seen = _found[i].Node.Tag == Tags.PlayerBus;
        _found.Clear();
        return seen;
    }

    private Vector3 frontPoint => (frontPos?.Position ?? Node.Position) + Raise;

    /// <summary>The bus close ahead of the car or right behind it.</summary>
    public bool busClose()
    {
        if (!busNear()) return false;
        var f = Node.Forward;
        return busWithin(frontPoint + f * 6f, 3.1f) || busWithin(frontPoint - f * 4f, 2.3f);
    }

    /// <summary>The bus right behind the car: it must not back into it.</summary>
    public bool busBehind() => busNear() && busWithin(frontPoint - Node.Forward * 6f, 4f);

    /// <summary>The bus at the car's left rear: it must not turn into it.</summary>
    public bool busAtLeft() => busNear() && busWithin(frontPoint - Node.Forward * 3f - Node.Right * 3f, 4f);
}
