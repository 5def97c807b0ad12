/*
 * Runs the level's aircraft controller and checks when a flight starts, how it moves and sounds,
 * and when it ends. Sky builds a small town with two known spawn points, and Fly advances game
 * time in big frames so that minutes of flight stay cheap. Tests that need an aircraft at once
 * wait for the Running state and then set nextSpawnTime to the present, since a due flight is held
 * back in other states. The test of the real town flies nothing: it works out the flight lines
 * from the spawn points alone.
 */
using System.Numerics;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Game.Content.Aircraft;
using Kerbside.Game.Dashboard;
using Kerbside.Game.Level;
using Kerbside.Game.Tests.Level;
using Kerbside.Game.Traffic;

namespace Kerbside.Game.Tests.Traffic;

/// <summary>The level's sky: one flight per run, when it comes, how it flies, how it sounds.</summary>
public class AircraftTests
{
    // Big frames: the cap of five physics steps makes each one a tenth of a second of game time.
    private const float BigFrame = 0.1f;

    /// <summary>
    /// Builds a run whose controller uses the given templates, or the full set when none are given.
    /// The controller is created inside the fixture callback, so it is set only because LevelRun
    /// calls that back before its constructor returns. The caller owns the run and has to dispose
    /// it.
    /// </summary>
    internal static (LevelRun run, AirplaneController sky) Sky(params Prefab[] templates)
    {
        AirplaneController sky = null!;
        var run = new LevelRun(fixture: s =>
        {
            SmallTown.Build(s, "CityBus");
            var points = s.CreateNode("AircraftSpawnPoints");
            var west = s.CreateNode("AircraftSpawn0", points);
            west.Position = new Vector3(-1800, 140, -200);
            west.Rotation = Euler.FromEuler(0, 90, 0);
            var north = s.CreateNode("AircraftSpawn1", points);
            north.Position = new Vector3(-250, 130, 1800);
            north.Rotation = Euler.FromEuler(0, 180, 0);
            sky = (AirplaneController)points.AddBehaviour(new AirplaneController
            {
                airplanePrefabs = templates.Length > 0 ? templates : AircraftTemplates.All.ToArray(),
                spawnPoints = [west, north],
            });
        });
        return (run, sky);
    }

    /// <summary>
    /// Advances by game time, not by a count of frames. The guard ends the loop when game time
    /// stands still: for 1 s it allows about 10 + 20 = 30 frames and then returns quietly.
    /// </summary>
    private static void Fly(LevelRun run, float seconds)
    {
        // The small slack keeps rounding in the summed frame times from costing one more big
        // frame.
        double end = run.Loop.Time.TimeAsDouble + seconds - 1e-4;
        for (int guard = (int)(seconds / BigFrame) + 20; run.Loop.Time.TimeAsDouble < end && guard > 0; guard--)
            run.Loop.RunFrame(BigFrame);
    }

