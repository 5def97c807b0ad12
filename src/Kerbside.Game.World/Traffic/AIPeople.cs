using System.Numerics;
using Kerbside.Engine.Animation;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Game.Bus;
using Kerbside.Game.Content;
using Kerbside.Game.Level;
using Kerbside.Game.Route;

namespace Kerbside.Game.Traffic;

/// <summary>
/// A person in the street: waits at a stop texting or looking about, waves once at an approaching
/// bus, boards along the bus's boarding path, rides (texting now and then), gets off along the
/// alighting path and walks away. The police officer of the police-crash scene is one too, frozen
/// in its pose. Each physics step runs the first walking stage that is set, else the idle choices.
/// </summary>
public sealed class AIPeople : Behaviour
{
    /// <summary>The tag every person's node carries; the bus's contact sensor reads it.</summary>
    public const string PeopleTag = Tags.AIPeople;

    public CharacterCollider? characterController;
    public AnimationDriver? animator;
    public bool canWave;
    public bool isWaved;
    /// <summary>Texting started by <see cref="startTexting"/> is in progress (a rider's, not the idle pose).</summary>
    public bool isTexting;
    /// <summary>Freezes the idle choices: the police officer's pose.</summary>
    public bool forceCurrentAnim;
    public bool isOnBoard;
    public float nextUpdateTime;

    public bool walkingToBus;
    public bool findingPlace;
    public bool gettingOffTheBus;
    public bool movingOutside;
    public bool isOutOfTheBus;
    /// <summary>Earliest time at which getting off may begin.</summary>
    public float getOffTime;
    /// <summary>The standing place inside the bus being walked to.</summary>
    public Vector3 positionInBus;
    /// <summary>Offset of the standing place chosen on boarding; later the point outside to walk to.</summary>
    public Vector3 randomPosition;
    public PassengerWaypoint[] waypoints = [];
    public PassengerWaypoint[] waypointsGetOff = [];
    public int waypointIndex;

    private BoxCollider? _box;
    private PhysicsBody? _body;

    private static WheelDrive? bus => IGameManager.ins?.bus;

    // The police scene poses its officer the moment it is spawned, before its first frame.
    protected override void Awake() => findParts();

    protected override void Start()
    {
        waypointIndex = 0;
        nextUpdateTime = Time.Time;
        getOffTime = 0f;
        isWaved = false;
        findParts();

        animator?.SetBool("isDead", false);
        if (Rng.Range(0, 10) > 7) canWave = true;
        // Some start out texting; the field stays clear, it belongs to riders' texting.
        if (Rng.Range(0, 10) > 6) animator?.SetBool("isTexting", true);
    }

    private void findParts()
    {
        characterController = GetBehaviour<CharacterCollider>();
        animator = GetBehaviour<AnimationDriver>();
        _box = GetBehaviour<BoxCollider>();
        _body = GetBehaviour<PhysicsBody>();
    }

    protected override void FixedUpdate()
    {
        if (walkingToBus) { walkToBus(); return; }
        if (findingPlace) { findAPlaceInBus(); return; }
        if (gettingOffTheBus) { getOffTheBus(); return; }
        if (movingOutside) { moveOutside(); return; }
        idle();
    }

    // ---------- life in the street and on board ----------

    private void idle()
    {
        float now = Time.Time;
        if (now < nextUpdateTime) return;
        nextUpdateTime = now + Rng.Range(0.1f, 1f);

        if (isOnBoard)
        {
            if (Rng.Range(0, 1000) > 990 && !isTexting)
            {
                startTexting();
                Invoke(nameof(stopTexting), 3f);
            }
            return;
        }

        if (forceCurrentAnim) return;
        var busNode = IGameManager.ins?.bus?.Node;
        float d = busNode != null ? Vector3.Distance(Node.Position, busNode.Position) : float.PositiveInfinity;
        if (Rng.Range(0, 5000) > 4950 && canWave && d > 5f && d < 30f && !isWaved)
        {
            animator?.SetBool("isTexting", false);
            animator?.SetBool("isWaving", true);
            isWaved = true;
            Invoke(nameof(stopWave), 2f);
        }
        // The bus is here: everyone looks up.
        if (d < 10f)
        {
            animator?.SetBool("isWaving", false);
            animator?.SetBool("isTexting", false);
        }
    }

    public void startTexting()
    {
        animator?.SetBool("isTexting", true);
        animator?.SetBool("isWaving", false);
        isTexting = true;
    }

    public void stopTexting()
    {
        animator?.SetBool("isTexting", false);
        isTexting = false;
    }

    public void stopWave() => animator?.SetBool("isWaving", false);

    /// <summary>The police officer's pose: frozen, phone in hand.</summary>
    public void startCrashAnimation()
    {
        forceCurrentAnim = true;
        animator?.SetBool("isTexting", true);
    }

    public void setOnboard(bool onBoard) => isOnBoard = onBoard;

    // ---------- boarding ----------

    /// <summary>Called by the stop: walk along the bus's boarding path, from the nearest of its first four points.</summary>
    public void startWalkingToBus()
    {
        walkingToBus = true;
        waypoints = bus?.passengerWaypoints.ToArray() ?? [];
        animator?.SetBool("isTexting", false);
        animator?.SetBool("isWaving", false);
        animator?.SetBool("isWalking", true);
        freeze();

        waypointIndex = 0;
        int nearest = -1;
        float best = float.PositiveInfinity;
        bool tie = false;
        for (int i = 0; i < Math.Min(4, waypoints.Length); i++)
        {
            float d = Vector3.Distance(Node.Position, waypoints[i].Node.Position);
            if (d < best) { best = d; nearest = i; tie = false; }
            else if (d == best) tie = true;
        }
        if (nearest >= 0 && !tie) waypointIndex = nearest;
    }

