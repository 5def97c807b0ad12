using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Rendering;
using Kerbside.Game.Content;
using Kerbside.Game.Level;

namespace Kerbside.Game.Traffic.TrafficCars;

/// <summary>
/// Lane driving, used where the town has a <see cref="LaneNetwork"/>: each physics step the car keeps
/// to its lane's centre line (turn paths inside junctions), keeps its distance to the car ahead and
/// to the bus, asks before it enters a junction, stops before the line at red, makes way for sirens,
/// stops when the bus hits it, and goes round what stands in its lane.
/// </summary>
public sealed partial class AIMove_2
{
    /// <summary>The lanes this car drives on; null: the waypoint driving.</summary>
    public LaneNetwork? lanes;
    /// <summary>The lane the car is on, how far along it, and the turn path it means to take next.</summary>
    public int lane = -1;
    public float laneS;
    public int laneNext = -1;
    /// <summary>Sideways offset from the lane's centre line (a lane change easing out, or pulling over).</summary>
    public float laneShift;
    /// <summary>The lane a lane change started from, while the body is still partly in it; else -1.</summary>
    public int laneFrom = -1;
    /// <summary>The turn path this car holds (allowed into its junction, not yet out), or -1.</summary>
    public int holding = -1;
    /// <summary>Route cars: the nodes to drive through, in turn; empty: random turns.</summary>
    public int[] route = [];
    public int routeAt;
    /// <summary>Seconds the car has waited first at its line for a junction with no signal to give it the way.</summary>
    public float junctionWait;
    /// <summary>Seconds the car has stood with nothing but traffic ahead (for the population's stuck check).</summary>
    public float standingTime;
    /// <summary>Seconds the car has stood waiting for a bus that stands still in its way (a stand-off).</summary>
    public float busStandoff;
    /// <summary>Why the car is slowing: held at a signal, waiting to enter a junction, yielding to a siren.</summary>
    public bool heldAtSignal, waitingAtJunction, yieldingToSiren, backingOff;

    /// <summary>The town's speed limit, 50 km/h: no car drives faster.</summary>
    public const float TownSpeed = 50f / 3.6f;

    // Car following: a gap and speed rule close to the intelligent driver model.
    public const float Accel = 2.0f, ComfortBrake = 2.5f, HardBrake = 8f, Headway = 1.2f;
    /// <summary>Bumper to bumper when standing in a queue.</summary>
    public const float QueueGap = 2.5f;
    /// <summary>Front to stop line when held.</summary>
    public const float LineGap = 2f;
    /// <summary>How far ahead the car looks for cars, lines and turns.</summary>
    public const float LookAhead = 70f;
    /// <summary>Arrival speed at a junction without signals, where the car may have to give way.</summary>
    public const float UnsignalledApproach = 6f;
    /// <summary>Sideways speed of a lane change.</summary>
    public const float ShiftSpeed = 1.6f;

    private float _halfLength = 2.3f, _halfWidth = 0.9f;
    private float _blockedTime, _backedOff, _standoffNext = StandoffWait;
    /// <summary>The car has given way to a bus that could not move: it backs off or has left its turn, and waits.</summary>
    private bool _gaveWay;
    private Vector2 _standoffBusAt;
    private bool _holdEntered, _waitedOnGreen;

    /// <summary>Seconds into red that a car which waited through the green may still turn off its line (it is over the line well within the grace).</summary>
    public const float ClearingTime = 0.5f;
    private AICarManager? _manager;
    private Material? _ownLamps, _sharedLamps;
    private MeshRenderer? _renderer;

    public float halfLength => _halfLength;

    private void laneAwake()
    {
        var box = GetBehaviour<BoxCollider>();
        if (box != null)
        {
            _halfLength = box.Size.Z / 2;
            _halfWidth = box.Size.X / 2;
        }
        _manager = GetBehaviour<AICarManager>();
        _renderer = GetBehaviour<MeshRenderer>();
    }

    /// <summary>Puts the car on a lane at <paramref name="s"/> metres from its start, rolling at <paramref name="rolling"/>.</summary>
    public void placeOnLane(LaneNetwork net, int laneIndex, float s, float rolling = 0f)
    {
        leaveLanes();
        lanes = net;
        lane = laneIndex;
        laneS = s;
        laneShift = 0f;
        laneFrom = -1;
        // Before its first step the car still holds its template's cruising speed there.
        if (realSpeedBackup > 0f) speed = rolling;
        standingTime = 0f;
        _blockedTime = 0f;
        _backedOff = 0f;
        busStandoff = 0f;
        _standoffNext = StandoffWait;
        _gaveWay = false;
        backingOff = false;
        var l = net.Lanes[lane];
        l.Enter(this, s);
        laneNext = pickNext(l);
        pose();
    }

    /// <summary>Off the lanes: gives back the junction it holds and leaves its lane's queue.</summary>
    public void leaveLanes()
    {
        if (lanes == null) return;
        release();
        if (lane >= 0) lanes.Lanes[lane].Leave(this);
        lane = -1;
    }

