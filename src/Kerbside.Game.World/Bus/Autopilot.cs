using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Engine.UI;
using Kerbside.Game.Content;
using Kerbside.Game.Level;
using Kerbside.Game.Route;
using Kerbside.Game.Traffic;

namespace Kerbside.Game.Bus;

/// <summary>
/// Drives the player's bus the way a player would, through the same controls: it holds and lets go of
/// the gas and brake pedals, turns the on-screen steering wheel, moves the gear lever and presses the
/// doors button. It plans the right-hand lane along the streets to the target stop, follows it, slows
/// for bends, stops for red lights and for cars and people ahead, stops in the stop's zone, opens the
/// doors, waits for the exchange, closes them and goes on to the next target.
/// </summary>
public sealed class Autopilot : Behaviour
{
    public static Autopilot? ins => Scene.CurrentService<Autopilot>();

    public enum Phase { Idle, Driving, Boarding, Finished }

    /// <summary>The town's streets; set by the level's builder.</summary>
    public RoadNetwork? network;
    public Phase phase = Phase.Idle;
    /// <summary>The planned lane, world positions at road height, ending in the target stop's zone.</summary>
    public List<Vector3> path = new();
    /// <summary>The segment of <see cref="path"/> the bus is on.</summary>
    public int progress;
    /// <summary>The stop anchor the plan leads to.</summary>
    public SceneNode? plannedStop;
    /// <summary>What the autopilot wants this frame, m/s, and why (for dumps and the log).</summary>
    public float targetSpeed;
    public string reason = "";
    /// <summary>Metres of lane left to the stop.</summary>
    public float remaining;
    /// <summary>The nearest thing in the way at the last look, or null.</summary>
    public SceneNode? blocker;
    /// <summary>The refuelling zone of the gas station the bus is heading for (the fuel lamp lit), or null.</summary>
    public SceneNode? station;
    /// <summary>Speed through a station's forecourt, m/s: between the kerb, the pillars and the pumps.</summary>
    public float forecourtSpeed = 3f;
    /// <summary>Seconds the bus stands nose to nose with a car facing it before it backs off and goes round.</summary>
    public float headOnPatience = 4f;
    /// <summary>Seconds the bus waits for any other car standing in its way before it backs off to give it room.</summary>
    public float standstillPatience = 15f;
    /// <summary>Seconds the bus may stand still while it means to drive (wedged, caught on a kerb) before it backs off and plans again.</summary>
    public float stuckPatience = 20f;
    /// <summary>Metres the bus backs off from a car facing it, and how far to the side it goes round it.</summary>
    public float backOffDistance = 7f, goRoundOffset = 4f;

    /// <summary>Cruising speed, m/s: 36 km/h, which the dashboard shows as 54 (below the stop's 60).</summary>
    public float cruiseSpeed = 10f;
    /// <summary>Deceleration the plan allows for, m/s².</summary>
    public float comfortableBraking = 1.6f;
    /// <summary>Gap kept to a car or a person ahead, metres from the bus's front.</summary>
    public float gapAhead = 5f;

    private const int ObstacleMask = (1 << Layers.Vehicles) | (1 << Layers.Obstacles);
    private const int SignalZoneMask = 1 << Layers.SignalZones;
    private const float SignalRange = 60f;
    private const float SenseRange = 45f;

    private WheelDrive? _bus;
    private PhysicsBody? _body;
    private GasPedal? _gas;
    private BrakePedal? _brake;
    private SteeringWheelTouch? _wheel;
    private Gear? _gear;
    private Button? _doorsButton;
    private float _front = 6f, _wheelBase = 6f;
    private float _steer;
    private bool _driving;
    private float _phaseTime;
    private float _endTime = -1f;
    /// <summary>Metres of the station plan before its forecourt.</summary>
    private float _forecourtAt;
    private float _headOnTime;
    /// <summary>Where the bus began to back off from a car facing it, and that car.</summary>
    private Vector3? _backingFrom;
    private SceneNode? _headOn;
    /// <summary>The car the bus stands for, and where that car stood when it was last seen to move.</summary>
    private SceneNode? _standingFor;
    private Vector3 _standingAt;
    private float _stuckTime;
    private readonly List<Collider> _found = new(16);