    public void walkToBus()
    {
        if (waypointIndex >= waypoints.Length)
        {
            walkingToBus = false;
            isOnBoard = true;
            waypointIndex = 0;
            startFindingAPlace();
            return;
        }
        if (!reachedWaypoint(waypoints, reach: 1f, speed: 4.5f, liftWithin: 2f, liftRate: 2f)) return;
        if (waypointIndex == waypoints.Length - 1)
        {
            var gm = IGameManager.ins;
            gm?.addCoins(gm.passengerFee);
            gm?.addPassengerOnBoard(Node);
        }
        waypointIndex++;
    }

    /// <summary>
    /// One step of a walk along <paramref name="path"/> towards the current waypoint: true once it is
    /// within <paramref name="reach"/>. Near the last one the walker rises or sinks to its height
    /// (the bus floor, the kerb).
    /// </summary>
    private bool reachedWaypoint(PassengerWaypoint[] path, float reach, float speed, float liftWithin, float liftRate)
    {
        var target = path[waypointIndex].Node.Position;
        float dt = Time.DeltaTime;
        float d = Vector3.Distance(Node.Position, target);
        if (d <= reach) return true;
        turnTowards(target, dt);
        stepForward(speed, dt);
        level();
        if (d < liftWithin && waypointIndex == path.Length - 1) liftTowards(target.Y, liftRate * dt);
        return false;
    }

    public void startFindingAPlace()
    {
        findingPlace = true;
        randomPosition = new Vector3(Rng.Range(-0.87f, 0.87f), bus?.passengerY ?? 0f, Rng.Range(-4f, 1.5f));
    }

    public void findAPlaceInBus()
    {
        var b = bus;
        float dt = Time.DeltaTime;
        if (b != null && Vector3.Distance(Node.Position, positionInBus) > 0.3f)
        {
            // The place rides with the bus: recomputed every step, tested against the last one.
            var busNode = b.Node;
            positionInBus = busNode.Position + new Vector3(0, b.passengerY, 0) + busNode.Forward * randomPosition.Z
                + busNode.Right * randomPosition.X + busNode.Right * b.passengerX;
            turnTowards(positionInBus, dt);
            stepForward(1.5f, dt);
            return;
        }
        findingPlace = false;
        Node.Rotation = Euler.FromEuler(0f, Rng.Range(-180f, 180f), 0f);
        animator?.SetBool("isWalking", false);
    }

    // ---------- getting off ----------

    /// <summary>Called by the manager when this rider is chosen to leave at the stop.</summary>
    public void startGettingOffTheBus()
    {
        gettingOffTheBus = true;
        waypointsGetOff = bus?.passengerWaypointsGetOff.ToArray() ?? [];
        animator?.SetBool("isTexting", false);
        animator?.SetBool("isWaving", false);
        freeze();
        waypointIndex = 0;
        getOffTime = Time.Time + Rng.Range(0f, 0.5f);
    }

    public void getOffTheBus()
    {
        var b = bus;
        if ((b != null && b.currentSpeed > 1f) || Time.Time < getOffTime) return;
        animator?.SetBool("isWalking", true);
        if (waypointIndex >= waypointsGetOff.Length)
        {
            isOnBoard = false;
            gettingOffTheBus = false;
            isOutOfTheBus = true;
            waypointIndex = 0;
            startMoveOutside();
            return;
        }
        if (!reachedWaypoint(waypointsGetOff, reach: 0.5f, speed: 5f, liftWithin: 8f, liftRate: 10f)) return;
        if (waypointIndex == waypointsGetOff.Length - 1) IGameManager.ins?.removePassengerFromBus(Node);
        waypointIndex++;
    }

    public void startMoveOutside()
    {
        movingOutside = true;
        var target = Node.Position + new Vector3(randomPosition.X, 0f, randomPosition.Z)
            + Node.Forward * Rng.Range(1f, 3f) + Node.Right * Rng.Range(-5f, 5f);
        if (waypointsGetOff.Length > 0) target.Y = waypointsGetOff[^1].Node.Position.Y;
        randomPosition = target;
    }

    public void moveOutside()
    {
        float dt = Time.DeltaTime;
        if (Vector3.Distance(Node.Position, randomPosition) > 1f)
        {
            turnTowards(randomPosition, dt);
            level();
            stepForward(4f, dt);
            liftTowards(randomPosition.Y, 5f * dt);
            return;
        }
        movingOutside = false;
        level();
        animator?.SetBool("isWalking", false);
        var p = Node.Position;
        Node.Position = new Vector3(p.X, randomPosition.Y, p.Z);
    }

    // ---------- moving the node ----------

    /// <summary>Walking is done by hand: no collider in the way, no body pulling at the node.</summary>
    private void freeze()
    {
        if (_box != null) _box.Enabled = false;
        if (characterController != null) characterController.Enabled = false;
        if (_body != null) _body.IsKinematic = true;
    }

    private void turnTowards(Vector3 target, float dt)
    {
        var to = target - Node.Position;
        if (to.LengthSquared() < 1e-10f) return;
        var look = Euler.LookRotation(Vector3.Normalize(to), Vector3.UnitY);
        Node.Rotation = Quaternion.Normalize(Quaternion.Lerp(Node.Rotation, look, Math.Clamp(10f * dt, 0f, 1f)));
    }

    private void stepForward(float speed, float dt) => Node.Position += Node.Forward * speed * dt;

    private void level() => Node.Rotation = Euler.FromEuler(0f, Node.EulerAngles.Y, 0f);

    private void liftTowards(float y, float fraction)
    {
        var p = Node.Position;
        p.Y += (y - p.Y) * Math.Clamp(fraction, 0f, 1f);
        Node.Position = p;
    }
}
