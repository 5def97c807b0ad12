/*
 * Follows the view distance and shadow settings from the preferences to the camera, fog and sun,
 * then changes them through the settings window. Both halves use one running level, so the second
 * shows that Apply works without a reload.
 */
using Kerbside.Engine.Rendering;
using Kerbside.Game.Level;

namespace Kerbside.Game.Tests.Level;

public class GraphicsSettingsTests
{
    [Fact]
    public void The_stored_view_distance_and_shadows_reach_the_camera_the_fog_and_the_sun_and_apply_changes_them_at_once()
    {
        using var run = new LevelRun(p =>
        {
            p.SetInt(PrefsKeys.DrawDistance, 300);
            p.SetInt(PrefsKeys.Shadows, 0);
        });
        run.Loop.Screen.Width = 1920;
        run.Loop.Screen.Height = 1080;
        run.Script("""
            until GameManager.ins.gameState == Running 3
            expect Camera:FarClipPlane == 300
            """);
        var s = RenderSettings.Of(run.Scene);
        Assert.Equal(300f, s.FogEndDistance);
        // The fog starts at two fifths of the view distance: 0.4 x 300 = 120.
        Assert.Equal(120f, s.FogStartDistance);
        Assert.False(s.Shadows);

        run.Script("""
            click Canvas/TopPanel/SettingsButton
            drag Canvas/SettingsWindow/DrawDistanceSlider 190 0 0.2
            click Canvas/SettingsWindow/ShadowsToggle
            click Canvas/SettingsWindow/ApplyButton
            expect pref:Shadows == 1
            """);
        int stored = run.Prefs.GetInt(PrefsKeys.DrawDistance);
        // The value the drag lands on is not fixed, so it only has to exceed 300, and the camera
        // and fog must then match what was stored.
        Assert.True(stored > 300);
        Assert.Equal((float)stored, run.Scene.FindWithTag(Camera.MainCameraTag)!.GetBehaviour<Camera>()!.FarClipPlane);
        Assert.Equal((float)stored, s.FogEndDistance);
        Assert.True(s.Shadows);
        Assert.Equal(LightShadows.Soft, s.Sun!.Shadows);
    }
}