    protected override void Awake() => Scene.SetService(this);

    protected override void OnDestroy()
    {
        Node.Scene?.RemoveService(this);
    }

    protected override void Start()
    {
        var canvas = Scene.Find(UiPaths.Canvas);
        _gas = canvas?.Find(UiPaths.GasPedalPath)?.GetBehaviour<GasPedal>();
        _brake = canvas?.Find(UiPaths.BrakePedalPath)?.GetBehaviour<BrakePedal>();
        _wheel = canvas?.Find(UiPaths.SteeringWheelPath)?.GetBehaviour<SteeringWheelTouch>();
        _gear = canvas?.Find(UiPaths.GearButtonPath)?.GetBehaviour<Gear>();
        _doorsButton = canvas?.Find(UiPaths.DoorsButtonPath)?.GetBehaviour<Button>();
    }

    /// <summary>Engaged for this game loop (this level and the ones after it).</summary>
    public bool engaged => AutopilotMode.Of(Loop).engaged;

    protected override void Update()
    {
        var gm = IGameManager.ins;
        if (!engaged || gm == null)
        {
            if (_driving) letGo();
            return;
        }
        if (!findBus(gm)) return;
        _driving = true;
        _phaseTime += Time.DeltaTime;

        switch (gm.gameState)
        {
            case GameState.Running:
                drive(gm);
                break;
            case GameState.LevelCompleted or GameState.LevelFailed:
                hold();
                playOn(gm);
                break;
            default:
                // Paused, loading, the level's end on its way: foot on the brake, hands still.
                hold();
                break;
        }
    }

    private bool findBus(IGameManager gm)
    {
        if (gm.bus == null) return false;
        if (_bus == gm.bus) return true;
        _bus = gm.bus;
        _body = _bus.GetBehaviour<PhysicsBody>();
        float front = float.MinValue, rear = float.MaxValue;
        foreach (var w in _bus.m_Wheels)
        {
            front = MathF.Max(front, w.Node.LocalPosition.Z);
            rear = MathF.Min(rear, w.Node.LocalPosition.Z);
        }
        if (_bus.m_Wheels.Length > 1)
        {
            _wheelBase = MathF.Max(front - rear, 2f);
            _front = front + 2.6f;
        }
        path.Clear();
        plannedStop = null;
        return true;
    }

    // ---------- the drive ----------

    private void drive(IGameManager gm)
    {
        var bus = _bus!;
        var pos = bus.Node.Position;
        var fwd = flat(bus.Node.Forward);
        float v = _body != null ? Vector3.Dot(_body.Velocity, bus.Node.Forward) : 0f;

        if (phase == Phase.Boarding)
        {
            board(gm, v);
            return;
        }
        phase = Phase.Driving;
        if (_backingFrom != null)
        {
            backOff(pos, fwd, v);
            return;
        }

        var target = chooseTarget(gm, pos, fwd);
        if (target == null)
        {
            reason = "no target stop";
            hold();
            return;
        }
        if (target != plannedStop || path.Count < 2)
        {
            if (target == station) planStation(target, pos, fwd);
            else replan(target, pos, fwd);
        }
        if (path.Count < 2)
        {
            reason = "no way to the stop";
            hold();
            return;
        }

        float along = follow(pos, out var lookTarget, v);
        remaining = MathF.Max(0f, pathLength() - along);

        // Speed: the cruise, the bends ahead, the stop, the lights, what stands in the way.
        targetSpeed = cruiseSpeed;
        reason = "cruise";
        limitForBends(along);
        limit(stoppingSpeed(remaining - 0.5f), "stop ahead");
        if (station != null && along > _forecourtAt - 15f) limit(forecourtSpeed, "gas station");
        limitForSignal(bus, v);
        limitForTraffic(bus, lookTarget, v);

        watchHeadOn(pos, v);
        watchStuck(pos, v);
        steerTowards(pos, fwd, lookTarget);
        pedals(v, targetSpeed);

        bool inZone = station == null && gm.currentBusStop != null && gm.currentBusStop.Node.Parent == target;
        if (MathF.Abs(v) < 0.25f && (inZone || remaining < 2f))
        {
            if (inZone && !bus.doorsOpen)
            {
                pressDoors();
                setPhase(Phase.Boarding);
            }
            else if (!inZone && _phaseTime > 8f)
            {
                // Stopped at the end of the plan but the stop has not taken the bus: plan again.
                path.Clear();
                _phaseTime = 0f;
            }
        }
    }

