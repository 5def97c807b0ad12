using Kerbside.Engine.Core;
using Kerbside.Engine.Scripting;
using Kerbside.Game.Tests.Menus;

namespace Kerbside.Game.Tests.Ads;

/// <summary>The first scene hands over to the menus, but never takes a run out of a scene it was sent to.</summary>
public class FirstSceneTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_script_that_loads_a_scene_from_the_first_scene_stays_in_it(bool adsReady)
    {
        using var run = new MenuRun("Splash", firstFrame: false, warmAds: adsReady);
        var r = ScriptRunner.Capture(run.Loop, """
            scene Game
            until GameManager.ins.gameState == Running 5
            wait 3
            """, new ManualClock(MenuRun.FrameTime));
        Assert.True(r.ExitCode == ScriptRunner.Ok, r.ToString());
        Assert.Equal("Game", run.SceneName);
    }
}