    protected override void OnDisable() => leaveLanes();

    private void release()
    {
        if (holding < 0 || lanes == null) return;
        lanes.Lanes[holding].holders--;
        holding = -1;
        _holdEntered = false;
    }

    private int pickNext(LaneNetwork.Lane l)
    {
        if (l.Next.Length == 0) return -1;
        if (l.Next.Length == 1 || l.IsTurnPath) return l.Next[0];
        if (route.Length > 0 && lanes != null)
        {
            routeScore(lanes, l, out int best);
            return best;
        }
        return l.Next[Rng.Range(0, l.Next.Length)];
    }

    /// <summary>How well the best turn at the end of a street lane leads towards the route's next node (1: straight at it).</summary>
    private float routeScore(LaneNetwork net, LaneNetwork.Lane l, out int best)
    {
        int target = route[routeAt % route.Length];
        if (target == l.EndNode) target = route[(routeAt + 1) % route.Length];
        var want = net.Nodes[target].P - net.Nodes[l.EndNode].P;
        best = l.Next.Length > 0 ? l.Next[0] : -1;
        float bestDot = float.MinValue;
        foreach (var n in l.Next)
        {
            var path = net.Lanes[n];
            var d = Vector2.Normalize(path.End - path.Points[^2]);
            float dot = want.LengthSquared() > 1f ? Vector2.Dot(d, Vector2.Normalize(want)) : 0f;
            if (dot > bestDot) { bestDot = dot; best = n; }
        }
        return bestDot;
    }

    /// <summary>
    /// A route car gets into the lane its turn at the route's next corner leaves from, all along the way
    /// there (through the crossings between, both lanes go straight on): left turns from the inner lane,
    /// right turns from the outer one.
    /// </summary>
    private void keepToRouteLane(LaneNetwork net, LaneNetwork.Lane l)
    {
        var corner = net.Nodes[route[routeAt % route.Length]].P;
        var after = net.Nodes[route[(routeAt + 1) % route.Length]].P;
        var heading = Vector2.Normalize(l.End - l.Start);
        var onward = after - corner;
        if (onward.LengthSquared() < 1f) return;
        onward = Vector2.Normalize(onward);
        if (Vector2.Dot(heading, onward) > 0.7f) return;
        bool left = heading.X * onward.Y - heading.Y * onward.X > 0;
        if (left && l.Inner >= 0) tryChangeLane(net, l.Inner);
        else if (!left && l.Outer >= 0) tryChangeLane(net, l.Outer);
    }

    // ---------- the step ----------

