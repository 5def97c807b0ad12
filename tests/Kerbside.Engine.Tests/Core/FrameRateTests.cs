using Kerbside.Engine.Core;

namespace Kerbside.Engine.Tests.Core;

/// <summary>The frame-rate goal is each game's own: tests and hosts run loops side by side.</summary>
public class FrameRateTests
{
    [Fact]
    public void Each_loop_keeps_its_own_frame_rate_goal_and_the_app_setting_is_this_threads_loop()
    {
        var first = new GameLoop();
        App.TargetFrameRate = 30;
        Assert.Equal(30, first.TargetFrameRate);
        var second = new GameLoop();
        Assert.Equal(-1, second.TargetFrameRate);
        Assert.Equal(-1, App.TargetFrameRate);
        second.TargetFrameRate = 120;
        Assert.Equal(30, first.TargetFrameRate);
    }
}
