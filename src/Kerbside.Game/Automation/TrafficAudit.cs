/*
 * Measures how a level's cars drive, from their poses and the signals' state, and gathers the
 * findings in one Figures object. The constructor lists junctions, signal approaches and cars
 * once; Step tests stop-line crossings per frame and calls Sample when a half second has passed.
 * Sample makes three passes: place and speed of each car, overlaps between pairs, then the stops
 * of standing cars. The passes share arrays indexed like _cars, so that list must keep its order.
 * Result turns the sums into averages and medians after the last Step, and Run does the whole
 * sequence on a fresh game loop.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Storage;
using Kerbside.Game.Content;
using Kerbside.Game.Level;
using Kerbside.Game.Traffic;
using Kerbside.Game.Traffic.PlacedCars;
using Kerbside.Game.Traffic.TrafficCars;

namespace Kerbside.Game.Automation;

/// <summary>
/// Watches the town's traffic the way a player would judge it: every car sampled every half second
/// for bodies in houses, cars inside each other, cars on the wrong side of the centre line, red
/// lights run, where held cars stop, and how many cars are near the bus. Stop lines are checked every
/// frame. <see cref="Run"/> plays a seeded level headlessly with the bus parked at its start.
/// </summary>
public sealed class TrafficAudit
{
    /// <summary>
    /// Speeds are divided by this step, and the tests that count a long stand or a half-second
    /// overlap once use a window one step wide, so they depend on it too.
    /// </summary>
    public const float SampleEvery = 0.5f;
    /// <summary>Seconds into red after which crossing the line counts (the bus's own grace).</summary>
    public const float RedGrace = TrafficLightsEU.RedLightGrace;
    public const float NearBus = 100f;

    /// <summary>
    /// Serves as the running tally during the run and as the final report. Counts and "first" texts
    /// grow in Step and Sample; medians, means and percentages stay 0 until Result fills them.
    /// </summary>
    public sealed class Figures
    {
        public int cars, samples;
        public float seconds, fps;
        public int carsInBuildings;
        public string firstInBuilding = "";
        public float kerbSamplePercent;
        public int overlapEpisodes, overlapsOverHalfSecond, overlapsAtJunctions;
        public float longestOverlap;
        public string longestOverlapWhere = "";
        public int wrongSideEpisodes;
        public float worstWrongSide;
        public string worstWrongSideWhere = "";
        public int redCrossings;
        public string firstRedCrossing = "";
        public int heldStops, heldStopsOutside, heldStopsPast;
        public float heldStopMedian;
        public int queueGaps, queueGapsUnderOne;
        public string firstTightGap = "", firstOutsideStop = "";
        public float queueGapMedian;
        public float carsNearBusMean, samplesWithoutCarNearBusPercent;
        public int longStands, carsReturned;
        public float meanSpeedKmh;
        public string firstLongStands = "";

        /// <summary>
        /// The "first" and "where" texts are empty when nothing happened, so they drop out of the
        /// line without a test here.
        /// </summary>
        public override string ToString() =>
            $"cars={cars} seconds={seconds:F0} fps={fps:F0} samples={samples}\n" +
            $"  bodies in buildings: {carsInBuildings} cars {firstInBuilding}\n" +
            $"  samples with the centre over the kerb: {kerbSamplePercent:F1} %\n" +
            $"  car-on-car overlaps: {overlapEpisodes} episodes, {overlapsOverHalfSecond} lasting 0.5 s or more, {overlapsAtJunctions} at junctions, longest {longestOverlap:F1} s {longestOverlapWhere}\n" +
            $"  wrong side outside junctions: {wrongSideEpisodes} episodes, worst {worstWrongSide:F1} m over {worstWrongSideWhere}\n" +
            $"  stop-line crossings {RedGrace:F0} s or more into red: {redCrossings} {firstRedCrossing}\n" +
            $"  held cars first at the line: {heldStops} samples, median {heldStopMedian:F1} m before it, {heldStopsOutside} outside 0.5-5 m ({heldStopsPast} nearer than 0.5) {firstOutsideStop}\n" +
            $"  standing queue gaps: {queueGaps} samples, median {queueGapMedian:F1} m, {queueGapsUnderOne} under 1 m {firstTightGap}\n" +
            $"  cars within {NearBus:F0} m of the bus: {carsNearBusMean:F1} on average, {samplesWithoutCarNearBusPercent:F0} % of samples none\n" +
            $"  flow: mean speed {meanSpeedKmh:F0} km/h, {longStands} stands of a minute or more{firstLongStands}, {carsReturned} cars taken back near the bus";
    }

    /// <summary>
    /// What is remembered of a car between calls. LastP comes from the half-second samples and
    /// LastFront from the frames, so each has its own flag saying whether it is valid.
    /// </summary>
    private sealed class Car
    {
        public required SceneNode Node;
        public required float HalfLength, HalfWidth;
        public required string Name;
        public Vector2 LastP;
        public bool HasLast;
        public bool InBuilding;
        public bool WrongSide;
        public Vector2 LastFront;
        public bool HasFront;
        public float Standing;
    }

    /// <summary>
    /// Node is the junction's centre and Out the unit direction from it along the arm, so cars
    /// coming in head along -Out.
    /// </summary>
    private readonly record struct Approach(Vector2 Node, Vector2 Out, TrafficLightsEU Signal, string Name);

    private readonly CityLayout _layout;
    private readonly List<Car> _cars = new();
    private readonly List<Approach> _approaches = new();
    private readonly List<Vector2> _junctions = new();
    /// <summary>
    /// Keyed by a pair of indices into _cars, the lower first; the value is the time of the sample
    /// that first saw the overlap.
    /// </summary>
    private readonly Dictionary<(int, int), float> _overlapSince = new();
    /// <summary>
    /// One entry per standing car per sample, so a car that waits ten seconds weighs about twenty
    /// times in the median.
    /// </summary>
    private readonly List<float> _held = new(), _gaps = new();
    private readonly Figures _f = new();
    private float _nextSample;
    private long _kerbSamples, _carSamples;
    private double _nearSum, _speedSum;
    private long _speedSamples;
    private int _noneNear;

    public TrafficAudit(CityLayout layout, Scene scene)
    {
        _layout = layout;
        var g = layout.Graph;
        foreach (var n in g.Nodes) if (n.Kind == RoadGraph.NodeKind.Junction) _junctions.Add(n.P);
        foreach (var head in scene.FindObjectsOfType<TrafficLightsEU>())
        {
            // The head stands on the arm it controls; the traffic it stops comes in along that arm.
            var p = new Vector2(head.Node.Position.X, head.Node.Position.Z);
            // The head belongs to the junction nearest to it in plan.
            Vector2 best = default;
            float bestD = float.MaxValue;
            foreach (var j in _junctions)
            {
                float d = Vector2.Distance(j, p);
                if (d < bestD) { bestD = d; best = j; }
            }
            var rel = p - best;
            // The larger offset picks the arm, snapped to an axis: a head at (2, -14) from the
            // junction gives (0, -1).
            var arm = MathF.Abs(rel.X) > MathF.Abs(rel.Y) ? new Vector2(MathF.Sign(rel.X), 0) : new Vector2(0, MathF.Sign(rel.Y));
            _approaches.Add(new Approach(best, arm, head, head.Node.Name));
        }
        // Inactive cars are listed too, so that one switched on later is watched. Cars created
        // after this point are not.
        foreach (var d in scene.FindObjectsOfType<AIMove_2>(includeInactive: true)) Add(d.Node);
        foreach (var d in scene.FindObjectsOfType<AIMove>(includeInactive: true)) Add(d.Node);
        _f.cars = _cars.Count;
    }

    private void Add(SceneNode node)
    {
        var box = node.GetBehaviour<BoxCollider>();
        // A car without a box collider is taken as 1.8 m wide and 4.5 m long, giving halves of 0.9
        // and 2.25. The index in the name tells cars with equal node names apart.
        var size = box?.Size ?? new Vector3(1.8f, 1.5f, 4.5f);
        _cars.Add(new Car { Node = node, HalfLength = size.Z / 2, HalfWidth = size.X / 2, Name = $"{node.Name}#{_cars.Count}" });
    }

    /// <summary>
    /// Plan view: the Y of a Vector2 is the world's Z throughout this class.
    /// </summary>
    private static Vector2 Plan(Vector3 v) => new(v.X, v.Z);

    private static bool Shown(Car c) => c.Node.ActiveInHierarchy && c.Node.Position.Y < 1f;

    private PlanRect Body(Car c)
    {
        var f = Plan(c.Node.Forward);
        // A car pointing straight up or down has no heading in plan, and normalizing a zero vector
        // would give NaN; it is given the world's Z direction instead.
        f = f.LengthSquared() < 1e-8f ? Vector2.UnitY : Vector2.Normalize(f);
        return new PlanRect(Plan(c.Node.Position), f, c.HalfLength, c.HalfWidth);
    }

    /// <summary>Call every frame: checks the stop lines, and samples the rest every half second.</summary>
    public void Step(float now)
    {
        // The stop line is taken to lie at the edge of the junction box, HalfCorridor from the
        // junction's centre.
        float box = _layout.Map.road.HalfCorridor, kerb = _layout.Map.road.HalfCarriageway;
        foreach (var c in _cars)
        {
            // Forgetting the front here keeps a car that is shown again from being tested against
            // where it was before it vanished.
            if (!Shown(c)) { c.HasFront = false; continue; }
            var body = Body(c);
            // The middle of the front bumper is what crosses the line, not the car's centre.
            var front = body.Centre + body.Axis * body.HalfLength;
            // A car put back elsewhere (near the bus) jumps: that is no crossing.
            if (c.HasFront && Vector2.DistanceSquared(c.LastFront, front) < 25f)
                foreach (var a in _approaches)
                {
                    // Coming in along the arm: heading against the arm's outward direction, in its right-hand lanes.
                    float was = Vector2.Dot(c.LastFront - a.Node, a.Out), isNow = Vector2.Dot(front - a.Node, a.Out);
                    // True in the one frame that passes the line inwards: with the box at 8 m,
                    // going from 8.2 to 7.9 counts, while 7.9 to 7.6 or driving outwards does not.
                    if (!(was > box && isNow <= box)) continue;
                    float side = Vector2.Dot(front - a.Node, RoadGraph.RightOf(-a.Out));
                    if (side < 0 || side > kerb + 1f) continue;
                    // The heading must be within about 45 degrees of the way in, which leaves out
                    // cars cutting across the arm.
                    if (Vector2.Dot(body.Axis, -a.Out) < 0.7f) continue;
                    if (a.Signal.isRed && a.Signal.redLightTime >= RedGrace)
                    {
                        _f.redCrossings++;
                        if (_f.firstRedCrossing.Length == 0) _f.firstRedCrossing = $"(first: {c.Name} at {a.Name}, t = {now:F1} s, {a.Signal.redLightTime:F1} s into red{Driving(c)})";
                    }
                }
            c.LastFront = front;
            c.HasFront = true;
        }
        // The small tolerance keeps rounding in the summed frame times from putting a sample off
        // by one frame. _nextSample starts at 0, so the first Step samples at once.
        if (now + 1e-4f < _nextSample) return;
        _nextSample = now + SampleEvery;
        Sample(now);
    }

    private void Sample(float now)
    {
        _f.samples++;
        var road = _layout.Map.road;
        float box = road.HalfCorridor, kerb = road.HalfCarriageway;
        var g = _layout.Graph;
        var bus = GameManager.ins?.bus?.Node;
        var busP = bus != null ? Plan(bus.Position) : (Vector2?)null;
        int near = 0;
        var bodies = new PlanRect?[_cars.Count];
        var speeds = new float[_cars.Count];
        for (int i = 0; i < _cars.Count; i++)
        {
            var c = _cars[i];
            // The car's entry in bodies stays null, which is how the later passes skip it.
            if (!Shown(c)) { c.HasLast = false; continue; }
            var b = Body(c);
            bodies[i] = b;
            // A car with no earlier sample gets the largest float as its speed, so it counts
            // neither as standing nor towards the mean.
            speeds[i] = c.HasLast ? Vector2.Distance(b.Centre, c.LastP) / SampleEvery : float.MaxValue;
            // Moves of 30 m/s (108 km/h) or more are treated as jumps and kept out of the mean
            // speed.
            if (speeds[i] < 30f) { _speedSum += speeds[i]; _speedSamples++; }
            if (speeds[i] < 0.2f)
            {
                c.Standing += SampleEvery;
                // The window is one step wide, so a stand is counted once: the 120th standing
                // sample brings 60 s and counts, the next brings 60.5 s and does not.
                if (c.Standing >= 60f && c.Standing < 60f + SampleEvery)
                {
                    _f.longStands++;
                    if (_f.longStands <= 3 && (c.Node.GetBehaviour<AIMove_2>()?.heldAtSignal != true || true)) _f.firstLongStands += $" [{c.Name} t = {now:F0} s near ({b.Centre.X:F0}, {b.Centre.Y:F0}){Driving(c)}]";
                }
            }
            else c.Standing = 0f;
            c.LastP = b.Centre;
            c.HasLast = true;
            _carSamples++;
            if (busP is { } bp && Vector2.Distance(bp, b.Centre) < NearBus) near++;

            // The flag is never cleared, so the figure counts cars, not samples or visits.
            if (!c.InBuilding)
                foreach (var h in _layout.Buildings)
                    if (Geometry2D.Overlap(b, h.Footprint, -0.05f))
                    {
                        c.InBuilding = true;
                        _f.carsInBuildings++;
                        if (_f.firstInBuilding.Length == 0) _f.firstInBuilding = $"(first: {c.Name} at t = {now:F1} s near ({b.Centre.X:F0}, {b.Centre.Y:F0}))";
                        break;
                    }

            // Side of the street: the nearest edge, outside junction boxes and bends.
            bool inBox = false;
            foreach (var n in g.Nodes)
            {
                var r = b.Centre - n.P;
                // A bend's box reaches 2 m past its tangent length; node kinds other than junction
                // and bend have no reach.
                float reach = n.Kind == RoadGraph.NodeKind.Junction ? box : n.Kind == RoadGraph.NodeKind.Bend ? n.Tangent + 2f : 0f;
                if (MathF.Abs(r.X) <= reach && MathF.Abs(r.Y) <= reach) { inBox = true; break; }
            }
            // Inside a box no side is judged. Clearing the flag ends the episode, so a car that
            // leaves the box on the wrong side starts a new one.
            if (inBox) { c.WrongSide = false; continue; }
            float bestD = float.MaxValue, side = 0;
            foreach (var e in g.Edges)
            {
                var a = g.Nodes[e.A].P;
                // Clamping keeps the nearest point on the edge itself, so an edge whose line
                // merely runs on past the car does not win.
                float t = Math.Clamp(Vector2.Dot(b.Centre - a, e.Dir), 0, e.Length);
                float d = Vector2.Distance(b.Centre, a + e.Dir * t);
                if (d >= bestD) continue;
                bestD = d;
                var travel = Vector2.Dot(b.Axis, e.Dir) >= 0 ? e.Dir : -e.Dir;
                // Signed distance from the centre line, positive to the right of the way the car
                // travels: a car 1.5 m to the left gives -1.5 and counts as wrong side.
                side = Vector2.Dot(b.Centre - a, RoadGraph.RightOf(travel));
            }
            if (MathF.Abs(side) > kerb) _kerbSamples++;
            bool wrong = side < 0;
            if (wrong && !c.WrongSide) _f.wrongSideEpisodes++;
            if (wrong && -side > _f.worstWrongSide)
            {
                _f.worstWrongSide = -side;
                _f.worstWrongSideWhere = $"({c.Name} at t = {now:F1} s near ({b.Centre.X:F0}, {b.Centre.Y:F0}))";
            }
            c.WrongSide = wrong;
        }
        _nearSum += near;
        if (near == 0) _noneNear++;

        // Cars inside each other.
        for (int i = 0; i < _cars.Count; i++)
        {
            if (bodies[i] is not { } a) continue;
            for (int j = i + 1; j < _cars.Count; j++)
            {
                if (bodies[j] is not { } b) continue;
                var key = (i, j);
                // The cheap test on centres within 10 m comes first. It holds while two half
                // diagonals add up to less than that; two cars of default size reach about 4.85 m.
                bool overlap = Vector2.DistanceSquared(a.Centre, b.Centre) < 100f && Geometry2D.Overlap(a, b, -0.05f);
                if (overlap)
                {
                    if (!_overlapSince.TryGetValue(key, out var since))
                    {
                        _overlapSince[key] = now;
                        _f.overlapEpisodes++;
                        // The place is judged once, by the first car's centre when the episode
                        // begins.
                        if (NearJunction(a.Centre)) _f.overlapsAtJunctions++;
                    }
                    else
                    {
                        float lasted = now - since;
                        // Counts an episode once, at its second sample: an overlap first seen at
                        // 10.0 s counts at 10.5 and no longer at 11.0. The 1e-3 allows for
                        // rounding.
                        if (lasted >= SampleEvery - 1e-3f && lasted < 2 * SampleEvery - 1e-3f) _f.overlapsOverHalfSecond++;
                        if (lasted > _f.longestOverlap)
                        {
                            _f.longestOverlap = lasted;
                            _f.longestOverlapWhere = $"({_cars[i].Name} and {_cars[j].Name} near ({a.Centre.X:F0}, {a.Centre.Y:F0}) from t = {since:F1} s)";
                        }
                    }
                }
                else _overlapSince.Remove(key);
            }
        }

        // Where standing cars stop: at a red line, and behind each other.
        for (int i = 0; i < _cars.Count; i++)
        {
            // Hidden cars have speed 0 in the array, so the test for a body is needed as well.
            if (bodies[i] is not { } b || speeds[i] > 0.2f) continue;
            var front = b.Centre + b.Axis * b.HalfLength;
            float toLine = float.MaxValue;
            foreach (var a in _approaches)
            {
                if (!a.Signal.isRed || Vector2.Dot(b.Axis, -a.Out) < 0.9f) continue;
                // Metres from the bumper to the line, negative once past it. Up to 2 m past is
                // kept, so that cars stopped over the line are seen.
                float along = Vector2.Dot(front - a.Node, a.Out) - box;
                float side = Vector2.Dot(front - a.Node, RoadGraph.RightOf(-a.Out));
                if (along < -2f || along > 30f || side < 0 || side > kerb) continue;
                toLine = along;
            }
            // The nearest car ahead in the same lane.
            float gap = float.MaxValue;
            for (int j = 0; j < _cars.Count; j++)
            {
                if (j == i || bodies[j] is not { } o) continue;
                var rel = o.Centre - b.Centre;
                float ahead = Vector2.Dot(rel, b.Axis), across = MathF.Abs(Vector2.Dot(rel, b.Side));
                // Ahead means within 40 m, at most 1.5 m to either side and heading roughly the
                // same way, so oncoming and crossing cars are ignored.
                if (ahead <= 0 || ahead > 40f || across > 1.5f || Vector2.Dot(o.Axis, b.Axis) < 0.7f) continue;
                // Bumper to bumper: centres 6 m apart with two cars 4.5 m long leave 6 - 2.25 -
                // 2.25 = 1.5 m.
                gap = MathF.Min(gap, ahead - b.HalfLength - o.HalfLength);
            }
            // No car stands between this one and the line. With the line at 3 m and the next car
            // at 8 m it is a held stop; with 12 m and 1.5 m it is a queue gap.
            if (toLine < float.MaxValue && !(gap < toLine))
            {
                _held.Add(toLine);
                if (toLine < 0.5f || toLine > 5f)
                {
                    _f.heldStopsOutside++;
                    if (toLine < 0.5f) _f.heldStopsPast++;
                    if (_f.firstOutsideStop.Length == 0) _f.firstOutsideStop = $"(first: {_cars[i].Name} {toLine:F1} m at t = {now:F1} s near ({b.Centre.X:F0}, {b.Centre.Y:F0}){Driving(_cars[i])})";
                }
            }
            else if (gap < 15f)
            {
                _gaps.Add(gap);
                if (gap < 1f)
                {
                    _f.queueGapsUnderOne++;
                    if (_f.firstTightGap.Length == 0) _f.firstTightGap = $"(first: {_cars[i].Name} {gap:F1} m at t = {now:F1} s near ({b.Centre.X:F0}, {b.Centre.Y:F0}))";
                }
            }
        }
    }

    /// <summary>
    /// Driver state for the "first" texts. It is empty for cars without an AIMove_2 or not on a
    /// lane.
    /// </summary>
    private string Driving(Car c)
    {
        var d = c.Node.GetBehaviour<AIMove_2>();
        if (d?.lanes == null || d.lane < 0) return "";
        var l = d.lanes.Lanes[d.lane];
        return $", on {l} signal {l.Signal?.Node.Name ?? "none"} holding {d.holding} next {d.laneNext} speed {d.speed:F1} held {d.heldAtSignal} waiting {d.waitingAtJunction} front {d.frontCollision} bus {d.playerBusCollision} cars in lane {l.cars.Count} first {l.cars[^1] == d} {d.junctionState()}";
    }

    private bool NearJunction(Vector2 p)
    {
        // Reaches 2 m beyond the junction box.
        float box = _layout.Map.road.HalfCorridor + 2f;
        foreach (var j in _junctions)
            if (MathF.Abs(p.X - j.X) <= box && MathF.Abs(p.Y - j.Y) <= box) return true;
        return false;
    }

    public Figures Result(float seconds, float fps)
    {
        _f.seconds = seconds;
        _f.fps = fps;
        // Divides by all samples of shown cars, those inside junction boxes included, although the
        // kerb is not tested there.
        _f.kerbSamplePercent = _carSamples == 0 ? 0 : 100f * _kerbSamples / _carSamples;
        _f.heldStops = _held.Count;
        _f.heldStopMedian = Median(_held);
        _f.queueGaps = _gaps.Count;
        _f.queueGapMedian = Median(_gaps);
        _f.carsNearBusMean = _f.samples == 0 ? 0 : (float)(_nearSum / _f.samples);
        _f.samplesWithoutCarNearBusPercent = _f.samples == 0 ? 0 : 100f * _noneNear / _f.samples;
        // Metres per second times 3.6 gives km/h.
        _f.meanSpeedKmh = _speedSamples == 0 ? 0 : (float)(_speedSum / _speedSamples * 3.6);
        return _f;
    }

    private static float Median(List<float> v)
    {
        // NaN tells "nothing measured" apart from a median of 0 m.
        if (v.Count == 0) return float.NaN;
        var s = v.ToArray();
        Array.Sort(s);
        // For an even count this is the upper of the two middle values: 3 for 1, 2, 3, 4.
        return s[s.Length / 2];
    }

    /// <summary>
    /// Plays the level from <paramref name="seed"/> with <paramref name="cars"/> traffic cars (and the
    /// map's placed cars) for <paramref name="seconds"/> at <paramref name="fps"/>, the bus parked at its start.
    /// </summary>
    public static Figures Run(int seed, int cars, float seconds, float fps)
    {
        // Seeded before the loop and scene exist, so draws made from Rng while they are built
        // follow the seed too.
        Rng.Seed(seed);
        var loop = new GameLoop(new PrefsStore());
        try
        {
            GameScenes.RegisterAll(loop.Scenes);
            loop.LoadSceneNow(LevelScene.Name);
            var city = CityBlockManager.ins ?? throw new InvalidOperationException("the level has no traffic");
            city.numVehicles = cars;
            city.scaleByTrafficDensity = false;
            float dt = 1f / fps;
            // One frame runs with the new car count before the audit is built, because the audit's
            // constructor lists the cars just once.
            loop.RunFrame(dt);
            var layout = CityLayout.From(CityMap.LoadEmbedded());
            var audit = new TrafficAudit(layout, loop.ActiveScene!);
            // Times in the figures count from here, not from the loop's own start.
            float start = loop.Time.Time;
            int frames = (int)MathF.Round(seconds * fps);
            for (int i = 0; i < frames; i++)
            {
                loop.RunFrame(dt);
                audit.Step(loop.Time.Time - start);
            }
            var result = audit.Result(seconds, fps);
            // Result does not know this figure; it is read from the scene, so it has to happen
            // before the shutdown below.
            result.carsReturned = loop.ActiveScene!.FindObjectOfType<TrafficAroundBus>()?.returned ?? 0;
            return result;
        }
        finally
        {
            // Runs on an exception as well, so a failed audit does not leave its loop running.
            loop.Shutdown();
        }
    }
}
