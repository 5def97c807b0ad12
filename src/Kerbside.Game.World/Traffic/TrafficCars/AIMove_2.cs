using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Game.Content;
using Kerbside.Game.Level;

namespace Kerbside.Game.Traffic.TrafficCars;

/// <summary>
/// Drives the town's roaming traffic cars (built by CarBuilder and handed out by the car pool), not
/// the cars a map places with their own route, which <see cref="PlacedCars.AIMove"/> drives.
/// Each frame it moves the car's node itself (position and yaw; the
/// car's kinematic body follows by velocity, so the bus can still hit it): along the level's shared
/// waypoints, in one of two lanes, picking random onward waypoints at junctions. Each physics step it
/// probes the road ahead with three rays, a sphere for the bus and a ray for the signals, and from
/// what it sees it brakes, backs up, swerves, pauses or waits at a red light.
/// </summary>
public sealed partial class AIMove_2 : Behaviour
{
    /// <summary>Layers the obstacle rays see: traffic cars and roadway obstacles (mask 4352).</summary>
    public const int ObstacleMask = (1 << Layers.Vehicles) | (1 << Layers.Obstacles);
    /// <summary>The waypoints' layer (mask 1024).</summary>
    public const int WaypointMask = 1 << Layers.Waypoints;
    /// <summary>Waypoints and block walls, for the reachability ray (mask 3072).</summary>
    public const int ReachMask = (1 << Layers.Waypoints) | (1 << Layers.Blocks);
    /// <summary>Signal stop zones (mask 8192).</summary>
    public const int SignalZoneMask = 1 << Layers.SignalZones;

    /// <summary>The child at the car's front that the sensors start from.</summary>
    public const string FrontPosName = "FrontPos";

    /// <summary>Beyond this distance the bus cannot be inside the bus check's sphere, so the query is skipped.</summary>
    private const float BusCheckReach = 45f;

    public SceneNode[] wayPoints = [];
    /// <summary>Before the first frame the template's cruising speed; afterwards the current speed.</summary>
    public float speed = 10f;
    public float realSpeed;
    public float realSpeedBackup;
    public float rotateSpeed = 2f;
    public float turnSpeed = 10f;
    public int currentWayPoint;
    public int[] nextWayPoints = new int[2];
    public Vector3 targetLookAtPoint;
    /// <summary>Pause deadline.</summary>
    public float collisionTime;
    /// <summary>Lane target: the current waypoint shifted into the chosen lane.</summary>
    public Vector3 rightLane;
    public float trafficLightsCounter;
    public bool collision;
    public bool frontCollision, leftCollision, rightCollision;
    public bool trafficLightCollision;
    public bool playerBusCollision;
    /// <summary>Right-lane deadline.</summary>
    public float busLaneTime;
    public float nextBusLaneTime;
    public SceneNode? playerBus;
    public float wayPointScanDistance = 150f;
    public SceneNode? frontPos;
    public float moveBackTime;
    public float turnRightTime, turnLeftTime;
    /// <summary>
    /// Added to the lane offset while the waypoint lies far off to the side, so the car swings wide
    /// into the turn. The population sets it for its town: 17 m carries a car into the houses at a
    /// junction of two-lane streets.
    /// </summary>
    public float wideTurnOffset = 17f;

    private PhysicsBody? _body;
    private readonly List<Collider> _found = new(64);

    private PhysicsWorld? _physics;
    // Looked up once: every car asks for it several times a physics step.
    private PhysicsWorld physics => _physics ??= PhysicsWorld.Of(Scene);
    private float now => Time.Time;

    protected override void Awake()
    {
        _body = GetBehaviour<PhysicsBody>();
        frontPos = Node.Find(FrontPosName);
        laneAwake();
    }

    /// <summary>Hands the car the level's waypoints and places it on a random one, a little way back along the road.</summary>
    public void setWaypoints(SceneNode[] wps)
    {
        wayPoints = wps ?? [];
        if (wayPoints.Length == 0) return;
        currentWayPoint = Rng.Range(0, wayPoints.Length);
        nextWayPoints[0] = currentWayPoint;
        nextWayPoints[1] = currentWayPoint;
        var wp = wayPoints[currentWayPoint];
        Node.SetPositionAndRotation(wp.Position, wp.Rotation);
        updateNextWaypoints();
        Node.Position -= Node.Forward * Rng.Range(30f, 150f);
    }

