/*
 * Covers the state that drawing depends on, without drawing anything: material emission, the lists
 * RenderWorld keeps of renderers, lights and cameras, and the camera's mapping between world and
 * screen. Each test builds a small scene in the TestWorld callback, keeps references to its
 * behaviours, then changes them and reads back the lists, version number or projected points.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.Tests.Core;

namespace Kerbside.Engine.Tests.Rendering;

public class RenderModelTests
{
    [Fact]
    public void Emission_shows_only_while_its_keyword_is_on_and_a_shared_material_changes_every_renderer()
    {
        var shared = new Material(Color.Gray) { EmissionColor = Color.Yellow };
        MeshRenderer? a = null, b = null;
        var world = new TestWorld(s =>
        {
            a = s.CreateNode("A").AddBehaviour<MeshRenderer>();
            b = s.CreateNode("B").AddBehaviour<MeshRenderer>();
            a.Material = shared; b.Material = shared;
        });
        // The emission colour is already yellow, but it counts as black until the keyword is on.
        Assert.Equal(Color.Black, b!.Material!.EffectiveEmission);
        a!.Material!.EnableKeyword("_EMISSION");
        Assert.Equal(Color.Yellow, b.Material.EffectiveEmission);
        a.Material.SetColor("_EmissionColor", Color.Red);
        Assert.Equal(Color.Red, b.Material.GetColor("_EmissionColor"));
        b.Material.DisableKeyword("_EMISSION");
        Assert.False(a.Material.IsKeywordEnabled("_EMISSION"));
        Assert.Equal(Color.Black, a.Material.EffectiveEmission);
        world.Frames(1);
    }

    [Fact]
    public void Renderers_lights_and_cameras_are_listed_while_enabled_and_static_changes_are_noticed()
    {
        MeshRenderer? wall = null, car = null;
        Light? lamp = null;
        var world = new TestWorld(s =>
        {
            wall = s.CreateNode("Wall").AddBehaviour<MeshRenderer>();
            wall.IsStatic = true;
            car = s.CreateNode("Car").AddBehaviour<MeshRenderer>();
            lamp = s.CreateNode("Lamp").AddBehaviour<Light>();
            var cam = s.CreateNode("Cam");
            cam.Tag = "MainCamera";
            cam.AddBehaviour<Camera>();
            var map = s.CreateNode("Map").AddBehaviour<Camera>();
            map.Depth = -1;
        });
        var rw = RenderWorld.Of(world.Scene);
        Assert.Equal([wall!], rw.StaticRenderers);
        Assert.Equal([car!], rw.DynamicRenderers);
        Assert.Equal("Cam", Camera.Main!.Node.Name);
        // Cameras are listed by rising depth, so Map at -1 comes before Cam although it was
        // created later.
        Assert.Equal(["Map", "Cam"], rw.Cameras.Select(c => c.Node.Name));

        int v = rw.StaticVersion;
        wall!.Enabled = false;
        lamp!.Node.SetActive(false);
        Assert.Empty(rw.StaticRenderers);
        Assert.Empty(rw.Lights);
        // The version tells users of the static list that it changed; only the difference matters,
        // not the amount.
        Assert.NotEqual(v, rw.StaticVersion);
        v = rw.StaticVersion;
        car!.Mesh = new Mesh();
        // The car is not static, so a new mesh on it must leave the static version alone.
        Assert.Equal(v, rw.StaticVersion);
        wall.Enabled = true;
        wall.Material = new Material();
        // Enabling the wall and changing its material must each raise the version, so one step
        // beyond v is not enough.
        Assert.True(rw.StaticVersion > v + 1);
    }

    [Fact]
    public void A_camera_sees_the_left_handed_world_the_right_way_round()
    {
        Camera? cam = null;
        new TestWorld(s =>
        {
            cam = s.CreateNode("Cam").AddBehaviour<Camera>();
            cam.Node.Position = new Vector3(0, 2, -10);
        });
        var centre = cam!.WorldToScreenPoint(new Vector3(0, 2, 0));
        // The point lies straight ahead, so it lands in the middle of a 1280 × 720 screen; its Z
        // is the distance from the camera, 10.
        Assert.Equal(640, centre.X, 2);
        Assert.Equal(360, centre.Y, 2);
        Assert.Equal(10, centre.Z, 3);
        var right = cam.WorldToScreenPoint(new Vector3(1, 2, 0));
        var up = cam.WorldToScreenPoint(new Vector3(0, 3, 0));
        // Screen Y grows downward, so a higher point has a smaller Y.
        Assert.True(right.X > 640 && up.Y < 360);

        var (origin, dir) = cam.ScreenPointToRay(new Vector2(right.X, right.Y));
        // Following the ray to the plane Z = 0 must lead back to the point that was projected, at
        // X = 1.
        var hit = origin + dir * ((0 - origin.Z) / dir.Z);
        Assert.Equal(1, hit.X, 3);

        cam.Node.EulerAngles = new Vector3(0, 90, 0); // now looking along +X
        Assert.Equal(640, cam.WorldToScreenPoint(new Vector3(10, 2, -10)).X, 2);
        Assert.True(cam.WorldToScreenPoint(new Vector3(10, 2, -12)).X > 640, "-Z is on the right when facing +X");

        cam.Orthographic = true;
        cam.OrthographicSize = 10;
        cam.Node.EulerAngles = new Vector3(90, 0, 0); // looking straight down, +Z up the screen
        var north = cam.WorldToScreenPoint(new Vector3(0, 0, -5));
        // An orthographic size of 10 is half the view height, so 360 pixels cover 10 units, 36
        // each. The point is 5 units north of the camera and lands 180 pixels above the middle.
        Assert.Equal(360 - 5 * 36, north.Y, 2);
    }
}
