/*
 * Plays people in a running level and reads their behaviour from animator flags, animation states
 * and the level manager's counts. Tests that wait on chance use street, a bare scene with a bus,
 * so that minutes of game time stay cheap; boarding, the bus's arrival and the police crash use
 * running, the level itself on flat ground. Most choices are made by the people as frames run, so
 * a test places a person, sets or triggers what it needs, and then steps time until the flag
 * changes or a limit passes. The distance to the bus matters throughout: about twenty metres
 * invites a wave, under ten ends waving and texting.
 */
using System.Numerics;
using Kerbside.Engine.Animation;
using Kerbside.Engine.Core;
using Kerbside.Game.Content.People;
using Kerbside.Game.Tests.Bus;
using Kerbside.Game.Tests.Level;
using Kerbside.Game.Level;
using Kerbside.Game.Traffic;

namespace Kerbside.Game.Tests.People;

/// <summary>What people do on their own: wave at the bus once, look up as it arrives, text while riding, walk in and out.</summary>
public class PersonLifeTests
{
    private static LevelRun running(int seed = 1)
    {
        var run = new LevelRun(seed: seed);
        run.OnFlatGround().Running();
        return run;
    }

    /// <summary>
    /// A street with a parked bus and nothing else, for the long waits of chance: the level's manager
    /// and a bare drivetrain where the bus stands (the people only ask where it is), so a minute of
    /// game time costs little.
    /// </summary>
    private static LevelRun street(int seed = 1)
    {
        // The fixture builds the scene by hand: the bus stays at the origin, which makes the
        // distance given to place the distance to the bus, and the ground's top face lies at
        // height 0 (centre at -0.5, one metre thick).
        var run = new LevelRun(seed: seed, fixture: scene =>
        {
            scene.CreateNode("Bus").AddBehaviour<Kerbside.Game.Bus.WheelDrive>();
            var ground = scene.CreateNode("Ground");
            ground.LocalPosition = new Vector3(0, -0.5f, 0);
            ground.AddBehaviour(new Kerbside.Engine.Physics.BoxCollider { Size = new Vector3(200, 1, 200) });
            scene.CreateNode("GameManager").AddBehaviour<GameManager>();
        });
        // This scene has only a bare drivetrain for a bus, so the manager is pointed at it by hand
        // before any time passes.
        run.Manager.bus = run.Scene.Find("Bus")!.GetBehaviour<Kerbside.Game.Bus.WheelDrive>();
        run.Seconds(1.1f);
        return run;
    }

    /// <summary>
    /// Puts a person straight ahead of the origin and runs one frame before handing it back, so
    /// that callers can read its animator and override its flags after it has entered the loop.
    /// </summary>
    private static AIPeople place(LevelRun run, Kerbside.Engine.Core.Prefab prefab, float ahead)
    {
        var node = run.Scene.Instantiate(prefab, new Vector3(0, 0, ahead), Quaternion.Identity);
        run.Frames(1);
        return node.GetBehaviour<AIPeople>()!;
    }

    private static bool flag(AIPeople p, string name) => p.animator!.GetBool(name);

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void A_person_who_may_wave_waves_once_for_two_seconds_at_a_bus_twenty_metres_away(int seed)
    {
        using var run = street(seed);
        var p = place(run, PeopleTemplates.All[0], 20f);
        // Whether a person may wave is left to chance when it starts, so the test sets it after
        // place has run the first frame.
        p.canWave = true;

        // The moment of the wave is chance as well; ten minutes of game time is the limit, and the
        // wait ends at the first frame that shows the flag.
        Assert.True(run.Until(() => flag(p, "isWaving"), 600f), "waves in the end");
        Assert.True(p.isWaved);
        Assert.False(flag(p, "isTexting"));
        float from = run.Time;
        Assert.True(run.Until(() => !flag(p, "isWaving"), 3f));
        // Start and end are seen only at whole frames, hence the margin of 0.05 s on either side
        // of two seconds.
        Assert.InRange(run.Time - from, 1.95f, 2.05f);

        // Here the wait is meant to run out: false means that five more minutes passed without a
        // second wave.
        Assert.False(run.Until(() => flag(p, "isWaving"), 300f), "a person waves only once");
    }

