/*
 * Checks rigid bodies in a running scene: forces and spin, centre of mass, colliders joining and
 * leaving bodies, kinematic and teleported movement, mesh and character shapes, layer filtering
 * and scene reloads. Scenes are built in the TestWorld callback, which runs inside the
 * constructor, so the captured nodes are set before the test goes on. Tests that need exact
 * numbers run frames of 0.02 s, the length of one physics step, while the others let bodies settle
 * for a second or two. Rays through the scene's PhysicsWorld show what the simulation holds, apart
 * from what the nodes say.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Tests.Core;
using static Kerbside.Engine.Tests.Physics.PhysicsScenes;

namespace Kerbside.Engine.Tests.Physics;

public class PhysicsBodyTests
{
    /// <summary>
    /// Gives a crate with gravity and angular drag switched off, so that its velocity and spin
    /// change only through what the test applies.
    /// </summary>
    private static (TestWorld w, PhysicsBody body) Floating(float mass = 2f)
    {
        PhysicsBody body = null!;
        var w = new TestWorld(s =>
        {
            body = Box(s, "Crate", new Vector3(0, 10, 0), body: true, mass: mass).GetBehaviour<PhysicsBody>()!;
            body.UseGravity = false;
            body.AngularDrag = 0;
        });
        return (w, body);
    }

    [Theory]
    [InlineData(ForceMode.Impulse, 10f, 5f)]
    [InlineData(ForceMode.VelocityChange, 3f, 3f)]
    [InlineData(ForceMode.Force, 100f, 1f)]        // 100 N on 2 kg for one 0.02 s step
    [InlineData(ForceMode.Acceleration, 50f, 1f)]  // 50 m/s² for one step
    public void Forces_and_impulses_change_the_velocity_as_their_mode_says(ForceMode mode, float amount, float expected)
    {
        var (w, body) = Floating();
        w.Frames(2);
        body.AddForce(new Vector3(amount, 0, 0), mode);
        // One step passes, so the push acts once. An impulse is divided by the mass, 10 / 2 = 5,
        // while VelocityChange ignores the mass and gives 3.
        w.Loop.RunFrame(0.02f);
        Assert.Equal(expected, body.Velocity.X, 3);
        // AddForce acts through the centre of mass, so it must not add any spin.
        Assert.Equal(0f, body.AngularVelocity.Length(), 3);
    }

    [Fact]
    public void A_push_off_centre_spins_the_body_and_points_move_with_the_spin()
    {
        var (w, body) = Floating();
        w.Frames(2);
        var com = body.WorldCenterOfMass;
        // Acts at once, with no frame in between: 1 / 2 kg gives 0.5 along Z. The half-metre arm
        // gives an angular impulse of -0.5 about Y, which over an inertia of 1/3 is about -1.5
        // rad/s.
        body.ApplyImpulse(new Vector3(0, 0, 1), com + new Vector3(0.5f, 0, 0));
        Assert.Equal(0.5f, body.Velocity.Z, 3);
        // Pushed forward at its right side, it turns to the left (negative yaw).
        Assert.True(body.AngularVelocity.Y < -0.1f, $"spin {body.AngularVelocity}");
        // A point moves with the body's velocity plus spin times arm: about 0.5 + 0.75 = 1.25 at
        // this edge and 0.5 - 0.75 = -0.25 at the opposite one.
        var edge = body.GetPointVelocity(com + new Vector3(0.5f, 0, 0));
        var other = body.GetPointVelocity(com - new Vector3(0.5f, 0, 0));
        Assert.True(edge.Z > other.Z);
        // 5 N·m for a step on a unit box of 2 kg (inertia 1/3): +0.3 rad/s.
        float before = body.AngularVelocity.Y;
        body.AddTorque(new Vector3(0, 5, 0));
        w.Loop.RunFrame(0.02f);
        Assert.Equal(before + 0.3f, body.AngularVelocity.Y, 2);
        // Freezing also clears the spin the body already has, without waiting for a step.
        body.FreezeRotation = true;
        Assert.Equal(0f, body.AngularVelocity.Length(), 4);
    }

    [Fact]
    public void The_centre_of_mass_follows_the_colliders_until_it_is_set()
    {
        SceneNode cart = null!;
        var w = new TestWorld(s =>
        {
            cart = s.CreateNode("Cart");
            cart.Position = new Vector3(0, 5, 0);
            var a = s.CreateNode("A", cart); a.LocalPosition = new Vector3(-1, 0, 0); a.AddBehaviour<BoxCollider>();
            var b = s.CreateNode("B", cart); b.LocalPosition = new Vector3(3, 0, 0); b.AddBehaviour<BoxCollider>();
            cart.AddBehaviour<PhysicsBody>().UseGravity = false;
        });
        var body = cart.GetBehaviour<PhysicsBody>()!;
        // The two boxes are equal in size and so weigh the same, which puts the centre midway
        // between them: (-1 + 3) / 2 = 1.
        Assert.Equal(new Vector3(1, 0, 0), body.CenterOfMass);
        Assert.Equal(new Vector3(1, 5, 0), body.WorldCenterOfMass);
        body.CenterOfMass = new Vector3(-1, 0, 0);
        // The value is set in the body's local space, so the world point is the node's (0, 5, 0)
        // plus the offset.
        Assert.Equal(new Vector3(-1, 5, 0), body.WorldCenterOfMass);
        // The node keeps its pose whatever the centre of mass.
        w.Frames(3);
        Assert.Equal(new Vector3(0, 5, 0), cart.Position);
        // Drops the value set by hand and goes back to the one worked out from the colliders.
        body.ResetCenterOfMass();
        Assert.Equal(new Vector3(1, 0, 0), body.CenterOfMass);
    }

    [Fact]
    public void Colliders_join_and_leave_a_body_at_run_time()
    {
        SceneNode crate = null!;
        var w = new TestWorld(s =>
        {
            Ground(s);
            // The collider comes before the body on the node: the body takes it over.
            crate = s.CreateNode("Crate");
            crate.Position = new Vector3(0, 3, 0);
            crate.AddBehaviour<BoxCollider>();
            crate.AddBehaviour<PhysicsBody>();
        });
        var p = PhysicsWorld.Of(w.Scene);
        // No frame has run yet, so colliders must be open to queries as soon as the scene is
        // loaded.
        Assert.True(p.Raycast(new Vector3(0, 3, -10), Vector3.UnitZ, out var hit));
        Assert.Same(crate.GetBehaviour<PhysicsBody>(), hit.Body);
        w.Seconds(2f);
        // The unit box comes to rest with its centre half its height above the ground.
        Assert.InRange(crate.Position.Y, 0.45f, 0.55f);

        // A part added below the body rides with it; the ray finds it as part of the crate.
        var lid = w.Scene.CreateNode("Lid", crate);
        lid.LocalPosition = new Vector3(0, 1, 0);
        lid.AddBehaviour<BoxCollider>().Size = new Vector3(1, 0.2f, 1);
        Assert.True(p.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out hit));
        Assert.Equal("Lid", hit.Collider.Node.Name);
        // A hit names two nodes: Collider.Node is the part that was struck, and Node is the body
        // that owns it.
        Assert.Equal("Crate", hit.Node.Name);
        // A part moved on the body reshapes it.
        lid.LocalPosition = new Vector3(0, 2, 0);
        w.Frames(2);
        Assert.True(p.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out hit));
        // The crate's centre is at about 0.5, the lid 2 above it, and half the lid's thickness
        // adds 0.1, so its top is near 2.6.
        Assert.InRange(hit.Point.Y, 2.5f, 2.65f);
        w.Scene.Destroy(lid);
        // Destroying the lid is followed by a frame before the next ray, so that the removal has
        // taken effect.
        w.Frames(1);
        Assert.True(p.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out hit));
        Assert.Equal("Crate", hit.Collider.Node.Name);

        // Without its body the crate's collider stays behind as scenery.
        crate.GetBehaviour<PhysicsBody>()!.Enabled = false;
        Assert.True(p.Raycast(new Vector3(0, 0.5f, -10), Vector3.UnitZ, out hit));
        Assert.Null(hit.Body);
        Assert.Null(crate.GetBehaviour<Collider>()!.AttachedBody);
        crate.GetBehaviour<PhysicsBody>()!.Enabled = true;
        // Switching the body back on takes the collider over again at once, with no frame between.
        Assert.Same(crate.GetBehaviour<PhysicsBody>(), crate.GetBehaviour<Collider>()!.AttachedBody);
    }

    [Fact]
    public void A_collider_put_under_a_body_rides_with_it_and_taken_out_stays_behind()
    {
        SceneNode cart = null!, parcel = null!;
        var w = new TestWorld(s =>
        {
            Ground(s);
            cart = Box(s, "Cart", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 2), body: true, mass: 50);
            // Half its height is 0.25, so the parcel starts exactly on the cart's top at 1. It has
            // no body of its own and counts as scenery until it is put under the cart.
            parcel = Box(s, "Parcel", new Vector3(0, 1.25f, 0), new Vector3(0.5f));
        });
        var p = PhysicsWorld.Of(w.Scene);
        w.Seconds(0.5f);
        Assert.Null(parcel.GetBehaviour<Collider>()!.AttachedBody);
        parcel.SetParent(cart);
        // A changed parent is picked up as frames run, so the attached body is checked only after
        // this.
        w.Frames(2);
        Assert.Same(cart.GetBehaviour<PhysicsBody>(), parcel.GetBehaviour<Collider>()!.AttachedBody);
        cart.GetBehaviour<PhysicsBody>()!.Velocity = new Vector3(3, 0, 0);
        w.Seconds(0.5f);
        Assert.True(p.Raycast(parcel.Position + new Vector3(0, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Equal("Parcel", hit.Collider.Node.Name);
        Assert.Equal("Cart", hit.Node.Name);
        // The bound is loose on purpose of the check: 3 m/s for half a second could give at most
        // about 1.5 m, and the cart may slow down. What matters is that the parcel was carried
        // along.
        Assert.True(parcel.Position.X > 0.3f);
        parcel.SetParent(null);
        w.Frames(2);
        Assert.Null(parcel.GetBehaviour<Collider>()!.AttachedBody);
        Assert.True(p.Raycast(parcel.Position + new Vector3(0, 5, 0), -Vector3.UnitY, out hit));
        Assert.Null(hit.Body);
    }

    [Fact]
    public void A_kinematic_body_follows_its_node_and_jumps_when_placed_far_away()
    {
        SceneNode car = null!;
        var w = new TestWorld(s => car = Box(s, "Car", Vector3.Zero, body: true, kinematic: true));
        var p = PhysicsWorld.Of(w.Scene);
        var body = car.GetBehaviour<PhysicsBody>()!;
        car.Position = new Vector3(0.2f, 0, 0);
        w.Loop.RunFrame(0.02f);
        // The velocity comes from the node's movement over the step: 0.2 m in 0.02 s is 10 m/s.
        Assert.Equal(10f, body.Velocity.X, 2);
        Assert.Equal(0.2f, body.Position.X, 3);
        car.Position = new Vector3(500, 0, 0);
        w.Loop.RunFrame(0.02f);
        // The body arrives within a single step however far the node moved, and the two rays below
        // show that its collider moved along and left nothing behind.
        Assert.Equal(500f, body.Position.X, 2);
        Assert.True(p.Raycast(new Vector3(500, 0, -10), Vector3.UnitZ));
        Assert.False(p.Raycast(new Vector3(0.2f, 0, -10), Vector3.UnitZ));
        // Turning the node turns the body.
        car.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        w.Loop.RunFrame(0.02f);
        // A turn of 0.5 rad in one 0.02 s step is 25 rad/s.
        Assert.Equal(25f, body.AngularVelocity.Y, 1);
        Assert.True(JitterAngle(body.Rotation, car.Rotation) < 1e-3f);
    }

    /// <summary>
    /// Gives the angle in radians between two rotations. Abs is needed because q and -q are the
    /// same rotation, and Min because rounding can push the dot product just past 1, where Acos
    /// returns NaN.
    /// </summary>
    private static float JitterAngle(Quaternion a, Quaternion b) => 2f * MathF.Acos(MathF.Min(1f, MathF.Abs(Quaternion.Dot(a, b))));

    [Fact]
    public void The_game_can_put_a_dynamic_body_somewhere_else()
    {
        SceneNode crate = null!;
        var w = new TestWorld(s => { Ground(s); crate = Box(s, "Crate", new Vector3(0, 0.5f, 0), body: true); });
        w.Seconds(1f);
        // Setting the node's position moves a dynamic body too. If the simulation kept its own
        // pose, the crate would be back near x = 0 after the next second.
        crate.Position = new Vector3(40, 0.5f, 0);
        w.Seconds(1f);
        Assert.Equal(40f, crate.Position.X, 2);
        Assert.InRange(crate.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void A_box_rests_on_a_triangle_mesh_and_on_a_moved_character()
    {
        SceneNode crate = null!, person = null!;
        var w = new TestWorld(s =>
        {
            var road = s.CreateNode("Road");
            // Makes a 40 by 40 quad at height 0 from two triangles that share the edge between
            // corners 0 and 2, which is the line x = z.
            road.AddBehaviour<MeshCollider>().SetMesh(
                [new(-20, 0, -20), new(20, 0, -20), new(20, 0, 20), new(-20, 0, 20)], [0, 2, 1, 0, 3, 2]);
            crate = Box(s, "Crate", new Vector3(0, 2, 0), body: true);
            person = s.CreateNode("Person");
            person.Position = new Vector3(10, 0, 0);
            person.AddBehaviour<CharacterCollider>();
        });
        w.Seconds(2f);
        Assert.InRange(crate.Position.Y, 0.45f, 0.55f);
        var p = PhysicsWorld.Of(w.Scene);
        // Straight down the quad's diagonal, where its two triangles meet: a wheel's ray must not slip through.
        Assert.True(p.Raycast(new Vector3(7, 3, 7), -Vector3.UnitY, out var hit));
        Assert.Equal("Road", hit.Node.Name);
        Assert.Equal(3f, hit.Distance, 3);
        Assert.True(p.Raycast(new Vector3(10, 1, -5), Vector3.UnitZ, out hit));
        Assert.Equal("Person", hit.Node.Name);
        // The ray starts at z = -5, so a distance of 4.7 puts the near side of the character 0.3
        // in front of its node.
        Assert.Equal(4.7f, hit.Distance, 2);
        person.Position = new Vector3(12, 0, 0);
        w.Frames(2);
        Assert.False(p.Raycast(new Vector3(10, 1, -5), Vector3.UnitZ, 20f));
        // There is one vertex, so indices 1 and 2 point past the end, and SetMesh must refuse the
        // mesh.
        Assert.Throws<ArgumentException>(() => person.AddBehaviour<MeshCollider>().SetMesh([Vector3.Zero], [0, 1, 2]));
    }

    [Fact]
    public void Layers_told_to_ignore_each_other_pass_through_even_when_already_touching()
    {
        SceneNode crate = null!;
        var w = new TestWorld(s =>
        {
            Ground(s, layer: 9);
            crate = Box(s, "Crate", new Vector3(0, 0.5f, 0), body: true, layer: 8);
        });
        w.Seconds(0.5f);
        Assert.InRange(crate.Position.Y, 0.45f, 0.55f);
        // The crate is already resting on the ground here, so the existing contact has to be
        // dropped as well as new ones prevented.
        PhysicsWorld.Of(w.Scene).IgnoreLayerCollision(8, 9);
        w.Seconds(1f);
        Assert.True(crate.Position.Y < -1f, $"crate at {crate.Position}");
        // The rule has no direction: it was set for (8, 9) and reads the same for (9, 8).
        Assert.True(PhysicsWorld.Of(w.Scene).GetIgnoreLayerCollision(9, 8));
        // Each layer sets its own bit, so the mask is 256 + 512 = 768.
        Assert.Equal(1 << 8 | 1 << 9, LayerMask.GetMask(8, 9));
        Assert.Throws<ArgumentOutOfRangeException>(() => LayerMask.GetMask(32));
    }

    [Fact]
    public void Reloading_the_scene_builds_a_fresh_world()
    {
        var w = new TestWorld(s => { Ground(s); Box(s, "Crate", new Vector3(0, 2, 0), body: true); });
        w.Seconds(0.5f);
        var first = PhysicsWorld.Of(w.Scene);
        // The load takes effect as the next frames run, and the new scene gets a physics world of
        // its own.
        w.Loop.Scenes.LoadScene("Test");
        w.Frames(2);
        var second = PhysicsWorld.Of(w.Scene);
        Assert.NotSame(first, second);
        // Only the new crate counts: the ground has no body, and the crate of the old scene has
        // not been carried over.
        Assert.Equal(1, second.BodyCount);
        // The old world can still be queried after its scene is gone, but finds nothing, so a
        // stale reference gets a miss.
        Assert.False(first.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY));
        Assert.True(second.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY));
    }
}
