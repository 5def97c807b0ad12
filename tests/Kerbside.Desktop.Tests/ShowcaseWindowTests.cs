/*
 * Runs the showcase in one real window shared by the tests, and judges it by captured pixels or by
 * the state that input leaves behind. Each test begins with Reload, so changes to scene nodes do
 * not carry over, then sets up its scene and steps frames. For pictures, the main camera's
 * WorldToScreenPoint or a RectTransform's ScreenRect says which pixels to read from a Capture.
 * Input goes in through the X server with FakePointer, or straight into Loop.Input with FeedKey.
 */
using System.Numerics;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;
using Kerbside.Game.Content.Showcase;
using Raylib = Raylib_cs.Raylib;

namespace Kerbside.Desktop.Tests;

/// <summary>Opens the real window on the showcase and looks at what it drew.</summary>
public sealed class ShowcaseWindowTests(ShowcaseWindow window) : IClassFixture<ShowcaseWindow>
{
    /// <summary>
    /// Runs from 0 to 765, so a margin of 60 in the tests is about 20 per channel.
    /// </summary>
    private static int Brightness((int r, int g, int b) c) => c.r + c.g + c.b;

    [DisplayFact]
    public void The_world_has_sky_above_ground_below_and_its_sunny_faces_are_brighter()
    {
        window.Reload();
        // Clear the view down to the ground, the sky and the grey landmark tower.
        window.Scene.Find("City")!.SetActive(false);
        window.Scene.Find("Traffic")!.SetActive(false);
        window.Frames(2);
        var pic = window.Capture("world.png");
        Assert.Equal((1280, 720), (pic.Width, pic.Height));

        var sky = pic[800, 20];
        Assert.True(sky.b > 150 && sky.b > sky.r + 40, $"sky at the top should be blue, got {sky}");
        var ground = pic[800, 710];
        // Grey means red and blue within 30 of each other; the sky check needs blue more than 40
        // above red, so one colour cannot pass both.
        Assert.True(Math.Abs(ground.b - ground.r) < 30 && Brightness(ground) < Brightness(sky), $"ground at the bottom should be grey, got {ground}");

        // The sun shines from the south-east: the tower's south face is lit, its west face in shade.
        var cam = Camera.Main!;
        var p = ShowcaseScene.LandmarkPosition;
        // Both points are 9 up and 5.01 out from the landmark's position, toward -Z for south and
        // -X for west, so only the side differs.
        var south = pic.At(Flat(cam.WorldToScreenPoint(p + new Vector3(0, 9, -5.01f))));
        var west = pic.At(Flat(cam.WorldToScreenPoint(p + new Vector3(-5.01f, 9, 0))));
        Assert.True(Brightness(south) > Brightness(west) + 60, $"sunny face {south} should be brighter than the shaded one {west}");
        // The same faces, the same way round, in the picture at twice the window size.
        var big = window.Capture("world-2x.png", scale: 2);
        Assert.Equal((2560, 1440), (big.Width, big.Height));
        // Screen points are in window pixels, so they are doubled for this picture: (400, 300) is
        // read at (800, 600).
        Assert.True(Brightness(big.At(Flat(cam.WorldToScreenPoint(p + new Vector3(0, 9, -5.01f))) * 2)) >
                    Brightness(big.At(Flat(cam.WorldToScreenPoint(p + new Vector3(-5.01f, 9, 0))) * 2)) + 60);
    }

    [DisplayFact]
    public void A_moving_box_casts_a_soft_shadow_on_the_ground_near_the_camera()
    {
        window.Reload();
        window.Scene.Find("City")!.SetActive(false);
        window.Scene.Find("Traffic")!.SetActive(false);
        var box = window.Scene.CreateNode("Crate");
        box.Position = new Vector3(-20, 0, -120);
        var r = box.AddBehaviour<MeshRenderer>();
        // The box is 4 high with its centre at y 2, so its base is at the node's own height, y 0.
        r.Mesh = new MeshBuilder().AddBox(new Vector3(0, 2, 0), new Vector3(3, 4, 3), Kerbside.Engine.Core.Color.White).Build();
        r.Material = new Material(Kerbside.Engine.Core.Color.White);
        window.Frames(1);
        var cam = Camera.Main!;
        var centre = cam.WorldToScreenPoint(box.Position);
        // The area, about 60 by 30 pixels, is centred on the box's foot. It is worked out once, so
        // the four captures average the same pixels.
        var around = new Rect(centre.X - 30, centre.Y - 15, 60, 30);
        float Mean(Picture p) => p.MeanBrightness(around);

        var settings = RenderSettings.Of(window.Scene);
        settings.ShadowDistance = 150; // the camera looks down from 50 m up
        settings.Shadows = false;
        float lit = Mean(window.Capture("no-shadow.png"));
        settings.Shadows = true;
        float shaded = Mean(window.Capture("shadow.png"));
        Assert.True(shaded < lit - 3, $"the ground round the box should darken with shadows on ({lit:0.000} → {shaded:0.000})");
        // Shadows stay on in the settings here, so the light's own None must be enough to bring
        // back the unshadowed brightness. The distance check below does the same with the light
        // set to Soft again.
        settings.Sun!.Shadows = LightShadows.None;
        Assert.Equal(lit, Mean(window.Capture("sun-without-shadows.png")), 1);
        settings.Sun.Shadows = LightShadows.Soft;
        settings.ShadowDistance = 5; // the box is farther than that from the camera
        Assert.Equal(lit, Mean(window.Capture("too-far.png")), 1);
    }