    // ---------- a car facing the bus ----------

    /// <summary>
    /// Counts the time the bus stands still for a car in its way that does not move either. A car
    /// facing the bus would never move for it: past <see cref="headOnPatience"/> the bus backs off
    /// and goes round. Any other car that waits as long as the bus does (for the bus, as like as
    /// not) gets room: past <see cref="standstillPatience"/> the bus backs off and goes round it too.
    /// </summary>
    private void watchHeadOn(Vector3 pos, float v)
    {
        var car = blocker;
        if (car == null || reason != "traffic ahead" || MathF.Abs(v) >= 0.3f)
        {
            _headOnTime = 0f;
            _standingFor = null;
            return;
        }
        if (car != _standingFor || Vector3.Distance(car.Position, _standingAt) > 1f)
        {
            // Another car, or this one moved: the wait starts again.
            _standingFor = car;
            _standingAt = car.Position;
            _headOnTime = 0f;
        }
        _headOnTime += Time.DeltaTime;
        bool facing = Vector3.Dot(flat3(car.Forward), flat3(_bus!.Node.Forward)) < -0.5f;
        if (_headOnTime < (facing ? headOnPatience : standstillPatience)) return;
        _headOnTime = 0f;
        _standingFor = null;
        _backingFrom = pos;
        _headOn = car;
        _phaseTime = 0f;
        reason = "backing off";
    }

    /// <summary>
    /// The bus means to drive and nothing is in its way, yet it does not move: something holds it
    /// that its look ahead does not see. Past <see cref="stuckPatience"/> it backs off and plans again.
    /// </summary>
    private void watchStuck(Vector3 pos, float v)
    {
        if (_backingFrom != null || targetSpeed < 1f || MathF.Abs(v) >= 0.2f)
        {
            _stuckTime = 0f;
            return;
        }
        _stuckTime += Time.DeltaTime;
        if (_stuckTime < stuckPatience) return;
        _stuckTime = 0f;
        _backingFrom = pos;
        _headOn = null;
        _phaseTime = 0f;
        path.Clear();
        reason = "backing off";
    }

    /// <summary>
    /// Reverses straight back a few metres at a walk, then plans a way round the car in the lane
    /// beside it and drives on.
    /// </summary>
    private void backOff(Vector3 pos, Vector2 fwd, float v)
    {
        reason = "backing off";
        targetSpeed = -1.5f;
        bool far = Vector3.Distance(pos, _backingFrom!.Value) >= backOffDistance || somethingBehind();
        if (!far && _phaseTime < 10f)
        {
            _steer = 0f;
            turnWheel(0f);
            if (InputManager.ins is { gear: 1 } && MathF.Abs(v) < 0.2f) _gear?.toggleGear();
            if (InputManager.ins is { gear: 1 }) { setPedal(0f, 1f); return; }
            // The drivetrain takes the reverse gear only once the bus pulls away in it with the gas
            // held to the floor; then a walking pace back.
            _brake?.OnBrakePedalReleased();
            if (_bus!.previousGear != -1 || v > -1.5f) _gas?.OnGasPedalPressed();
            else _gas?.OnGasPedalReleased();
            return;
        }
        if (MathF.Abs(v) > 0.2f)
        {
            setPedal(0f, 1f);
            return;
        }
        if (InputManager.ins is { gear: not 1 }) _gear?.toggleGear();
        if (_headOn != null) goRound(pos, fwd);
        _backingFrom = null;
        _headOn = null;
    }