    protected override void Start()
    {
        frontPos = Node.Find(FrontPosName);
        realSpeed = speed;
        realSpeedBackup = speed;
        speed = 0f;
        playerBus = IGameManager.ins?.bus?.Node ?? playerBus;
        collisionTime = 0f;
        moveBackTime = 0f;
        turnLeftTime = 0f;
        turnRightTime = 0f;
        busLaneTime = 0f;
        nextBusLaneTime = 0f;
        trafficLightsCounter = 0f;
        collision = false;
    }

    protected override void Update()
    {
        // On lanes the car drives on the physics step.
        if (lanes == null) updateWaypoint();
    }

    protected override void FixedUpdate()
    {
        if (lanes != null) laneStep(Time.DeltaTime);
        else if (frontPos != null) isCollisionRay(frontPos);
    }

    // ---------- the driving step ----------

    /// <summary>One frame of driving: lights, swerves, backing up, reaching waypoints, steering and speed.</summary>
    public void updateWaypoint()
    {
        if (wayPoints.Length == 0) return;
        playerBus ??= IGameManager.ins?.bus?.Node;
        float dt = Time.DeltaTime;

        if (trafficLightsCounter > 0f)
        {
            trafficLightsCounter -= dt;
            if (trafficLightsCounter <= 0f)
            {
                trafficLightCollision = false;
                trafficLightsCounter = 0f;
            }
        }

        if (trafficLightCollision)
        {
            smoothBrake();
            moveForward(dt);
            return;
        }
        if (turnRightTime > now)
        {
            swerveBy(30f * dt);
            moveForward(dt);
            return;
        }
        if (turnLeftTime > now)
        {
            swerveBy(-30f * dt);
            moveForward(dt);
            return;
        }
        if (moveBackTime > now)
        {
            var p = Node.Position - Node.Forward * (5f * dt);
            p.Y = 0f;
            Node.Position = p;
        }

        var ahead = Node.Position + Node.Forward * 8f;
        if (Vector3.Distance(rightLane, ahead) < 200f * dt || missedWaypoint())
        {
            if (CityBlockManager.ins is not { } city || city.AI_randomWaypoints)
            {
                if (!selectRandomWaypoint())
                {
                    smoothBrake();
                    return;
                }
                updateNextWaypoints();
            }
            else
            {
                currentWayPoint++;
                if (currentWayPoint >= wayPoints.Length) currentWayPoint = 0;
            }
            // The new waypoint's lane target at once: a car that stands paused (it does not steer) would
            // otherwise find the old one still in reach and run its route on across the town, frame by frame.
            rightLane = laneTarget(wayPoints[currentWayPoint]);
        }

        updateNextWaypoints();
        checkNextTurn();
        lookAtWayPoint(dt);
        moveForward(dt);
        selectLane();
        smoothAccel(dt);
        adjustSpeed();
    }

    /// <summary>
    /// The current waypoint is already a little way behind the car: a swerve or a lane change in a turn
    /// took it wide of the lane target. It counts as reached; fetching it would turn the car round
    /// through a block.
    /// </summary>
    private bool missedWaypoint()
    {
        var wp = wayPoints[currentWayPoint];
        var local = localOf(Node, wp);
        return local.Z < 0f && new Vector2(local.X, local.Z).Length() < MissedWaypointReach;
    }

    /// <summary>How far behind the car a passed waypoint still counts as reached.</summary>
    public const float MissedWaypointReach = 30f;

    private void moveForward(float dt)
    {
        if (collisionTime > now && !trafficLightCollision) return;
        var p = Node.Position + Node.Forward * (speed * dt);
        p.Y = 0f;
        Node.Position = p;
    }

    /// <summary>Most a swerve may turn the car away from its lane target, in degrees.</summary>
    public const float MaxSwerveAngle = 15f;

