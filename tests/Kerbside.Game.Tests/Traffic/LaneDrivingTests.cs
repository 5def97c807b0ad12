/*
 * Drives traffic cars on LaneTown's grid and checks how they behave at junctions, at a red light,
 * near a siren, after a crash and in front of a standing bus. Each test builds its own town, puts
 * cars on lanes chosen by start node, end node and slot, and steps time with Frames, Seconds or
 * Until. Results are read from the cars' public state, where laneS is the distance of the car's
 * centre along its lane. Slot 0 is the inner lane and slot 1 the outer one.
 */
using System.Numerics;
using Kerbside.Game.Content.Traffic;
using Kerbside.Game.Traffic;
using Kerbside.Game.Traffic.TrafficCars;

namespace Kerbside.Game.Tests.Traffic;

/// <summary>Cars on the lanes of a small grid town: junctions, a red light, a siren, a crash, the bus in the way.</summary>
public class LaneDrivingTests
{
    /// <summary>
    /// The red light test takes Mix[0] to Mix[3] without wrapping, so it needs at least four
    /// entries.
    /// </summary>
    private static readonly CarModel[] Mix = [CarModels.Hatchback, CarModels.Saloon, CarModels.Van, CarModels.Estate];

    [Fact]
    public void Crossing_flows_at_a_crossroads_without_signals_take_turns_and_never_drive_into_each_other()
    {
        using var town = new LaneTown();
        // The order of this list matters below: every round adds two cars from the south and then
        // two from the west, so i % 4 tells where car i came from. Car 6 gives 2, which is the
        // west.
        var cars = new List<AIMove_2>();
        // Northbound from the south side and eastbound from the west side, both lanes, nose to tail.
        for (int k = 0; k < 5; k++)
            foreach (var (from, slot) in new[] { (1, 0), (1, 1), (3, 0), (3, 1) })
                cars.Add(town.Car(Mix[(k + slot) % Mix.Length], town.Lane(from, LaneTown.Centre, slot), 20f + k * 14f));
        var approach = cars.Select(c => c.lane).ToArray();
        // Sets of car indices, because a car spends many frames on its turn path and must count
        // only once.
        var through = new HashSet<int>[2] { new(), new() };
        var paths = town.Lanes.Lanes.Where(l => l.IsTurnPath && l.Node == LaneTown.Centre).ToList();
        // 90 s at 60 frames a second, stepped one at a time so that the overlap and holder checks
        // see every frame.
        for (int frame = 0; frame < 90 * 60; frame++)
        {
            town.Frames(1);
            for (int i = 0; i < cars.Count; i++)
            {
                for (int j = i + 1; j < cars.Count; j++)
                    Assert.False(LaneTown.Overlap(cars[i], cars[j]), $"{cars[i].Node.Name} {i} and {cars[j].Node.Name} {j} inside each other at {cars[i].Node.Position} after {town.Time:F1} s");
                var l = town.Lanes.Lanes[cars[i].lane];
                if (l.IsTurnPath && l.Node == LaneTown.Centre) through[i % 4 < 2 ? 0 : 1].Add(i);
            }
            // Never two crossing paths taken at once.
            foreach (var p in paths)
                if (p.holders > 0)
                    Assert.All(p.Foes, f => Assert.Equal(0, town.Lanes.Lanes[f].holders));
        }
        // Ten cars come from each side; at least eight from both must get through, so one flow
        // cannot pass by holding up the other.
        Assert.True(through[0].Count >= 8 && through[1].Count >= 8, $"through the crossroads: {through[0].Count} from the south, {through[1].Count} from the west");
        Assert.NotEmpty(approach);
    }