    private void laneStep(float dt)
    {
        var net = lanes!;
        if (lane < 0) return;
        playerBus ??= IGameManager.ins?.bus?.Node;
        var l = net.Lanes[lane];
        // A leave for a path this car no longer means to take is given back at once.
        if (holding >= 0 && !_holdEntered && holding != laneNext) release();
        if (route.Length > 0 && !l.IsTurnPath)
        {
            keepToRouteLane(net, l);
            l = net.Lanes[lane];
        }
        float cruise = MathF.Min(TownSpeed, realSpeedBackup > 0 ? realSpeedBackup : 10f);
        float v0 = cruise;
        heldAtSignal = waitingAtJunction = yieldingToSiren = false;
        frontCollision = playerBusCollision = trafficLightCollision = false;

        bool crashed = _manager != null && _manager.crashAnimation;
        showHazards(crashed);
        if (crashed)
        {
            // A hit car stays where it was hit; a police car at once, so its scene plays beside the bus.
            speed = _manager!.isPolice ? 0f : MathF.Max(0f, speed - HardBrake * dt);
            collision = true;
            pose();
            return;
        }

        // Turns and bends ahead set the speed to arrive at.
        float ahead = l.Length - laneS;
        int next = laneNext;
        for (int hop = 0; hop < 3 && next >= 0 && ahead < LookAhead; hop++)
        {
            var p = net.Lanes[next];
            if (p.SpeedLimit < cruise) v0 = MathF.Min(v0, MathF.Sqrt(p.SpeedLimit * p.SpeedLimit + 2f * ComfortBrake * MathF.Max(0f, ahead - _halfLength)));
            ahead += p.Length;
            next = p.Next.Length > 0 ? p.Next[0] : -1;
        }
        if (l.SpeedLimit < cruise) v0 = MathF.Min(v0, l.SpeedLimit);

        // The car ahead, in this lane or the ones the car goes on to.
        float gap = leaderGap(net, l, out float leaderSpeed, out var leader);
        if (leader != null && gap < 20f) frontCollision = true;
        // A siren car does not wait behind a car that is making way for it: it goes by in the other lane.
        if (_manager is { emissionAnimationActive: true } && leader is { yieldingToSiren: true } && gap < 25f && !l.IsTurnPath)
        {
            if (!(l.Inner >= 0 && tryChangeLane(net, l.Inner)) && l.Outer >= 0) tryChangeLane(net, l.Outer);
            l = net.Lanes[lane];
            gap = leaderGap(net, l, out leaderSpeed, out leader);
        }

        // The junction box: enter only with the signal and a free path.
        float toLine = l.Length - laneS - _halfLength;
        if (!l.IsTurnPath && l.EndsAtJunction && laneNext >= 0)
        {
            bool signalled = l.Signal is { traffic_light_active: true, traffic_light_out_of_order_mode: false };
            if (!signalled) v0 = MathF.Min(v0, MathF.Sqrt(UnsignalledApproach * UnsignalledApproach + 2f * ComfortBrake * MathF.Max(0f, toLine)));
            if (holding == laneNext)
            {
                // Allowed in, but the light changed before the line: stop if that can be done calmly.
                if (signalled && (l.Signal!.isRed || l.Signal.isYellow) && toLine > speed * speed / (2f * 3.5f) + 0.5f) release();
            }
            // Asked from where the gap rule would begin to brake for the line, and no sooner.
            float ask = QueueGap + speed * Headway + speed * speed / (2f * MathF.Sqrt(Accel * ComfortBrake)) + 10f + LineGap;
            if (holding != laneNext && toLine <= ask)
            {
                bool first = l.cars.Count > 0 && l.cars[^1] == this;
                // A car that waited through the green for a free path (a left turn across the oncoming
                // stream) turns as the light changes, when the others stop: it is already at the line.
                if (!first || (l.Signal is { isRed: true } sig && sig.redLightTime >= ClearingTime)) _waitedOnGreen = false;
                bool green = signalAllows(l, toLine) || (_waitedOnGreen && l.Signal is { } s2 && (s2.isYellow || s2.isRed));
                if (first && green && net.PathIsFree(laneNext) && exitHasRoom(net, laneNext) && !longerWaitingFoe(net, laneNext))
                {
                    release();
                    holding = laneNext;
                    net.Lanes[holding].holders++;
                    _waitedOnGreen = false;
                }
                else if (toLine - LineGap < gap)
                {
                    gap = toLine - LineGap + QueueGap;
                    leaderSpeed = 0f;
                    if (!green) heldAtSignal = trafficLightCollision = true;
                    else
                    {
                        waitingAtJunction = frontCollision = true;
                        if (l.Signal is { isRed: false, isYellow: false }) _waitedOnGreen = true;
                    }
                }
            }
        }

        // The bus, wherever it stands on the way.
        float busGap = busAhead(net, out float busSpeed, out bool busFacing);
        if (busGap < gap)
        {
            gap = busGap;
            leaderSpeed = busSpeed;
            playerBusCollision = busGap < 20f;
        }
        // The bus coming at the car in its lane: it does not drive up to it, it waits, goes round or backs off.
        bool faceToFace = (busFacing || _gaveWay) && busSpeed < 0.5f && busGap < (_backedOff > 0f ? 30f : 20f);
        if (faceToFace) v0 = 0f;

        // A siren behind: pull over to the kerb side and let it by.
        yieldingToSiren = _manager != null && _manager.openTheWay && sirenBehind();
        if (yieldingToSiren)
        {
            v0 = MathF.Min(v0, 2f);
            if (!l.IsTurnPath && l.Outer >= 0) tryChangeLane(net, l.Outer);
        }

        float acc = follow(speed, v0, gap, leaderSpeed);
        // Something standing ahead (a line, a queue's end, the bus): brake so as to stand exactly at the gap,
        // whatever the gap rule makes of a late start.
        if (leaderSpeed < 0.5f && gap < float.MaxValue && speed > 0f)
        {
            float room = MathF.Max(0.05f, gap - QueueGap);
            float need = speed * speed / (2f * room);
            if (need > 0.5f * ComfortBrake) acc = MathF.Min(acc, -MathF.Min(need, HardBrake));
        }
        speed = MathF.Max(0f, speed + acc * dt);
        if (gap < 0.05f && leaderSpeed < speed) speed = MathF.Max(0f, leaderSpeed);

        // Standing behind something that will not move (the bus at a stop, a crashed or pulled-over car): go round.
        bool standing = speed < 0.3f;
        bool blockedByStill = standing && !heldAtSignal && !waitingAtJunction &&
            ((busGap < 20f && busSpeed < 0.5f) || (leader != null && gap < 15f && leader.isStill()));
        _blockedTime = blockedByStill ? _blockedTime + dt : 0f;
        // Waiting for a bus that does not move either (boxed in, or waiting for this car): after a while the
        // car gives way itself, by another path out of the junction or backing off along its own.
        // (Not a bus ahead the same way along the street, at a stop or in a queue: that is waited for, or gone round.)
        bool busInWay = busGap < (_gaveWay ? 30f : 20f) && busSpeed < 0.5f &&
            (l.IsTurnPath || Vector2.Dot(net.bus.forward, new Vector2(Node.Forward.X, Node.Forward.Z)) < 0.7f);
        if (standing && busInWay && !heldAtSignal && playerBus != null)
        {
            // A bus that shuffles on the spot still stands; one that has got going ends the wait.
            var bp = new Vector2(playerBus.Position.X, playerBus.Position.Z);
            if (busStandoff <= 0f || Vector2.Distance(bp, _standoffBusAt) > 2f) { busStandoff = 0f; _standoffBusAt = bp; }
            busStandoff += dt;
        }
        else busStandoff = 0f;
        if (busStandoff <= 0f) _standoffNext = StandoffWait;
        else if (busStandoff > _standoffNext && !backingOff)
        {
            _standoffNext += StandoffWait;
            _gaveWay = true;
            if (!(l.IsTurnPath && takeOtherPath(net, l)))
            {
                backingOff = true;
                _backedOff = 0f;
            }
            l = net.Lanes[lane];
        }
        if (_blockedTime > 2f && !l.IsTurnPath && !backingOff &&
            !(l.Inner >= 0 && tryChangeLane(net, l.Inner)) && !(l.Outer >= 0 && tryChangeLane(net, l.Outer)) && faceToFace && _backedOff < 1f)
            backingOff = true;
        if (backingOff)
        {
            // Face to face with the bus and no lane to go round by: back off a few metres to give it room.
            float back = MathF.Min(1.5f * dt, laneS - _halfLength);
            if (!(busFacing || _gaveWay) || busGap > 30f || _backedOff >= BackOff || roomBehind(net.Lanes[lane]) < 3f || back <= 0f)
            {
                backingOff = false;
                // Backed off inside the junction: nearer the line the other paths are close enough to take.
                if (_gaveWay && net.Lanes[lane].IsTurnPath) takeOtherPath(net, net.Lanes[lane]);
            }
            else { laneS -= back; _backedOff += back; speed = 0f; }
        }
        if (!backingOff && busGap > 40f) { _backedOff = 0f; _gaveWay = false; }

        standingTime = standing && !heldAtSignal ? standingTime + dt : 0f;
        junctionWait = waitingAtJunction ? junctionWait + dt : 0f;
        collision = frontCollision || playerBusCollision || trafficLightCollision;

        advance(net, speed * dt);
        var here = net.Lanes[lane];
        float shiftTo = yieldingToSiren && !here.IsTurnPath && here.Outer < 0 ? PullOverShift : 0f;
        // A car moves across as it rolls, not sideways on the spot.
        float shiftStep = ShiftSpeed * dt * Math.Clamp(speed / 4f, 0.25f, 1f);
        laneShift = MathF.Abs(laneShift - shiftTo) <= shiftStep ? shiftTo : laneShift + MathF.Sign(shiftTo - laneShift) * shiftStep;
        // Across far enough that the body has left the lane it came from.
        if (MathF.Abs(laneShift) < _halfWidth + 0.3f) laneFrom = -1;
        pose();
    }

