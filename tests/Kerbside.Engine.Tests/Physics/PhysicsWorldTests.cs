/*
 * Checks resting, gravity and the spatial queries of PhysicsWorld: ray casts, line casts and
 * sphere overlaps. Each test builds a small scene through TestWorld and the PhysicsScenes helpers,
 * and the query tests fetch the world with PhysicsWorld.Of. Expected distances follow from box
 * centres and half sizes along the z axis. Most queries run without advancing a frame, so
 * colliders must be known to the world as soon as they are added, while moved or rescaled ones are
 * given two frames first.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Tests.Core;
using static Kerbside.Engine.Tests.Physics.PhysicsScenes;

namespace Kerbside.Engine.Tests.Physics;

public class PhysicsWorldTests
{
    [Fact]
    public void A_box_falls_and_comes_to_rest_on_the_ground()
    {
        SceneNode box = null!;
        var w = new TestWorld(s =>
        {
            Ground(s);
            box = Box(s, "Crate", new Vector3(0, 5, 0), body: true, mass: 20);
        });
        w.Seconds(0.5f);
        Assert.True(box.Position.Y < 4.5f, $"still at {box.Position.Y}");
        w.Seconds(4f);
        var body = box.GetBehaviour<PhysicsBody>()!;
        // A unit box rests with its centre at 0.5 above the ground's top at 0, so the range allows
        // 0.05 of sinking or hovering.
        Assert.InRange(box.Position.Y, 0.45f, 0.55f);
        Assert.True(body.Velocity.Length() < 0.05f, $"still moving at {body.Velocity}");
        Assert.InRange(box.Position.X, -0.01f, 0.01f);
    }

    [Fact]
    public void Gravity_can_be_changed_and_switched_off_per_body()
    {
        SceneNode floater = null!, faller = null!;
        var w = new TestWorld(s =>
        {
            floater = Box(s, "Floater", new Vector3(0, 10, 0), body: true);
            faller = Box(s, "Faller", new Vector3(5, 10, 0), body: true);
        });
        floater.GetBehaviour<PhysicsBody>()!.UseGravity = false;
        // Gravity belongs to the scene's world, while UseGravity exempts a single body. The
        // floater must therefore hold its height under the changed gravity too.
        PhysicsWorld.Of(w.Scene).Gravity = new Vector3(0, -2f, 0);
        w.Seconds(1f);
        Assert.Equal(10f, floater.Position.Y, 3);
        // Half of g·t² with g = 2 after about one second.
        Assert.InRange(10f - faller.Position.Y, 0.8f, 1.2f);
    }

    [Theory]
    [InlineData(LayerMask.Everything, "Near")]
    [InlineData(1 << 9, "Far")]
    [InlineData(1 << 3, null)]
    public void A_ray_finds_the_closest_collider_on_its_layers(int mask, string? expected)
    {
        var w = new TestWorld(s =>
        {
            Box(s, "Near", new Vector3(0, 0, 5), layer: 8);
            Box(s, "Far", new Vector3(0, 0, 10), layer: 9);
        });
        var physics = PhysicsWorld.Of(w.Scene);
        bool hit = physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var h, 100f, mask);
        Assert.Equal(expected != null, hit);
        if (expected == null) return;
        Assert.Equal(expected, h.Node.Name);
        // The unit boxes are centred at 5 and 10, so their near faces are half a unit closer, at
        // 4.5 and 9.5.
        float face = expected == "Near" ? 4.5f : 9.5f;
        Assert.Equal(face, h.Distance, 3);
        Assert.Equal(new Vector3(0, 0, face), h.Point);
        Assert.True(Vector3.Distance(h.Normal, -Vector3.UnitZ) < 1e-3f, $"normal {h.Normal}");
    }

    [Fact]
    public void Ray_casts_honour_length_triggers_ignored_bodies_and_start_inside()
    {
        SceneNode car = null!;
        var w = new TestWorld(s =>
        {
            car = Box(s, "Car", new Vector3(0, 0, 0), new Vector3(2, 1, 4), body: true, kinematic: true);
            Box(s, "Zone", new Vector3(0, 0, 8), new Vector3(4, 4, 2), trigger: true);
            Box(s, "Wall", new Vector3(0, 0, 20));
        });
        var p = PhysicsWorld.Of(w.Scene);
        // The ray starts inside the car: it sees the zone first, then the wall.
        Assert.True(p.Raycast(Vector3.Zero, Vector3.UnitZ, out var h, 50f));
        Assert.Equal("Zone", h.Node.Name);
        Assert.True(p.Raycast(Vector3.Zero, Vector3.UnitZ, out h, 50f, hitTriggers: false));
        Assert.Equal("Wall", h.Node.Name);
        // The zone's near face is at 7 and the wall's at 19.5, so a ray of 6.5 ends before both.
        // The car around its origin must not count as a hit.
        Assert.False(p.Raycast(Vector3.Zero, Vector3.UnitZ, 6.5f, hitTriggers: false));
        // From behind, the car is hit unless its body is excluded.
        Assert.True(p.Raycast(new Vector3(0, 0, -10), Vector3.UnitZ, out h, 50f));
        Assert.Equal("Car", h.Node.Name);
        Assert.Same(car.GetBehaviour<PhysicsBody>(), h.Body);
        // The argument h.Body is read before the call overwrites h, so it is still the car's body
        // from the previous hit.
        Assert.True(p.Raycast(new Vector3(0, 0, -10), Vector3.UnitZ, out h, 50f, ignoreBody: h.Body));
        Assert.Equal("Zone", h.Node.Name);
        // Cast backwards from z = 30, the line meets the wall's far face at 20.5. The shorter line
        // below stops at 25 and misses it.
        Assert.True(p.Linecast(new Vector3(0, 0, 30), new Vector3(0, 0, 10), out h));
        Assert.Equal("Wall", h.Node.Name);
        Assert.False(p.Linecast(new Vector3(0, 0, 30), new Vector3(0, 0, 25)));
    }

    [Fact]
    public void All_hits_come_sorted_by_distance()
    {
        var w = new TestWorld(s =>
        {
            // Built out of order on purpose.
            Box(s, "C", new Vector3(0, 0, 30));
            Box(s, "A", new Vector3(0, 0, 10));
            // Lies beside the ray, with its nearest side at x = 4.5, so it must be missing from
            // the results.
            Box(s, "Side", new Vector3(5, 0, 20));
            Box(s, "B", new Vector3(0, 0, 20), trigger: true);
        });
        var p = PhysicsWorld.Of(w.Scene);
        var hits = p.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100f);
        Assert.Equal(["A", "B", "C"], hits.Select(h => h.Node.Name));
        Assert.Equal([9.5f, 19.5f, 29.5f], hits.Select(h => MathF.Round(h.Distance, 3)));
        Assert.Equal(["A", "C"], p.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100f, hitTriggers: false).Select(h => h.Node.Name));
        // A's face is at 9.5 and B's at 19.5, so a length of 15 keeps only A.
        Assert.Equal(["A"], p.RaycastAll(Vector3.Zero, Vector3.UnitZ, 15f).Select(h => h.Node.Name));
        // A closed mesh is met on its near face and its far one, but listed once, at the near one.
        var cube = w.Scene.CreateNode("Cube");
        cube.Position = new Vector3(0, 0, 5);
        // The ray runs through x = 0, y = 0, which lies on the diagonal shared by the two
        // triangles of each z face. Merging the hits per collider must therefore cover a shared
        // edge as well as the two opposite faces.
        cube.AddBehaviour<MeshCollider>().SetMesh(
            [new(-1, -1, -1), new(1, -1, -1), new(1, 1, -1), new(-1, 1, -1), new(-1, -1, 1), new(1, -1, 1), new(1, 1, 1), new(-1, 1, 1)],
            [0, 2, 1, 0, 3, 2, 4, 5, 6, 4, 6, 7, 0, 1, 5, 0, 5, 4, 3, 7, 6, 3, 6, 2, 0, 4, 7, 0, 7, 3, 1, 2, 6, 1, 6, 5]);
        var all = p.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100f);
        Assert.Equal(["Cube", "A", "B", "C"], all.Select(h => h.Node.Name));
        // The cube is centred at 5 and reaches 1 to each side, so the near hit is at 4 and the far
        // one, at 6, must not replace it.
        Assert.Equal(4f, all[0].Distance, 3);
    }

    [Fact]
    public void A_sphere_overlap_finds_colliders_by_layer_each_once()
    {
        var w = new TestWorld(s =>
        {
            // The waypoints stand at x = 0, 10, 20, 30 and 40. A radius of 15 reaches the second,
            // whose near side is at 9.75, but not the third at 19.75.
            for (int i = 0; i < 5; i++) Box(s, "Waypoint" + i, new Vector3(i * 10, 0, 0), new Vector3(0.5f), trigger: true, layer: 10);
            Box(s, "House", new Vector3(5, 0, 0), layer: 11);
            var mesh = s.CreateNode("Road");
            mesh.Layer = 10;
            mesh.AddBehaviour<MeshCollider>().SetMesh(
                [new(-1, 0, -1), new(1, 0, -1), new(1, 0, 1), new(-1, 0, 1)], [0, 2, 1, 0, 3, 2]);
        });
        var p = PhysicsWorld.Of(w.Scene);
        // The names are sorted before comparing, so the test does not depend on the order in which
        // an overlap returns them.
        var found = p.OverlapSphere(Vector3.Zero, 15f, LayerMask.GetMask(10)).Select(c => c.Node.Name).Order().ToArray();
        // House is inside the sphere but on layer 11, so the mask drops it. Road consists of two
        // triangles near the centre and must still appear once.
        Assert.Equal(["Road", "Waypoint0", "Waypoint1"], found);
        Assert.Equal(["House"], p.OverlapSphere(new Vector3(5, 0, 0), 1f).Select(c => c.Node.Name));
        // Added after the world was built and queried with no frame in between, so the overlap
        // must pick up new colliders at once.
        var van = Box(w.Scene, "Van", new Vector3(30, 0, 0), body: true, kinematic: true).GetBehaviour<PhysicsBody>();
        Assert.Equal(["Van", "Waypoint3"], p.OverlapSphere(new Vector3(30, 0, 0), 1f).Select(c => c.Node.Name).Order());
        Assert.Equal(["Waypoint3"], p.OverlapSphere(new Vector3(30, 0, 0), 1f, ignoreBody: van).Select(c => c.Node.Name));
        Assert.Empty(p.OverlapSphere(new Vector3(5, 0, 0), 1f, LayerMask.GetMask(10)));
        Assert.True(p.CheckSphere(new Vector3(5, 0, 0), 1f));
        Assert.False(p.CheckSphere(new Vector3(5, 0, 0), 1f, LayerMask.GetMask(10)));
        Assert.Equal(["Road"], p.OverlapSphere(Vector3.Zero, 15f, LayerMask.GetMask(10), hitTriggers: false).Select(c => c.Node.Name));
    }

    [Fact]
    public void A_static_collider_follows_its_node_and_a_disabled_one_is_gone()
    {
        SceneNode wall = null!;
        var w = new TestWorld(s => wall = Box(s, "Wall", new Vector3(0, 0, 10)));
        var p = PhysicsWorld.Of(w.Scene);
        wall.Position = new Vector3(0, 0, 20);
        // Movement is given two frames before the query. Enabling, disabling and deactivating
        // further down are checked with no frame in between.
        w.Frames(2);
        Assert.True(p.Raycast(Vector3.Zero, Vector3.UnitZ, out var h));
        Assert.Equal(19.5f, h.Distance, 3);
        Assert.Equal(new Vector3(0, 0, 20), wall.GetBehaviour<Collider>()!.Bounds.Center);
        // Scaled, it is thicker: the ray meets it a metre sooner.
        wall.LocalScale = new Vector3(1, 1, 3);
        w.Frames(2);
        Assert.True(p.Raycast(Vector3.Zero, Vector3.UnitZ, out h));
        // Scaling z by 3 grows the half depth from 0.5 to 1.5, so the near face moves from 19.5 to
        // 18.5.
        Assert.Equal(18.5f, h.Distance, 3);
        Assert.Equal(new Vector3(1, 1, 3), wall.GetBehaviour<Collider>()!.Bounds.Size);
        wall.GetBehaviour<Collider>()!.Enabled = false;
        Assert.False(p.Raycast(Vector3.Zero, Vector3.UnitZ));
        wall.GetBehaviour<Collider>()!.Enabled = true;
        Assert.True(p.Raycast(Vector3.Zero, Vector3.UnitZ));
        wall.SetActive(false);
        Assert.False(p.Raycast(Vector3.Zero, Vector3.UnitZ));
    }
}
