using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Rendering;
using Kerbside.Game.Content;
using Kerbside.Game.Level;

namespace Kerbside.Game.Traffic.PlacedCars;

/// <summary>
/// Drives the placed cars: cars a level's map puts down with a route of their own (built by
/// PlacedTrafficBuilder), not the town's roaming traffic, which <see cref="TrafficCars.AIMove_2"/> drives. Each physics step it moves
/// the car's node straight at its lane target, in route order (backwards when <see cref="reverse"/>),
/// waits at the route's waiting points before signals, and brakes for what its <see cref="AICollision"/>
/// senses. Far from the bus it waits hidden above the road; it only ever appears where the bus cannot
/// see it appear.
/// </summary>
public sealed class AIMove : Behaviour
{
    /// <summary>A car appears, and is hidden again, only beyond this distance from the bus.</summary>
    public const float AppearDistance = 350f;
    /// <summary>Beyond this distance from the bus a car is parked hidden.</summary>
    public const float DriveDistance = 1500f;
    /// <summary>Beyond this distance a car drives blind: nothing it could meet matters to the player.</summary>
    public const float SenseDistance = 400f;
    /// <summary>Where a hidden car waits: high above the road, out of every ray and zone.</summary>
    public const float HiddenHeight = 20f;
    /// <summary>Seconds stuck before a car jumps ahead to its next waypoint.</summary>
    public const float StuckSeconds = 30f;

    public SceneNode[] wayPoints = [];
    public bool reverse;
    public float speed;
    public float realSpeed;
    public float turnSpeed = 2f;
    public int currentWayPoint;
    public bool bStop;
    public Vector3 targetLookAtPoint;
    public float moveTime;
    /// <summary>Seconds spent slower than 1 m/s with something in the way.</summary>
    public float collisionTime;
    public Vector3 rightLane;
    public float trafficLightsCounter;
    public bool collision;
    /// <summary>Outer-lane deadline.</summary>
    public float busLaneTime;
    public float nextBusLaneTime, laneChangeTime;
    public float leftLaneTime, rightLaneTime;
    public bool noLaneOverride;
    public SceneNode? playerBus;
    public AICollision? aiCol;
    public bool started;
    public float wayPointStartTime;
    public MeshRenderer[] meshRenderers = [];
    public bool meshDisabled;
    public float updateTime;
    public bool placed;
    public float defaultY;

    /// <summary>Lane offsets from the waypoint line: the inner lane, the outer lane close before a turn, the outer lane.</summary>
    public float innerLaneOffset = 3f, turnLaneOffset = 10f, outerLaneOffset = 13.7f;
    /// <summary>How far below the "StraightRoad" marker the road surface lies.</summary>
    public float roadDrop = 0.2f;

    private readonly List<RaycastHit> _hits = new(16);

    private float now => Time.Time;

    protected override void Start()
    {
        meshRenderers = Node.GetBehavioursInChildren<MeshRenderer>(includeInactive: true).ToArray();
        meshDisabled = placed = started = bStop = noLaneOverride = false;
        realSpeed = Rng.Range(12f, 25f);
        speed = 0f;
        var road = Scene.FindWithTag(Tags.StraightRoad);
        defaultY = (road?.Position.Y ?? 0f) - roadDrop;
        playerBus = IGameManager.ins?.bus?.Node ?? playerBus;
        if (wayPoints.Length > 0)
        {
            currentWayPoint = Rng.Range(0, wayPoints.Length);
            placeCar();
        }
        moveTime = collisionTime = busLaneTime = nextBusLaneTime = laneChangeTime = leftLaneTime = rightLaneTime = updateTime = 0f;
        trafficLightsCounter = 0f;
        wayPointStartTime = now + Rng.Range(1f, 30f) + Rng.Range(1f, 30f);
        if (wayPoints.Length > 0) selectLane();
        aiCol = GetBehaviour<AICollision>();
    }

    protected override void FixedUpdate() => nextWayPoint();

    // ---------- placing ----------

    /// <summary>Puts the car on a free stretch of its route, hidden above the road until it may start.</summary>
    public void placeCar()
    {
        if (wayPoints.Length == 0) return;
        // Every placement below stands the car 30 to 60 m before a waypoint, in its own direction.
        var wp = wayPoints[currentWayPoint];
        standBefore(wp, Rng.Range(30f, 60f));
        if (spotFree(Node.Position - Node.Forward * 5f)) placed = true;
        else
        {
            for (int i = 0; i < wayPoints.Length; i++)
            {
                var w = wayPoints[i];
                Node.SetPositionAndRotation(new Vector3(w.Position.X, defaultY, w.Position.Z), facing(w));
                if (!spotFree(Node.Position + Node.Forward)) continue;
                currentWayPoint = i;
                standBefore(w, Rng.Range(30f, 60f));
                placed = true;
                break;
            }
        }
        if (!placed)
        {
            // Nowhere free on the route: somewhere near a random waypoint for now; the next step tries again.
            var w = wayPoints[Rng.Range(0, wayPoints.Length)];
            var p = w.Position + new Vector3(Rng.Range(-50f, 50f), 0, Rng.Range(-50f, 50f));
            Node.SetPositionAndRotation(new Vector3(p.X, defaultY, p.Z), facing(w));
            Node.Position -= Node.Forward * Rng.Range(30f, 60f);
        }
        hide();
    }