    /// <summary>Seconds a car waits for a standing bus in its way before it gives way itself.</summary>
    public const float StandoffWait = 9f;

    /// <summary>
    /// Gives up its turn for another path out of the junction from the same line, one whose way the bus
    /// does not stand in, that is free and has room beyond: the body eases across onto it.
    /// </summary>
    private bool takeOtherPath(LaneNetwork net, LaneNetwork.Lane l)
    {
        if (l.From < 0) return false;
        var here = l.PointAt(laneS, out var was);
        int oldLane = lane, oldNext = laneNext;
        float oldShift = laneShift;
        foreach (int p in net.Lanes[l.From].Next)
        {
            var path = net.Lanes[p];
            if (p == oldLane || path.cars.Count > 0 || laneS > path.Length - 1f || path.Next.Length == 0) continue;
            var there = path.PointAt(laneS, out var h);
            if (Vector2.Distance(here, there) > 3f || Vector2.Dot(was, h) < 0.7f) continue;
            // Its own leave keeps no path of its own junction out.
            if (holding >= 0) net.Lanes[holding].holders--;
            bool free = net.PathIsFree(p) && exitHasRoom(net, p);
            if (holding >= 0) net.Lanes[holding].holders++;
            if (!free) continue;
            // The bus must not stand in the new way too.
            lane = p;
            laneNext = path.Next[0];
            laneShift = oldShift + Vector2.Dot(here - there, LaneNetwork.RightOf(h));
            bool clear = busAhead(net, out _, out _) > 25f;
            lane = oldLane;
            laneNext = oldNext;
            laneShift = oldShift;
            if (!clear) continue;
            release();
            l.Leave(this);
            path.Enter(this, laneS);
            lane = p;
            laneNext = path.Next[0];
            laneShift = oldShift + Vector2.Dot(here - there, LaneNetwork.RightOf(h));
            holding = p;
            path.holders++;
            _holdEntered = true;
            return true;
        }
        return false;
    }

    /// <summary>How far a car backs off from the bus that faces it.</summary>
    public const float BackOff = 8f;