    [Fact]
    public void A_queue_at_a_red_light_stands_before_the_line_two_to_three_metres_apart_and_moves_off_on_green()
    {
        // Assigned by the fixture, which runs while LaneTown's constructor loads the scene, so it
        // is set before its first use below.
        TrafficLightsEU head = null!;
        using var town = new LaneTown(fixture: (scene, lanes) =>
        {
            // The head stands at the southern stop line. The (0, -1) given to AttachSignal points
            // from the junction towards the arm on which cars from node 1 arrive.
            head = SignalRig.Head(scene, "Signal", new Vector3(0, 0, -LaneTown.JunctionTrim), Crossway_Direction.DIRECTION1, s => s.direction_time = 30, zone: false);
            lanes.AttachSignal(LaneTown.Centre, new Vector2(0, -1), head);
        });
        int lane = town.Lane(1, LaneTown.Centre, 1);
        // Starts at 150, 125, 100 and 75 m, front car first; queue[0] as the car at the line and
        // the gap loop both rely on this order.
        var queue = Enumerable.Range(0, 4).Select(k => town.Car(Mix[k], lane, 150f - k * 25f)).ToList();
        var line = town.Lanes.Lanes[lane];
        town.Seconds(3f);
        Assert.True(head.isRed);
        Assert.True(queue.All(c => c.speed > 1f));
        Assert.True(town.Until(() => queue.All(c => c.speed < 0.05f), 25f), "the queue never came to a stand");
        Assert.True(head.isRed);
        // laneS is the car's centre, so half its length comes off to measure from the nose.
        float toLine = line.Length - queue[0].laneS - queue[0].halfLength;
        Assert.InRange(toLine, 0.5f, 5f);
        Assert.True(queue[0].heldAtSignal);
        for (int k = 1; k < queue.Count; k++)
        {
            // Rear of the car ahead minus nose of this one: centres at 260 m and 253.5 m with half
            // lengths of 2 m give 258 - 255.5 = 2.5 m.
            float gap = queue[k - 1].laneS - queue[k - 1].halfLength - (queue[k].laneS + queue[k].halfLength);
            Assert.InRange(gap, 2f, 3f);
            Assert.Equal(lane, queue[k].lane);
        }
        // Nobody creeps while it stays red.
        var stood = queue.Select(c => c.laneS).ToArray();
        town.Until(() => !head.isRed, 20f);
        // Until returns as soon as the red ends, before another frame runs, so the cars have had
        // no time to react to the change and any movement here is creeping.
        for (int k = 0; k < queue.Count; k++) Assert.InRange(queue[k].laneS - stood[k], -0.01f, 0.05f);
        Assert.True(town.Until(() => queue.All(c => c.lane != lane), 30f), "the queue did not leave on green");
    }