    [Fact]
    public void One_aircraft_crosses_per_run_and_a_pause_holds_back_a_due_flight()
    {
        var (run, sky) = Sky();
        using var _ = run;
        Assert.True(run.Until(() => run.Manager.gameState == GameState.Running, 5));
        Assert.InRange(sky.nextSpawnTime, AirplaneController.FirstFlightMin, AirplaneController.FirstFlightMax + 0.1f);
        float due = sky.nextSpawnTime;

        // Paused just before the flight is due: however long the pause, nothing takes off.
        Fly(run, due - run.Time - 2f);
        Assert.Empty(sky.airplanes);
        run.Click("TopPanel/PauseButton");
        Assert.Equal(GameState.Paused, run.Manager.gameState);
        // Frames are run directly because Fly measures game time, which a pause holds, and would
        // give up at its guard.
        for (int i = 0; i < 600; i++) run.Loop.RunFrame(BigFrame);
        Assert.Empty(sky.airplanes);
        run.Click("PauseWindow/Bg/CloseButton");
        // One of the two remaining seconds passes, so the flight is still not due: the long pause
        // did not use up the wait.
        Fly(run, 1f);
        Assert.Empty(sky.airplanes);

        // A level held in another state (refuelling) lets game time pass the due time: still no flight.
        run.Manager.gameState = GameState.GettingFuel;
        Fly(run, 3f);
        Assert.True(run.Time > due);
        Assert.Empty(sky.airplanes);
        run.Manager.gameState = GameState.Running;
        // One big frame in the Running state is enough for the overdue flight to start.
        Fly(run, 0.1f);
        var plane = Assert.Single(sky.airplanes);
        Assert.Same(sky, plane.airplaneController);
        float start = run.Time;
        var from = plane.Node.Position;
        // The aircraft may already have flown for one big frame, 20 m/s × 0.1 s = 2 m, so 3 m
        // still matches its spawn point. Single also fails if no point matches.
        var point = sky.spawnPoints.Single(p => Vector3.Distance(p.Position, from) < 3f);
        Assert.True(Vector3.Dot(plane.Node.Forward, point.Forward) > 0.9999f);

        // Straight and level along its nose at 20 m/s.
        Fly(run, 10f);
        var travelled = plane.Node.Position - from;
        Assert.Equal(from.Y, plane.Node.Position.Y, 3);
        // Ten seconds at 20 m/s make 200 m; the upper bound leaves room for one extra big frame of
        // 2 m.
        Assert.InRange(Vector3.Dot(travelled, point.Forward), 199f, 203f);
        Assert.InRange(Vector3.Cross(travelled, point.Forward).Length(), 0f, 0.01f);

        // Its life ends three minutes after it took off, and no second one follows.
        Fly(run, 180f - (run.Time - start) - 0.5f);
        Assert.False(plane.Node.IsDestroyed);
        Fly(run, 1f);
        Assert.True(plane.Node.IsDestroyed);
        Assert.Empty(sky.airplanes);
        // Ten more minutes, far beyond any first-flight delay, show that the run's single flight
        // is used up.
        Fly(run, 600f);
        Assert.Empty(sky.airplanes);
        Assert.Empty(run.Scene.FindObjectsOfType<AIAirplane>());
    }

    [Fact]
    public void A_template_that_cannot_hand_its_aircraft_back_is_left_out()
    {
        // A bare node without the AIAirplane behaviour, so the controller has nothing to keep in
        // its airplanes list.
        var bare = new Prefab("Balloon", () => new SceneNode("Balloon"));
        var (run, sky) = Sky(bare, bare, AircraftTemplates.Airliner);
        using var _ = run;
        Assert.True(run.Until(() => run.Manager.gameState == GameState.Running, 5));
        // Makes the flight due now instead of waiting out the random delay.
        sky.nextSpawnTime = run.Time;
        Fly(run, 1f);
        var plane = Assert.Single(sky.airplanes);
        Assert.Equal(AircraftBuilder.AirlinerName, plane.Node.Name);
        // The controller drops unusable templates from its own list, both copies of the balloon
        // included, and still sends a flight from what remains.
        Assert.Equal([AircraftTemplates.Airliner], sky.airplanePrefabs);
        Assert.Null(run.Scene.Find("Balloon"));
    }