    [DisplayFact]
    public void Emission_brightens_and_glass_lets_what_is_behind_it_through()
    {
        window.Reload();
        window.Scene.Find("City")!.SetActive(false);
        window.Scene.Find("Traffic")!.SetActive(false);
        var cam = Camera.Main!;
        // Two boxes side by side in front of the camera; a pane of blue glass over the left one.
        var ahead = cam.Node.Position + cam.Node.Forward * 30;
        var red = new Material(new Kerbside.Engine.Core.Color(0.6f, 0.05f, 0.05f));
        // The boxes are 4 wide and centred 3 to each side, leaving a gap of 2 between them. The
        // pane's centre is 4 nearer the camera than the left box's, so it stands clear of that
        // box's near face, which is 2 from its centre.
        Place("Left", ahead - cam.Node.Right * 3, red, new Vector3(4, 4, 4));
        // This box gets a Material object of its own, so the emission set later is not put on the
        // left one.
        var right = Place("Right", ahead + cam.Node.Right * 3, new Material(red), new Vector3(4, 4, 4));
        var glass = new Material(new Kerbside.Engine.Core.Color(0.1f, 0.2f, 1f, 0.5f)) { Transparent = true, Unlit = true };
        Place("Glass", ahead - cam.Node.Right * 3 - cam.Node.Forward * 4, glass, new Vector3(5, 5, 0.1f));
        window.Frames(1);
        var leftAt = Flat(cam.WorldToScreenPoint(ahead - cam.Node.Right * 3));
        var rightAt = Flat(cam.WorldToScreenPoint(ahead + cam.Node.Right * 3));

        var before = window.Capture("materials.png");
        var seen = before.At(leftAt);
        // The glass colour has red 0.1, about 26 of 255, and the box colour has blue 0.05, about
        // 13, so neither by itself accounts for red above 40 and blue above 100.
        Assert.True(seen.b > 100 && seen.r > 40, $"red behind blue glass should show both, got {seen}");

        var plain = before.At(rightAt);
        right.Material!.EmissionColor = new Kerbside.Engine.Core.Color(0.5f, 0.5f, 0.2f);
        // An emission colour has no effect until its keyword is enabled, so this picture must
        // match the first at that pixel.
        Assert.Equal(Brightness(plain), Brightness(window.Capture("no-keyword.png").At(rightAt)));
        right.Material.EnableKeyword(Material.EmissionKeyword);
        Assert.True(Brightness(window.Capture("glowing.png").At(rightAt)) > Brightness(plain) + 150, "emission should light the box up");

        // Turns the node with the camera so that a flat face looks at it, and returns the renderer
        // so that the test can change its material afterwards.
        MeshRenderer Place(string name, Vector3 at, Material m, Vector3 size)
        {
            var n = window.Scene.CreateNode(name);
            n.Position = at;
            n.Rotation = cam.Node.Rotation;
            var r = n.AddBehaviour<MeshRenderer>();
            r.Mesh = new MeshBuilder().AddBox(Vector3.Zero, size, Kerbside.Engine.Core.Color.White).Build(name);
            r.Material = m;
            return r;
        }
    }