    [Fact]
    public void A_car_with_a_siren_close_behind_pulls_over_and_the_ambulance_goes_by()
    {
        using var town = new LaneTown();
        int outer = town.Lane(3, LaneTown.Centre, 1);
        var car = town.Car(CarModels.Saloon, outer, 90f);
        var ambulance = town.Car(CarModels.Ambulance, outer, 40f);
        var siren = ambulance.GetBehaviour<AICarManager>()!;
        // Its siren on, as after a crash: it asks the cars ahead to make way.
        siren.soundPlayed = true;
        siren.emissionAnimationActive = true;
        bool yielded = false;
        float slowest = float.MaxValue;
        Assert.True(town.Until(() =>
        {
            if (car.yieldingToSiren) { yielded = true; slowest = MathF.Min(slowest, car.speed); }
            // Measured along the car's own forward axis, so an ambulance that is merely level with
            // the car has not yet got by.
            return Vector3.Dot(ambulance.Node.Position - car.Node.Position, car.Node.Forward) > 8f;
        }, 30f), $"the ambulance did not get by: car at {car.Node.Position}, ambulance at {ambulance.Node.Position}");
        Assert.True(yielded, "the car never made way");
        Assert.True(slowest <= 2.2f, $"it kept {slowest:F1} m/s while making way");
        Assert.Equal(1, town.Lanes.Lanes[car.lane].Slot);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_car_the_bus_hits_stops_with_its_hazard_lights_and_a_police_car_stops_where_it_was_hit(bool police)
    {
        using var town = new LaneTown();
        var car = town.Car(police ? CarModels.Police : CarModels.Saloon, town.Lane(3, LaneTown.Centre, 1), 20f);
        town.Seconds(4f);
        Assert.True(car.speed > 5f);
        var voice = car.GetBehaviour<AICarManager>()!;
        var hitAt = car.Node.Position;
        // What the bus's crash handling calls.
        if (police) voice.startCrashAnimation(10000f, 60f, 10000f);
        else voice.startCrashAnimation(15f, 60f, 60f);
        town.Frames(2);
        if (police) Assert.True(Vector3.Distance(hitAt, car.Node.Position) < 0.5f, $"the police car rolled on to {car.Node.Position} from {hitAt}");
        town.Seconds(3f);
        Assert.Equal(0f, car.speed);
        Assert.True(car.hazardsOn);
        var stoodAt = car.Node.Position;
        town.Seconds(8f);
        Assert.Equal(stoodAt, car.Node.Position);
        // The police car was given 10000 where the saloon got 15 and 60, and the test does not
        // wait for it to drive on.
        if (police) return;
        // About 11 s have passed since the hit, so the saloon must be moving again some 21 s after
        // it at the latest.
        Assert.True(town.Until(() => car.speed > 1f, 10f), "the car never drove on");
        Assert.False(car.hazardsOn);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_car_goes_round_the_bus_standing_in_its_lane_whether_the_bus_faces_it_or_stands_at_a_stop(bool headOn)
    {
        using var town = new LaneTown();
        int outer = town.Lane(3, LaneTown.Centre, 1);
        var car = town.Car(CarModels.Hatchback, outer, 20f);
        var l = town.Lanes.Lanes[outer];
        var at = l.PointAt(120f, out var heading);
        // The lane from node 3 to the centre runs along +X, which is yaw 90, so a bus at 270 faces
        // the car and one at 90 shows it its rear.
        var bus = SignalRig.BusFront(town.Scene, new Vector3(at.X, 0, at.Y), headOn ? 270f : 90f, "Bus");
        bus.GetBehaviour<Kerbside.Engine.Physics.BoxCollider>()!.Size = new Vector3(2.55f, 3f, 12f);
        car.playerBus = bus;
        Assert.True(town.Until(() => car.playerBusCollision && car.speed < 0.05f, 20f), "the car did not stop for the bus");
        // Distance between the centres along the lane, less 6 m for half the bus and less half the
        // car: centres 10.5 m apart and a half length of 2 m leave 2.5 m.
        float gap = Vector2.Dot(at - LaneTown.Plan(car.Node), heading) - 6f - car.halfLength;
        // Behind a bus it stops close; a bus coming at it, it keeps its distance.
        Assert.InRange(gap, 0.5f, headOn ? 20f : 5f);
        Assert.True(town.Until(() => Vector2.Dot(LaneTown.Plan(car.Node) - at, heading) > 8f, 20f), $"the car did not get past the bus: {car.Node.Position}");
        Assert.Equal(0, town.Lanes.Lanes[car.lane].Slot);
    }

    [Fact]
    public void Face_to_face_with_the_bus_and_no_lane_free_beside_it_a_car_backs_off_a_little()
    {
        using var town = new LaneTown();
        int outer = town.Lane(3, LaneTown.Centre, 1), inner = town.Lane(3, LaneTown.Centre, 0);
        var car = town.Car(CarModels.Hatchback, outer, 60f);
        // A broken-down car beside it in the other lane.
        var stuck = town.Car(CarModels.Van, inner, 86f);
        // The same values as for the police car in the crash test. The van has to stay put, or the
        // inner lane would become a way round the bus.
        stuck.GetBehaviour<AICarManager>()!.startCrashAnimation(10000f, 60f, 10000f);
        var at = town.Lanes.Lanes[outer].PointAt(112f, out _);
        var bus = SignalRig.BusFront(town.Scene, new Vector3(at.X, 0, at.Y), 270f, "Bus");
        bus.GetBehaviour<Kerbside.Engine.Physics.BoxCollider>()!.Size = new Vector3(2.55f, 3f, 12f);
        car.playerBus = bus;
        Assert.True(town.Until(() => car.playerBusCollision && car.speed < 0.05f, 20f));
        float stopped = car.laneS;
        Assert.True(town.Until(() => car.backingOff, 6f), "the car never backed off");
        town.Seconds(10f);
        // Both bounds matter: the car must neither roll back up to the bus nor keep reversing down
        // the lane.
        Assert.InRange(stopped - car.laneS, 3f, 8.5f);
        Assert.Equal(outer, car.lane);
    }
}