    /// <summary>A car, a person or a barrier within a few metres of the bus's tail: backing off stops there.</summary>
    private bool somethingBehind()
    {
        var node = _bus!.Node;
        var origin = node.Position - node.Forward * (_front - 0.5f) + new Vector3(0, 1f, 0);
        return PhysicsWorld.Of(Scene).Raycast(origin, -node.Forward, out _, 4f, ObstacleMask, hitTriggers: false, ignoreBody: _body);
    }

    /// <summary>Replaces the way ahead with one past the car that faced the bus, in the lane to its left, back into the plan beyond it.</summary>
    private void goRound(Vector3 pos, Vector2 fwd)
    {
        if (_headOn == null || _headOn.IsDestroyed || path.Count < 2) return;
        var left = new Vector2(-fwd.Y, fwd.X);
        var car = xz(_headOn.Position);
        float ahead = Vector2.Dot(car - xz(pos), fwd);
        // A bus cannot step a lane aside in less: closer, it waits for the car (or whoever stands behind it) to move.
        if (ahead < 10f) return;
        Vector3 at(Vector2 p) => new(p.X, pos.Y, p.Y);
        var round = new List<Vector3>
        {
            pos,
            at(xz(pos) + fwd * MathF.Min(5f, ahead * 0.4f) + left * (goRoundOffset * 0.5f)),
            at(xz(pos) + fwd * (ahead - 3f) + left * goRoundOffset),
            at(car + fwd * 8f + left * goRoundOffset),
        };
        // Only where the way round stays on the carriageway: in a bend or a junction the lane to the
        // left may be the pavement. There the bus waits again and the car has its own chance to move.
        if (network != null)
            foreach (var p in round)
                if (network.nearestStreet(xz(p)).off > network.laneOffset + 0.5f) return;
        // Back into the plan where it runs well beyond the car.
        int rejoin = path.Count - 1;
        for (int i = progress; i < path.Count; i++)
            if (Vector2.Dot(xz(path[i]) - xz(pos), fwd) > ahead + 20f) { rejoin = i; break; }
        var beyond = xz(path[rejoin]);
        if (Vector2.Dot(beyond - xz(pos), fwd) <= ahead + 8f) round.Add(at(car + fwd * 20f + left * goRoundOffset));
        for (int i = rejoin; i < path.Count; i++) round.Add(path[i]);
        path = round;
        progress = 0;
    }

    private static Vector3 flat3(Vector3 v)
    {
        v.Y = 0;
        return v.LengthSquared() < 1e-8f ? Vector3.UnitZ : Vector3.Normalize(v);
    }

    /// <summary>
    /// The target stop, or the nearest gas station once the fuel lamp lights. A visit under way is
    /// driven to its end, back in the lane, before the stop is taken up again.
    /// </summary>
    private SceneNode? chooseTarget(IGameManager gm, Vector3 pos, Vector2 fwd)
    {
        if (station != null)
        {
            if (station.IsDestroyed) station = null;
            else if (gm.busLowFuel() || remaining > 16f) return station;
            else station = null;
        }
        if (gm.busLowFuel() && network != null && nearestStation(pos, fwd) is { } zone) return station = zone;
        return gm.getTargetBusStop();
    }

    /// <summary>The refuelling zone the streets lead to soonest.</summary>
    private SceneNode? nearestStation(Vector3 pos, Vector2 fwd)
    {
        SceneNode? best = null;
        float bestLength = float.MaxValue;
        foreach (var gs in Scene.FindObjectsOfType<GasStation>())
        {
            var zone = stationZone(gs);
            if (zone == null) continue;
            var plan = StationVisit.Plan(network!, zone, zoneHalfWidth(zone), pos, fwd, out float leadIn);
            if (plan.Count >= 2 && leadIn < bestLength)
            {
                bestLength = leadIn;
                best = zone;
            }
        }
        return best;
    }

