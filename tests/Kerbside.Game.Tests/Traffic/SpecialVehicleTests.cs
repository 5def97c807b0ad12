/*
 * Plays siren cars and an ordinary car in a simulated level and checks when they sound, blink and
 * warn others. The first three tests share one set-up, in which a bus stands still and a single
 * driverless car is placed a few metres away, so distance stays constant and only time changes the
 * outcome. They wait for a flag or counter to change and compare the elapsed game time with a
 * narrow range. The last test uses a bare street without a bus and switches the warning on by
 * hand, so that only position and heading decide which cars react.
 */
using System.Numerics;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Game.Bus;
using Kerbside.Game.Content.Traffic;
using Kerbside.Game.Tests.Level;
using Kerbside.Game.Traffic;

namespace Kerbside.Game.Tests.Traffic;

/// <summary>Sirens, the warning to the cars ahead and the horn and brake lights of a car the bus comes up to.</summary>
public class SpecialVehicleTests
{
    /// <summary>The small town with a bus that stands still at the tutorial spawn, and one parked car beside it.</summary>
    private static (LevelRun run, SceneNode car) ParkedBeside(CarModel model, float metres, int seed, Action<AICarManager>? setup = null)
    {
        // Assigned inside the fixture callback, which has to run before the tuple is returned.
        SceneNode car = null!;
        var run = new LevelRun(seed: seed, fixture: s =>
        {
            SmallTown.Build(s);
            // The level gets its bus from this prefab list, so a plain node with only a tag and a
            // WheelDrive takes the place of a full bus.
            GameManager(s).vehicles = [new Prefab("Bus", () =>
            {
                var bus = new SceneNode("Bus") { Tag = "PlayerBus" };
                bus.AddBehaviour<WheelDrive>().brakeMaterial = new Material("BrakeLamps");
                return bus;
            })];
            car = CarBuilder.Build(model, driver: false);
            // The offset runs along the world x axis from the tutorial spawn, with the height
            // forced to 0.
            car.Position = SmallTown.Tutorial with { Y = 0 } + new Vector3(metres, 0, 0);
            var manager = car.GetBehaviour<AICarManager>()!;
            // Runs before the car joins the scene, so a test's settings are in place by the car's
            // first frame.
            setup?.Invoke(manager);
            s.Add(car);
        });
        return (run, car);
    }

    /// <summary>
    /// Single throws if the scene has no root of this name or more than one, so a broken fixture
    /// fails here and not later in a test.
    /// </summary>
    private static Kerbside.Game.Level.GameManager GameManager(Scene s) =>
        s.Roots.Single(r => r.Name == "GameManager").GetBehaviour<Kerbside.Game.Level.GameManager>()!;

    [Fact]
    public void A_police_car_beside_the_bus_sounds_its_siren_after_ten_seconds_at_the_earliest_and_then_never_again()
    {
        // With showEmissionAnimation off the siren raises no warning, which is the case that plays
        // a single time.
        var (run, car) = ParkedBeside(CarModels.Police, 8f, seed: 5, m => m.showEmissionAnimation = false);
        using var _ = run;
        var siren = car.GetBehaviour<AICarManager>()!;
        float start = run.Time;
        Assert.True(run.Until(() => siren.sirenPlays > 0, 900f), "no siren in 900 s");
        float first = run.Time - start;
        Assert.True(first >= 10f, $"the siren came {first} s after the start");
        var source = car.GetBehaviour<SoundSource>()!;
        Assert.Same(CarSounds.PoliceSiren, source.Clip);
        Assert.True(source.IsPlaying && siren.soundPlayed);
        Assert.False(siren.emissionAnimationActive);
        // 300 s is far beyond the one-minute rest a warning siren takes, so a repeat would have
        // shown up by now.
        run.Seconds(300f);
        Assert.Equal(1, siren.sirenPlays);
    }

    [Fact]
    public void A_siren_that_raises_the_warning_plays_once_more_after_its_length_and_three_seconds_then_rests_a_minute()
    {
        var (run, car) = ParkedBeside(CarModels.Ambulance, 8f, seed: 5);
        using var _ = run;
        var siren = car.GetBehaviour<AICarManager>()!;
        Assert.True(run.Until(() => siren.sirenPlays > 0, 900f), "no siren in 900 s");
        float first = run.Time;
        float clip = CarSounds.AmbulanceSiren.Length;
        Assert.True(siren.emissionAnimationActive);
        // The limit of clip + 4 s leaves one second of slack over the expected gap of clip + 3 s.
        Assert.True(run.Until(() => siren.sirenPlays == 2, clip + 4f));
        Assert.InRange(run.Time - first, clip + 2.95f, clip + 3.1f);
        float second = run.Time;
        Assert.True(run.Until(() => !siren.emissionAnimationActive, clip + 31f));
        // The warning outlasts the second siren by 30 s: it ends at clip + 30 s, counted from the
        // start of that siren.
        Assert.InRange(run.Time - second, clip + 29.95f, clip + 30.1f);
        Assert.True(run.Until(() => !siren.soundPlayed, 31f));
        // The rest is also counted from the start of the second siren, not from the end of the
        // warning, so soundPlayed clears at 60 s.
        Assert.InRange(run.Time - second, 59.95f, 60.1f);
    }