    [DisplayFact]
    public void A_camera_picture_on_a_3d_screen_stands_the_right_way_up()
    {
        window.Reload();
        window.Scene.Find("City")!.SetActive(false);
        window.Scene.Find("Traffic")!.SetActive(false);
        // A camera looking straight down far from everything, with a red slab in the top half of its view.
        var picture = new RenderTexture(64, 64, "Probe");
        var eye = window.Scene.CreateNode("Probe Camera");
        eye.Position = new Vector3(500, 50, 500);
        eye.EulerAngles = new Vector3(90, 0, 0);
        var probe = eye.AddBehaviour<Camera>();
        probe.Orthographic = true;
        probe.OrthographicSize = 10;
        probe.TargetTexture = picture;
        probe.ClearFlags = CameraClear.SolidColor;
        probe.BackgroundColor = Kerbside.Engine.Core.Color.Black;
        var slab = window.Scene.CreateNode("Slab");
        // The slab is 8 deep and centred on z 506, so it covers z 502 to 510, all on the +Z side
        // of the camera at z 500. That side is the top of the picture.
        slab.Position = new Vector3(500, 0, 506);
        var sr = slab.AddBehaviour<MeshRenderer>();
        sr.Mesh = new MeshBuilder().AddBox(Vector3.Zero, new Vector3(30, 1, 8), Kerbside.Engine.Core.Color.White).Build();
        sr.Material = new Material(Kerbside.Engine.Core.Color.Red) { Unlit = true };

        // That picture on a square screen in front of the main camera.
        var cam = Camera.Main!;
        var centre = cam.Node.Position + cam.Node.Forward * 20;
        var (r, u) = (cam.Node.Right * 4, cam.Node.Up * 4);
        var screen = window.Scene.CreateNode("Screen");
        var qr = screen.AddBehaviour<MeshRenderer>();
        qr.Mesh = new MeshBuilder().AddQuad(centre - r + u, centre + r + u, centre + r - u, centre - r - u, Kerbside.Engine.Core.Color.White).Build();
        qr.Material = new Material(Kerbside.Engine.Core.Color.White) { MainTexture = picture, Unlit = true };
        window.Frames(2);

        var pic = window.Capture("picture-on-screen.png");
        // 0.6 of the half height is 2.4 units from the centre, which lands well inside each half,
        // clear of the middle and the edge.
        var top = pic.At(Flat(cam.WorldToScreenPoint(centre + u * 0.6f)));
        var bottom = pic.At(Flat(cam.WorldToScreenPoint(centre - u * 0.6f)));
        Assert.True(top.r > 200 && top.g < 60, $"the slab should be at the top of the screen, got {top}");
        Assert.False(bottom.r > 200 && bottom.g < 60, $"and not at the bottom, got {bottom}");
    }

    [DisplayFact]
    public void The_panel_draws_its_red_box_where_the_layout_puts_it_and_its_text_in_its_box()
    {
        window.Reload();
        var red = window.Scene.Find("Canvas/Panel/RedBox")!.GetBehaviour<RectTransform>()!.ScreenRect;
        var text = window.Scene.Find("Canvas/Panel/InfoBox/InfoText")!.GetBehaviour<Text>()!;
        var textRect = text.RectTransform.ScreenRect;
        var pic = window.Capture("ui.png");
        // Pulling the edges in by 3 pixels keeps the border out of the count; the spill check
        // starts 3 pixels past the right edge for the same reason.
        Assert.True(pic.Share(Shrink(red, 3), IsRed) > 0.99f, "the red box is not red all over");
        Assert.True(pic.Share(new Rect(red.XMax + 3, red.Y, 8, red.Height), IsRed) < 0.01f, "red spills right of the box");

        static bool Ink((int r, int g, int b) c) => c.r > 170 && c.g > 170 && c.b > 170;
        float inked = pic.Share(textRect, Ink);
        // Blanking the text and measuring again shows that the light pixels come from the letters
        // and not from the box behind them.
        text.Content = "";
        float empty = window.Capture("ui-empty.png").Share(textRect, Ink);
        Assert.True(inked > 0.04f && empty < 0.001f, $"text pixels {inked:P1} with text, {empty:P1} without");

        var big = window.Capture("ui-2x.png", scale: 2);
        Assert.True(big.Share(Shrink(new Rect(red.X * 2, red.Y * 2, red.Width * 2, red.Height * 2), 4), IsRed) > 0.99f);
    }

    [DisplayFact]
    public void A_mouse_click_on_the_button_reaches_its_handler_through_the_devices()
    {
        window.Reload();
        var panel = window.Scene.Find("Canvas")!.GetBehaviour<ShowcasePanel>()!;
        var centre = window.Scene.Find("Canvas/Panel/PressButton")!.GetBehaviour<RectTransform>()!.ScreenCenter;
        var at = Raylib.GetWindowPosition() + centre;
        FakePointer.Move((int)at.X, (int)at.Y);
        window.Frames(3);
        FakePointer.Button(down: true);
        window.Frames(3);
        // The button counts a click on release, so three frames with it held must still read 0.
        Assert.Equal(0, panel.clicks);
        FakePointer.Button(down: false);
        window.Frames(3);
        Assert.Equal(1, panel.clicks);
        Assert.Equal("Clicks: 1", window.Scene.Find("Canvas/Panel/Clicks")!.GetBehaviour<Text>()!.Content);
        FakePointer.Move(5, 715); // off the button, so no later test starts over it
        window.Frames(1);
    }