    /// <summary>
    /// Turns the car aside from an obstacle, but never more than <see cref="MaxSwerveAngle"/> off the way
    /// to its lane target: two cars that touch at a junction keep each other on a side ray, and an
    /// unbounded swerve carried the pair off the street into a block.
    /// </summary>
    private void swerveBy(float degrees)
    {
        var to = rightLane - Node.Position;
        to.Y = 0f;
        if (to.LengthSquared() > 1e-6f)
        {
            var f = Node.Forward;
            float off = MathF.Atan2(f.X, f.Z) - MathF.Atan2(to.X, to.Z);
            off = MathF.IEEERemainder(off * Euler.Rad2Deg, 360f);
            // Already at the limit on this side: hold the heading instead of turning further out.
            if (off * degrees > 0f && MathF.Abs(off) >= MaxSwerveAngle) return;
        }
        turnBy(degrees);
    }

    private void turnBy(float degrees) =>
        Node.Rotation = Quaternion.Normalize(Node.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * Euler.Deg2Rad));

    /// <summary>Turns the car toward its lane target, a little each frame.</summary>
    public void lookAtWayPoint(float dt)
    {
        if (collision || turnRightTime > now || turnLeftTime > now || collisionTime > now) return;
        var wp = wayPoints[currentWayPoint];
        // Upright already (the town's are): leave it, so its collider is not taken for moved.
        var e = wp.EulerAngles;
        if (e.X != 0f || e.Z != 0f) wp.Rotation = Euler.FromEuler(0, e.Y, 0);

        var car = Node.Position;
        var target = laneTarget(wp);
        rightLane = target;

        var desired = target - car;
        desired.Y = car.Y;
        desired = desired.LengthSquared() < 1e-10f ? Vector3.Zero : Vector3.Normalize(desired);

        if (!isOnTheLeft(Node, wp)) Node.Position += Node.Right * dt;

        var toTarget = target - car;
        float reach = toTarget.LengthSquared() < 1e-10f ? 0f : 1f;
        rotateSpeed = Math.Clamp(speed * 0.07f, 1f, 1.7f) * reach;

        float t = MathF.Min(1f, dt * rotateSpeed);
        var forward = Node.Forward;
        var turned = slerp(forward, desired, t);
        targetLookAtPoint = Node.Position + turned;
        var flat = new Vector3(turned.X, 0, turned.Z);
        if (flat.LengthSquared() > 1e-10f)
        {
            float yaw = MathF.Atan2(flat.X, flat.Z) * Euler.Rad2Deg;
            Node.Rotation = Euler.FromEuler(0, yaw, 0);
        }
    }

    /// <summary>The waypoint shifted along the car's right axis into the lane in use.</summary>
    private Vector3 laneTarget(SceneNode wp)
    {
        var car = Node.Position;
        var target = wp.Position;
        float offset = busLaneTime > now ? laneDist(right: true) : laneDist(right: false);
        // A waypoint far off to the side (the road turns ahead) is aimed at wider, so the car swings out.
        float toCar = Vector3.Distance(target, car);
        if (Vector3.Distance(target, car + Node.Forward * 100f) > toCar && toCar > 100f) offset += wideTurnOffset;
        target += Node.Right * offset;
        target.Y = wp.Position.Y;
        return target;
    }

    private static float laneDist(bool right)
    {
        var city = CityBlockManager.ins;
        if (city == null) return 0f;
        return right ? city.rightLaneDist : city.leftLaneDist;
    }

    /// <summary>Spherical interpolation of directions (lengths eased too), as the steering expects.</summary>
    private static Vector3 slerp(Vector3 a, Vector3 b, float t)
    {
        float la = a.Length(), lb = b.Length();
        if (la < 1e-6f || lb < 1e-6f) return Vector3.Lerp(a, b, t);
        var na = a / la;
        var nb = b / lb;
        float dot = Math.Clamp(Vector3.Dot(na, nb), -1f, 1f);
        float angle = MathF.Acos(dot);
        float length = la + (lb - la) * t;
        if (angle < 1e-5f) return Vector3.Normalize(Vector3.Lerp(na, nb, t)) * length;
        var axis = Vector3.Cross(na, nb);
        // Opposite directions: turn about up, like a car would.
        axis = axis.LengthSquared() < 1e-10f ? Vector3.UnitY : Vector3.Normalize(axis);
        var q = Quaternion.CreateFromAxisAngle(axis, angle * t);
        return Vector3.Transform(na, q) * length;
    }

    // ---------- speed ----------

    /// <summary>Caps the speed at 15 and takes 2 % off it; once per call, from a frame or a physics step.</summary>
    public void smoothBrake()
    {
        if (speed > 15f) speed = 15f;
        speed *= 0.98f;
    }

    public void smoothAccel(float dt)
    {
        if (collision || collisionTime > now) return;
        if (speed < realSpeed) speed += 10f * dt;
        if (speed > realSpeed + 0.5f) speed -= 100f * dt;
    }

    public void adjustSpeed()
    {
        if (isTightTurn(Node, wayPoints[currentWayPoint]))
        {
            turnSpeed = realSpeedBackup / 2f;
            realSpeed = Math.Clamp(realSpeed, 0f, turnSpeed);
        }
        else realSpeed = realSpeedBackup;
    }

    // ---------- lanes ----------

    public void selectLane()
    {
        if (nextBusLaneTime > now) return;
        if (Vector3.Distance(Node.Position, wayPoints[currentWayPoint].Position) < 30f) return;
        if (Rng.Range(0, 10) > 5) busLaneTime = now + Rng.Range(60f, 120f);
        nextBusLaneTime = now + Rng.Range(60f, 120f);
    }

    /// <summary>Keeps to the side of the coming turn: right lane for a right turn, left lane for a left one.</summary>
    public void checkNextTurn()
    {
        int next = nextWayPoints[1];
        if (next == currentWayPoint || (uint)next >= (uint)wayPoints.Length) return;
        float x = localOf(Node, wayPoints[next]).X;
        if (x > 0f)
        {
            busLaneTime = now + Rng.Range(60f, 120f);
            nextBusLaneTime = now + Rng.Range(60f, 120f);
        }
        else if (x < 0f)
        {
            busLaneTime = 0f;
            nextBusLaneTime = now + Rng.Range(60f, 120f);
        }
    }

    // ---------- route planning ----------

    /// <summary>Keeps two planned waypoints ahead of the car.</summary>
    public void updateNextWaypoints()
    {
        if (wayPoints.Length == 0) return;
        if (nextWayPoints[0] == currentWayPoint) nextWayPoints[0] = selectNextRandomWaypoint(currentWayPoint);
        if (nextWayPoints[1] == currentWayPoint) nextWayPoints[1] = selectNextRandomWaypoint(nextWayPoints[0]);
        if (!isInFront(Node, wayPoints[nextWayPoints[0]])) nextWayPoints[0] = selectNextRandomWaypoint(currentWayPoint);
        if (!isInFront(Node, wayPoints[nextWayPoints[1]])) nextWayPoints[1] = selectNextRandomWaypoint(nextWayPoints[0]);
    }

    /// <summary>A random successor of waypoint <paramref name="c"/>: ahead, reachable, 100 m or more on; else the current waypoint.</summary>
    public int selectNextRandomWaypoint(int c)
    {
        var from = wayPoints[c];
        if (physics.OverlapSphere(from.Position, wayPointScanDistance, _found, WaypointMask) == 0) return currentWayPoint;
        SceneNode? winner = null;
        var car = Node.Position;
        for (int i = 0; i < _found.Count; i++)
        {
            var o = _found[i].Node;
            if (o == from) continue;
            if (Rng.Range(0, 5) > 2) continue;
            if (!isInFront(Node, o)) continue;
            if (!isReachable(from, o)) continue;
            if (Vector3.Distance(from.Position, o.Position) < 100f) continue;
            if (!(Vector3.Distance(car, from.Position) < Vector3.Distance(car, o.Position))) continue;
            winner = o;
        }
        _found.Clear();
        if (winner == null) return currentWayPoint;
        int index = Array.IndexOf(wayPoints, winner);
        return index >= 0 ? index : currentWayPoint;
    }

    /// <summary>Moves on to the planned waypoint, or looks for one near the car; false when there is none.</summary>
    public bool selectRandomWaypoint()
    {
        if (nextWayPoints[0] != currentWayPoint)
        {
            currentWayPoint = nextWayPoints[0];
            nextWayPoints[0] = nextWayPoints[1];
            nextWayPoints[1] = currentWayPoint;
            return true;
        }
        if (physics.OverlapSphere(Node.Position, wayPointScanDistance, _found, WaypointMask) == 0) return false;
        var from = wayPoints[currentWayPoint];
        SceneNode? winner = null;
        for (int i = 0; i < _found.Count; i++)
        {
            var o = _found[i].Node;
            if (o == from) continue;
            if (Rng.Range(0, 5) > 2) continue;
            if (!isInFront(Node, o)) continue;
            if (!isReachable(from, o)) continue;
            if (Vector3.Distance(from.Position, o.Position) < 100f) continue;
            winner = o;
        }
        _found.Clear();
        if (winner == null) return false;
        int index = Array.IndexOf(wayPoints, winner);
        if (index >= 0) currentWayPoint = index;
        return true;
    }

    // ---------- sensing (each physics step) ----------

    /// <summary>Probes ahead from "FrontPos" (raised 2 m) and sets the obstacle, bus and signal flags.</summary>
    public void isCollisionRay(SceneNode front)
    {
        var world = physics;
        var up = new Vector3(0, 2f, 0);
        var fp = front.Position;
        var fwd = front.Forward;
        var origin = fp - fwd + up;

        bool hitF = world.Raycast(fp - fwd * 5f + up, fwd, out var front_, 30f, ObstacleMask, ignoreBody: _body);
        bool hitR = world.Raycast(origin, fwd + Node.Right * 0.7f, out var right_, 18f, ObstacleMask, ignoreBody: _body);
        bool hitL = world.Raycast(origin, fwd - front.Right * 0.7f, out var left_, 18f, ObstacleMask, ignoreBody: _body);

        turnLeftTime = 0f;
        turnRightTime = 0f;

        frontHandler(hitF, front_, hitL, hitR);
        leftHandler(hitL, left_, hitF, hitR, right_);
        rightHandler(hitR, right_, hitF, hitL, left_);
        checkForPlayerBus(front);
        checkTrafficLight(front);

        collision = frontCollision || leftCollision || rightCollision || trafficLightCollision || playerBusCollision;
    }

    private void frontHandler(bool hit, in RaycastHit h, bool hitL, bool hitR)
    {
        if (!hit || h.Distance > 9f)
        {
            frontCollision = false;
            if (hit) smoothBrake();
            return;
        }
        smoothBrake();
        frontCollision = true;
        speed = 0f;
        if (h.Distance < 8f)
        {
            moveBackTime = now + 2f;
            collisionTime = now + 5f;
            return;
        }
        if (hitL || hitR) return;
        // Head-on: of two cars facing each other only the one further east gives way.
        var other = h.Node;
        if (getAngleDiff(Node, other) > 150f && Node.Position.X > other.Position.X)
        {
            turnLeftTime = now + 2f;
            turnRightTime = 0f;
            moveBackTime = now + 2f;
            collisionTime = now + 5f;
        }
    }

    private void rightHandler(bool hit, in RaycastHit h, bool hitF, bool hitL, in RaycastHit l)
    {
        if (!hit)
        {
            rightCollision = false;
            return;
        }
        if (trafficLightCollision) return;
        smoothBrake();
        if (h.Distance > 9.5f)
        {
            rightCollision = false;
            return;
        }
        rightCollision = true;
        if ((!hitF && !hitL) || (!hitF && l.Distance > h.Distance) || (hitF && !hitL))
        {
            turnLeftTime = now + 2f;
            turnRightTime = 0f;
            if (speed < 7f) speed = 7f;
            // A fixed time long past: any pending pause is called off.
            collisionTime = 5f;
        }
        if (h.Distance < 5f && speed < 0.5f)
        {
            moveBackTime = now + 2f;
            collisionTime = now + 5f;
        }
    }

    private void leftHandler(bool hit, in RaycastHit h, bool hitF, bool hitR, in RaycastHit r)
    {
        if (!hit)
        {
            leftCollision = false;
            return;
        }
        if (trafficLightCollision) return;
        smoothBrake();
        if (h.Distance > 9.5f)
        {
            leftCollision = false;
            return;
        }
        leftCollision = true;
        if ((!hitF && !hitR) || (!hitF && r.Distance > h.Distance) || (hitF && !hitR))
        {
            turnRightTime = now + 2f;
            turnLeftTime = 0f;
            if (speed < 7f) speed = 7f;
            collisionTime = 5f;
        }
        if (h.Distance < 5f && speed < 0.5f)
        {
            moveBackTime = now + 2f;
            collisionTime = now + 5f;
        }
    }

    /// <summary>Stops behind the bus and waits 5 s after it was last seen just ahead.</summary>
    public void checkForPlayerBus(SceneNode front)
    {
        playerBusCollision = false;
        var bus = playerBus;
        if (bus == null || Vector3.DistanceSquared(bus.Position, Node.Position) > BusCheckReach * BusCheckReach) return;
        var centre = front.Position + front.Forward * 5f + new Vector3(0, 2f, 0);
        physics.OverlapSphere(centre, 4f, _found);
        for (int i = 0; i < _found.Count; i++)
        {
            if (_found[i].Node.Tag != Tags.PlayerBus) continue;
            playerBusCollision = true;
            smoothBrake();
            collisionTime = now + 5f;
        }
        _found.Clear();
    }

    /// <summary>Looks for a signal's stop zone ahead that faces the car and reads its light.</summary>
    public void checkTrafficLight(SceneNode front)
    {
        trafficLightCollision = false;
        var origin = front.Position - front.Forward + new Vector3(0, 2f, 0);
        if (!physics.Raycast(origin, front.Forward, out var hit, 30f, SignalZoneMask)) return;
        var zone = hit.Collider.Node;
        if (zone.Tag != Tags.LightViolation) return;
        var zoneFront = zone.Find(LightViolation.FrontName);
        if (zoneFront == null || getAngleDiff(zoneFront, Node) <= 150f) return;
        var signal = zone.Parent?.GetBehaviour<TrafficLightsEU>();
        if (signal == null) return;
        if (signal.isRed) trafficLightCollision = true;
        else trafficLightsCounter = signal.traffic_lights_counter <= 2f ? 28f : signal.traffic_lights_counter;
    }

    // ---------- geometry ----------

    private static Vector3 localOf(SceneNode s, SceneNode o)
    {
        // Cars and waypoints stand unscaled at the top of the scene: their frame is a turn and a shift.
        if (s.Parent == null && s.LocalScale == Vector3.One)
            return Vector3.Transform(o.Position - s.LocalPosition, Quaternion.Conjugate(s.LocalRotation));
        return s.InverseTransformPoint(o.Position);
    }

    public static bool isInFront(SceneNode s, SceneNode o) => localOf(s, o).Z > 0f;
    public static bool isOnTheLeft(SceneNode s, SceneNode o) => localOf(s, o).X < 0f;

    public static bool isTightTurn(SceneNode s, SceneNode o)
    {
        float x = localOf(s, o).X;
        return x > 30f || x < -30f;
    }

    /// <summary>The plain difference of the two yaws in [0, 360), not wrapped: 355° against 5° is 350.</summary>
    public static float getAngleDiff(SceneNode s, SceneNode o) => MathF.Abs(s.EulerAngles.Y - o.EulerAngles.Y);

    public static float getDistance(SceneNode s, SceneNode o) => Vector3.Distance(s.Position, o.Position);

    /// <summary>False only when the first thing a ray from <paramref name="s"/> toward <paramref name="o"/> meets is a block wall.</summary>
    public bool isReachable(SceneNode s, SceneNode o)
    {
        var d = o.Position - s.Position;
        if (d.LengthSquared() < 1e-12f) return true;
        if (!physics.Raycast(s.Position, Vector3.Normalize(d), out var hit, 1000f, ReachMask)) return true;
        return hit.Collider.Node.Tag != Tags.BlockCollider;
    }
}