    private static SceneNode? stationZone(GasStation gs)
    {
        if (gs.Node.Tag == GasStation.ZoneTag) return gs.Node;
        for (int i = 0; i < gs.Node.ChildCount; i++)
            if (gs.Node.GetChild(i).Tag == GasStation.ZoneTag) return gs.Node.GetChild(i);
        return null;
    }

    private static float zoneHalfWidth(SceneNode zone) => zone.GetBehaviour<BoxCollider>() is { } box ? box.Size.X / 2f : 6.5f;

    private void planStation(SceneNode zone, Vector3 pos, Vector2 fwd)
    {
        plannedStop = zone;
        progress = 0;
        _phaseTime = 0f;
        path = network == null ? new List<Vector3>() : StationVisit.Plan(network, zone, zoneHalfWidth(zone), pos, fwd, out _forecourtAt);
    }

    private void board(IGameManager gm, float v)
    {
        hold();
        reason = "boarding";
        var bus = _bus!;
        if (gm.loadingPassengers) { _phaseTime = 0f; return; }
        bool moved = gm.getTargetBusStop() != plannedStop;
        // The exchange is over (the route moved on), or it never began: close up and drive on.
        if (bus.doorsOpen && (moved || _phaseTime > 3f))
        {
            pressDoors();
            setPhase(Phase.Driving);
            path.Clear();
        }
        else if (!bus.doorsOpen) setPhase(Phase.Driving);
        _ = v;
    }

    private void setPhase(Phase p)
    {
        phase = p;
        _phaseTime = 0f;
    }

    private void replan(SceneNode stop, Vector3 pos, Vector2 fwd)
    {
        plannedStop = stop;
        path.Clear();
        progress = 0;
        _phaseTime = 0f;
        if (network == null) return;
        var goal = new Vector2(stop.Position.X, stop.Position.Z);
        var goalDir = flat(stop.Forward);
        var lane = network.plan(new Vector2(pos.X, pos.Z), fwd, goal, goalDir);
        foreach (var p in lane) path.Add(new Vector3(p.X, pos.Y, p.Y));
        if (path.Count >= 2) path[0] = new Vector3(pos.X, pos.Y, pos.Z);
    }

    /// <summary>Moves <see cref="progress"/> on, returns the distance along the plan, and finds the point to steer at.</summary>
    private float follow(Vector3 pos, out Vector3 look, float v)
    {
        var p = new Vector2(pos.X, pos.Z);
        // The segment the bus is on: the nearest of the next few.
        float best = float.MaxValue;
        int seg = progress;
        for (int i = progress; i < Math.Min(path.Count - 1, progress + 4); i++)
        {
            float d = distanceToSegment(p, xz(path[i]), xz(path[i + 1]), out _);
            if (d < best - 0.01f) { best = d; seg = i; }
        }
        progress = seg;
        distanceToSegment(p, xz(path[seg]), xz(path[seg + 1]), out float t);
        float along = 0f;
        for (int i = 0; i < seg; i++) along += Vector2.Distance(xz(path[i]), xz(path[i + 1]));
        along += t * Vector2.Distance(xz(path[seg]), xz(path[seg + 1]));

        float lookAhead = Math.Clamp(4f + 0.9f * MathF.Abs(v), 7f, 18f);
        look = pointAt(along + lookAhead);
        return along;
    }

    private Vector3 pointAt(float s)
    {
        for (int i = 0; i < path.Count - 1; i++)
        {
            float len = Vector2.Distance(xz(path[i]), xz(path[i + 1]));
            if (s <= len) return Vector3.Lerp(path[i], path[i + 1], len < 1e-4f ? 0f : s / len);
            s -= len;
        }
        // Past the end: on along the last segment, so the wheels stay straight into the stop.
        var a = path[^2];
        var b = path[^1];
        var dir = Vector3.Normalize(b - a);
        return b + dir * s;
    }