    [DisplayFact]
    public void Losing_focus_pauses_the_game_and_lets_go_of_the_keys_and_getting_it_back_resumes()
    {
        window.Reload();
        var probe = window.Scene.CreateNode("PauseProbe").AddBehaviour<PauseProbe>();
        var inside = Raylib.GetWindowPosition() + new Vector2(640, 700);
        FakePointer.Move((int)inside.X, (int)inside.Y);
        var me = FakePointer.WindowUnderPointer();
        // A zero here would mean no window was found under the pointer, and focusing zero takes
        // the focus away instead of giving it.
        Assert.NotEqual(IntPtr.Zero, me);
        FakePointer.Focus(me);
        window.Frames(3);
        // W is fed straight to the input and this test sends no release, so the last check passes
        // only if the focus change clears the key.
        window.Loop.Input.FeedKey(Kerbside.Engine.Input.Key.W, true);
        window.Frames(1);
        Assert.True(window.Loop.Input.GetKey(Kerbside.Engine.Input.Key.W));
        FakePointer.Focus(IntPtr.Zero);
        window.Frames(3);
        FakePointer.Focus(me);
        window.Frames(3);
        // One pause and one resume, in that order; a repeated call for either change would fail
        // here.
        Assert.Equal([true, false], probe.pauses);
        Assert.False(window.Loop.Input.GetKey(Kerbside.Engine.Input.Key.W), "a key held when the focus went must read as released");
    }

    [DisplayFact]
    public void The_host_keys_toggle_fullscreen_and_the_overlay_and_save_a_screenshot_into_the_data_folder()
    {
        window.Reload();
        var shots = Path.Combine(window.Folder, "screenshots");
        // Earlier tests may have left pictures in this folder, and Assert.Single below accepts
        // just one.
        if (Directory.Exists(shots)) Directory.Delete(shots, recursive: true);
        Tap(Kerbside.Engine.Input.Key.F12);
        var shot = Assert.Single(Directory.GetFiles(shots, "*.png"));
        // The player is told the file's name, for a few seconds.
        Assert.Equal("Screenshot saved: " + Path.GetFileName(shot), window.Host.Notice);

        Tap(Kerbside.Engine.Input.Key.F3);
        Assert.True(window.Host.OverlayShown);
        Tap(Kerbside.Engine.Input.Key.F3);
        Assert.False(window.Host.OverlayShown);

        Tap(Kerbside.Engine.Input.Key.F11);
        Assert.True(window.Loop.Screen.Fullscreen);
        // Alt is held around the whole tap, so Return arrives as Alt+Return, which must undo what
        // F11 did and bring back 1280 by 720.
        window.Loop.Input.FeedKey(Kerbside.Engine.Input.Key.LeftAlt, true);
        Tap(Kerbside.Engine.Input.Key.Return);
        window.Loop.Input.FeedKey(Kerbside.Engine.Input.Key.LeftAlt, false);
        window.Frames(2);
        Assert.False(window.Loop.Screen.Fullscreen);
        Assert.Equal((1280, 720), (window.Loop.Screen.Width, window.Loop.Screen.Height));

        // One frame with the key down lets the host see the press; the two after the release let
        // it act before the caller looks.
        void Tap(Kerbside.Engine.Input.Key key)
        {
            window.Loop.Input.FeedKey(key, true);
            window.Frames(1);
            window.Loop.Input.FeedKey(key, false);
            window.Frames(2);
        }
    }

    private sealed class PauseProbe : Kerbside.Engine.Core.Behaviour
    {
        public readonly List<bool> pauses = new();
        protected override void OnApplicationPause(bool paused) => pauses.Add(paused);
    }

    private static bool IsRed((int r, int g, int b) c) => c.r > 200 && c.g < 60 && c.b < 60;
    /// <summary>
    /// Takes the margin off both sides, so a box 100 wide shrunk by 3 is 94 wide.
    /// </summary>
    private static Rect Shrink(Rect r, float by) => new(r.X + by, r.Y + by, r.Width - 2 * by, r.Height - 2 * by);
    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