    [Fact]
    public void The_town_sends_its_flights_from_four_points_over_the_middle_of_town()
    {
        using var run = new LevelRun();
        var sky = run.Scene.FindObjectOfType<AirplaneController>()!;
        var town = Kerbside.Game.Content.CityLayout.From(Kerbside.Game.Content.CityMap.LoadEmbedded());
        Assert.Equal(AircraftTemplates.All, sky.airplanePrefabs);
        Assert.Equal(4, sky.spawnPoints.Length);
        // Created without a node, just to read the default life and speed; their product is the
        // length of a whole flight.
        var life = new AIAirplane();
        foreach (var point in sky.spawnPoints)
        {
            // Where a whole flight takes it, in plan: the line from the spawn point along its heading.
            var p = new Vector2(point.Position.X, point.Position.Z);
            var d = Vector2.Normalize(new Vector2(point.Forward.X, point.Forward.Z));
            // Distance along the heading to the point nearest the map's origin. From (-1800, -200)
            // heading (1, 0) it is 1800, and the nearest point (0, -200) lies 200 m from the
            // middle. A negative value would mean flying away from town.
            float along = Vector2.Dot(-p, d);
            Assert.InRange(along, 0f, life.life * life.speed);
            Assert.True((p + d * along).Length() < 400f, $"{point.Name} passes {(p + d * along).Length()} m from the middle");
            // Low enough to show in the chase view before the haze takes it, clear of every roof on the way.
            Assert.InRange(point.Position.Y, 70f, 110f);
            int under = 0;
            foreach (var b in town.Buildings)
            {
                var off = b.Footprint.Centre - p;
                // The 2D cross product with the unit heading gives the building's sideways
                // distance from the flight line.
                float side = MathF.Abs(off.X * d.Y - off.Y * d.X);
                // Skips buildings whose centre is at least 40 m plus their larger half side away:
                // with a half side of 10 m, from 50 m on.
                if (side >= 40f + MathF.Max(b.Footprint.HalfLength, b.Footprint.HalfWidth)) continue;
                under++;
                Assert.True(point.Position.Y > b.Height + 15f, $"{point.Name} at {point.Position.Y} m passes a {b.Height} m roof");
            }
            // Without this the roof check would pass on a line that crosses no houses at all.
            Assert.True(under > 10, $"{point.Name} passes over only {under} houses");
        }
        Assert.NotNull(run.Scene.FindObjectOfType<SoundListener>());
    }

    [Theory]
    [InlineData(AircraftBuilder.AirlinerName, 120f, 1500f)]
    [InlineData(AircraftBuilder.LightPlaneName, 40f, 800f)]
    public void An_aircraft_is_lit_and_heard_louder_the_nearer_it_flies(string name, float full, float silent)
    {
        var template = AircraftTemplates.All.Single(t => t.Name == name);
        var (run, sky) = Sky(template);
        using var _ = run;
        Assert.True(run.Until(() => run.Manager.gameState == GameState.Running, 5));
        sky.nextSpawnTime = run.Time;
        Fly(run, 0.5f);
        var plane = Assert.Single(sky.airplanes).Node;

        var engine = plane.GetBehaviour<SoundSource>()!;
        Assert.True(engine.IsPlaying && engine.Looping);
        Assert.Equal(1f, engine.SpatialBlend);
        // Evaluates the mixer's falloff with the engine's own settings, so loudness is tested by
        // distance without moving anything. For the airliner: 1 at 120 m, less at 240, less again
        // but audible at 750, and 0 at 1500.
        float Gain(float d) => Mixer.Attenuation(d, engine.MinDistance, engine.MaxDistance, engine.Rolloff);
        Assert.Equal(1f, Gain(full));
        Assert.True(Gain(full * 2) < 1f && Gain(silent * 0.5f) < Gain(full * 2) && Gain(silent * 0.5f) > 0);
        Assert.Equal(0f, Gain(silent));

        // Red on the left wing tip, green on the right, and a beacon that flashes.
        var beacons = plane.Children.Where(c => c.Name == AircraftBuilder.BeaconName).Select(c => c.GetBehaviour<AircraftBeacon>()!).ToList();
        Assert.NotEmpty(beacons);
        var seen = new HashSet<bool>();
        // Collects the lamp's states over 90 frames; two distinct values mean it was seen both on
        // and off.
        for (int i = 0; i < 90; i++) { run.Frames(1); seen.Add(beacons[0].lamp!.Enabled); }
        Assert.Equal(2, seen.Count);
        var mesh = plane.GetBehaviour<Kerbside.Engine.Rendering.MeshRenderer>()!.Mesh!;
        // Part indexes start at zero, so the count has to exceed NavLightPart for that part to
        // exist.
        Assert.True(mesh.SubMeshCount > AircraftMeshes.NavLightPart);
        var prop = plane.Find(AircraftBuilder.PropellerName);
        // The null-conditional makes a missing propeller count as not spinning, which is what the
        // airliner row expects.
        Assert.Equal(name == AircraftBuilder.LightPlaneName, prop?.GetBehaviour<Spinning>() != null);
    }
}