    private float pathLength()
    {
        float s = 0f;
        for (int i = 0; i < path.Count - 1; i++) s += Vector2.Distance(xz(path[i]), xz(path[i + 1]));
        return s;
    }

    private void limitForBends(float along)
    {
        float s = 0f;
        for (int i = 1; i < path.Count - 1; i++)
        {
            s += Vector2.Distance(xz(path[i - 1]), xz(path[i]));
            float ahead = s - along;
            if (ahead < -8f) continue;
            if (ahead > 80f) break;
            var dIn = Vector2.Normalize(xz(path[i]) - xz(path[i - 1]));
            var dOut = Vector2.Normalize(xz(path[i + 1]) - xz(path[i]));
            float turn = MathF.Acos(Math.Clamp(Vector2.Dot(dIn, dOut), -1f, 1f)) * Euler.Rad2Deg;
            float corner = turn > 60f ? 4.5f : turn > 30f ? 6.5f : turn > 12f ? 8.5f : cruiseSpeed;
            limit(MathF.Sqrt(corner * corner + 2f * comfortableBraking * MathF.Max(0f, ahead - 4f)), "bend");
        }
    }

    /// <summary>Metres kept in hand before a stop line: the brake pedal takes a moment to bite.</summary>
    private const float StopMargin = 2.5f;

    private float stoppingSpeed(float distance) => distance <= 0f ? 0f : MathF.Sqrt(2f * comfortableBraking * distance);

    private void limit(float speed, string why)
    {
        if (speed < targetSpeed)
        {
            targetSpeed = speed;
            reason = why;
        }
    }

    /// <summary>A signal's stop zone ahead facing the bus: anything but green is a stop, if the bus can still make it.</summary>
    private void limitForSignal(WheelDrive bus, float v)
    {
        var node = bus.Node;
        var origin = node.Position + node.Forward * (_front - 1f) + new Vector3(0, 2f, 0);
        if (!PhysicsWorld.Of(Scene).Raycast(origin, node.Forward, out var hit, SignalRange, SignalZoneMask)) return;
        var zone = hit.Collider.Node;
        if (zone.Tag != Tags.LightViolation) return;
        var front = zone.Find(LightViolation.FrontName);
        if (front == null || Vector3.Dot(front.Forward, node.Forward) > -0.7f) return;
        var head = zone.Parent?.GetBehaviour<TrafficLightsEU>();
        if (head == null || !head.traffic_light_active || head.traffic_light_out_of_order_mode) return;
        if (isGreen(head)) return;
        // The ray starts a metre inside the bus's nose; stop a couple of metres short of the zone.
        float toLine = hit.Distance - 1f - StopMargin;
        // Yellow with the line too close to stop before: go on through (the red after it is not yet due).
        if (!head.isRed && v * v / (2f * 3.5f) > toLine) return;
        limit(stoppingSpeed(toLine), head.isRed ? "red light" : "light changing");
    }

    private static bool isGreen(TrafficLightsEU head)
    {
        int i = TrafficLightTable.Index(head.traffic_lights_mode, head.crossway_direction, TrafficLightTable.Green);
        return i >= 0 && i < head.traffic_lights_status_table.Length && head.traffic_lights_status_table[i];
    }