    /// <summary>Towards the kerb while making way, metres.</summary>
    public const float PullOverShift = 0.9f;

    /// <summary>Standing for a reason of its own (hit, making way), not queueing.</summary>
    public bool isStill() => speed < 0.3f && ((_manager != null && _manager.crashAnimation) || yieldingToSiren || _blockedTime > 0f);

    private static float follow(float v, float v0, float gap, float leaderSpeed)
    {
        // Told to stand: it stands, it does not creep.
        if (v0 <= 0f) return -ComfortBrake * 2f;
        float free = 1f - MathF.Pow(v / MathF.Max(0.1f, v0), 4);
        if (gap >= LookAhead * 2) return Math.Clamp(Accel * free, -HardBrake, Accel);
        float s = MathF.Max(0.05f, gap);
        float wanted = QueueGap + MathF.Max(0f, v * Headway + v * (v - leaderSpeed) / (2f * MathF.Sqrt(Accel * ComfortBrake)));
        float acc = Accel * (free - (wanted / s) * (wanted / s));
        return Math.Clamp(acc, -HardBrake, Accel);
    }

    private bool signalAllows(LaneNetwork.Lane l, float toLine)
    {
        var sig = l.Signal;
        if (sig == null || !sig.traffic_light_active || sig.traffic_light_out_of_order_mode) return true;
        // Red: only a car too close to stop at all goes on (it is over the line within a moment).
        if (sig.isRed) return toLine < speed * speed / (2f * HardBrake);
        // Yellow: go only when stopping would take more than a firm brake.
        if (sig.isYellow) return toLine < speed * speed / (2f * 4f);
        return true;
    }

    /// <summary>What keeps the car at its line, for the audit: the path's foes, the room beyond, a foe waiting longer.</summary>
    public string junctionState()
    {
        if (lanes == null || laneNext < 0 || !lanes.Lanes[laneNext].IsTurnPath) return "";
        var held = lanes.Lanes[laneNext].Foes.Where(f => lanes.Lanes[f].holders > 0).Select(f => $"{f}({lanes.Lanes[f].Turn}, {string.Join("/", lanes.Lanes[f].cars.Select(c => c.Node.Name + " " + c.speed.ToString("F1")))})");
        return $"path free {lanes.PathIsFree(laneNext)} [{string.Join(" ", held)}] room {exitHasRoom(lanes, laneNext)} foe waits longer {longerWaitingFoe(lanes, laneNext)} turn {lanes.Lanes[laneNext].Turn}";
    }

    /// <summary>
    /// Right of way among cars that all have a free path: the one that has waited longest at its line
    /// goes first, so a steady stream one way cannot keep a waiting car out for good.
    /// </summary>
    private bool longerWaitingFoe(LaneNetwork net, int path)
    {
        foreach (var f in net.Lanes[path].Foes)
        {
            var from = net.Lanes[net.Lanes[f].From];
            if (from.cars.Count == 0) continue;
            var c = from.cars[^1];
            // Only one that could go if it had the way: a car waiting for room beyond keeps nobody out.
            if (c != this && c.laneNext == f && c.junctionWait > junctionWait + 0.5f && c.exitHasRoom(net, f)) return true;
        }
        return false;
    }

    /// <summary>Room on the street after the turn path for this car, counting the cars already allowed in towards it.</summary>
    private bool exitHasRoom(LaneNetwork net, int path)
    {
        var p = net.Lanes[path];
        if (p.Next.Length == 0) return true;
        var exit = net.Lanes[p.Next[0]];
        float room = exit.Length;
        if (exit.cars.Count > 0)
        {
            var first = exit.cars[0];
            // A moving queue may still stop: only the room there is now counts, so nobody waits in the box.
            room = first.laneS - first.halfLength;
        }
        // Cars on the paths into the same street, not yet on it.
        foreach (var other in net.Lanes)
        {
            if (!other.IsTurnPath || other.Next.Length == 0 || other.Next[0] != exit.Index) continue;
            foreach (var c in other.cars) room -= 2 * c.halfLength + QueueGap;
        }
        return room >= 2 * _halfLength + QueueGap + 1f;
    }

    /// <summary>Bumper to bumper to the next car along the way, and its speed; far when there is none.</summary>
    private float leaderGap(LaneNetwork net, LaneNetwork.Lane l, out float leaderSpeed, out AIMove_2? leader)
    {
        float gap = laneLeaderGap(net, l, out leaderSpeed, out leader);
        if (l.IsTurnPath) return gap;
        // A car easing across between two lanes is in both: ahead in the one it left, and in the one it joins.
        if (laneFrom >= 0) nearestAhead(net.Lanes[laneFrom], -1, ref gap, ref leaderSpeed, ref leader);
        if (l.Inner >= 0) nearestAhead(net.Lanes[l.Inner], l.Index, ref gap, ref leaderSpeed, ref leader);
        if (l.Outer >= 0) nearestAhead(net.Lanes[l.Outer], l.Index, ref gap, ref leaderSpeed, ref leader);
        return gap;
    }

