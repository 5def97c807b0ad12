using Kerbside.Engine.Core;
using Kerbside.Engine.Scripting;
using Kerbside.Game.Tests.Menus;

namespace Kerbside.Game.Tests.Ads;

/// <summary>The first scene hands over to the menus, but never takes a run out of a scene it was sent to.</summary>
public class FirstSceneTests(Xunit.Abstractions.ITestOutputHelper output)
{
    [Fact]
    public void Twenty_fresh_starts_reach_the_chapters_on_the_same_frame_whatever_the_ad_services_thread_does()
    {
        var frames = new List<int>();
        for (int run = 0; run < 20; run++)
        {
            // A fresh game each time: its own ad service, started on a thread of its own.
            using var game = new MenuRun("Splash", firstFrame: false);
            int frame = 0;
            while (game.SceneName == "Splash" && frame < 600)
            {
                game.Frames(1);
                frame++;
            }
            frames.Add(frame);
        }
        output.WriteLine("the chapters came on frame " + string.Join(", ", frames));
        Assert.True(frames.All(f => f == frames[0]) && frames[0] < 600, "frames: " + string.Join(", ", frames));
    }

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