    /// <summary>
    /// Rays ahead and toward the steering point, and a sphere just in front: cars, people, the barrier.
    /// Only what stands in the bus's own lane counts; a car waiting beside it at a side street does not.
    /// </summary>
    private void limitForTraffic(WheelDrive bus, Vector3 look, float v)
    {
        var node = bus.Node;
        var world = PhysicsWorld.Of(Scene);
        var origin = node.Position + node.Forward * (_front - 0.5f) + new Vector3(0, 1f, 0);
        var toLook = look - node.Position;
        toLook.Y = 0;
        var lookDir = toLook.LengthSquared() > 1e-4f ? Vector3.Normalize(toLook) : node.Forward;
        float nearest = float.MaxValue;
        blocker = null;
        Span<Vector3> dirs = [node.Forward, lookDir, Vector3.Normalize(node.Forward * 2f + lookDir), Vector3.Normalize(lookDir * 3f + node.Right * 0.25f), Vector3.Normalize(lookDir * 3f - node.Right * 0.25f)];
        foreach (var d in dirs)
        {
            if (!world.Raycast(origin, d, out var hit, SenseRange, ObstacleMask, hitTriggers: false, ignoreBody: _body)) continue;
            if (hit.Distance >= nearest || distanceToLane(hit.Point) > LaneHalfWidth) continue;
            nearest = hit.Distance;
            blocker = hit.Node;
        }
        // Something right across the bus's nose (a car out of a side street, someone on the crossing).
        var nose = origin + lookDir * 5f;
        world.OverlapSphere(nose, 3.5f, _found, ObstacleMask, hitTriggers: false, ignoreBody: _body);
        foreach (var c in _found)
        {
            if (distanceToLane(c.OwnerNode.Position) > LaneHalfWidth + 1f) continue;
            nearest = MathF.Min(nearest, 2f);
            blocker = c.OwnerNode;
            break;
        }
        _found.Clear();
        if (nearest == float.MaxValue) return;
        limit(nearest <= gapAhead ? 0f : MathF.Min(stoppingSpeed(nearest - gapAhead) * 0.9f, v + 2f), "traffic ahead");
    }

    /// <summary>Half the width of road the bus sweeps along its lane, with a little to spare.</summary>
    private const float LaneHalfWidth = 2.2f;

    /// <summary>How far a point lies beside the planned lane just ahead of the bus (plan distance).</summary>
    private float distanceToLane(Vector3 point)
    {
        var p = xz(point);
        float best = float.MaxValue;
        for (int i = progress; i < Math.Min(path.Count - 1, progress + 4); i++)
            best = MathF.Min(best, distanceToSegment(p, xz(path[i]), xz(path[i + 1]), out _));
        // Beyond the plan's end the lane runs on straight.
        if (path.Count >= 2)
        {
            var a = xz(path[^2]);
            var b = xz(path[^1]);
            var dir = b - a;
            if (dir.LengthSquared() > 1e-6f) best = MathF.Min(best, distanceToSegment(p, b, b + Vector2.Normalize(dir) * 40f, out _));
        }
        return best;
    }

    // ---------- the controls ----------

    private void steerTowards(Vector3 pos, Vector2 fwd, Vector3 look)
    {
        var to = new Vector2(look.X - pos.X, look.Z - pos.Z);
        float dist = to.Length();
        float want = 0f;
        if (dist > 0.5f)
        {
            to /= dist;
            float alpha = MathF.Atan2(fwd.Y * to.X - fwd.X * to.Y, Vector2.Dot(fwd, to));
            float delta = MathF.Atan2(2f * _wheelBase * MathF.Sin(alpha), dist) * Euler.Rad2Deg;
            float lockDeg = _bus!.maxAngle > 0 ? _bus.maxAngle : 45f;
            want = Math.Clamp(delta / lockDeg, -1f, 1f);
        }
        // Hands turn the wheel at most 3 locks a second.
        float step = 3f * Time.DeltaTime;
        _steer += Math.Clamp(want - _steer, -step, step);
        turnWheel(_steer);
    }

    private void turnWheel(float input)
    {
        var im = InputManager.ins;
        if (im != null && im.controlType == 1)
        {
            // The steer buttons: hold the side the wheels must go, let go near the aim.
            float now = im.steeringInputMobile;
            if (input > now + 0.05f) { im.OnRightButtonDown(); im.OnLeftButtonUp(); }
            else if (input < now - 0.05f) { im.OnLeftButtonDown(); im.OnRightButtonUp(); }
            else { im.OnLeftButtonUp(); im.OnRightButtonUp(); }
            return;
        }
        if (_wheel == null) return;
        _wheel.wheelBeingHeld = true;
        _wheel.wheelAngle = input * _wheel.maximumSteeringAngle;
    }

