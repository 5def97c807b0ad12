/*
 * Checks which trigger and collision events the physics engine sends, to which nodes and in what
 * order. A test builds its scene in the callback handed to TestWorld, which fills the captured
 * variables, then advances it with Frames or Seconds and compares PhysicsJournal lines with an
 * expected sequence. Journals sit on bodies, child colliders and zones, so one contact can be read
 * from both sides. Several zone tests share ZoneFixture, while others lay out boxes with the
 * PhysicsScenes helpers. Journals accumulate, so tests that need a settled start clear them before
 * the action they examine.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Tests.Core;
using static Kerbside.Engine.Tests.Physics.PhysicsScenes;

namespace Kerbside.Engine.Tests.Physics;

public class PhysicsEventTests
{
    /// <summary>A kinematic "bus" whose collider sits on a child node, and a static zone with a journal.</summary>
    private sealed class ZoneFixture
    {
        public readonly TestWorld W;
        /// <summary>
        /// Filled by the scene callback while the constructor runs, hence the null! placeholders.
        /// Tests use them straight after construction.
        /// </summary>
        public SceneNode Bus = null!, Zone = null!;
        public PhysicsJournal BusLog = null!, ZoneLog = null!, HullLog = null!;

        public ZoneFixture(Vector3 busAt)
        {
            W = new TestWorld(s =>
            {
                Bus = s.CreateNode("Bus");
                Bus.Position = busAt;
                Bus.AddBehaviour<PhysicsBody>().IsKinematic = true;
                BusLog = Bus.AddBehaviour<PhysicsJournal>();
                // The collider sits below the body's node, so the tests can tell the body node
                // (Bus) from the collider node (Hull) in the events.
                var hull = s.CreateNode("Hull", Bus);
                hull.LocalPosition = new Vector3(0, 1.5f, 0);
                hull.AddBehaviour<BoxCollider>().Size = new Vector3(2.5f, 3, 12);
                HullLog = hull.AddBehaviour<PhysicsJournal>();
                // Along z the zone spans -10 to 10. The hull is 12 long, so the bus overlaps it
                // while its own z lies between about -16 and 16.
                Zone = Box(s, "Trigger", new Vector3(0, 1, 0), new Vector3(6, 2, 20), trigger: true);
                ZoneLog = Zone.AddBehaviour<PhysicsJournal>();
            });
        }
    }

    [Fact]
    public void A_body_in_a_zone_enters_stays_and_leaves_and_both_sides_hear_it()
    {
        // At z = -40 the hull's front is at -34, well short of the zone's edge at -10, so the
        // journal must stay empty.
        var f = new ZoneFixture(new Vector3(0, 0, -40));
        f.W.Frames(5);
        Assert.Empty(f.BusLog.Lines);
        // A jump, not a drive: the hull now covers z -8 to 4, wholly inside the zone's length.
        f.Bus.Position = new Vector3(0, 0, -2);
        f.W.Frames(3);
        Assert.Equal(["TriggerEnter Trigger"], f.BusLog.Lines);
        // The entry reaches both the collider's own node and the node that carries the body. The
        // zone in turn is told the collider's node, so it logs Hull and not Bus.
        Assert.Equal(["TriggerEnter Trigger"], f.HullLog.Lines);
        Assert.Equal(["TriggerEnter Hull"], f.ZoneLog.Lines);
        int stays = f.BusLog.Stays;
        f.W.Frames(30);
        // Thirty frames need only bring 20 more stays, so the test does not demand one stay per
        // rendered frame.
        Assert.True(f.BusLog.Stays >= stays + 20, $"stays {f.BusLog.Stays}");
        // Driving out through the far end.
        for (int i = 0; i < 60; i++) { f.Bus.Position += new Vector3(0, 0, 0.5f); f.W.Frames(1); }
        // Sixty moves of 0.5 take the bus from z = -2 to 28, which puts the hull's rear at 22,
        // past the zone's end at 10. Exactly one exit may follow, with no flicker of extra entries
        // on the way out.
        Assert.Equal(["TriggerEnter Trigger", "TriggerExit Trigger"], f.BusLog.Lines);
        Assert.Equal(["TriggerEnter Hull", "TriggerExit Hull"], f.ZoneLog.Lines);
    }

    [Theory]
    [InlineData("node")]
    [InlineData("collider")]
    public void A_zone_switched_off_and_on_around_a_standing_body_reports_a_new_entry(string how)
    {
        var f = new ZoneFixture(Vector3.Zero);
        f.W.Frames(3);
        Assert.Equal(["TriggerEnter Trigger"], f.BusLog.Lines);
        // Both ways must end the overlap alike: one deactivates the whole node, the other disables
        // only its collider and leaves the node active.
        void Switch(bool on)
        {
            if (how == "node") f.Zone.SetActive(on);
            else f.Zone.GetBehaviour<BoxCollider>()!.Enabled = on;
        }
        Switch(false);
        // The exit comes at once, while the game still stands in the step that switched it off.
        Assert.Equal(["TriggerEnter Trigger", "TriggerExit Trigger"], f.BusLog.Lines);
        f.W.Frames(10);
        // The bus still stands in the same place, so a count above two would mean that a
        // switched-off zone is still being matched.
        Assert.Equal(2, f.BusLog.Lines.Count);
        Switch(true);
        f.W.Frames(2);
        Assert.Equal(["TriggerEnter Trigger", "TriggerExit Trigger", "TriggerEnter Trigger"], f.BusLog.Lines);
    }

    [Fact]
    public void A_zone_switched_off_inside_its_own_entry_handler_sends_the_exit_first()
    {
        var f = new ZoneFixture(Vector3.Zero);
        // The journal was added to the bus before this behaviour. The expected order relies on the
        // journal hearing the entry first; otherwise the nested exit could be logged ahead of its
        // own enter.
        var switcher = f.Bus.AddBehaviour<SwitchOffOnEntry>();
        f.W.Frames(3);
        // Enter, then the exit from inside the handler, then nothing more while it stays off.
        Assert.Equal(["TriggerEnter Trigger", "TriggerExit Trigger"], f.BusLog.Lines);
        Assert.Equal(1, switcher.Entries);
        f.Zone.SetActive(true);
        f.W.Frames(2);
        // Reactivating the zone around the unmoved bus counts as a fresh entry, and the handler
        // switches it off again, so the count rises by exactly one.
        Assert.Equal(2, switcher.Entries);
    }

    private sealed class SwitchOffOnEntry : Behaviour
    {
        public int Entries;
        protected internal override void OnTriggerEnter(Collider other)
        {
            Entries++;
            // Deactivates the zone while its entry is still being delivered, which makes the
            // engine handle an exit in the middle of an event dispatch.
            other.Node.SetActive(false);
        }
    }

    [Fact]
    public void Destroying_a_zone_tells_the_body_inside()
    {
        var f = new ZoneFixture(Vector3.Zero);
        f.W.Frames(3);
        // In contrast to switching a zone off, nothing is asserted here until further frames have
        // run.
        f.W.Scene.Destroy(f.Zone);
        f.W.Frames(1);
        // The exit comes with the next physics step.
        f.W.Loop.RunFrame(0.02f);
        Assert.Equal(["TriggerEnter Trigger", "TriggerExit Trigger"], f.BusLog.Lines);
    }

    [Fact]
    public void Leaving_the_scene_sends_no_exits()
    {
        var f = new ZoneFixture(Vector3.Zero);
        f.W.Frames(3);
        // The journals are plain objects held by the test, so their lists can still be read after
        // their scene has been replaced.
        var log = f.BusLog;
        f.W.Loop.Scenes.LoadScene("Other");
        f.W.Frames(3);
        Assert.Equal(["TriggerEnter Trigger"], log.Lines);
        Assert.Equal(["TriggerEnter Hull"], f.ZoneLog.Lines);
    }

    [Fact]
    public void Two_static_colliders_never_meet()
    {
        PhysicsJournal log = null!;
        var w = new TestWorld(s =>
        {
            // Neither box gets a body, so although they overlap fully at the origin, the pair must
            // produce no event.
            Box(s, "Wall", Vector3.Zero);
            log = Box(s, "Zone", Vector3.Zero, new Vector3(4), trigger: true).AddBehaviour<PhysicsJournal>();
        });
        w.Frames(5);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_kinematic_box_pushes_a_dynamic_one_and_both_hear_the_contact()
    {
        SceneNode pusher = null!, crate = null!;
        PhysicsJournal pusherLog = null!, crateLog = null!;
        var w = new TestWorld(s =>
        {
            Ground(s);
            pusher = Box(s, "Pusher", new Vector3(-3, 1, 0), new Vector3(1, 2, 2), body: true, kinematic: true);
            crate = Box(s, "Crate", new Vector3(0, 0.5f, 0), body: true, mass: 10);
            pusherLog = pusher.AddBehaviour<PhysicsJournal>();
            crateLog = crate.AddBehaviour<PhysicsJournal>();
        });
        w.Seconds(1f);
        // During the first second the crate settles and logs its contact with the ground. Clearing
        // both lists leaves only what the push causes.
        crateLog.Lines.Clear();
        crateLog.Collisions.Clear();
        // 2 m/s toward the crate, moved by the game each frame.
        for (int i = 0; i < 150; i++)
        {
            // The gap between the facing sides is 2 (from -2.5 to -0.5), so at 2/60 per frame
            // contact comes after about 60 of the 150 frames.
            pusher.Position += new Vector3(2f / 60f, 0, 0);
            w.Frames(1);
        }
        Assert.Contains("CollisionEnter Crate", pusherLog.Lines);
        Assert.Contains("CollisionEnter Pusher", crateLog.Lines);
        var c = crateLog.Collisions.First(x => x.Collider.Node == pusher);
        Assert.True(c.ContactCount > 0);
        foreach (var p in c.Contacts)
        {
            // The points lie on the touching faces, and the normal pushes the crate away from the pusher.
            Assert.InRange(p.Point.X, -0.7f, -0.3f);
            // A collision's normal points from the other collider toward the one that receives the
            // event. The crate therefore sees +X here, and the pusher's own record of the same
            // contact below must show -X.
            Assert.True(p.Normal.X > 0.9f, $"normal {p.Normal}");
        }
        Assert.Same(pusher.GetBehaviour<PhysicsBody>(), c.Body);
        var fromPusher = pusherLog.Collisions.First(x => x.Collider.Node == crate);
        Assert.True(fromPusher.Normal.X < -0.9f, $"normal {fromPusher.Normal}");
        // Pushed along at the pusher's pace, upright, still on the ground.
        Assert.True(crate.Position.X > 1.5f, $"crate at {crate.Position}");
        Assert.InRange(crate.Position.Y, 0.4f, 0.6f);
        // The half widths add up to 1.0, so a centre distance above 0.9 tolerates at most 0.1 of
        // overlap.
        Assert.True(crate.Position.X - pusher.Position.X > 0.9f, "the pusher went through the crate");
        // 150 frames of 2/60 add up to 5 units. Ending at 2 shows that the crate's resistance does
        // not slow a kinematic body.
        Assert.Equal(-3f + 5f, pusher.Position.X, 2);
    }

    [Fact]
    public void A_falling_box_reports_the_ground_contact_with_an_upward_normal_and_an_impulse()
    {
        PhysicsJournal groundLog = null!, boxLog = null!;
        var w = new TestWorld(s =>
        {
            groundLog = Ground(s).AddBehaviour<PhysicsJournal>();
            boxLog = Box(s, "Crate", new Vector3(0, 3, 0), body: true, mass: 5).AddBehaviour<PhysicsJournal>();
        });
        w.Seconds(2f);
        // A single line also rules out a bounce, which would add an exit and a second enter.
        Assert.Equal(["CollisionEnter Ground"], boxLog.Lines);
        Assert.Equal(["CollisionEnter Crate"], groundLog.Lines);
        var c = boxLog.Collisions[0];
        Assert.True(c.Normal.Y > 0.99f, $"normal {c.Normal}");
        Assert.True(c.Impulse.Y > 0, $"impulse {c.Impulse}");
        // The velocity is that of the receiver relative to the other side, so a falling box
        // reports a negative Y. The box drops 2.5 before touching, which under a gravity of 9.8
        // gives about 7, clear of the limit of 5.
        Assert.True(c.RelativeVelocity.Y < -5f, $"relative velocity {c.RelativeVelocity}");
        foreach (var p in c.Contacts) Assert.InRange(p.Point.Y, -0.05f, 0.05f);
        Assert.True(boxLog.Stays > 10);
    }

    [Fact]
    public void A_zone_switched_on_around_a_sleeping_body_still_reports_it()
    {
        SceneNode crate = null!, zone = null!;
        PhysicsJournal log = null!;
        var w = new TestWorld(s =>
        {
            Ground(s);
            crate = Box(s, "Crate", new Vector3(0, 0.5f, 0), body: true);
            log = crate.AddBehaviour<PhysicsJournal>();
            zone = Box(s, "Zone", new Vector3(0, 1, 0), new Vector3(4), trigger: true);
        });
        // Switched off before the first frame, so the crate can settle and fall asleep without the
        // zone around it.
        zone.SetActive(false);
        w.Seconds(3f);
        // A precondition of the test: if the crate were still awake, the entry below would prove
        // nothing about sleeping bodies.
        Assert.True(crate.GetBehaviour<PhysicsBody>()!.IsSleeping);
        log.Lines.Clear();
        zone.SetActive(true);
        w.Frames(2);
        Assert.Equal(["TriggerEnter Zone"], log.Lines);
    }

    [Fact]
    public void A_floor_turned_into_a_trigger_lets_the_box_through_and_reports_it()
    {
        SceneNode floor = null!, crate = null!;
        PhysicsJournal log = null!;
        var w = new TestWorld(s =>
        {
            floor = Box(s, "Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
            crate = Box(s, "Crate", new Vector3(0, 0.5f, 0), body: true);
            log = crate.AddBehaviour<PhysicsJournal>();
        });
        w.Seconds(1f);
        Assert.Equal(["CollisionEnter Floor"], log.Lines);
        // Changing the flag on a live contact must close the collision before the trigger overlap
        // opens, which is the order checked at the end.
        floor.GetBehaviour<Collider>()!.IsTrigger = true;
        w.Seconds(1f);
        // The floor's underside is at -1, so the crate is clear of it once its centre is below
        // -1.5. Passing -2 guarantees that the exit is due as well.
        Assert.True(crate.Position.Y < -2f);
        Assert.Equal(["CollisionEnter Floor", "CollisionExit Floor", "TriggerEnter Floor", "TriggerExit Floor"], log.Lines);
    }

    [Fact]
    public void A_body_hitting_a_person_tells_the_body_node_and_the_person()
    {
        SceneNode van = null!, person = null!;
        PhysicsJournal vanLog = null!, personLog = null!;
        var w = new TestWorld(s =>
        {
            Ground(s);
            van = s.CreateNode("Van");
            van.Position = new Vector3(0, 0.1f, -6);
            var hull = s.CreateNode("Hull", van);
            // The collider is on a child and the body on the parent, so the van's journal hears
            // contacts made by a collider on another node.
            hull.AddBehaviour<BoxCollider>().Center = new Vector3(0, 0.6f, 0);
            van.AddBehaviour<PhysicsBody>().Mass = 500;
            vanLog = van.AddBehaviour<PhysicsJournal>();
            person = s.CreateNode("Pedestrian");
            person.Tag = "AIPeople";
            person.AddBehaviour<CharacterCollider>();
            personLog = person.AddBehaviour<PhysicsJournal>();
        });
        w.Seconds(0.5f);
        // Drops the van's landing on the ground, so the collisions examined below come from the
        // drive at the person.
        vanLog.Lines.Clear();
        vanLog.Collisions.Clear();
        van.GetBehaviour<PhysicsBody>()!.Velocity = new Vector3(0, 0, 8);
        w.Seconds(1f);
        var hit = Assert.Single(vanLog.Collisions, c => c.Collider.Node == person);
        Assert.Equal("AIPeople", hit.Node.Tag);
        // The person has a CharacterCollider and no PhysicsBody, so the collision has no body to
        // offer and handlers must accept null here.
        Assert.Null(hit.Body);
        // ThisCollider tells a body with child colliders which of its parts was hit. The person's
        // journal likewise names Hull, the collider's node, and not Van.
        Assert.Equal("Hull", hit.ThisCollider.Node.Name);
        Assert.True(hit.RelativeVelocity.Z > 2f, $"closing at {hit.RelativeVelocity}");
        Assert.Contains("CollisionEnter Hull", personLog.Lines);
    }

    [Fact]
    public void Destroying_a_body_ends_its_contacts()
    {
        SceneNode crate = null!;
        PhysicsJournal groundLog = null!;
        var w = new TestWorld(s =>
        {
            groundLog = Ground(s).AddBehaviour<PhysicsJournal>();
            crate = Box(s, "Crate", new Vector3(0, 0.5f, 0), body: true);
        });
        w.Seconds(0.5f);
        Assert.Equal(["CollisionEnter Crate"], groundLog.Lines);
        w.Scene.Destroy(crate);
        w.Frames(3);
        // The exit still carries the crate's name, so the other side of a destroyed collider stays
        // readable inside the exit handler.
        Assert.Equal(["CollisionEnter Crate", "CollisionExit Crate"], groundLog.Lines);
    }

    /// <summary>A stop: its zone switches itself off when the bus enters, and a check switches it on again 0.4 s later.</summary>
    private sealed class StopZone : Behaviour
    {
        public SceneNode zone = null!;
        /// <summary>
        /// Time at which the zone is due back on; a negative value means nothing is pending. It is
        /// reset on firing, so one entry re-arms the zone once.
        /// </summary>
        public float rearmAt = -1;
        protected internal override void FixedUpdate()
        {
            // This behaviour sits on the stop, the zone's parent, so switching the zone off leaves
            // the node it runs on active.
            if (rearmAt >= 0 && Time.Time >= rearmAt) { zone.SetActive(true); rearmAt = -1; }
        }
    }

    private sealed class BusSensor : Behaviour
    {
        public readonly List<float> entries = new();
        public int exits;
        /// <summary>
        /// This handler is what switches the zone off and sets the timer. It needs the trigger's
        /// parent to carry a StopZone, so the scene must hold no other kind of trigger in the bus's
        /// way.
        /// </summary>
        protected internal override void OnTriggerEnter(Collider other)
        {
            entries.Add(Time.Time);
            var stop = other.Node.Parent!.GetBehaviour<StopZone>()!;
            other.Node.SetActive(false);
            stop.rearmAt = Time.Time + 0.4f;
        }
        protected internal override void OnTriggerExit(Collider other) => exits++;
    }

    [Fact]
    public void A_bus_that_drives_into_a_stop_and_waits_is_told_again_each_time_the_zone_rearms()
    {
        TestBus bus = null!;
        var w = new TestWorld(s =>
        {
            Ground(s, 500f);
            bus = TestBus.Build(s, new Vector3(0, 0.02f, -40));
            var stop = s.CreateNode("BusStop0");
            stop.Position = new Vector3(0, 0, 0);
            var zone = Box(s, "Trigger", new Vector3(0, 1.5f, 0), new Vector3(6, 3, 8), trigger: true);
            // The sensor finds the StopZone through the zone's parent, so this link must exist
            // before the bus arrives.
            zone.SetParent(stop);
            zone.Tag = "BusStopTrigger";
            stop.AddBehaviour<StopZone>().zone = zone;
        });
        var sensor = bus.Node.AddBehaviour<BusSensor>();
        w.Seconds(1f);
        // Creep up to the stop, then hold the brake.
        bus.Drive(1350);
        // The drive is cut once the speed passes 4 and is not applied again, so the bus coasts the
        // rest of the way to z = -6 before braking.
        while (bus.Node.Position.Z < -6f) { w.Frames(1); if (bus.ForwardSpeed > 4f) bus.Drive(0); }
        bus.Drive(0, 50000);
        w.Seconds(3f);
        Assert.True(bus.Speed < 0.01f);
        // Counted only after the bus has come to a halt, so the later entries can come from
        // re-arming alone and not from movement.
        int before = sensor.entries.Count;
        w.Seconds(4f);
        int during = sensor.entries.Count - before;
        // Re-armed every 0.4 s plus a step or two: about eight more entries in 4 s, each followed by its exit.
        Assert.InRange(during, 6, 10);
        // Allows the newest entry to be still waiting for its exit, but no earlier one.
        Assert.InRange(sensor.exits, sensor.entries.Count - 1, sensor.entries.Count);
    }
}