    [Fact]
    public void As_the_bus_comes_within_ten_metres_texting_and_waving_stop_within_a_second()
    {
        using var run = running();
        // At 8 m and 6 m both stand inside the ten metres. Their flags are set by hand below, so
        // the test does not wait for chance to start a pose.
        var texting = PersonTests.Place(run, PeopleTemplates.All[1], 8f);
        var waving = PersonTests.Place(run, PeopleTemplates.All[2], 6f);
        texting.animator!.SetBool("isTexting", true);
        waving.animator!.SetBool("isWaving", true);
        run.Seconds(1f);
        Assert.False(flag(texting, "isTexting"));
        Assert.False(flag(waving, "isWaving"));
        Assert.Equal(AnimationDriver.Idle, texting.animator.State);
    }

    [Fact]
    public void Some_people_start_out_texting_and_some_may_wave_but_none_counts_as_a_texting_rider()
    {
        using var run = street();
        // Far from the bus, so no idle choice touches the pose yet.
        var crowd = Enumerable.Range(0, 40)
            .Select(i => run.Scene.Instantiate(PeopleTemplates.All[i % PeopleTemplates.All.Count], new Vector3(i * 2f, 0, 120f), Quaternion.Identity))
            .ToList();
        run.Frames(1);
        var people = crowd.Select(n => n.GetBehaviour<AIPeople>()!).ToList();

        // Chance is judged only by both outcomes turning up among the forty people, not by how
        // often each does.
        Assert.Contains(people, p => flag(p, "isTexting"));
        Assert.Contains(people, p => !flag(p, "isTexting"));
        Assert.Contains(people, p => p.canWave);
        Assert.Contains(people, p => !p.canWave);
        // The phone in hand at the stop is only a pose: the rider's texting spell is its own.
        Assert.All(people, p => Assert.False(p.isTexting));
        Assert.All(people, p => Assert.False(flag(p, "isDead")));
    }

    [Fact]
    public void A_rider_texts_for_three_seconds_at_a_time()
    {
        using var run = street();
        var p = place(run, PeopleTemplates.All[3], 60f);
        // Marks the person as a rider directly, without the walk aboard, since only the texting
        // spells matter here.
        p.setOnboard(true);
        // Whoever stood texting at the stop has put the phone away on boarding.
        p.animator!.SetBool("isTexting", false);

        var spells = new List<float>();
        // A start of -1 means no spell is under way. A spell first seen at 12.0 s and gone at 15.0
        // s adds 3.0 to the list and sets start back to -1, ready for the next.
        float start = -1;
        // Gives up after 24,000 frames; the count check after the loop then fails instead of the
        // test running for ever.
        for (int i = 0; i < 60 * 400 && spells.Count < 3; i++)
        {
            run.Frames(1);
            if (p.isTexting && start < 0) start = run.Time;
            if (!p.isTexting && start >= 0) { spells.Add(run.Time - start); start = -1; }
            // Checked in each frame, so the rider's own state and the animator flag that shows the
            // phone may not drift apart even for one.
            Assert.Equal(p.isTexting, flag(p, "isTexting"));
        }
        Assert.Equal(3, spells.Count);
        Assert.All(spells, s => Assert.InRange(s, 2.95f, 3.05f));
    }

    [Fact]
    public void The_police_officer_keeps_its_pose_whatever_the_bus_does()
    {
        using var run = street();
        var officer = place(run, PeopleTemplates.Police[0], 20f);
        // Both things that could move an officer out of the pose are set off first: leave to wave,
        // and the crash animation.
        officer.canWave = true;
        officer.startCrashAnimation();
        for (int i = 0; i < 60 * 300; i++)
        {
            run.Frames(1);
            Assert.False(flag(officer, "isWaving"));
            Assert.True(flag(officer, "isTexting"));
        }
        // Now inside the ten metres, where other people drop their phone within a second; three
        // seconds is ample for the officer to do so by mistake.
        officer.Node.Position = new Vector3(0, 0, 8f);
        run.Seconds(3f);
        Assert.True(flag(officer, "isTexting"));
        Assert.Equal(AnimationDriver.Text, officer.animator!.State);
    }