    private void pedals(float v, float want)
    {
        var bus = _bus!;
        if (InputManager.ins is { gear: not 1 }) _gear?.toggleGear();
        if (bus.previousGear != 1 && want >= 0.05f)
        {
            // Back in the forward gear after reversing: the drivetrain takes it only once the bus
            // pulls away in it with the gas held to the floor.
            _brake?.OnBrakePedalReleased();
            _gas?.OnGasPedalPressed();
            return;
        }
        float e = want - v;
        float gas = 0f, brake = 0f;
        if (want < 0.05f)
        {
            brake = v > 2f ? 0.6f : 1f;
        }
        else if (bus.brakesOn && v < 1.5f)
        {
            // The drivetrain holds a bus braked to a crawl until the brake is up and the gas floored.
            gas = 1f;
        }
        else if (e > 0f)
        {
            gas = Math.Clamp(0.3f + 0.35f * e, 0f, 1f);
        }
        else if (e < -0.4f)
        {
            brake = Math.Clamp(-0.4f * e, 0.2f, 1f);
        }
        setPedal(gas, brake);
    }

    private void setPedal(float gas, float brake)
    {
        if (_gas != null)
        {
            if (gas > 0f && _gas.accelAmount < gas) _gas.OnGasPedalPressed();
            else _gas.OnGasPedalReleased();
        }
        if (_brake != null)
        {
            if (brake > 0f && _brake.brakeAmount < brake) _brake.OnBrakePedalPressed();
            else _brake.OnBrakePedalReleased();
        }
    }

    private void hold()
    {
        setPedal(0f, 1f);
        _steer = 0f;
        turnWheel(0f);
    }

    private void pressDoors()
    {
        if (_doorsButton != null) _doorsButton.Press();
        else IGameManager.ins?.toggleDoors();
    }

    /// <summary>Lets go of every control, as a player taking over finds them.</summary>
    private void letGo()
    {
        _driving = false;
        _gas?.OnGasPedalReleased();
        _brake?.OnBrakePedalReleased();
        if (_wheel != null) _wheel.wheelBeingHeld = false;
        InputManager.ins?.OnLeftButtonUp();
        InputManager.ins?.OnRightButtonUp();
        phase = Phase.Idle;
        path.Clear();
        plannedStop = null;
    }

    /// <summary>Soak runs: a won level goes on to the next, a lost one starts again.</summary>
    private void playOn(IGameManager gm)
    {
        if (!AutopilotMode.Of(Loop).playOn) return;
        if (_endTime < 0f) _endTime = Time.Time;
        if (Time.Time - _endTime < 5f) return;
        var bg = gm.levelEndWindow?.Find(UiPaths.Bg);
        var next = bg?.Find(UiPaths.NextLevelButton);
        var button = next is { ActiveInHierarchy: true } ? next : bg?.Find(UiPaths.RestartButton);
        if (button?.GetBehaviour<Button>() is { } b && b.Press()) _endTime = float.MaxValue;
    }

    // ---------- geometry ----------

    private static Vector2 flat(Vector3 v)
    {
        var p = new Vector2(v.X, v.Z);
        return p.LengthSquared() < 1e-8f ? Vector2.UnitY : Vector2.Normalize(p);
    }

    private static Vector2 xz(Vector3 v) => new(v.X, v.Z);

    private static float distanceToSegment(Vector2 p, Vector2 a, Vector2 b, out float t)
    {
        var d = b - a;
        float len2 = d.LengthSquared();
        t = len2 < 1e-8f ? 0f : Math.Clamp(Vector2.Dot(p - a, d) / len2, 0f, 1f);
        return Vector2.Distance(p, a + d * t);
    }
}