    /// <summary>The nearest car ahead on a lane beside this one (only those still coming across from <paramref name="from"/>, unless it is -1).</summary>
    private void nearestAhead(LaneNetwork.Lane side, int from, ref float gap, ref float leaderSpeed, ref AIMove_2? leader)
    {
        foreach (var c in side.cars)
        {
            if (c == this || c.laneS <= laneS) continue;
            if (from >= 0 && c.laneFrom != from) continue;
            float g = c.laneS - c.halfLength - laneS - _halfLength;
            if (g < gap) { gap = g; leaderSpeed = c.speed; leader = c; }
            return;
        }
    }

    private float laneLeaderGap(LaneNetwork net, LaneNetwork.Lane l, out float leaderSpeed, out AIMove_2? leader)
    {
        leaderSpeed = 0f;
        leader = null;
        int i = l.cars.IndexOf(this);
        if (i >= 0 && i + 1 < l.cars.Count)
        {
            leader = l.cars[i + 1];
            leaderSpeed = leader.speed;
            return leader.laneS - leader.halfLength - laneS - _halfLength;
        }
        float passed = l.Length - laneS - _halfLength;
        float best = float.MaxValue;
        if (!l.IsTurnPath)
        {
            // Cars just into any turn path from this lane are still in front of it.
            foreach (var n in l.Next)
            {
                var p = net.Lanes[n];
                if (p.cars.Count == 0) continue;
                var c = p.cars[0];
                bool beside = n != laneNext && besideMyPath(net, p, c);
                if (n != laneNext && c.laneS - c.halfLength > 2 * _halfLength && !beside) continue;
                // One standing across the start of this car's path keeps it at the line, out of the box.
                float g = beside ? passed - LineGap + QueueGap : passed + c.laneS - c.halfLength;
                if (g < best) { best = g; leader = c; leaderSpeed = c.speed; }
            }
            if (leader != null) return best;
        }
        else if (l.From >= 0)
        {
            // In the box: a car standing on a path beside this one, from the same line, not yet clear of it.
            foreach (var n in net.Lanes[l.From].Next)
            {
                if (n == l.Index) continue;
                var p = net.Lanes[n];
                foreach (var c in p.cars)
                {
                    if (c.laneS <= laneS || c.speed > 0.5f || !overlapsPath(p, c.laneS - c.halfLength, l, c._halfWidth)) continue;
                    float g = c.laneS - c.halfLength - laneS - _halfLength;
                    if (g < best) { best = g; leader = c; leaderSpeed = c.speed; }
                }
            }
            if (leader != null) return best;
        }
        int next = l.IsTurnPath ? (l.Next.Length > 0 ? l.Next[0] : -1) : laneNext;
        for (int hop = 0; hop < 3 && next >= 0 && passed < LookAhead; hop++)
        {
            var p = net.Lanes[next];
            if (p.cars.Count > 0)
            {
                leader = p.cars[0];
                leaderSpeed = leader.speed;
                return passed + leader.laneS - leader.halfLength;
            }
            passed += p.Length;
            next = p.IsTurnPath ? (p.Next.Length > 0 ? p.Next[0] : -1) : -1;
        }
        return float.MaxValue;
    }

    /// <summary>
    /// A car standing early in a turn path beside the one this car takes is still in its way while its
    /// rear has not yet left this car's path (moving, it soon has).
    /// </summary>
    private bool besideMyPath(LaneNetwork net, LaneNetwork.Lane path, AIMove_2 c)
    {
        if (c.speed > 0.5f || laneNext < 0) return false;
        return overlapsPath(path, c.laneS - c.halfLength, net.Lanes[laneNext], c._halfWidth);
    }

    /// <summary>Whether a body of half width <paramref name="otherHalfWidth"/> at <paramref name="s"/> on a path is still over <paramref name="mine"/> there.</summary>
    private bool overlapsPath(LaneNetwork.Lane path, float s, LaneNetwork.Lane mine, float otherHalfWidth)
    {
        if (s > mine.Length) return false;
        return Vector2.Distance(path.PointAt(s, out _), mine.PointAt(s, out _)) < _halfWidth + otherHalfWidth + 0.5f;
    }

    /// <summary>Room behind the car in its lane, bumper to bumper; in a junction, back to the car behind at the line.</summary>
    private float roomBehind(LaneNetwork.Lane l)
    {
        int i = l.cars.IndexOf(this);
        if (i > 0)
        {
            var c = l.cars[i - 1];
            return laneS - _halfLength - (c.laneS + c.halfLength);
        }
        float room = laneS - _halfLength;
        if (!l.IsTurnPath || l.From < 0 || lanes == null) return room;
        var from = lanes.Lanes[l.From];
        if (from.cars.Count > 0)
        {
            var c = from.cars[^1];
            room += from.Length - (c.laneS + c.halfLength);
        }
        // Cars behind on the paths beside it from the same line.
        foreach (var n in from.Next)
        {
            if (n == l.Index) continue;
            foreach (var c in lanes.Lanes[n].cars)
                if (c.laneS < laneS) room = MathF.Min(room, laneS - _halfLength - (c.laneS + c.halfLength));
        }
        return room;
    }