    [Fact]
    public void A_car_the_bus_comes_right_up_to_sounds_its_horn_and_blinks_its_brake_lights_for_two_seconds()
    {
        var (run, car) = ParkedBeside(CarModels.Hatchback, 6f, seed: 2);
        using var _ = run;
        var fx = car.GetBehaviourInChildren<AICarSoundFx>()!;
        var lamps = CarMeshes.BrakeLampsOf(CarModels.Hatchback);
        Assert.True(run.Until(() => fx.emissionAnimation, 2f));
        float from = run.Time;
        Assert.True(fx.audioSource!.IsPlaying);
        Assert.Same(CarBuilder.HornOf(CarKind.Hatchback), fx.audioSource.Clip);
        var seen = new List<bool>();
        // Shifts the samples to the middle of each 0.2 s blink step: they fall at 0.1, 0.3, 0.5,
        // 0.7, 0.9 and 1.1 s, where a frame of jitter cannot change the reading.
        run.Seconds(0.1f);
        for (int i = 0; i < 6; i++) { seen.Add(lamps.IsKeywordEnabled(Material.EmissionKeyword)); run.Seconds(0.2f); }
        Assert.Equal([true, false, true, false, true, false], seen);
        Assert.True(run.Until(() => !fx.emissionAnimation, 1.5f));
        Assert.InRange(run.Time - from, 1.95f, 2.25f);
        Assert.False(lamps.IsKeywordEnabled(Material.EmissionKeyword));
        // Quiet for a minute, however close the bus stays.
        Assert.True(fx.soundPlayed);
        // About 2 s have passed since the horn, so this reaches about 59 s with the flag still
        // set; the next wait allows until about 62 s for it to clear.
        run.Seconds(57f);
        Assert.True(fx.soundPlayed);
        Assert.True(run.Until(() => !fx.soundPlayed, 3f));
    }

    [Fact]
    public void A_warning_siren_car_asks_only_the_cars_ahead_within_the_cone_and_range_heading_its_way()
    {
        using var street = new TrafficStreet(TrafficStreet.NorthRoad());
        // Position and yaw are set before the car is added to the scene, and no driver is built,
        // so the cars hold the poses the cases rely on.
        SceneNode Parked(CarModel model, Vector3 at, float yaw)
        {
            var n = CarBuilder.Build(model, driver: false);
            n.Position = at;
            n.EulerAngles = new Vector3(0, yaw, 0);
            return street.Scene.Add(n);
        }
        var police = Parked(CarModels.Police, new Vector3(0, 0, 100), 0).GetBehaviour<AICarManager>()!;
        // Poses are relative to the police car at z = 100 facing up the z axis. The point (20,
        // 140) lies about 27 degrees off its nose and is warned, (25, 130) about 40 degrees off
        // and is not; z = 221 is 121 m away. Each refused case breaks one condition, so a failure
        // names the rule that changed.
        var cases = new (string what, Vector3 at, float yaw, bool warned)[]
        {
            ("ahead, same way", new(0, 0, 150), 0, true),
            ("ahead, a little to the side", new(20, 0, 140), 10, true),
            ("ahead, too far to the side", new(25, 0, 130), 0, false),
            ("ahead, the other way", new(-4, 0, 170), 180, false),
            ("ahead, across", new(0, 0, 180), 90, false),
            ("out of range", new(0, 0, 221), 0, false),
            ("behind", new(0, 0, 60), 0, false),
        };
        var others = cases.Select(c => Parked(CarModels.Saloon, c.at, c.yaw).GetBehaviour<AICarManager>()!).ToArray();
        street.Frames(2);
        police.emissionAnimationActive = true;
        street.Seconds(0.5f);
        // The warning is not passed on at once: nothing has happened after 0.5 s, but by 1.1 s the
        // cars ahead have been asked.
        Assert.All(others, o => Assert.False(o.openTheWay));
        street.Seconds(0.6f);
        for (int i = 0; i < cases.Length; i++) Assert.True(cases[i].warned == others[i].openTheWay, cases[i].what);
        // The sender must not ask itself to make way.
        Assert.False(police.openTheWay);
    }
}
