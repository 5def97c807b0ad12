/*
 * Plays a level frame by frame and checks the dashboard's small map by what it leaves behind:
 * marker positions, the map camera's switch, the panel's visibility and the stored choice. Tests
 * build their level through Level and then reach the map through MiniMapManager.ins, so the level
 * has to exist before Map is read. The manager's updates counter tells a test in which frame the
 * map refreshed, which is how moving and resting markers are told apart. Time passes only when a
 * test runs frames or seconds, so a changed target or switch shows after the next update and not
 * before.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Input;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.Storage;
using Kerbside.Game.Dashboard;
using Kerbside.Game.Level;
using Kerbside.Game.Tests.Bus;
using Kerbside.Game.Tests.Level;

namespace Kerbside.Game.Tests.Dashboard;

/// <summary>The mini map in the level: its once-a-second update, its markers, its switch and the stored choice.</summary>
public class MiniMapTests
{
    /// <summary>
    /// The fuel is written before the test's own prefs, so a test can still replace it.
    /// </summary>
    private static LevelRun Level(Action<PrefsStore>? prefs = null) => new LevelRun(p =>
    {
        p.SetFloat("Fuel_CityBus", 1f);
        prefs?.Invoke(p);
    });

    /// <summary>
    /// Looked up on each use, so it follows whichever manager is current, and a missing one fails
    /// with a clear message.
    /// </summary>
    private static MiniMapManager Map => MiniMapManager.ins ?? throw new InvalidOperationException("no mini map");

    [Fact]
    public void The_map_updates_once_a_second_moving_its_markers_turning_with_the_view_and_pulsing_the_stop()
    {
        using var run = Level();
        run.Running();
        run.Loop.Input.PressKey(Key.W);
        var busIcon = run.Scene.Find(MiniMapManager.PlayerBusIconName)!;
        var stopIcon = run.Scene.Find(MiniMapManager.BusStopIconName)!;
        var camera = Camera.Main!.Node;
        // The counter starts from the updates already made, so those from loading are not mistaken
        // for one in the loop.
        int drawn = 0, updates = Map.updates;
        var scales = new List<float>();
        var shown = busIcon.Position;
        for (int second = 0; second < 4; second++)
        {
            // Four rounds of 60 frames make four seconds, which should hold exactly four updates
            // wherever in its second the map stood at the start.
            for (int f = 0; f < 60; f++)
            {
                run.Frames(1);
                // Sampled after every frame: a camera left on between updates would push the count
                // past four.
                if (Map.mapCamera!.Enabled) drawn++;
                if (Map.updates != updates)
                {
                    updates = Map.updates;
                    scales.Add(stopIcon.LocalScale.X);
                    shown = busIcon.Position;
                    // At the bus, not at the chase camera behind it.
                    var busAt = GameManager.ins!.bus!.Node.Position;
                    // X and Z come from the bus in the same frame as the update, so the match can
                    // be exact; only the height is fixed.
                    Assert.Equal(new Vector3(busAt.X, MiniMapManager.BusIconHeight, busAt.Z), busIcon.Position);
                    // Guards the check above: with the camera on the bus, a marker following the
                    // wrong one would pass as well.
                    Assert.True(Vector3.Distance(camera.Position, busAt) > 3f, "the camera sits on the bus; the test shows nothing");
                    float yaw = Euler.ToEuler(camera.Rotation).Y;
                    // DeltaAngle measures the short way round, so 359.995 and 0 degrees count as
                    // 0.005 apart.
                    Assert.True(MathF.Abs(Euler.DeltaAngle(Map.miniMapImage!.Node.LocalEulerAngles.Z, yaw)) < 0.01f);
                }
                // Between updates the markers stand still however far the bus drives.
                Assert.Equal(shown, busIcon.Position);
            }
        }
        run.Loop.Input.ReleaseKey(Key.W);

        Assert.Equal(4, scales.Count);
        // One picture per update, drawn in that frame only.
        Assert.Equal(4, drawn);
        // The stop marker's size flips between two values, so every second update matches.
        Assert.Equal(scales[0], scales[2]);
        Assert.Equal(scales[1], scales[3]);
        // Larger over smaller works whichever size the first update showed; a marker that never
        // pulsed would give 1 and fail.
        Assert.Equal(1.2f, MathF.Max(scales[0], scales[1]) / MathF.Min(scales[0], scales[1]), 3);

        // The route's target stop, whichever it is.
        var anchor = GameManager.ins!.getTargetBusStop()!;
        var flat = new Vector3(anchor.Forward.X, 0, anchor.Forward.Z);
        // The marker stands 40 units behind the stop, against its flat forward. A stop at x 10, z
        // 5 facing +z puts it at x 10, z -35.
        var want = new Vector3(anchor.Position.X, MiniMapManager.StopIconHeight, anchor.Position.Z) - 40f * flat;
        Assert.True(Vector3.Distance(want, stopIcon.Position) < 0.01f, $"{stopIcon.Position} vs {want}");
    }

    [Fact]
    public void A_map_switched_off_stays_off_and_still_until_it_is_switched_on_by_its_button_or_its_key()
    {
        using var run = Level(p => p.SetString(PrefsKeys.ShowMiniMap, "False"));
        run.Running();
        Assert.False(Map.miniMapEnabled);
        Assert.False(run.Ui("MiniMap")!.ActiveSelf);
        // No update has run even during loading, so the stored choice holds from the start.
        Assert.Equal(0, Map.updates);
        run.Seconds(2f);
        Assert.Equal(0, Map.updates);
        Assert.False(Map.mapCamera!.Enabled);

        run.Click("MiniMapButton");
        Assert.True(Map.miniMapEnabled);
        Assert.True(run.Ui("MiniMap")!.ActiveSelf);
        Assert.Equal("True", run.Prefs.GetString(PrefsKeys.ShowMiniMap, ""));
        // Two frames are enough because switching on brings an update without waiting out a
        // second.
        run.Frames(2);
        Assert.Equal(1, Map.updates);

        run.Key(Key.K);
        Assert.False(Map.miniMapEnabled);
        Assert.False(run.Ui("MiniMap")!.ActiveSelf);
        // The button stays when the map goes, or the mouse would have no way to bring it back.
        Assert.True(run.Ui("MiniMapButton")!.ActiveSelf);
        Assert.Equal("False", run.Prefs.GetString(PrefsKeys.ShowMiniMap, ""));
    }

    [Theory]
    [InlineData("true", true)]
    [InlineData("TRUE", true)]
    [InlineData("false", false)]
    [InlineData(" False ", false)]
    [InlineData("maybe", true)]
    [InlineData("", true)]
    public void The_stored_choice_is_read_without_regard_to_case_and_anything_else_shows_the_map(string stored, bool shown)
    {
        // Only the word false, trimmed and in any case, hides the map: " False " does, while
        // "maybe" is no truth value and shows it.
        using var run = Level(p => p.SetString(PrefsKeys.ShowMiniMap, stored));
        run.Frames(2);
        Assert.Equal(shown, Map.miniMapEnabled);
        Assert.Equal(shown, run.Ui("MiniMap")!.ActiveSelf);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(1920, 1080)]
    public void The_keys_hint_keeps_clear_of_the_map(int width, int height)
    {
        using var run = Level();
        // The size is set before the first frame, so the frames below lay out the canvas for it.
        run.Loop.Screen.Width = width;
        run.Loop.Screen.Height = height;
        run.Frames(2);
        var hint = run.Ui("KeysHint")!.GetBehaviour<Kerbside.Engine.UI.Text>()!;
        var h = hint.RectTransform.ScreenRect;
        var map = run.Ui("MiniMap")!.GetBehaviour<Kerbside.Engine.UI.RectTransform>()!.ScreenRect;
        // One separation is enough: the hint ends before the map begins vertically, or starts at
        // or past its right edge.
        Assert.True(h.YMax <= map.Y || h.X >= map.XMax, $"the hint {h} overlaps the map {map}");
        Assert.True(hint.PreferredHeight <= hint.RectTransform.Size.Y, "the hint's text runs out of its box");
    }

    [Fact]
    public void The_stop_marker_follows_the_target_stop_and_goes_when_there_is_none()
    {
        using var run = Level();
        run.Running();
        var gm = GameManager.ins!;
        var stopIcon = run.Scene.Find(MiniMapManager.BusStopIconName)!;
        gm.setTargetBusStopIndex(2);
        gm.nextBusStop();
        var target = gm.getTargetBusStop()!;
        Assert.Equal("BusStop3", target.Name);
        // Slightly over a second, so at least one update has moved the marker.
        run.Seconds(1.1f);
        // The marker keeps 40 units from its stop, so 41 allows one unit of slack; height is left
        // out.
        Assert.True(Vector3.Distance(new Vector3(target.Position.X, 0, target.Position.Z), new Vector3(stopIcon.Position.X, 0, stopIcon.Position.Z)) < 41f);
        gm.targetBusStop = null;
        run.Seconds(1.1f);
        Assert.False(stopIcon.ActiveSelf);
    }

    [Fact]
    public void The_main_view_never_draws_the_markers_and_the_map_camera_sees_the_town_from_above()
    {
        using var run = Level();
        run.Running();
        Assert.False(Camera.Main!.DrawsLayer(Kerbside.Game.Content.Layers.MiniMap));
        var cam = Map.mapCamera!;
        Assert.True(cam.Orthographic);
        Assert.True(cam.DrawsLayer(Kerbside.Game.Content.Layers.MiniMap));
        Assert.True(cam.DrawsLayer(Kerbside.Game.Content.Layers.Ground));
        Assert.False(cam.DrawsLayer(Kerbside.Game.Content.Layers.Zones));
        // A dot product above 0.999 allows a tilt of about 2.5 degrees from straight down.
        Assert.True(Vector3.Dot(cam.Node.Forward, -Vector3.UnitY) > 0.999f);
        // The camera looks down, so it must hang above the bus marker to see it.
        Assert.True(cam.Node.Position.Y > MiniMapManager.BusIconHeight);
    }
}