    /// <summary>Moves over to the lane beside when there is room in it ahead and behind; the body eases across.</summary>
    private bool tryChangeLane(LaneNetwork net, int to)
    {
        var from = net.Lanes[lane];
        var target = net.Lanes[to];
        // One change at a time: not while the last one is still easing across.
        if (MathF.Abs(laneShift) > 0.5f || laneS < _halfLength + 2f || from.Length - laneS < 25f) return false;
        foreach (var c in target.cars)
        {
            float d = c.laneS - laneS;
            float need = d >= 0 ? c.halfLength + _halfLength + 4f : c.halfLength + _halfLength + 6f + c.speed * 1.5f;
            if (MathF.Abs(d) < need) return false;
        }
        var here = from.PointAt(laneS, out _);
        var there = target.PointAt(laneS, out var h);
        // The junction it was let into is not where this lane goes.
        if (!_holdEntered) release();
        from.Leave(this);
        target.Enter(this, laneS);
        lane = to;
        laneShift += Vector2.Dot(here - there, LaneNetwork.RightOf(h));
        laneFrom = from.Index;
        laneNext = pickNext(target);
        _blockedTime = 0f;
        return true;
    }

    private void advance(LaneNetwork net, float ds)
    {
        laneS += ds;
        var l = net.Lanes[lane];
        while (laneS > l.Length)
        {
            int next = l.IsTurnPath ? (l.Next.Length > 0 ? l.Next[0] : -1) : laneNext;
            if (next < 0) { laneS = l.Length; break; }
            if (!l.IsTurnPath && l.EndsAtJunction && holding != next)
            {
                // Never into the box without the junction's leave: take it now if it is free, else stop at the line.
                if (net.PathIsFree(next) && signalAllows(l, 0f)) { release(); holding = next; net.Lanes[next].holders++; }
                else { laneS = l.Length; speed = 0f; break; }
            }
            laneS -= l.Length;
            l.Leave(this);
            if (!l.IsTurnPath && route.Length > 0 && l.EndNode == route[routeAt % route.Length]) routeAt = (routeAt + 1) % route.Length;
            lane = next;
            laneFrom = -1;
            l = net.Lanes[lane];
            l.Enter(this, laneS);
            laneNext = pickNext(l);
        }
        // Out of the box with the whole body: the junction is free again.
        if (holding >= 0 && lane == holding) _holdEntered = true;
        else if (holding >= 0 && _holdEntered && !l.IsTurnPath && laneS - _halfLength > 0.5f) release();
    }

    private void pose()
    {
        var l = lanes!.Lanes[lane];
        var p = l.PointAt(laneS, out var h);
        // Heading from a short chord, so the car turns smoothly along a turn path's corners.
        var a = pointAlong(lanes, lane, laneS - 1.5f);
        var b = pointAlong(lanes, lane, laneS + 1.5f);
        var chord = b - a;
        if (chord.LengthSquared() > 1e-6f) h = Vector2.Normalize(chord);
        var at = p + LaneNetwork.RightOf(h) * laneShift;
        Node.Position = new Vector3(at.X, 0f, at.Y);
        float yaw = MathF.Atan2(h.X, h.Y) * Euler.Rad2Deg;
        Node.Rotation = Euler.FromEuler(0, yaw, 0);
    }

    /// <summary>A point <paramref name="s"/> along the car's way, into the lane before or after where needed.</summary>
    private Vector2 pointAlong(LaneNetwork net, int laneIndex, float s)
    {
        var l = net.Lanes[laneIndex];
        if (s > l.Length)
        {
            int next = l.IsTurnPath ? (l.Next.Length > 0 ? l.Next[0] : -1) : laneNext;
            if (next >= 0) return net.Lanes[next].PointAt(MathF.Min(s - l.Length, net.Lanes[next].Length), out _);
            s = l.Length;
        }
        if (s < 0f)
        {
            // Before the start: extend back along the first segment.
            var p0 = l.PointAt(0f, out var h0);
            return p0 + h0 * s;
        }
        return l.PointAt(s, out _);
    }

    // ---------- the bus ----------