    [Fact]
    public void A_passenger_walks_the_boarding_path_into_the_bus_takes_a_place_and_later_walks_out_and_away()
    {
        using var run = running();
        var bus = run.Bus();
        var busNode = bus.Node;
        var door = bus.passengerWaypoints[0].Node.Position;
        var p = PersonTests.Place(run, PeopleTemplates.All[4], 0f);
        // Starts the walk off to the side of the first boarding waypoint. The waypoint's height
        // comes along in the sum, so the next line sets the person down just above the ground.
        p.Node.Position = door + busNode.Right * 2.5f + busNode.Forward * 1.5f;
        p.Node.Position = p.Node.Position with { Y = 0.05f };
        run.Frames(1);

        // Noted before boarding, so that the fare is checked as a difference and coins already
        // earned do not matter.
        int coins = run.Manager.earnedCoins;
        p.startWalkingToBus();
        run.Frames(5);
        Assert.Equal(AnimationDriver.Walk, p.animator!.State);
        // The controller is off during the walk aboard, so the path moves the person and not the
        // controller.
        Assert.False(p.characterController!.Enabled);
        run.Frames(10);
        // Hurrying aboard at 4.5 m/s, the stride quickens.
        Assert.True(p.animator.Speed > 1.8f, $"stride rate {p.animator.Speed}");
        Assert.True(run.Until(() => p.isOnBoard, 15f), "reaches the last boarding waypoint");
        // The fare is paid on the last step in, and the passenger rides with the bus.
        Assert.Equal(coins + run.Manager.passengerFee, run.Manager.earnedCoins);
        Assert.Contains(p.Node, run.Manager.passengers);
        Assert.True(run.Until(() => !p.findingPlace, 10f), "finds a place");
        run.Seconds(0.5f);
        Assert.Equal(AnimationDriver.Idle, p.animator.State);
        // Measured in the bus's own space, so the limits hold wherever the bus stands and
        // whichever way it faces.
        var inside = busNode.InverseTransformPoint(p.Node.Position);
        Assert.InRange(inside.X, -1.2f, 1.2f);
        Assert.InRange(inside.Y, bus.passengerY - 0.3f, bus.passengerY + 0.3f);

        p.startGettingOffTheBus();
        Assert.True(run.Until(() => p.isOutOfTheBus, 15f), "walks the alighting path");
        Assert.False(p.isOnBoard);
        Assert.DoesNotContain(p.Node, run.Manager.passengers);
        Assert.True(run.Until(() => !p.movingOutside, 15f), "walks away from the door");
        run.Seconds(0.5f);
        Assert.Equal(AnimationDriver.Idle, p.animator.State);
        var outside = busNode.InverseTransformPoint(p.Node.Position);
        // Positive X is the bus's right. The limit of 1.5 m lies beyond the 1.2 m allowed inside,
        // so a passenger still within the body cannot pass.
        Assert.True(outside.X > 1.5f, $"outside on the kerb side: {outside}");
        Assert.Equal(bus.passengerWaypointsGetOff[^1].Node.Position.Y, p.Node.Position.Y, 0.01f);
    }

    [Fact]
    public void The_police_crash_scene_brings_an_officer_in_uniform_who_holds_the_phone_pose_until_the_level_is_lost()
    {
        using var run = running();
        var bus = run.Bus().Node;
        var car = run.Scene.CreateNode("PoliceCar");
        car.Position = bus.Position + bus.Forward * 9f;
        // Two metres to the side of a car nine metres ahead puts the officer about 9.2 m from the
        // bus (the root of 81 + 4), still within ten. Moving either node further out would empty
        // the pose check below of its meaning.
        var spawn = new SceneNode("DriverSpawn", car) { LocalPosition = new Vector3(-2f, 0f, 0f) };
        run.Manager.crashAnimationCar = car;
        run.Manager.OnPoliceCrashAnimation();
        run.Frames(1);

        // Single also requires that no other person is in the level, so the checks below cannot
        // land on a bystander.
        var officer = run.Scene.FindObjectsOfType<AIPeople>().Single();
        Assert.Contains(officer.Node.Name, PeopleTemplates.Police.Select(p => p.Name));
        Assert.Equal("AIPeople", officer.Node.Tag);
        Assert.True(Vector3.Distance(spawn.Position, officer.Node.Position) < 0.01f);
        // The officer is held by its character controller alone: the body is kinematic and the box
        // collider is off.
        Assert.True(officer.Node.GetBehaviour<Kerbside.Engine.Physics.PhysicsBody>()!.IsKinematic);
        Assert.False(officer.Node.GetBehaviour<Kerbside.Engine.Physics.BoxCollider>()!.Enabled);
        Assert.True(officer.characterController!.Enabled);

        // The bus stands within 10 m: anyone else would look up; the officer keeps the pose.
        for (int i = 0; i < 60 * 4; i++)
        {
            run.Frames(1);
            // Frames 0 to 30 go unchecked to let the animation settle into the phone pose; from
            // frame 31 on it must hold without a break.
            if (i > 30) Assert.Equal(AnimationDriver.Text, officer.animator!.State);
        }
        Assert.True(officer.Node.FindDeep("Phone")!.ActiveInHierarchy);
        Assert.True(run.Until(() => run.Manager.gameState == GameState.LevelFailed, 2f));
    }
}