    /// <summary>
    /// The waypoint's pose, turned round once for a car that drives the route backwards.
    /// </summary>
    private Quaternion facing(SceneNode wp) =>
        reverse ? Quaternion.Normalize(wp.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI)) : wp.Rotation;

    /// <summary>
    /// Stands the car <paramref name="back"/> metres before the waypoint, back along its route and facing
    /// the waypoint: on a straight road that is the waypoint's own heading, and it never reaches past the
    /// waypoint before, so a car placed just after a corner, or driving the route backwards, is not
    /// left on a cross street.
    /// </summary>
    private void standBefore(SceneNode wp, float back)
    {
        int i = Array.IndexOf(wayPoints, wp);
        var before = i < 0 ? wp : wayPoints[reverse ? (i + 1) % wayPoints.Length : (i - 1 + wayPoints.Length) % wayPoints.Length];
        var along = new Vector3(wp.Position.X - before.Position.X, 0, wp.Position.Z - before.Position.Z);
        float span = along.Length();
        Quaternion rot;
        Vector3 fwd;
        if (span < 1f)
        {
            rot = facing(wp);
            fwd = Vector3.Transform(Vector3.UnitZ, rot);
        }
        else
        {
            fwd = along / span;
            back = MathF.Min(back, span);
            rot = Euler.FromEuler(0, MathF.Atan2(fwd.X, fwd.Z) * Euler.Rad2Deg, 0);
        }
        var p = wp.Position - fwd * back;
        Node.SetPositionAndRotation(new Vector3(p.X, defaultY, p.Z), rot);
    }

    /// <summary>Nothing to keep clear of (a car, the bus, a person) under the point.</summary>
    private bool spotFree(Vector3 point)
    {
        var up = Node.Up;
        return !AICollision.FilteredRay(PhysicsWorld.Of(Scene), Node, point + up * 15f, -up, 20f, _hits, out _);
    }

    private void hide()
    {
        var p = Node.Position;
        Node.Position = new Vector3(p.X, HiddenHeight, p.Z);
        showMeshes(false);
    }

    private void showMeshes(bool on)
    {
        for (int i = 0; i < meshRenderers.Length; i++) meshRenderers[i].Enabled = on;
        meshDisabled = !on;
    }

    // ---------- the driving step ----------

    /// <summary>One physics step of driving: appearing and hiding, sensing, waiting, reaching waypoints, steering.</summary>
    public void nextWayPoint()
    {
        if (wayPoints.Length == 0 || now < updateTime) return;
        updateTime = now + Rng.Range(0.01f, 0.02f);
        if (!placed)
        {
            placeCar();
            return;
        }
        float dt = Time.DeltaTime;
        playerBus ??= IGameManager.ins?.bus?.Node;
        float d = playerBus == null || playerBus.IsDestroyed ? float.PositiveInfinity : Vector3.Distance(playerBus.Position, Node.Position);

        if (!appearOrHide(d)) return;

        if (meshDisabled) showMeshes(true);
        selectLane();

        if (!senseAndWait(d, dt)) return;

        if (speed < realSpeed) speed += 10f * dt;

        if (reachWayPoint(dt)) return;

        turnToWayPoint(dt);

        var pos = Node.Position;
        var to = rightLane - pos;
        float left = to.Length();
        float move = speed * dt;
        pos = left <= move || left < 1e-6f ? rightLane : pos + to / left * move;
        collisionTime = 0f;
        Node.Position = new Vector3(pos.X, defaultY, pos.Z);
    }

    /// <summary>
    /// Far from the bus the car waits hidden and appears only where the bus cannot see it; false when
    /// it does not drive this step.
    /// </summary>
    private bool appearOrHide(float d)
    {
        if (now < wayPointStartTime && !started)
        {
            hide();
            // Never shown for the first time where the bus could see it.
            if (d < AppearDistance) wayPointStartTime = now + 1f;
            return false;
        }
        if (now >= wayPointStartTime && !started && d > AppearDistance)
        {
            var p = Node.Position;
            Node.Position = new Vector3(p.X, defaultY, p.Z);
            started = true;
        }
        if (now < wayPointStartTime && started && d > AppearDistance)
        {
            hide();
            return false;
        }
        if ((started && d > DriveDistance) || (!started && d < DriveDistance))
        {
            wayPointStartTime = now + Rng.Range(1f, 5f);
            return false;
        }
        return true;
    }

    /// <summary>Senses what is in the way and holds the car while it waits; false when it does not move on this step.</summary>
    private bool senseAndWait(float d, float dt)
    {
        if (d > SenseDistance) collision = bStop = false;
        else if (aiCol != null && now >= aiCol.checkCollisionTime) collision = aiCol.checkCollision();

        if (speed < 1f && collision) collisionTime += dt;

        if (!collision) bStop = false;
        else if (bStop)
        {
            smoothBrake();
            return false;
        }
        if (moveTime > now)
        {
            smoothBrake();
            return false;
        }
        if (collision)
        {
            bStop = true;
            return false;
        }
        return true;
    }

    /// <summary>Moves on to the next waypoint once the lane target is reached; true when the car stops there for a signal.</summary>
    private bool reachWayPoint(float dt)
    {
        if (!(Vector3.Distance(Node.Position, rightLane) < 1.5f * speed * dt)) return false;
        var reached = wayPoints[currentWayPoint];
        currentWayPoint = step(currentWayPoint);
        if (reached.Tag == (reverse ? Tags.WaitTrafficLightReverse : Tags.WaitTrafficLight))
        {
            stop();
            collisionTime = 0f;
            // Just after a green the wait is short: 1 s after a counter of 28, 15 s when no light was seen.
            moveTime = now + 15f - 0.5f * trafficLightsCounter;
            trafficLightsCounter = 0f;
            return true;
        }
        return false;
    }

    /// <summary>The next index in driving direction, wrapping at both ends.</summary>
    private int step(int i)
    {
        int n = wayPoints.Length;
        return reverse ? (i - 1 + n) % n : (i + 1) % n;
    }

    /// <summary>Brakes, and takes a fifth off a speed still near cruising.</summary>
    public void stop()
    {
        bStop = true;
        if (speed > 0.7f * realSpeed) speed *= 0.8f;
    }

    public void stopAtRedLight() => bStop = true;

    public void startMove() => bStop = false;

    /// <summary>Caps the speed at 10 and lets it die away, rolling the car on by what is left.</summary>
    public void smoothBrake()
    {
        if (speed > 10f) speed = 10f;
        float dt = Time.DeltaTime;
        speed *= 0.99f - 0.7f * dt;
        if (speed < 1f) speed = 0f;
        Node.Position += Node.Forward * MathF.Min(speed * dt, 1f);
    }

    // ---------- steering ----------

    /// <summary>Picks the lane for the coming waypoint and turns the car towards it.</summary>
    public void turnToWayPoint(float dt)
    {
        var wp = wayPoints[currentWayPoint];
        var next = wayPoints[(currentWayPoint + 1) % wayPoints.Length];
        var wpFwd = wp.Forward;
        var wpRight = wp.Right;
        var turn = next.Position - wp.Position;
        if (angle(turn, wpFwd) > 80f)
        {
            var rightPoint = wp.Position + wpRight * 10f;
            var leftPoint = wp.Position - wpRight * 10f;
            // Turning left: the inner lane; turning right: the outer one.
            busLaneTime = Vector3.Distance(next.Position, rightPoint) > Vector3.Distance(next.Position, leftPoint) ? 0f : now + Rng.Range(30f, 60f);
            nextBusLaneTime = now + Rng.Range(30f, 60f);
            laneChangeTime = now + 30f;
        }

        var e = wp.EulerAngles;
        if (e.X != 0f || e.Z != 0f) wp.Rotation = Euler.FromEuler(0, e.Y, 0);
        var car = Node.Position;
        float a = Vector3.Distance(car, wp.Position);
        bool ahead = angle(wp.Position - car, Node.Forward) <= 5f;

        float offset = busLaneTime <= now ? innerLaneOffset : !ahead && a < 80f ? turnLaneOffset : outerLaneOffset;
        var target = wp.Position + wp.Right * (reverse ? -offset : offset);
        rightLane = new Vector3(target.X, defaultY, target.Z);

        if (busLaneTime > now && leftLaneTime > now && !noLaneOverride)
        {
            // Overtaking: over to the inner lane.
            busLaneTime = 0f;
            nextBusLaneTime = now + Rng.Range(5f, 10f);
            laneChangeTime = now + 10f;
            return;
        }
        if (busLaneTime <= now && !ahead && a < 80f)
        {
            // A short swing out before the turn.
            busLaneTime = now + Rng.Range(2f, 5f);
            nextBusLaneTime = now + Rng.Range(2f, 5f);
            laneChangeTime = now + 2f;
            noLaneOverride = true;
            return;
        }

        if (ahead || a > 80f) noLaneOverride = false;
        var offsetToTarget = rightLane - car;
        if (a > 1f) Node.Position = car + offsetToTarget * (0.008f * dt);
        var desired = new Vector3(offsetToTarget.X, 0, offsetToTarget.Z);
        if (desired.LengthSquared() < 1e-10f) return;
        desired = Vector3.Normalize(desired);
        turnSpeed = 5f;
        var turned = slerpFlat(Node.Forward, desired, MathF.Min(1f, dt * turnSpeed));
        targetLookAtPoint = Node.Position + turned;
        if (turned.LengthSquared() > 1e-10f) Node.Rotation = Euler.FromEuler(0, MathF.Atan2(turned.X, turned.Z) * Euler.Rad2Deg, 0);
    }

    /// <summary>Angle in degrees between two directions in plan.</summary>
    private static float angle(Vector3 a, Vector3 b)
    {
        var fa = new Vector2(a.X, a.Z);
        var fb = new Vector2(b.X, b.Z);
        float la = fa.Length(), lb = fb.Length();
        if (la < 1e-6f || lb < 1e-6f) return 0f;
        return MathF.Acos(Math.Clamp(Vector2.Dot(fa, fb) / (la * lb), -1f, 1f)) * Euler.Rad2Deg;
    }

    /// <summary>Turns heading <paramref name="a"/> towards <paramref name="b"/> by the fraction <paramref name="t"/> of the angle between them, in plan.</summary>
    private static Vector3 slerpFlat(Vector3 a, Vector3 b, float t)
    {
        float ya = MathF.Atan2(a.X, a.Z), yb = MathF.Atan2(b.X, b.Z);
        float delta = yb - ya;
        while (delta > MathF.PI) delta -= 2 * MathF.PI;
        while (delta < -MathF.PI) delta += 2 * MathF.PI;
        float y = ya + delta * t;
        return new Vector3(MathF.Sin(y), 0, MathF.Cos(y));
    }

    // ---------- lanes ----------

    /// <summary>Now and then, away from its waypoint, a car takes the outer lane for a minute or two.</summary>
    public void selectLane()
    {
        if (nextBusLaneTime > now) return;
        if (Vector3.Distance(Node.Position, wayPoints[currentWayPoint].Position) < 30f) return;
        if (Rng.Range(0, 10) > 5) busLaneTime = now + Rng.Range(60f, 120f);
        nextBusLaneTime = now + Rng.Range(60f, 120f);
    }

    /// <summary>A faster car came up behind: make room in the outer lane.</summary>
    public void forceRightLaneOnRearCollision()
    {
        if (laneChangeTime > now && busLaneTime > now) return;
        busLaneTime = now + Rng.Range(15f, 30f);
        nextBusLaneTime = now + Rng.Range(30f, 60f);
        laneChangeTime = now + 30f;
    }

    /// <summary>A slower car ahead: pass it on the inner lane.</summary>
    public void forceLeftLaneOnFrontCollision()
    {
        if (laneChangeTime > now && busLaneTime <= now) return;
        busLaneTime = 0f;
        nextBusLaneTime = now + Rng.Range(30f, 60f);
        laneChangeTime = now + 30f;
    }

    public void changeLaneOnFrontCollision()
    {
        if (laneChangeTime > now) return;
        busLaneTime = busLaneTime > now ? 0f : now + Rng.Range(10f, 20f);
        nextBusLaneTime = now + Rng.Range(30f, 60f);
        laneChangeTime = now + 10f;
    }

    public void changeLane()
    {
        if (laneChangeTime > now) return;
        if (Vector3.Distance(Node.Position, wayPoints[currentWayPoint].Position) < 30f) return;
        busLaneTime = busLaneTime > now ? 0f : now + Rng.Range(5f, 10f);
        nextBusLaneTime = now + Rng.Range(30f, 60f);
        laneChangeTime = now + 5f;
    }

    // ---------- stuck ----------

    /// <summary>Stuck for good: jump on to stand 30 to 60 m before the next waypoint, unless the bus is near it.</summary>
    public void transformToNextWayPoint()
    {
        if (wayPoints.Length == 0) return;
        int next = step(currentWayPoint);
        var wp = wayPoints[next];
        if (playerBus != null && Vector3.Distance(wp.Position, playerBus.Position) < 100f) return;
        currentWayPoint = next;
        standBefore(wp, Rng.Range(30f, 60f));
        collisionTime = 0f;
    }
}