    /// <summary>The bus's boxes in plan this physics step, worked out once for every car (the lanes keep them).</summary>
    private List<LaneNetwork.Box> busBoxes(LaneNetwork net, SceneNode bus)
    {
        var cache = net.bus;
        if (cache.node != bus)
        {
            cache.node = bus;
            cache.time = -1f;
            cache.parts.Clear();
            foreach (var n in Scene.FindAllWithTag(Tags.PlayerBus))
                if (n.GetBehaviour<BoxCollider>() is { } box) cache.parts.Add((n, box));
        }
        if (cache.time != now)
        {
            cache.time = now;
            cache.boxes.Clear();
            foreach (var (n, box) in cache.parts)
            {
                if (!n.ActiveInHierarchy) continue;
                var c = n.TransformPoint(box.Center);
                var f = n.Forward;
                var axis = new Vector2(f.X, f.Z);
                if (axis.LengthSquared() < 1e-6f) continue;
                cache.boxes.Add(new LaneNetwork.Box(new Vector2(c.X, c.Z), Vector2.Normalize(axis), box.Size.Z / 2, box.Size.X / 2));
            }
            cache.velocity = bus.GetBehaviour<PhysicsBody>()?.Velocity ?? default;
            var bf = new Vector2(bus.Forward.X, bus.Forward.Z);
            cache.forward = bf.LengthSquared() > 1e-6f ? Vector2.Normalize(bf) : Vector2.UnitY;
        }
        return cache.boxes;
    }

    /// <summary>Bumper to the bus along the car's way (far when it is not there), its speed that way and whether it faces the car.</summary>
    private float busAhead(LaneNetwork net, out float busSpeed, out bool facing)
    {
        busSpeed = 0f;
        facing = false;
        var bus = playerBus;
        if (bus == null) return float.MaxValue;
        var me = new Vector2(Node.Position.X, Node.Position.Z);
        var bp = new Vector2(bus.Position.X, bus.Position.Z);
        if (Vector2.DistanceSquared(me, bp) > 60f * 60f) return float.MaxValue;
        var boxes = busBoxes(net, bus);
        var vel = net.bus.velocity;
        var busForward = net.bus.forward;
        float margin = _halfWidth + 0.4f;
        var myHeading = new Vector2(Node.Forward.X, Node.Forward.Z);
        // A car still easing across from a lane change is partly where it came from: so is its way just ahead.
        float perMetre = ShiftSpeed * Math.Clamp(speed / 4f, 0.25f, 1f) / MathF.Max(speed, 0.5f);
        var right = LaneNetwork.RightOf(myHeading);
        for (float d = -_halfLength; d <= 40f; d += 1f)
        {
            float shift = MathF.Sign(laneShift) * MathF.Max(0f, MathF.Abs(laneShift) - perMetre * MathF.Max(0f, d));
            var p = pointAlong(net, lane, laneS + _halfLength + d) + right * shift;
            foreach (var b in boxes)
            {
                var q = p - b.Centre;
                float along = Vector2.Dot(q, b.Axis), across = Vector2.Dot(q, new Vector2(-b.Axis.Y, b.Axis.X));
                if (MathF.Abs(along) > b.HalfLength + margin || MathF.Abs(across) > b.HalfWidth + margin) continue;
                busSpeed = MathF.Max(0f, Vector2.Dot(new Vector2(vel.X, vel.Z), myHeading));
                facing = Vector2.Dot(busForward, myHeading) < -0.5f;
                return MathF.Max(0f, d);
            }
        }
        return float.MaxValue;
    }

    // ---------- reactions ----------

    /// <summary>A special vehicle sounding its siren close behind, on this car's side of the road.</summary>
    private bool sirenBehind()
    {
        var city = CityBlockManager.ins;
        if (city == null) return false;
        var me = Node.Position;
        var f = Node.Forward;
        foreach (var other in city.specialCars)
        {
            if (other == _manager || !other.emissionAnimationActive) continue;
            var rel = other.Node.Position - me;
            float behind = -Vector3.Dot(rel, f);
            if (behind < 0f || behind > 80f) continue;
            if (Vector3.Dot(other.Node.Forward, f) < 0.7f) continue;
            if (MathF.Abs(Vector3.Dot(rel, Node.Right)) > 9f) continue;
            return true;
        }
        return false;
    }

    /// <summary>The rear lamps blink while the car stands after a crash: a lamp material of its own, so only it blinks.</summary>
    private void showHazards(bool on)
    {
        if (_renderer == null) return;
        var mats = _renderer.SharedMaterials;
        if (mats.Count <= CarLampSlot) return;
        if (on)
        {
            if (_ownLamps == null)
            {
                _sharedLamps = mats[CarLampSlot];
                _ownLamps = new Material(_sharedLamps) { Name = _sharedLamps.Name + " hazard" };
                var copy = mats.ToArray();
                copy[CarLampSlot] = _ownLamps;
                _renderer.Materials = copy;
            }
            bool lit = (int)(now / 0.4f) % 2 == 0;
            if (lit) _ownLamps.EnableKeyword(Material.EmissionKeyword);
            else _ownLamps.DisableKeyword(Material.EmissionKeyword);
        }
        else if (_ownLamps != null && _sharedLamps != null)
        {
            var copy = mats.ToArray();
            copy[CarLampSlot] = _sharedLamps;
            _renderer.Materials = copy;
            _ownLamps = null;
        }
    }

    /// <summary>The body's material slot of the rear lamps (paint, details, lamps, beacons).</summary>
    public const int CarLampSlot = 2;

    public bool hazardsOn => _ownLamps != null;
}
