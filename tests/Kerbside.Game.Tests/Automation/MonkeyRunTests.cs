using Kerbside.Engine.Core;
using Kerbside.Engine.Input;
using Kerbside.Engine.Storage;
using Kerbside.Game.Automation;
using Kerbside.Game.Tests.Menus;

namespace Kerbside.Game.Tests.Automation;

/// <summary>Random input over the game's scenes finds nothing; a failure it meets replays from its log.</summary>
public class MonkeyRunTests
{
    [Fact]
    public void Two_minutes_of_random_input_across_the_scenes_find_no_fault()
    {
        using var run = new MenuRun("Splash", firstFrame: false);
        var monkey = new MonkeyRun(run.Loop, seed: 11)
        {
            // The level and every menu; the showcase and the town preview are the renderer's, not the game's.
            sceneNames = ["BusSelect", "Game", "VehicleMenu", "MainMenu", "VehicleSelect", "LevelSelect", "Level2"],
        };
        var report = monkey.Run(120);
        Assert.True(report.failure == null, report.failure == null ? "" : MonkeyRun.ToJson(report.failure));
        Assert.True(report.scenes.Count >= 3, "the run saw only " + string.Join(", ", report.scenes.Keys));
    }

    /// <summary>A scene with a planted fault: the fifth press of F (or a click in its corner) throws.</summary>
    private static void Trap(Scene scene) => scene.CreateNode("Trap").AddBehaviour(new TrapBehaviour());

    private sealed class TrapBehaviour : Behaviour
    {
        private int _presses;
        protected override void Update()
        {
            if (Loop.Input.GetKeyDown(Key.F) && ++_presses == 5) throw new InvalidOperationException("the trap went off");
        }
    }

    private static GameLoop TrapLoop(int seed)
    {
        Rng.Seed(seed);
        var loop = new GameLoop(new PrefsStore());
        loop.Scenes.Register("Trap", Trap);
        Assert.True(loop.LoadSceneNow("Trap"));
        return loop;
    }

    [Fact]
    public void A_failure_the_monkey_meets_replays_from_its_seed_and_input_log()
    {
        var first = TrapLoop(5);
        var report = new MonkeyRun(first, seed: 5).Run(600);
        first.Shutdown();
        var failure = Assert.IsType<MonkeyRun.Failure>(report.failure);
        Assert.Contains("the trap went off", failure.message);

        // Through the file format, as a bug report would carry it.
        var stored = MonkeyRun.FromJson(MonkeyRun.ToJson(failure))!;
        var again = TrapLoop(stored.seed);
        var replayed = MonkeyRun.Replay(again, stored);
        again.Shutdown();
        Assert.NotNull(replayed);
        Assert.Equal(failure.frame, replayed!.frame);
        Assert.Equal(failure.message, replayed.message);
    }
}
